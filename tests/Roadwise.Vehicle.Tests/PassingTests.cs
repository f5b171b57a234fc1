using System.Numerics;
using Roadwise.Engine.Core;
using Roadwise.Engine.Physics;
using Roadwise.Platform;
using Roadwise.Vehicle.Autopilot;

namespace Roadwise.Vehicle.Tests;

/// <summary>
/// The autopilot behind a car that has stopped for good in its lane, on a straight street running
/// north (-Z): the other lane to its left (-X), the pavement to its right.
/// </summary>
public class PassingTests
{
    /// <summary>A stretch of road not to be driven onto, as the rule checks mark theirs.</summary>
    private sealed class NoPassingZone : Component, INoPassing
    {
        public string Why = "";
        string INoPassing.Reason => Why;
    }

    private static readonly Vector3 Stalled = new(0f, 0.7f, -35f);

    // The street with the stalled car; the left lane may be a no-passing zone, the right side hold a
    // walker or a wall, and a junction may follow.
    private static (World World, VehicleController Car) Street(string leftRule, string rightSide)
    {
        var (world, package) = TestKit.NewWorld();
        TestKit.Ground(world);
        var car = TestKit.Car(world);
        var blocker = world.CreateObject("Stalled car");
        blocker.Tag = SceneTags.Traffic;
        blocker.Transform.Position = Stalled;
        blocker.AddComponent<Rigidbody>().IsKinematic = true;
        blocker.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.4f, 4.1f);
        if (leftRule.Length > 0)
        {
            var zone = world.CreateObject("Centre line");
            zone.Transform.Position = new Vector3(-2.5f, 1f, -35f);
            var box = zone.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(0.5f, 2f, 60f);
            zone.AddComponent<NoPassingZone>().Why = leftRule;
        }
        if (rightSide == "walker")
        {
            var walker = world.CreateObject("Walker");
            walker.Tag = SceneTags.Traffic;
            walker.Layer = Layers.LookTarget;
            walker.Transform.Position = new Vector3(3f, 0.85f, -38f);
            walker.AddComponent<BoxCollider>().Size = new Vector3(0.7f, 1.5f, 0.7f);
        }
        if (rightSide == "wall")
        {
            var wall = world.CreateObject("Wall");
            wall.Transform.Position = new Vector3(3.2f, 1f, -35f);
            wall.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 30f);
        }
        package.Autopilot = true;
        var route = world.CreateObject("AutopilotRoute").AddComponent<AutopilotRoute>();
        foreach (var z in new[] { -20f, -55f, -100f })
        {
            var p = world.CreateObject("P" + z, route.GameObject);
            p.Transform.Position = new Vector3(0f, 0f, z);
            var point = p.AddComponent<AutopilotPoint>();
            point.TargetSpeedKmh = 30f;
            // A junction entry 20 m beyond the stalled car.
            if (z == -55f && rightSide == "junction") point.GiveWayRadius = 12f;
        }
        return (world, car);
    }

    [Theory]
    // Nothing in the way: round it through the other lane.
    [InlineData("", "", "on the left")]
    // A double line: round it on the right, where the pavement is empty.
    [InlineData("a double line", "", "on the right")]
    [InlineData("a double line", "walker", "cannot: a double line on the left, walkers on the pavement on the right")]
    [InlineData("a one-way street the other way", "wall", "cannot: a one-way street the other way on the left, no room on the right")]
    // Nobody overtakes just before a junction.
    [InlineData("", "junction", "cannot: a junction or a stop line ahead, where nobody overtakes")]
    public void Autopilot_CarStoppedForGoodAhead_GoesRoundOnlyWhereTheRoadAllows(string leftRule, string rightSide, string expected)
    {
        var (world, car) = Street(leftRule, rightSide);
        float nearest = float.MaxValue;

        for (int i = 0; i < 60 * 60 && !world.Log.Lines.Any(l => l.StartsWith("Autopilot reached the end")); i++)
        {
            world.Step(TestKit.Frame);
            var d = car.Transform.Position - Stalled;
            nearest = MathF.Min(nearest, new Vector2(d.X, d.Z).Length());
        }

        string log = string.Join("\n", world.Log.Lines);
        Assert.True(nearest > 2f, $"the car came within {nearest:0.00} m of the stalled car\n{log}");
        Assert.DoesNotContain(world.Log.Lines, l => l.StartsWith("Autopilot stuck"));
        if (expected.StartsWith("cannot: "))
        {
            string line = Assert.Single(world.Log.Lines, l => l.StartsWith("Autopilot cannot get past"));
            Assert.Equal($"Autopilot cannot get past Stalled car at (0.0, 0.7, -35.0) before point 2: {expected["cannot: ".Length..]}; waiting", line);
            Assert.True(car.Transform.Position.Z > Stalled.Z + 4f, $"the car went on to {car.Transform.Position}");
            Assert.InRange(car.Transform.Position.X, -0.8f, 0.8f);
        }
        else
        {
            Assert.Contains($"Autopilot drives round Stalled car {expected}, before point 2", world.Log.Lines);
            Assert.Contains(world.Log.Lines, l => l.StartsWith("Autopilot reached the end"));
            Assert.DoesNotContain(world.Log.Lines, l => l.StartsWith("Autopilot cannot"));
        }
    }

    // A walker's look target (tagged "traffic", on the look-target layer) walks over the street in
    // front of the car, as a walker on a zebra crossing does: the car stands before it and goes on.
    [Fact]
    public void Autopilot_WalkerCrossingAhead_StandsClearUntilItHasCrossedThenDrivesOn()
    {
        var (world, package) = TestKit.NewWorld();
        TestKit.Ground(world);
        var car = TestKit.Car(world);
        var walker = world.CreateObject("Walker");
        walker.Tag = SceneTags.Traffic;
        walker.Layer = Layers.LookTarget;
        walker.Transform.Position = new Vector3(-2.5f, 0.85f, -30f);
        walker.AddComponent<BoxCollider>().Size = new Vector3(0.7f, 1.5f, 0.7f);
        package.Autopilot = true;
        var route = world.CreateObject("AutopilotRoute").AddComponent<AutopilotRoute>();
        foreach (var z in new[] { -20f, -60f })
        {
            var p = world.CreateObject("P" + z, route.GameObject);
            p.Transform.Position = new Vector3(0f, 0f, z);
            p.AddComponent<AutopilotPoint>().TargetSpeedKmh = 30f;
        }
        float nearest = float.MaxValue;
        bool stoodForIt = false;

        for (int i = 0; i < 60 * 40 && !world.Log.Lines.Any(l => l.StartsWith("Autopilot reached the end")); i++)
        {
            world.Step(TestKit.Frame);
            // It sets off as the car comes near, at 1 m/s, and stops on the far side.
            if (car.Transform.Position.Z < -8f && walker.Transform.Position.X < 6f)
                walker.Transform.Position += new Vector3(TestKit.Frame, 0f, 0f);
            var d = car.Transform.Position - walker.Transform.Position;
            nearest = MathF.Min(nearest, new Vector2(d.X, d.Z).Length());
            stoodForIt |= MathF.Abs(walker.Transform.Position.X) < 1f && car.SpeedKmh < 1f;
        }

        Assert.True(nearest > 2.5f, $"the car came within {nearest:0.00} m of the walker");
        Assert.True(stoodForIt, "the car never stood while the walker was in its lane");
        Assert.Contains(world.Log.Lines, l => l.StartsWith("Autopilot reached the end"));
    }

    // Standing behind the stalled car with no way round, looking again every second.
    [Fact]
    public void Autopilot_WaitingBehindACarItCannotPass_AllocatesNothingPerFrame()
    {
        var (world, _) = Street("a double line", "wall");
        world.RunFor(40f, TestKit.Frame);
        Assert.Contains(world.Log.Lines, l => l.StartsWith("Autopilot cannot get past"));

        long bytes = Roadwise.Testing.AllocationProbe.SteadyState(() => world.Step(TestKit.Frame), calls: 120);

        Assert.Equal(0, bytes);
    }
}
