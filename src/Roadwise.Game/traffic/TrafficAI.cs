using System.Numerics;
using Roadwise.Engine.Audio;
using Roadwise.Engine.Core;
using Roadwise.Engine.Navigation;
using Roadwise.Engine.Physics;
using Roadwise.Engine.Scheduling;
using Roadwise.Platform;

namespace Roadwise.Game.Traffic;

/// <summary>
/// A traffic car that drives a fixed route of waypoints (the children of
/// <see cref="waypointsPerent"/>) with the engine's navigation agent. Each fixed step it points the
/// agent at the current waypoint and moves on once the car is nearer than
/// <see cref="nextWaypointPassRadius"/> to it in the ground plane; at the end of the route it starts
/// a new lap, or on a cut-scene route stops and parks 2 s later. Every frame one 25-unit ray looks
/// ahead: while the player's car is in it the agent's speed is 0 and the car's audio source sounds,
/// once as the car is held and again at most every <see cref="HornSeconds"/> while it stays held.
/// </summary>
public sealed class TrafficAI : Component
{
    /// <summary>Length of the look-ahead ray.</summary>
    public const float RayLength = 25f;

    /// <summary>Agent speed while the way is clear.</summary>
    public const float DriveSpeed = 8f;

    /// <summary>Seconds between the end of a cut-scene route and the agent being switched off.</summary>
    public const float StopSeconds = 2f;

    /// <summary>Least time from one start of the horn to the next while the player's car holds this one.</summary>
    public const float HornSeconds = 3f;

    private double _hornStarted = double.NegativeInfinity;

    public NavAgent? nav;

    /// <summary>Origin of the look-ahead ray, which runs along its local -X axis; empty: the car never looks ahead.</summary>
    public GameObject? raycastPoint;

    /// <summary>The route: the waypoint objects in order (built at start from <see cref="waypointsPerent"/>).</summary>
    public GameObject[] currentNode = Array.Empty<GameObject>();

    public int lap;
    public int currentWaypoint;
    public int totalWaypointPassed;

    /// <summary>A waypoint counts as passed once the car is nearer than this, height ignored.</summary>
    public int nextWaypointPassRadius = 40;

    public AudioSource? aud;

    /// <summary>Parent object whose children are the route's waypoints.</summary>
    public GameObject? waypointsPerent;

    public Rigidbody? rig;

    /// <summary>While set, a moving car's velocity is overridden to (0, -1, -1) every frame.</summary>
    public bool isShow;

    /// <summary>Set when a cut-scene route has ended; the car no longer navigates.</summary>
    public bool isCarActive;

    /// <summary>The route is a one-way cut-scene route rather than a circuit.</summary>
    public bool isIfCutScene;

    /// <summary>Result of the last <see cref="ClosePoint"/>.</summary>
    public int closeIndex;

    protected override void Start()
    {
        aud = GetComponent<AudioSource>();
        nav = GetComponent<NavAgent>();
        rig = GetComponent<Rigidbody>();
        if (waypointsPerent != null)
        {
            var children = waypointsPerent.Children;
            currentNode = new GameObject[children.Count];
            for (int i = 0; i < currentNode.Length; i++) currentNode[i] = children[i];
        }
    }

    protected override void Update()
    {
        lookForObstacles();
        if (isShow && rig != null && rig.Velocity.Length() > 0f) rig.Velocity = new Vector3(0f, -1f, -1f);
    }

    protected override void FixedUpdate()
    {
        if (!isCarActive) Navigation();
    }

    private void lookForObstacles()
    {
        if (raycastPoint == null) return;
        var p = raycastPoint.Transform;
        if (!World.Physics.Raycast(p.Position, -p.Right, out var hit, RayLength))
        {
            SetSpeed(DriveSpeed);
        }
        else if (hit.Tag == SceneTags.Player)
        {
            SetSpeed(0f);
            double now = World.Clock.TimeAsDouble;
            if (aud != null && !aud.IsPlaying && now - _hornStarted >= HornSeconds)
            {
                aud.Play();
                _hornStarted = now;
            }
        }
        else
        {
            SetSpeed(DriveSpeed);
            aud?.Stop();
        }
    }

    private void Navigation()
    {
        if (currentNode.Length == 0) return;
        // An index left beyond a route that assignNode shortened counts as the end of the route.
        if (currentWaypoint >= currentNode.Length || currentWaypoint < 0)
        {
            EndOfRoute();
            return;
        }

        var target = currentNode[currentWaypoint].Transform.Position;
        var level = new Vector3(target.X, Transform.Position.Y, target.Z);
        var offset = Transform.InverseTransformPoint(level);
        nav?.SetDestination(target);

        if (offset.Length() < nextWaypointPassRadius)
        {
            currentWaypoint++;
            totalWaypointPassed++;
            if (currentWaypoint < currentNode.Length) return;
            EndOfRoute();
        }
    }

    private void EndOfRoute()
    {
        if (isIfCutScene)
        {
            isCarActive = true;
            SetSpeed(0f);
            StartCoroutine(StopCar());
        }
        else
        {
            lap++;
            currentWaypoint = 0;
        }
    }

    private IEnumerator<Wait> StopCar()
    {
        yield return Wait.Seconds(StopSeconds);
        if (nav != null) nav.Enabled = false;
    }

    private void SetSpeed(float speed)
    {
        if (nav != null) nav.Speed = speed;
    }

    /// <summary>Makes the waypoint nearest to the car (straight-line, ties to the first listed) the current one.</summary>
    public void ClosePoint()
    {
        float best = 1e10f;
        var pos = Transform.Position;
        for (int i = 0; i < currentNode.Length; i++)
        {
            float d = Vector3.Distance(pos, currentNode[i].Transform.Position);
            if (d < best)
            {
                closeIndex = i;
                best = d;
            }
        }
        currentWaypoint = closeIndex;
    }

    /// <summary>Replaces the route; the current waypoint index is kept.</summary>
    public void assignNode(GameObject[] waypoints) => currentNode = waypoints ?? Array.Empty<GameObject>();

    /// <summary>
    /// Makes a random waypoint the current one and returns its position 5 units higher. With an
    /// empty route nothing changes and the car's own position, 5 units higher, is returned.
    /// </summary>
    public Vector3 randPos()
    {
        var up = new Vector3(0f, 5f, 0f);
        if (currentNode.Length == 0) return Transform.Position + up;
        currentWaypoint = GameObject.Scene.Random.Next(0, currentNode.Length);
        return currentNode[currentWaypoint].Transform.Position + up;
    }
}
