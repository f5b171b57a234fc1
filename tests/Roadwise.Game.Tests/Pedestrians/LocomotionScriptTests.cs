/*
 * Drives pedestrians through simulated time and checks where they walk, when they stand and how
 * they die. Each test builds a PedestrianRig, places a walker with its points, sets up the car, a
 * block or a traffic light, and then runs the clock. Street walkers are steered by a look ray,
 * zebra walkers by the flag of their light, and both decide on a tick every 0.2 s, so the run
 * times are chosen to fall just before or after a tick. The run-over tests call the contact
 * handlers directly, except one that leaves it to the physics.
 */
using System.Numerics;
using Roadwise.Engine.Physics;
using Roadwise.Game.Pedestrians;
using Roadwise.Platform;

namespace Roadwise.Game.Tests.Pedestrians;

public class LocomotionScriptTests
{
    private static readonly Vector3 Start = new(0, 0, 0);

    // A triangle with legs longer than the arrival distance, so every point is really walked to.
    private static readonly Vector3[] Triangle = [new(0, 0, -2.5f), new(0, 0, -7.5f), new(5, 0, -7.5f)];

    [Theory]
    [InlineData(1, 40, new[] { 0, 0, 0 }, new[] { 0 })]
    [InlineData(3, 60, new[] { 1, 2, 0, 1, 2 }, new[] { 0, 1, 2, 0, 1 })]
    public void StreetWalker_WalksPoints_LingersAtPointZeroThenLoopsInOrder(int pointCount, double seconds, int[] firstIndices, int[] destinationOrder)
    {
        var rig = new PedestrianRig();
        var points = rig.Points(Triangle[..pointCount]);
        var walker = rig.Pedestrian(Start, points);
        // Read before any time passes: the walker already heads for point 0, which is why the
        // three-point log starts with Point1.
        var destinations = new List<Vector3> { walker.AI_Agent!.Destination };

        while (rig.Now < seconds)
        {
            rig.Step();
            // Adds an entry only when the destination changes. A walker with a single point
            // therefore keeps one entry, although its log repeats Point0 on later ticks.
            if (walker.AI_Agent.Destination != destinations[^1]) destinations.Add(walker.AI_Agent.Destination);
        }

        var expectedLogs = firstIndices.Select(i => "Destination Point" + i).ToArray();
        Assert.Equal(expectedLogs, rig.Logs.Take(expectedLogs.Length));
        // Point 0 first, then around the list in order and back to point 0.
        Assert.Equal(destinationOrder.Select(i => points[i].Transform.Position), destinations.Take(destinationOrder.Length));
        // A loose bound: the walker must be on its way to the current point and not left far
        // behind it.
        Assert.True(Vector3.Distance(walker.Transform.Position, walker.AI_Agent.Destination) < 5.5f);
        Assert.True(PedestrianRig.Walking(walker));
        Assert.Equal(LocomotionScript.WalkSpeed, walker.AI_Agent.Speed);
    }

    [Fact]
    public void StreetWalker_FirstTick_ComesAfterOneFifthOfASecond()
    {
        var rig = new PedestrianRig();
        // Already within the arrival distance of its only point: every tick moves on.
        var walker = rig.Pedestrian(Start, rig.Points(new Vector3(0, 0, -1)));

        // Stops just short of the first tick at 0.2 s; the next 0.02 s reaches it. Another 0.8 s
        // adds the ticks at 0.4, 0.6, 0.8 and 1.0, which makes five lines.
        rig.RunFor(0.18);
        Assert.Empty(rig.Logs);
        rig.RunFor(0.02);
        Assert.Equal(["Destination Point0"], rig.Logs);
        rig.RunFor(0.8);
        Assert.Equal(5, rig.Logs.Count());
    }

    public enum Ahead { PlayerCar, Wall, Nothing, PlayerCarBehind }

