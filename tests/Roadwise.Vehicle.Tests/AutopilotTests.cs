/*
 * Drives a simulated car along routes of points and judges the autopilot by the car's position,
 * its indicator and the lines in world.Log. The tests build a new world with ground and a car,
 * then lay points with Route. A route is started here either by the package.Autopilot flag or by a
 * call to Engage; the last test uses neither and expects the car to stay with the player. Route
 * settings such as StuckSeconds are made before Engage, and the world is stepped afterwards.
 */
using System.Numerics;
using Roadwise.Engine.Core;
using Roadwise.Engine.Physics;
using Roadwise.Engine.UI;
using Roadwise.Platform;
using Roadwise.Vehicle;
using Roadwise.Vehicle.Autopilot;
using Roadwise.Vehicle.Controls;

namespace Roadwise.Vehicle.Tests;

public class AutopilotTests
{
    private static AutopilotRoute Route(World world, params (float X, float Z, float Kmh, string Indicator)[] points)
    {
        // The points become children of the route object in the order given, named P1, P2 and so
        // on, since ++i raises the counter before the name is built. Y stays 0, so a point is
        // placed by X and Z alone.
        var route = world.CreateObject("AutopilotRoute").AddComponent<AutopilotRoute>();
        int i = 0;
        foreach (var (x, z, kmh, indicator) in points)
        {
            var p = world.CreateObject($"P{++i}", route.GameObject);
            p.Transform.Position = new Vector3(x, 0f, z);
            var point = p.AddComponent<AutopilotPoint>();
            point.TargetSpeedKmh = kmh;
            point.Indicator = indicator;
        }
        return route;
    }

    [Fact]
    public void Autopilot_ShortRouteWithARightTurn_ReachesTheEndAndIndicatesForTheTurn()
    {
        var (world, package) = TestKit.NewWorld();
        TestKit.Ground(world);
        var car = TestKit.Car(world);
        package.Autopilot = true;
        // Engage isn't called here: the package flag set above has to start the route. It runs
        // straight along -Z, turns right at (0, -80) and finishes along +X.
        Route(world, (0f, -70f, 40f, ""), (0f, -80f, 20f, "right"), (20f, -95f, 25f, ""), (45f, -95f, 25f, ""));

        var seenBeforeTurn = new List<IndicatorState>();
        var seenAfterTurn = new List<IndicatorState>();
        // The loop ends with the end-of-route line; the cap of 2400 steps makes a car that doesn't
        // arrive fail the asserts below instead of looping on.
        for (int i = 0; i < 60 * 40; i++)
        {
            world.Step(TestKit.Frame);
            var p = car.Transform.Position;
            // From 35 m before the turn's point, while the point before it is still ahead.
            if (p.Z < -48f && p.Z > -75f && p.X < 2f) seenBeforeTurn.Add(car.Indicator);
            if (p.X > 30f) seenAfterTurn.Add(car.Indicator);
            if (world.Log.Lines.Any(l => l.StartsWith("Autopilot reached the end"))) break;
        }

        Assert.Contains("Autopilot: driving the route of 4 points", world.Log.Lines);
        Assert.Contains(world.Log.Lines, l => l.StartsWith("Autopilot reached the end of the route"));
        Assert.DoesNotContain(world.Log.Lines, l => l.StartsWith("Autopilot stuck"));
        Assert.True(RoutePlanner.FlatDistance(car.Transform.Position, new Vector3(45f, 0f, -95f)) < 8f,
            $"ended at {car.Transform.Position}");
        // Assert.All passes on an empty list, so NotEmpty is needed to prove that the car was
        // sampled in both stretches.
        Assert.NotEmpty(seenBeforeTurn);
        Assert.All(seenBeforeTurn, s => Assert.Equal(IndicatorState.Right, s));
        Assert.NotEmpty(seenAfterTurn);
        Assert.All(seenAfterTurn, s => Assert.Equal(IndicatorState.Off, s));
        Assert.True(car.Upright);
        // The player's own controls were handed over.
        Assert.False(car.GetComponent<PlayerDriver>()!.Enabled);
    }

