using System.Diagnostics;
using Roadwise.App.Cli;
using Roadwise.App.Startup;

namespace Roadwise.App.Headless;

/// <summary>
/// Runs the game without a window: the scene at the requested build index, then frames of exactly
/// 1/fps seconds until the requested game time has passed (or the game quits), as fast as the
/// machine allows. The same flags, input script and seed give the same result every time.
/// </summary>
internal static class HeadlessRunner
{
    /// <summary>Runs the frames; returns the number of frames run.</summary>
    /// <exception cref="InputScriptException">An action of the input script cannot be carried out.</exception>
    public static int Run(GameHost host, RunOptions options, InputScript? script, out double wallSeconds)
    {
        var world = host.World;
        float frameTime = 1f / options.Fps;
        int frames = (int)Math.Round((options.Seconds ?? 0f) * (double)options.Fps);
        var clock = Stopwatch.StartNew();
        int done = 0;
        while (done < frames && !world.QuitRequested)
        {
            script?.BeforeFrame(world);
            world.Step(frameTime);
            done++;
        }
        wallSeconds = clock.Elapsed.TotalSeconds;
        return done;
    }
}
