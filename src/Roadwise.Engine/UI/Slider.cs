using Roadwise.Engine.Content;

namespace Roadwise.Engine.UI;

/// <summary>
/// A horizontal HUD slider over its rectangle: the track, a fill up to the value and a handle.
/// Pressing the pointer on it moves the value to the pointer and dragging keeps moving it (also
/// outside the rectangle) until the pointer goes up. Each change of <see cref="Value"/> calls the
/// value-changed listeners with the slider itself.
/// </summary>
public sealed class Slider : UIElement
{
    public float MinValue;
    public float MaxValue = 1f;
    public bool WholeNumbers;
    public bool Interactable = true;
    public Color Color = new(0.20f, 0.22f, 0.26f, 0.9f);
    public Color FillColor = new(0.16f, 0.45f, 0.85f);
    public Color HandleColor = Color.White;

    /// <summary>Width of the handle in reference pixels.</summary>
    public float HandleWidth = 24f;

    private float _value;
    private readonly List<Action<Slider>> _onChanged = new();

    /// <summary>
    /// The value, kept within MinValue..MaxValue and whole when <see cref="WholeNumbers"/> is set;
    /// NaN is ignored. A value given before the slider wakes (by a scene file, in any order of
    /// fields) is kept as given and fitted to the range when it wakes, without notifying.
    /// </summary>
    [SceneField]
    public float Value
    {
        get => _value;
        set
        {
            if (!Awoken)
            {
                if (!float.IsNaN(value)) _value = value;
                return;
            }
            float v = Constrain(value);
            if (float.IsNaN(v) || v == _value) return;
            _value = v;
            int n = _onChanged.Count;
            for (int i = 0; i < n && i < _onChanged.Count; i++) _onChanged[i](this);
        }
    }

    /// <summary>The value as a fraction 0..1 of the range, for drawing the fill and handle.</summary>
    public float NormalizedValue => MaxValue > MinValue ? (_value - MinValue) / (MaxValue - MinValue) : 0f;

    /// <summary>True while the pointer drags the slider.</summary>
    public bool IsDragged { get; internal set; }

    public bool CanBeDragged => Interactable && IsActiveAndEnabled;

    /// <summary>A slider is drawn while its object is active, even with its component disabled.</summary>
    public override bool IsVisible => GameObject != null && GameObject.ActiveInHierarchy && !IsDestroyed;

    public void AddValueChangedListener(Action<Slider> listener) => _onChanged.Add(listener);

    public void RemoveValueChangedListener(Action<Slider> listener) => _onChanged.Remove(listener);

    public void RemoveAllValueChangedListeners() => _onChanged.Clear();

    /// <summary>Sets the value without calling the listeners (for initial values from scene data).</summary>
    public void SetValueWithoutNotify(float value)
    {
        float v = Constrain(value);
        if (!float.IsNaN(v)) _value = v;
    }

    /// <summary>Sets the value from a fraction 0..1 of the range, as the pointer does.</summary>
    public void SetNormalizedValue(float t) =>
        Value = MinValue + Math.Clamp(t, 0f, 1f) * (MaxValue - MinValue);

    private float Constrain(float v)
    {
        if (float.IsNaN(v)) return v;
        float lo = MinValue, hi = MaxValue < MinValue ? MinValue : MaxValue;
        v = v < lo ? lo : v > hi ? hi : v;
        if (WholeNumbers) v = MathF.Round(v);
        return v;
    }

    protected internal override void Awake() => SetValueWithoutNotify(_value);

    protected internal override void OnDisable() => IsDragged = false;
}
