using Roadwise.Game.Lights;
using Roadwise.Game.Record;
using Roadwise.Vehicle.Autopilot;

namespace Roadwise.App.Tests.Levels;

/// <summary>The autopilot drives every shipped level as a good driver would.</summary>
public class LawfulAutopilotTests
{
    /// <summary>
    /// Every level with the store prompts answered long ago; the hand-made levels on a fresh install
    /// too, where the autopilot declines the prompts that come up on the way. Among them are the
    /// Suburbs: arterial roads with waypoint cars, cross traffic at a junction, exit signals by the road.
    /// </summary>
    public static TheoryData<int, bool> Levels()
    {
        var data = new TheoryData<int, bool>();
        foreach (var level in ShippedLevels.All) data.Add(level.BuildIndex, false);
        foreach (var level in ShippedLevels.All.Where(l => l.HandMade)) data.Add(level.BuildIndex, true);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void ShippedLevel_LawfulAutopilot_ClearsWithoutAWarningOrATouchAndStopsForRed(int scene, bool offerPrompts)
    {
        using var drive = new LevelDrive(scene, offerPrompts: offerPrompts);
        bool hasLights = drive.World.ActiveScene.AllObjects().Any(o => o.GetComponent<TrafficLightManger>() != null);

        drive.Run(360f, until: () => drive.Outcome != "none");

        string log = drive.LogTail();
        Assert.True(drive.Outcome == "cleared", $"level {scene}: {drive.Outcome} at {drive.Where}\n{log}");
        Assert.True(drive.Warnings.Count == 0, $"level {scene}: {string.Join("; ", drive.Warnings)}\n{log}");
        Assert.Empty(drive.World.Services.Get<DrivingRecord>()!.Warnings);
        Assert.True(drive.Probe.Touched.Count == 0, $"level {scene}: touched {string.Join("; ", drive.Probe.Touched)}\n{log}");
        if (hasLights) Assert.True(drive.Autopilot!.RedLightStops > 0, $"level {scene}: never stopped for red\n{log}");
        Assert.DoesNotContain(drive.World.Log.Lines, l => l.StartsWith("Autopilot stuck") || l.StartsWith("Autopilot cannot"));
    }

    // The same scene, seed and frame rate play the same, run after run and beside other runs in the
    // same process: nothing of one run (a counter, a cache, a random source) leaks into another.
    [Fact]
    public void ShippedLevel_RunTwiceAndBesideAnother_PlaysTheSameFrameForFrame()
    {
        static List<string> Track(int scene)
        {
            using var drive = new LevelDrive(scene);
            var movers = drive.World.ActiveScene.AllObjects()
                .Where(o => o.Tag == "Player" || o.GetComponent<Roadwise.Game.Traffic.Traffic>() != null || o.GetComponent<Roadwise.Game.Pedestrians.LocomotionScript>() != null)
                .ToList();
            var track = new List<string>();
            int frame = 0;
            drive.Run(90f, eachFrame: () =>
            {
                if (++frame % 30 == 0) track.Add(string.Join(" ", movers.Select(m => m.Transform.Position.ToString())));
            });
            return track;
        }

        var first = Track(9);
        var beside = new[] { Task.Run(() => Track(9)), Task.Run(() => Track(2)) };
        Task.WaitAll(beside);
        for (int i = 0; i < first.Count; i++)
            Assert.True(first[i] == beside[0].Result[i], $"the second run parts at {(i + 1) * 0.5f:0.0} s");
    }

    [Fact]
    public void RoutePoint_MarkedToBreakTheRedLight_DrivesThroughRedAndTheCheckWarns()
    {
        using var drive = new LevelDrive(2);
        var stop = drive.World.ActiveScene.FindPath("Autopilot Route/Stop line 1")!.GetComponent<AutopilotPoint>()!;
        stop.BreakRule = "red light";
        // Wait on the way so as to come to the light after it has turned red (23 s).
        drive.World.ActiveScene.FindPath("Autopilot Route/Point 2")!.GetComponent<AutopilotPoint>()!.StopSeconds = 11f;
        var red = stop.RedWhileActive!;
        bool passedOnRed = false;

        drive.Run(60f, until: () => drive.Warnings.Count > 0, eachFrame: () => passedOnRed |= drive.Autopilot!.NextPoint > 3 && red.ActiveInHierarchy);

        Assert.True(passedOnRed, $"the car never passed the line at red\n{drive.LogTail()}");
        Assert.Equal(["red light"], drive.Warnings.Select(w => w.Split(" at ")[0]));
        Assert.Contains(drive.World.Log.Lines, l => l.StartsWith("Autopilot breaks the rule \"red light\" on purpose"));
        Assert.Equal(0, drive.Autopilot!.RedLightStops);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void ShippedLevel_TrafficCarPushedOntoItsSide_IsBackOnItsWheelsWithinTwoSeconds(int scene)
    {
        using var drive = new LevelDrive(scene, autopilot: false);
        drive.Run(1f);
        var car = drive.World.ActiveScene.AllObjects().First(o => o.GetComponent<Roadwise.Game.Traffic.Traffic>() != null);
        float yaw = car.Transform.EulerAngles.Y;
        car.Transform.Rotation = Roadwise.Engine.MathUtil.FromEulerDegrees(new System.Numerics.Vector3(0f, yaw, 90f));

        drive.Run(2f);

        float roll = car.Transform.EulerAngles.Z;
        Assert.True(roll < 1f || roll > 359f, $"{car.Name} still lies at {roll:0} degrees");
        var upright = car.Transform.Position;
        drive.Run(2f);
        Assert.True(System.Numerics.Vector3.Distance(upright, car.Transform.Position) > 3f, $"{car.Name} does not drive on after it was put back on its wheels");
    }
}
