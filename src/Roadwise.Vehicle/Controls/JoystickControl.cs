using System.Numerics;
using Roadwise.Engine.Core;
using Roadwise.Engine.UI;

namespace Roadwise.Vehicle.Controls;

/// <summary>
/// The on-screen joystick: press it and drag. Sideways steers; up is the throttle, down the brake
/// (and reverse). The stick is at full travel <see cref="Radius"/> reference pixels from where the
/// finger came down, and centres when let go. The knob (child "Knob") follows the finger.
/// </summary>
public sealed class JoystickControl : HoldButton
{
    public float Radius = 90f;

    /// <summary>Travel that still counts as centred.</summary>
    public float DeadZone = 0.1f;

    private Vector2 _stick;
    private UIElement? _knob;
    private Vector2 _knobMin, _knobMax;

    /// <summary>Stick position, each axis -1..1, +X right, +Y down.</summary>
    public Vector2 Stick => _stick;

    public DriverInputs Inputs
    {
        get
        {
            float x = Shape(_stick.X), y = Shape(_stick.Y);
            return new DriverInputs(MathF.Max(-y, 0f), MathF.Max(y, 0f), x);
        }
    }

    protected override void Start()
    {
        _knob = GameObject.FindChild("Knob")?.GetComponent<UIElement>();
        if (_knob != null) { _knobMin = _knob.OffsetMin; _knobMax = _knob.OffsetMax; }
    }

    protected override bool HoldsUntilPointerUp => true;

    protected override void WhileHeld()
    {
        var d = DragInReferencePixels() / Radius;
        if (d.LengthSquared() > 1f) d = Vector2.Normalize(d);
        _stick = d;
        MoveKnob();
    }

    protected override void OnReleased()
    {
        _stick = Vector2.Zero;
        MoveKnob();
    }

    private float Shape(float v) =>
        MathF.Abs(v) < DeadZone ? 0f : MathF.CopySign((MathF.Abs(v) - DeadZone) / (1f - DeadZone), v);

    private void MoveKnob()
    {
        if (_knob == null) return;
        var offset = _stick * Radius;
        _knob.OffsetMin = _knobMin + offset;
        _knob.OffsetMax = _knobMax + offset;
    }
}
