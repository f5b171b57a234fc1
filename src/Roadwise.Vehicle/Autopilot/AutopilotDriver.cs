using System.Globalization;
using System.Numerics;
using Roadwise.Engine.Core;
using Roadwise.Engine.UI;
using Roadwise.Platform;
using Roadwise.Vehicle.Controls;

namespace Roadwise.Vehicle.Autopilot;

/// <summary>
/// Drives the player's car along an <see cref="AutopilotRoute"/> through the same inputs the
/// player's controls give: pedals, steering, handbrake and the indicator switch. It reports in the
/// log when it starts, when it reaches the end (and each point, if the route asks), and when it is stuck ("Autopilot stuck
/// before point 3 at (x, y, z)"), then backs up and tries again. While the car is frozen (a panel
/// is up) it waits and taps the panel's buttons that the route lists in its PressWhenShown fields.
/// </summary>
public sealed partial class AutopilotDriver : Component
{
    public AutopilotRoute? Route;

    /// <summary>Distance to a point below which the car starts aiming at the point after it.</summary>
    public float LookAhead = 6f;

    private VehicleController? _car;
    private int _index;
    private bool _finished;
    private double _waitUntil = -1, _recoverUntil = -1, _bestTime;
    private float _best = float.MaxValue, _recoverSteer;
    private int _reportedStuckAt = -1;
    private IndicatorState _indicatorSide;
    private int _indicatorPoint = -1;
    private readonly Dictionary<string, double> _pressed = new();
    private readonly Dictionary<string, string> _pressLines = new();
    // The lines it writes at lights, made for every point when the drive starts.
    private readonly PointLines _greenLines = new(j => $"Autopilot drives on at green before point {j + 1}");
    private readonly PointLines _queueLines = new(j => $"Autopilot waits in the queue at the red light before point {j + 1}");
    private readonly PointLines _redStopLines = new(j => $"Autopilot stops for the red light before point {j + 1}");
    private readonly PointLines _lightStopLines = new(j => $"Autopilot stops for the light before point {j + 1}");
    private readonly PointLines _redWaitLines = new(j => $"Autopilot waits at the red light before point {j + 1}");
    private readonly Dictionary<string, (Button? Button, double LookedUp)> _buttons = new();

    /// <summary>Index of the point the car is heading for (the number of points when finished).</summary>
    public int NextPoint => _index;

    public bool Finished => _finished;

    /// <summary>True once the autopilot said it was stuck before the current point.</summary>
    public bool Stuck => _reportedStuckAt == _index && !_finished;

    public VehicleController? Car => _car;

    protected override void Update()
    {
        if (Route == null) return;
        if (_car == null && !TakeOver()) return;
        var car = _car!;
        double now = World.Clock.TimeAsDouble;
        if (VehiclePackage.Of(World).DemoDrive && PlayerWantsTheWheel(car))
        {
            HandBack();
            return;
        }
        PressShownButtons(now);
        WatchTraffic(World.Clock.DeltaTime);

        if (_finished || car.Frozen)
        {
            car.Inputs = new DriverInputs(0f, 0f, 0f, handbrake: _finished);
            _bestTime = now;
            return;
        }
        var points = Route.Points;
        if (_index >= points.Count) { Finish(); return; }

        var point = points[_index];
        var carPos = car.Transform.Position;
        var target = point.Transform.Position;
        float distance = RoutePlanner.FlatDistance(carPos, target);
        float radius = point.Radius > 0f ? point.Radius : Route.ReachRadius;
        var local = car.Transform.InverseTransformPoint(target);
        float ahead = -local.Z, right = local.X;

        UpdateIndicator(car, points, distance, now);
        if ((distance <= radius || (ahead < 0f && distance < radius * 2.5f)) && !WaitingAt(point))
        {
            Reached(car, point, now);
            return;
        }
        if (now < _backOffUntil)
        {
            car.Inputs = new DriverInputs(0f, 1f, 0f);
            _bestTime = now;
            return;
        }
        if (now < _waitUntil)
        {
            car.Inputs = new DriverInputs(0f, 0f, 0f, handbrake: true);
            _bestTime = now; // standing still on purpose is not being stuck
            return;
        }
        if (now < _recoverUntil)
        {
            car.Inputs = new DriverInputs(0f, 1f, _recoverSteer);
            return;
        }

        // Near a point, start turning for the one after it.
        var aim = _index > 0 ? AlongTheLine(points[_index - 1].Transform.Position, target, carPos, car.ForwardSpeed) : target;
        if (distance < LookAhead && _index + 1 < points.Count)
            aim = Vector3.Lerp(target, points[_index + 1].Transform.Position, (LookAhead - distance) / LookAhead * 0.5f);
        bool passing = false;
        if (_passStep >= 0 && PassAim(carPos, Flat(car.Transform.Forward)) is { } round)
        {
            aim = round;
            passing = true;
        }
        var aimLocal = car.Transform.InverseTransformPoint(aim);
        float steer = RoutePlanner.Steer(aimLocal.X, -aimLocal.Z, CarBuilder.RearAxle - CarBuilder.FrontAxle, car.Steering.MaxAngle(car.SpeedKmh));
        float nextKmh = _index + 1 < points.Count ? points[_index + 1].TargetSpeedKmh : 0f;
        if (point.StopSeconds > 0f) nextKmh = 0f;
        float desired = RoutePlanner.DesiredSpeed(distance, point.TargetSpeedKmh, nextKmh, RoutePlanner.HeadingError(right, ahead));
        desired = MathF.Max(desired, 8f); // never crawl to a halt short of the point
        var toAim = new Vector3(aim.X - carPos.X, 0f, aim.Z - carPos.Z);
        var aimDirection = toAim.LengthSquared() > 0.01f ? Vector3.Normalize(toAim) : Flat(car.Transform.Forward);
        if (passing) desired = MathF.Min(desired, PassKmh);
        desired = LawfulSpeed(car, points, distance, aimDirection, desired, now);
        var inputs = RoutePlanner.Pedals(car.ForwardSpeed * 3.6f, desired);
        inputs.Steer = steer;
        car.Inputs = inputs;

        WatchProgress(car, distance, steer, now);
    }

