using System.Numerics;
using Roadwise.Engine.Core;
using Roadwise.Engine.Physics;

namespace Roadwise.Game.Traffic;

/// <summary>
/// Breaks the standoff of two traffic cars that hold for each other (head-on at a junction, or
/// nose to flank in a turn): each sees the other in its rays, so neither would ever drive again.
/// Once both have been held for <see cref="StandoffSeconds"/> by each other, the car that comes
/// first by name backs away along its own axis for <see cref="BackOffSeconds"/>, clear of the other's rays; the other drives on 2 s later, and this one waits
/// <see cref="YieldSeconds"/> and follows once the way is clear. The holding itself stays with <see cref="Traffic"/>.
/// </summary>
public sealed class TrafficStandoff : Component
{
    public const float StandoffSeconds = 3f;
    public const float BackOffSeconds = 2.5f;
    public const float BackOffSpeed = 2f;

    /// <summary>Seconds the car that backed away waits before it drives again.</summary>
    public const float YieldSeconds = 5f;

    private Traffic? _traffic;
    private float _held, _backing;

    /// <summary>Times this car has backed away from a standoff.</summary>
    public int BackOffs { get; private set; }

    protected override void Start() => _traffic = GetComponent<Traffic>();

    protected override void Update()
    {
        var t = _traffic;
        if (t == null) return;
        float dt = World.Clock.DeltaTime;
        if (_backing > 0f)
        {
            _backing -= dt;
            Transform.Position -= Flat(Transform.Forward) * BackOffSpeed * dt;
            // Stay put a little longer than the other car, which drives on 2 s after its way is clear.
            if (_backing <= 0f) t.tym = YieldSeconds;
            return;
        }
        _held = t.isCarMoving ? 0f : _held + dt;
        if (_held < StandoffSeconds) return;
        var other = Facing(t);
        var otherTraffic = other?.GetComponent<Traffic>();
        if (otherTraffic == null || otherTraffic.isCarMoving || Facing(otherTraffic) != GameObject) return;
        // The pair agrees without talking: the name that sorts first gives way.
        if (string.CompareOrdinal(GameObject.Name, other!.Name) > 0) return;
        _held = 0f;
        _backing = BackOffSeconds;
        BackOffs++;
    }

    // The traffic car that the rays of `car` meet first, as its own look-ahead casts them.
    private GameObject? Facing(Traffic car)
    {
        var origin = car.raycastPoint;
        if (origin == null) return null;
        var from = origin.Transform.Position;
        if (!Cast(from, car.raycastPoint, out var hit) && !Cast(from, car.raycastPoint2, out hit) && !Cast(from, car.raycastPoint3, out hit))
            return null;
        var go = hit.GameObject;
        return go.GetComponent<Traffic>() != null ? go : null;
    }

    private bool Cast(Vector3 from, GameObject? direction, out RaycastHit hit)
    {
        hit = default;
        return direction != null && World.Physics.Raycast(from, -direction.Transform.Right, out hit, Traffic.RayLength);
    }

    private static Vector3 Flat(Vector3 v)
    {
        var f = new Vector3(v.X, 0f, v.Z);
        return f.LengthSquared() > 1e-6f ? Vector3.Normalize(f) : Vector3.Zero;
    }
}
