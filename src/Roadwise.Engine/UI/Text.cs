namespace Roadwise.Engine.UI;

public enum TextAlign { Left, Center, Right }

public enum TextVerticalAlign { Top, Middle, Bottom }

/// <summary>
/// A line (or a few lines, split at '\n') of HUD text inside the element's rectangle. Text that
/// would run past its rectangle at its size is drawn smaller until it fits (see <see cref="FitSize"/>),
/// so no window shape pushes words off a panel.
/// </summary>
public sealed class Text : UIElement
{
    /// <summary>Line height as a share of the font size.</summary>
    public const float LineHeight = 1.15f;

    /// <summary>
    /// The size to draw at: <paramref name="size"/>, or smaller so that the widest line
    /// (<paramref name="widestAtSize"/> pixels wide at that size) and all <paramref name="lines"/>
    /// fit a rectangle of <paramref name="width"/> × <paramref name="height"/> pixels.
    /// Text scales in proportion to its size, so one measure at the design size is enough.
    /// </summary>
    public static float FitSize(float size, float widestAtSize, int lines, float width, float height)
    {
        if (size <= 0f || width <= 0f || height <= 0f) return size;
        float fit = size;
        if (widestAtSize > width) fit = size * width / widestAtSize;
        float tall = size * (LineHeight * Math.Max(lines, 1) - (LineHeight - 1f));
        if (tall > height) fit = MathF.Min(fit, size * height / tall);
        return fit;
    }

    public Text() => RaycastTarget = false;

    public string Value = "";

    /// <summary>Height of the letters in reference pixels; the renderer scales it with the window.</summary>
    public float FontSize = 28f;

    public Color Color = Color.White;
    public TextAlign Alignment = TextAlign.Center;
    public TextVerticalAlign VerticalAlignment = TextVerticalAlign.Middle;
}