    /// <summary>
    /// The ray has three outcomes: the player's car stops the walker, any other hit sets it
    /// walking, and no hit leaves its state alone. The last two rows expect the preset 1.25 because
    /// nothing lies ahead.
    /// </summary>
    [Theory]
    [InlineData(Ahead.PlayerCar, false, 0f)]
    [InlineData(Ahead.Wall, true, LocomotionScript.WalkSpeed)]
    [InlineData(Ahead.Nothing, false, 1.25f)] // keeps what it had
    [InlineData(Ahead.PlayerCarBehind, false, 1.25f)]
    public void StreetWalker_LookRay_StandsOnlyForThePlayersCarAhead(Ahead ahead, bool walking, float speed)
    {
        var rig = new PedestrianRig();
        // Heading north (-Z), away from everything else.
        var walker = rig.Pedestrian(Start, rig.Points(new Vector3(0, 0, -50)));
        switch (ahead)
        {
            case Ahead.PlayerCar: rig.Car.Transform.Position = new Vector3(0, 1.4f, -400); break;
            case Ahead.Wall: rig.Block("Wall", "Untagged", new Vector3(0, 1.4f, -400)); break;
            case Ahead.PlayerCarBehind: rig.Car.Transform.Position = new Vector3(0, 1.4f, 400); break;
        }
        rig.Step();
        // A state the tick can only keep or overwrite.
        walker.Animator_F!.SetBool(AnimatorParameters.Walk, false);
        walker.AI_Agent!.Speed = 1.25f;

        // Long enough for exactly one tick, so the result is the decision of a single look.
        rig.RunFor(0.25);

        Assert.Equal(walking, PedestrianRig.Walking(walker));
        Assert.Equal(speed, walker.AI_Agent.Speed);
        // The distance is measured to the near side of the body, so it comes out a little under
        // 400. It also shows that the ray reaches that far.
        if (ahead is Ahead.PlayerCar or Ahead.Wall) Assert.InRange(walker.info.Distance, 395f, 398.1f);
    }

    [Fact]
    public void StreetWalker_PlayerCarDrivesAway_WalksOnOnlyWhenSomethingElseIsSeen()
    {
        var rig = new PedestrianRig();
        var walker = rig.Pedestrian(Start, rig.Points(new Vector3(0, 0, -50)));
        rig.Car.Transform.Position = new Vector3(0, 1.4f, -20);
        rig.RunFor(1);
        Assert.False(PedestrianRig.Walking(walker));
        var stoodAt = walker.Transform.Position;

        rig.Car.Transform.Position = new Vector3(0, 1.4f, 1000); // out of sight: nothing is hit
        rig.RunFor(1);
        // Losing sight of the car is not enough to start again: a look that hits nothing keeps the
        // standing state, speed 0 included.
        Assert.False(PedestrianRig.Walking(walker));
        Assert.Equal(0f, walker.AI_Agent!.Speed);
        Assert.True(Vector3.Distance(stoodAt, walker.Transform.Position) < 0.05f);

        // Anything that is not the player's car will do, even beyond the walker's point at 50 m;
        // seeing it sets the walk speed again.
        rig.Block("Kiosk", "Untagged", new Vector3(0, 1.4f, -60));
        rig.RunFor(3);
        Assert.True(PedestrianRig.Walking(walker));
        // At about 0.3 m/s the walker covers over 0.8 m in the 3 s, even when up to 0.2 s go by
        // before the next tick.
        Assert.True(walker.Transform.Position.Z < stoodAt.Z - 0.5f);
    }

    [Fact]
    public void StreetWalker_RayPointTurned_LooksAlongItsOwnNegativeX()
    {
        var rig = new PedestrianRig();
        // Clearing the rotation turns the ray away from the walking direction, so the test shows
        // that the look follows the ray point and not the route.
        var walker = rig.Pedestrian(Start, rig.Points(new Vector3(0, 0, -50)),
            configure: w => w.RaycastPoint!.Transform.LocalEulerAngles = Vector3.Zero);
        // The car straight ahead is not seen; the car to the west (-X) is.
        rig.Car.Transform.Position = new Vector3(0, 1.4f, -30);
        rig.RunFor(0.25);
        // The ray may hit nothing or something else here; only the player's car is ruled out.
        Assert.False(walker.info.Collider != null && walker.info.Tag == "Player");

        rig.Car.Transform.Position = new Vector3(-30, 1.4f, 0);
        // 0.45 s in total, which takes in the second tick, the first one with the car in the west.
        rig.RunFor(0.2);
        Assert.False(PedestrianRig.Walking(walker));
        Assert.Equal(0f, walker.AI_Agent!.Speed);
    }

