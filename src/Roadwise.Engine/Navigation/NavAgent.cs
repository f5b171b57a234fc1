using System.Numerics;
using Roadwise.Engine.Core;
using Roadwise.Engine.Physics;
using Roadwise.Engine.Content;

namespace Roadwise.Engine.Navigation;

/// <summary>
/// Moves its object towards a destination along the world's lane graph (<see cref="NavLane"/>),
/// or in a straight line where there is no graph near. It runs on the fixed step: each step it
/// plans the path if a new destination is pending, steers at the next corner, changes its velocity
/// towards <see cref="DesiredVelocity"/> by at most <see cref="Acceleration"/>, turns towards its
/// heading by at most <see cref="AngularSpeed"/>, and keeps to the ground height found by a ray
/// straight down. A kinematic rigid body on the object is moved through its transform (so it pushes
/// what it meets); a dynamic one is moved through its velocity. Disabling the component stops the
/// agent where it is.
/// <para>
/// It does not avoid other agents or moving obstacles, and does not plan around static ones: the
/// lanes are the plan. Traffic components stop agents themselves (by speed 0 or by disabling them).
/// </para>
/// </summary>
public sealed class NavAgent : Component
{
    /// <summary>Top speed in units per second.</summary>
    [SceneRange(0, 1000)]
    public float Speed = 3.5f;

    /// <summary>Largest change of velocity per second.</summary>
    [SceneRange(0, 10_000)]
    public float Acceleration = 8f;

    /// <summary>Fastest turn in degrees per second.</summary>
    [SceneRange(0, 100_000)]
    public float AngularSpeed = 120f;

    /// <summary>The agent stops this far before the destination.</summary>
    [SceneRange(0, 10_000)]
    public float StoppingDistance;

    /// <summary>Slow down so as to stop at the destination; without it the agent arrives at full speed and stops there.</summary>
    public bool AutoBraking = true;

    /// <summary>Height of the object's origin above the ground.</summary>
    public float BaseOffset;

    /// <summary>Follow the ground height under the agent (a ray down on the default layers).</summary>
    public bool SnapToGround = true;

    /// <summary>Turn the object to face where it goes (about the world up axis only).</summary>
    public bool UpdateRotation = true;

    /// <summary>Corners closer than this count as reached.</summary>
    [SceneRange(0, 1000)]
    public float CornerRadius = 0.1f;

    // Room for a long path from the start, so a walker's first paths do not grow it mid-level.
    private readonly List<Vector3> _corners = new(32);
    private readonly RaycastHit[] _groundHits = new RaycastHit[8];
    private int _next;
    private bool _hasDestination;
    private Vector3 _destination;
    private Vector3 _velocity;
    private Vector3 _desired;
    private float _remaining;

    /// <summary>True from <see cref="SetDestination"/> until the path is planned at the agent's next fixed step.</summary>
    public bool PathPending { get; private set; }

    /// <summary>True while the agent has a path it has not finished.</summary>
    public bool HasPath => _hasDestination && !PathPending && _corners.Count > 0;

    /// <summary>Whether the path runs along lanes (false: a straight line, for lack of a graph near both ends).</summary>
    public bool PathOnGraph { get; private set; }

    /// <summary>The destination last set.</summary>
    public Vector3 Destination => _destination;

    /// <summary>The path's corners, from where the agent stood when it planned to the destination.</summary>
    public IReadOnlyList<Vector3> Path => _corners;

    /// <summary>When set the agent keeps its path but does not move (it brakes with its acceleration).</summary>
    public bool IsStopped { get; set; }

    /// <summary>
    /// Distance left along the path. While a path is pending it is the straight distance to the
    /// destination; without a destination it is 0.
    /// </summary>
    public float RemainingDistance
    {
        get
        {
            if (!_hasDestination) return 0f;
            if (PathPending) return Vector3.Distance(Transform.Position, _destination);
            return _remaining;
        }
    }

    /// <summary>The velocity the agent wants this step (towards the next corner, braked near the end).</summary>
    public Vector3 DesiredVelocity => _desired;

