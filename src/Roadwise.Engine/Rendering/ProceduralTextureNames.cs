namespace Roadwise.Engine.Rendering;

/// <summary>
/// The procedural textures the renderer can generate, named with a leading '#'. A material or a
/// field naming another one is a content problem (a typo would otherwise draw the default pattern).
/// </summary>
public static class ProceduralTextureNames
{
    public const string Checker = "#checker";
    public const string Stripes = "#stripes";
    public const string Asphalt = "#asphalt";
    public const string Pavement = "#pavement";
    public const string Brick = "#brick";
    public const string Facade = "#facade";
    public const string Grass = "#grass";
    public const string CarPaint = "#carpaint";
    public const string SteeringWheel = "#steeringwheel";
    public const string Disc = "#disc";
    public const string Roof = "#roof";

    /// <summary>A white heart on a clear background, for the lives on the HUD.</summary>
    public const string Heart = "#heart";

    /// <summary>The soft noise pattern; "#paint", "#carbon" and "#pearl" (the paint shop's finishes) draw it too.</summary>
    public const string Noise = "#noise";
    public const string Paint = "#paint";
    public const string Carbon = "#carbon";
    public const string Pearl = "#pearl";

    /// <summary>Every name, in a stable order.</summary>
    public static readonly IReadOnlyList<string> All =
        [Checker, Stripes, Asphalt, Pavement, Brick, Facade, Grass, CarPaint, SteeringWheel, Disc, Roof, Heart, Noise, Paint, Carbon, Pearl];

    public static bool IsKnown(string name) => All.Contains(name, StringComparer.Ordinal);
}
