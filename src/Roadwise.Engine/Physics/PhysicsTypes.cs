using System.Numerics;
using Roadwise.Engine.Core;

namespace Roadwise.Engine.Physics;

/// <summary>The six constraints of a rigid body. Freezing the car sets <see cref="FreezeAll"/>; releasing clears it.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>How a force given to a rigid body is applied.</summary>
public enum ForceMode
{
    /// <summary>A continuous force in newtons, applied over the next fixed step.</summary>
    Force,
    /// <summary>A continuous acceleration, ignoring mass.</summary>
    Acceleration,
    /// <summary>An instant change of momentum.</summary>
    Impulse,
    /// <summary>An instant change of velocity, ignoring mass.</summary>
    VelocityChange,
}

/// <summary>Named physics layers. Rays use <see cref="DefaultRaycastLayers"/> unless given a mask.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    /// <summary>Objects on this layer are skipped by rays with the default mask (the rule checks' volumes sit here).</summary>
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;
    /// <summary>Solid only to rays (the game stops contacts with every layer): what look rays see of a pedestrian.</summary>
    public const int LookTarget = 8;
    /// <summary>Like <see cref="LookTarget"/>, for what holds traffic cars only (a stop line at red); the player's autopilot looks past it.</summary>
    public const int TrafficHold = 9;

    public const int AllLayers = ~0;
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycast);

    /// <summary>The mask of the given layers.</summary>
    public static int Mask(params int[] layers)
    {
        int m = 0;
        foreach (var l in layers) m |= 1 << l;
        return m;
    }
}

/// <summary>The nearest hit of a ray: the collider, the point and surface normal, and the distance from the origin.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public GameObject GameObject => Collider.GameObject;
    public string Tag => Collider.GameObject.Tag;
    public int Layer => Collider.GameObject.Layer;
    public Transform Transform => Collider.GameObject.Transform;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}

/// <summary>
/// A solid contact, as reported to the components of each of the two objects. Seen from the object
/// that receives it: <see cref="Collider"/> and <see cref="GameObject"/> are the other object's,
/// <see cref="Normal"/> points from the other object towards the receiving one, and
/// <see cref="RelativeVelocity"/> is the other body's velocity minus the receiver's, both taken
/// before the step that reported the contact. The engine reuses one instance per contact pair and
/// side, so read it inside the callback rather than keeping it.
/// </summary>
public sealed class Collision
{
    public Collision(Collider collider, Vector3 relativeVelocity, Vector3 point, Vector3 normal)
    {
        Collider = collider;
        RelativeVelocity = relativeVelocity;
        Point = point;
        Normal = normal;
    }

    /// <summary>The other object's collider.</summary>
    public Collider Collider { get; internal set; }

    /// <summary>The other object.</summary>
    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.GameObject.Transform;

    /// <summary>The other object's rigid body, or null when it is static.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    public Vector3 RelativeVelocity { get; internal set; }

    /// <summary>A contact point in world space (the mean of the pair's contact points).</summary>
    public Vector3 Point { get; internal set; }

    public Vector3 Normal { get; internal set; }
}
