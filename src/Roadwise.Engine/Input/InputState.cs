using System.Numerics;

namespace Roadwise.Engine.Input;

/// <summary>
/// What the player is doing this frame: keys, the pointer (the mouse acts as the first touch),
/// the virtual buttons and axes, and a gamepad. Fed by the window's back end or by an input script
/// through <see cref="Source"/>; the game only reads it. Pointer positions are in window pixels,
/// origin at the top left.
/// <para>
/// Feeding: between two frames the feeder calls <see cref="SetKey"/>, <see cref="SetPointer"/> and
/// <see cref="SetGamepadButton"/> as often as it likes. Every change of state is remembered as an
/// edge, so a key or the pointer pressed and released again before the frame begins still reads as
/// pressed and released in that frame (held is then false): a fast click is never lost.
/// </para>
/// <para>
/// Holding: while something holds the input (<see cref="Hold"/>, a full-screen ad say), every query
/// here reads as if nothing were pressed, so the car, the cameras and the level's keys see no input;
/// the holder and the HUD read the real state through <see cref="Raw"/>.
/// </para>
/// </summary>
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private static readonly int PadCount = Enum.GetValues<GamepadButton>().Length;

    private readonly Channels _keys = new(KeyCount);
    private readonly Channels _pad = new(PadCount);
    private readonly Channels _pointer = new(1);
    private Vector2 _pointerNextPos;
    private float _wheelNext;
    private Vector2 _leftStick, _rightStick;
    private float _leftTrigger, _rightTrigger;
    private object? _holder;

    public InputState() => Raw = new RawInput(this);

    /// <summary>The input as it is, whoever holds it: for the HUD and for the holder itself.</summary>
    public RawInput Raw { get; }

    /// <summary>True while something holds the input away from the game.</summary>
    public bool IsHeld => _holder != null;

    /// <summary>Takes the input away from the game until <see cref="Unhold"/> with the same holder.</summary>
    public void Hold(object holder) => _holder = holder;

    /// <summary>Gives the input back, if <paramref name="holder"/> is the one holding it.</summary>
    public void Unhold(object holder)
    {
        if (ReferenceEquals(_holder, holder)) _holder = null;
    }

    /// <summary>Feeds this state once per frame, before the game reads it (the window or an input script).</summary>
    public Action<InputState>? Source { get; set; }

    /// <summary>Size of the window the pointer positions refer to; the HUD is laid out to it.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    public Vector2 PointerPosition => _holder == null ? RawPointerPosition : default;
    public bool PointerHeld => _holder == null && _pointer.Held(0);
    public bool PointerPressed => _holder == null && _pointer.Pressed(0);
    public bool PointerReleased => _holder == null && _pointer.Released(0);

    private Vector2 RawPointerPosition { get; set; }

    /// <summary>Number of touches: 1 while the mouse button (the first touch) is held.</summary>
    public int TouchCount => PointerHeld ? 1 : 0;

    /// <summary>Notches the mouse wheel turned in this frame; positive away from the player.</summary>
    public float MouseWheel => _holder == null ? RawMouseWheel : 0f;

    private float RawMouseWheel { get; set; }

    /// <summary>Mouse position in window pixels (the same as the first touch's).</summary>
    public Vector2 MousePosition => PointerPosition;

    /// <summary>Gamepad left and right sticks (-1..1 each; Y is down-positive as the pad reports it), and the two triggers (0..1).</summary>
    public Vector2 GamepadLeftStick { get => _holder == null ? _leftStick : default; set => _leftStick = value; }
    public Vector2 GamepadRightStick { get => _holder == null ? _rightStick : default; set => _rightStick = value; }
    public float GamepadLeftTrigger { get => _holder == null ? _leftTrigger : 0f; set => _leftTrigger = value; }
    public float GamepadRightTrigger { get => _holder == null ? _rightTrigger : 0f; set => _rightTrigger = value; }
    public bool GamepadConnected { get; set; }

    /// <summary>What each key and gamepad button does; the player can change it in the settings.</summary>
    public ControlBindings Bindings { get; } = new();

    /// <summary>True while the window has focus (a level pauses when it loses it).</summary>
    public bool HasFocus { get; set; } = true;

    public bool GetKey(Key k) => _holder == null && _keys.Held((int)k);
    public bool GetKeyDown(Key k) => _holder == null && _keys.Pressed((int)k);
    public bool GetKeyUp(Key k) => _holder == null && _keys.Released((int)k);

    public bool GetGamepadButton(GamepadButton b) => _holder == null && _pad.Held((int)b);
    public bool GetGamepadButtonDown(GamepadButton b) => _holder == null && _pad.Pressed((int)b);
    public bool GetGamepadButtonUp(GamepadButton b) => _holder == null && _pad.Released((int)b);

    /// <summary>
    /// Virtual buttons: "Fire1" is the left mouse button or left Ctrl (or the pad's A); "Submit" is
    /// Enter, Space or the pad's A; "Cancel" is Escape or the pad's B; "Pause" is the keys and pad button
    /// bound to <see cref="ControlAction.Pause"/> (Escape, P and Start unless the player changed them).
    /// Unknown names read as not pressed.
    /// </summary>
    public bool GetButton(string name) => name switch
    {
        "Fire1" => PointerHeld || GetKey(Key.LeftControl) || GetGamepadButton(GamepadButton.A),
        "Submit" => GetKey(Key.Enter) || GetKey(Key.Space) || GetGamepadButton(GamepadButton.A),
        "Cancel" => GetKey(Key.Escape) || GetGamepadButton(GamepadButton.B),
        "Pause" => Bindings.Held(this, ControlAction.Pause),
        _ => false,
    };

    public bool GetButtonDown(string name) => name switch
    {
        "Fire1" => PointerPressed || GetKeyDown(Key.LeftControl) || GetGamepadButtonDown(GamepadButton.A),
        "Submit" => GetKeyDown(Key.Enter) || GetKeyDown(Key.Space) || GetGamepadButtonDown(GamepadButton.A),
        "Cancel" => GetKeyDown(Key.Escape) || GetGamepadButtonDown(GamepadButton.B),
        "Pause" => Bindings.Pressed(this, ControlAction.Pause),
        _ => false,
    };

    public bool GetButtonUp(string name) => name switch
    {
        "Fire1" => PointerReleased || GetKeyUp(Key.LeftControl) || GetGamepadButtonUp(GamepadButton.A),
        "Submit" => GetKeyUp(Key.Enter) || GetKeyUp(Key.Space) || GetGamepadButtonUp(GamepadButton.A),
        "Cancel" => GetKeyUp(Key.Escape) || GetGamepadButtonUp(GamepadButton.B),
        "Pause" => Bindings.Released(this, ControlAction.Pause),
        _ => false,
    };

    /// <summary>
    /// Virtual axes, -1..1: "Horizontal" (the steering keys, the left stick's X), "Vertical"
    /// (the throttle and brake keys, minus the left stick's Y, so up is positive). Keys win over a stick that is
    /// merely resting. Unknown names read 0.
    /// </summary>
    public float GetAxis(string name)
    {
        float keys, stick;
        switch (name)
        {
            case "Horizontal":
                keys = KeyAxis(ControlAction.SteerLeft, ControlAction.SteerRight);
                stick = GamepadLeftStick.X;
                break;
            case "Vertical":
                keys = KeyAxis(ControlAction.Brake, ControlAction.Throttle);
                stick = -GamepadLeftStick.Y;
                break;
            default:
                return 0f;
        }
        float v = keys != 0f ? keys : stick;
        return Math.Clamp(v, -1f, 1f);
    }

    private float KeyAxis(ControlAction negative, ControlAction positive)
    {
        float v = 0f;
        if (Bindings.Held(this, negative)) v -= 1f;
        if (Bindings.Held(this, positive)) v += 1f;
        return v;
    }

    // Feeding.

    /// <summary>Sets a key's held state for the coming frame.</summary>
    public void SetKey(Key k, bool down) => _keys.Set((int)k, down);

    /// <summary>Sets a gamepad button's held state for the coming frame.</summary>
    public void SetGamepadButton(GamepadButton b, bool down) => _pad.Set((int)b, down);

    /// <summary>Sets the pointer (first touch) for the coming frame.</summary>
    public void SetPointer(Vector2 position, bool down)
    {
        _pointerNextPos = position;
        _pointer.Set(0, down);
    }

    public void MovePointer(Vector2 position) => _pointerNextPos = position;

    /// <summary>Adds wheel notches for the coming frame (several calls add up).</summary>
    public void AddMouseWheel(float notches)
    {
        if (float.IsFinite(notches)) _wheelNext += notches;
    }

    /// <summary>A complete press and release at <paramref name="position"/> before the coming frame.</summary>
    public void Tap(Vector2 position)
    {
        SetPointer(position, true);
        SetPointer(position, false);
    }

    /// <summary>Lets go of every key, button and the pointer (when the window loses focus, say).</summary>
    public void ReleaseAll()
    {
        _keys.ReleaseAll();
        _pad.ReleaseAll();
        _pointer.ReleaseAll();
    }

    internal void BeginFrame()
    {
        Source?.Invoke(this);
        _keys.BeginFrame();
        _pad.BeginFrame();
        _pointer.BeginFrame();
        RawPointerPosition = _pointerNextPos;
        RawMouseWheel = _wheelNext;
        _wheelNext = 0f;
    }

    /// <summary>The real state of the pointer, the keys and the pad, read past any holder.</summary>
    public sealed class RawInput
    {
        private readonly InputState _s;

        internal RawInput(InputState state) => _s = state;

        public Vector2 PointerPosition => _s.RawPointerPosition;
        public bool PointerHeld => _s._pointer.Held(0);
        public bool PointerPressed => _s._pointer.Pressed(0);
        public bool PointerReleased => _s._pointer.Released(0);
        public bool GetKeyDown(Key k) => _s._keys.Pressed((int)k);
        public bool GetGamepadButtonDown(GamepadButton b) => _s._pad.Pressed((int)b);
    }

    // Held state plus the edges collected since the previous frame, for a set of digital inputs.
    private sealed class Channels
    {
        private readonly bool[] _next, _held, _downEdge, _upEdge, _pressed, _released;

        public Channels(int n)
        {
            _next = new bool[n]; _held = new bool[n];
            _downEdge = new bool[n]; _upEdge = new bool[n];
            _pressed = new bool[n]; _released = new bool[n];
        }

        public bool Held(int i) => _held[i];
        public bool Pressed(int i) => _pressed[i];
        public bool Released(int i) => _released[i];

        public void Set(int i, bool down)
        {
            if (down == _next[i]) return;
            if (down) _downEdge[i] = true;
            else _upEdge[i] = true;
            _next[i] = down;
        }

        public void ReleaseAll()
        {
            for (int i = 0; i < _next.Length; i++) Set(i, false);
        }

        public void BeginFrame()
        {
            for (int i = 0; i < _next.Length; i++)
            {
                _pressed[i] = _downEdge[i];
                _released[i] = _upEdge[i];
                _downEdge[i] = _upEdge[i] = false;
                _held[i] = _next[i];
            }
        }
    }
}
