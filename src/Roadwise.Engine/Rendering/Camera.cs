namespace Roadwise.Engine.Rendering;

/// <summary>
/// A view of the scene. The renderer draws from the active camera with the highest
/// <see cref="Depth"/>; a camera on an inactive object or disabled is not a candidate.
/// </summary>
public sealed class Camera : Core.Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    public float Near = 0.1f;
    public float Far = 1000f;
    public float Depth;
    public Color Background = new(0.55f, 0.72f, 0.9f);
}
