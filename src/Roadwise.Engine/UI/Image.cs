using Roadwise.Engine.Content;

namespace Roadwise.Engine.UI;

/// <summary>
/// A filled rectangle or a texture on the HUD, tinted by <see cref="Color"/>. Only the left
/// <see cref="FillAmount"/> of it is drawn, which makes bars and gauges.
/// </summary>
public class Image : UIElement
{
    public Color Color = Color.White;
    public Rendering.Texture? Texture;
    private float _fill = 1f;

    /// <summary>Fraction of the image shown from the left, clamped to 0..1 (NaN counts as 0).</summary>
    [SceneField]
    public float FillAmount
    {
        get => _fill;
        set => _fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
}

/// <summary>A plain background rectangle, drawn like an image (by default a dark translucent one).</summary>
public sealed class Panel : Image
{
    public Panel() => Color = new Color(0.08f, 0.09f, 0.12f, 0.85f);
}
