using System.Numerics;
using System.Reflection;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Roadwise.Engine.Core;

namespace Roadwise.Engine.Physics;

// Trigger volumes: which solid colliders overlap each enabled trigger after a step.
public sealed partial class PhysicsWorld
{
    // Bounds of the rigid bodies' shapes, gathered once per step for the triggers without a body
    // (an array: a list of a Jitter2 struct is not precompiled, and the first seconds run that code).
    private JBoundingBox[] _bodyShapeBounds = new JBoundingBox[16];
    private int _bodyShapeCount;

    // Far more margin than the overlap test's tolerance, so a skipped query could have found nothing.
    private const float BodyBoundsMargin = 0.1f;

    private void DetectTriggers()
    {
        var tree = _jw.DynamicTree;
        bool boundsGathered = false;
        for (int i = 0; i < _triggers.Count; i++)
        {
            var ts = _triggers[i];
            if (!ts.Collider.Live) continue;
            var t = ts.Transform;
            if (ts.TriggerPoseVersion != t.Version || ts.TriggerPoseShape != ts.Shape)
            {
                ts.TriggerPosition = t.Position.ToJ();
                ts.TriggerOrientation = t.Rotation.ToJ();
                ts.Shape!.CalculateBoundingBox(ts.TriggerOrientation, ts.TriggerPosition, out ts.TriggerBounds);
                ts.TriggerPoseVersion = t.Version;
                ts.TriggerPoseShape = ts.Shape;
            }
            var pos = ts.TriggerPosition;
            var ori = ts.TriggerOrientation;
            var box = ts.TriggerBounds;
            if (ts.Rigidbody == null)
            {
                // A trigger without a body reports only colliders of rigid bodies, which are few:
                // with none of them near, the query of the whole tree would report nothing.
                if (!boundsGathered)
                {
                    GatherBodyShapeBounds();
                    boundsGathered = true;
                }
                if (!NearBodyShape(box)) continue;
            }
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

    // Jitter2 keeps each shape's world bounds up to date as its body moves (taking in the motion
    // predicted for the next step too), so they hold the shape where the overlap test sees it.
    private void GatherBodyShapeBounds()
    {
        _bodyShapeCount = 0;
        var margin = new JVector(BodyBoundsMargin);
        for (int i = 0; i < _bodies.Count; i++)
        {
            var shapes = _bodies[i].Body.Shapes;
            for (int k = 0; k < shapes.Count; k++)
            {
                if (_bodyShapeCount == _bodyShapeBounds.Length) Array.Resize(ref _bodyShapeBounds, _bodyShapeCount * 2);
                var b = shapes[k].WorldBoundingBox;
                _bodyShapeBounds[_bodyShapeCount++] = new JBoundingBox(b.Min - margin, b.Max + margin);
            }
        }
    }

    // With many rigid bodies the tree answers faster than the list.
    private const int MostBodyShapesToScan = 64;

    private bool NearBodyShape(in JBoundingBox box)
    {
        if (_bodyShapeCount > MostBodyShapesToScan) return true;
        for (int i = 0; i < _bodyShapeCount; i++)
        {
            ref readonly var b = ref _bodyShapeBounds[i];
            if (box.Max.X >= b.Min.X && box.Min.X <= b.Max.X && box.Max.Y >= b.Min.Y && box.Min.Y <= b.Max.Y &&
                box.Max.Z >= b.Min.Z && box.Min.Z <= b.Max.Z) return true;
        }
        return false;
    }

    private void TestTrigger(ColliderState trigger, in JVector pos, in JQuaternion ori, IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || !_byShapeId.TryGetValue(shape.ShapeId, out var other)) return;
        var c = other.Collider;
        if (!c.Live || c.Destroyed) return;
        if (trigger.Rigidbody == null ? other.Rigidbody == null : trigger.Rigidbody == other.Rigidbody) return;
        if (_layersIgnored && !LayersTouch(trigger.GameObject, c.GameObject)) return;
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
}
