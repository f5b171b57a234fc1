using Roadwise.App.Window;
using Roadwise.Desktop.Window;
using Roadwise.Engine.Core;
using Xunit.Abstractions;

namespace Roadwise.Desktop.Tests.Window;

/// <summary>
/// A level played in the window allocates nothing a frame once it has settled: the game's step
/// with raylib's input and sound behind it, the scene, the HUD and the buffer swap.
/// </summary>
[Collection(RaylibCollection.Name)]
public sealed class WindowFrameAllocationTests
{
    private const int WarmUpFrames = 150;
    private const int RoundFrames = 60;
    private const int Rounds = 3;

    private readonly ITestOutputHelper _out;

    public WindowFrameAllocationTests(ITestOutputHelper output) => _out = output;

    // The autopilot drives the player's car through the town, so traffic, lamps, signals and the
    // dashboard all change while the frames are counted.
    [SkippableTheory]
    [InlineData("scenes/level1.json")]
    [InlineData("scenes/level18.json")]
    public void Level_DrivenByTheAutopilot_SteadyWindowFramesAllocateNothing(string scene)
    {
        Skip.IfNot(WindowRunner.DisplayAvailable(out var why), "The window test needs a display: " + why);
        var content = ShippedContent.Root;
        var scenes = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(content, "build.json")))
            .RootElement.GetProperty("scenes").EnumerateArray().Select(e => e.GetString()).ToList();
        int index = scenes.IndexOf(scene);
        Assert.True(index >= 0, $"{scene} is not in the build list");
        using var dir = new TempFolder("roadwise-window-");
        using var stdout = new StringWriter();
        using var stderr = new StringWriter();
        var frames = new long[WarmUpFrames + Rounds * RoundFrames];
        var env = new Roadwise.App.Cli.AppEnvironment { ContentRoot = content, Variable = _ => null, Window = new CountingWindow(frames) };
        float seconds = frames.Length / 60f;

        int code = Roadwise.App.Cli.RoadwiseCommand.Run(
            ["--scene", index.ToString(), "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "--autopilot",
             "--prefs", Path.Combine(dir.Path, "prefs.json")],
            stdout, stderr, env);

        Skip.If(code == WindowRunner.ExitNoDisplay, "The display did not accept a window.");
        Assert.Equal(0, code);
        // The quietest round counts: a one-off (a list that grows once, a sound loaded on first
        // use) shows in one round, an allocation every frame or every few frames in all of them.
        long quietest = long.MaxValue;
        for (int round = 0; round < Rounds; round++)
        {
            var part = frames.AsSpan(WarmUpFrames + round * RoundFrames, RoundFrames);
            long sum = 0;
            foreach (long b in part) sum += b;
            quietest = Math.Min(quietest, sum);
            _out.WriteLine($"round {round}: {sum} bytes; frames that allocated: " +
                string.Join(", ", part.ToArray().Select((b, i) => (b, i)).Where(x => x.b != 0).Select(x => $"{WarmUpFrames + round * RoundFrames + x.i}:{x.b}")));
        }
        Assert.True(quietest == 0, $"the quietest {RoundFrames} frames of {scene} allocated {quietest} bytes");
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
