namespace Roadwise.Engine.Rendering;

public enum LightType { Directional, Point, Spot }

/// <summary>A light source with a colour.</summary>
public sealed class Light : Core.Component
{
    public LightType Type = LightType.Point;
    public Color Color = Color.White;
    public float Intensity = 1f;
    public float Range = 10f;
}

/// <summary>The glow of a lamp: enabled means lit, drawn as a bright emissive blob around the object.</summary>
public sealed class Halo : Core.Component
{
    public Color Color = Color.White;
    public float Size = 0.5f;
}