    [Theory]
    [InlineData(false, false, 0f)]
    [InlineData(true, true, LocomotionScript.WalkSpeed)]
    public void ZebraWalker_FollowsTheLightsFlag_WithoutLookingForTheCar(bool allowed, bool walking, float speed)
    {
        var rig = new PedestrianRig();
        // The light is not running, so the flag keeps the value set here for the whole test.
        var light = rig.Light();
        light.EnableZebraCrossing = allowed;
        var walker = rig.Pedestrian(Start, rig.Points(new Vector3(0, 0, -10), new Vector3(0, 0, 10)), configure: w =>
        {
            w.IsZebraCrossing = true;
            w.TrafficLightManager_script = light;
        });
        // The player's car right in the look ray changes nothing for a zebra walker.
        rig.Car.Transform.Position = new Vector3(0, 1.4f, -5);

        // The extra 0.01 s makes sure that the tick at 1.0 s is included, which gives the five log
        // lines expected below.
        rig.RunFor(1.01);

        Assert.Equal(walking, PedestrianRig.Walking(walker));
        Assert.Equal(speed, walker.AI_Agent!.Speed);
        // Still empty, so no look ray has stored a hit although the car stands right in front.
        Assert.Null(walker.info.Collider);
        // While allowed, every tick moves the destination on; while forbidden, none does.
        Assert.Equal(allowed ? ["Destination Point1", "Destination Point0", "Destination Point1", "Destination Point0", "Destination Point1"] : [], rig.Logs);
    }

    [Fact]
    public void ZebraWalker_WithRunningLight_WaitsThroughGreenAndItsYellowWalksFromRedAndFinishesTheCrossing()
    {
        var rig = new PedestrianRig();
        var light = rig.Light(running: true);
        // Starts the cycle with the cars' green, which the times in the timeline count from.
        light.FirstEnableGreenLight = true;
        var walker = rig.Pedestrian(Start, rig.Points(new Vector3(0, 0, -10)), configure: w =>
        {
            w.IsZebraCrossing = true;
            w.TrafficLightManager_script = light;
        });

        // (time into the cycle, walking): green 0-20, yellow 20-23, red 23-43, yellow 43-46, green
        // again from 46, when the walker is 6.9 m over and walks on until it is within 0.3 m of its point 10 m over (about 55 s).
        (double At, bool Walking)[] timeline = [(10, false), (22.5, false), (23.5, true), (40, true), (45.5, true), (46.5, true), (54, true), (58, false), (66, false)];
        // The times are measured from here, and each run goes to an absolute time, so small
        // overshoots of the steps do not add up.
        double origin = rig.Now;
        float zAtRed = 0;
        foreach (var (at, expected) in timeline)
        {
            rig.RunFor(origin + at - rig.Now);
            Assert.True(expected == PedestrianRig.Walking(walker), $"at {at} s walking should be {expected}, at {walker.Transform.Position}");
            Assert.Equal(expected ? LocomotionScript.WalkSpeed : 0f, walker.AI_Agent!.Speed);
            if (at == 23.5) zAtRed = walker.Transform.Position.Z;
        }
        // At 23.5 s red is only half a second old, which allows about 0.15 m of walking; a larger
        // distance would mean it set off during yellow.
        Assert.True(Math.Abs(zAtRed) < 0.3f, "it stood at the kerb until red");
        // At about 0.3 m/s the 9.7 m take some 32 s from red at 23 s, so the walker arrives near
        // 55 s, during the cars' green, and stands from then on.
        Assert.InRange(walker.Transform.Position.Z, -10.3f, -9.7f);
        var across = walker.Transform.Position;

        // Red again from 69 s: it has crossed and stays at its one point.
        rig.RunFor(origin + 80 - rig.Now);
        Assert.True(Vector3.Distance(across, walker.Transform.Position) < 0.3f, $"it left the far kerb: {walker.Transform.Position}");
    }

