using System.Numerics;
using Roadwise.Engine.Core;
using JShape = Jitter2.Collision.Shapes.RigidBodyShape;

namespace Roadwise.Engine.Physics;

// A collider that leaves the simulation (its object switched off) keeps its state, and a trigger
// its shape, for when it comes back: a traffic light's stop-line volume or a car that a cycler
// switches on again and again allocates nothing each time. Colliders that start switched off get
// such a state while their scene loads.
public sealed partial class PhysicsWorld
{
    /// <summary>Gives every collider of a loaded scene that is not in the simulation a parked state (and a trigger its shape).</summary>
    internal void ParkColliders(Scene scene)
    {
        foreach (var go in scene.AllObjects())
        {
            var comps = go.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Collider c || c.State != null || c.Parked != null || c.Destroyed) continue;
                var cs = new ColliderState(c);
                var desc = c.Describe();
                if (desc.IsTrigger)
                {
                    cs.Desc = desc;
                    cs.LocalPose = ComputeLocalPose(c, null);
                    cs.Shape = ShapeFactory.Build(desc, cs.LocalPose, Vector3.Zero);
                }
                c.Parked = cs;
            }
        }
    }

    // The parked state, as new, or a new one when there is none or an ended pair still holds it
    // (its exit is still to be delivered). A trigger's kept shape comes back with the pose it was
    // built for, for the caller to use when the collider is as it was.
    private ColliderState Unpark(Collider c, ShapeDesc desc, out JShape? keptShape, out Matrix4x4 keptPose)
    {
        var cs = c.Parked;
        c.Parked = null;
        keptShape = null;
        keptPose = default;
        if (cs == null || InAnyPair(cs)) return new ColliderState(c);
        if (desc.IsTrigger && cs.Desc == desc && cs.Shape != null)
        {
            keptShape = cs.Shape;
            keptPose = cs.LocalPose;
        }
        cs.Reset();
        return cs;
    }

    private bool InAnyPair(ColliderState cs)
    {
        foreach (var key in _triggerPairs.Keys) if (key.A == cs || key.B == cs) return true;
        foreach (var key in _contactPairs.Keys) if (key.A == cs || key.B == cs) return true;
        for (int i = 0; i < _events.Count; i++) if (_events[i].Pair.A == cs || _events[i].Pair.B == cs) return true;
        return false;
    }
}
