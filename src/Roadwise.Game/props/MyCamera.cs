using System.Numerics;
using Roadwise.Engine;
using Roadwise.Engine.Core;

namespace Roadwise.Game.Props;

/// <summary>
/// An orbit camera: it circles <see cref="CamRotation.targetObject"/> at a distance, turned by a
/// drag of the pointer that starts off the HUD, zoomed by the mouse wheel, and turning slowly by
/// itself after a few seconds without input. Its tap picker <see cref="RaysCaster"/> runs in the
/// phase its <see cref="Rays.Frame"/> selects and makes a tapped object the new target; every
/// <see cref="Rays.refreshrate"/> seconds a forward check finds an obstacle between the camera and
/// the target, and the camera pulls in in front of it (and back out once the view is free); the
/// check runs in the picker's phase too.
/// </summary>
public sealed class MyCamera : Component
{
    /// <summary>The tap picker and forward check.</summary>
    public Rays RaysCaster = new();

    /// <summary>The orbit settings.</summary>
    public CamRotation Rotation = new();

    private float _distance;
    private float _allowedDistance = float.PositiveInfinity;
    private Vector3 _focus;
    private bool _placed;
    private bool _dragging;
    private Vector2 _lastPointer;
    private float _idleFor;
    private double _nextCheck;

    /// <summary>The distance the camera keeps now (zoom and obstacles taken into account).</summary>
    public float CurrentDistance => MathF.Min(_distance, _allowedDistance);

    /// <summary>True while a drag turns the camera.</summary>
    public bool Dragging => _dragging;

    protected override void Start()
    {
        RaysCaster.Bind(World);
        _distance = Math.Clamp(Rotation.Distance, Rotation.MinDistance, Rotation.MaxDistance);
        _nextCheck = World.Clock.TimeAsDouble + RaysCaster.refreshrate;
    }

    protected override void FixedUpdate()
    {
        if (RaysCaster.Frame == everyFrameOptions.PerPhysicsStep) RunPicker();
    }

    protected override void Update()
    {
        if (RaysCaster.Frame == everyFrameOptions.PerFrame) RunPicker();
    }

    // The picker, and the forward check when it is due, in the phase the picker's Frame selects.
    private void RunPicker()
    {
        RaysCaster.Update(Transform);
        var target = Rotation.targetObject;
        if (!_placed || target == null || target.GameObject.IsDestroyed || World.Clock.TimeAsDouble < _nextCheck) return;
        _nextCheck = World.Clock.TimeAsDouble + MathF.Max(RaysCaster.refreshrate, 0.01f);
        CheckForObstacles(target);
    }

    protected override void LateUpdate()
    {
        if (RaysCaster.Frame == everyFrameOptions.PerFrameLate) RunPicker();
        var r = Rotation;
        var target = r.targetObject;
        if (target == null || target.GameObject.IsDestroyed) return;
        float dt = World.Clock.DeltaTime;

        if (r.Arrange)
        {
            // A new target: frame it at the set distance, free of old obstacles.
            r.Arrange = false;
            _distance = Math.Clamp(r.Distance, r.MinDistance, r.MaxDistance);
            _allowedDistance = float.PositiveInfinity;
            _idleFor = 0f;
        }

        TakeInput(r, dt);
        if (_idleFor >= r.IdleDelay) r.Yaw = MathUtil.Wrap360(r.Yaw + r.IdleSpeed * dt);

        var look = target.Position + Vector3.UnitY * r.LookHeight;
        float follow = MathUtil.Clamp01(dt * r.Damping);
        _focus = _placed ? Vector3.Lerp(_focus, look, follow) : look;
        var outward = Offset(r.Yaw, r.Pitch);
        var shift = Vector3.Normalize(Vector3.Cross(outward, Vector3.UnitY)) * r.SideOffset;
        var want = _focus + outward * CurrentDistance + shift;
        var t = Transform;
        t.Position = _placed ? Vector3.Lerp(t.Position, want, follow) : want;
        t.LookAt(_focus + shift, Vector3.UnitY);
        _placed = true;
    }

    private void TakeInput(CamRotation r, float dt)
    {
        var input = World.Input;
        if (input.PointerPressed && !World.UI.IsPointerOverUI)
        {
            _dragging = true;
            _lastPointer = input.PointerPosition;
        }
        if (!input.PointerHeld) _dragging = false;
        bool active = false;
        if (_dragging)
        {
            var size = input.ScreenSize;
            var move = (input.PointerPosition - _lastPointer) * (720f / MathF.Max(size.Y, 1f));
            _lastPointer = input.PointerPosition;
            r.Yaw = MathUtil.Wrap360(r.Yaw - move.X * r.DragSpeed);
            r.Pitch = Math.Clamp(r.Pitch + move.Y * r.DragSpeed, r.MinPitch, r.MaxPitch);
            active = true;
        }
        if (input.MouseWheel != 0f && !World.UI.IsPointerOverUI)
        {
            _distance = Math.Clamp(_distance * MathF.Pow(1f - r.ZoomStep, input.MouseWheel), r.MinDistance, r.MaxDistance);
            active = true;
        }
        _idleFor = active ? 0f : _idleFor + dt;
    }

    // The periodic forward check: something other than the target in front of the camera and
    // nearer than it pulls the camera in; a free view lets it back out as far as the line allows.
    private void CheckForObstacles(Transform target)
    {
        var t = Transform;
        float toFocus = Vector3.Distance(t.Position, _focus);
        var ahead = RaysCaster.castray(t.Position, t.Forward);
        if (ahead != null && !IsPartOf(ahead, target) && RaysCaster.hit.Distance < toFocus)
        {
            _allowedDistance = MathF.Max(Rotation.MinDistance, toFocus - RaysCaster.hit.Distance - Rotation.ObstacleMargin);
            return;
        }
        var outward = Offset(Rotation.Yaw, Rotation.Pitch);
        _allowedDistance = World.Physics.Raycast(_focus, outward, out var back, _distance) && !IsPartOf(back.Transform, target)
            ? MathF.Max(Rotation.MinDistance, back.Distance - Rotation.ObstacleMargin)
            : float.PositiveInfinity;
    }

    private static bool IsPartOf(Transform hit, Transform target)
    {
        for (var t = hit; t != null; t = t.Parent)
            if (t == target) return true;
        for (var t = target.Parent; t != null; t = t.Parent)
            if (t == hit) return true;
        return false;
    }

    /// <summary>The unit direction from the look point to the camera for a yaw and a pitch in degrees.</summary>
    public static Vector3 Offset(float yawDegrees, float pitchDegrees)
    {
        float yaw = yawDegrees * MathUtil.Deg2Rad, pitch = pitchDegrees * MathUtil.Deg2Rad;
        return new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), MathF.Cos(yaw) * MathF.Cos(pitch));
    }
}
