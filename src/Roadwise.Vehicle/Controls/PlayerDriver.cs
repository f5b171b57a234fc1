using Roadwise.Engine.Core;
using Roadwise.Engine.Input;

namespace Roadwise.Vehicle.Controls;

/// <summary>
/// Drives its car from the player's controls, all at once: keyboard, gamepad and the on-screen
/// controls of the current control mode (see <see cref="InputMapping"/> and <see cref="OnScreenControls"/>).
/// The autopilot switches this component off while it drives.
/// </summary>
public sealed class PlayerDriver : Component
{
    private VehicleController? _car;
    private VehiclePackage? _package;
    private SteerRamp _keyboardSteer;

    /// <summary>The keyboard's steering value of the latest frame (ramped, see <see cref="SteerRamp"/>).</summary>
    public float KeyboardSteer => _keyboardSteer.Value;

    protected override void Start()
    {
        _car = GetComponent<VehicleController>();
        _package = VehiclePackage.Of(World);
    }

    protected override void Update()
    {
        if (_car == null || _package == null) return;
        var input = World.Input;
        var keys = InputMapping.FromKeyboard(input);
        keys.Steer = _keyboardSteer.Update(keys.Steer, World.Clock.DeltaTime);
        var inputs = keys.CombinedWith(InputMapping.FromGamepad(input));
        var screen = _package.ActiveControls;
        if (screen != null && screen.IsActiveAndEnabled) inputs = inputs.CombinedWith(screen.Current);
        _car.Inputs = inputs;

        double now = World.Clock.TimeAsDouble;
        var bindings = input.Bindings;
        if (bindings.Pressed(input, ControlAction.LeftIndicator)) _car.Indicators.PressLeft(now);
        if (bindings.Pressed(input, ControlAction.RightIndicator)) _car.Indicators.PressRight(now);
        if (bindings.Pressed(input, ControlAction.Hazard)) _car.Indicators.PressHazard(now);
    }

    protected override void OnDisable()
    {
        if (_car != null) _car.Inputs = default;
        _keyboardSteer.Reset();
    }
}
