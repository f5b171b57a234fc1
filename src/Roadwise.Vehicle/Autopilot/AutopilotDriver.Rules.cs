using System.Numerics;
using Roadwise.Engine.Core;
using Roadwise.Engine.Physics;
using Roadwise.Vehicle.Controls;

namespace Roadwise.Vehicle.Autopilot;

// The rules of the road: the speed limit, stop lines at red and yellow, giving way at junctions,
// keeping a gap to whatever is ahead in the lane, and what to do about a car that has stopped for
// good. Each rule caps the speed the route asks for; a cap of 0 means stand still.
public sealed partial class AutopilotDriver
{
    /// <summary>Gap to keep to a car or a pedestrian ahead when standing behind it, in metres.</summary>
    public const float StandingGap = 2.5f;

    /// <summary>How far before a stop line's point (its middle) the car's centre stops.</summary>
    public const float StopLineMargin = Lookout.Nose + 1.5f;

    /// <summary>Firmest braking the autopilot uses for a light that changes; beyond it, it drives on.</summary>
    public const float FirmDeceleration = 5.5f;

    /// <summary>Seconds standing behind a car that does not move before the autopilot backs off.</summary>
    public const float BlockedSeconds = 5f;

    /// <summary>Seconds of backing off from a car that has stopped for good.</summary>
    public const float BackOffSeconds = 2.5f;

    /// <summary>Seconds standing still after backing off, so that a car holding for us (2 s after its way is clear) can drive on first.</summary>
    public const float AfterBackOffSeconds = 3.5f;

    /// <summary>Back-offs from one standing car before the autopilot says it cannot get past.</summary>
    public const int BackOffAttempts = 3;

    private const float SpeedLimitMargin = 3f;

    // How far past a stop line something standing keeps the car behind the line at green.
    private const float JunctionDepth = 12f;

    // Standing this near a red light (behind the cars waiting at it) counts as stopping for it.
    private const float QueueLength = 15f;

    // The part of the zebra crossing beyond a stop line that the car waits to see clear, measured
    // from the middle of the right-hand lane: its own lane, 2 m of the other one and the first step
    // off the right-hand kerb, so a walker about to step into its lane is waited for and one on the
    // far side, or still waiting on the pavement, is not.
    private const float CrossingDepth = 7f, CrossingLeft = 4.5f, CrossingRight = 3f;

    // A walker this far to either side of the car's own line, walking away from it, has crossed its path.
    private const float CrossedSide = 2f;

    private readonly Lookout _lookout;

    // Half the car's width and half a walker's (or another car's), and a margin: nearer than this
    // to the path, it is in the way. A car in the other lane (5 m over) is not, even when the rays
    // sweep across it in a turn.
    // A car turning a corner runs up to half a metre inside the route as drawn, hence the walkers' margin.
    private const float WalkerClearance = 2f, CarClearance = 2.6f;

    public AutopilotDriver() => _lookout = new Lookout(InTheWay);

    // What the rays meet counts only when it stands on the path the car will drive: the rays cut
    // the corners of a turn, over the pavement where walkers wait and across the other lane.
    private bool InTheWay(GameObject seen) =>
        Route == null || seen != Passing && OnPath(seen.Transform.Position, Math.Max(_index - 1, 0), 40f,
            seen.GetComponent<Rigidbody>() != null ? CarClearance : WalkerClearance);

