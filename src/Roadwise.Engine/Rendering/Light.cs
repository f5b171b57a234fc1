namespace Roadwise.Engine.Rendering;

public enum LightType { Directional, Point, Spot }

/// <summary>
/// A light source with a colour. A directional light is the sun: it shines along its object's
/// forward axis everywhere. A point light lights what lies within <see cref="Range"/> of it.
/// </summary>
public sealed class Light : Core.Component
{
    public LightType Type = LightType.Point;
    public Color Color = Color.White;
    public float Intensity = 1f;
    public float Range = 10f;

    protected internal override void OnEnable() => World.Rendering.Add(this);
    protected internal override void OnDisable() => World.Rendering.Remove(this);
}
