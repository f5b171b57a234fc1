using System.Numerics;
using Roadwise.Engine.Core;

namespace Roadwise.Engine.Physics;

/// <summary>
/// A dynamic body simulated by the physics world. Its colliders are those on its own object and
/// on children without a rigid body of their own.
/// </summary>
public sealed class Rigidbody : Component
{
    public float Mass = 1f;
    public bool UseGravity = true;
    /// <summary>A kinematic body is moved by its transform only and pushes dynamic bodies.</summary>
    public bool IsKinematic;
    public float Drag;
    public float AngularDrag = 0.05f;

    private RigidbodyConstraints _constraints;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    /// <summary>Frozen axes; freezing position holds the body still, whatever forces act on it.</summary>
    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            World?.Physics.OnConstraintsChanged(this);
        }
    }

    /// <summary>Linear velocity in units per second.</summary>
    public Vector3 Velocity
    {
        get => World?.Physics.GetVelocity(this) ?? _velocity;
        set { _velocity = value; World?.Physics.SetVelocity(this, value); }
    }

    /// <summary>Angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => World?.Physics.GetAngularVelocity(this) ?? _angularVelocity;
        set { _angularVelocity = value; World?.Physics.SetAngularVelocity(this, value); }
    }

    /// <summary>Applies a force through the centre of mass for the next fixed step.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) => World.Physics.AddForce(this, force, null, mode);

    /// <summary>Applies a force at a world point, which also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force) =>
        World.Physics.AddForce(this, force, worldPoint, mode);

    /// <summary>Applies a torque for the next fixed step.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => World.Physics.AddTorque(this, torque, mode);

    /// <summary>Velocity of a world point moving with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - Transform.Position);

    public void Freeze() => Constraints = RigidbodyConstraints.FreezeAll;
    public void Release() => Constraints = RigidbodyConstraints.None;
}
