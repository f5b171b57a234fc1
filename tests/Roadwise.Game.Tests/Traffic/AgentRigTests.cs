/*
 * Drives an AgentRig along waypoint routes and checks where it takes the body of a
 * TrafficCarFixture car. Route turns a list of points into child objects in driving order and
 * hands their parent to the rig; it is called before the first step. The tests cover the three
 * ways a route can end (looping, stopping, restarting), the pause when the car switches the rig
 * off, starting part way along, a rig with no body, and allocation while driving. Most fixtures
 * are built with rays off so that only the route decides the motion.
 */
using System.Numerics;
using Roadwise.Agents;
using Roadwise.Engine.Core;

namespace Roadwise.Game.Tests.Traffic;

public class AgentRigTests
{
    /// <summary>
    /// A square with sides of 20 whose last corner leads back to the first. A lap is about 80
    /// units, so two laps within the 40 s run need roughly 4 units a second.
    /// </summary>
    private static readonly Vector3[] Square =
    [
        new(0, 0, -20), new(20, 0, -20), new(20, 0, 0), new(0, 0, 0),
    ];

    private static GameObject Route(TrafficCarFixture f, params Vector3[] points)
    {
        var route = f.World.CreateObject("Route");
        for (int i = 0; i < points.Length; i++) f.World.CreateObject("P" + i, route).Transform.Position = points[i];
        f.Rig.Route = route;
        return route;
    }

    /// <summary>
    /// Distance in the ground plane; the height of the body above the waypoints must not count.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));

    [Fact]
    public void Rig_Loop_DrivesTheBodyThroughEveryWaypointAndAroundAgain()
    {
        var f = new TrafficCarFixture(rays: false);
        Route(f, Square);
        var nearest = new float[Square.Length];
        Array.Fill(nearest, float.MaxValue);
        for (int i = 0; i < 60 * 40; i++)
        {
            f.Step();
            // The car is near a corner only briefly, so the smallest distance to each one is
            // collected over all frames.
            for (int w = 0; w < Square.Length; w++)
                nearest[w] = MathF.Min(nearest[w], Flat(f.Car.Transform.Position, Square[w]));
        }
        Assert.All(nearest, d => Assert.True(d <= f.Rig.ReachDistance, $"passed {d} away"));
        Assert.True(f.Rig.Laps >= 2);
        Assert.False(f.Rig.Finished);
        // Euler angles may read just under 360 for a tiny negative tilt; DeltaAngle turns 359.995
        // into -0.005, so both signs pass the limit.
        var e = f.Car.Transform.EulerAngles;
        Assert.True(MathF.Abs(Roadwise.Engine.MathUtil.DeltaAngle(0f, e.X)) < 0.01f && MathF.Abs(Roadwise.Engine.MathUtil.DeltaAngle(0f, e.Z)) < 0.01f);
    }

    [Fact]
    public void Rig_Stop_ParksAtTheLastWaypoint()
    {
        var f = new TrafficCarFixture(rays: false);
        Route(f, new Vector3(0, 0, -10), new Vector3(0, 0, -30));
        f.Rig.AtEnd = RouteEnd.Stop;
        f.RunFor(15);
        Assert.True(f.Rig.Finished);
        Assert.Equal(0f, f.Rig.CurrentSpeed);
        Assert.True(Flat(f.Car.Transform.Position, new Vector3(0, 0, -30)) <= f.Rig.ReachDistance);
        // The position is compared exactly, so even a slow creep after parking fails the test.
        var parked = f.Car.Transform.Position;
        f.RunFor(2);
        Assert.Equal(parked, f.Car.Transform.Position);
    }

