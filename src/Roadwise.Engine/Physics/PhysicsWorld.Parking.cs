using System.Numerics;
using Jitter2.Dynamics;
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
                else if (!c.Live && FindBody(go) == null)
                {
                    // A static collider switched on later gets the body and the shape it will need
                    // now (the shape is made again if the collider has changed by then).
                    var jb = _jw.CreateRigidBody();
                    jb.MotionType = MotionType.Static;
                    cs.ParkedBody = new BodyState(jb, null, go) { InWorld = false };
                    cs.ParkedDesc = desc;
                    cs.ParkedPose = ComputeLocalPose(c, null);
                    cs.ParkedShape = ShapeFactory.Build(desc, cs.ParkedPose, Vector3.Zero);
                    _parkedStaticBodies++;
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
        if (cs == null) return new ColliderState(c);
        if (InAnyPair(cs))
        {
            // Its static body goes on with the new state.
            var fresh = new ColliderState(c)
            {
                ParkedBody = cs.ParkedBody, ParkedShape = cs.ParkedShape, ParkedDesc = cs.ParkedDesc, ParkedPose = cs.ParkedPose,
            };
            return fresh;
        }
        if (desc.IsTrigger && cs.Desc == desc && cs.Shape != null)
        {
            keptShape = cs.Shape;
            keptPose = cs.LocalPose;
        }
        cs.Reset();
        return cs;
    }

    // Parked static bodies stay in Jitter2's world without shapes: they touch nothing and are never
    // woken, and a collider that comes back gets its body (and its shape, when it is as it was) again.
    private int _parkedStaticBodies;

    private void ParkStaticBody(ColliderState cs, BodyState body)
    {
        var jb = body.Body;
        var shape = cs.Shape;
        if (shape != null && shape.RigidBody == jb) jb.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        body.Colliders.Clear();
        cs.ParkedBody = body;
        cs.ParkedShape = shape;
        cs.ParkedDesc = cs.Desc;
        cs.ParkedPose = cs.LocalPose;
        _parkedStaticBodies++;
    }

    private BodyState? UnparkStaticBody(ColliderState cs, ShapeDesc desc)
    {
        var body = cs.ParkedBody;
        if (body == null) return null;
        cs.ParkedBody = null;
        _parkedStaticBodies--;
        body.InWorld = true;
        body.TransformVersion = int.MinValue;
        if (cs.ParkedShape != null && !(cs.ParkedDesc == desc && SameShape(desc, cs.ParkedPose, cs.LocalPose))) cs.ParkedShape = null;
        return body;
    }

    // A collider whose object moved while it was off has a pose a rounding away from the one its
    // kept shape was made with: the shape still serves when it would come out the same.
    private static bool SameShape(in ShapeDesc desc, in Matrix4x4 kept, in Matrix4x4 now) =>
        kept == now || ShapeFactory.RecipeOf(desc, kept, Vector3.Zero) == ShapeFactory.RecipeOf(desc, now, Vector3.Zero);

    private static JShape? TakeParkedShape(ColliderState cs)
    {
        var shape = cs.ParkedShape;
        cs.ParkedShape = null;
        return shape;
    }

    private bool InAnyPair(ColliderState cs)
    {
        foreach (var key in _triggerPairs.Keys) if (key.A == cs || key.B == cs) return true;
        foreach (var key in _contactPairs.Keys) if (key.A == cs || key.B == cs) return true;
        for (int i = 0; i < _events.Count; i++) if (_events[i].Pair.A == cs || _events[i].Pair.B == cs) return true;
        return false;
    }
}
