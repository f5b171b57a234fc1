/*
 * Turns the contacts that Jitter2 holds after a step into collision enter, stay and exit events,
 * one pair state per two colliders. DetectCollisions walks the arbiters of the awake bodies and
 * hands each to TouchContact, which averages the contact, stamps the pair with _stepIndex and
 * queues the event. A second pass treats pairs without the current stamp as ended, unless
 * StillResting keeps them. The stamps only work if _stepIndex differs from step to step, and the
 * BeforeStep velocities must be recorded before the solver runs. DispatchEvents later delivers the
 * queue.
 */
using System.Numerics;
using System.Reflection;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Roadwise.Engine.Core;

namespace Roadwise.Engine.Physics;

// Solid contacts from Jitter2's arbiters, kept per pair of colliders.
public sealed partial class PhysicsWorld
{
    private void DetectCollisions()
    {
        if (_collisionListeners <= 0)
        {
            // Nobody listens: keep no pairs, so listeners that come later start from enters.
            if (_contactPairs.Count > 0)
            {
                // These pairs go straight back to the pool because no exit is queued for them.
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
                // The shape keys need not follow the order of the bodies, while the normal and
                // contact offsets are relative to body 1, so c1 must be the collider on b1.
                if (c1.Body?.Body != b1) (c1, c2) = (c2, c1);
                TouchContact(c1, c2, ref cd, b1, b2);
            }
        }

        foreach (var (key, pair) in _contactPairs)
        {
            if (pair.LastStep == _stepIndex) continue;
            if (StillResting(pair))
            {
                // Stamped as if touched, but no stay is queued.
                pair.LastStep = _stepIndex;
                continue;
            }
            // Dictionary allows Remove during enumeration, whereas adding an entry here would
            // break the loop.
            _contactPairs.Remove(key);
            // The pair is not pooled yet: the event still needs its colliders and last contact
            // values, and DispatchEvents returns it after delivery.
            _events.Add(new PendingEvent(EventKind.CollisionExit, pair));
        }
    }

    // A pair between bodies that are all asleep or static keeps touching without Jitter2 refreshing it.
    private static bool StillResting(PairState pair)
    {
        var a = pair.A;
        var b = pair.B;
        // A collider that has since been given another state no longer matches the pair, so the
        // pair ends.
        if (a.Collider.State != a || b.Collider.State != b || !a.Collider.Live || !b.Collider.Live) return false;
        var ba = a.Body;
        var bb = b.Body;
        if (ba == null || bb == null || !ba.InWorld || !bb.InWorld) return false;
        // Kinematic bodies count as not awake here, even while active.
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
        // Guards the division by n.
        if (n == 0) return;
        point /= n;
        // Normalizing the sum makes dividing by n unnecessary; normals that nearly cancel out are
        // left alone, as normalizing them could give NaN.
        if (normal.LengthSquared() > 1e-12f) normal = -Vector3.Normalize(normal); // now from body 2 towards body 1

        var v1 = PointVelocityBeforeStep(c1.Body!, point);
        var v2 = PointVelocityBeforeStep(c2.Body!, point);

        // Ordering by Id gives both directions one key: Ids 7 and 3 are stored as (3, 7) whichever
        // is body 1.
        bool ordered = c1.Id < c2.Id;
        var first = ordered ? c1 : c2;
        var second = ordered ? c2 : c1;
        var key = new PairKey(first, second);
        bool isNew = !_contactPairs.TryGetValue(key, out var pair);
        if (isNew)
        {
            pair = RentPair(first, second);
            // Trigger pairs share the pool and never get Collision objects, so a reused pair may
            // lack them; both are created together.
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
        // Later arbiters of the same pair in this step returned above, so the first one supplies
        // the values.
        pair!.LastStep = _stepIndex;

        // Seen from c1 the other is c2: normal points from c2 towards c1; relative velocity is v2 - v1.
        var from1 = ordered ? pair.ForA! : pair.ForB!;
        var from2 = ordered ? pair.ForB! : pair.ForA!;
        from1.Point = point;
        from1.Normal = normal;
        // If c1 moves at +10 along X into a static c2, this is -10 and the normal -1, so their dot
        // product is positive while approaching.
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
        // Linear velocity plus spin about the centre of mass: spin (0, 2, 0) at offset (1, 0, 0)
        // adds (0, 0, -2).
        return s.VelocityBeforeStep + Vector3.Cross(s.AngularVelocityBeforeStep, point - s.ComBeforeStep);
    }
}
