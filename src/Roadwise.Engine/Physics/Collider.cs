using System.Numerics;
using Roadwise.Engine.Core;
using Roadwise.Engine.Content;

namespace Roadwise.Engine.Physics;

/// <summary>
/// A collision shape on a scene object. A trigger collider is not solid: it reports bodies that
/// enter, stay in and leave it, and rays pass through it. A collider belongs to the nearest rigid
/// body on its own object or above it; without one it is static. Disabling the collider (or
/// deactivating its object) takes it out of physics at once: rays stop seeing it immediately, and
/// its contacts and overlaps end with an exit at the next fixed step.
/// Shape fields (<see cref="Center"/>, sizes, <see cref="IsTrigger"/>) may be changed at any time;
/// the physics world picks the change up before its next step or query.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>A trigger volume reports overlaps instead of pushing bodies apart.</summary>
    public bool IsTrigger;

    /// <summary>Centre of the shape in the object's local space (scaled with the object).</summary>
    public Vector3 Center;

    internal ColliderState? State;

    /// <summary>The state it had (or was given while its scene loaded) while it is out of the simulation, kept to be used again.</summary>
    internal ColliderState? Parked;

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => PhysicsWorld.FindBody(GameObject);

    internal abstract ShapeDesc Describe();
}

/// <summary>A box of <see cref="Size"/> (scaled by the object's scale) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    [SceneRange(0, 10_000)]
    public Vector3 Size = Vector3.One;

    internal override ShapeDesc Describe() => new(ShapeKind.Box, Size, Center, IsTrigger);
}

/// <summary>A sphere of <see cref="Radius"/>, scaled by the largest scale axis so it stays round.</summary>
public sealed class SphereCollider : Collider
{
    [SceneRange(0, 10_000)]
    public float Radius = 0.5f;

    internal override ShapeDesc Describe() => new(ShapeKind.Sphere, new Vector3(Radius, 0, 0), Center, IsTrigger);
}

/// <summary>
/// A capsule along the object's local Y axis. <see cref="Height"/> is the full length including
/// both caps; the radius scales with the larger of the X and Z scales, the height with the Y scale.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [SceneRange(0, 10_000)]
    public float Radius = 0.5f;
    [SceneRange(0, 10_000)]
    public float Height = 2f;

    internal override ShapeDesc Describe() => new(ShapeKind.Capsule, new Vector3(Radius, Height, 0), Center, IsTrigger);
}

/// <summary>
/// The shape of a prop. Props are drawn from procedural meshes, so the shape is the convex hull of
/// the mesh's bounds: a box of <see cref="Size"/> (scaled by the object's scale) around
/// <see cref="Collider.Center"/>. <see cref="Convex"/> is kept for scene files; the shape is always convex.
/// </summary>
public sealed class MeshCollider : Collider
{
    public bool Convex = true;
    [SceneRange(0, 10_000)]
    public Vector3 Size = Vector3.One;

    internal override ShapeDesc Describe() => new(ShapeKind.Box, Size, Center, IsTrigger);
}

internal enum ShapeKind { Box, Sphere, Capsule }

/// <summary>What a collider asks for; compared each step to notice field changes made by code.</summary>
internal readonly record struct ShapeDesc(ShapeKind Kind, Vector3 Size, Vector3 Center, bool IsTrigger)
{
    // Every collider is compared every step: field by field, as the generated comparison would, but
    // without going through the default comparers.
    public bool Equals(ShapeDesc other) =>
        Kind == other.Kind && IsTrigger == other.IsTrigger && Size.Equals(other.Size) && Center.Equals(other.Center);

    public override int GetHashCode() => HashCode.Combine(Kind, Size, Center, IsTrigger);
}
