/*
 * Presses the pause panel's demo button and follows what comes of it: the level restarts with the
 * autopilot at the wheel, until a driving key takes the car back or the level ends. StartDemo
 * brings both tests to the running demo, and must be given a drive without an autopilot. Because
 * the restart loads the scene again, objects fetched before the click are stale and have to be
 * looked up afresh.
 */
using Roadwise.Engine.Core;
using Roadwise.Engine.Input;
using Roadwise.Engine.UI;
using Roadwise.Game.Level;
using Roadwise.Platform;
using Roadwise.Vehicle.Autopilot;
using Roadwise.Vehicle.Controls;

namespace Roadwise.App.Tests.Levels;

/// <summary>The "Watch demo" button of the shipped levels: a demonstration drive and the way back to the wheel.</summary>
public class DemoDriveTests
{
    private const string WatchDemo = "Canvas/Demo drive/Watch demo";

    /// <summary>
    /// Goes from normal play to a running demo: the button must be hidden while driving and
    /// clickable once GamePause has run. The final second gives the restart time to happen before
    /// the caller looks at the new scene.
    /// </summary>
    private static void StartDemo(LevelDrive drive)
    {
        drive.Run(1f);
        Assert.Null(drive.Autopilot);
        Assert.False(drive.World.ActiveScene.FindPath(WatchDemo)!.ActiveInHierarchy);
        drive.World.ActiveScene.Find(SceneObjects.GameController)!.GetComponent<GameController>()!.GamePause();
        drive.Run(0.1f);
        var button = drive.World.ActiveScene.FindPath(WatchDemo)!.GetComponent<Button>()!;
        Assert.True(button.CanBeClicked);
        // Cleared after the pause and before the click, so that a later check of this flag sees
        // only what the demo itself does.
        drive.World.Prefs.SetInt(PrefKeys.AdsPause, 0);
        button.Click();
        drive.Run(1f);
    }

    /// <summary>
    /// One case for each build index of the shipped levels.
    /// </summary>
    public static TheoryData<int> Levels() => new(ShippedLevels.BuildIndices);

    [Theory]
    [MemberData(nameof(Levels))]
    public void WatchDemo_OnThePausePanel_RestartsAtTheAutopilotAndADrivingKeyHandsTheCarBack(int scene)
    {
        using var drive = new LevelDrive(scene, autopilot: false, offerPrompts: true);
        StartDemo(drive);

        var world = drive.World;
        var car = world.FindWithTag("Player")!;
        // drive.Player still refers to the car from before the restart, which is why the current
        // one is found by its tag.
        Assert.NotSame(drive.Player, car); // the level was loaded again
        var autopilot = drive.Autopilot;
        Assert.True(autopilot is { Enabled: true }, "the autopilot does not drive the restarted level");
        Assert.True(world.ActiveScene.FindPath("Canvas/Demo drive/Banner")!.ActiveInHierarchy);
        // Only one of the two drivers is enabled at a time; the handover below swaps them.
        Assert.False(car.GetComponent<PlayerDriver>()!.Enabled);
        var start = car.Transform.Position;
        // A fresh install would be offered rate-us / remove-ads 3 s in; not during a demo.
        var offers = world.ActiveScene.AllObjects().Where(o => o.Name == "Panel" && o.Parent?.Parent?.Name == "AdPrompts").ToList();
        // Guards the check that follows: if the panels were renamed, an empty list would let it
        // pass without looking at anything.
        Assert.NotEmpty(offers);
        bool offered = false;
        // Looks on every frame, so a prompt that opens and closes again within the eight seconds
        // is still caught.
        drive.Run(8f, eachFrame: () => offered |= offers.Any(o => o.ActiveInHierarchy));
        Assert.True((car.Transform.Position - start).Length() > 10f, "the demo car did not drive");
        Assert.False(offered, "a store prompt came up during the demo");

        world.Input.SetKey(Key.S, true);
        drive.Run(0.2f);
        // Taking the wheel does not reload the level, so the autopilot and car fetched above are
        // still the ones to check.
        Assert.False(autopilot!.Enabled);
        Assert.True(car.GetComponent<PlayerDriver>()!.Enabled);
        Assert.False(world.Services.Get<IVehiclePackage>()!.DemoDrive);
        Assert.False(world.ActiveScene.FindPath("Canvas/Demo drive/Banner")!.ActiveInHierarchy);
        Assert.Contains("Autopilot: the player takes the wheel", world.Log.Lines);
        world.Input.SetKey(Key.S, false);
    }

    [Fact]
    public void WatchDemo_DrivenToTheEnd_ClearsTheLevelWithoutRaisingAnAdFlagOrOpeningTheNextLevel()
    {
        using var drive = new LevelDrive(1, autopilot: false);
        // Read before the demo starts, since the test is about the value staying unchanged,
        // whatever it is at the outset.
        int openBefore = drive.World.Prefs.GetInt(PrefKeys.Levelclearedfortheme1);
        StartDemo(drive);

        // Stops at the first outcome of either kind; the 300 seconds are only a ceiling, and
        // running into it leaves "none", which fails the next check.
        drive.Run(300f, until: () => drive.Outcome != "none");

        Assert.Equal("cleared", drive.Outcome);
        // The autopilot earned it, not the player: level 2 stays as it was.
        Assert.Equal(openBefore, drive.World.Prefs.GetInt(PrefKeys.Levelclearedfortheme1));
        foreach (var key in new[] { PrefKeys.AdsPause, PrefKeys.AdsGameOver, PrefKeys.AdsLevelClear })
            Assert.Equal(0, drive.World.Prefs.GetInt(key));
        // The autopilot's clean drive is not the player's best score.
        Assert.Equal("A demo drive sets no best score.", drive.World.ActiveScene.FindPath("Canvas/Debrief/Screen/Card/Best")!.GetComponent<Engine.UI.Text>()!.Value);
        Assert.False(drive.World.Services.Get<Engine.Storage.BestScores>()!.TryGet(1, out _));
        // The banner belongs to the driving screen: it does not lie over the level's end screens.
        drive.Run(0.1f);
        Assert.False(drive.World.ActiveScene.FindPath("Canvas/Demo drive/Banner")!.ActiveInHierarchy);
    }
}
