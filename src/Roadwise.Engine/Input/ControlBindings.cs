using System.Globalization;
using Roadwise.Engine.Storage;

namespace Roadwise.Engine.Input;

/// <summary>
/// Which keys (two per action) and which gamepad button (one per action) do what, and the sticks'
/// dead zone. A key or a button does one thing only: binding it to a second action is refused with
/// the action that holds it. Throttle, brake and steering also follow the pad's triggers and left
/// stick, which are not rebound. The bindings are kept in the player settings as
/// <c>"Key.SteerLeft": "A,Left"</c>, <c>"Pad.Handbrake": "X"</c> and <c>"DeadZone": 0.12</c>.
/// </summary>
public sealed class ControlBindings
{
    public const int KeySlots = 2;
    public const float DefaultDeadZone = 0.12f;
    public const float MaxDeadZone = 0.5f;
    public const string KeyPrefix = "Key.";
    public const string PadPrefix = "Pad.";
    public const string DeadZoneName = "DeadZone";

    private static readonly int ActionCount = Enum.GetValues<ControlAction>().Length;

    private readonly Key[] _keys = new Key[ActionCount * KeySlots];
    private readonly GamepadButton?[] _pad = new GamepadButton?[ActionCount];

    public ControlBindings() => ResetToDefaults();

    /// <summary>Stick travel that counts as centred, 0 to <see cref="MaxDeadZone"/>.</summary>
    public float DeadZone { get; private set; } = DefaultDeadZone;

    /// <summary>Raised after any binding or the dead zone changes.</summary>
    public event Action? Changed;

    public static Key DefaultKey(ControlAction action, int slot) => (action, slot) switch
    {
        (ControlAction.Throttle, 0) => Key.W, (ControlAction.Throttle, 1) => Key.Up,
        (ControlAction.Brake, 0) => Key.S, (ControlAction.Brake, 1) => Key.Down,
        (ControlAction.SteerLeft, 0) => Key.A, (ControlAction.SteerLeft, 1) => Key.Left,
        (ControlAction.SteerRight, 0) => Key.D, (ControlAction.SteerRight, 1) => Key.Right,
        (ControlAction.Handbrake, 0) => Key.Space,
        (ControlAction.LeftIndicator, 0) => Key.Q,
        (ControlAction.RightIndicator, 0) => Key.E,
        (ControlAction.Hazard, 0) => Key.H,
        (ControlAction.Camera, 0) => Key.C,
        (ControlAction.Nitro, 0) => Key.LeftShift,
        (ControlAction.Pause, 0) => Key.Escape, (ControlAction.Pause, 1) => Key.P,
        _ => Key.None,
    };

    public static GamepadButton? DefaultPadButton(ControlAction action) => action switch
    {
        ControlAction.Handbrake => GamepadButton.X,
        ControlAction.LeftIndicator => GamepadButton.LeftShoulder,
        ControlAction.RightIndicator => GamepadButton.RightShoulder,
        ControlAction.Hazard => GamepadButton.Y,
        ControlAction.Camera => GamepadButton.Back,
        ControlAction.Nitro => GamepadButton.B,
        ControlAction.Pause => GamepadButton.Start,
        _ => null,
    };

    public Key GetKey(ControlAction action, int slot) => _keys[(int)action * KeySlots + slot];

    public GamepadButton? GetPadButton(ControlAction action) => _pad[(int)action];

    /// <summary>True while a key or the pad button of the action is held.</summary>
    public bool Held(InputState input, ControlAction action)
    {
        int i = (int)action * KeySlots;
        for (int s = 0; s < KeySlots; s++)
            if (_keys[i + s] != Key.None && input.GetKey(_keys[i + s])) return true;
        return _pad[(int)action] is { } b && input.GetGamepadButton(b);
    }

    /// <summary>True in the frame a key or the pad button of the action went down.</summary>
    public bool Pressed(InputState input, ControlAction action)
    {
        int i = (int)action * KeySlots;
        for (int s = 0; s < KeySlots; s++)
            if (_keys[i + s] != Key.None && input.GetKeyDown(_keys[i + s])) return true;
        return _pad[(int)action] is { } b && input.GetGamepadButtonDown(b);
    }

    /// <summary>True in the frame a key or the pad button of the action was let go.</summary>
    public bool Released(InputState input, ControlAction action)
    {
        int i = (int)action * KeySlots;
        for (int s = 0; s < KeySlots; s++)
            if (_keys[i + s] != Key.None && input.GetKeyUp(_keys[i + s])) return true;
        return _pad[(int)action] is { } b && input.GetGamepadButtonUp(b);
    }

    /// <summary>The action that holds <paramref name="key"/>, if any.</summary>
    public ControlAction? ActionOf(Key key)
    {
        if (key == Key.None) return null;
        int i = Array.IndexOf(_keys, key);
        return i < 0 ? null : (ControlAction)(i / KeySlots);
    }

    public ControlAction? ActionOf(GamepadButton button)
    {
        for (int a = 0; a < _pad.Length; a++)
            if (_pad[a] == button) return (ControlAction)a;
        return null;
    }

