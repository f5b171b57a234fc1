using Roadwise.Engine.Core;
using Roadwise.Game.Traffic;

namespace Roadwise.App.Tests.Levels;

/// <summary>The traffic of the shipped levels at their lights and junctions, with the player's car parked at the start.</summary>
public class TrafficInLevelsTests
{
    // Level 2's lead car starts in Street B and comes to light 2 (green first: yellow from 20 s,
    // red 23..43 s, yellow to 46 s) just as it changes; it waits at the hold and goes at green.
    // (Level 1's starts near J2, to be out of the way of the scripted drives, and passes on green.)
    [Theory]
    [InlineData(2, -1f)]
    public void LeadCar_AtLightTwoWhileItIsNotGreen_WaitsBeforeTheLineAndDrivesOnAtGreen(int scene, float east)
    {
        using var drive = new LevelDrive(scene, autopilot: false);
        var world = drive.World;
        var lead = world.ActiveScene.FindPath("Traffic/Car lead")!;
        var hold = world.ActiveScene.FindPath("Traffic/Hold at light 2")!.GetComponent<StopLineHold>()!;
        float line = world.ActiveScene.FindPath("Traffic light 2")!.Transform.Position.X;

        drive.Run(30f);
        Assert.False(hold.GreenCheck!.ActiveInHierarchy);
        Assert.True(hold.Hold!.ActiveInHierarchy);
        float before = (line - lead.Transform.Position.X) * east;
        Assert.InRange(before, 2f, 12f); // standing short of the line
        var standing = lead.Transform.Position;
        drive.Run(12f);
        Assert.Equal(standing, lead.Transform.Position);

        drive.Run(12f); // green from 46 s, and 2 s for the car to set off
        Assert.False(hold.Hold.ActiveInHierarchy);
        Assert.True(lead.Transform.Position.Z < -70f, $"the lead car did not turn into Street C: {lead.Transform.Position}");
    }

    // The J1 cycler of level 1 opens Street A from the north at 21..31 s and Street B from the east
    // at 31..41 s; the rest of each 40 s cycle both are held.
    [Theory]
    [InlineData(5f, true, true)]
    [InlineData(15f, true, true)]
    [InlineData(25f, false, true)]
    [InlineData(35f, true, false)]
    [InlineData(45f, true, true)]
    public void LevelOneJunctionCycler_OpensTheCrossApproachesInTurn(float at, bool northHeld, bool eastHeld)
    {
        using var drive = new LevelDrive(1, autopilot: false);
        var north = drive.World.ActiveScene.FindPath("Traffic/J1 cycler/Hold north")!;
        var east = drive.World.ActiveScene.FindPath("Traffic/J1 cycler/Hold east")!;

        drive.Run(at);

        Assert.Equal((northHeld, eastHeld), (north.ActiveInHierarchy, east.ActiveInHierarchy));
    }
}
