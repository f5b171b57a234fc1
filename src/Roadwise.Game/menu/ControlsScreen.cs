using Roadwise.Engine.Audio;
using Roadwise.Engine.Core;
using Roadwise.Engine.Input;
using Roadwise.Engine.Storage;
using Roadwise.Engine.UI;

namespace Roadwise.Game.Menu;

/// <summary>
/// The controls screen of the settings: a row per action with two key buttons and a gamepad
/// button, the sticks' dead zone, and "Reset to defaults". Pressing a binding button waits for the
/// next key (or pad button); Escape gives up, Backspace empties the slot. A key another action
/// already uses is refused and the message says which action has it. Every change is saved to the
/// player settings at once.
/// <para>
/// The rows are children of <see cref="Rows"/> named after the actions ("SteerLeft"), each with
/// "Key 1", "Key 2" and "Pad" buttons whose first text shows the binding. A button's argument is
/// the action's number times 10 plus the slot (0 and 1 the keys, 2 the pad).
/// </para>
/// </summary>
public sealed class ControlsScreen : Component
{
    public const int PadSlot = 2;

    private static readonly Key[] s_keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    private static readonly GamepadButton[] s_pads = Enum.GetValues<GamepadButton>();

    public GameObject? Rows;
    public Text? Message;
    public Slider? DeadZone;
    public Text? DeadZoneValue;

    private ControlAction? _capturing;
    private int _slot;

    /// <summary>The action waiting for a key or button, or null.</summary>
    public ControlAction? Capturing => _capturing;

    public static string ActionName(ControlAction action) => action switch
    {
        ControlAction.Throttle => "Accelerate",
        ControlAction.Brake => "Brake / reverse",
        ControlAction.SteerLeft => "Steer left",
        ControlAction.SteerRight => "Steer right",
        ControlAction.Handbrake => "Handbrake",
        ControlAction.LeftIndicator => "Left indicator",
        ControlAction.RightIndicator => "Right indicator",
        ControlAction.Hazard => "Hazard lights",
        ControlAction.Camera => "Camera view",
        ControlAction.Nitro => "Nitro",
        ControlAction.Pause => "Pause",
        _ => action.ToString(),
    };

    protected override void Start()
    {
        DeadZone?.AddValueChangedListener(OnDeadZone);
        Refresh();
    }

    protected override void OnEnable()
    {
        _capturing = null;
        if (Message != null) Message.Value = "Choose a binding to change it.";
        Refresh();
    }

    /// <summary>A binding button: waits for the next key (slots 0 and 1) or pad button (slot 2) for the action.</summary>
    public void Capture(int code)
    {
        int a = code / 10, slot = code % 10;
        if (!Enum.IsDefined((ControlAction)a) || slot > PadSlot) return;
        Click();
        _capturing = (ControlAction)a;
        _slot = slot;
        Say(slot == PadSlot
            ? $"Press a gamepad button for {ActionName(_capturing.Value)} (Escape: keep it, Backspace: none)."
            : $"Press a key for {ActionName(_capturing.Value)} (Escape: keep it, Backspace: none).");
        Refresh();
    }

    /// <summary>"Reset to defaults".</summary>
    public void ResetDefaults()
    {
        Click();
        _capturing = null;
        World.Input.Bindings.ResetToDefaults();
        Save();
        Say("Every control is back to its default.");
        Refresh();
    }

    protected override void Update()
    {
        if (_capturing is not { } action) return;
        var input = World.Input;
        if (input.GetKeyDown(Key.Escape)) { Stop("Nothing changed."); return; }
        if (input.GetKeyDown(Key.Backspace))
        {
            if (_slot == PadSlot) World.Input.Bindings.TryBindPad(action, null, out _);
            else World.Input.Bindings.TryBindKey(action, _slot, Key.None, out _);
            Save();
            Stop($"{ActionName(action)}: slot emptied.");
            return;
        }
        if (_slot == PadSlot)
        {
            foreach (var b in s_pads)
            {
                if (!input.GetGamepadButtonDown(b)) continue;
                if (World.Input.Bindings.TryBindPad(action, b, out var other)) { Save(); Stop($"{ActionName(action)}: {ControlBindings.PadName(b)}."); }
                else Refuse(ControlBindings.PadName(b), other!.Value, "button");
                return;
            }
            return;
        }
        foreach (var k in s_keys)
        {
            if (!input.GetKeyDown(k)) continue;
            if (World.Input.Bindings.TryBindKey(action, _slot, k, out var other)) { Save(); Stop($"{ActionName(action)}: {ControlBindings.KeyName(k)}."); }
            else Refuse(ControlBindings.KeyName(k), other!.Value, "key");
            return;
        }
    }

    private void Refuse(string what, ControlAction holder, string kind)
    {
        // Still waiting: the player can press another one at once.
        Say($"{what} is already {ActionName(holder)}. Press another {kind}, or change {ActionName(holder)} first.");
    }

    private void Stop(string message)
    {
        _capturing = null;
        Say(message);
        Refresh();
    }

    private void OnDeadZone(Slider slider)
    {
        World.Input.Bindings.SetDeadZone(slider.Value);
        Save();
        ShowDeadZone();
    }

    private void Save()
    {
        var settings = World.Services.Get<PlayerSettings>();
        if (settings != null) World.Input.Bindings.SaveTo(settings);
    }

    private void Say(string text)
    {
        if (Message != null) Message.Value = text;
    }

    private void Click() => World.Find(Platform.SceneObjects.ClickSound)?.GetComponent<AudioSource>()?.Play();

    /// <summary>Writes every binding onto its button.</summary>
    public void Refresh()
    {
        var bindings = World.Input.Bindings;
        if (Rows != null)
        {
            foreach (var action in Enum.GetValues<ControlAction>())
            {
                var row = Rows.FindChild(action.ToString());
                if (row == null) continue;
                for (int slot = 0; slot <= PadSlot; slot++)
                {
                    var label = row.FindChild(slot == PadSlot ? "Pad" : $"Key {slot + 1}")?.GetComponentInChildren<Text>(includeInactive: true);
                    if (label == null) continue;
                    label.Value = _capturing == action && _slot == slot ? "..."
                        : slot == PadSlot ? PadLabel(action, bindings.GetPadButton(action))
                        : ControlBindings.KeyName(bindings.GetKey(action, slot));
                }
            }
        }
        DeadZone?.SetValueWithoutNotify(bindings.DeadZone);
        ShowDeadZone();
    }

    // The pedals and the steering also follow the pad's triggers and stick, whatever button is bound.
    private static string PadLabel(ControlAction action, GamepadButton? button) => (button, action) switch
    {
        (null, ControlAction.Throttle) => "RT trigger",
        (null, ControlAction.Brake) => "LT trigger",
        (null, ControlAction.SteerLeft or ControlAction.SteerRight) => "Left stick",
        _ => ControlBindings.PadName(button),
    };

    private void ShowDeadZone()
    {
        if (DeadZoneValue != null) DeadZoneValue.Value = $"{World.Input.Bindings.DeadZone * 100f:0} %";
    }
}
