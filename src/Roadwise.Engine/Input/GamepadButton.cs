namespace Roadwise.Engine.Input;

/// <summary>Gamepad buttons, named by the usual layout (A at the bottom of the face buttons).</summary>
public enum GamepadButton
{
    A, B, X, Y,
    LeftShoulder, RightShoulder,
    Back, Start,
    LeftStick, RightStick,
    DPadUp, DPadDown, DPadLeft, DPadRight,
}
