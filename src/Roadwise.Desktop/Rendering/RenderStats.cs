namespace Roadwise.Desktop.Rendering;

/// <summary>
/// What the renderer did in the last frame, and totals over the run (after the first 30 frames of a
/// window run), for the measurements.
/// </summary>
public sealed class RenderStats
{
    /// <summary>Draw calls issued for the last frame (meshes, merged scenery, glows, sky, post effect).</summary>
    public int DrawCalls { get; internal set; }

    /// <summary>Mesh renderers that were drawn in the last frame (inside the view).</summary>
    public int VisibleRenderers { get; internal set; }

    /// <summary>Mesh renderers that are live in the scene.</summary>
    public int LiveRenderers { get; internal set; }

    /// <summary>Merged meshes of static scenery that exist.</summary>
    public int StaticBatches { get; internal set; }

    /// <summary>Renderers that are currently part of a merged mesh.</summary>
    public int BatchedRenderers { get; internal set; }

    public long Frames { get; internal set; }
    public long TotalDrawCalls { get; internal set; }
    public long TotalVisibleRenderers { get; internal set; }

    public double AverageDrawCalls => Frames == 0 ? 0 : (double)TotalDrawCalls / Frames;
    public double AverageVisibleRenderers => Frames == 0 ? 0 : (double)TotalVisibleRenderers / Frames;

    /// <summary>Starts the totals over (after the first frames, which build caches and merge scenery).</summary>
    public void ResetTotals()
    {
        Frames = 0;
        TotalDrawCalls = 0;
        TotalVisibleRenderers = 0;
    }

    internal void EndFrame()
    {
        Frames++;
        TotalDrawCalls += DrawCalls;
        TotalVisibleRenderers += VisibleRenderers;
    }
}
