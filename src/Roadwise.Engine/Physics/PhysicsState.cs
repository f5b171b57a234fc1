using System.Numerics;
using Jitter2.LinearMath;
using Roadwise.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;
using JShape = Jitter2.Collision.Shapes.RigidBodyShape;

namespace Roadwise.Engine.Physics;

/// <summary>
/// One Jitter2 body: the body of a <see cref="Rigidbody"/> (dynamic or kinematic) with all of its
/// colliders, or the static body of one collider without a rigid body.
/// </summary>
internal sealed class BodyState
{
    public BodyState(JBody body, Rigidbody? rigidbody, GameObject owner)
    {
        Body = body;
        Rigidbody = rigidbody;
        Owner = owner;
        Colliders = new(rigidbody == null ? 1 : 4);
        body.Tag = this;
    }

    public readonly JBody Body;

    /// <summary>The rigid body component, or null for a static collider's body.</summary>
    public readonly Rigidbody? Rigidbody;

    /// <summary>The object whose transform the body follows and moves.</summary>
    public readonly GameObject Owner;

    // A static collider's body holds exactly one.
    public readonly List<ColliderState> Colliders;

    public bool IsStatic => Rigidbody == null;

    /// <summary>Transform version seen after the last sync; a different one means code moved the object.</summary>
    public int TransformVersion = int.MinValue;

    /// <summary>Centre of mass in the owner's unscaled local frame; the Jitter body's origin sits there.</summary>
    public Vector3 ComLocal;

    /// <summary>Shapes or mass need rebuilding before the next step.</summary>
    public bool MassDirty = true;

    // Settings last applied to the Jitter body, compared each step against the component's fields.
    public float AppliedMass = float.NaN;
    public float AppliedDrag = float.NaN;
    public float AppliedAngularDrag = float.NaN;
    public bool AppliedKinematic;
    public bool AppliedGravity = true;
    public RigidbodyConstraints AppliedConstraints;
    public bool FrozenStatic;

    // Forces gathered since the last step, applied as velocity changes just before it.
    public Vector3 Force;
    public Vector3 Torque;
    public Vector3 Acceleration;
    public Vector3 AngularAcceleration;

    /// <summary>Velocity just before the last step, used for the relative velocity of contacts.</summary>
    public Vector3 VelocityBeforeStep;
    public Vector3 AngularVelocityBeforeStep;
    public Vector3 ComBeforeStep;

    /// <summary>Pose a kinematic body is being moved to during the current step.</summary>
    public bool HasKinematicTarget;
    public Vector3 KinematicTargetPosition;
    public Quaternion KinematicTargetRotation;

    public bool InWorld = true;
}

/// <summary>The physics side of one live collider.</summary>
internal sealed class ColliderState
{
    public ColliderState(Collider collider)
    {
        Collider = collider;
        Transform = collider.Transform;
    }

    public readonly Collider Collider;

    /// <summary>The collider's transform, looked at for every collider every step.</summary>
    public readonly Transform Transform;

    /// <summary>Stable order of colliders, used to key contact pairs.</summary>
    public int Id;

    /// <summary>The body this collider is part of (null for a trigger, which is not in the Jitter world).</summary>
    public BodyState? Body;

    /// <summary>The rigid body this collider moves with, or null when static.</summary>
    public Rigidbody? Rigidbody;

    /// <summary>The Jitter shape: attached to <see cref="Body"/> when solid, free-standing for a trigger.</summary>
    public JShape? Shape;

    public ShapeDesc Desc;
    public int TransformVersion = int.MinValue;

    /// <summary>World hierarchy version at which <see cref="Rigidbody"/> was last confirmed as the collider's body.</summary>
    public int BodyConfirmedVersion = int.MinValue;

    /// <summary>The collider's affine pose relative to its owner frame (row-vector convention, no centre-of-mass shift).</summary>
    public Matrix4x4 LocalPose
    {
        get => _localPose;
        set
        {
            _localPose = value;
            UnitPose = NearIdentity(value);
        }
    }

    private Matrix4x4 _localPose;

    /// <summary>The pose is the identity: the collider sits on its owner's own object, unscaled.</summary>
    public bool UnitPose { get; private set; }

    private static bool NearIdentity(in Matrix4x4 m)
    {
        const float eps = 1e-6f;
        var i = Matrix4x4.Identity;
        return MathF.Abs(m.M11 - i.M11) < eps && MathF.Abs(m.M12) < eps && MathF.Abs(m.M13) < eps &&
               MathF.Abs(m.M21) < eps && MathF.Abs(m.M22 - i.M22) < eps && MathF.Abs(m.M23) < eps &&
               MathF.Abs(m.M31) < eps && MathF.Abs(m.M32) < eps && MathF.Abs(m.M33 - i.M33) < eps &&
               MathF.Abs(m.M41) < eps && MathF.Abs(m.M42) < eps && MathF.Abs(m.M43) < eps;
    }

    /// <summary>Volume (for the centre of mass) and shape centre in the owner frame.</summary>
    public float Volume;
    public Vector3 LocalCenter;

    public bool IsTrigger => Desc.IsTrigger;

    /// <summary>Index in the world's trigger list, or -1.</summary>
    public int TriggerIndex = -1;

    // A trigger's pose and bounds, kept while its transform and shape stay as they were.
    public int TriggerPoseVersion = int.MinValue;
    public JShape? TriggerPoseShape;
    public JVector TriggerPosition;
    public JQuaternion TriggerOrientation;
    public JBoundingBox TriggerBounds;

    /// <summary>Index in the world's collider list, or -1.</summary>
    public int ListIndex = -1;

    public bool Dirty;

    /// <summary>
    /// The static body this collider had, kept out of the simulation without its shape while the
    /// collider is (and across <see cref="Reset"/>), for when it comes back as a static collider.
    /// </summary>
    public BodyState? ParkedBody;

    /// <summary>The solid shape of that static body, kept with it, and what it was built from.</summary>
    public JShape? ParkedShape;
    public ShapeDesc ParkedDesc;
    public Matrix4x4 ParkedPose;

    public GameObject GameObject => Collider.GameObject;

    /// <summary>Back to what a new state holds, for a collider that joins the simulation again.</summary>
    public void Reset()
    {
        Id = 0;
        Body = null;
        Rigidbody = null;
        Shape = null;
        Desc = default;
        TransformVersion = int.MinValue;
        BodyConfirmedVersion = int.MinValue;
        LocalPose = default;
        Volume = 0f;
        LocalCenter = default;
        TriggerIndex = -1;
        TriggerPoseVersion = int.MinValue;
        TriggerPoseShape = null;
        TriggerPosition = default;
        TriggerOrientation = default;
        TriggerBounds = default;
        ListIndex = -1;
        Dirty = false;
    }
}
