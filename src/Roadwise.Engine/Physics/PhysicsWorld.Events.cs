using System.Numerics;
using System.Reflection;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Roadwise.Engine.Core;

namespace Roadwise.Engine.Physics;

// Trigger overlaps and solid contacts, turned into enter / stay / exit through per-pair caches.
//
// Rules, all on the main thread:
// - After each step every enabled trigger volume is tested against the solid colliders near it.
//   A pair reports only when at least one side has a rigid body (a static trigger does not report
//   the static ground). Triggers do not report each other, nor colliders of their own body.
// - The first step a pair overlaps brings OnTriggerEnter; every later fixed step while it still
//   overlaps brings one OnTriggerStay; the first step it does not brings OnTriggerExit.
// - A collider that leaves physics while inside a volume (disabled, its object deactivated or
//   destroyed), or a trigger volume that is disabled with something inside, ends the pair: the
//   exit is delivered at the next fixed step to whichever side still has live components. The side
//   that went away gets nothing, since its components are no longer live.
// - Notifications go to every live component on the trigger's object and on the other collider's
//   object (and on their rigid bodies' objects when those differ), each with the other collider.
// - Collisions work the same way from Jitter2's contacts, with a Collision seen from each side.
//   Resting contacts between sleeping bodies are kept without stay notifications.
// - Callbacks may destroy, deactivate or disable anything; such changes reach the simulation at
//   the next step or query, and later notifications of the same batch skip components that are no
//   longer live.
public sealed partial class PhysicsWorld
{
    private enum EventKind : byte { TriggerEnter, TriggerStay, TriggerExit, CollisionEnter, CollisionStay, CollisionExit }

    private readonly record struct PairKey(ColliderState A, ColliderState B);

    // Pair states are pooled: a car brushing past kerbs and volumes starts new pairs all the time.
    private sealed class PairState
    {
        public ColliderState A = null!;
        public ColliderState B = null!;
        public int LastStep;
        // For collisions: the Collision seen by A (its Collider is B's) and by B.
        public Collision? ForA;
        public Collision? ForB;
    }

    private readonly record struct PendingEvent(EventKind Kind, PairState Pair);

    private readonly Dictionary<PairKey, PairState> _triggerPairs = new();
    private readonly Dictionary<PairKey, PairState> _contactPairs = new();
    private readonly List<PendingEvent> _events = new();
    private readonly List<PendingEvent> _dispatching = new();
    private readonly Stack<PairState> _freePairs = new();
    private int _stepIndex;
    private int _collisionListeners;

    private static readonly Dictionary<Type, bool> s_collisionOverrides = new();

