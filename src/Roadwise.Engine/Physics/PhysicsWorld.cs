using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Roadwise.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Roadwise.Engine.Physics;

/// <summary>
/// The physics of one world, on Jitter2: bodies, shapes, trigger volumes, contacts and rays.
/// <para>
/// Each fixed step (<see cref="Step"/>) first brings the simulation up to date with the scene:
/// colliders and rigid bodies that became live or stopped being live, shape fields changed by code,
/// objects moved by code (a dynamic body is teleported, a kinematic body is driven to the new pose
/// through its velocity so it pushes what it meets), rigid body settings, and the forces gathered
/// since the last step. Then Jitter2 steps once, single-threaded, and every awake dynamic body
/// writes its pose back to its object. Last, trigger overlaps and solid contacts are compared with
/// the previous step and turned into enter, stay and exit notifications, which
/// <see cref="DispatchEvents"/> delivers on the main thread.
/// </para>
/// <para>
/// Layers: all layers touch each other. Rays filter by a layer mask; triggers are never hit by rays.
/// </para>
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly World _world;
    private JWorld? _jitter;
    private Vector3 _gravity = new(0, -9.81f, 0);
    private readonly List<BodyState> _bodies = new();
    private readonly List<ColliderState> _colliders = new();
    private readonly List<ColliderState> _triggers = new();
    private readonly Dictionary<ulong, ColliderState> _byShapeId = new();
    private readonly HashSet<Collider> _dirtyColliders = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Rigidbody> _dirtyRigidbodies = new(ReferenceEqualityComparer.Instance);
    private readonly List<BodyState> _massDirty = new();
    private readonly List<RigidBodyShape> _shapeBuffer = new();
    private bool _structureDirty;
    private int _nextColliderId;
    private float _lastDt = 0.02f;

    internal PhysicsWorld(World world)
    {
        _world = world;
        _rayPre = RayPreFilter;
        _rayPost = RayPostFilter;
    }

    // Jitter2 keeps its data in unmanaged memory (well over a megabyte per world) and has no
    // finalizer: make it only when a scene has physics, and free it when this world is collected.
    ~PhysicsWorld() => _jitter?.Dispose();

    private JWorld _jw => _jitter ??= CreateJitterWorld();

    private JWorld CreateJitterWorld() => new() { Gravity = _gravity.ToJ() };

    /// <summary>Gravity for bodies with <see cref="Rigidbody.UseGravity"/>, in units per second squared.</summary>
    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            if (_jitter != null) _jitter.Gravity = value.ToJ();
        }
    }

    /// <summary>True once anything physical was added to this world.</summary>
    private bool HasSimulation => _jitter != null || _structureDirty;

    /// <summary>The Jitter2 world underneath, for benchmarks and diagnostics.</summary>
    internal JWorld Jitter => _jw;

    /// <summary>Number of bodies (dynamic, kinematic and static) in the simulation.</summary>
    public int BodyCount
    {
        get
        {
            EnsureSynced();
            return _jitter == null ? 0 : _jitter.RigidBodies.Count - 1; // minus Jitter's null body
        }
    }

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

    // ---- Hooks from the scene graph ----

    internal void OnComponentLive(Component c)
    {
        MarkDirty(c);
        if (WantsCollisionEvents(c)) _collisionListeners++;
    }

    internal void OnComponentNotLive(Component c)
    {
        MarkDirty(c);
        if (WantsCollisionEvents(c)) _collisionListeners--;
    }

    internal void OnActiveChanged(GameObject go)
    {
        // A rigid body has no switch of its own: it is there while its object is active.
        var rb = go.GetComponent<Rigidbody>();
        if (rb != null) MarkRigidbodyDirty(rb);
    }

    internal void OnObjectDestroyed(GameObject go) { }

    internal void OnComponentDestroyed(Component c) => MarkDirty(c);

    internal void OnConstraintsChanged(Rigidbody rb)
    {
        // Freezing takes effect at once, so a frozen body reads back zero velocity straight away.
        if (rb.State != null) ApplySettings(rb.State);
    }

    private void MarkDirty(Component c)
    {
        if (c is Collider col) MarkColliderDirty(col);
        else if (c is Rigidbody rb) MarkRigidbodyDirty(rb);
    }

    private void MarkColliderDirty(Collider c)
    {
        _dirtyColliders.Add(c);
        _structureDirty = true;
    }

    private void MarkRigidbodyDirty(Rigidbody rb)
    {
        _dirtyRigidbodies.Add(rb);
        _structureDirty = true;
        if (rb.GameObject != null && !rb.GameObject.IsDestroyed) MarkSubtreeColliders(rb.GameObject);
    }

    private void MarkSubtreeColliders(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c) MarkColliderDirty(c);
        var children = go.Children;
        for (int i = 0; i < children.Count; i++) MarkSubtreeColliders(children[i]);
    }

    private static bool IsPresent(Rigidbody rb) =>
        !rb.Destroyed && rb.GameObject != null && !rb.GameObject.IsDestroyed && rb.GameObject.ActiveInHierarchy;

    private static Rigidbody? FindPresentBody(GameObject go)
    {
        for (var g = go; g != null; g = g.Parent)
        {
            var rb = g.GetComponent<Rigidbody>();
            if (rb != null && IsPresent(rb)) return rb;
        }
        return null;
    }

    // ---- Structure: which colliders and bodies are in the simulation ----

    /// <summary>Applies pending additions and removals of bodies and colliders.</summary>
    internal void EnsureSynced()
    {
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
        cs.Desc = desc;
        cs.TransformVersion = c.Transform.Version;
        cs.LocalPose = ComputeLocalPose(c, desc.IsTrigger ? null : cs.Rigidbody);
        ShapeFactory.MassProperties(desc, cs.LocalPose, out cs.Volume, out cs.LocalCenter);
        if (desc.IsTrigger)
        {
            cs.Shape = ShapeFactory.Build(desc, cs.LocalPose, Vector3.Zero);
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
        cs.Shape = ShapeFactory.Build(desc, cs.LocalPose, Vector3.Zero);
        jb.AddShape(cs.Shape, MassInertiaUpdateMode.Preserve);
        RegisterShape(cs);
        WakeAround(jb);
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
        var cs = new ColliderState(c) { Desc = desc, Rigidbody = rb, Id = ++_nextColliderId };
        c.State = cs;
        cs.TransformVersion = c.Transform.Version;
        cs.LocalPose = ComputeLocalPose(c, desc.IsTrigger ? null : rb);
        ShapeFactory.MassProperties(desc, cs.LocalPose, out cs.Volume, out cs.LocalCenter);
        cs.ListIndex = _colliders.Count;
        _colliders.Add(cs);

        if (desc.IsTrigger)
        {
            // Triggers stay out of the Jitter world: they are never solid and never hit by rays.
            cs.Shape = ShapeFactory.Build(desc, cs.LocalPose, Vector3.Zero);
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

        // A static collider gets a static body of its own, placed at its object.
        var jb = _jw.CreateRigidBody();
        var state = new BodyState(jb, null, c.GameObject);
        state.Colliders.Add(cs);
        cs.Body = state;
        var t = c.Transform;
        jb.Position = t.Position.ToJ();
        jb.Orientation = t.Rotation.ToJ();
        cs.Shape = ShapeFactory.Build(desc, cs.LocalPose, Vector3.Zero);
        jb.AddShape(cs.Shape, MassInertiaUpdateMode.Preserve);
        jb.MotionType = MotionType.Static;
        state.TransformVersion = t.Version;
        RegisterShape(cs);
    }

    private void Detach(ColliderState cs)
    {
        var c = cs.Collider;
        c.State = null;
        RemoveFromList(_colliders, ref cs.ListIndex, false);
        if (cs.IsTrigger)
        {
            RemoveFromList(_triggers, ref cs.TriggerIndex, true);
            cs.Shape = null;
            return;
        }
        var body = cs.Body;
        cs.Body = null;
        if (body == null) return;
        UnregisterShape(cs);
        if (body.IsStatic)
        {
            body.InWorld = false;
            _jw.Remove(body.Body);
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
        jb.Position = (owner.Position + Vector3.Transform(com, rot)).ToJ();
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

    // ---- Rigid body settings and forces ----

    private void ApplySettings(BodyState body)
    {
        var rb = body.Rigidbody!;
        var jb = body.Body;
        if (rb.Mass != body.AppliedMass && !body.MassDirty) ApplyMass(body);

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
        var type = freezeAll ? MotionType.Static : rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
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
        if (!(drag > 0f)) return 0f;
        float k = drag * _lastDt;
        return MathF.Min(k / (1f + k), 1f);
    }

    // Wakes a body and everything touching it (a static body that moves must wake what rests on it).
    private static void WakeAround(JBody jb)
    {
        if (jb.MotionType != MotionType.Static) jb.SetActivationState(true);
        foreach (var arbiter in jb.Contacts)
        {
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
        if (s == null || s.Body.MotionType == MotionType.Static) return;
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
        if (s.Body.MotionType == MotionType.Dynamic) return s.Body.Position.ToNumerics();
        var t = rb.Transform;
        return t.Position + Vector3.Transform(s.ComLocal, t.Rotation);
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
            case ForceMode.Acceleration: force *= mass; goto case ForceMode.Force;
            case ForceMode.Force:
                s.Force += force;
                if (point is { } p) s.Torque += Vector3.Cross(p - s.Body.Position.ToNumerics(), force);
                break;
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
            case ForceMode.Acceleration: s.AngularAcceleration += torque; break;
            case ForceMode.Impulse:
            {
                var inv = s.Body.Data.InverseInertiaWorld;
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

    // ---- The step ----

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
            var t = c.Transform;
            int v = t.Version;
            if (v == cs.TransformVersion) continue;
            cs.TransformVersion = v;
            var body = cs.Body;
            if (body != null && body.IsStatic)
            {
                // A static collider moved by code: move its body and wake what rests on it.
                var jb = body.Body;
                jb.Position = t.Position.ToJ();
                jb.Orientation = t.Rotation.ToJ();
                WakeAround(jb);
                body.TransformVersion = v;
            }
            if (FindPresentBody(c.GameObject) != cs.Rigidbody || !PoseUnchanged(cs)) MarkColliderDirty(c);
        }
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
                var com = owner.Position + Vector3.Transform(s.ComLocal, rot);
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
                jb.Position = s.KinematicTargetPosition.ToJ();
                jb.Orientation = s.KinematicTargetRotation.ToJ();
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
            t.Position = jb.Position.ToNumerics() - Vector3.Transform(s.ComLocal, rot);
            s.TransformVersion = t.Version;
            var cols = s.Colliders;
            for (int k = 0; k < cols.Count; k++) cols[k].TransformVersion = cols[k].Collider.Transform.Version;
        }
    }
}
