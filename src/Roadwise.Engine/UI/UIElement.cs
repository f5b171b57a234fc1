using System.Numerics;

namespace Roadwise.Engine.UI;

/// <summary>
/// A rectangle of the HUD, laid out on a 1280×720 reference screen and scaled with the window.
/// <see cref="AnchorMin"/> and <see cref="AnchorMax"/> are fractions of the parent rectangle (0,0 top
/// left); <see cref="OffsetMin"/> and <see cref="OffsetMax"/> are reference pixels added to them.
/// </summary>
public class UIElement : Core.Component
{
    public Vector2 AnchorMin = Vector2.Zero;
    public Vector2 AnchorMax = Vector2.One;
    public Vector2 OffsetMin;
    public Vector2 OffsetMax;
}

public enum TextAlign { Left, Center, Right }

/// <summary>A line of HUD text.</summary>
public sealed class Text : UIElement
{
    public string Value = "";
    public float FontSize = 28f;
    public Color Color = Color.White;
    public TextAlign Alignment = TextAlign.Center;
}

/// <summary>A filled rectangle or a texture on the HUD.</summary>
public sealed class Image : UIElement
{
    public Color Color = Color.White;
    public Rendering.Texture? Texture;
    private float _fill = 1f;

    /// <summary>Fraction of the image shown, clamped to 0..1.</summary>
    public float FillAmount
    {
        get => _fill;
        set => _fill = Math.Clamp(value, 0f, 1f);
    }
}

/// <summary>
/// A HUD button. A click reaches its listeners only while the button is interactable, enabled and
/// on an active object.
/// </summary>
public sealed class Button : UIElement
{
    public bool Interactable = true;
    private readonly List<Action> _onClick = new();

    public event Action? Pressed;
    public event Action? Released;

    /// <summary>Listeners called on a click, in the order they were added.</summary>
    public void AddClickListener(Action listener) => _onClick.Add(listener);

    public bool CanBeClicked => Interactable && IsActiveAndEnabled;

    /// <summary>Clicks the button as a pointer would: nothing happens unless it can be clicked.</summary>
    public bool Click()
    {
        if (!CanBeClicked) return false;
        foreach (var l in _onClick.ToArray()) l();
        return true;
    }

    internal void RaisePressed() => Pressed?.Invoke();
    internal void RaiseReleased() => Released?.Invoke();
}

/// <summary>A HUD slider; a change of value calls its listeners with the slider itself.</summary>
public sealed class Slider : UIElement
{
    public float MinValue;
    public float MaxValue = 1f;
    public bool WholeNumbers;
    private float _value;
    private readonly List<Action<Slider>> _onChanged = new();

    public float Value
    {
        get => _value;
        set
        {
            float v = Math.Clamp(value, MinValue, MaxValue);
            if (WholeNumbers) v = MathF.Round(v);
            if (v == _value) return;
            _value = v;
            foreach (var l in _onChanged.ToArray()) l(this);
        }
    }

    public void AddValueChangedListener(Action<Slider> listener) => _onChanged.Add(listener);
}
