/*
 * Tests a traffic car that follows waypoints through a NavAgent and stops and sounds its horn when
 * the player is in front of it. Fixture builds the car, its route and, on request, the look-ahead
 * ray; its agent starts with speed 0, so the car stays at the origin and distances are known
 * exactly. Waypoints are passed in fixed steps, so those tests use StepFixed or short runs, while
 * the look-ahead tests step frames. The remaining tests call the car's route methods directly
 * after it has started.
 */
using System.Numerics;
using Roadwise.Engine.Audio;
using Roadwise.Engine.Core;
using Roadwise.Engine.Navigation;
using Roadwise.Engine.Physics;
using Roadwise.Game.Traffic;

namespace Roadwise.Game.Tests.Traffic;

public class TrafficAITests
{
    private const float Frame = 1f / 60f;

    private sealed class Fixture
    {
        public readonly World World = new();
        public readonly GameObject Car;
        public readonly TrafficAI AI;
        public readonly NavAgent Nav;
        public readonly AudioSource Audio;
        public readonly GameObject Waypoints;

        /// <summary>
        /// Each point becomes a child of Waypoints in list order. Without look the ray point is
        /// left unset, and Ball, which reads it, must not be called.
        /// </summary>
        public Fixture(Vector3[] points, bool cutScene = false, bool look = false)
        {
            Car = World.CreateObject("Car");
            Nav = Car.AddComponent<NavAgent>();
            Nav.Speed = 0f; // stands where it is unless the look-ahead sets a speed
            Audio = Car.AddComponent<AudioSource>();
            Audio.Clip = new AudioClip("horn", 1f);
            Waypoints = World.CreateObject("Waypoints");
            for (int i = 0; i < points.Length; i++)
                World.CreateObject("W" + i, Waypoints).Transform.Position = points[i];
            AI = Car.AddComponent<TrafficAI>();
            AI.waypointsPerent = Waypoints;
            AI.isIfCutScene = cutScene;
            if (look)
            {
                var ray = World.CreateObject("Ray", Car);
                ray.Transform.LocalPosition = new Vector3(0f, 0.6f, -2.3f);
                ray.Transform.LocalEulerAngles = new Vector3(0f, -90f, 0f);
                AI.raycastPoint = ray;
            }
        }

        public void Step() => World.Step(Frame);

        /// <summary>Steps frames until one more fixed step has run.</summary>
        public void StepFixed()
        {
            // A frame of 1/60 s is shorter than the 0.02 s fixed step, so some frames run none.
            // FixedTime changes only when one has run, which makes the exact comparison work.
            float before = World.Clock.FixedTime;
            while (World.Clock.FixedTime == before) World.Step(Frame);
        }

        public void RunFor(double seconds)
        {
            double end = World.Clock.TimeAsDouble + seconds;
            while (World.Clock.TimeAsDouble < end - 1e-9) World.Step(Frame);
        }

        public GameObject Ball(string tag, float distanceAhead)
        {
            var go = World.CreateObject(tag);
            go.Tag = tag;
            go.AddComponent<SphereCollider>().Radius = 0.5f;
            // The radius of 0.5 is added so that the near surface, not the centre, is at the given
            // distance: for 24 the centre lies 24.5 along -Z from the ray point.
            go.Transform.Position = AI.raycastPoint!.Transform.Position + new Vector3(0f, 0f, -(distanceAhead + 0.5f));
            return go;
        }
    }

    /// <summary>
    /// A waypoint far beyond the pass radius of 40, so the standing car never passes it.
    /// </summary>
    private static readonly Vector3 Far = new(0f, 0f, -500f);

    [Fact]
    public void Start_BuildsTheRouteFromTheChildrenInOrder()
    {
        var f = new Fixture([new Vector3(0, 0, -100), new Vector3(5, 0, -200), Far]);
        f.Step();
        Assert.Equal(3, f.AI.currentNode.Length);
        for (int i = 0; i < 3; i++) Assert.Same(f.Waypoints.Children[i], f.AI.currentNode[i]);
        Assert.Same(f.Nav, f.AI.nav);
        Assert.Same(f.Audio, f.AI.aud);
    }

