/*
 * Drives NavAgent and the navigation graph through small worlds of lanes, mostly on flat ground.
 * Lane and Agent build the scene, SetDestination leaves a path pending, and the next world step
 * plans it and starts the movement, so path checks come after a step. RunUntil or plain loops then
 * advance time until the agent arrives. The later tests ask world.Navigation directly, to check
 * that the graph follows lane changes and that repeated planning allocates nothing.
 */
using System.Numerics;
using Roadwise.Engine.Core;
using Roadwise.Engine.Navigation;
using Roadwise.Engine.Physics;

namespace Roadwise.Engine.Tests.Navigation;

public class NavAgentTests
{
    /// <summary>
    /// Seconds per step. Expected distances and speeds below are worked out from it, for example 5
    /// u/s covers 0.1 units in a step.
    /// </summary>
    private const float Fixed = 0.02f;

    /// <summary>
    /// Builds a lane from world-space points. Lanes given an identical end point join there in the
    /// graph, which is how the corner and chain tests connect theirs.
    /// </summary>
    private static NavLane Lane(World world, string name, bool oneWay, params Vector3[] points)
    {
        var lane = world.CreateObject(name).AddComponent<NavLane>();
        lane.Points = points;
        lane.OneWay = oneWay;
        return lane;
    }

    /// <summary>
    /// Acceleration 20 reaches the default speed of 5 in 0.25 s, so ramps stay short beside the
    /// routes. Ground snapping is off, so scenes need no colliders; tests that want other settings
    /// change them on the returned agent.
    /// </summary>
    private static NavAgent Agent(World world, Vector3 at, float speed = 5f)
    {
        var go = world.CreateObject("walker");
        go.Transform.Position = at;
        var agent = go.AddComponent<NavAgent>();
        agent.Speed = speed;
        agent.Acceleration = 20f;
        agent.AngularSpeed = 720f;
        agent.SnapToGround = false;
        return agent;
    }

    /// <summary>
    /// Steps until the condition holds or the limit runs out; 3000 steps are 60 simulated seconds.
    /// Running out is not reported, so callers must assert the outcome afterwards. The condition is
    /// evaluated before a step, which lets a caller sample the agent along its whole way.
    /// </summary>
    private static void RunUntil(World world, Func<bool> done, int maxSteps = 3000)
    {
        for (int i = 0; i < maxSteps && !done(); i++) world.Step(Fixed);
    }

