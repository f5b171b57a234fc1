using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Roadwise.Engine.Core;

namespace Roadwise.Engine.Physics;

// Rays and overlap queries. None of them allocates: the filters are delegates made once, and the
// per-query settings live in fields (everything runs on the main thread).
public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private int _rayMask;

    /// <summary>
    /// Casts a ray and returns the nearest hit within <paramref name="maxDistance"/> on the layers of
    /// <paramref name="layerMask"/>. Trigger volumes are never hit, nor are disabled colliders,
    /// inactive objects, or a collider that contains the ray's origin. With the default mask,
    /// objects on <see cref="Layers.IgnoreRaycast"/> are skipped.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers)
    {
        hit = default;
        if (!RayDirection(direction, maxDistance, out var dir) || !HasSimulation) return false;
        EnsureSynced();
        _rayMask = layerMask;
        var tree = _jw.DynamicTree;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? tree.RayCast(origin.ToJ(), dir, _rayPre, _rayPost, out var proxy, out var normal, out float lambda)
            : tree.RayCast(origin.ToJ(), dir, maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
        if (!found || proxy is not RigidBodyShape shape || !_byShapeId.TryGetValue(shape.ShapeId, out var cs)) return false;
        hit = new RaycastHit(cs.Collider, origin + dir.ToNumerics() * lambda, normal.ToNumerics(), lambda);
        return true;
    }

    /// <summary>True when the ray hits anything (see the other overload).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers) => Raycast(origin, direction, out _, maxDistance, layerMask);

    /// <summary>
    /// Fills <paramref name="results"/> with every collider the ray hits (one hit each, unsorted)
    /// and returns how many; hits past the buffer's length are dropped. Same rules as <see cref="Raycast(Vector3, Vector3, out RaycastHit, float, int)"/>.
    /// </summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers)
    {
        if (!RayDirection(direction, maxDistance, out var dir) || !HasSimulation) return 0;
        EnsureSynced();
        var sink = new RaySink(this, results, origin.ToJ(), dir, maxDistance, layerMask);
        var o = origin.ToJ();
        _jw.DynamicTree.Query(ref sink, in o, in dir);
        return sink.Count;
    }

    /// <summary>
    /// Fills <paramref name="results"/> with the solid colliders that overlap a sphere and returns how
    /// many (triggers, disabled colliders and inactive objects are left out).
    /// </summary>
    public int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = Layers.AllLayers)
    {
        if (!HasSimulation) return 0;
        EnsureSynced();
        _querySphere.Radius = MathF.Max(radius, 1e-4f);
        var c = center.ToJ();
        var box = new JBoundingBox(c - new JVector(radius), c + new JVector(radius));
        var sink = new OverlapSink(this, results, c, layerMask);
        _jw.DynamicTree.Query(ref sink, in box);
        return sink.Count;
    }

    private readonly SphereShape _querySphere = new(1f);

    // Layer pairs that do not touch: one bit mask of ignored layers per layer.
    private readonly uint[] _ignoredLayers = new uint[32];
    private bool _layersIgnored;

    /// <summary>
    /// Stops (or restarts) contacts and trigger reports between two layers. All layers touch by
    /// default; rays are not affected (they use their own mask).
    /// </summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        layerA &= 31;
        layerB &= 31;
        if (ignore)
        {
            _ignoredLayers[layerA] |= 1u << layerB;
            _ignoredLayers[layerB] |= 1u << layerA;
        }
        else
        {
            _ignoredLayers[layerA] &= ~(1u << layerB);
            _ignoredLayers[layerB] &= ~(1u << layerA);
        }
        bool any = false;
        foreach (var row in _ignoredLayers) any |= row != 0;
        // The layer test costs two lookups per pair, so the pair filter only makes it while some pair is ignored.
        _layersIgnored = any;
    }

    /// <summary>Whether contacts between the two layers are ignored.</summary>
    public bool GetIgnoreLayerCollision(int layerA, int layerB) => (_ignoredLayers[layerA & 31] & (1u << (layerB & 31))) != 0;

    private bool LayersTouch(GameObject a, GameObject b) => (_ignoredLayers[a.Layer & 31] & (1u << (b.Layer & 31))) == 0;

    /// <summary>
    /// Which pairs of shapes that the broad phase finds near each other go on to the narrow phase.
    /// Two bodies neither of which is dynamic (static colliders, kinematic traffic, frozen bodies)
    /// never get a contact from Jitter2, so their pairs are dropped before it tests them: a
    /// kinematic car driving along the road is near the ground and the kerbs all the time. Then
    /// the ignored layer pairs.
    /// </summary>
    private sealed class PairFilter : IBroadPhaseFilter
    {
        private readonly PhysicsWorld _world;

        public PairFilter(PhysicsWorld world) => _world = world;

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
            var bodyA = a.RigidBody;
            var bodyB = b.RigidBody;
            if (bodyA != null && bodyB != null && bodyA.MotionType != MotionType.Dynamic && bodyB.MotionType != MotionType.Dynamic)
                return false;
            if (!_world._layersIgnored) return true;
            if (!_world._byShapeId.TryGetValue(a.ShapeId, out var ca) || !_world._byShapeId.TryGetValue(b.ShapeId, out var cb)) return true;
            return _world.LayersTouch(ca.GameObject, cb.GameObject);
        }
    }

    private static bool RayDirection(Vector3 direction, float maxDistance, out JVector dir)
    {
        dir = default;
        float len = direction.Length();
        if (!(len > 1e-12f) || !(maxDistance > 0f)) return false;
        dir = (direction / len).ToJ();
        return true;
    }

    private bool Accepts(IDynamicTreeProxy proxy, int mask, out ColliderState cs, out RigidBodyShape shape)
    {
        cs = null!;
        shape = null!;
        if (proxy is not RigidBodyShape s || !_byShapeId.TryGetValue(s.ShapeId, out var state)) return false;
        var c = state.Collider;
        // The collider may have been switched off since the last sync: it counts as gone at once.
        if (!c.Live || c.Destroyed || ((1 << (c.GameObject.Layer & 31)) & mask) == 0) return false;
        cs = state;
        shape = s;
        return true;
    }

    private bool RayPreFilter(IDynamicTreeProxy proxy) => Accepts(proxy, _rayMask, out _, out _);

    // A ray that starts inside a collider does not hit it (lambda 0), as a car's own look-ahead ray
    // starts inside the car.
    private static bool RayPostFilter(DynamicTree.RayCastResult result) => result.Lambda > 0f;

    private struct RaySink : ISink<IDynamicTreeProxy>
    {
        private readonly PhysicsWorld _world;
        private readonly RaycastHit[] _results;
        private readonly JVector _origin;
        private readonly JVector _dir;
        private readonly float _max;
        private readonly int _mask;
        public int Count;

        public RaySink(PhysicsWorld world, RaycastHit[] results, JVector origin, JVector dir, float max, int mask)
        {
            _world = world;
            _results = results;
            _origin = origin;
            _dir = dir;
            _max = max;
            _mask = mask;
            Count = 0;
        }

        public void Add(in IDynamicTreeProxy proxy)
        {
            if (Count >= _results.Length || !_world.Accepts(proxy, _mask, out var cs, out var shape)) return;
            if (!shape.RayCast(_origin, _dir, out var normal, out float lambda) || !(lambda > 0f) || !(lambda < _max)) return;
            var o = _origin.ToNumerics();
            _results[Count++] = new RaycastHit(cs.Collider, o + _dir.ToNumerics() * lambda, normal.ToNumerics(), lambda);
        }
    }

    private struct OverlapSink : ISink<IDynamicTreeProxy>
    {
        private readonly PhysicsWorld _world;
        private readonly Collider[] _results;
        private readonly JVector _center;
        private readonly int _mask;
        public int Count;

        public OverlapSink(PhysicsWorld world, Collider[] results, JVector center, int mask)
        {
            _world = world;
            _results = results;
            _center = center;
            _mask = mask;
            Count = 0;
        }

        public void Add(in IDynamicTreeProxy proxy)
        {
            if (Count >= _results.Length || !_world.Accepts(proxy, _mask, out var cs, out var shape)) return;
            var body = shape.RigidBody!;
            var ori = body.Orientation;
            var pos = body.Position;
            var qi = JQuaternion.Identity;
            if (!NarrowPhase.Overlap(_world._querySphere, shape, qi, ori, _center, pos)) return;
            for (int i = 0; i < Count; i++)
                if (ReferenceEquals(_results[i], cs.Collider)) return;
            _results[Count++] = cs.Collider;
        }
    }
}
