namespace Roadwise.Engine.UI;

public enum TextAlign { Left, Center, Right }

public enum TextVerticalAlign { Top, Middle, Bottom }

/// <summary>A line (or a few lines, split at '\n') of HUD text inside the element's rectangle.</summary>
public sealed class Text : UIElement
{
    public Text() => RaycastTarget = false;

    public string Value = "";

    /// <summary>Height of the letters in reference pixels; the renderer scales it with the window.</summary>
    public float FontSize = 28f;

    public Color Color = Color.White;
    public TextAlign Alignment = TextAlign.Center;
    public TextVerticalAlign VerticalAlignment = TextVerticalAlign.Middle;
}
