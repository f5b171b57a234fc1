using Roadwise.App.Cli;
using Roadwise.App.Startup;
using Roadwise.Engine.Content;

namespace Roadwise.App.Tests.Levels;

/// <summary>
/// Every shipped scene driven by the autopilot as the window frame benchmark drives it (a fresh
/// install, so the rate-us and remove-ads prompts come up 3 s in): once the first frames have
/// passed, no frame allocates. Traffic and walkers switched on and off, lights changing, rule
/// prompts and their sounds all come within the frames counted. The window test does the same with
/// the renderer, the HUD and raylib's input and sound behind it, for a few scenes.
/// <para>
/// It runs on its own: what it counts is the allocations of its thread, and a level played beside
/// others in the same process shares the engine's type tables and locks with them, which a game
/// never does.
/// </para>
/// </summary>
[Collection(nameof(SteadyFrameAllocationTests))]
public sealed class SteadyFrameAllocationTests
{
    private const int Frames = 600;

    // The test drive's cones are first knocked about in its first 3 s, and Jitter2 fills the
    // pools and per-body lists of its contacts then (it has nothing to size them ahead); its
    // frames count from there.
    private const int TestDrive = 3;
    private const int TestDriveQuietFrom = 200;

    public static TheoryData<int> Scenes()
    {
        var data = new TheoryData<int> { 0, TestDrive };
        foreach (int level in ShippedLevels.BuildIndices) data.Add(level);
        return data;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void ShippedScene_DrivenByTheAutopilot_FramesAfterTheFirstAllocateNothing(int scene)
    {
        int quietFrom = scene == TestDrive ? TestDriveQuietFrom : 31;
        using var run = new ShippedContentRun(offerPrompts: true);
        var options = new RunOptions { Headless = true, Autopilot = true, Scene = scene, Seconds = Frames / 60f, PrefsFile = run.PrefsFile };
        var env = new AppEnvironment { ContentRoot = ShippedContentRun.ContentRoot, Variable = _ => null };
        using var host = Bootstrap.Create(new ContentFolder(ShippedContentRun.ContentRoot), options, TextWriter.Null, env);
        var world = host.World;
        Assert.True(world.Scenes.LoadSceneNow(scene), world.Scenes.LastError);
        var car = world.FindWithTag("Player");
        var start = car?.Transform.Position;

        var allocated = new long[Frames];
        for (int f = 0; f < Frames; f++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            world.Step(1f / 60f);
            allocated[f] = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // The frames counted are a drive, not a car standing at the start.
        if (car != null) Assert.True(System.Numerics.Vector3.Distance(start!.Value, car.Transform.Position) > 20f, "the autopilot did not drive");
        var noisy = Enumerable.Range(quietFrom, Frames - quietFrom).Where(f => allocated[f] != 0).Select(f => $"{f}: {allocated[f]} bytes").ToList();
        Assert.True(noisy.Count == 0, $"frames of scene {scene} from frame {quietFrom} on allocated: {string.Join(", ", noisy)}");
    }
}

[CollectionDefinition(nameof(SteadyFrameAllocationTests), DisableParallelization = true)]
public sealed class SteadyFrameAllocationCollection;
