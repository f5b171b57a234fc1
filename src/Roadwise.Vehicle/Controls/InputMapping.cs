using Roadwise.Engine.Input;

namespace Roadwise.Vehicle.Controls;

/// <summary>
/// The car's keys and gamepad axes. Keyboard: W or Up throttle, S or Down brake (and reverse), A/D or
/// Left/Right steer, Space handbrake, Q left indicator, E right indicator, H hazard lights; Left Shift
/// is kept for the nitro. Gamepad: left stick steers, right trigger throttle, left trigger brake.
/// </summary>
public static class InputMapping
{
    public const Key LeftIndicator = Key.Q;
    public const Key RightIndicator = Key.E;
    public const Key Hazard = Key.H;
    public const Key Handbrake = Key.Space;
    public const Key Nitro = Key.LeftShift;
    public const Key CameraView = Key.C;

    /// <summary>Stick travel that counts as centred (worn sticks rest a little off the middle).</summary>
    public const float StickDeadZone = 0.12f;

    public static DriverInputs FromKeyboard(InputState input)
    {
        float throttle = input.GetKey(Key.W) || input.GetKey(Key.Up) ? 1f : 0f;
        float brake = input.GetKey(Key.S) || input.GetKey(Key.Down) ? 1f : 0f;
        float steer = 0f;
        if (input.GetKey(Key.A) || input.GetKey(Key.Left)) steer -= 1f;
        if (input.GetKey(Key.D) || input.GetKey(Key.Right)) steer += 1f;
        return new DriverInputs(throttle, brake, steer, input.GetKey(Handbrake));
    }

    public static DriverInputs FromGamepad(InputState input)
    {
        if (!input.GamepadConnected) return default;
        float x = input.GamepadLeftStick.X;
        float steer = MathF.Abs(x) < StickDeadZone ? 0f : MathF.CopySign((MathF.Abs(x) - StickDeadZone) / (1f - StickDeadZone), x);
        return new DriverInputs(input.GamepadRightTrigger, input.GamepadLeftTrigger, steer).Clamped();
    }
}