    [Fact]
    public void Rig_Restart_JumpsBackToTheFirstWaypointFacingTheSecond()
    {
        var f = new TrafficCarFixture(rays: false);
        f.Car.Transform.Position = new Vector3(0, 0, -10);
        Route(f, new Vector3(0, 0, -10), new Vector3(0, 0, -30), new Vector3(10, 0, -40));
        f.Rig.AtEnd = RouteEnd.Restart;
        int laps = 0;
        float maxZ = float.MinValue;
        // The loop ends on the very step that completes the lap, so the checks below see the car
        // right after the jump.
        for (int i = 0; i < 60 * 20 && laps == 0; i++)
        {
            f.Step();
            laps = f.Rig.Laps;
            maxZ = MathF.Max(maxZ, f.Car.Transform.Position.Z);
        }
        Assert.Equal(1, laps);
        Assert.True(Flat(f.Car.Transform.Position, new Vector3(0, 0, -10)) < 0.5f); // and drove on in the same step
        // Yaw 0 faces -Z, the way from the first waypoint to the second. The last leg heads off
        // towards x = 10, so the heading must have been reset by the jump.
        Assert.Equal(0f, Roadwise.Engine.MathUtil.DeltaAngle(0f, f.Car.Transform.EulerAngles.Y), 2);
        // The car already stands on waypoint 0, so the rig aims for the next one.
        Assert.Equal(1, f.Rig.CurrentWaypoint);
        Assert.True(maxZ <= -10f + 1e-3f); // never drove back: it jumped
    }

    [Fact]
    public void Rig_SwitchedOffByTheCar_BodyStandsAndPullsAwayFromRestLater()
    {
        var f = new TrafficCarFixture();
        Route(f, new Vector3(0, 0, -200));
        f.RunFor(3);
        Assert.True(f.Rig.CurrentSpeed > 0f);
        var player = f.Obstacle("Player", 0, 3f);
        f.Step();
        var where = f.Car.Transform.Position;
        f.RunFor(2);
        Assert.Equal(where, f.Car.Transform.Position);
        Assert.Equal(0f, f.Rig.CurrentSpeed);

        player.SetActive(false);
        // By now the rig's object is active again. A speed still below the full Speed shows that
        // it builds up from rest instead of resuming its old pace.
        f.RunFor(2.1);
        Assert.True(f.AI.ActiveSelf);
        float speedAfterOneStep = f.Rig.CurrentSpeed;
        Assert.True(speedAfterOneStep < f.Rig.Speed);
        f.RunFor(1);
        Assert.True(f.Car.Transform.Position.Z < where.Z - 0.5f);
    }

    [Fact]
    public void Rig_FirstWaypoint_CarPlacedPartWayAlongDrivesOnWithoutTurningBack()
    {
        var f = new TrafficCarFixture(rays: false);
        f.Car.Transform.Position = new Vector3(0, 0, -40);
        Route(f, new Vector3(0, 0, 0), new Vector3(0, 0, -100));
        // Waypoint 0 lies 40 units behind the car. Starting at index 1 makes it head for z = -100
        // straight away.
        f.Rig.FirstWaypoint = 1;
        f.RunFor(3);
        Assert.True(f.Car.Transform.Position.Z < -45f);
        Assert.Equal(1, f.Rig.CurrentWaypoint);
    }

    [Fact]
    public void Rig_WithoutABody_DoesNothing()
    {
        var world = new World();
        var rig = world.CreateObject("AI").AddComponent<AgentRig>();
        var route = world.CreateObject("Route");
        world.CreateObject("P", route).Transform.Position = new Vector3(0, 0, -50);
        rig.Route = route;
        world.RunFor(2f);
        Assert.Null(rig.Agent.Body);
        Assert.Equal(Vector3.Zero, rig.Transform.Position);
        Assert.Equal(0f, rig.CurrentSpeed);
    }

    [Fact]
    public void Rig_Driving_AllocatesNothing()
    {
        var f = new TrafficCarFixture();
        Route(f, Square);
        // Two seconds of warm-up keep one-time start work out of the measured 300 steps.
        f.RunFor(2);
        Assert.Equal(0, AllocationProbe.SteadyState(f.Step, calls: 300));
    }
}