    /// <summary>
    /// Only the ground-plane distance counts. The waypoint at 39 ahead and 30 below is about 49
    /// away in space and is still passed, while one at exactly 40 is not.
    /// </summary>
    [Theory]
    [InlineData(39f, 10f, 1)]
    [InlineData(39f, -30f, 1)]
    [InlineData(40f, 0f, 0)]
    [InlineData(0f, 0f, 1)]
    public void Navigation_WaypointWithinThePassRadiusInTheGroundPlane_IsPassed(float ahead, float height, int expected)
    {
        var f = new Fixture([new Vector3(0f, height, -ahead), Far]);
        f.StepFixed();
        Assert.Equal(expected, f.AI.currentWaypoint);
        Assert.Equal(expected, f.AI.totalWaypointPassed);
        // The destination is the waypoint at its true height; a passed one is replaced on the next step.
        Assert.Equal(new Vector3(0f, height, -ahead), f.Nav.Destination);
    }

    [Fact]
    public void Navigation_CircuitEnd_WrapsToTheFirstWaypointAndCountsALap()
    {
        // Every waypoint is within the radius: one is passed per fixed step.
        var f = new Fixture([new Vector3(0, 0, -5), new Vector3(5, 0, 0), new Vector3(0, 0, 5)]);
        f.RunFor(0.06); // three fixed steps
        // The index goes 0, 1, 2 and back to 0, and that wrap counts the lap. Unlike a cut-scene
        // route, the circuit keeps its agent enabled.
        Assert.Equal(0, f.AI.currentWaypoint);
        Assert.Equal(1, f.AI.lap);
        Assert.Equal(3, f.AI.totalWaypointPassed);
        Assert.False(f.AI.isCarActive);
        Assert.True(f.Nav.Enabled);
    }

    [Fact]
    public void Navigation_CutSceneRouteEnds_StopsNavigatingAtOnceAndParksTwoSecondsLater()
    {
        var f = new Fixture([new Vector3(0, 0, -5)], cutScene: true);
        // A speed other than the fixture's 0, so that reading 0 afterwards proves the route's end
        // stopped the agent.
        f.Nav.Speed = 3f;
        f.StepFixed();
        Assert.True(f.AI.isCarActive);
        Assert.Equal(0f, f.Nav.Speed);
        Assert.Equal(0, f.AI.lap);
        // The only waypoint is 5 units away and would be passed again on each fixed step, so an
        // unchanged count shows that navigation has stopped.
        int passed = f.AI.totalWaypointPassed;
        f.RunFor(1.9);
        Assert.True(f.Nav.Enabled);
        Assert.Equal(passed, f.AI.totalWaypointPassed);
        // That makes about 2.05 s since the route ended, just past the 2 s delay.
        f.RunFor(0.15);
        Assert.False(f.Nav.Enabled);
    }

    /// <summary>
    /// The rows at 24 and 26 enclose the limit of the player's range. The agent starts at 0, so a
    /// speed of 8 shows that the look-ahead set it; a wall gets that speed even at 10 units.
    /// </summary>
    [Theory]
    [InlineData("Player", 24f, 0f, true)]
    [InlineData("Player", 26f, 8f, false)]
    [InlineData("Wall", 10f, 8f, false)]
    public void LookForObstacles_PlayerInTheRay_StopsTheAgentAndSounds(string tag, float distance, float speed, bool sounds)
    {
        var f = new Fixture([Far], look: true);
        f.Ball(tag, distance);
        f.RunFor(0.2);
        Assert.Equal(speed, f.Nav.Speed);
        Assert.Equal(sounds, f.Audio.PlayCount > 0);
    }

