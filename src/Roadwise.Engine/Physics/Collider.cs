using System.Numerics;
using Roadwise.Engine.Core;

namespace Roadwise.Engine.Physics;

/// <summary>
/// A collision shape on a scene object. A trigger collider is not solid: it reports bodies that
/// enter, stay in and leave it. A collider belongs to the nearest rigid body on its own object or
/// above it; without one it is static. Disabling the collider (or deactivating its object) takes it
/// out of physics at once.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>A trigger volume reports overlaps instead of pushing bodies apart.</summary>
    public bool IsTrigger;

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center;

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => PhysicsWorld.FindBody(GameObject);
}

/// <summary>A box of <see cref="Size"/> (scaled by the object's scale) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size = Vector3.One;
}

/// <summary>A sphere of <see cref="Radius"/> (scaled by the largest scale axis).</summary>
public sealed class SphereCollider : Collider
{
    public float Radius = 0.5f;
}

/// <summary>A capsule along the object's local Y axis.</summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius = 0.5f;
    public float Height = 2f;
}

/// <summary>
/// The shape of a prop. Props are drawn from procedural meshes, so the shape is the convex hull of
/// the named mesh's bounds: a box of <see cref="Size"/> (scaled by the object's scale).
/// </summary>
public sealed class MeshCollider : Collider
{
    public bool Convex = true;
    public Vector3 Size = Vector3.One;
}
