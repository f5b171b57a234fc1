using System.Numerics;
using Roadwise.App.Cli;
using Roadwise.App.Startup;
using Roadwise.Engine.Content;
using Roadwise.Engine.Core;
using Roadwise.Platform;

namespace Roadwise.App.Tests.Levels;

/// <summary>
/// The traffic of the shipped levels drives, and keeps clear of the autopilot's car: traffic cars
/// meet it in the junctions and hold for it there, but never come as close as two cars side by side.
/// </summary>
public class TrafficClearanceTests
{
    private const float Frame = 1f / 60f;

    // Every level but the third of the Suburbs (build index 9): it has no traffic cars, only the
    // waypoint cars of its arterial road, which ArterialTrafficTests follows.
    public static TheoryData<int> Levels() => new(ShippedLevels.BuildIndices.Except([9]));

    [Theory]
    [MemberData(nameof(Levels))]
    public void ShippedLevel_AutopilotRun_TrafficDrivesAndNeverComesCloseToThePlayer(int scene)
    {
        using var run = new ShippedContentRun();
        var options = new RunOptions { Headless = true, Autopilot = true, Scene = scene, Seconds = 150, PrefsFile = run.PrefsFile };
        var env = new AppEnvironment { ContentRoot = ShippedContentRun.ContentRoot, Variable = _ => null };
        using var host = Bootstrap.Create(new ContentFolder(ShippedContentRun.ContentRoot), options, TextWriter.Null, env);
        var world = host.World;
        Assert.True(world.Scenes.LoadSceneNow(scene), world.Scenes.LastError);

        var player = world.FindWithTag("Player")!;
        var cars = world.ActiveScene.AllObjects().Where(o => o.Tag == "traffic" && o.GetComponent<Game.Traffic.Traffic>() != null).ToList();
        Assert.True(cars.Count >= 2, $"level {scene} has {cars.Count} traffic cars");

        var last = cars.Select(c => c.Transform.Position).ToArray();
        var driven = new float[cars.Count];
        float nearest = float.MaxValue;
        string nearestWhere = "";
        var report = world.Services.Get<LevelReport>();
        for (int frame = 0; frame < 150 * 60; frame++)
        {
            world.Step(Frame);
            var p = player.Transform.Position;
            for (int i = 0; i < cars.Count; i++)
            {
                var c = cars[i].Transform.Position;
                float step = Vector3.Distance(c, last[i]);
                if (step < 5f) driven[i] += step; // a restart jump is not driving
                last[i] = c;
                float d = Vector2.Distance(new(p.X, p.Z), new(c.X, c.Z));
                if (d < nearest)
                {
                    nearest = d;
                    nearestWhere = $"{cars[i].Name} at {c} and the player at {p}, {world.Clock.Time:0.0} s";
                }
            }
        }

        for (int i = 0; i < cars.Count; i++) Assert.True(driven[i] > 30f, $"{cars[i].Name} drove only {driven[i]:0.0} m");
        // Oncoming lanes are 5 m apart, centre to centre; a car holding for the player across a
        // junction stands a little nearer, but never within a car's width and a bit.
        Assert.True(nearest > 2.5f, $"closest approach {nearest:0.00} m: {nearestWhere}");
    }
}
