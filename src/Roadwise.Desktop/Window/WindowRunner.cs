using System.Numerics;
using System.Diagnostics;
using Raylib_cs;
using Roadwise.Desktop.Audio;
using Roadwise.Desktop.InputBackend;
using Roadwise.Desktop.Rendering;
using Roadwise.Engine.Audio;
using Roadwise.Engine.Core;
using Roadwise.Engine.Storage;
using Roadwise.Engine;

namespace Roadwise.Desktop.Window;

/// <summary>
/// Runs a world in a native window: 1280×720, resizable, F11 toggles full screen, vertical sync.
/// Each frame the world steps by the frame time, then the scene is drawn from the main camera and
/// the HUD on top. The run ends when the window is closed, when the game asks to quit, or, with a
/// time limit, after that much game time (optionally saving a screenshot of the last frame).
/// </summary>
public static class WindowRunner
{
    public const int ExitOk = 0;
    public const int ExitScreenshotFailed = 1;
    public const int ExitNoDisplay = 3;

    private const float FixedFrameTime = 1f / 60f;

    /// <summary>
    /// Opens the window, wires raylib's input and audio into <paramref name="world"/>, and runs its
    /// frame loop until the run ends. Returns the exit code: 0, or <see cref="ExitNoDisplay"/> when no
    /// window can be opened, or <see cref="ExitScreenshotFailed"/> when the screenshot could not be
    /// written. The world is left with silent audio and no input source afterwards.
    /// </summary>
    public static int Run(World world, WindowRunOptions options)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(options);
        var errors = options.Errors;
        var variable = options.Variable;
        if (!DisplayAvailable(variable, out var why))
        {
            errors.WriteLine($"roadwise: cannot open a window: {why}");
            return ExitNoDisplay;
        }

        bool timed = options.Seconds.HasValue;
        Raylib.SetTraceLogLevel(RaylibLogLevel(variable));
        var flags = ConfigFlags.ResizableWindow;
        if (variable(EnvironmentVariables.Msaa) == "1") flags |= ConfigFlags.Msaa4xHint;
        if (!timed) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        // Held while raylib connects, so the display cannot reset under it; raylib's own connection
        // keeps it from resetting after that.
        using (var hold = DisplayHold.ForWindow(variable, out why))
        {
            if (hold == null)
            {
                errors.WriteLine($"roadwise: cannot open a window: {why}");
                return ExitNoDisplay;
            }
            Raylib.InitWindow(options.Width, options.Height, options.Title);
        }
        if (!Raylib.IsWindowReady())
        {
            errors.WriteLine("roadwise: cannot open a window: the display refused it.");
            return ExitNoDisplay;
        }
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game (pause)
        Raylib.SetWindowMinSize(320, 180);

        // Sounds and textures come from the world's content folder, which the app set at start-up.
        var content = world.Content;
        var audio = RaylibAudioBackend.Open(content, world.Log, RaylibLogLevel(variable));
        var input = new RaylibInput();
        var stats = options.Stats ?? new RenderStats();
        string? passes = variable(EnvironmentVariables.RenderPasses);
        if (passes is "1" or "main") stats.TimePasses = true;
        if (passes == "main") stats.WaitForGpu = false;
        if (options.StatsWriter != null || variable(EnvironmentVariables.RenderStats) == "1") stats.CountShading = true;
        var scene = new SceneRenderer(content, world.Log, stats);
        var ui = new UiRenderer(scene.GetTexture);
        world.Audio.Backend = audio;
        world.Audio.ListenerVolume = world.Audio.ListenerVolume;
        // A scripted run is driven by its script alone, so the desk's own mouse cannot disturb it.
        world.Input.Source = options.ScriptedInput == null ? input.Feed : null;

