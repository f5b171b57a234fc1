namespace Roadwise.Engine.Input;

/// <summary>What the player can do with a key or a gamepad button. Stored by these names.</summary>
public enum ControlAction
{
    Throttle,
    Brake,
    SteerLeft,
    SteerRight,
    Handbrake,
    LeftIndicator,
    RightIndicator,
    Hazard,
    Camera,
    Nitro,
    Pause,
}
