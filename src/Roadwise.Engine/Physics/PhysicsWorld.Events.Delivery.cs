using System.Numerics;
using System.Reflection;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Roadwise.Engine.Core;

namespace Roadwise.Engine.Physics;

// Delivering the queued notifications to live components on the main thread.
public sealed partial class PhysicsWorld
{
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