    /// <summary>
    /// Puts <paramref name="key"/> in the action's slot (<see cref="Key.None"/> empties it). False,
    /// with the action that already has it, when another action holds the key; the bindings stay as they were.
    /// </summary>
    public bool TryBindKey(ControlAction action, int slot, Key key, out ControlAction? conflict)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(slot);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(slot, KeySlots);
        conflict = ActionOf(key);
        if (conflict != null && conflict != action) return false;
        conflict = null;
        int i = (int)action * KeySlots;
        // The same key moved to the action's other slot leaves the first one.
        for (int s = 0; s < KeySlots; s++)
            if (s != slot && key != Key.None && _keys[i + s] == key) _keys[i + s] = Key.None;
        _keys[i + slot] = key;
        Changed?.Invoke();
        return true;
    }

    /// <summary>Gives the action a pad button (null clears it); refused like <see cref="TryBindKey"/>.</summary>
    public bool TryBindPad(ControlAction action, GamepadButton? button, out ControlAction? conflict)
    {
        conflict = button is { } b ? ActionOf(b) : null;
        if (conflict != null && conflict != action) return false;
        conflict = null;
        _pad[(int)action] = button;
        Changed?.Invoke();
        return true;
    }

    public void SetDeadZone(float value)
    {
        DeadZone = float.IsFinite(value) ? Math.Clamp(value, 0f, MaxDeadZone) : DefaultDeadZone;
        Changed?.Invoke();
    }

    public void ResetToDefaults()
    {
        foreach (var action in Enum.GetValues<ControlAction>())
        {
            for (int s = 0; s < KeySlots; s++) _keys[(int)action * KeySlots + s] = DefaultKey(action, s);
            _pad[(int)action] = DefaultPadButton(action);
        }
        DeadZone = DefaultDeadZone;
        Changed?.Invoke();
    }

    /// <summary>The name a player reads for a key ("Left Shift", "Num 1").</summary>
    public static string KeyName(Key key) => key switch
    {
        Key.None => "-",
        Key.LeftShift => "Left Shift", Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl", Key.RightControl => "Right Ctrl",
        Key.LeftAlt => "Left Alt", Key.RightAlt => "Right Alt",
        >= Key.Num0 and <= Key.Num9 => "Num " + (key - Key.Num0).ToString(CultureInfo.InvariantCulture),
        _ => key.ToString(),
    };

    public static string PadName(GamepadButton? button) => button switch
    {
        null => "-",
        GamepadButton.LeftShoulder => "LB", GamepadButton.RightShoulder => "RB",
        GamepadButton.LeftStick => "Left stick", GamepadButton.RightStick => "Right stick",
        GamepadButton.DPadUp => "D-pad up", GamepadButton.DPadDown => "D-pad down",
        GamepadButton.DPadLeft => "D-pad left", GamepadButton.DPadRight => "D-pad right",
        { } b => b.ToString(),
    };

    /// <summary>Writes every binding and the dead zone to the settings (values equal to the defaults are left out).</summary>
    public void SaveTo(PlayerSettings settings)
    {
        foreach (var action in Enum.GetValues<ControlAction>())
        {
            string keys = string.Join(",", Enumerable.Range(0, KeySlots).Select(s => GetKey(action, s).ToString()));
            string defaults = string.Join(",", Enumerable.Range(0, KeySlots).Select(s => DefaultKey(action, s).ToString()));
            if (keys == defaults) settings.Remove(KeyPrefix + action);
            else settings.SetString(KeyPrefix + action, keys);
            var pad = GetPadButton(action);
            if (pad == DefaultPadButton(action)) settings.Remove(PadPrefix + action);
            else settings.SetString(PadPrefix + action, pad?.ToString() ?? "None");
        }
        if (DeadZone == DefaultDeadZone) settings.Remove(DeadZoneName);
        else settings.SetNumber(DeadZoneName, Math.Round(DeadZone, 3));
    }

    /// <summary>
    /// Reads the bindings from the settings over the defaults. A value that names no key or button,
    /// or a key that another action already holds, is left at its default and described in the result.
    /// </summary>
    public IReadOnlyList<string> LoadFrom(PlayerSettings settings)
    {
        var problems = new List<string>();
        ResetToDefaults();
        // Clear the stored actions first, so a stored swap (W for brake, S for throttle) is no conflict.
        var stored = new List<(ControlAction Action, Key[] Keys)>();
        foreach (var action in Enum.GetValues<ControlAction>())
        {
            var text = settings.GetString(KeyPrefix + action);
            if (text == null) continue;
            var parts = text.Split(',', StringSplitOptions.TrimEntries);
            var keys = new Key[KeySlots];
            bool ok = parts.Length <= KeySlots;
            for (int s = 0; ok && s < parts.Length; s++)
                ok = Enum.TryParse(parts[s], ignoreCase: true, out keys[s]) && Enum.IsDefined(keys[s]);
            if (!ok) { problems.Add($"\"{KeyPrefix + action}\": \"{text}\" is not one or two key names"); continue; }
            stored.Add((action, keys));
            for (int s = 0; s < KeySlots; s++) _keys[(int)action * KeySlots + s] = Key.None;
        }
        foreach (var (action, keys) in stored)
            for (int s = 0; s < KeySlots; s++)
                if (keys[s] != Key.None && !TryBindKey(action, s, keys[s], out var other))
                    problems.Add($"\"{KeyPrefix + action}\": {keys[s]} is already {other}");

        foreach (var action in Enum.GetValues<ControlAction>())
        {
            var text = settings.GetString(PadPrefix + action);
            if (text == null) continue;
            GamepadButton? button = null;
            if (!text.Equals("None", StringComparison.OrdinalIgnoreCase))
            {
                if (!Enum.TryParse(text, ignoreCase: true, out GamepadButton b) || !Enum.IsDefined(b))
                {
                    problems.Add($"\"{PadPrefix + action}\": \"{text}\" is not a gamepad button");
                    continue;
                }
                button = b;
            }
            // A pad button moved here from another action leaves that one.
            if (button is { } taken && ActionOf(taken) is { } holder && holder != action && settings.GetString(PadPrefix + holder) == null)
                _pad[(int)holder] = null;
            if (!TryBindPad(action, button, out var other)) problems.Add($"\"{PadPrefix + action}\": {button} is already {other}");
        }
        SetDeadZone(settings.GetFloat(DeadZoneName, DefaultDeadZone));
        return problems;
    }
}
