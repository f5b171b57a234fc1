using System.Numerics;

namespace Roadwise.Vehicle.Controls;

/// <summary>
/// The on-screen steering wheel: drag it sideways to turn it, up to <see cref="MaxAngle"/> each way;
/// let go and it springs back to the centre. The wheel's object turns with it.
/// </summary>
public sealed class SteeringWheelControl : HoldButton
{
    public float MaxAngle = 135f;

    /// <summary>Wheel turn per reference pixel of sideways drag.</summary>
    public float DegreesPerPixel = 0.9f;

    /// <summary>Centring speed in degrees per second after letting go.</summary>
    public float ReturnRate = 420f;

    private float _angle, _angleAtPress;

    /// <summary>Wheel angle in degrees, positive to the right.</summary>
    public float Angle => _angle;

    /// <summary>Steering from -1 to 1.</summary>
    public float Steer => _angle / MaxAngle;

    protected override bool HoldsUntilPointerUp => true;

    protected override void OnPressed() => _angleAtPress = _angle;

    protected override void WhileHeld()
    {
        _angle = Math.Clamp(_angleAtPress + DragInReferencePixels().X * DegreesPerPixel, -MaxAngle, MaxAngle);
        Show();
    }

    protected override void WhileFree()
    {
        if (_angle == 0f) return;
        _angle = Engine.MathUtil.MoveTowards(_angle, 0f, ReturnRate * World.Clock.DeltaTime);
        Show();
    }

    private void Show() =>
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, _angle * Engine.MathUtil.Deg2Rad);
}
