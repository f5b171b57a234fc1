using System.Numerics;
using Roadwise.Engine;
using Roadwise.Engine.Core;
using Roadwise.Engine.Input;
using Roadwise.Engine.Physics;
using Roadwise.Platform;
using Roadwise.Vehicle.Controls;

namespace Roadwise.Vehicle.Cameras;

/// <summary>
/// The driving camera. It follows the car from behind and above, swinging round after the car's
/// heading and catching up with its position smoothly; when a wall or a building stands between
/// the car and the camera, it pulls in in front of the obstacle. The view key (C) switches to the
/// near view from the bonnet and back. Without a <see cref="Target"/> it follows the object tagged "Player".
/// </summary>
public sealed class FollowCamera : Component
{
    public GameObject? Target;
    public float Distance = 6.5f;
    public float Height = 2.4f;

    /// <summary>Height above the car's centre that the camera looks at.</summary>
    public float LookHeight = 1.0f;

    /// <summary>How quickly the camera catches up (per second); higher is stiffer.</summary>
    public float PositionDamping = 7f;
    public float HeadingDamping = 4f;

    /// <summary>Distance kept from an obstacle the camera pulls in for.</summary>
    public float WallMargin = 0.3f;

    /// <summary>The near view's eye position in car space.</summary>
    public Vector3 BonnetOffset = new(0f, 0.75f, -0.6f);

    private bool _near;
    private bool _placed;
    private Vector3 _heading = -Vector3.UnitZ;
    private Vector3 _position;
    private Vector3 _lastTarget;

    /// <summary>A move of the target by more than this in one frame (metres) places the camera afresh.</summary>
    public const float JumpDistance = 8f;

    /// <summary>True while the near (bonnet) view is on.</summary>
    public bool NearView => _near;

    public void ToggleView()
    {
        _near = !_near;
        _placed = false;
    }

    private bool IsTarget(GameObject go)
    {
        for (var g = go; g != null; g = g.Parent)
            if (g == Target) return true;
        return false;
    }

    protected override void LateUpdate()
    {
        if (Target == null || Target.IsDestroyed) Target = World.FindWithTag(SceneTags.Player);
        if (Target == null) return;
        if (World.Input.Bindings.Pressed(World.Input, ControlAction.Camera)) ToggleView();

        float dt = World.Clock.DeltaTime;
        var car = Target.Transform;
        // A car put somewhere else (a continue, a restart point) is followed from behind at once,
        // instead of the camera swinging across the city and catching on what lies between.
        if (_placed && Vector3.DistanceSquared(car.Position, _lastTarget) > JumpDistance * JumpDistance) _placed = false;
        _lastTarget = car.Position;
        if (_near)
        {
            Transform.Position = car.TransformPoint(BonnetOffset);
            Transform.Rotation = car.Rotation;
            return;
        }

        var flat = car.Forward with { Y = 0f };
        if (flat.LengthSquared() > 1e-4f) flat = Vector3.Normalize(flat);
        else flat = _heading;
        _heading = _placed ? Vector3.Normalize(Vector3.Lerp(_heading, flat, 1f - MathF.Exp(-HeadingDamping * dt))) : flat;

        var focus = car.Position + Vector3.UnitY * LookHeight;
        var wanted = car.Position - _heading * Distance + Vector3.UnitY * Height;
        _position = _placed ? Vector3.Lerp(_position, wanted, 1f - MathF.Exp(-PositionDamping * dt)) : wanted;
        _placed = true;

        var toCamera = _position - focus;
        float length = toCamera.Length();
        var place = _position;
        if (length > 1e-3f)
        {
            var dir = toCamera / length;
            // The car itself never blocks the view (the ray may graze its roof).
            if (World.Physics.Raycast(focus, dir, out var hit, length) && !IsTarget(hit.GameObject))
                place = focus + dir * MathF.Max(hit.Distance - WallMargin, 0.5f);
        }
        Transform.Position = place;
        Transform.LookAt(focus);
    }
}
