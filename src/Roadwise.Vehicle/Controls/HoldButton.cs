using System.Numerics;
using Roadwise.Engine.Core;
using Roadwise.Engine.UI;

namespace Roadwise.Vehicle.Controls;

/// <summary>
/// An on-screen control that acts while a finger (the mouse) holds it: it follows the press and
/// release events of the UI button on its object. Letting go anywhere, hiding the control or
/// switching it off releases it, so a pedal never sticks.
/// </summary>
public class HoldButton : Component
{
    private Button? _button;

    /// <summary>True while the control is held.</summary>
    public bool IsHeld { get; private set; }

    /// <summary>Pointer position (window pixels) when the hold began.</summary>
    public Vector2 PressPosition { get; private set; }

    protected override void OnEnable()
    {
        _button ??= GetComponent<Button>();
        if (_button == null) return;
        _button.Pressed -= Press;
        _button.Released -= OnButtonReleased;
        _button.Pressed += Press;
        _button.Released += OnButtonReleased;
    }

    protected override void OnDisable()
    {
        if (_button != null)
        {
            _button.Pressed -= Press;
            _button.Released -= OnButtonReleased;
        }
        Release();
    }

    /// <summary>
    /// True for controls that are dragged (a wheel, a stick): the finger may leave them while it is
    /// down, and only lifting it lets go.
    /// </summary>
    protected virtual bool HoldsUntilPointerUp => false;

    private void OnButtonReleased()
    {
        if (HoldsUntilPointerUp && World.Input.PointerHeld) return;
        Release();
    }

    /// <summary>Begins a hold at the pointer's position (the UI calls it when the button is pressed).</summary>
    public void Press()
    {
        if (!IsActiveAndEnabled) return;
        IsHeld = true;
        PressPosition = World.Input.PointerPosition;
        OnPressed();
    }

    public void Release()
    {
        if (!IsHeld) return;
        IsHeld = false;
        OnReleased();
    }

    protected virtual void OnPressed() { }
    protected virtual void OnReleased() { }

    protected override void Update()
    {
        // A release outside the button does not reach it; the pointer itself tells.
        if (IsHeld && !World.Input.PointerHeld) Release();
        if (IsHeld) WhileHeld();
        else WhileFree();
    }

    protected virtual void WhileHeld() { }
    protected virtual void WhileFree() { }

    /// <summary>A pointer movement since the press, in 1280×720 reference pixels.</summary>
    protected Vector2 DragInReferencePixels()
    {
        var input = World.Input;
        var size = input.ScreenSize;
        var d = input.PointerPosition - PressPosition;
        return new Vector2(d.X * 1280f / MathF.Max(size.X, 1f), d.Y * 720f / MathF.Max(size.Y, 1f));
    }
}
