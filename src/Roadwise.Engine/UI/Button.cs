namespace Roadwise.Engine.UI;

/// <summary>
/// A HUD button, drawn as a rectangle (its own colour and optional texture; put a <see cref="Text"/>
/// on a child for a label). A press and a release of the pointer over it is a click, which calls its
/// listeners in the order they were added. A button takes clicks only while it
/// <see cref="CanBeClicked"/>: interactable, its component enabled, its object active. A button that
/// cannot be clicked still covers what is under it; a hidden one (inactive object) does not.
/// <para>
/// <see cref="Pressed"/> and <see cref="Released"/> serve buttons that are held (pedals, steering):
/// Pressed when the pointer goes down on the button, Released when it goes up, leaves the button, or
/// the button stops being clickable. <see cref="IsPressed"/> is true in between.
/// </para>
/// </summary>
public sealed class Button : UIElement
{
    public bool Interactable = true;
    public Color Color = new(0.16f, 0.45f, 0.85f);
    public Color PressedColor = new(0.10f, 0.30f, 0.62f);
    public Color DisabledColor = new(0.45f, 0.47f, 0.50f, 0.8f);
    public Rendering.Texture? Texture;

    private readonly List<Action> _onClick = new();

    public event Action? Pressed;
    public event Action? Released;

    /// <summary>True while the pointer holds the button down.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Number of clicks delivered to the listeners so far.</summary>
    public int ClickCount { get; private set; }

    public bool CanBeClicked => Interactable && IsActiveAndEnabled;

    /// <summary>A button is drawn while its object is active, even with its component disabled.</summary>
    public override bool IsVisible => GameObject != null && GameObject.ActiveInHierarchy && !IsDestroyed;

    /// <summary>The colour to draw now: disabled, pressed or normal.</summary>
    public Color CurrentColor => !CanBeClicked ? DisabledColor : IsPressed ? PressedColor : Color;

    /// <summary>Adds a listener called on each click, after those added before it.</summary>
    public void AddClickListener(Action listener) => _onClick.Add(listener);

    public void RemoveClickListener(Action listener) => _onClick.Remove(listener);

    public void RemoveAllClickListeners() => _onClick.Clear();

    /// <summary>Clicks the button as the pointer would; returns false (and does nothing) unless it can be clicked.</summary>
    public bool Click()
    {
        if (!CanBeClicked) return false;
        ClickCount++;
        // Listeners added during a click wait for the next one.
        int n = _onClick.Count;
        for (int i = 0; i < n && i < _onClick.Count; i++) _onClick[i]();
        return true;
    }

    internal void Press()
    {
        IsPressed = true;
        Pressed?.Invoke();
    }

    internal void Release()
    {
        if (!IsPressed) return;
        IsPressed = false;
        Released?.Invoke();
    }

    protected internal override void OnDisable()
    {
        // A button that goes away while held lets go, so a held pedal never sticks.
        Release();
    }
}
