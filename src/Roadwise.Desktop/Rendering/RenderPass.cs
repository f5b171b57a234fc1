namespace Roadwise.Desktop.Rendering;

/// <summary>The parts of a frame the frame statistics time one by one.</summary>
public enum RenderPass
{
    Shadows,
    Sky,
    Moving,
    Scenery,
    Halos,
    Post,
    Hud,
    Present,
}
