using Roadwise.Game.Lights;
using Roadwise.Game.Record;

namespace Roadwise.App.Tests.Levels;

/// <summary>The autopilot drives every shipped level as a good driver would.</summary>
public class LawfulAutopilotTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void ShippedLevel_LawfulAutopilot_ClearsWithoutAWarningOrATouchAndStopsForRed(int scene)
    {
        using var drive = new LevelDrive(scene);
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
}
