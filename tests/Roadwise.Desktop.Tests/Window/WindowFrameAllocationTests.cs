using Roadwise.App.Window;
using Roadwise.Desktop.Window;
using Roadwise.Engine.Core;
using Xunit.Abstractions;

namespace Roadwise.Desktop.Tests.Window;

/// <summary>
/// A scene played in the window allocates nothing a frame once its first frames have passed: the
/// game's step with raylib's input and sound behind it, the scene, the HUD and the buffer swap.
/// Run as the window frame benchmark runs it (a fresh install, so the rate-us and remove-ads
/// prompts come up 3 s in); every frame counts, not a quiet stretch.
/// </summary>
[Collection(RaylibCollection.Name)]
public sealed class WindowFrameAllocationTests
{
    private const int Frames = 360;

    private readonly ITestOutputHelper _out;

    public WindowFrameAllocationTests(ITestOutputHelper output) => _out = output;

    // The autopilot drives the player's car through the town, so traffic, lamps, signals and the
    // dashboard all change while the frames are counted. The test drive's cones are first knocked
    // about in its first 3 s, when Jitter2 fills the pools of their contacts: its frames count
    // from there.
    [SkippableTheory]
    [InlineData("scenes/level1.json", 31)]
    [InlineData("scenes/testdrive.json", 200)]
    [InlineData("scenes/level7.json", 31)]
    [InlineData("scenes/level18.json", 31)]
    public void Scene_DrivenByTheAutopilot_WindowFramesAfterTheFirstAllocateNothing(string scene, int quietFrom)
    {
        Skip.IfNot(WindowRunner.DisplayAvailable(out var why), "The window test needs a display: " + why);
        var content = ShippedContent.Root;
        var scenes = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(content, "build.json")))
            .RootElement.GetProperty("scenes").EnumerateArray().Select(e => e.GetString()).ToList();
        int index = scenes.IndexOf(scene);
        Assert.True(index >= 0, $"{scene} is not in the build list");
        using var dir = new TempFolder("roadwise-window-");
        // The game's log goes nowhere: a text writer that keeps it would grow in the frames counted.
        var stdout = TextWriter.Null;
        using var stderr = new StringWriter();
        var frames = new long[Frames];
        var env = new Roadwise.App.Cli.AppEnvironment { ContentRoot = content, Variable = _ => null, Window = new CountingWindow(frames) };
        float seconds = frames.Length / 60f;

        int code = Roadwise.App.Cli.RoadwiseCommand.Run(
            ["--scene", index.ToString(), "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "--autopilot",
             "--prefs", Path.Combine(dir.Path, "prefs.json")],
            stdout, stderr, env);

        Skip.If(code == WindowRunner.ExitNoDisplay, "The display did not accept a window.");
        Assert.Equal(0, code);
        var noisy = Enumerable.Range(quietFrom, Frames - quietFrom).Where(f => frames[f] != 0).Select(f => $"{f}: {frames[f]} bytes").ToList();
        _out.WriteLine($"{scene}: frames from {quietFrom} that allocated: {string.Join(", ", noisy)}");
        Assert.True(noisy.Count == 0, $"window frames of {scene} from frame {quietFrom} on allocated: {string.Join(", ", noisy)}");
    }

    private sealed class CountingWindow(long[] frames) : IGameWindow
    {
        public int Run(World world, WindowRun run) => WindowRunner.Run(world, new WindowRunOptions
        {
            Seconds = run.Seconds,
            Width = run.Width,
            Height = run.Height,
            FrameAllocations = frames,
            Errors = run.Errors,
        });
    }
}