    // A group switched on while crossing is allowed, some seconds before the cars' green (46 s):
    // a walker who has not yet stepped a metre off its kerb waits there; one already out on the
    // crossing walks on to the far side at walking pace instead of standing in the lane.
    [Theory]
    [InlineData(2.0, false)]
    [InlineData(10.0, true)]
    public void ZebraWalker_CaughtByTheCarsGreen_WaitsAtTheKerbOrFinishesCrossing(double walkedSeconds, bool walksOn)
    {
        var rig = new PedestrianRig();
        var light = rig.Light(running: true);
        light.FirstEnableGreenLight = true;
        double origin = rig.Now;
        // Creates the walker 2 or 10 s before the green at 46 s. At about 0.3 m/s it is then 0.6 m
        // or 3 m out, on either side of the one metre that decides between waiting and walking on.
        rig.RunFor(46 - walkedSeconds);
        var walker = rig.Pedestrian(Start, rig.Points(new Vector3(0, 0, -12)), configure: w =>
        {
            w.IsZebraCrossing = true;
            w.TrafficLightManager_script = light;
        });
        // Half a second past the change, so a tick has seen the green before the position is
        // taken.
        rig.RunFor(origin + 46.5 - rig.Now);
        float atGreen = walker.Transform.Position.Z;

        rig.RunFor(10);

        Assert.Equal(walksOn, PedestrianRig.Walking(walker));
        // Walking goes towards -Z, so progress is positive. 10 s at about 0.3 m/s give 3 m, and
        // the point 12 m away is too far to be reached during the test.
        float moved = atGreen - walker.Transform.Position.Z;
        if (walksOn) Assert.InRange(moved, 2.7f, 3.3f);
        else Assert.InRange(moved, -0.05f, 0.05f);
    }

    /// <summary>
    /// The limit is exclusive: 20 km/h spares the pedestrian and 20.1 kills. The tag counts as
    /// well, as other bodies do no harm even at 90.
    /// </summary>
    [Theory]
    [InlineData("Player", 20f, false)]
    [InlineData("Player", 20.1f, true)]
    [InlineData("Player", 90f, true)]
    [InlineData("traffic", 90f, false)]
    [InlineData("Untagged", 90f, false)]
    public void RunOver_OnlyThePlayersCarAboveTwentyKmh_KillsAndRemoves(string tag, float kmh, bool dies)
    {
        // Both ways of contact, trigger and solid collision, must follow the same rule. Each gets
        // its own rig, because a killed walker is removed.
        foreach (bool solid in new[] { false, true })
        {
            var rig = new PedestrianRig();
            var walker = rig.Pedestrian(Start, rig.Points(new Vector3(0, 0, -50)));
            var other = rig.Block("Body", tag, new Vector3(0, 1, 5)).GetComponent<BoxCollider>()!;
            // The speed is set on the vehicle, since a trigger contact brings only the collider
            // and no velocity.
            rig.Vehicle.SpeedKmh = kmh;
            rig.Step();

            // Dividing by 3.6 turns km/h into m/s: 90 becomes 25.
            if (solid) walker.OnCollisionEnter(new Collision(other, new Vector3(0, 0, -kmh / 3.6f), Vector3.Zero, Vector3.UnitZ));
            else walker.OnTriggerEnter(other);

            Assert.Equal(dies, walker.Animator_F!.GetBool(AnimatorParameters.Death));
            // Accident is true while the walker is unharmed and turns false when it is killed, the
            // reverse of what the name suggests.
            Assert.Equal(!dies, walker.Accident);
            Assert.Equal(dies ? ["clip:sounds/hit.wav"] : [], rig.Events.Where(e => e.StartsWith("clip:", StringComparison.Ordinal)));
            if (dies) Assert.Equal(0f, walker.AI_Agent!.Speed);
            // Removal comes about 3 s after the hit, so 3.1 s is just past it; a survivor must
            // still be there.
            rig.RunFor(3.1);
            Assert.Equal(dies, walker.GameObject.IsDestroyed);
        }
    }

    [Fact]
    public void RunOver_SecondHit_NoSecondSoundAndTheFirstRemovalWins()
    {
        var rig = new PedestrianRig();
        var walker = rig.Pedestrian(Start, rig.Points(new Vector3(0, 0, -50)));
        rig.Vehicle.SpeedKmh = 40f;
        rig.Step();
        // Both later checks are timed from the first hit: 2.95 s is just before the removal and
        // 3.05 s just after. Had the second hit restarted the delay, the walker would still exist
        // then.
        double hit = rig.Now;
        walker.OnTriggerEnter(rig.Car);
        rig.RunFor(1);
        walker.OnTriggerEnter(rig.Car);

        Assert.Single(rig.Events, e => e.StartsWith("clip:", StringComparison.Ordinal));
        rig.RunFor(hit + 2.95 - rig.Now);
        Assert.False(walker.GameObject.IsDestroyed);
        // The walking loop carries on while it lies there.
        Assert.True(PedestrianRig.Walking(walker));
        rig.RunFor(0.1);
        Assert.True(walker.GameObject.IsDestroyed);
        Assert.Null(rig.World.Find("Pedestrian"));
        // Runs to about 4.5 s after the first hit, past the moment when a removal started by the
        // second one would fall due.
        rig.RunFor(1.5); // the second removal finds nothing left to do
    }

