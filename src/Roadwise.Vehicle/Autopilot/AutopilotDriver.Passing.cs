using System.Numerics;
using Roadwise.Engine.Core;
using Roadwise.Engine.Physics;
using Roadwise.Platform;

namespace Roadwise.Vehicle.Autopilot;

// Getting round a car that has stopped for good: first the other lane, then the right-hand side,
// each only where the road allows it (no double line, no one-way street the other way, no walkers,
// no wall, nobody coming), and never near a junction or a stop line.
public sealed partial class AutopilotDriver
{
    /// <summary>Seconds standing behind a car going our way before the autopilot looks for a way round it.</summary>
    public const float PassAfterSeconds = 10f;

    /// <summary>Speed while driving round a standing car, km/h.</summary>
    public const float PassKmh = 12f;

    // Centre to centre beside the standing car: two half widths and a margin.
    private const float PassOffset = 2.8f;

    // How far the way round reaches behind and beyond the standing car's centre.
    private const float PassBehind = 1f, PassBeyond = 7f, PassRejoin = 12f;

    // No overtaking this near a junction or a stop line ahead.
    private const float NoPassingBeforeJunction = 30f;

    // A car coming the other way this near the way round (or moving towards it within this reach) makes the car wait.
    private const float OncomingReach = 40f;

    private readonly List<(BoxCollider Box, string Reason)> _noPassing = new();
    private readonly Vector3[] _passWay = new Vector3[3];
    private readonly RaycastHit[] _passHits = new RaycastHit[8];
    private int _passStep = -1;
    private GameObject? _passing;
    private string? _refusedLeft, _refusedRight;
    private const string NearJunction = "a junction or a stop line ahead";
    private double _nextPassLook;

    /// <summary>The car being driven round, if any.</summary>
    public GameObject? Passing => _passStep >= 0 ? _passing : null;

    private void ForgetRefusal() => _refusedLeft = _refusedRight = null;

    private void FindNoPassing()
    {
        _noPassing.Clear();
        foreach (var go in World.ActiveScene.AllObjects())
        {
            var zone = go.GetComponent<INoPassing>();
            var box = zone == null ? null : go.GetComponent<BoxCollider>();
            if (box != null) _noPassing.Add((box, zone!.Reason));
        }
    }

    // Called while standing behind `blocker` for good: starts a way round it, or says why there is none.
    private void TryToPass(VehicleController car, GameObject blocker, double now)
    {
        if (now < _nextPassLook) return;
        _nextPassLook = now + 1.0;
        var at = blocker.Transform.Position;
        if (JunctionAhead(car))
        {
            if (ReferenceEquals(_refusedLeft, NearJunction)) return;
            _refusedLeft = _refusedRight = NearJunction;
            World.Log.Write($"Autopilot cannot get past {blocker.Name} at {Format(at)} before point {_index + 1}: {NearJunction}, where nobody overtakes; waiting");
            return;
        }
        var along = RouteDirection(car);
        var right = new Vector3(-along.Z, 0f, along.X);
        string left = WayRound(car, blocker, at, along, -right);
        string side = left.Length == 0 ? "left" : "";
        string rightReason = "";
        if (side.Length == 0)
        {
            rightReason = WayRound(car, blocker, at, along, right);
            if (rightReason.Length == 0) side = "right";
        }
        if (side.Length == 0)
        {
            // Said once for each new pair of reasons (the reasons are fixed texts), looked at again each second.
            if (ReferenceEquals(_refusedLeft, left) && ReferenceEquals(_refusedRight, rightReason)) return;
            _refusedLeft = left;
            _refusedRight = rightReason;
            World.Log.Write($"Autopilot cannot get past {blocker.Name} at {Format(at)} before point {_index + 1}: {left} on the left, {rightReason} on the right; waiting");
            return;
        }
        var n = side == "left" ? -right : right;
        _passWay[0] = at - along * PassBehind + n * PassOffset;
        _passWay[1] = at + along * PassBeyond + n * PassOffset;
        _passWay[2] = at + along * PassRejoin;
        _passStep = 0;
        _passing = blocker;
        ForgetRefusal();
        World.Log.Write($"Autopilot drives round {blocker.Name} on the {side}, before point {_index + 1}");
        // Room to swing out first.
        if (_lookout.Gap < 4f) _backOffUntil = now + 1.5;
    }

