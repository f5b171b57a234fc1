using System.Numerics;

namespace Roadwise.Engine.Input;

/// <summary>
/// What the player is doing this frame: keys, the pointer (the mouse acts as the first touch),
/// the virtual button "Fire1" and a gamepad. Fed by the window's back end or by an input script;
/// the game only reads it. Pointer positions are in window pixels, origin at the top left.
/// </summary>
public sealed class InputState
{
    private readonly bool[] _held = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] _was = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] _next = new bool[Enum.GetValues<Key>().Length];
    private bool _pointerNext, _pointerHeld, _pointerWas;
    private Vector2 _pointerNextPos;

    /// <summary>Feeds this state once per frame, before the game reads it (the window or an input script).</summary>
    public Action<InputState>? Source { get; set; }

    /// <summary>Size of the window the pointer positions refer to.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld => _pointerHeld;
    public bool PointerPressed => _pointerHeld && !_pointerWas;
    public bool PointerReleased => !_pointerHeld && _pointerWas;

    /// <summary>Number of touches: 1 while the mouse button (the first touch) is held.</summary>
    public int TouchCount => _pointerHeld ? 1 : 0;

    /// <summary>Gamepad left stick X and Y (-1..1), and the two triggers (0..1).</summary>
    public Vector2 GamepadLeftStick { get; set; }
    public float GamepadLeftTrigger { get; set; }
    public float GamepadRightTrigger { get; set; }
    public bool GamepadConnected { get; set; }

    /// <summary>True while the window has focus (a level pauses when it loses it).</summary>
    public bool HasFocus { get; set; } = true;

    public bool GetKey(Key k) => _held[(int)k];
    public bool GetKeyDown(Key k) => _held[(int)k] && !_was[(int)k];
    public bool GetKeyUp(Key k) => !_held[(int)k] && _was[(int)k];

    /// <summary>Virtual buttons: "Fire1" is the left mouse button or left Ctrl.</summary>
    public bool GetButton(string name) => name switch
    {
        "Fire1" => _pointerHeld || GetKey(Key.LeftControl),
        _ => false,
    };

    public bool GetButtonDown(string name) => name switch
    {
        "Fire1" => PointerPressed || GetKeyDown(Key.LeftControl),
        _ => false,
    };

    // ---- Feeding ----

    /// <summary>Sets a key's held state for the coming frame.</summary>
    public void SetKey(Key k, bool down) => _next[(int)k] = down;

    /// <summary>Sets the pointer (first touch) for the coming frame.</summary>
    public void SetPointer(Vector2 position, bool down)
    {
        _pointerNextPos = position;
        _pointerNext = down;
    }

    public void MovePointer(Vector2 position) => _pointerNextPos = position;

    internal void BeginFrame()
    {
        Source?.Invoke(this);
        Array.Copy(_held, _was, _held.Length);
        Array.Copy(_next, _held, _next.Length);
        _pointerWas = _pointerHeld;
        _pointerHeld = _pointerNext;
        PointerPosition = _pointerNextPos;
    }
}