    [Fact]
    public void RunOver_GroupSwitchedOffWhileDying_IsStillRemovedAndNeverComesBack()
    {
        var rig = new PedestrianRig();
        var group = rig.World.CreateObject("Group");
        var walker = rig.Pedestrian(Start, rig.Points(new Vector3(0, 0, -50)), group);
        rig.Vehicle.SpeedKmh = 30f;
        rig.Step();
        walker.OnTriggerEnter(rig.Car);
        // The walker is inactive for the whole delay, so its removal may not depend on the object
        // being updated.
        group.SetActive(false);
        rig.RunFor(3.1);
        // Switching the group on again must not bring the body back; the empty child list shows
        // that it also left its parent.
        group.SetActive(true);
        rig.Step();
        Assert.True(walker.GameObject.IsDestroyed);
        Assert.Empty(group.Children);
    }

    [Fact]
    public void RunOver_RealCarThroughThePrefabsTrigger_KillsWithoutSlowingTheCar()
    {
        var rig = new PedestrianRig();
        var walker = rig.Pedestrian(Start, rig.Points(new Vector3(0, 0, -50)));
        var car = rig.Car.GameObject;
        // At 10 m/s the car covers the 8 m to the walker in about 0.8 s, so 1.5 s takes it right
        // through and out on the other side.
        car.Transform.Position = new Vector3(0, 1, 8);
        var body = car.AddComponent<Rigidbody>();
        // Without gravity the car neither falls nor touches the ground, so a change in its
        // velocity could only come from meeting the pedestrian.
        body.UseGravity = false;
        body.Mass = 1200f;
        body.Velocity = new Vector3(0, 0, -10);
        rig.Vehicle.SpeedKmh = 36f;

        rig.RunFor(1.5);

        Assert.True(walker.Animator_F!.GetBool(AnimatorParameters.Death));
        // Unchanged speed and no spin mean that the contact gave no push, as expected of a
        // trigger. 36 km/h is the same 10 m/s as the body moves.
        Assert.Equal(-10f, body.Velocity.Z, 2);
        Assert.Equal(0f, body.AngularVelocity.Length(), 3);
    }

    [Fact]
    public void SteadyState_TicksOfWalkersStandersAndCrossers_AllocateNothing()
    {
        // Recording is off, because collecting logs and events would itself allocate and spoil the
        // measurement.
        var rig = new PedestrianRig(record: false);
        rig.World.Log.Keep = 50; // the kept lines stay within one buffer
        var light = rig.Light();
        light.EnableZebraCrossing = true;
        // Six pairs, 20 m apart along X with the crosser 10 m beside the street walker, so that
        // their routes do not meet.
        for (int i = 0; i < 6; i++)
        {
            float x = i * 20;
            rig.Pedestrian(new Vector3(x, 0, 0), rig.Points(new Vector3(x, 0, -1), new Vector3(x, 0, -6), new Vector3(x + 4, 0, -6)));
            rig.Pedestrian(new Vector3(x + 10, 0, 0), rig.Points(new Vector3(x + 10, 0, -8), new Vector3(x + 10, 0, 8)), configure: w =>
            {
                w.IsZebraCrossing = true;
                w.TrafficLightManager_script = light;
            });
        }
        rig.Block("Wall", "Untagged", new Vector3(0, 1.4f, -300));
        // x = 20 is the street walker made with i = 1, so the measured time also covers one that
        // is standing.
        rig.Car.Transform.Position = new Vector3(20, 1.4f, -100); // one walker stands for it
        rig.RunFor(60); // every log line and path buffer has been made once

        // The log is at its limit of 50, so lines written during the measurement replace old ones
        // and do not make it grow.
        Assert.Equal(50, rig.World.Log.Lines.Count);
        // No warm-up is needed here, since the 60 s above did that job. The 10 s measured hold
        // about 50 ticks for each of the twelve walkers.
        Assert.Equal(0, AllocationProbe.SteadyState(() => rig.RunFor(10), warmUp: 0));
    }
}
