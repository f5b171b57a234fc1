using System.Numerics;
using Roadwise.Engine.Content;
using Roadwise.Engine.Core;

namespace Roadwise.Engine.Physics;

/// <summary>
/// A body simulated by the physics world. Its colliders are those on its own object and on
/// children without a rigid body of their own; trigger colliders among them add no mass.
/// <para>
/// The body follows its object: moving the object's transform by code teleports a dynamic body
/// (keeping its velocity) and drives a kinematic one there over the next step. After every step an
/// awake dynamic body moves its object. The body is in the simulation while its object is active;
/// the component's own <see cref="Component.Enabled"/> switch has no effect on it.
/// </para>
/// <para>
/// Field changes (mass, drag, gravity, kinematic) take effect at the next fixed step;
/// <see cref="Constraints"/>, velocities and impulses at once. Forces given with
/// <see cref="ForceMode.Force"/> or <see cref="ForceMode.Acceleration"/> act over the next fixed step
/// and are then cleared.
/// </para>
/// </summary>
public sealed class Rigidbody : Component
{
    /// <summary>Mass in kilograms; inertia follows from the solid colliders' shapes.</summary>
    [SceneRange(0.001, 1_000_000)]
    public float Mass = 1f;

    public bool UseGravity = true;

    /// <summary>A kinematic body is moved by its transform only and pushes dynamic bodies; forces do not move it.</summary>
    public bool IsKinematic;

    /// <summary>Linear drag per second: each second the velocity loses about this fraction.</summary>
    [SceneRange(0, 1000)]
    public float Drag;

    /// <summary>Angular drag per second.</summary>
    [SceneRange(0, 1000)]
    public float AngularDrag = 0.05f;

    private RigidbodyConstraints _constraints;
    private Vector3 _customCenterOfMass;

    internal BodyState? State;
    internal Vector3 StoredVelocity;
    internal Vector3 StoredAngularVelocity;
    internal bool HasCustomCenterOfMass;
    internal Vector3 CustomCenterOfMass => _customCenterOfMass;

    /// <summary>
    /// Frozen axes (world axes). <see cref="RigidbodyConstraints.FreezeAll"/> holds the body
    /// completely still, whatever forces act on it, until the constraints are cleared again;
    /// frozen axes lose their velocity at once.
    /// </summary>
    [SceneField]
    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (GameObject != null) World.Physics.OnConstraintsChanged(this);
        }
    }

    /// <summary>Linear velocity of the centre of mass, in units per second.</summary>
    public Vector3 Velocity
    {
        get => (GameObject != null ? World.Physics.GetVelocity(this) : null) ?? StoredVelocity;
        set
        {
            StoredVelocity = value;
            if (GameObject != null) World.Physics.SetVelocity(this, value);
        }
    }

    /// <summary>Angular velocity in radians per second, about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => (GameObject != null ? World.Physics.GetAngularVelocity(this) : null) ?? StoredAngularVelocity;
        set
        {
            StoredAngularVelocity = value;
            if (GameObject != null) World.Physics.SetAngularVelocity(this, value);
        }
    }

    /// <summary>
    /// Centre of mass in the object's local (unscaled) frame. By default it is the volume-weighted
    /// centre of the solid colliders; setting it fixes it there (a car lowers it for stability).
    /// </summary>
    public Vector3 CenterOfMass
    {
        get => (GameObject != null ? World.Physics.GetCenterOfMass(this) : null) ?? _customCenterOfMass;
        set
        {
            _customCenterOfMass = value;
            HasCustomCenterOfMass = true;
            if (GameObject != null) World.Physics.OnCenterOfMassChanged(this);
        }
    }

    /// <summary>Goes back to the centre of mass computed from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        HasCustomCenterOfMass = false;
        World.Physics.OnCenterOfMassChanged(this);
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass =>
        World.Physics.GetWorldCenterOfMass(this) ?? Transform.Position + MathUtil.Rotate(_customCenterOfMass, Transform.Rotation);

    /// <summary>True while the simulation has put the body to sleep (it rests and costs nothing).</summary>
    public bool IsSleeping => World.Physics.IsSleeping(this);

    public void WakeUp() => World.Physics.WakeUp(this);

    /// <summary>Applies a force through the centre of mass (see <see cref="ForceMode"/> for when it acts).</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) => World.Physics.AddForce(this, force, null, mode);

    /// <summary>Applies a force given in the object's local axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Transform.TransformDirection(force), mode);

    /// <summary>Applies a force at a world point, which also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force) =>
        World.Physics.AddForce(this, force, worldPoint, mode);

    /// <summary>Applies a torque about world axes.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => World.Physics.AddTorque(this, torque, mode);

    /// <summary>Applies a torque about the object's local axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Transform.TransformDirection(torque), mode);

    /// <summary>Velocity of a world point moving with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>Moves the body to a position: a kinematic body travels there over the next step, a dynamic one jumps.</summary>
    public void MovePosition(Vector3 position) => Transform.Position = position;

    /// <summary>Turns the body to a rotation, like <see cref="MovePosition"/>.</summary>
    public void MoveRotation(Quaternion rotation) => Transform.Rotation = rotation;

    /// <summary>Freezes all six axes.</summary>
    public void Freeze() => Constraints = RigidbodyConstraints.FreezeAll;

    /// <summary>Clears all constraints.</summary>
    public void Release() => Constraints = RigidbodyConstraints.None;
}