    /// <summary>The agent's current velocity; setting it replaces it until steering changes it again.</summary>
    public Vector3 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    /// <summary>Sets a new destination; the path is planned at the agent's next fixed step.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (_hasDestination && !PathPending && Vector3.DistanceSquared(target, _destination) < 1e-8f) return true;
        _destination = target;
        _hasDestination = true;
        PathPending = true;
        return true;
    }

    /// <summary>Forgets the destination and path; the agent brakes to a stop.</summary>
    public void ResetPath()
    {
        _hasDestination = false;
        PathPending = false;
        _corners.Clear();
        _remaining = 0f;
    }

    /// <summary>Puts the agent at a position at once, at rest; a destination it had is planned again from there.</summary>
    public bool Warp(Vector3 position)
    {
        Transform.Position = position;
        _velocity = Vector3.Zero;
        _desired = Vector3.Zero;
        if (_hasDestination) PathPending = true;
        return true;
    }

    protected internal override void OnDisable()
    {
        _velocity = Vector3.Zero;
        _desired = Vector3.Zero;
        var rb = GetComponent<Rigidbody>();
        if (rb != null && !rb.IsKinematic) rb.Velocity = new Vector3(0, rb.Velocity.Y, 0);
    }

    protected internal override void FixedUpdate()
    {
        float dt = Clock.FixedDeltaTime;
        var t = Transform;
        var pos = t.Position;

        if (PathPending)
        {
            PathOnGraph = World.Navigation.FindPath(pos, _destination, _corners);
            PathPending = false;
            _next = 1;
        }

        _desired = Vector3.Zero;
        bool arrived = true;
        if (_hasDestination && _corners.Count > 1)
        {
            // Move on past corners already reached (in the ground plane: the height follows the ground).
            while (_next < _corners.Count - 1 && Flat(_corners[_next] - pos).Length() <= CornerRadius) _next++;
            _remaining = RemainingFrom(pos);
            arrived = _remaining <= MathF.Max(StoppingDistance, 1e-3f);
            if (!arrived && !IsStopped)
            {
                var to = Flat(_corners[_next] - pos);
                float len = to.Length();
                float speed = Speed;
                if (AutoBraking && Acceleration > 0f)
                    speed = MathF.Min(speed, MathF.Sqrt(2f * Acceleration * MathF.Max(_remaining - StoppingDistance, 0f)));
                if (len > 1e-6f) _desired = to / len * MathF.Max(speed, 0f);
            }
        }

        _velocity = MoveTowards(_velocity, _desired, MathF.Max(Acceleration, 0f) * dt);
        if (arrived && !AutoBraking) _velocity = Vector3.Zero;

        var step = _velocity * dt;
        // Never overshoot the end of the path.
        if (_hasDestination && _corners.Count > 1 && _next == _corners.Count - 1)
        {
            float left = Flat(_corners[^1] - pos).Length() - StoppingDistance;
            float len = step.Length();
            if (left <= 0f) step = Vector3.Zero;
            else if (len > left) step *= left / len;
        }
        var newPos = pos + step;
        if (SnapToGround && GroundHeight(newPos, out float ground)) newPos.Y = ground + BaseOffset;
        else if (_hasDestination && _corners.Count > 1) newPos.Y = PathHeight(newPos) + BaseOffset;

        if (UpdateRotation && Flat(_velocity).LengthSquared() > 1e-6f) Turn(t, Flat(_velocity), dt);
        Apply(t, newPos, dt);
        if (_hasDestination && _corners.Count > 1) _remaining = RemainingFrom(newPos);
    }

    private void Apply(Transform t, Vector3 newPos, float dt)
    {
        var rb = GetComponent<Rigidbody>();
        if (rb != null && !rb.IsKinematic && rb.Constraints != RigidbodyConstraints.FreezeAll)
        {
            // A dynamic body keeps its own vertical motion; the agent only steers it in the ground plane.
            var v = (newPos - t.Position) / dt;
            rb.Velocity = new Vector3(v.X, rb.Velocity.Y, v.Z);
            return;
        }
        t.Position = newPos;
    }

    private void Turn(Transform t, Vector3 heading, float dt)
    {
        var target = MathUtil.LookRotation(Vector3.Normalize(heading), Vector3.UnitY);
        var current = t.Rotation;
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(current, target)), 1f);
        float angle = 2f * MathF.Acos(dot) * MathUtil.Rad2Deg;
        float maxStep = AngularSpeed * dt;
        t.Rotation = angle <= maxStep || angle < 1e-3f ? target : Quaternion.Slerp(current, target, maxStep / angle);
    }

    private float RemainingFrom(Vector3 pos)
    {
        if (_next >= _corners.Count) return 0f;
        float d = Flat(_corners[_next] - pos).Length();
        for (int i = _next; i < _corners.Count - 1; i++) d += Vector3.Distance(_corners[i], _corners[i + 1]);
        return d;
    }

    // Height of the path under a point: interpolated along the leg the agent is on.
    private float PathHeight(Vector3 p)
    {
        var a = _corners[Math.Max(_next - 1, 0)];
        var b = _corners[_next];
        var ab = Flat(b - a);
        float len2 = ab.LengthSquared();
        float s = len2 > 1e-12f ? Math.Clamp(Vector3.Dot(Flat(p - a), ab) / len2, 0f, 1f) : 1f;
        return a.Y + (b.Y - a.Y) * s;
    }

    private bool GroundHeight(Vector3 p, out float height)
    {
        height = 0f;
        const float probe = 2f;
        int n = World.Physics.RaycastNonAlloc(p + new Vector3(0, probe, 0), -Vector3.UnitY, _groundHits, probe + 4f);
        float best = float.PositiveInfinity;
        for (int i = 0; i < n; i++)
        {
            var hit = _groundHits[i];
            if (IsOwn(hit.Collider.GameObject)) continue;
            if (hit.Distance < best)
            {
                best = hit.Distance;
                height = hit.Point.Y;
            }
        }
        return best < float.PositiveInfinity;
    }

    private bool IsOwn(GameObject go)
    {
        for (var g = go; g != null; g = g.Parent)
            if (g == GameObject) return true;
        return false;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        var d = target - current;
        float len = d.Length();
        return len <= maxDelta || len < 1e-9f ? target : current + d / len * maxDelta;
    }
}
