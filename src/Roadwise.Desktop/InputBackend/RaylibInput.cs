/*
 * Copies raylib's current device state into the engine's InputState, one whole snapshot per Feed
 * call. Feed walks two static tables, s_keys and s_pad, that pair engine keys and pad buttons with
 * raylib's, and reads the pointer, sticks, triggers, focus and window size directly. The instance
 * holds no state of its own. Keys, pad buttons and axes are written on each call whether pressed
 * or not, so a release reaches the engine as surely as a press.
 */
using System.Numerics;
using Raylib_cs;
using Roadwise.Engine.Input;
using GamepadButton = Roadwise.Engine.Input.GamepadButton;

namespace Roadwise.Desktop.InputBackend;

/// <summary>
/// Feeds the engine's input state from raylib once per frame: keys, the mouse as the first touch
/// (a real touch screen's first touch wins), the first gamepad (sticks, triggers, buttons), window
/// focus and window size.
/// </summary>
internal sealed class RaylibInput
{
    private static readonly (Key Key, KeyboardKey Raylib)[] s_keys = BuildKeyMap();

    // raylib names pad buttons by position: the right face buttons are A (down), B (right), X (left), Y (up).
    private static readonly (GamepadButton Button, Raylib_cs.GamepadButton Raylib)[] s_pad =
    {
        (GamepadButton.A, Raylib_cs.GamepadButton.RightFaceDown),
        (GamepadButton.B, Raylib_cs.GamepadButton.RightFaceRight),
        (GamepadButton.X, Raylib_cs.GamepadButton.RightFaceLeft),
        (GamepadButton.Y, Raylib_cs.GamepadButton.RightFaceUp),
        (GamepadButton.LeftShoulder, Raylib_cs.GamepadButton.LeftTrigger1),
        (GamepadButton.RightShoulder, Raylib_cs.GamepadButton.RightTrigger1),
        (GamepadButton.Back, Raylib_cs.GamepadButton.MiddleLeft),
        (GamepadButton.Start, Raylib_cs.GamepadButton.MiddleRight),
        (GamepadButton.LeftStick, Raylib_cs.GamepadButton.LeftThumb),
        (GamepadButton.RightStick, Raylib_cs.GamepadButton.RightThumb),
        (GamepadButton.DPadUp, Raylib_cs.GamepadButton.LeftFaceUp),
        (GamepadButton.DPadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (GamepadButton.DPadLeft, Raylib_cs.GamepadButton.LeftFaceLeft),
        (GamepadButton.DPadRight, Raylib_cs.GamepadButton.LeftFaceRight),
    };

    /// <summary>Reads raylib's state into <paramref name="state"/>; set as the input state's source.</summary>
    public void Feed(InputState state)
    {
        // Writes up as well as down for every mapped key; a key missing from the table is not
        // written here at all.
        foreach (var (key, rk) in s_keys) state.SetKey(key, Raylib.IsKeyDown(rk));

        // A touch counts as pressed for as long as it exists. Without one, the mouse position is
        // still passed on with the button up, so the pointer can hover.
        if (Raylib.GetTouchPointCount() > 0) state.SetPointer(Raylib.GetTouchPosition(0), true);
        else state.SetPointer(Raylib.GetMousePosition(), Raylib.IsMouseButtonDown(MouseButton.Left));
        // raylib reports the wheel movement of the current frame, so a second Feed in the same
        // frame would hand over the same movement twice.
        state.AddMouseWheel(Raylib.GetMouseWheelMove());

        bool pad = Raylib.IsGamepadAvailable(0);
        state.GamepadConnected = pad;
        if (pad)
        {
            state.GamepadLeftStick = new Vector2(
                Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            state.GamepadRightStick = new Vector2(
                Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX), Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY));
            // Triggers rest at -1 and are fully pressed at 1.
            state.GamepadLeftTrigger = (Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) + 1f) * 0.5f;
            // Maps -1..1 onto 0..1: -1 gives 0, a half pull at 0 gives 0.5, and 1 gives 1.
            state.GamepadRightTrigger = (Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) + 1f) * 0.5f;
        }
        else
        {
            // Clears the axes while no pad is there; otherwise the last stick and trigger values
            // would persist after unplugging.
            state.GamepadRightStick = Vector2.Zero;
            state.GamepadLeftStick = Vector2.Zero;
            state.GamepadLeftTrigger = 0f;
            state.GamepadRightTrigger = 0f;
        }

        // Runs without a pad too: pad is then false, so each button is written as up and none
        // stays held after a disconnect.
        foreach (var (button, rb) in s_pad) state.SetGamepadButton(button, pad && Raylib.IsGamepadButtonDown(0, rb));

        state.HasFocus = Raylib.IsWindowFocused();
        state.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>();
        // The offset from the first key carries over, so Key.C (offset 2) becomes KeyboardKey.C.
        // This needs both enums to number the letters consecutively in the same order; the digit
        // and function key loops rely on the same.
        for (var k = Key.A; k <= Key.Z; k++) map.Add((k, KeyboardKey.A + (k - Key.A)));
        for (var k = Key.Num0; k <= Key.Num9; k++) map.Add((k, KeyboardKey.Zero + (k - Key.Num0)));
        for (var k = Key.F1; k <= Key.F12; k++) map.Add((k, KeyboardKey.F1 + (k - Key.F1)));
        map.Add((Key.Space, KeyboardKey.Space));
        map.Add((Key.Escape, KeyboardKey.Escape));
        map.Add((Key.Enter, KeyboardKey.Enter));
        map.Add((Key.Tab, KeyboardKey.Tab));
        map.Add((Key.Backspace, KeyboardKey.Backspace));
        map.Add((Key.Up, KeyboardKey.Up));
        map.Add((Key.Down, KeyboardKey.Down));
        map.Add((Key.Left, KeyboardKey.Left));
        map.Add((Key.Right, KeyboardKey.Right));
        map.Add((Key.LeftShift, KeyboardKey.LeftShift));
        map.Add((Key.RightShift, KeyboardKey.RightShift));
        map.Add((Key.LeftControl, KeyboardKey.LeftControl));
        map.Add((Key.RightControl, KeyboardKey.RightControl));
        map.Add((Key.LeftAlt, KeyboardKey.LeftAlt));
        map.Add((Key.RightAlt, KeyboardKey.RightAlt));
        return map.ToArray();
    }
}
