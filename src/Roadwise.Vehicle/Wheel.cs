using System.Numerics;
using Roadwise.Engine;
using Roadwise.Engine.Core;
using Roadwise.Engine.Physics;
using Roadwise.Engine.Content;

namespace Roadwise.Vehicle;

/// <summary>
/// One wheel of a car, placed at its suspension mount. The suspension is a ray cast straight down
/// the car's up axis from the mount, <see cref="SuspensionTravel"/> plus <see cref="Radius"/> long.
/// The visible wheel model sits under the child "Visual", which follows the suspension, the steering
/// and the rolling of the wheel; <see cref="SetModel"/> swaps the model.
/// <para>
/// <see cref="SuspensionTarget"/> is where the spring settles under the car's weight, as a fraction
/// of the travel: 0 fully extended (the car sits high), 1 fully compressed (it sits low).
/// </para>
/// </summary>
public sealed class Wheel : Component
{
    public const string VisualName = "Visual";

    /// <summary>Front wheels steer.</summary>
    public bool Front;

    /// <summary>Driven wheels get the engine's force.</summary>
    public bool Driven;

    [SceneRange(0.01, 10)]

    public float Radius = 0.34f;
    [SceneRange(0, 10)]
    public float SuspensionTravel = 0.24f;

    /// <summary>Spring rate in newtons per metre of compression.</summary>
    [SceneRange(0, 10_000_000)]
    public float Stiffness = 30000f;

    /// <summary>Damper rate in newtons per metre per second.</summary>
    [SceneRange(0, 1_000_000)]
    public float Damping = 2600f;

    private float _target = 0.5f;

    /// <summary>Rest position of the spring, 0..1 (see the class summary); values outside are clamped.</summary>
    public float SuspensionTarget
    {
        get => _target;
        set => _target = float.IsNaN(value) ? _target : MathUtil.Clamp01(value);
    }

    /// <summary>Friction coefficient of the tyre on the road.</summary>
    [SceneRange(0, 10)]
    public float Grip = 1.05f;

    private GameObject? _visual;
    private float _lastCompression;

    /// <summary>True when the suspension ray touched the ground in the latest fixed step.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>Spring compression in metres (0 fully extended; beyond the travel the bump stop works).</summary>
    public float Compression { get; private set; }

    /// <summary>Vertical force on the tyre in newtons.</summary>
    public float Load { get; internal set; }

    public Vector3 ContactPoint { get; private set; }
    public Vector3 ContactNormal { get; private set; } = Vector3.UnitY;

    /// <summary>The object the wheel stands on, or null in the air.</summary>
    public GameObject? Ground { get; private set; }

    /// <summary>Steering angle in degrees, positive to the right.</summary>
    public float SteerAngle { get; internal set; }

    /// <summary>Sideways sliding speed at the contact in m/s (positive to the car's right).</summary>
    public float LateralSlip { get; internal set; }

    /// <summary>Rolling angle of the visible wheel in radians.</summary>
    public float SpinAngle { get; private set; }

    /// <summary>Angular speed of the visible wheel in radians per second.</summary>
    public float SpinSpeed { get; internal set; }

    /// <summary>True for the wheels on the car's left side (their model is turned to face outwards).</summary>
    public bool Left => Transform.LocalPosition.X < 0f;

    /// <summary>The pivot that carries the visible model.</summary>
    public GameObject Visual => _visual ??= GameObject.FindChild(VisualName) ?? World.CreateObject(VisualName, GameObject);

    /// <summary>The wheel model shown now (the first active child of <see cref="Visual"/>), or null.</summary>
    public GameObject? Model
    {
        get
        {
            var children = Visual.Children;
            for (int i = 0; i < children.Count; i++)
                if (children[i].ActiveSelf && !children[i].IsDestroyed) return children[i];
            return null;
        }
    }

    protected override void Awake() => _visual = GameObject.FindChild(VisualName);

    /// <summary>Replaces the visible model with a copy of <paramref name="template"/>; the old model disappears at once.</summary>
    public void SetModel(GameObject template)
    {
        var visual = Visual;
        for (int i = visual.Children.Count - 1; i >= 0; i--)
        {
            var old = visual.Children[i];
            old.SetActive(false);
            World.Destroy(old);
        }
        var copy = World.Instantiate(template, visual);
        copy.SetActive(true);
        copy.Transform.LocalPosition = Vector3.Zero;
        // Models face +X (the car's right); the left wheels show the same face outwards.
        copy.Transform.LocalRotation = Left ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) : Quaternion.Identity;
    }

    /// <summary>Casts the suspension ray and updates the contact; returns the spring and damper force (newtons, along the car's up axis).</summary>
    internal float UpdateSuspension(PhysicsWorld physics, Vector3 up, float staticLoad, float dt, int layerMask)
    {
        var origin = Transform.Position;
        float length = SuspensionTravel + Radius;
        if (!physics.Raycast(origin, -up, out var hit, length, layerMask))
        {
            IsGrounded = false;
            Ground = null;
            Compression = 0f;
            _lastCompression = 0f;
            Load = 0f;
            return 0f;
        }
        float compression = SuspensionTravel - (hit.Distance - Radius);
        float velocity = IsGrounded ? (compression - _lastCompression) / dt : 0f;
        IsGrounded = true;
        Ground = hit.GameObject;
        ContactPoint = hit.Point;
        ContactNormal = hit.Normal.LengthSquared() > 0.5f ? hit.Normal : up;
        Compression = compression;
        _lastCompression = compression;

        float force = staticLoad + Stiffness * (compression - _target * SuspensionTravel) + Damping * velocity;
        if (compression > SuspensionTravel) force += Stiffness * 8f * (compression - SuspensionTravel); // bump stop
        return MathF.Max(force, 0f);
    }

    internal void ClearContact()
    {
        IsGrounded = false;
        Ground = null;
        Load = 0f;
        LateralSlip = 0f;
        _lastCompression = Compression;
    }

    /// <summary>Turns the visible wheel by its spin over <paramref name="dt"/> and places it on the suspension.</summary>
    internal void UpdateVisual(float dt)
    {
        SpinAngle = (SpinAngle + SpinSpeed * dt) % (2f * MathF.PI);
        float extension = IsGrounded ? MathF.Max(SuspensionTravel - Compression, 0f) : SuspensionTravel;
        var t = Visual.Transform;
        t.LocalPosition = new Vector3(0f, -extension, 0f);
        // Rolling forward turns the top of the wheel towards -Z: a negative turn about +X.
        t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -SteerAngle * MathUtil.Deg2Rad) *
                          Quaternion.CreateFromAxisAngle(Vector3.UnitX, -SpinAngle);
    }
}
