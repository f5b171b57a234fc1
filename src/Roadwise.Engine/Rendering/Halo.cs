namespace Roadwise.Engine.Rendering;

/// <summary>
/// The glow of a lamp, found by the type name "Halo": enabled means lit. A lit halo is drawn as a
/// bright blob of <see cref="Color"/> and <see cref="Size"/> (radius in world units) around its
/// object and lights what is close to it.
/// </summary>
public sealed class Halo : Core.Component
{
    public Color Color = Color.White;
    public float Size = 0.5f;

    /// <summary>How far the lamp's light reaches onto nearby surfaces (0: it only glows).</summary>
    public float LightRange = 4f;

    protected internal override void OnEnable() => World.Rendering.Add(this);
    protected internal override void OnDisable() => World.Rendering.Remove(this);
}