    private bool TakeOver()
    {
        _car = World.FindWithTag(SceneTags.Player)?.GetComponent<VehicleController>();
        if (_car == null) return false;
        var player = _car.GetComponent<PlayerDriver>();
        if (player != null) player.Enabled = false;
        _bestTime = World.Clock.TimeAsDouble;
        FindTraffic();
        FindNoPassing();
        PreparePresses();
        int points = Route!.Points.Count;
        _greenLines.Prepare(points);
        _queueLines.Prepare(points);
        _redStopLines.Prepare(points);
        _lightStopLines.Prepare(points);
        _redWaitLines.Prepare(points);
        World.Log.Write($"Autopilot: driving the route of {Route!.Points.Count} points");
        return true;
    }

    private void Reached(VehicleController car, AutopilotPoint point, double now)
    {
        if (_indicatorSide != IndicatorState.Off && _indicatorPoint == _index)
        {
            SwitchIndicator(car, _indicatorSide, on: false, now);
            _indicatorPoint = -1;
        }
        _index++;
        _best = float.MaxValue;
        _bestTime = now;
        _recoverUntil = -1;
        if (point.StopSeconds > 0f) _waitUntil = now + point.StopSeconds;
        int count = Route!.Points.Count;
        if (Route.LogEachPoint) World.Log.Write($"Autopilot reached point {_index} of {count}");
        if (_index >= count) Finish();
    }

    private void Finish()
    {
        if (_finished) return;
        _finished = true;
        if (_car != null)
        {
            _car.Inputs = new DriverInputs(0f, 0f, 0f, handbrake: true);
            World.Log.Write($"Autopilot reached the end of the route at {Format(_car.Transform.Position)}");
        }
    }

    // The indicator goes on IndicatorDistance before the point that names it, measured along the
    // route, so it may come on while earlier points are still ahead. The nearest such point decides.
    private void UpdateIndicator(VehicleController car, IReadOnlyList<AutopilotPoint> points, float distance, double now)
    {
        float along = distance;
        for (int j = _index; j < points.Count; j++)
        {
            if (j > _index) along += RoutePlanner.FlatDistance(points[j - 1].Transform.Position, points[j].Transform.Position);
            var side = SideOf(points[j].Indicator);
            if (side == IndicatorState.Off) continue;
            if (along <= points[j].IndicatorDistance && (_indicatorSide != side || _indicatorPoint != j))
            {
                SwitchIndicator(car, side, on: true, now);
                _indicatorPoint = j;
            }
            return;
        }
    }

    private static IndicatorState SideOf(string indicator) =>
        string.Equals(indicator, "left", StringComparison.OrdinalIgnoreCase) ? IndicatorState.Left
        : string.Equals(indicator, "right", StringComparison.OrdinalIgnoreCase) ? IndicatorState.Right
        : IndicatorState.Off;

