using Roadwise.Platform;

namespace Roadwise.App.Tests.Levels;

/// <summary>
/// A level takes a careful driver one to three minutes: the lawful autopilot, on a fresh install,
/// clears each shipped level within that time, lights, walkers and traffic included.
/// </summary>
public class LevelPacingTests
{
    public static TheoryData<int> Levels() => new(ShippedLevels.BuildIndices);

    [Theory]
    [MemberData(nameof(Levels))]
    public void ShippedLevel_LawfulAutopilot_ClearsItInOneToThreeMinutes(int scene)
    {
        using var drive = new LevelDrive(scene, offerPrompts: true);

        drive.Run(200f, until: () => drive.Outcome != "none");

        var report = drive.World.Services.Get<LevelReport>()!;
        Assert.True(drive.Outcome == "cleared", $"level {scene}: {drive.Outcome} at {drive.Where}\n{drive.LogTail()}");
        Assert.NotNull(report.OutcomeAt);
        Assert.InRange(report.OutcomeAt!.Value, 60.0, 180.0);
    }
}