        int exit = ExitOk;
        var clock = new Stopwatch();
        var frameTime = new FrameTimeDisplay();
        var times = new FrameTimes();
        long measuredFrames = 0;
        long stepTicks = 0, drawTicks = 0, presentTicks = 0, allocatedAtStart = -1, stepAllocated = 0;
        // The first scene was loaded before the window opened; later ones raise the event.
        bool prepare = true;
        Action<Roadwise.Engine.Core.Scene> onLoaded = _ => prepare = true;
        world.SceneLoaded += onLoaded;
        try
        {
            int framesToRun = timed ? Math.Max(1, (int)Math.Round(options.Seconds!.Value / FixedFrameTime)) : int.MaxValue;
            long lastFrameEnd = Stopwatch.GetTimestamp();
            for (int frame = 0; frame < framesToRun; frame++)
            {
                long frameStartAllocated = GC.GetAllocatedBytesForCurrentThread();
                if (Raylib.WindowShouldClose() || world.QuitRequested) break;
                if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();

                float dt = timed ? FixedFrameTime : Raylib.GetFrameTime();
                long t0 = Stopwatch.GetTimestamp();
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                // A script plays the keys and the pointer; the window's size is still the window's.
                if (options.ScriptedInput != null) world.Input.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                options.ScriptedInput?.Invoke(world);
                world.Step(dt);
                FrameTimeDisplay.HandleInput(world);
                long a1 = GC.GetAllocatedBytesForCurrentThread();
                long t1 = Stopwatch.GetTimestamp();
                if (world.QuitRequested) break;
                // Everything a new scene draws is made ready in the frame that loaded it, so its
                // first drawn frame costs what any other frame costs.
                bool loadFrame = prepare;
                if (prepare)
                {
                    prepare = false;
                    scene.Prepare(world);
                    ui.Prepare(world);
                }

                Raylib.BeginDrawing();
                scene.Draw(world);
                ui.Draw(world);
                if (world.Graphics.ShowFrameTime) frameTime.Draw();
                scene.Stats.EndPass(RenderPass.Hud);
                bool last = frame == framesToRun - 1;
                if (last && options.ScreenshotPath != null && !SaveScreenshot(options.ScreenshotPath, errors))
                    exit = ExitScreenshotFailed;
                long t2 = Stopwatch.GetTimestamp();
                Raylib.EndDrawing();
                long t3 = Stopwatch.GetTimestamp();
                scene.Stats.AddPassTicks(RenderPass.Present, t3 - t2);
                double seconds = (t3 - lastFrameEnd) / (double)Stopwatch.Frequency;
                lastFrameEnd = t3;
                frameTime.Record(seconds, scene.Stats, world);
                times.Add(seconds, (t3 - t1) / (double)Stopwatch.Frequency, loadFrame);
                if (options.FrameAllocations is { } perFrame && frame < perFrame.Length)
                    perFrame[frame] = GC.GetAllocatedBytesForCurrentThread() - frameStartAllocated;
                if (frame > 30)
                {
                    stepAllocated += a1 - a0;
                    stepTicks += t1 - t0;
                    drawTicks += t2 - t1;
                    presentTicks += t3 - t2;
                }

                // The first frames fill caches; leave them out of the frame rate.
                if (frame == 30)
                {
                    clock.Start();
                    scene.Stats.ResetTotals();
                    allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
                }
                if (frame > 30) measuredFrames++;
            }
        }
        finally
        {
            clock.Stop();
            world.SceneLoaded -= onLoaded;
            long allocated = allocatedAtStart < 0 ? 0 : GC.GetAllocatedBytesForCurrentThread() - allocatedAtStart;
            world.Input.Source = null;
            world.Audio.Backend = new SilentAudioBackend();
            var statsWriter = options.StatsWriter ?? (variable(EnvironmentVariables.RenderStats) == "1" ? errors : null);
            if (statsWriter != null)
            {
                var run = new RunFigures(measuredFrames, clock.Elapsed.TotalSeconds, stepTicks, drawTicks, presentTicks, allocated, stepAllocated);
                WriteStats(statsWriter, scene.Stats, run, times);
            }
            ui.Dispose();
            scene.Dispose();
            (audio as IDisposable)?.Dispose();
            Raylib.CloseWindow();
        }
        return exit;
    }

    private static bool SaveScreenshot(string path, TextWriter errors)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive();
            var png = EncodeScreen();
            if (png == null)
            {
                errors.WriteLine($"roadwise: could not write the screenshot to {path}.");
                return false;
            }
            AtomicFile.Write(full, png);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            errors.WriteLine($"roadwise: could not write the screenshot to {path}: {e.Message}");
            return false;
        }
    }

    // The current frame as PNG bytes, or null when raylib cannot encode it.
    private static unsafe byte[]? EncodeScreen()
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            int size = 0;
            byte* data;
            fixed (byte* type = ".png\0"u8) data = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            if (data == null || size <= 0) return null;
            try { return new ReadOnlySpan<byte>(data, size).ToArray(); }
            finally { Raylib.MemFree(data); }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private readonly record struct RunFigures(long Frames, double Seconds, long Step, long Draw, long Present, long Allocated, long StepAllocated);

    // One line for a person, then one JSON line for tools (the frame benchmark reads it).
    private static void WriteStats(TextWriter w, RenderStats s, in RunFigures run, FrameTimes times)
    {
        long frames = run.Frames;
        double fps = run.Seconds > 0 ? frames / run.Seconds : 0;
        double Ms(long ticks) => frames == 0 ? 0 : ticks * 1000.0 / Stopwatch.Frequency / frames;
        long bytes = frames == 0 ? 0 : run.Allocated / frames;
        w.WriteLine(
            $"render: {fps:F1} frames per second over {frames} frames; {s.AverageDrawCalls:F1} draw calls per frame " +
            $"for {s.AverageVisibleRenderers:F1} visible of {s.LiveRenderers} live renderers; " +
            $"{s.AverageSceneryTriangles:F0} scenery triangles sent; {s.AverageShadedPerPixel:F2} fragments shaded per pixel; " +
            $"{s.ProcessorMillisecondsPerFrame:F1} ms of processor time per frame; " +
            $"{s.BatchedRenderers} renderers merged into {s.StaticBatches} static meshes; " +
            $"per frame {Ms(run.Step):F1} ms game step, {Ms(run.Draw):F1} ms drawing, {Ms(run.Present):F1} ms presenting, " +
            $"{bytes} bytes allocated ({(frames == 0 ? 0 : run.StepAllocated / frames)} of them in the game step); " +
            $"worst first frame after a load {times.WorstFirstFrameAfterLoad * 1000:F1} ms ({times.WorstFirstDrawAfterLoad * 1000:F1} ms of it drawing) " +
            $"against a median frame of {times.Median * 1000:F1} ms ({times.MedianDraw * 1000:F1} ms drawing)");
        var json = new System.Text.Json.Nodes.JsonObject
        {
            ["fps"] = Math.Round(fps, 2),
            ["frames"] = frames,
            ["drawCalls"] = Math.Round(s.AverageDrawCalls, 1),
            ["visible"] = Math.Round(s.AverageVisibleRenderers, 1),
            ["live"] = s.LiveRenderers,
            ["vertices"] = s.Vertices,
            ["sceneryTriangles"] = Math.Round(s.AverageSceneryTriangles),
            ["shadedPerPixel"] = Math.Round(s.AverageShadedPerPixel, 3),
            ["cpuMsPerFrame"] = Math.Round(s.ProcessorMillisecondsPerFrame, 2),
            ["batchRebuilds"] = s.BatchRebuilds,
            ["bytesPerFrame"] = bytes,
            ["stepMs"] = Math.Round(Ms(run.Step), 3),
            ["medianFrameMs"] = Math.Round(times.Median * 1000, 2),
            ["firstFrameAfterLoadMs"] = Math.Round(times.WorstFirstFrameAfterLoad * 1000, 2),
            ["firstFrameAfterLoadDrawMs"] = Math.Round(times.WorstFirstDrawAfterLoad * 1000, 2),
            ["medianDrawMs"] = Math.Round(times.MedianDraw * 1000, 2),
            ["loadFrameMs"] = Math.Round(times.WorstLoadFrame * 1000, 2),
        };
        if (s.TimePasses)
        {
            var passes = new System.Text.Json.Nodes.JsonObject();
            foreach (var pass in Enum.GetValues<RenderPass>())
                passes[pass.ToString().ToLowerInvariant()] = Math.Round(s.AveragePassMilliseconds(pass), 3);
            json["passMs"] = passes;
            var cpu = new System.Text.Json.Nodes.JsonObject();
            foreach (var pass in Enum.GetValues<RenderPass>())
                cpu[pass.ToString().ToLowerInvariant()] = Math.Round(s.AveragePassProcessorMilliseconds(pass), 3);
            json["passCpuMs"] = cpu;
        }
        w.WriteLine("render-json: " + json.ToJsonString());
    }

    /// <summary>True when a window can be opened: on Linux a Wayland display must be named, or an X11 display named and reachable.</summary>
    public static bool DisplayAvailable(out string reason) => DisplayAvailable(EnvironmentVariables.Read, out reason);

    /// <summary>As <see cref="DisplayAvailable(out string)"/>, with the display named by <paramref name="variable"/>.</summary>
    internal static bool DisplayAvailable(Func<string, string?> variable, out string reason)
    {
        ArgumentNullException.ThrowIfNull(variable);
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        if (!string.IsNullOrEmpty(variable("WAYLAND_DISPLAY"))) return true;
        var display = variable("DISPLAY");
        if (!string.IsNullOrEmpty(display)) return DisplayProbe.CanOpenX11(display, out reason);
        reason = "no display (neither DISPLAY nor WAYLAND_DISPLAY is set); the headless mode runs without one.";
        return false;
    }

    private static TraceLogLevel RaylibLogLevel(Func<string, string?> variable) =>
        variable(EnvironmentVariables.RaylibLog)?.ToLowerInvariant() switch
        {
            "all" or "debug" => TraceLogLevel.All,
            "info" => TraceLogLevel.Info,
            "none" => TraceLogLevel.None,
            _ => TraceLogLevel.Warning,
        };
}
