using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Roadwise.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Roadwise.Engine.Physics;

// One fixed step: bring the simulation up to date, step Jitter2, write the poses back.
public sealed partial class PhysicsWorld
{
    internal void Step(float dt)
    {
        if (!(dt > 0f) || !HasSimulation) return;
        _lastDt = dt;
        EnsureSynced();
        CheckColliders();
        EnsureSynced();
        PrepareBodies(dt);
        _jw.Step(dt, false);
        WriteBack();
        _stepIndex++;
        DetectTriggers();
        DetectCollisions();
    }

    /// <summary>Notices colliders moved, rescaled, reparented or changed by code since the last step.</summary>
    private void CheckColliders()
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            var cs = _colliders[i];
            var c = cs.Collider;
            if (c.Describe() != cs.Desc) { MarkColliderDirty(c); continue; }
            var t = cs.Transform;
            int v = t.Version;
            if (v == cs.TransformVersion) continue;
            cs.TransformVersion = v;
            var body = cs.Body;
            if (body != null && body.IsStatic)
            {
                // A static collider moved by code: move its body and wake what rests on it. A body
                // touching nothing keeps what did not change (a walker's look target turns far less
                // often than it moves); one with contacts is set anew, which drops its contacts.
                var jb = body.Body;
                var pos = t.Position.ToJ();
                var rot = t.Rotation.ToJ();
                bool touching = jb.Contacts.Count > 0;
                if (touching || !Same(jb.Position, pos)) jb.Position = pos;
                if (touching || !Same(jb.Orientation, rot)) jb.Orientation = rot;
                WakeAround(jb);
                body.TransformVersion = v;
            }
            if (!BodyStillFound(cs) || !PoseUnchangedAfterMove(cs)) MarkColliderDirty(c);
        }
    }

    private static bool Same(in JVector a, in JVector b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z;

    private static bool Same(in JQuaternion a, in JQuaternion b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z && a.W == b.W;

    // Whether the collider still belongs to the rigid body it was attached with; the walk up the
    // hierarchy is only made again after the hierarchy changed.
    private bool BodyStillFound(ColliderState cs)
    {
        int version = _world.HierarchyVersion;
        if (cs.BodyConfirmedVersion == version) return true;
        if (FindPresentBody(cs.Collider.GameObject) != cs.Rigidbody) return false;
        cs.BodyConfirmedVersion = version;
        return true;
    }

    private void PrepareBodies(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var s = _bodies[i];
            ApplySettings(s);
            var jb = s.Body;
            var owner = s.Owner.Transform;
            var type = jb.MotionType;
            s.HasKinematicTarget = false;

            if (owner.Version != s.TransformVersion)
            {
                var rot = owner.Rotation;
                var com = owner.Position + MathUtil.Rotate(s.ComLocal, rot);
                if (type == MotionType.Kinematic && s.TransformVersion != int.MinValue)
                {
                    // Drive the kinematic body to the new pose over this step, so it pushes dynamic bodies.
                    var from = jb.Position.ToNumerics();
                    jb.Velocity = ((com - from) / dt).ToJ();
                    jb.AngularVelocity = AngularVelocityBetween(jb.Orientation.ToNumerics(), rot, dt).ToJ();
                    s.HasKinematicTarget = true;
                    s.KinematicTargetPosition = com;
                    s.KinematicTargetRotation = rot;
                }
                else
                {
                    jb.Position = com.ToJ();
                    jb.Orientation = rot.ToJ();
                    WakeAround(jb);
                }
                s.TransformVersion = owner.Version;
            }
            else if (type == MotionType.Kinematic)
            {
                jb.Velocity = JVector.Zero;
                jb.AngularVelocity = JVector.Zero;
            }

            if (type == MotionType.Dynamic)
            {
                var constraints = s.AppliedConstraints;
                if (s.Force != Vector3.Zero || s.Torque != Vector3.Zero || s.Acceleration != Vector3.Zero || s.AngularAcceleration != Vector3.Zero)
                {
                    var v = jb.Velocity.ToNumerics() + (s.Force / jb.Mass + s.Acceleration) * dt;
                    var inv = jb.Data.InverseInertiaWorld;
                    var dw = JVector.Transform(s.Torque.ToJ(), inv).ToNumerics() * dt + s.AngularAcceleration * dt;
                    jb.Velocity = Mask(v, constraints, true).ToJ();
                    jb.AngularVelocity = Mask(jb.AngularVelocity.ToNumerics() + dw, constraints, false).ToJ();
                    s.Force = s.Torque = s.Acceleration = s.AngularAcceleration = Vector3.Zero;
                }
                else if (constraints != RigidbodyConstraints.None)
                {
                    jb.Velocity = Mask(jb.Velocity.ToNumerics(), constraints, true).ToJ();
                    jb.AngularVelocity = Mask(jb.AngularVelocity.ToNumerics(), constraints, false).ToJ();
                }
            }
            else
            {
                s.Force = s.Torque = s.Acceleration = s.AngularAcceleration = Vector3.Zero;
            }

            s.VelocityBeforeStep = jb.Velocity.ToNumerics();
            s.AngularVelocityBeforeStep = jb.AngularVelocity.ToNumerics();
            s.ComBeforeStep = jb.Position.ToNumerics();
        }
    }

    private static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        var d = to * Quaternion.Conjugate(from);
        if (d.W < 0) d = new Quaternion(-d.X, -d.Y, -d.Z, -d.W);
        var axis = new Vector3(d.X, d.Y, d.Z);
        float sin = axis.Length();
        if (sin < 1e-7f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(sin, d.W);
        return axis / sin * (angle / dt);
    }

    /// <summary>Moves each awake dynamic body's object to the body's new pose.</summary>
    private void WriteBack()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var s = _bodies[i];
            var jb = s.Body;
            if (s.HasKinematicTarget)
            {
                // Set exactly where code put it; a pose the step already reached is left alone
                // unless the body touches something (setting it drops its contacts) or sleeps.
                var targetPos = s.KinematicTargetPosition.ToJ();
                var targetRot = s.KinematicTargetRotation.ToJ();
                bool reset = jb.Contacts.Count > 0 || !jb.IsActive;
                if (reset || !Same(jb.Position, targetPos)) jb.Position = targetPos;
                if (reset || !Same(jb.Orientation, targetRot)) jb.Orientation = targetRot;
                continue;
            }
            if (jb.MotionType != MotionType.Dynamic || !jb.IsActive) continue;
            var constraints = s.AppliedConstraints;
            if (constraints != RigidbodyConstraints.None)
            {
                // Frozen axes hold exactly, whatever the solver did.
                var p = jb.Position.ToNumerics();
                var p0 = s.ComBeforeStep;
                if ((constraints & RigidbodyConstraints.FreezePositionX) != 0) p.X = p0.X;
                if ((constraints & RigidbodyConstraints.FreezePositionY) != 0) p.Y = p0.Y;
                if ((constraints & RigidbodyConstraints.FreezePositionZ) != 0) p.Z = p0.Z;
                jb.Position = p.ToJ();
                jb.Velocity = Mask(jb.Velocity.ToNumerics(), constraints, true).ToJ();
                jb.AngularVelocity = Mask(jb.AngularVelocity.ToNumerics(), constraints, false).ToJ();
            }
            var rot = jb.Orientation.ToNumerics();
            var t = s.Owner.Transform;
            t.Rotation = rot;
            t.Position = jb.Position.ToNumerics() - MathUtil.Rotate(s.ComLocal, rot);
            s.TransformVersion = t.Version;
            var cols = s.Colliders;
            for (int k = 0; k < cols.Count; k++) cols[k].TransformVersion = cols[k].Collider.Transform.Version;
        }
    }
}
