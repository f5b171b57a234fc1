using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Roadwise.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Roadwise.Engine.Physics;

// Which colliders and bodies are in the simulation, and their shapes and masses.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Puts a scene that has just gone live into the simulation while it loads: its static
    /// colliders into the broad phase, its bodies with their shapes and masses. What code changes
    /// before the next sync (the components' Start, mostly) is then placed as it stands at that
    /// sync, as if the scene had gone in only there (see <see cref="PlaceChangedSinceLoad"/>).
    /// </summary>
    internal void SyncAtLoad()
    {
        _syncingAtLoad = true;
        try { EnsureSynced(); }
        finally { _syncingAtLoad = false; }
        _placeAfterLoad = _placedAtLoad.Count > 0 || _bodiesAtLoad.Count > 0;
    }

    /// <summary>
    /// The first sync after <see cref="SyncAtLoad"/>: a body or collider put in at the load whose
    /// object was moved since is set where it now is, not driven there over the next step, and one
    /// whose fields changed is reshaped, so rays, steps and contacts see the scene as if it had
    /// gone in now.
    /// </summary>
    private void PlaceChangedSinceLoad()
    {
        _placeAfterLoad = false;
        foreach (var s in _bodiesAtLoad)
        {
            if (!s.InWorld) continue;
            var owner = s.Owner.Transform;
            ApplySettings(s);
            if (owner.Version == s.TransformVersion) continue;
            var rot = owner.Rotation;
            s.Body.Position = (owner.Position + MathUtil.Rotate(s.ComLocal, rot)).ToJ();
            s.Body.Orientation = rot.ToJ();
            s.TransformVersion = owner.Version;
        }
        _bodiesAtLoad.Clear();
        foreach (var cs in _placedAtLoad)
        {
            var c = cs.Collider;
            if (c.State != cs) continue;
            if (c.Describe() != cs.Desc) { MarkColliderDirty(c); continue; }
            var t = cs.Transform;
            if (t.Version == cs.TransformVersion) continue;
            cs.TransformVersion = t.Version;
            var body = cs.Body;
            if (body != null && body.IsStatic)
            {
                body.Body.Position = t.Position.ToJ();
                body.Body.Orientation = t.Rotation.ToJ();
                body.TransformVersion = t.Version;
            }
            if (!BodyStillFound(cs) || !PoseUnchangedAfterMove(cs)) MarkColliderDirty(c);
        }
        _placedAtLoad.Clear();
    }

    /// <summary>Applies pending additions and removals of bodies and colliders.</summary>
    internal void EnsureSynced()
    {
        if (_placeAfterLoad) PlaceChangedSinceLoad();
        while (_structureDirty)
        {
            _structureDirty = false;
            foreach (var rb in _dirtyRigidbodies)
            {
                bool present = IsPresent(rb);
                if (!present && rb.State != null) RemoveBody(rb.State);
                else if (present && rb.State == null) CreateBody(rb);
            }
            _dirtyRigidbodies.Clear();
            foreach (var c in _dirtyColliders) Resolve(c);
            _dirtyColliders.Clear();
        }
        if (_massDirty.Count > 0)
        {
            for (int i = 0; i < _massDirty.Count; i++)
                if (_massDirty[i].InWorld) RebuildBody(_massDirty[i]);
            _massDirty.Clear();
        }
    }

    private void CreateBody(Rigidbody rb)
    {
        var jb = _jw.CreateRigidBody();
        var state = new BodyState(jb, rb, rb.GameObject);
        rb.State = state;
        _bodies.Add(state);
        if (_syncingAtLoad) _bodiesAtLoad.Add(state);
        var t = rb.Transform;
        jb.Position = t.Position.ToJ();
        jb.Orientation = t.Rotation.ToJ();
        jb.Velocity = rb.StoredVelocity.ToJ();
        jb.AngularVelocity = rb.StoredAngularVelocity.ToJ();
        state.TransformVersion = t.Version;
        QueueRebuild(state);
        ApplySettings(state);
    }

    private void RemoveBody(BodyState state)
    {
        var rb = state.Rigidbody!;
        rb.StoredVelocity = Vector3.Zero;
        rb.StoredAngularVelocity = Vector3.Zero;
        foreach (var cs in state.Colliders)
        {
            UnregisterShape(cs);
            RemoveFromList(_colliders, ref cs.ListIndex, false);
            cs.Body = null;
            cs.Collider.State = null;
            cs.Collider.Parked = cs;
            MarkColliderDirty(cs.Collider);
        }
        state.Colliders.Clear();
        state.InWorld = false;
        _jw.Remove(state.Body);
        _bodies.Remove(state);
        rb.State = null;
    }

    private void QueueRebuild(BodyState state)
    {
        if (state.MassDirty && _massDirty.Contains(state)) return;
        state.MassDirty = true;
        _massDirty.Add(state);
    }

    private void Resolve(Collider c)
    {
        var cs = c.State;
        if (!c.Live || c.Destroyed)
        {
            if (cs != null) Detach(cs);
            return;
        }
        var rb = FindPresentBody(c.GameObject);
        if (rb != null && rb.State == null) CreateBody(rb);
        var desc = c.Describe();
        if (cs != null)
        {
            // Same body, same kind: reshape in place, so its contacts and overlaps carry on.
            if (cs.Rigidbody == rb && cs.Desc.IsTrigger == desc.IsTrigger)
            {
                if (cs.Desc != desc || !PoseUnchanged(cs)) Reshape(cs, desc);
                return;
            }
            Detach(cs);
        }
        Attach(c, rb, desc);
    }

    private void Reshape(ColliderState cs, ShapeDesc desc)
    {
        var c = cs.Collider;
        var oldDesc = cs.Desc;
        var oldPose = cs.LocalPose;
        cs.Desc = desc;
        cs.TransformVersion = c.Transform.Version;
        cs.LocalPose = ComputeLocalPose(c, desc.IsTrigger ? null : cs.Rigidbody);
        ShapeFactory.MassProperties(desc, cs.LocalPose, out cs.Volume, out cs.LocalCenter);
        // A shape that would come out the same (the pose moved by a rounding) is used again.
        var same = cs.Shape != null && oldDesc == desc && SameShape(desc, oldPose, cs.LocalPose) ? cs.Shape : null;
        if (desc.IsTrigger)
        {
            cs.Shape = same ?? ShapeFactory.Build(desc, cs.LocalPose, Vector3.Zero);
            return;
        }
        var body = cs.Body!;
        if (!body.IsStatic)
        {
            // Moving a collider within its body rebuilds the body's shapes and mass.
            QueueRebuild(body);
            return;
        }
        var jb = body.Body;
        UnregisterShape(cs);
        if (cs.Shape != null) jb.RemoveShape(cs.Shape, MassInertiaUpdateMode.Preserve);
        var t = c.Transform;
        jb.Position = t.Position.ToJ();
        jb.Orientation = t.Rotation.ToJ();
        body.TransformVersion = t.Version;
        cs.Shape = same ?? ShapeFactory.Build(desc, cs.LocalPose, Vector3.Zero);
        jb.AddShape(cs.Shape, MassInertiaUpdateMode.Preserve);
        RegisterShape(cs);
        WakeAround(jb);
    }

    /// <summary>
    /// <see cref="PoseUnchanged"/> for a collider that moved: one on its owner's own object under
    /// unscaled objects keeps the identity pose however it moves or turns, without the matrices.
    /// </summary>
    private bool PoseUnchangedAfterMove(ColliderState cs)
    {
        if (cs.UnitPose)
        {
            var ct = cs.Collider.Transform;
            var owner = cs.IsTrigger ? null : cs.Rigidbody;
            if ((owner == null || owner.Transform == ct) && Unscaled(ct)) return true;
        }
        return PoseUnchanged(cs);
    }

    private static bool Unscaled(Transform t)
    {
        for (var x = t; x != null; x = x.Parent)
            if (x.LocalScale != Vector3.One) return false;
        return true;
    }

    private bool PoseUnchanged(ColliderState cs)
    {
        var pose = ComputeLocalPose(cs.Collider, cs.IsTrigger ? null : cs.Rigidbody);
        return ShapeFactory.NearlyEqual(pose, cs.LocalPose);
    }

    private static Matrix4x4 ComputeLocalPose(Collider c, Rigidbody? owner)
    {
        var ct = c.Transform;
        var ot = owner != null ? owner.Transform : ct;
        return ShapeFactory.RelativePose(ct.LocalToWorld, ot.Position, ot.Rotation);
    }

    private void Attach(Collider c, Rigidbody? rb, ShapeDesc desc)
    {
        var cs = Unpark(c, desc, out var keptShape, out var keptPose);
        cs.Desc = desc;
        cs.Rigidbody = rb;
        cs.Id = ++_nextColliderId;
        c.State = cs;
        cs.TransformVersion = c.Transform.Version;
        cs.LocalPose = ComputeLocalPose(c, desc.IsTrigger ? null : rb);
        ShapeFactory.MassProperties(desc, cs.LocalPose, out cs.Volume, out cs.LocalCenter);
        cs.ListIndex = _colliders.Count;
        _colliders.Add(cs);
        if (_syncingAtLoad) _placedAtLoad.Add(cs);

        if (desc.IsTrigger)
        {
            // Triggers stay out of the Jitter world: they are never solid and never hit by rays.
            cs.Shape = keptShape != null && SameShape(desc, keptPose, cs.LocalPose) ? keptShape : ShapeFactory.Build(desc, cs.LocalPose, Vector3.Zero);
            cs.TriggerIndex = _triggers.Count;
            _triggers.Add(cs);
            return;
        }

        if (rb != null)
        {
            var body = rb.State!;
            cs.Body = body;
            body.Colliders.Add(cs);
            QueueRebuild(body);
            return;
        }

        // A static collider gets a static body of its own, placed at its object: the one it had
        // before it was switched off, or a new one.
        var state = UnparkStaticBody(cs, desc) ?? new BodyState(_jw.CreateRigidBody(), null, c.GameObject);
        var jb = state.Body;
        state.Colliders.Add(cs);
        cs.Body = state;
        var t = c.Transform;
        jb.Position = t.Position.ToJ();
        jb.Orientation = t.Rotation.ToJ();
        cs.Shape = TakeParkedShape(cs) ?? ShapeFactory.Build(desc, cs.LocalPose, Vector3.Zero);
        jb.AddShape(cs.Shape, MassInertiaUpdateMode.Preserve);
        jb.MotionType = MotionType.Static;
        state.TransformVersion = t.Version;
        RegisterShape(cs);
    }

    private void Detach(ColliderState cs)
    {
        var c = cs.Collider;
        c.State = null;
        c.Parked = cs;
        RemoveFromList(_colliders, ref cs.ListIndex, false);
        if (cs.IsTrigger)
        {
            // The trigger's shape is kept with its parked state, to be used again if nothing changed.
            RemoveFromList(_triggers, ref cs.TriggerIndex, true);
            return;
        }
        var body = cs.Body;
        cs.Body = null;
        if (body == null) return;
        UnregisterShape(cs);
        if (body.IsStatic)
        {
            body.InWorld = false;
            if (c.Destroyed) _jw.Remove(body.Body);
            else ParkStaticBody(cs, body);
            return;
        }
        body.Colliders.Remove(cs);
        if (cs.Shape != null && cs.Shape.RigidBody == body.Body)
            body.Body.RemoveShape(cs.Shape, MassInertiaUpdateMode.Preserve);
        cs.Shape = null;
        QueueRebuild(body);
    }

    // Swap-remove, keeping the moved entry's index in that list right.
    private static void RemoveFromList(List<ColliderState> list, ref int index, bool triggerList)
    {
        int i = index;
        if (i < 0) return;
        index = -1;
        int last = list.Count - 1;
        var moved = list[last];
        list.RemoveAt(last);
        if (i == last) return;
        list[i] = moved;
        if (triggerList) moved.TriggerIndex = i;
        else moved.ListIndex = i;
    }

    private void RegisterShape(ColliderState cs)
    {
        if (cs.Shape != null) _byShapeId[cs.Shape.ShapeId] = cs;
    }

    private void UnregisterShape(ColliderState cs)
    {
        if (cs.Shape != null) _byShapeId.Remove(cs.Shape.ShapeId);
    }

    /// <summary>Rebuilds a body's shapes, centre of mass and mass after its colliders changed.</summary>
    private void RebuildBody(BodyState body)
    {
        body.MassDirty = false;
        var rb = body.Rigidbody!;
        var jb = body.Body;
        foreach (var cs in body.Colliders)
        {
            UnregisterShape(cs);
            cs.Shape = null;
        }
        if (jb.Shapes.Count > 0) jb.ClearShapes(MassInertiaUpdateMode.Preserve);

        Vector3 com = Vector3.Zero;
        float volume = 0f;
        foreach (var cs in body.Colliders)
        {
            com += cs.LocalCenter * cs.Volume;
            volume += cs.Volume;
        }
        if (volume > 0f) com /= volume;
        if (rb.HasCustomCenterOfMass) com = rb.CustomCenterOfMass;

        // Keep the object where it is while the body's origin moves to the new centre of mass.
        var owner = body.Owner.Transform;
        var rot = owner.Rotation;
        body.ComLocal = com;
        jb.Position = (owner.Position + MathUtil.Rotate(com, rot)).ToJ();
        jb.Orientation = rot.ToJ();
        body.TransformVersion = owner.Version;

        _shapeBuffer.Clear();
        foreach (var cs in body.Colliders)
        {
            cs.Shape = ShapeFactory.Build(cs.Desc, cs.LocalPose, com);
            _shapeBuffer.Add(cs.Shape);
        }
        if (_shapeBuffer.Count > 0) jb.AddShapes(_shapeBuffer, MassInertiaUpdateMode.Preserve);
        foreach (var cs in body.Colliders) RegisterShape(cs);
        _shapeBuffer.Clear();
        ApplyMass(body);
    }

    private static void ApplyMass(BodyState body)
    {
        var rb = body.Rigidbody!;
        float mass = rb.Mass > 1e-6f ? rb.Mass : 1e-6f;
        var jb = body.Body;
        bool wasStatic = jb.MotionType != MotionType.Dynamic;
        var type = jb.MotionType;
        if (wasStatic) jb.MotionType = MotionType.Dynamic;
        if (jb.Shapes.Count > 0) jb.SetMassInertia(mass);
        else
        {
            // A body without solid shapes still needs mass and some inertia to move.
            var inertia = JSymmetricMatrix.Identity;
            jb.SetMassInertia(in inertia, mass, false);
        }
        if (wasStatic) jb.MotionType = type;
        body.AppliedMass = rb.Mass;
    }
}