    // Whether a point lies on the route as drawn, from point `first` on for `length` metres (the
    // chord from the car to its next point would cut across the pavement of a corner).
    private bool OnPath(Vector3 at, int first, float length, float clearance = WalkerClearance)
    {
        var points = Route!.Points;
        var from = points[first].Transform.Position;
        float covered = 0f;
        for (int j = first + 1; j < points.Count && covered < length; j++)
        {
            var to = points[j].Transform.Position;
            if (DistanceToSegment(at, from, to) < clearance) return true;
            covered += RoutePlanner.FlatDistance(from, to);
            from = to;
        }
        return false;
    }

    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = new Vector2(b.X - a.X, b.Z - a.Z);
        var ap = new Vector2(p.X - a.X, p.Z - a.Z);
        float len = ab.LengthSquared();
        float t = len > 1e-6f ? Math.Clamp(Vector2.Dot(ap, ab) / len, 0f, 1f) : 0f;
        return (ap - ab * t).Length();
    }
    private readonly List<GameObject> _trafficCars = new();
    private readonly List<GameObject> _walkers = new();
    private Vector3[] _trafficLast = Array.Empty<Vector3>();
    private float[] _trafficStanding = Array.Empty<float>();
    private Vector3[] _walkerLast = Array.Empty<Vector3>(), _walkerStep = Array.Empty<Vector3>();
    private int _lightPoint = -1, _lightLogged = -1, _giveWayLogged = -1, _breakLogged = -1;
    private bool _lightWasRed, _giveWayHeld;
    private GameObject? _blocker;
    private Vector3 _blockerAt;
    private double _blockedSince = -1, _backOffUntil = -1;
    private int _backOffs;

    /// <summary>Times the car has come to a stop at a stop line while its light was red.</summary>
    public int RedLightStops { get; private set; }

    /// <summary>Times the car has waited before a junction for a traffic car already in it.</summary>
    public int GiveWayStops { get; private set; }

    /// <summary>The car or pedestrian the car is holding behind, if any.</summary>
    public GameObject? HoldingFor => _lookout.Seen;

    private void FindTraffic()
    {
        _trafficCars.Clear();
        _walkers.Clear();
        foreach (var go in World.ActiveScene.AllObjects())
        {
            if (go.Tag != Lookout.TrafficTag) continue;
            if (go.GetComponent<Rigidbody>() != null) _trafficCars.Add(go);
            else if (go.GetComponent<Collider>() != null) _walkers.Add(go);
        }
        _trafficLast = new Vector3[_trafficCars.Count];
        _trafficStanding = new float[_trafficCars.Count];
        for (int i = 0; i < _trafficCars.Count; i++) _trafficLast[i] = _trafficCars[i].Transform.Position;
        _walkerLast = new Vector3[_walkers.Count];
        _walkerStep = new Vector3[_walkers.Count];
        for (int i = 0; i < _walkers.Count; i++) _walkerLast[i] = _walkers[i].Transform.Position;
    }

    // The standing time of every traffic car, so that a car held for us does not count as crossing.
    private void WatchTraffic(float dt)
    {
        for (int i = 0; i < _trafficCars.Count; i++)
        {
            var p = _trafficCars[i].Transform.Position;
            bool moved = RoutePlanner.FlatDistance(p, _trafficLast[i]) > 0.2f * dt;
            _trafficStanding[i] = moved ? 0f : _trafficStanding[i] + dt;
            _trafficLast[i] = p;
        }
        // Which way each walker goes: one that has crossed the car's path is not waited for.
        for (int i = 0; i < _walkers.Count; i++)
        {
            var w = _walkers[i];
            if (w.IsDestroyed) continue;
            var p = w.Transform.Position;
            _walkerStep[i] = p - _walkerLast[i];
            _walkerLast[i] = p;
        }
    }

    /// <summary>The speed (km/h) the rules allow on the way to the current point, given the route's wish.</summary>
    private float LawfulSpeed(VehicleController car, IReadOnlyList<AutopilotPoint> points, float distance, Vector3 aimDirection, float desired, double now)
    {
        var point = points[_index];
        bool breaking = point.BreakRule.Length > 0;
        float speed = MathF.Max(car.ForwardSpeed, 0f);
        if (breaking && _breakLogged != _index)
        {
            _breakLogged = _index;
            World.Log.Write($"Autopilot breaks the rule \"{point.BreakRule}\" on purpose before point {_index + 1}");
        }

        if (!breaking && Route!.SpeedLimitKmh > 0f)
            desired = MathF.Min(desired, Route.SpeedLimitKmh - SpeedLimitMargin);

        // Something ahead in the lane: slow so as to stand StandingGap behind it.
        float reach = Math.Clamp(speed * speed / (2f * RoutePlanner.PlannedDeceleration) + 8f, 10f, 24f);
        _lookout.Look(World.Physics, car.GameObject, car.Transform.Position, aimDirection, reach);
        // Even a drive that breaks a rule on purpose does not run into anyone.
        if (_lookout.Seen != null)
            desired = MathF.Min(desired, StopWithin(_lookout.Gap - StandingGap));
        WatchBlocker(car, now);

        if (breaking) return desired;
        desired = MathF.Min(desired, StopLineSpeed(car, points, distance, speed, now));
        desired = MathF.Min(desired, GiveWaySpeed(car, points, distance));
        return desired;
    }

    // A stop line or a junction entry the car is waiting before does not count as reached.
    private bool WaitingAt(AutopilotPoint point) =>
        point.BreakRule.Length == 0
        && (point.GoWhileActive != null && _lightPoint == _index || _giveWayLogged == _index && _giveWayHeld);

    // The speed from which the car can still stop within `room` metres at planned braking.
    private static float StopWithin(float room) =>
        room <= 0.3f ? 0f : MathF.Sqrt(2f * RoutePlanner.PlannedDeceleration * room) * 3.6f;

    private float StopLineSpeed(VehicleController car, IReadOnlyList<AutopilotPoint> points, float distance, float speed, double now)
    {
        float along = distance;
        for (int j = _index; j < points.Count && along < 60f; j++)
        {
            if (j > _index) along += RoutePlanner.FlatDistance(points[j - 1].Transform.Position, points[j].Transform.Position);
            var p = points[j];
            if (p.GoWhileActive == null || p.BreakRule.Length > 0) continue;
            float room = along - StopLineMargin;
            if (p.GoWhileActive.ActiveInHierarchy)
            {
                // Green, but someone stands on the crossing or in the junction: wait behind the line, not on it.
                bool blocked = (_lookout.Seen != null && _lookout.Gap < room + StopLineMargin + JunctionDepth || SomeoneOnCrossing(points, j))
                               && (_lightPoint == j || speed < 1f || speed * speed / (2f * MathF.Max(room, 0.01f)) <= FirmDeceleration);
                if (blocked)
                {
                    _lightPoint = j;
                    _bestTime = now;
                    return room <= 0.3f ? 0f : MathF.Sqrt(2f * FirmDeceleration * 0.6f * room) * 3.6f;
                }
                if (_lightLogged == j && _lightPoint == j) World.Log.Write(_greenLines.For(j));
                if (_lightPoint == j) _lightPoint = -1;
                return float.MaxValue;
            }
            // A light that changed too late to stop comfortably is driven through (it is yellow by then).
            bool canStop = speed < 1f || (room > 0f && speed * speed / (2f * room) <= FirmDeceleration);
            if (_lightPoint != j && !canStop) return float.MaxValue;
            _lightPoint = j;
            if (speed < 0.3f && room >= 3f && room < QueueLength && _lightLogged != j && p.RedWhileActive is { ActiveInHierarchy: true })
            {
                // Standing in the queue behind the cars that wait at the red light.
                _lightLogged = j;
                _lightWasRed = true;
                RedLightStops++;
                World.Log.Write(_queueLines.For(j));
            }
            else if (speed < 0.3f && room < 3f && _lightLogged != j)
            {
                _lightLogged = j;
                _lightWasRed = p.RedWhileActive != null && p.RedWhileActive.ActiveInHierarchy;
                if (_lightWasRed) RedLightStops++;
                World.Log.Write(_lightWasRed ? _redStopLines.For(j) : _lightStopLines.For(j));
            }
            else if (_lightLogged == j && !_lightWasRed && p.RedWhileActive != null && p.RedWhileActive.ActiveInHierarchy)
            {
                _lightWasRed = true;
                RedLightStops++;
                World.Log.Write(_redWaitLines.For(j));
            }
            _bestTime = now;
            return room <= 0.3f ? 0f : MathF.Sqrt(2f * FirmDeceleration * 0.6f * room) * 3.6f;
        }
        return float.MaxValue;
    }

    // A pedestrian on the zebra crossing just past a stop line (which stands in the middle of the
    // right-hand lane of a two-lane road), or on the path the car will take through the junction.
    private bool SomeoneOnCrossing(IReadOnlyList<AutopilotPoint> points, int j)
    {
        if (j == 0 || _walkers.Count == 0) return false;
        var line = points[j].Transform.Position;
        var before = points[j - 1].Transform.Position;
        var along = new Vector3(line.X - before.X, 0f, line.Z - before.Z);
        if (along.LengthSquared() < 1e-4f) return false;
        along = Vector3.Normalize(along);
        var right = new Vector3(-along.Z, 0f, along.X);
        for (int i = 0; i < _walkers.Count; i++)
        {
            var w = _walkers[i];
            if (!w.ActiveInHierarchy) continue;
            var d = w.Transform.Position - line;
            float ahead = Vector3.Dot(d, along), side = Vector3.Dot(d, right);
            float away = Vector3.Dot(_walkerStep[i], right) * MathF.Sign(side);
            bool crossed = MathF.Abs(side) > CrossedSide && away > 0f;
            if (!crossed && ahead > -1f && ahead < CrossingDepth && side > -CrossingLeft && side < CrossingRight) return true;
            if (OnPath(w.Transform.Position, j, JunctionDepth + CrossingDepth)) return true;
        }
        return false;
    }

    private float GiveWaySpeed(VehicleController car, IReadOnlyList<AutopilotPoint> points, float distance)
    {
        _giveWayHeld = false;
        var p = points[_index];
        if (p.GiveWayRadius <= 0f || distance > 25f) return float.MaxValue;
        var centre = p.Transform.Position;
        for (int i = 0; i < _trafficCars.Count; i++)
        {
            var other = _trafficCars[i];
            if (!other.ActiveInHierarchy) continue;
            // A car standing for a while in the junction is held (for us, or for someone else): it is not crossing.
            if (_trafficStanding[i] > 2f) continue;
            if (RoutePlanner.FlatDistance(other.Transform.Position, centre) > p.GiveWayRadius) continue;
            // A car going our way is followed (the look-ahead), not given way to.
            if (Vector3.Dot(other.Transform.Forward, car.Transform.Forward) > 0.7f) continue;
            if (_giveWayLogged != _index)
            {
                _giveWayLogged = _index;
                GiveWayStops++;
                World.Log.Write($"Autopilot gives way to {other.Name} before point {_index + 1}");
            }
            _bestTime = World.Clock.TimeAsDouble;
            _giveWayHeld = true;
            return StopWithin(distance - StopLineMargin);
        }
        return float.MaxValue;
    }

    // A car that stands in front for good: wait, back off a little (which frees a traffic car that
    // holds for us), and try again; after a few tries say so, and keep waiting.
    private void WatchBlocker(VehicleController car, double now)
    {
        var seen = _lookout.Seen;
        if (seen == null || _lookout.Gap > StandingGap + 2f || MathF.Abs(car.ForwardSpeed) > 0.5f)
        {
            if (seen == null) { _blockedSince = -1; _blocker = null; }
            return;
        }
        var at = seen.Transform.Position;
        if (seen != _blocker || RoutePlanner.FlatDistance(at, _blockerAt) > 0.5f)
        {
            if (seen != _blocker)
            {
                _backOffs = 0;
                ForgetRefusal();
            }
            _blocker = seen;
            _blockerAt = at;
            _blockedSince = now;
            return;
        }
        _bestTime = now; // waiting behind a car is not being stuck
        if (now - _blockedSince < BlockedSeconds) return;
        // A pedestrian is waited for, however long.
        if (seen.GetComponent<Rigidbody>() == null) return;
        // A car going our way waits for something ahead of it, not for us: give it time, then go round.
        if (Vector3.Dot(seen.Transform.Forward, car.Transform.Forward) > 0f)
        {
            if (now - _blockedSince >= PassAfterSeconds) TryToPass(car, seen, now);
            return;
        }
        // Only a car that faces us may be holding for us: backing off frees it.
        if (_backOffs < BackOffAttempts)
        {
            _backOffs++;
            World.Log.Write($"Autopilot backs off from {seen.Name}, standing before point {_index + 1}");
            _backOffUntil = now + BackOffSeconds;
            _waitUntil = _backOffUntil + AfterBackOffSeconds;
            _blockedSince = _waitUntil;
            return;
        }
        TryToPass(car, seen, now);
    }

    // The player takes the wheel in a demonstration drive with any driving key, stick, pedal or on-screen control.
    private bool PlayerWantsTheWheel(VehicleController car)
    {
        var input = World.Input;
        var inputs = InputMapping.FromKeyboard(input).CombinedWith(InputMapping.FromGamepad(input));
        var screen = VehiclePackage.Of(World).ActiveControls;
        if (screen != null && screen.IsActiveAndEnabled) inputs = inputs.CombinedWith(screen.Current);
        return inputs.Throttle > 0f || inputs.Brake > 0f || inputs.Steer != 0f || inputs.Handbrake
               || input.GetKeyDown(InputMapping.LeftIndicator) || input.GetKeyDown(InputMapping.RightIndicator)
               || input.GetKeyDown(InputMapping.Hazard);
    }

    private void HandBack()
    {
        var package = VehiclePackage.Of(World);
        package.DemoDrive = false;
        World.Log.Write("Autopilot: the player takes the wheel");
        Enabled = false;
    }
}
