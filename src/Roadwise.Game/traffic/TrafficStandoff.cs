using System.Numerics;
using Roadwise.Engine.Core;
using Roadwise.Engine.Physics;

namespace Roadwise.Game.Traffic;

/// <summary>
/// Breaks the standoff of traffic cars that hold for each other (two head-on at a junction or nose
/// to flank in a turn, or three or four in a pinwheel, each seeing the next in its rays), so that
/// none would ever drive again. Once it has been held for <see cref="StandoffSeconds"/> in such a
/// ring, the car that comes first by name backs away along its own axis for
/// <see cref="BackOffSeconds"/>, clear of the rays of the car it held; that one drives on 2 s later,
/// the rest of the ring after it, and this one waits <see cref="YieldSeconds"/> and follows once the
/// way is clear. The holding itself stays with <see cref="Traffic"/>.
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
        if (!LeastOfARing()) return;
        _held = 0f;
        _backing = BackOffSeconds;
        BackOffs++;
    }

    // Follows who holds whom from this car: a ring of held cars, each held by the next (two nose to
    // nose, or three or four in a pinwheel at a junction), never moves again unless one gives way.
    // The cars agree without talking: the name that sorts first gives way.
    private bool LeastOfARing()
    {
        var at = _traffic!;
        for (int k = 0; k < MaxRing; k++)
        {
            var next = Facing(at);
            var nextTraffic = next?.GetComponent<Traffic>();
            // Held by anything else (the player's car, a walker, a stop-line hold): it clears by itself.
            if (nextTraffic == null || nextTraffic.isCarMoving) return false;
            if (next == GameObject) return true;
            if (string.CompareOrdinal(next!.Name, GameObject.Name) < 0) return false;
            at = nextTraffic;
        }
        return false;
    }

    private const int MaxRing = 6;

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
