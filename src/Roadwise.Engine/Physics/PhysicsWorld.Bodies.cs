/*
 * Carries a Rigidbody's settings, velocities and forces to its Jitter2 body, and reads the body's
 * motion back, through the BodyState in rb.State. ApplySettings compares the component's fields
 * with the Applied values on the BodyState and pushes only what differs. The component-facing
 * calls, except OnCenterOfMassChanged, run EnsureSynced before they look at rb.State, and a null
 * state makes getters return null and setters do nothing. Velocity and impulse calls change the
 * Jitter body at once, while continuous forces and torques add up in the BodyState until the next
 * step.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Roadwise.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Roadwise.Engine.Physics;

// Rigid body settings, velocities and forces, as the Rigidbody component reads and sets them.
public sealed partial class PhysicsWorld
{
    private void ApplySettings(BodyState body)
    {
        var rb = body.Rigidbody!;
        var jb = body.Body;
        // With MassDirty set, a rebuild is still pending, so the mass is left alone here.
        if (rb.Mass != body.AppliedMass && !body.MassDirty) ApplyMass(body);

        // The applied values start as NaN, which equals nothing, so the first call always sets the
        // damping.
        if (rb.Drag != body.AppliedDrag || rb.AngularDrag != body.AppliedAngularDrag)
        {
            body.AppliedDrag = rb.Drag;
            body.AppliedAngularDrag = rb.AngularDrag;
            jb.Damping = (DampingFactor(rb.Drag), DampingFactor(rb.AngularDrag));
        }

        if (rb.UseGravity != body.AppliedGravity)
        {
            body.AppliedGravity = rb.UseGravity;
            jb.AffectedByGravity = rb.UseGravity;
        }

        var constraints = rb.Constraints;
        bool freezeAll = (constraints & RigidbodyConstraints.FreezeAll) == RigidbodyConstraints.FreezeAll;
        // FreezeAll wins over IsKinematic: a fully frozen body becomes static in Jitter2, whatever
        // else is set.
        var type = freezeAll ? MotionType.Static : rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        // A change of type drops the old motion, so a dynamic body that turns kinematic or frozen
        // does not resume its speed on release. Neighbours are woken after the switch, because
        // what rested on this body may have lost its support.
        if (jb.MotionType != type)
        {
            if (jb.MotionType != MotionType.Static)
            {
                jb.Velocity = JVector.Zero;
                jb.AngularVelocity = JVector.Zero;
            }
            jb.MotionType = type;
            body.FrozenStatic = freezeAll;
            body.AppliedKinematic = rb.IsKinematic;
            WakeAround(jb);
            // The body may have moved while frozen or kinematic; start again from the object's pose.
            body.TransformVersion = int.MinValue;
        }

        // Runs after the type switch, so a body released from FreezeAll is no longer static when
        // its velocity is masked and it is woken. Under FreezeAll the axes stay open, since the
        // static type already holds the body.
        if (constraints != body.AppliedConstraints)
        {
            body.AppliedConstraints = constraints;
            jb.AllowedMotion = freezeAll ? MotionAxes.All : ToAllowedMotion(constraints);
            if (!freezeAll)
            {
                jb.Velocity = Mask(jb.Velocity.ToNumerics(), constraints, linear: true).ToJ();
                jb.AngularVelocity = Mask(jb.AngularVelocity.ToNumerics(), constraints, linear: false).ToJ();
                jb.SetActivationState(true);
            }
        }
    }

    // Drag as a per-second rate, turned into Jitter2's per-step velocity loss.
    private float DampingFactor(float drag)
    {
        // Written as a negated test so that NaN, like zero or a negative drag, gives no damping.
        if (!(drag > 0f)) return 0f;
        // The loss k / (1 + k) leaves 1 / (1 + k) of the speed and stays below 1 for large finite
        // drags. With drag 5 and a 0.02 s step, k is 0.1 and about 9% is lost per step.
        float k = drag * _lastDt;
        return MathF.Min(k / (1f + k), 1f);
    }

    // Wakes a body and everything touching it (a static body that moves must wake what rests on it).
    private static void WakeAround(JBody jb)
    {
        if (jb.MotionType != MotionType.Static) jb.SetActivationState(true);
        foreach (var arbiter in jb.Contacts)
        {
            // The body can be on either side of the arbiter, so the other one has to be picked
            // out.
            var other = arbiter.Body1 == jb ? arbiter.Body2 : arbiter.Body1;
            if (other.MotionType != MotionType.Static) other.SetActivationState(true);
        }
    }

    private static MotionAxes ToAllowedMotion(RigidbodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }

    /// <summary>
    /// Zeroes the frozen components of a linear or angular vector: (3, -2, 1) under FreezePositionY
    /// becomes (3, 0, 1).
    /// </summary>
    private static Vector3 Mask(Vector3 v, RigidbodyConstraints c, bool linear)
    {
        var x = linear ? RigidbodyConstraints.FreezePositionX : RigidbodyConstraints.FreezeRotationX;
        var y = linear ? RigidbodyConstraints.FreezePositionY : RigidbodyConstraints.FreezeRotationY;
        var z = linear ? RigidbodyConstraints.FreezePositionZ : RigidbodyConstraints.FreezeRotationZ;
        if ((c & x) != 0) v.X = 0;
        if ((c & y) != 0) v.Y = 0;
        if ((c & z) != 0) v.Z = 0;
        return v;
    }

    /// <summary>
    /// Goes by the Jitter type, so a body held by FreezeAll does not count as dynamic even when
    /// IsKinematic is false.
    /// </summary>
    private static bool IsDynamic(BodyState b) => b.Body.MotionType == MotionType.Dynamic;

    internal Vector3? GetVelocity(Rigidbody rb)
    {
        EnsureSynced();
        return rb.State?.Body.Velocity.ToNumerics();
    }

    internal void SetVelocity(Rigidbody rb, Vector3 v)
    {
        EnsureSynced();
        var s = rb.State;
        // A velocity given to a frozen body is dropped, not kept for its release; kinematic bodies
        // do accept one.
        if (s == null || s.Body.MotionType == MotionType.Static) return;
        // Masks with the component's current constraints, so one set since the last ApplySettings
        // already counts.
        s.Body.Velocity = Mask(v, rb.Constraints, linear: true).ToJ();
        s.Body.SetActivationState(true);
    }

    internal Vector3? GetAngularVelocity(Rigidbody rb)
    {
        EnsureSynced();
        return rb.State?.Body.AngularVelocity.ToNumerics();
    }

    internal void SetAngularVelocity(Rigidbody rb, Vector3 v)
    {
        EnsureSynced();
        var s = rb.State;
        if (s == null || s.Body.MotionType == MotionType.Static) return;
        s.Body.AngularVelocity = Mask(v, rb.Constraints, linear: false).ToJ();
        s.Body.SetActivationState(true);
    }

    internal Vector3? GetWorldCenterOfMass(Rigidbody rb)
    {
        EnsureSynced();
        var s = rb.State;
        if (s == null) return null;
        // A dynamic Jitter body has its origin at the centre of mass. For other types it is worked
        // out from the object's pose, without scale, because ComLocal is in the unscaled frame.
        if (s.Body.MotionType == MotionType.Dynamic) return s.Body.Position.ToNumerics();
        var t = rb.Transform;
        return t.Position + MathUtil.Rotate(s.ComLocal, t.Rotation);
    }

    internal Vector3? GetCenterOfMass(Rigidbody rb)
    {
        EnsureSynced();
        return rb.State?.ComLocal;
    }

    internal void OnCenterOfMassChanged(Rigidbody rb)
    {
        if (rb.State != null) QueueRebuild(rb.State);
    }

    internal bool IsSleeping(Rigidbody rb)
    {
        EnsureSynced();
        // A body without a state counts as awake.
        return rb.State != null && !rb.State.Body.IsActive;
    }

    internal void WakeUp(Rigidbody rb)
    {
        EnsureSynced();
        rb.State?.Body.SetActivationState(true);
    }

    internal void AddForce(Rigidbody rb, Vector3 force, Vector3? point, ForceMode mode)
    {
        EnsureSynced();
        var s = rb.State;
        if (s == null || !IsDynamic(s)) return;
        float mass = s.Body.Mass;
        switch (mode)
        {
            // Multiplying by the mass lets the force path serve accelerations too, including the
            // torque from an off-centre point.
            case ForceMode.Acceleration: force *= mass; goto case ForceMode.Force;
            case ForceMode.Force:
                s.Force += force;
                // The lever arm runs from the centre of mass: a force of (0, 0, 10) applied 2
                // units along X adds a torque of (0, -20, 0).
                if (point is { } p) s.Torque += Vector3.Cross(p - s.Body.Position.ToNumerics(), force);
                break;
            // The impulse divides by the mass again, so a change of 2 on a mass of 1200 becomes an
            // impulse of 2400 and still adds 2.
            case ForceMode.VelocityChange: force *= mass; goto case ForceMode.Impulse;
            case ForceMode.Impulse:
            {
                var j = Mask(force, rb.Constraints, linear: true).ToJ();
                if (point is { } q)
                {
                    var jp = q.ToJ();
                    s.Body.ApplyImpulse(j, jp);
                }
                else s.Body.ApplyImpulse(j);
                break;
            }
        }
        s.Body.SetActivationState(true);
    }

    internal void AddTorque(Rigidbody rb, Vector3 torque, ForceMode mode)
    {
        EnsureSynced();
        var s = rb.State;
        if (s == null || !IsDynamic(s)) return;
        switch (mode)
        {
            case ForceMode.Force: s.Torque += torque; break;
            // Kept apart from Torque because inertia differs by axis, so no single factor converts
            // it as mass does for forces.
            case ForceMode.Acceleration: s.AngularAcceleration += torque; break;
            case ForceMode.Impulse:
            {
                var inv = s.Body.Data.InverseInertiaWorld;
                // Masked after the inertia transform, since a torque about one axis can cause spin
                // about another. Only the change is masked; the present spin is kept.
                var dw = JVector.Transform(torque.ToJ(), inv).ToNumerics();
                s.Body.AngularVelocity = (s.Body.AngularVelocity.ToNumerics() + Mask(dw, rb.Constraints, false)).ToJ();
                break;
            }
            case ForceMode.VelocityChange:
                s.Body.AngularVelocity = (s.Body.AngularVelocity.ToNumerics() + Mask(torque, rb.Constraints, false)).ToJ();
                break;
        }
        s.Body.SetActivationState(true);
    }
}
