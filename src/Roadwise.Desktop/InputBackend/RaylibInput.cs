using System.Numerics;
using Raylib_cs;
using Roadwise.Engine.Input;

namespace Roadwise.Desktop.InputBackend;

/// <summary>
/// Feeds the engine's input state from raylib once per frame: keys, the mouse as the first touch
/// (a real touch screen's first touch wins), the first gamepad, window focus and window size.
/// </summary>
internal sealed class RaylibInput
{
    private static readonly (Key Key, KeyboardKey Raylib)[] s_keys = BuildKeyMap();

    /// <summary>Reads raylib's state into <paramref name="state"/>; set as the input state's source.</summary>
    public void Feed(InputState state)
    {
        foreach (var (key, rk) in s_keys) state.SetKey(key, Raylib.IsKeyDown(rk));

        if (Raylib.GetTouchPointCount() > 0) state.SetPointer(Raylib.GetTouchPosition(0), true);
        else state.SetPointer(Raylib.GetMousePosition(), Raylib.IsMouseButtonDown(MouseButton.Left));

        bool pad = Raylib.IsGamepadAvailable(0);
        state.GamepadConnected = pad;
        if (pad)
        {
            state.GamepadLeftStick = new Vector2(
                Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            // Triggers rest at -1 and are fully pressed at 1.
            state.GamepadLeftTrigger = (Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) + 1f) * 0.5f;
            state.GamepadRightTrigger = (Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) + 1f) * 0.5f;
        }
        else
        {
            state.GamepadLeftStick = Vector2.Zero;
            state.GamepadLeftTrigger = 0f;
            state.GamepadRightTrigger = 0f;
        }

        state.HasFocus = Raylib.IsWindowFocused();
        state.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>();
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