    private static bool WantsCollisionEvents(Component c)
    {
        var type = c.GetType();
        lock (s_collisionOverrides)
        {
            if (s_collisionOverrides.TryGetValue(type, out bool wants)) return wants;
            wants = Overrides(type, nameof(Component.OnCollisionEnter)) || Overrides(type, nameof(Component.OnCollisionStay)) ||
                    Overrides(type, nameof(Component.OnCollisionExit));
            s_collisionOverrides[type] = wants;
            return wants;
        }
    }

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public, null, new[] { typeof(Collision) }, null);
        return m != null && m.DeclaringType != typeof(Component);
    }

    // ---- Triggers ----

    private void DetectTriggers()
    {
        var tree = _jw.DynamicTree;
        for (int i = 0; i < _triggers.Count; i++)
        {
            var ts = _triggers[i];
            if (!ts.Collider.Live) continue;
            var t = ts.Collider.Transform;
            var pos = t.Position.ToJ();
            var ori = t.Rotation.ToJ();
            ts.Shape!.CalculateBoundingBox(ori, pos, out var box);
            var sink = new TriggerSink(this, ts, pos, ori);
            tree.Query(ref sink, in box);
        }

        foreach (var (key, pair) in _triggerPairs)
        {
            if (pair.LastStep == _stepIndex) continue;
            _triggerPairs.Remove(key);
            _events.Add(new PendingEvent(EventKind.TriggerExit, pair));
        }
    }

    private void TestTrigger(ColliderState trigger, in JVector pos, in JQuaternion ori, IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || !_byShapeId.TryGetValue(shape.ShapeId, out var other)) return;
        var c = other.Collider;
        if (!c.Live || c.Destroyed) return;
        if (trigger.Rigidbody == null ? other.Rigidbody == null : trigger.Rigidbody == other.Rigidbody) return;
        if (_layerFilter != null && !LayersTouch(trigger.GameObject, c.GameObject)) return;
        var body = shape.RigidBody!;
        var opos = body.Position;
        var oori = body.Orientation;
        if (!NarrowPhase.Overlap(trigger.Shape!, shape, ori, oori, pos, opos)) return;

        var key = new PairKey(trigger, other);
        if (_triggerPairs.TryGetValue(key, out var pair))
        {
            if (pair.LastStep == _stepIndex) return; // a second shape of the same collider
            pair.LastStep = _stepIndex;
            _events.Add(new PendingEvent(EventKind.TriggerStay, pair));
            return;
        }
        pair = RentPair(trigger, other);
        _triggerPairs.Add(key, pair);
        _events.Add(new PendingEvent(EventKind.TriggerEnter, pair));
    }

    private struct TriggerSink : ISink<IDynamicTreeProxy>
    {
        private readonly PhysicsWorld _world;
        private readonly ColliderState _trigger;
        private readonly JVector _pos;
        private readonly JQuaternion _ori;

        public TriggerSink(PhysicsWorld world, ColliderState trigger, JVector pos, JQuaternion ori)
        {
            _world = world;
            _trigger = trigger;
            _pos = pos;
            _ori = ori;
        }

        public void Add(in IDynamicTreeProxy proxy) => _world.TestTrigger(_trigger, _pos, _ori, proxy);
    }

    // ---- Solid contacts ----

    private void DetectCollisions()
    {
        if (_collisionListeners <= 0)
        {
            // Nobody listens: keep no pairs, so listeners that come later start from enters.
            if (_contactPairs.Count > 0)
            {
                foreach (var pair in _contactPairs.Values) ReturnPair(pair);
                _contactPairs.Clear();
            }
            return;
        }

        for (int i = 0; i < _bodies.Count; i++)
        {
            var s = _bodies[i];
            var jb = s.Body;
            if (!jb.IsActive) continue;
            foreach (var arbiter in jb.Contacts)
            {
                var b1 = arbiter.Body1;
                var b2 = arbiter.Body2;
                if (b1 != jb)
                {
                    // The other body reports this arbiter itself when it is an awake body of ours.
                    if (b1.Tag is BodyState os && !os.IsStatic && b1.IsActive) continue;
                }
                ref var cd = ref arbiter.Handle.Data;
                if ((cd.UsageMask & ContactData.MaskContactAll) == 0) continue;
                if (!_byShapeId.TryGetValue(cd.Key.Key1, out var c1) || !_byShapeId.TryGetValue(cd.Key.Key2, out var c2)) continue;
                if (c1.Body?.Body != b1) (c1, c2) = (c2, c1);
                TouchContact(c1, c2, ref cd, b1, b2);
            }
        }

        foreach (var (key, pair) in _contactPairs)
        {
            if (pair.LastStep == _stepIndex) continue;
            if (StillResting(pair))
            {
                pair.LastStep = _stepIndex;
                continue;
            }
            _contactPairs.Remove(key);
            _events.Add(new PendingEvent(EventKind.CollisionExit, pair));
        }
    }

    // A pair between bodies that are all asleep or static keeps touching without Jitter2 refreshing it.
    private static bool StillResting(PairState pair)
    {
        var a = pair.A;
        var b = pair.B;
        if (a.Collider.State != a || b.Collider.State != b || !a.Collider.Live || !b.Collider.Live) return false;
        var ba = a.Body;
        var bb = b.Body;
        if (ba == null || bb == null || !ba.InWorld || !bb.InWorld) return false;
        bool aAwake = !ba.IsStatic && ba.Body.IsActive && ba.Body.MotionType == MotionType.Dynamic;
        bool bAwake = !bb.IsStatic && bb.Body.IsActive && bb.Body.MotionType == MotionType.Dynamic;
        return !aAwake && !bAwake && ba.Body.Contacts.Count > 0 && bb.Body.Contacts.Count > 0;
    }

    private void TouchContact(ColliderState c1, ColliderState c2, ref ContactData cd, RigidBody b1, RigidBody b2)
    {
        // Mean contact point, and Jitter2's normal, which points from body 1 towards body 2.
        var point = Vector3.Zero;
        var normal = Vector3.Zero;
        int n = 0;
        uint mask = cd.UsageMask;
        var p1 = b1.Position.ToNumerics();
        if ((mask & ContactData.MaskContact0) != 0) Accumulate(ref cd.Contact0, p1, ref point, ref normal, ref n);
        if ((mask & ContactData.MaskContact1) != 0) Accumulate(ref cd.Contact1, p1, ref point, ref normal, ref n);
        if ((mask & ContactData.MaskContact2) != 0) Accumulate(ref cd.Contact2, p1, ref point, ref normal, ref n);
        if ((mask & ContactData.MaskContact3) != 0) Accumulate(ref cd.Contact3, p1, ref point, ref normal, ref n);
        if (n == 0) return;
        point /= n;
        if (normal.LengthSquared() > 1e-12f) normal = -Vector3.Normalize(normal); // now from body 2 towards body 1

        var v1 = PointVelocityBeforeStep(c1.Body!, point);
        var v2 = PointVelocityBeforeStep(c2.Body!, point);

        bool ordered = c1.Id < c2.Id;
        var first = ordered ? c1 : c2;
        var second = ordered ? c2 : c1;
        var key = new PairKey(first, second);
        bool isNew = !_contactPairs.TryGetValue(key, out var pair);
        if (isNew)
        {
            pair = RentPair(first, second);
            if (pair.ForA == null)
            {
                pair.ForA = new Collision(second.Collider, default, default, default);
                pair.ForB = new Collision(first.Collider, default, default, default);
            }
            else
            {
                pair.ForA.Collider = second.Collider;
                pair.ForB!.Collider = first.Collider;
            }
            _contactPairs.Add(key, pair);
        }
        else if (pair!.LastStep == _stepIndex) return;
        pair!.LastStep = _stepIndex;

        // Seen from c1 the other is c2: normal points from c2 towards c1; relative velocity is v2 - v1.
        var from1 = ordered ? pair.ForA! : pair.ForB!;
        var from2 = ordered ? pair.ForB! : pair.ForA!;
        from1.Point = point;
        from1.Normal = normal;
        from1.RelativeVelocity = v2 - v1;
        from2.Point = point;
        from2.Normal = -normal;
        from2.RelativeVelocity = v1 - v2;
        _events.Add(new PendingEvent(isNew ? EventKind.CollisionEnter : EventKind.CollisionStay, pair));
    }

    private static void Accumulate(ref ContactData.Contact c, Vector3 body1Position, ref Vector3 point, ref Vector3 normal, ref int n)
    {
        point += body1Position + c.RelativePosition1.ToNumerics();
        normal += c.Normal.ToNumerics();
        n++;
    }

    private static Vector3 PointVelocityBeforeStep(BodyState s, Vector3 point)
    {
        if (s.IsStatic) return Vector3.Zero;
        return s.VelocityBeforeStep + Vector3.Cross(s.AngularVelocityBeforeStep, point - s.ComBeforeStep);
    }

    // ---- Delivery ----

    /// <summary>Delivers the notifications of the last step to the components concerned.</summary>
    internal void DispatchEvents()
    {
        if (_events.Count == 0) return;
        // Swap buffers so a step run from inside a callback (it cannot, but be safe) would not disturb this batch.
        _dispatching.Clear();
        _dispatching.AddRange(_events);
        _events.Clear();
        for (int i = 0; i < _dispatching.Count; i++)
        {
            var e = _dispatching[i];
            var a = e.Pair.A;
            var b = e.Pair.B;
            switch (e.Kind)
            {
                case EventKind.TriggerEnter:
                case EventKind.TriggerStay:
                case EventKind.TriggerExit:
                    DeliverTrigger(e.Kind, a, b.Collider);
                    DeliverTrigger(e.Kind, b, a.Collider);
                    break;
                default:
                    DeliverCollision(e.Kind, a, e.Pair.ForA!);
                    DeliverCollision(e.Kind, b, e.Pair.ForB!);
                    break;
            }
        }
        // An ended pair is out of its cache and its last notification is delivered: reuse it.
        for (int i = 0; i < _dispatching.Count; i++)
        {
            var e = _dispatching[i];
            if (e.Kind is EventKind.TriggerExit or EventKind.CollisionExit) ReturnPair(e.Pair);
        }
        _dispatching.Clear();
    }

    private PairState RentPair(ColliderState a, ColliderState b)
    {
        var pair = _freePairs.Count > 0 ? _freePairs.Pop() : new PairState();
        pair.A = a;
        pair.B = b;
        pair.LastStep = _stepIndex;
        return pair;
    }

    private void ReturnPair(PairState pair)
    {
        // The Collision objects stay with the pair; they are only valid during their callbacks anyway.
        pair.A = null!;
        pair.B = null!;
        _freePairs.Push(pair);
    }

    private static void DeliverTrigger(EventKind kind, ColliderState to, Collider other)
    {
        var go = to.Collider.GameObject;
        SendTrigger(kind, go, other);
        var rbObject = to.Rigidbody?.GameObject;
        if (rbObject != null && rbObject != go) SendTrigger(kind, rbObject, other);
    }

    private static void SendTrigger(EventKind kind, GameObject go, Collider other)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Live) continue;
            switch (kind)
            {
                case EventKind.TriggerEnter: c.OnTriggerEnter(other); break;
                case EventKind.TriggerStay: c.OnTriggerStay(other); break;
                default: c.OnTriggerExit(other); break;
            }
        }
    }

    private static void DeliverCollision(EventKind kind, ColliderState to, Collision collision)
    {
        var go = to.Collider.GameObject;
        SendCollision(kind, go, collision);
        var rbObject = to.Rigidbody?.GameObject;
        if (rbObject != null && rbObject != go) SendCollision(kind, rbObject, collision);
    }

    private static void SendCollision(EventKind kind, GameObject go, Collision collision)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Live) continue;
            switch (kind)
            {
                case EventKind.CollisionEnter: c.OnCollisionEnter(collision); break;
                case EventKind.CollisionStay: c.OnCollisionStay(collision); break;
                default: c.OnCollisionExit(collision); break;
            }
        }
    }
}
