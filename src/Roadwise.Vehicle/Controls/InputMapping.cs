using Roadwise.Engine.Input;

namespace Roadwise.Vehicle.Controls;

/// <summary>
/// The car's keys and gamepad axes, read through the player's <see cref="ControlBindings"/>. By
/// default: W or Up throttle, S or Down brake (and reverse), A/D or Left/Right steer, Space handbrake,
/// Q left indicator, E right indicator, H hazard lights, Left Shift nitro. Gamepad: left stick steers
/// (with the bindings' dead zone), right trigger throttle, left trigger brake.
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

    /// <summary>The keys and pad buttons as the player has bound them (the defaults are the constants above).</summary>
    public static DriverInputs FromKeyboard(InputState input)
    {
        var b = input.Bindings;
        float throttle = b.Held(input, ControlAction.Throttle) ? 1f : 0f;
        float brake = b.Held(input, ControlAction.Brake) ? 1f : 0f;
        float steer = 0f;
        if (b.Held(input, ControlAction.SteerLeft)) steer -= 1f;
        if (b.Held(input, ControlAction.SteerRight)) steer += 1f;
        return new DriverInputs(throttle, brake, steer, b.Held(input, ControlAction.Handbrake));
    }

    public static DriverInputs FromGamepad(InputState input)
    {
        if (!input.GamepadConnected) return default;
        float x = input.GamepadLeftStick.X;
        float dz = input.Bindings.DeadZone;
        float steer = MathF.Abs(x) < dz ? 0f : MathF.CopySign((MathF.Abs(x) - dz) / (1f - dz), x);
        return new DriverInputs(input.GamepadRightTrigger, input.GamepadLeftTrigger, steer).Clamped();
    }
}
