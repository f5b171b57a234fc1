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
        if (!DisplayAvailable(out var why))
        {
            Console.Error.WriteLine($"roadwise: cannot open a window: {why}");
            return ExitNoDisplay;
        }

        bool timed = options.Seconds.HasValue;
        Raylib.SetTraceLogLevel(RaylibLogLevel());
        var flags = ConfigFlags.ResizableWindow;
        if (EnvironmentVariables.Read(EnvironmentVariables.Msaa) == "1") flags |= ConfigFlags.Msaa4xHint;
        if (!timed) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("roadwise: cannot open a window: the display refused it.");
            return ExitNoDisplay;
        }
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game (pause)
        Raylib.SetWindowMinSize(320, 180);

        // Sounds and textures come from the world's content folder, which the app set at start-up.
        var content = world.Content;
        var audio = RaylibAudioBackend.Open(content, world.Log, RaylibLogLevel());
        var input = new RaylibInput();
        var scene = new SceneRenderer(content, world.Log, options.Stats ?? new RenderStats());
        var ui = new UiRenderer(scene.GetTexture);
        world.Audio.Backend = audio;
        world.Audio.ListenerVolume = world.Audio.ListenerVolume;
        // A scripted run is driven by its script alone, so the desk's own mouse cannot disturb it.
        world.Input.Source = options.ScriptedInput == null ? input.Feed : null;

        int exit = ExitOk;
        var clock = new Stopwatch();
        long measuredFrames = 0;
        long stepTicks = 0, drawTicks = 0, presentTicks = 0, allocatedAtStart = -1, stepAllocated = 0;
        try
        {
            int framesToRun = timed ? Math.Max(1, (int)Math.Round(options.Seconds!.Value / FixedFrameTime)) : int.MaxValue;
            for (int frame = 0; frame < framesToRun; frame++)
            {
                if (Raylib.WindowShouldClose() || world.QuitRequested) break;
                if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();

                float dt = timed ? FixedFrameTime : Raylib.GetFrameTime();
                long t0 = Stopwatch.GetTimestamp();
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                // A script plays the keys and the pointer; the window's size is still the window's.
                if (options.ScriptedInput != null) world.Input.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                options.ScriptedInput?.Invoke(world);
                world.Step(dt);
                long a1 = GC.GetAllocatedBytesForCurrentThread();
                long t1 = Stopwatch.GetTimestamp();
                if (world.QuitRequested) break;

                Raylib.BeginDrawing();
                scene.Draw(world);
                ui.Draw(world);
                bool last = frame == framesToRun - 1;
                if (last && options.ScreenshotPath != null && !SaveScreenshot(options.ScreenshotPath))
                    exit = ExitScreenshotFailed;
                long t2 = Stopwatch.GetTimestamp();
                Raylib.EndDrawing();
                long t3 = Stopwatch.GetTimestamp();
                if (frame > 30)
                {
                    stepAllocated += a1 - a0;
                    stepTicks += t1 - t0;
                    drawTicks += t2 - t1;
                    presentTicks += t3 - t2;
                }

                // The first frames build caches and merge scenery; leave them out of the frame rate.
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
            long allocated = allocatedAtStart < 0 ? 0 : GC.GetAllocatedBytesForCurrentThread() - allocatedAtStart;
            world.Input.Source = null;
            world.Audio.Backend = new SilentAudioBackend();
            var statsWriter = options.StatsWriter ?? (EnvironmentVariables.Read(EnvironmentVariables.RenderStats) == "1" ? Console.Error : null);
            if (statsWriter != null) WriteStats(statsWriter, scene.Stats, measuredFrames, clock.Elapsed.TotalSeconds, stepTicks, drawTicks, presentTicks, allocated, stepAllocated);
            ui.Dispose();
            scene.Dispose();
            (audio as IDisposable)?.Dispose();
            Raylib.CloseWindow();
        }
        return exit;
    }

    private static bool SaveScreenshot(string path)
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
                Console.Error.WriteLine($"roadwise: could not write the screenshot to {path}.");
                return false;
            }
            AtomicFile.Write(full, png);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"roadwise: could not write the screenshot to {path}: {e.Message}");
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

    private static void WriteStats(TextWriter w, RenderStats s, long frames, double seconds, long step, long draw, long present, long allocated, long stepAllocated)
    {
        double fps = seconds > 0 ? frames / seconds : 0;
        double Ms(long ticks) => frames == 0 ? 0 : ticks * 1000.0 / Stopwatch.Frequency / frames;
        w.WriteLine(
            $"render: {fps:F1} frames per second over {frames} frames; {s.AverageDrawCalls:F1} draw calls per frame " +
            $"for {s.AverageVisibleRenderers:F1} visible of {s.LiveRenderers} live renderers; " +
            $"{s.BatchedRenderers} renderers merged into {s.StaticBatches} static meshes; " +
            $"per frame {Ms(step):F1} ms game step, {Ms(draw):F1} ms drawing, {Ms(present):F1} ms presenting, " +
            $"{(frames == 0 ? 0 : allocated / frames)} bytes allocated ({(frames == 0 ? 0 : stepAllocated / frames)} of them in the game step)");
    }

    /// <summary>True when a window can be opened: on Linux a Wayland display must be named, or an X11 display named and reachable.</summary>
    public static bool DisplayAvailable(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        if (!string.IsNullOrEmpty(EnvironmentVariables.Read("WAYLAND_DISPLAY"))) return true;
        var display = EnvironmentVariables.Read("DISPLAY");
        if (!string.IsNullOrEmpty(display)) return DisplayProbe.CanOpenX11(display, out reason);
        reason = "no display (neither DISPLAY nor WAYLAND_DISPLAY is set); the headless mode runs without one.";
        return false;
    }

    private static TraceLogLevel RaylibLogLevel() =>
        EnvironmentVariables.Read(EnvironmentVariables.RaylibLog)?.ToLowerInvariant() switch
        {
            "all" or "debug" => TraceLogLevel.All,
            "info" => TraceLogLevel.Info,
            "none" => TraceLogLevel.None,
            _ => TraceLogLevel.Warning,
        };
}