    [Fact]
    public void Agent_OnLShapedLaneGraph_ReachesDestinationThroughTheCorner()
    {
        var world = new World();
        Lane(world, "south", false, new Vector3(0, 0, 0), new Vector3(0, 0, -20));
        Lane(world, "east", false, new Vector3(0, 0, -20), new Vector3(20, 0, -20));
        var agent = Agent(world, new Vector3(0, 0, 0));
        world.Step(Fixed);

        agent.SetDestination(new Vector3(20, 0, -20));
        // Setting a destination only queues the request; the path is planned in the next step.
        Assert.True(agent.PathPending);
        // Until then the distance is the straight line, sqrt(20² + 20²) = 28.28, not the length
        // along the lanes.
        Assert.Equal(MathF.Sqrt(800), agent.RemainingDistance, 2); // straight distance while pending
        world.Step(Fixed);
        Assert.False(agent.PathPending);
        Assert.True(agent.PathOnGraph);
        Assert.Contains(new Vector3(0, 0, -20), agent.Path);
        // The lanes give 20 + 20 = 40, less the little the agent moved in this first step.
        Assert.InRange(agent.RemainingDistance, 39f, 40f);

        bool passedCorner = false;
        // The condition doubles as a probe: it records passing the corner and fails the test as
        // soon as the agent cuts across.
        RunUntil(world, () =>
        {
            var p = agent.Transform.Position;
            if (Vector3.Distance(p, new Vector3(0, 0, -20)) < 0.5f) passedCorner = true;
            // The first leg runs along x = 0 and the second along z = -20. A point such as (5, 0,
            // -10), on a short cut, breaks both halves.
            Assert.True(p.X < 0.5f || p.Z < -19.5f, $"stays on the lanes, at {p}");
            // Waiting for the velocity as well means the agent has come to rest, not just brushed
            // past the goal.
            return agent.RemainingDistance < 0.01f && agent.Velocity.Length() < 0.01f;
        });
        Assert.True(passedCorner);
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(20, 0, -20)) < 0.05f);
        // Facing where it went: east is +X, the object's forward axis is -Z.
        Assert.True(Vector3.Dot(agent.Transform.Forward, Vector3.UnitX) > 0.99f);
    }

    [Fact]
    public void Agent_TwoRoutes_TakesTheShorterOne()
    {
        var world = new World();
        // A short way through (0,0,-10) and a long detour through (30,0,-10).
        Lane(world, "short", false, new Vector3(0, 0, 0), new Vector3(0, 0, -10), new Vector3(0, 0, -20));
        // Both lanes share their end points, so only length decides: 20 for the short one against
        // 2 × sqrt(30² + 10²), about 63, for this one.
        Lane(world, "long", false, new Vector3(0, 0, 0), new Vector3(30, 0, -10), new Vector3(0, 0, -20));
        var agent = Agent(world, Vector3.Zero);
        agent.SetDestination(new Vector3(0, 0, -20));
        world.Step(Fixed);
        Assert.Contains(new Vector3(0, 0, -10), agent.Path);
        Assert.DoesNotContain(new Vector3(30, 0, -10), agent.Path);
    }

    [Fact]
    public void Agent_OneWayLoop_GoesAroundInsteadOfBackwards()
    {
        var world = new World();
        Lane(world, "loop", true,
            new Vector3(0, 0, 0), new Vector3(10, 0, 0), new Vector3(10, 0, -10), new Vector3(0, 0, -10), new Vector3(0, 0, 0));
        // The agent starts in the middle of an edge, so the planner has to join the graph between
        // nodes.
        var agent = Agent(world, new Vector3(5, 0, 0));
        agent.SetDestination(new Vector3(2, 0, 0)); // behind it on a one-way lane
        world.Step(Fixed);
        Assert.Contains(new Vector3(10, 0, -10), agent.Path);
        // Going round costs 5 to the first corner, three sides of 10, then 2 more: 37. Driving
        // back against the lane would be only 3.
        Assert.InRange(agent.RemainingDistance, 36.5f, 37.5f);
    }

    [Fact]
    public void Agent_WithoutLanes_WalksStraightAndAutoBrakingOffStopsAtTheGoal()
    {
        var world = new World();
        var agent = Agent(world, Vector3.Zero, speed: 3f);
        // Without braking the agent reaches the goal at full speed, so it must be stopped exactly
        // there and not run past it.
        agent.AutoBraking = false;
        agent.SetDestination(new Vector3(6, 0, 0));
        world.Step(Fixed);
        Assert.False(agent.PathOnGraph);
        // At 3 u/s the 6 units take about 2 s, or 100 steps; the limit of 500 leaves ample room.
        RunUntil(world, () => agent.RemainingDistance < 1e-3f, 500);
        Assert.Equal(6f, agent.Transform.Position.X, 3);
        Assert.Equal(0f, agent.Transform.Position.Z, 3);
        // The velocity is checked after one more step, once the agent has had a step that begins
        // at the goal.
        world.Step(Fixed);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void Agent_AccelerationAndDesiredVelocity_FollowSettings()
    {
        var world = new World();
        var agent = Agent(world, Vector3.Zero, speed: 8f);
        agent.Acceleration = 10f;
        agent.SetDestination(new Vector3(100, 0, 0));
        world.Step(Fixed);
        // DesiredVelocity shows full speed towards the goal at once, while the actual velocity
        // still ramps up at the acceleration limit.
        Assert.Equal(new Vector3(8, 0, 0), agent.DesiredVelocity);
        Assert.Equal(0.2f, agent.Velocity.X, 3); // 10 u/s² for one step
        // Reaching 8 u/s at 10 u/s² takes 0.8 s; these 100 steps last 2 s, and the goal at 100 is
        // too far away for braking to have begun.
        for (int i = 0; i < 100; i++) world.Step(Fixed);
        Assert.Equal(8f, agent.Velocity.X, 3);
    }

    [Fact]
    public void Agent_SpeedZeroOrDisabled_Stops()
    {
        var world = new World();
        var agent = Agent(world, Vector3.Zero, speed: 2f);
        agent.SetDestination(new Vector3(50, 0, 0));
        for (int i = 0; i < 100; i++) world.Step(Fixed);
        agent.Speed = 0f;
        // One second is plenty to brake from 2 u/s at 20 u/s², which takes 0.1 s, so x is read
        // once the agent stands still.
        for (int i = 0; i < 50; i++) world.Step(Fixed);
        float x = agent.Transform.Position.X;
        world.Step(Fixed);
        Assert.Equal(x, agent.Transform.Position.X, 5);

        agent.Speed = 2f;
        agent.Enabled = false;
        for (int i = 0; i < 50; i++) world.Step(Fixed);
        Assert.Equal(x, agent.Transform.Position.X, 5);
        // No new SetDestination here: the old goal has to survive both the zero speed and the time
        // spent disabled.
        agent.Enabled = true;
        for (int i = 0; i < 50; i++) world.Step(Fixed);
        Assert.True(agent.Transform.Position.X > x + 0.5f);
    }

    [Fact]
    public void Agent_Warp_MovesAtOnceAndReplans()
    {
        var world = new World();
        Lane(world, "road", false, new Vector3(0, 0, 0), new Vector3(40, 0, 0));
        var agent = Agent(world, Vector3.Zero);
        agent.SetDestination(new Vector3(40, 0, 0));
        for (int i = 0; i < 10; i++) world.Step(Fixed);
        // Warp acts without a step: position and velocity change immediately, and the old path is
        // given up so that planning starts from the new place.
        agent.Warp(new Vector3(30, 0, 0));
        Assert.Equal(new Vector3(30, 0, 0), agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(agent.PathPending);
        world.Step(Fixed);
        // From x = 30 there are 10 units left, and the step that replans can cover at most 0.1 of
        // them.
        Assert.InRange(agent.RemainingDistance, 9.9f, 10f);
    }

    [Fact]
    public void Agent_SnapToGround_FollowsTheGroundButNotItsOwnCollider()
    {
        var world = new World();
        var low = world.CreateObject("low");
        // The slab is 1 high, so its top is at y = 0; it spans x = -5 to 5 and meets the higher
        // one at x = 5.
        low.Transform.Position = new Vector3(0, -0.5f, 0);
        low.AddComponent<BoxCollider>().Size = new Vector3(10, 1, 4);
        var high = world.CreateObject("high");
        high.Transform.Position = new Vector3(10, 0, 0); // top at y = 0.5
        high.AddComponent<BoxCollider>().Size = new Vector3(10, 1, 4);
        var agent = Agent(world, new Vector3(-4, 0, 0));
        agent.SnapToGround = true;
        // The agent's origin should ride this far above the ground: 0 + 1 = 1 on the low slab and
        // 0.5 + 1 = 1.5 on the high one.
        agent.BaseOffset = 1f;
        // Its own capsule sits where the ground is looked for. Were it taken for ground, the
        // height would come out wrong.
        agent.GameObject.AddComponent<CapsuleCollider>();
        // Kinematic, so that gravity and contacts do not move the body and the agent alone sets
        // its position.
        agent.GameObject.AddComponent<Rigidbody>().IsKinematic = true;
        agent.SetDestination(new Vector3(12, 0, 0));
        RunUntil(world, () => agent.Transform.Position.X > 0f);
        Assert.Equal(1f, agent.Transform.Position.Y, 3);
        RunUntil(world, () => agent.Transform.Position.X > 8f);
        Assert.Equal(1.5f, agent.Transform.Position.Y, 3);
    }

    [Fact]
    public void Agent_LanesFromChildObjects_AreUsedAndMovesRebuildTheGraph()
    {
        var world = new World();
        var laneObject = world.CreateObject("lane");
        // Points is left unset, so the lane takes its points from the child objects, in child
        // order.
        laneObject.AddComponent<NavLane>();
        foreach (var p in new[] { new Vector3(0, 0, 0), new Vector3(0, 0, -10), new Vector3(10, 0, -10) })
            world.CreateObject("p", laneObject).Transform.Position = p;
        // No step has run yet, so asking for the count must itself bring the graph up to date.
        Assert.Equal(3, world.Navigation.NodeCount);
        var path = new List<Vector3>();
        Assert.True(world.Navigation.FindPath(Vector3.Zero, new Vector3(10, 0, -10), path));
        Assert.Contains(new Vector3(0, 0, -10), path);

        // Moves the middle point. The next query has to notice the change by itself, as nothing
        // here asks for a rebuild.
        laneObject.Children[1].Transform.Position = new Vector3(5, 0, -5);
        world.Navigation.FindPath(Vector3.Zero, new Vector3(10, 0, -10), path);
        Assert.Contains(new Vector3(5, 0, -5), path);

        // An inactive lane takes its nodes out of the graph, again without a step in between.
        laneObject.SetActive(false);
        Assert.Equal(0, world.Navigation.NodeCount);
    }

    [Fact]
    public void Agent_SteadyWalkWithRepeatedSameDestination_AllocatesNothing()
    {
        var world = new World();
        // The road is 2000 units long, and at no more than 0.1 per step the 200 measured calls
        // cannot bring the agent near its end.
        Lane(world, "road", false, new Vector3(0, 0, 0), new Vector3(0, 0, -1000), new Vector3(1000, 0, -1000));
        var agent = Agent(world, Vector3.Zero);
        agent.SetDestination(new Vector3(1000, 0, -1000));
        // Lets the first plan and any buffer growth happen before measuring begins.
        for (int i = 0; i < 20; i++) world.Step(Fixed);
        Assert.Equal(0, AllocationProbe.SteadyState(() =>
        {
            // Repeating an unchanged destination each step is a common way to drive an agent, so
            // it must not cost garbage.
            agent.SetDestination(new Vector3(1000, 0, -1000));
            world.Step(Fixed);
        }, calls: 200));
    }

    [Fact]
    public void FindPath_NewDestinationsEveryStep_AllocatesNothing()
    {
        var world = new World();
        // Ten lanes of 10 units laid end to end form one road from x = 0 to 100.
        for (int i = 0; i < 10; i++) Lane(world, "l" + i, false, new Vector3(i * 10, 0, 0), new Vector3(i * 10 + 10, 0, 0));
        var nav = world.Navigation;
        // Room for 64 points is more than this road needs, so growth of the caller's list cannot
        // show up as an allocation.
        var path = new List<Vector3>(64);
        nav.FindPath(Vector3.Zero, new Vector3(100, 0, 0), path);
        int n = 0;
        Assert.Equal(0, AllocationProbe.SteadyState(() =>
        {
            // Starts vary over x = 0 to 6 and goals over 96 to 100, both one unit off the road, so
            // successive queries differ and have to be planned anew.
            nav.FindPath(new Vector3(n % 7, 0, 1), new Vector3(100 - n % 5, 0, -1), path);
            n++;
        }, calls: 100));
    }
}