    [Fact]
    public void Autopilot_WallAcrossTheRoad_SaysWhereItIsStuck()
    {
        var (world, package) = TestKit.NewWorld();
        TestKit.Ground(world);
        var car = TestKit.Car(world);
        var wall = world.CreateObject("Wall");
        wall.Transform.Position = new Vector3(0f, 1.5f, -20f);
        // The wall is 1 m deep around z = -20 and spans x from -30 to 30, so its near face stands
        // at -19.5 and the route's point at z = -50 lies beyond it.
        wall.AddComponent<BoxCollider>().Size = new Vector3(60f, 3f, 1f);
        var route = Route(world, (0f, -50f, 30f, ""));
        route.StuckSeconds = 4f;
        route.Engage();

        world.RunFor(15f, TestKit.Frame);

        // The 15 s run is far longer than the 4 s stuck time, so Assert.Single also shows that the
        // message isn't repeated while the car stays stuck. The log counts points from 1.
        var line = Assert.Single(world.Log.Lines, l => l.StartsWith("Autopilot stuck"));
        Assert.Matches(@"^Autopilot stuck before point 1 at \(-?\d+\.\d, -?\d+\.\d, -?\d+\.\d\)", line);
        Assert.True(car.Transform.Position.Z > -20f);
    }

    [Fact]
    public void Autopilot_StopLongerThanTheStuckTime_WaitsThenDrivesOnWithoutCallingItStuck()
    {
        var (world, _) = TestKit.NewWorld();
        TestKit.Ground(world);
        var car = TestKit.Car(world);
        var route = Route(world, (0f, -25f, 30f, ""), (0f, -60f, 30f, ""));
        route.StuckSeconds = 3f;
        // The stop has to outlast StuckSeconds, here 6 s against 3 s; otherwise the test couldn't
        // tell a planned wait from being stuck.
        route.Points[0].StopSeconds = 6f;
        route.Engage();

        world.RunFor(9f, TestKit.Frame);
        Assert.InRange(car.Transform.Position.Z, -32f, -18f); // standing at the stop
        Assert.True(car.SpeedKmh < 2f);
        world.RunFor(10f, TestKit.Frame);

        Assert.Contains(world.Log.Lines, l => l.StartsWith("Autopilot reached the end"));
        Assert.DoesNotContain(world.Log.Lines, l => l.StartsWith("Autopilot stuck"));
    }

    [Fact]
    public void Autopilot_FrozenCarWithAPanelUp_WaitsAndTapsTheListedButton()
    {
        var (world, package) = TestKit.NewWorld();
        TestKit.Ground(world);
        var car = TestKit.Car(world);
        var panel = world.CreateObject("Canvas");
        var ok = world.CreateObject("Tutorial", panel);
        var button = world.CreateObject("Ok", ok).AddComponent<Button>();
        ok.SetActive(false);
        // The tap is what frees the car: the listener hides the panel and lifts the freeze set
        // further down, so reaching the end depends on the autopilot pressing the button.
        button.AddClickListener(() =>
        {
            ok.SetActive(false);
            car.Body.Constraints = RigidbodyConstraints.None;
        });
        var route = Route(world, (0f, -30f, 30f, ""));
        route.PressWhenShown.Add("Canvas/Tutorial/Ok");
        route.Engage();

        world.RunFor(1f, TestKit.Frame);
        Assert.Equal(0, button.ClickCount); // hidden: never tapped
        car.Body.Constraints = RigidbodyConstraints.FreezeAll;
        ok.SetActive(true);
        world.RunFor(10f, TestKit.Frame);

        Assert.Equal(1, button.ClickCount);
        Assert.Contains("Autopilot pressed Canvas/Tutorial/Ok", world.Log.Lines);
        Assert.Contains(world.Log.Lines, l => l.StartsWith("Autopilot reached the end"));
        Assert.DoesNotContain(world.Log.Lines, l => l.StartsWith("Autopilot stuck"));
    }

    [Fact]
    public void Autopilot_SwitchOff_LeavesTheCarToThePlayerInScenesWithoutTheFlag()
    {
        var (world, package) = TestKit.NewWorld();
        TestKit.Ground(world);
        var car = TestKit.Car(world);
        // The route exists but is neither engaged nor started by the flag. The speed check rounds
        // to whole km/h, so slight movement of the resting car doesn't fail it.
        Route(world, (0f, -30f, 30f, ""));
        world.RunFor(2f, TestKit.Frame);
        Assert.Equal(0f, car.SpeedKmh, 0);
        Assert.True(car.GetComponent<PlayerDriver>()!.Enabled);
    }
}