    // Why the car cannot go round on side `n` (empty: it can).
    private string WayRound(VehicleController car, GameObject blocker, Vector3 at, Vector3 along, Vector3 n)
    {
        var from = car.Transform.Position;
        var a = at - along * PassBehind + n * PassOffset;
        var b = at + along * PassBeyond + n * PassOffset;
        var c = at + along * PassRejoin;
        foreach (var (box, reason) in _noPassing)
            if (box.GameObject.ActiveInHierarchy && (Crosses(box, from, a) || Crosses(box, a, b) || Crosses(box, b, c))) return reason;
        for (int i = 0; i < _walkers.Count; i++)
        {
            var w = _walkers[i];
            if (!w.ActiveInHierarchy || w.Layer != Layers.LookTarget) continue;
            var p = w.Transform.Position;
            if (DistanceToSegment(p, from, a) < WalkerClearance || DistanceToSegment(p, a, b) < WalkerClearance || DistanceToSegment(p, b, c) < WalkerClearance)
                return n.X * along.Z - n.Z * along.X < 0f ? "walkers on the pavement" : "walkers in the road";
        }
        for (int i = 0; i < _trafficCars.Count; i++)
        {
            var other = _trafficCars[i];
            if (other == blocker || !other.ActiveInHierarchy) continue;
            var p = other.Transform.Position;
            if (DistanceToSegment(p, a, b + along * OncomingReach) < CarClearance || DistanceToSegment(p, from, a) < CarClearance)
                return "traffic";
        }
        if (Blocked(from, a) || Blocked(a, b) || Blocked(b, c)) return "no room";
        return "";
    }

    // A solid, untagged thing at the height of a car body between two points.
    private bool Blocked(Vector3 from, Vector3 to)
    {
        var d = new Vector3(to.X - from.X, 0f, to.Z - from.Z);
        float length = d.Length();
        if (length < 0.01f) return false;
        d /= length;
        var side = new Vector3(-d.Z, 0f, d.X) * 0.8f;
        for (int k = -1; k <= 1; k++)
        {
            var origin = new Vector3(from.X, 0.5f, from.Z) + side * k;
            int count = World.Physics.RaycastNonAlloc(origin, d, _passHits, length, Layers.DefaultRaycastLayers & ~(1 << Layers.TrafficHold));
            for (int i = 0; i < count; i++)
            {
                var go = _passHits[i].GameObject;
                if (go.Tag.Length > 0 && go.Tag != "Untagged") continue;
                if (IsPartOf(go, _car!.GameObject)) continue;
                return true;
            }
        }
        return false;
    }

    private static bool IsPartOf(GameObject go, GameObject car)
    {
        for (var o = go; o != null; o = o.Parent)
            if (o == car) return true;
        return false;
    }

    // Whether the flat segment from `p` to `q` runs through the box, in the box's own axes.
    private static bool Crosses(BoxCollider box, Vector3 p, Vector3 q)
    {
        var t = box.Transform;
        var half = box.Size / 2f;
        var a = t.InverseTransformPoint(p) - box.Center;
        var b = t.InverseTransformPoint(q) - box.Center;
        // Slab test on X and Z.
        float enter = 0f, leave = 1f;
        for (int axis = 0; axis < 2; axis++)
        {
            float s = axis == 0 ? a.X : a.Z, e = axis == 0 ? b.X : b.Z, h = axis == 0 ? half.X : half.Z;
            float d = e - s;
            if (MathF.Abs(d) < 1e-6f)
            {
                if (MathF.Abs(s) > h) return false;
                continue;
            }
            float t1 = (-h - s) / d, t2 = (h - s) / d;
            if (t1 > t2) (t1, t2) = (t2, t1);
            enter = MathF.Max(enter, t1);
            leave = MathF.Min(leave, t2);
            if (enter > leave) return false;
        }
        return true;
    }

    private bool JunctionAhead(VehicleController car)
    {
        var points = Route!.Points;
        float along = RoutePlanner.FlatDistance(car.Transform.Position, points[_index].Transform.Position);
        for (int j = _index; j < points.Count && along < NoPassingBeforeJunction; j++)
        {
            if (j > _index) along += RoutePlanner.FlatDistance(points[j - 1].Transform.Position, points[j].Transform.Position);
            if (points[j].GoWhileActive != null || points[j].GiveWayRadius > 0f) return true;
        }
        return false;
    }

    private Vector3 RouteDirection(VehicleController car)
    {
        var points = Route!.Points;
        var to = points[_index].Transform.Position;
        var from = _index > 0 ? points[_index - 1].Transform.Position : car.Transform.Position;
        var d = new Vector3(to.X - from.X, 0f, to.Z - from.Z);
        return d.LengthSquared() > 0.01f ? Vector3.Normalize(d) : Flat(car.Transform.Forward);
    }

    // The point to aim at while going round, or null once the way round is driven.
    private Vector3? PassAim(Vector3 carPos, Vector3 forward)
    {
        while (_passStep >= 0 && _passStep < _passWay.Length)
        {
            var p = _passWay[_passStep];
            var to = new Vector3(p.X - carPos.X, 0f, p.Z - carPos.Z);
            if (to.Length() > 2f && Vector3.Dot(to, forward) > 0f) return p;
            _passStep++;
        }
        _passStep = -1;
        _passing = null;
        return null;
    }
}