    private void SwitchIndicator(VehicleController car, IndicatorState side, bool on, double now)
    {
        // Press the stalk as a player would: once to switch a side on, once more to switch it off.
        bool isOn = car.Indicators.State == side;
        if (on != isOn)
        {
            if (side == IndicatorState.Left) car.Indicators.PressLeft(now);
            else car.Indicators.PressRight(now);
        }
        _indicatorSide = on ? side : IndicatorState.Off;
    }

    private void WatchProgress(VehicleController car, float distance, float steer, double now)
    {
        if (distance < _best - 0.5f)
        {
            _best = distance;
            _bestTime = now;
            return;
        }
        bool onItsSide = !car.Upright;
        if (now - _bestTime < Route!.StuckSeconds && !onItsSide) return;
        if (_reportedStuckAt != _index)
        {
            _reportedStuckAt = _index;
            var p = car.Transform.Position;
            World.Log.Write(onItsSide
                ? $"Autopilot stuck before point {_index + 1} at {Format(p)}: the car is not on its wheels"
                : $"Autopilot stuck before point {_index + 1} at {Format(p)}");
        }
        // Back up with the wheels turned the other way, then try again.
        _recoverUntil = now + 2.0;
        _recoverSteer = steer >= 0f ? -1f : 1f;
        _bestTime = now + 2.0;
        _best = float.MaxValue;
    }

    private void PressShownButtons(double now)
    {
        if (Route!.PressWhenShown.Count > 0) PressShown(Route.PressWhenShown, now);
        var points = Route.Points;
        if (_index < points.Count && points[_index].PressWhenShown.Count > 0) PressShown(points[_index].PressWhenShown, now);
    }

    private void PressShown(List<string> paths, double now)
    {
        foreach (var path in paths)
        {
            var button = ButtonAt(path, now);
            if (button == null || !button.CanBeClicked) continue;
            // Tap once when it shows, and again each second while it stays (a panel that ignored the tap).
            if (_pressed.TryGetValue(path, out var last) && now - last < 1.0) continue;
            _pressed[path] = now;
            World.Log.Write(PressLine(path));
            button.Click();
        }
    }

    // The press lines and the tables of presses are made when the drive starts, not at the first press.
    private void PreparePresses()
    {
        foreach (var path in Route!.PressWhenShown) PressLine(path);
        foreach (var point in Route.Points)
            foreach (var path in point.PressWhenShown) PressLine(path);
        _pressed.EnsureCapacity(_pressLines.Count);
        _buttons.EnsureCapacity(_pressLines.Count);
    }

    private string PressLine(string path)
    {
        if (!_pressLines.TryGetValue(path, out var line)) _pressLines[path] = line = $"Autopilot pressed {path}";
        return line;
    }

    // Paths are looked up once (and again each second while they find nothing), not every frame.
    private Button? ButtonAt(string path, double now)
    {
        if (_buttons.TryGetValue(path, out var known) && (known.Button is { } b && !b.GameObject.IsDestroyed || now - known.LookedUp < 1.0))
            return known.Button;
        var go = World.ActiveScene.FindPath(path) ?? World.Kept.FindPath(path);
        var button = go?.GetComponent<Button>();
        _buttons[path] = (button, now);
        return button;
    }

    protected override void OnDisable()
    {
        if (_car == null) return;
        _car.Inputs = default;
        var player = _car.GetComponent<PlayerDriver>();
        if (player != null) player.Enabled = true;
    }

    // On a long stretch, aim at a point on the line between the two route points a little ahead
    // of the car rather than at the far point itself, so that the car settles into its lane after
    // a turn instead of weaving towards the centre line.
    private static Vector3 AlongTheLine(Vector3 from, Vector3 to, Vector3 car, float speed)
    {
        var line = new Vector3(to.X - from.X, 0f, to.Z - from.Z);
        float length = line.Length();
        if (length < LongStretch) return to;
        var dir = line / length;
        float along = Math.Clamp(Vector3.Dot(new Vector3(car.X - from.X, 0f, car.Z - from.Z), dir), 0f, length);
        float ahead = Math.Clamp(MathF.Abs(speed) * 1.1f + 4f, 7f, 16f);
        if (length - along <= ahead) return to;
        var p = from + dir * (along + ahead);
        return new Vector3(p.X, to.Y, p.Z);
    }

    private const float LongStretch = 14f;

    private static Vector3 Flat(Vector3 v) => Vector3.Normalize(new Vector3(v.X, 0f, v.Z));

    private static string Format(Vector3 p) =>
        string.Format(CultureInfo.InvariantCulture, "({0:0.0}, {1:0.0}, {2:0.0})", p.X, p.Y, p.Z);
}