    // Held by the player's car, the horn (a 1 s clip) starts as the car stops and again at most
    // every 3 s, not every frame.
    [Theory]
    [InlineData(0.5, 1)]
    [InlineData(2.9, 1)]
    [InlineData(3.2, 2)]
    [InlineData(6.2, 3)]
    public void LookForObstacles_HeldByThePlayer_SoundsTheHornAtMostEveryThreeSeconds(double seconds, int plays)
    {
        var f = new Fixture([Far], look: true);
        f.Ball("Player", 10f);
        f.RunFor(seconds);
        Assert.Equal(0f, f.Nav.Speed);
        // With the first play at the stop, the next fall near 3 and 6 s, so 2.9 s gives one play,
        // 3.2 s two and 6.2 s three.
        Assert.Equal(plays, f.Audio.PlayCount);
    }

    [Fact]
    public void LookForObstacles_PlayerLeavesTheRay_SpeedComesBackAndAnotherObjectStopsTheSound()
    {
        var f = new Fixture([Far], look: true);
        var player = f.Ball("Player", 10f);
        f.Step();
        Assert.Equal(0f, f.Nav.Speed);
        // An inactive object no longer blocks the ray, and a single frame is enough for the speed
        // to return.
        player.SetActive(false);
        f.Step();
        Assert.Equal(8f, f.Nav.Speed);
        f.Ball("Wall", 10f);
        f.Step();
        // Only about three frames have passed and the horn clip lasts 1 s, so it cannot have ended
        // by itself; seeing the wall stopped it.
        Assert.False(f.Audio.IsPlaying);
    }

    [Fact]
    public void ClosePoint_TwoWaypointsAtTheSameDistance_PicksTheFirstListed()
    {
        // From the car at the origin the distances are 300, 50, 50 and 90. Indexes 1 and 2 tie,
        // and a later equal one must not replace the first.
        var f = new Fixture([new Vector3(0, 0, -300), new Vector3(50, 0, 0), new Vector3(-50, 0, 0), new Vector3(0, 0, 90)]);
        f.Step();
        f.AI.ClosePoint();
        Assert.Equal(1, f.AI.closeIndex);
        Assert.Equal(1, f.AI.currentWaypoint);
    }

    [Fact]
    public void AssignNode_ReplacesTheRouteAndKeepsTheIndex()
    {
        var f = new Fixture([new Vector3(0, 0, -5), Far, Far]);
        // Passing the first waypoint moves the index to 1, so a reset to 0 by assignNode would be
        // noticed.
        f.StepFixed();
        Assert.Equal(1, f.AI.currentWaypoint);
        var replacement = new[] { f.World.CreateObject("A"), f.World.CreateObject("B") };
        // A stays at the origin, so the destination checked below can only come from index 1 of
        // the new route.
        replacement[1].Transform.Position = new Vector3(300, 0, 0);
        f.AI.assignNode(replacement);
        Assert.Equal(1, f.AI.currentWaypoint);
        f.StepFixed();
        Assert.Equal(new Vector3(300, 0, 0), f.Nav.Destination);
    }

    [Fact]
    public void RandPos_PicksAWaypointAndReturnsItFiveUnitsHigher()
    {
        var points = new[] { new Vector3(100, 0, 0), new Vector3(200, 1, 0), new Vector3(300, 2, 0) };
        var f = new Fixture(points);
        // The route is built when the car starts, so one frame has to run before randPos can pick
        // from it.
        f.Step();
        var seen = new HashSet<int>();
        // With even draws, the chance that 60 picks miss one of three waypoints is below one in a
        // billion.
        for (int i = 0; i < 60; i++)
        {
            var p = f.AI.randPos();
            int w = f.AI.currentWaypoint;
            seen.Add(w);
            // randPos also sets currentWaypoint, so the returned position is checked against the
            // waypoint it says it picked.
            Assert.Equal(points[w] + new Vector3(0, 5, 0), p);
        }
        Assert.Equal(3, seen.Count);
    }
}
