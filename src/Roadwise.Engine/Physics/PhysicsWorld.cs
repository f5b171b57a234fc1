using System.Numerics;
using Roadwise.Engine.Core;

namespace Roadwise.Engine.Physics;

/// <summary>
/// The physics of one world, on Jitter2: bodies, shapes, trigger volumes, contacts and rays.
/// (This first version only keeps velocities; the simulation is built on top of it.)
/// </summary>
public sealed class PhysicsWorld
{
    private readonly World _world;
    private readonly Dictionary<Rigidbody, Vector3> _velocities = new();

    internal PhysicsWorld(World world) => _world = world;

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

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

    /// <summary>Casts a ray and returns the nearest hit within <paramref name="maxDistance"/> on the layers of <paramref name="layerMask"/>. Trigger volumes are never hit.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers)
    {
        hit = default;
        return false;
    }

    internal void Step(float dt) { }
    internal void DispatchEvents() { }
    internal void OnComponentLive(Component c) { }
    internal void OnComponentNotLive(Component c) { }
    internal void OnActiveChanged(GameObject go) { }
    internal void OnObjectDestroyed(GameObject go) { }
    internal void OnComponentDestroyed(Component c) { }
    internal void OnConstraintsChanged(Rigidbody rb) { }
    internal Vector3? GetVelocity(Rigidbody rb) => _velocities.TryGetValue(rb, out var v) ? v : null;
    internal void SetVelocity(Rigidbody rb, Vector3 v) => _velocities[rb] = v;
    internal Vector3? GetAngularVelocity(Rigidbody rb) => null;
    internal void SetAngularVelocity(Rigidbody rb, Vector3 v) { }
    internal void AddForce(Rigidbody rb, Vector3 force, Vector3? point, ForceMode mode) { }
    internal void AddTorque(Rigidbody rb, Vector3 torque, ForceMode mode) { }
}
