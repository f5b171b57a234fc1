/*
 * Plays a shipped scene twice, once directly and once after SceneWarmUp, and requires the same
 * summary, log and dump. Run builds a fresh host for each, so the warm-up is the only intended
 * difference.
 */
using System.Text;
using Roadwise.App.Cli;
using Roadwise.App.Headless;
using Roadwise.App.Startup;
using Roadwise.App.Tests.Levels;
using Roadwise.Engine.Content;

namespace Roadwise.App.Tests.Cli;

/// <summary>The throw-away run a timed headless run starts with changes nothing the run reports, dumps or logs.</summary>
public class SceneWarmUpTests
{
    /// <summary>
    /// Used both in the options and as the time simulated, so the two cannot drift apart.
    /// </summary>
    private const float Seconds = 20f;

    [Theory]
    [InlineData(2, true)]
    [InlineData(9, false)]
    public void RunAfterTheWarmUpGivesTheSameSummaryDumpAndLog(int scene, bool autopilot)
    {
        var without = Run(scene, autopilot, warmUp: false);
        var with = Run(scene, autopilot, warmUp: true);

        Assert.Equal(without.Summary, with.Summary);
        Assert.Equal(without.Log, with.Log);
        Assert.True(without.Dump == with.Dump, "the scene dumps differ");
    }

    private static (string Summary, string Dump, string Log) Run(int scene, bool autopilot, bool warmUp)
    {
        using var run = new ShippedContentRun();
        var options = new RunOptions { Headless = true, Autopilot = autopilot, Scene = scene, Seconds = Seconds, PrefsFile = run.PrefsFile };
        var env = new AppEnvironment { ContentRoot = ShippedContentRun.ContentRoot, Variable = _ => null };
        using var host = Bootstrap.Create(new ContentFolder(ShippedContentRun.ContentRoot), options, TextWriter.Null, env);
        var world = host.World;
        // The warm-up uses the same world as the run that follows and must come before the load,
        // so anything it leaves behind can show up in the results.
        if (warmUp) SceneWarmUp.Run(world, options);
        Assert.True(world.Scenes.LoadSceneNow(scene), world.Scenes.LastError);
        world.RunFor(Seconds);

        using var dump = new MemoryStream();
        SceneDump.Write(world, dump);
        // Each run has its own folder, whose path would make equal logs differ.
        string log = string.Join("\n", world.Log.Lines).Replace(run.Root, "<run>", StringComparison.Ordinal);
        // Both runs pass the same 1,200 frames (20 × 60) and the same 0, so no measured time
        // enters the summary.
        return (RunSummary.Build(world, (int)(Seconds * 60), 0), Encoding.UTF8.GetString(dump.ToArray()), log);
    }
}
