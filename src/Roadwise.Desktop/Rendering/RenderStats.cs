using System.Diagnostics;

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

    /// <summary>Vertices of the meshes drawn in view in the last frame (the shadow map not counted).</summary>
    public int Vertices { get; internal set; }

    /// <summary>Triangles of the merged still scenery sent in the last frame (the tiles in view).</summary>
    public int SceneryTriangles { get; internal set; }

    /// <summary>Mesh renderers that are live in the scene.</summary>
    public int LiveRenderers { get; internal set; }

    /// <summary>Merged meshes of static scenery that exist.</summary>
    public int StaticBatches { get; internal set; }

    /// <summary>Merged meshes rebuilt since the renderer started (a member left or joined).</summary>
    public long BatchRebuilds { get; internal set; }

    /// <summary>Renderers that are currently part of a merged mesh.</summary>
    public int BatchedRenderers { get; internal set; }

    public long Frames { get; internal set; }
    public long TotalDrawCalls { get; internal set; }
    public long TotalVisibleRenderers { get; internal set; }
    public long TotalSceneryTriangles { get; internal set; }

    /// <summary>
    /// When true, the renderer waits for the GPU after each pass and adds its time to
    /// <see cref="AveragePassMilliseconds"/>. The waits cost frame rate, so this is for measuring.
    /// </summary>
    public bool TimePasses { get; set; }

    /// <summary>
    /// With <see cref="TimePasses"/>: false times the passes on this thread alone, without waiting
    /// for the GPU, which shows where the game's thread waits for the renderer's.
    /// </summary>
    public bool WaitForGpu { get; set; } = true;

    /// <summary>
    /// When true, the fragments the moving things and the merged scenery shade are counted each frame
    /// (<see cref="ShadedPerPixel"/>), read a frame late so the game never waits for them.
    /// </summary>
    public bool CountShading { get; set; }

    /// <summary>Fragments shaded per pixel of the picture in the last frame counted (1: each pixel once).</summary>
    public double ShadedPerPixel { get; private set; }

    private double _shadedTotal;
    private long _shadedFrames;

    /// <summary>Average of <see cref="ShadedPerPixel"/> since the totals were reset.</summary>
    public double AverageShadedPerPixel => _shadedFrames == 0 ? 0 : _shadedTotal / _shadedFrames;

    internal void AddShading(double perPixel)
    {
        ShadedPerPixel = perPixel;
        _shadedTotal += perPixel;
        _shadedFrames++;
    }

    private readonly long[] _passTicks = new long[Enum.GetValues<RenderPass>().Length];
    private readonly long[] _passCpuTicks = new long[Enum.GetValues<RenderPass>().Length];
    private long _passStart, _passCpuStart;

    /// <summary>Average time of a pass over the frames since the totals were reset (0 unless <see cref="TimePasses"/>).</summary>
    public double AveragePassMilliseconds(RenderPass pass) =>
        Frames == 0 ? 0 : _passTicks[(int)pass] * 1000.0 / Stopwatch.Frequency / Frames;

    /// <summary>
    /// Average processor time of a pass (every thread of the process, so the software renderer's
    /// workers count in full) over the frames since the totals were reset (0 unless <see cref="TimePasses"/>).
    /// </summary>
    public double AveragePassProcessorMilliseconds(RenderPass pass) =>
        Frames == 0 ? 0 : _passCpuTicks[(int)pass] / (double)TimeSpan.TicksPerMillisecond / Frames;

    /// <summary>Starts timing the first pass of a frame (waits for the GPU first).</summary>
    internal void BeginPasses()
    {
        if (!TimePasses) return;
        if (WaitForGpu)
        {
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            Gl.Finish();
        }
        _passStart = Stopwatch.GetTimestamp();
        _passCpuStart = Environment.CpuUsage.TotalTime.Ticks;
    }

    /// <summary>Ends a pass: what was asked of the GPU since the last mark is counted for <paramref name="pass"/>.</summary>
    internal void EndPass(RenderPass pass)
    {
        if (!TimePasses) return;
        if (WaitForGpu)
        {
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            Gl.Finish();
        }
        long now = Stopwatch.GetTimestamp();
        _passTicks[(int)pass] += now - _passStart;
        _passStart = now;
        long cpu = Environment.CpuUsage.TotalTime.Ticks;
        _passCpuTicks[(int)pass] += cpu - _passCpuStart;
        _passCpuStart = cpu;
    }

    /// <summary>Adds time measured outside the renderer (the buffer swap) to a pass.</summary>
    internal void AddPassTicks(RenderPass pass, long ticks)
    {
        if (TimePasses) _passTicks[(int)pass] += ticks;
    }

    /// <summary>
    /// Processor time of the whole process (every thread, the software renderer's included) a frame
    /// since the totals were reset: what a frame costs a machine whose cores are shared.
    /// </summary>
    public double ProcessorMillisecondsPerFrame =>
        Frames == 0 ? 0 : (Environment.CpuUsage.TotalTime - _cpuAtReset).TotalMilliseconds / Frames;

    private TimeSpan _cpuAtReset;

    public double AverageDrawCalls => Frames == 0 ? 0 : (double)TotalDrawCalls / Frames;
    public double AverageVisibleRenderers => Frames == 0 ? 0 : (double)TotalVisibleRenderers / Frames;
    public double AverageSceneryTriangles => Frames == 0 ? 0 : (double)TotalSceneryTriangles / Frames;

    /// <summary>Starts the totals over (after the first frames, which build caches and merge scenery).</summary>
    public void ResetTotals()
    {
        Frames = 0;
        _cpuAtReset = Environment.CpuUsage.TotalTime;
        TotalDrawCalls = 0;
        TotalVisibleRenderers = 0;
        TotalSceneryTriangles = 0;
        _shadedTotal = 0;
        _shadedFrames = 0;
        Array.Clear(_passTicks);
        Array.Clear(_passCpuTicks);
    }

    internal void EndFrame()
    {
        Frames++;
        TotalDrawCalls += DrawCalls;
        TotalVisibleRenderers += VisibleRenderers;
        TotalSceneryTriangles += SceneryTriangles;
    }
}
