using Roadwise.Engine.Core;

namespace Roadwise.Platform;

/// <summary>Which turn indicators are flashing.</summary>
public enum IndicatorState
{
    Off,
    Right,
    Left,
    /// <summary>All four (hazard lights).</summary>
    All,
}

/// <summary>How the on-screen controls steer the player's car.</summary>
public static class ControlModes
{
    public const int TouchButtons = 0;
    public const int Tilt = 1;
    public const int SteeringWheel = 2;
    public const int Joystick = 3;
}

/// <summary>A car the vehicle package drives for the player.</summary>
public interface IPlayerVehicle
{
    /// <summary>The car's scene object (tagged "Player").</summary>
    GameObject GameObject { get; }

    /// <summary>Speed in km/h: the magnitude of the body's velocity in units per second, times 3.6.</summary>
    float SpeedKmh { get; }

    /// <summary>What the player last switched on.</summary>
    IndicatorState Indicator { get; }

    /// <summary>The gear engaged: -1 reverse, 1 and up forward.</summary>
    int Gear => 1;

    /// <summary>Stops the car where it stands (no speed, pedals and steering released, first gear).</summary>
    void ResetMotion() { }
}

/// <summary>One entry of the package's list of changeable wheel models.</summary>
public sealed record WheelModelEntry(GameObject WheelModel);

/// <summary>
/// The vehicle physics and controls package, as the game sees it: one shared settings record
/// (the control mode), the active player vehicle, and the customisation operations.
/// </summary>
public interface IVehiclePackage
{
    /// <summary>Global touch control mode: 0 touch buttons, 1 tilt, 2 steering wheel, 3 joystick.</summary>
    int ControlMode { get; set; }

    /// <summary>The player vehicle the package treats as active, or null when there is none.</summary>
    IPlayerVehicle? ActiveVehicle { get; }

    /// <summary>The wheel models the garage offers.</summary>
    IReadOnlyList<WheelModelEntry> WheelModels { get; }

    /// <summary>Replaces the visible wheel models of <paramref name="vehicle"/> with copies of <paramref name="wheelModel"/>.</summary>
    void ChangeWheels(IPlayerVehicle vehicle, GameObject wheelModel);

    /// <summary>Clamps <paramref name="value"/> to 0..1 and applies it as the rear springs' target position.</summary>
    void SetRearSuspensionTarget(IPlayerVehicle vehicle, float value);

    /// <summary>
    /// True while the autopilot drives as a demonstration for the player (the "Watch demo" button):
    /// the level raises no ad flag, and any driving key or control hands the car back, which
    /// clears this.
    /// </summary>
    bool DemoDrive
    {
        get => false;
        set { }
    }
}
