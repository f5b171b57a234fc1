using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Roadwise.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Roadwise.Engine.Physics;

/// <summary>
/// The physics of one world, on Jitter2: bodies, shapes, trigger volumes, contacts and rays.
/// <para>
/// Each fixed step (<see cref="Step"/>) first brings the simulation up to date with the scene:
/// colliders and rigid bodies that became live or stopped being live, shape fields changed by code,
/// objects moved by code (a dynamic body is teleported, a kinematic body is driven to the new pose
/// through its velocity so it pushes what it meets), rigid body settings, and the forces gathered
/// since the last step. Then Jitter2 steps once, single-threaded, and every awake dynamic body
/// writes its pose back to its object. Last, trigger overlaps and solid contacts are compared with
/// the previous step and turned into enter, stay and exit notifications, which
/// <see cref="DispatchEvents"/> delivers on the main thread.
/// </para>
/// <para>
/// Layers: all layers touch each other. Rays filter by a layer mask; triggers are never hit by rays.
/// </para>
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly World _world;
    private JWorld? _jitter;
    private Vector3 _gravity = new(0, -9.81f, 0);
    private readonly List<BodyState> _bodies = new();
    private readonly List<ColliderState> _colliders = new();
    private readonly List<ColliderState> _triggers = new();
    private readonly Dictionary<ulong, ColliderState> _byShapeId = new();
    private readonly HashSet<Collider> _dirtyColliders = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Rigidbody> _dirtyRigidbodies = new(ReferenceEqualityComparer.Instance);
    private readonly List<BodyState> _massDirty = new();
    private readonly List<RigidBodyShape> _shapeBuffer = new();
    private bool _structureDirty;
    private bool _syncingAtLoad;
    private bool _placeAfterLoad;
    private readonly List<BodyState> _bodiesAtLoad = new();
    private readonly List<ColliderState> _placedAtLoad = new();
    private int _nextColliderId;
    private float _lastDt = 0.02f;

    internal PhysicsWorld(World world)
    {
        _world = world;
        _rayPre = RayPreFilter;
        _rayPost = RayPostFilter;
    }

    // Jitter2 keeps its data in unmanaged memory (well over a megabyte per world) and has no
    // finalizer: make it only when a scene has physics, and free it when this world is collected.
    ~PhysicsWorld() => _jitter?.Dispose();

    private JWorld _jw => _jitter ??= CreateJitterWorld();

    private JWorld CreateJitterWorld() => new() { Gravity = _gravity.ToJ(), BroadPhaseFilter = new PairFilter(this) };

    /// <summary>Gravity for bodies with <see cref="Rigidbody.UseGravity"/>, in units per second squared.</summary>
    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            if (_jitter != null) _jitter.Gravity = value.ToJ();
        }
    }

    /// <summary>True once anything physical was added to this world.</summary>
    private bool HasSimulation => _jitter != null || _structureDirty;

    /// <summary>The Jitter2 world underneath, for benchmarks and diagnostics.</summary>
    internal JWorld Jitter => _jw;

    /// <summary>Number of bodies (dynamic, kinematic and static) in the simulation.</summary>
    public int BodyCount
    {
        get
        {
            EnsureSynced();
            // Minus Jitter's null body and the parked bodies of colliders that are switched off.
            return _jitter == null ? 0 : _jitter.RigidBodies.Count - 1 - _parkedStaticBodies;
        }
    }

    /// <summary>The nearest rigid body on the object or above it.</summary>
    public static Rigidbody? FindBody(GameObject go)
    {
        for (var g = go; g != null; g = g.Parent)
        {
            var rb = g.GetComponent<Rigidbody>();
            if (rb != null) return rb;
        }
        return null;
    }
}
