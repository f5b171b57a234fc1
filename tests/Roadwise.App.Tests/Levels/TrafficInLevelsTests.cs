using System.Numerics;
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

    // Every Suburbs level has a red/green lamp on its own at a fuel yard's or a parking bay's exit:
    // red for its first 5 s, green for the next 5, off the road (clear of the autopilot's lane) and
    // facing the yard or bay it serves, which is what its head looks at 6 m ahead.
    [Theory]
    [InlineData(7, "Exit signal 1 (yard)", "Fuel yard")]
    [InlineData(8, "Exit signal 1 (bay)", "Parking bay")]
    [InlineData(9, "Exit signal 1 (yard)", "Fuel yard")]
    [InlineData(10, "Exit signal 1 (yard)", "Fuel yard")]
    [InlineData(11, "Exit signal 1 (bay)", "Parking bay")]
    public void SuburbsExitSignal_TurnsRedThenGreenAndFacesWhatItServes(int scene, string name, string serves)
    {
        using var drive = new LevelDrive(scene, autopilot: false);
        var signal = drive.World.ActiveScene.FindPath($"Traffic/{name}")!;
        var head = drive.World.ActiveScene.FindPath($"Traffic/{name}/Head")!;
        var red = drive.World.ActiveScene.FindPath($"Traffic/{name}/Head/Red phase")!;
        Assert.NotNull(head.GetComponent<Roadwise.Game.Lights.TrafficLight>());

        drive.Run(2f);
        Assert.True(red.ActiveInHierarchy, "not red in its first 5 s");
        drive.Run(5f);
        Assert.False(red.ActiveInHierarchy, "not green in its next 5 s");

        var at = signal.Transform.Position;
        float nearestLane = drive.World.ActiveScene.AllObjects()
            .Where(o => o.GetComponent<Roadwise.Vehicle.Autopilot.AutopilotPoint>() != null)
            .Min(o => Flat(o.Transform.Position - at).Length());
        Assert.True(nearestLane > 6f, $"{name} stands {nearestLane:0.0} m from the autopilot's lane");

        var ahead = at + Vector3.Transform(new Vector3(0, 0, 6), head.Transform.Rotation);
        Assert.True(Serves(drive.World, serves, ahead), $"{name} at {at} does not face the {serves} ({ahead} is not in it)");
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private static bool Serves(World world, string what, Vector3 p) => what == "Parking bay"
        ? world.ActiveScene.AllObjects().Any(o => o.Name.StartsWith("Parking bay ") && o.GetComponent<Roadwise.Engine.Physics.BoxCollider>() != null
                                                  && Flat(o.Transform.Position - p).Length() < 7.5f)
        : world.ActiveScene.AllObjects().Any(o => o.Name == "Yard" && InFlat(o, p));

    private static bool InFlat(GameObject o, Vector3 p)
    {
        var c = o.Transform.Position;
        var half = o.Transform.LossyScale / 2;
        return Math.Abs(p.X - c.X) <= half.X && Math.Abs(p.Z - c.Z) <= half.Z;
    }

    // Cross traffic at the second junction of four Suburbs levels: its cycler holds the cars short
    // of the junction for the first 31 s, opens their approach at 31..41 s, when the first car turns
    // into the street the player came along, and holds the approach again from 41 s.
    [Theory]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(10)]
    [InlineData(11)]
    public void SuburbsCrossTraffic_WaitsAtTheJunctionUntilItsCyclerOpensTheApproach(int scene)
    {
        using var drive = new LevelDrive(scene, autopilot: false);
        var w = drive.World.ActiveScene;
        var hold = w.FindPath("Traffic/J2 cycler/Hold")!;
        Assert.NotNull(w.FindPath("Traffic/J2 cycler")!.GetComponent<ControllerTraffic>());
        var route = w.FindPath("Traffic/J2 cross route")!.Children.Select(c => Flat(c.Transform.Position)).ToList();
        var car = w.FindPath("Traffic/J2 cross car 1")!;
        var mouth = route[1];
        var last = route[^1];
        float ToEnd() => Vector2.Distance(Flat(car.Transform.Position), last);

        drive.Run(30f);
        Assert.True(hold.ActiveInHierarchy, "the approach is open before 31 s");
        Assert.True(ToEnd() > Vector2.Distance(mouth, last), $"the cross car went past the junction mouth while held: {car.Transform.Position}");

        drive.Run(14f);
        Assert.True(hold.ActiveInHierarchy, "the approach is still open after 41 s");
        Assert.True(ToEnd() < Vector2.Distance(route[^2], last) - 5f, $"the cross car did not turn into the street before the junction: {car.Transform.Position}");
    }
}
