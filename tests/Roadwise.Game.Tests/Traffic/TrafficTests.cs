/*
 * Tests a single traffic car through its visible state: the look-ahead that holds it behind tagged
 * objects, the horn latch, the wheel spin and the reset of a car that has rolled over. Each test
 * builds its own fixture, so no world or timer carries over between tests. A test places obstacles
 * or tilts the car, advances the world in frames of 1/60 s, then reads the car's timers, its AI
 * object or its transforms. Durations mostly sit just either side of a threshold, so that a frame
 * of rounding cannot change the result.
 */
using System.Numerics;
using Roadwise.Engine;
using Roadwise.Engine.Physics;

namespace Roadwise.Game.Tests.Traffic;

public class TrafficTests
{
    [Fact]
    public void Start_BindsTheCarAsTheAgentsBody()
    {
        var f = new TrafficCarFixture();
        f.Step();
        Assert.Same(f.Car, f.Rig.Agent.Body);
    }

    /// <summary>
    /// The distance runs from the ray origin to the ball's near surface, so 4.9 and 5.1 bracket a
    /// reach of about 5 on the rays tried. The lower-case "player" row shows that tags match by
    /// exact case.
    /// </summary>
    [Theory]
    [InlineData("Player", 0, 4.9f, true)]
    [InlineData("Player", 0, 5.1f, false)]
    [InlineData("traffic", 1, 4.9f, true)]
    [InlineData("traffic", 2, 4.9f, true)]
    [InlineData("Player", 2, 5.1f, false)]
    [InlineData("player", 0, 2f, false)]
    [InlineData("Untagged", 0, 2f, false)]
    [InlineData("Pedestrian", 1, 2f, false)]
    public void LookAhead_ObjectOnOneRay_HoldsOnlyForTaggedCarsWithinReach(string tag, int ray, float distance, bool held)
    {
        var f = new TrafficCarFixture();
        f.Obstacle(tag, ray, distance);
        f.Step();
        Assert.Equal(held, f.Held);
        // Exactly 2 means the held frame sets the timer without also counting it down; the objects
        // that do not hold the car must leave another value there.
        Assert.Equal(held, f.Traffic.tym == 2f);
    }

    /// <summary>
    /// Both balls stand 2 m away, so distance cannot decide the result, only the order of the rays.
    /// With the car on ray 1 and the wall on ray 2, the car is found first and the wall is not
    /// reached.
    /// </summary>
    [Theory]
    [InlineData(0, 1, false)] // a wall on the first ray hides a car on the second
    [InlineData(0, 2, false)]
    [InlineData(1, 2, false)]
    [InlineData(2, 1, true)]  // the tagged car's ray comes first
    [InlineData(2, 0, true)]
    public void LookAhead_WallAndCarOnDifferentRays_StopsAtTheFirstRayThatHits(int wallRay, int carRay, bool held)
    {
        var f = new TrafficCarFixture();
        f.Obstacle("Untagged", wallRay, 2f);
        f.Obstacle("traffic", carRay, 2f);
        f.Step();
        Assert.Equal(held, f.Held);
    }

    /// <summary>
    /// Both rows use the "Player" tag well within reach, so only the layer or the trigger flag can
    /// keep the ball from holding the car.
    /// </summary>
    [Theory]
    [InlineData(Layers.IgnoreRaycast, false)]
    [InlineData(0, true)]
    public void LookAhead_TriggersAndTheIgnoredLayer_AreNotSeen(int layer, bool trigger)
    {
        var f = new TrafficCarFixture();
        f.Obstacle("Player", 0, 2f, layer, trigger);
        f.Step();
        Assert.False(f.Held);
        Assert.True(f.AI.ActiveSelf);
    }

    [Fact]
    public void LookAhead_PlayerParksInFrontThenLeaves_DrivesOnTwoSecondsAfterTheLastHeldFrame()
    {
        var f = new TrafficCarFixture();
        var player = f.Obstacle("Player", 1, 3f);
        // Ten seconds is far longer than the 2 s timer, so the car is still held only because each
        // held frame sets the timer again.
        f.RunFor(10);
        Assert.True(f.Held);

        player.SetActive(false);
        f.RunFor(1.95);
        Assert.True(f.Held);
        f.RunFor(0.1);
        Assert.False(f.Held);
        Assert.True(f.AI.ActiveSelf);
        Assert.True(f.Traffic.tym <= 0f);
    }

    /// <summary>
    /// An untagged hit must neither renew the hold nor freeze the timer: the car drives on between
    /// 1.95 s and 2.05 s, as it does with nothing ahead.
    /// </summary>
    [Fact]
    public void LookAhead_UntaggedObjectInFront_CountsDownLikeAClearRoad()
    {
        var f = new TrafficCarFixture();
        var player = f.Obstacle("Player", 0, 3f);
        f.Step();
        player.SetActive(false);
        f.Obstacle("Untagged", 0, 3f);
        f.RunFor(1.95);
        Assert.True(f.Held);
        f.RunFor(0.1);
        Assert.False(f.Held);
    }

    [Theory]
    [InlineData(9.9, false)]
    [InlineData(10.05, true)]
    public void LookAhead_RigStartsSwitchedOff_DrivesAfterTenSecondsOfClearRoad(double seconds, bool active)
    {
        var f = new TrafficCarFixture(aiActive: false);
        f.RunFor(seconds);
        Assert.Equal(active, f.AI.ActiveSelf);
    }

    [Fact]
    public void LookAhead_NoRayPoint_NeverLooksAndStillTurnsWheels()
    {
        var f = new TrafficCarFixture(aiActive: false, rays: false);
        f.Obstacle("Player", 0, 1f);
        f.RunFor(11);
        Assert.False(f.AI.ActiveSelf); // nothing switches it: the count-down is part of the look-ahead
        Assert.Equal(10f, f.Traffic.tym);
        Assert.NotEqual(0f, f.Wheels[0].Transform.LocalEulerAngles.X);
    }

    [Fact]
    public void Horn_HeldAndReleasedSeveralTimesWithinThreeSeconds_StartsOnce()
    {
        var f = new TrafficCarFixture();
        var player = f.Obstacle("Player", 0, 2f);
        int latches = 0;
        bool was = false;
        // Each pass is one held frame plus 0.5 s clear, so the four take about 2.07 s and all fall
        // within the first latch. Counting only changes from false to true keeps a latch that
        // stays on from counting twice.
        for (int i = 0; i < 4; i++)
        {
            player.SetActive(true);
            f.Step();
            if (f.Traffic.hornDelay && !was) latches++;
            was = f.Traffic.hornDelay;
            player.SetActive(false);
            f.RunFor(0.5);
            Assert.True(f.Traffic.hornDelay);
        }
        Assert.Equal(1, latches);
        f.RunFor(1.1); // 3 s after the first hold
        Assert.False(f.Traffic.hornDelay);
    }

    [Fact]
    public void Horn_HeldWithoutABreak_LatchesAtMostOnceEveryThreeSeconds()
    {
        var f = new TrafficCarFixture();
        f.Obstacle("traffic", 0, 2f);
        var latchedAt = new List<double>();
        bool was = false;
        // Latches fall near 0, 3 and 6 s, and a fourth would come after 9 s, so stopping at 7.5 s
        // gives exactly three. The two frames of slack allow for the release and the new latch
        // landing on later frames.
        while (f.World.Clock.TimeAsDouble < 7.5)
        {
            f.Step();
            if (f.Traffic.hornDelay && !was) latchedAt.Add(f.World.Clock.TimeAsDouble);
            was = f.Traffic.hornDelay;
        }
        Assert.Equal(3, latchedAt.Count);
        Assert.InRange(latchedAt[1] - latchedAt[0], 3.0, 3.0 + 2 * TrafficCarFixture.Frame);
        Assert.InRange(latchedAt[2] - latchedAt[1], 3.0, 3.0 + 2 * TrafficCarFixture.Frame);
    }

    [Theory]
    [InlineData(90f, 1.0)]
    [InlineData(90f, 2.5)]
    [InlineData(-45f, 3.0)]
    public void WheelRot_WhileMoving_AngleComesFromTheFixedStepClock(float speed, double seconds)
    {
        var f = new TrafficCarFixture(wheelSpeed: speed);
        // One wheel starts with yaw and roll that must be gone afterwards, since the expected
        // rotation is pitch alone. At 90 degrees per second, 2.5 s gives about 225 degrees.
        f.Wheels[2].Transform.LocalEulerAngles = new Vector3(10f, 30f, 40f);
        f.RunFor(seconds);
        foreach (var wheel in f.Wheels) AssertSpunTo(f.World.Clock.FixedTime * speed, wheel);
    }

    // Euler angles past 90 degrees of pitch read back in another form, so compare rotations.
    private static void AssertSpunTo(float degrees, Roadwise.Engine.Core.GameObject wheel)
    {
        var expected = MathUtil.FromEulerDegrees(new Vector3(degrees, 0f, 0f));
        // A quaternion and its negative are the same rotation, so the absolute dot product is 1
        // for a match with either sign.
        Assert.Equal(1f, MathF.Abs(Quaternion.Dot(expected, wheel.Transform.LocalRotation)), 4);
    }

    [Fact]
    public void WheelRot_HeldCar_WheelsStandStillThenJumpToTheClock()
    {
        var f = new TrafficCarFixture(wheelSpeed: 30f);
        var player = f.Obstacle("Player", 0, 2f);
        f.Step();
        var held = f.Wheels[0].Transform.LocalRotation;
        f.RunFor(1);
        Assert.Equal(held, f.Wheels[0].Transform.LocalRotation);
        player.SetActive(false);
        f.RunFor(2.1);
        // The angle covers the held time too: about 3.1 s at 30 degrees per second is roughly 93
        // degrees, far more than the time spent driving would give.
        AssertSpunTo(f.World.Clock.FixedTime * 30f, f.Wheels[0]);
    }

    [Theory]
    [InlineData(0f, 0f, false)]
    [InlineData(0f, 60f, false)]
    [InlineData(0f, 300f, false)]
    [InlineData(0f, 61f, true)]
    [InlineData(0f, 299f, true)]
    [InlineData(0f, 180f, true)]
    [InlineData(80f, 0f, false)] // pitch alone never counts
    public void ResetCar_RollOutsideSixtyDegrees_CountsTowardsTheReset(float pitch, float roll, bool counts)
    {
        var f = new TrafficCarFixture();
        f.Car.Transform.EulerAngles = new Vector3(pitch, 0f, roll);
        // Half a second stays below the 1 s limit, so a counted roll is still in the timer and has
        // not been cleared by a reset.
        f.RunFor(0.5);
        Assert.Equal(counts, f.Traffic.resetTime > 0f);
    }

    [Fact]
    public void ResetCar_OnItsSide_ResetsOnTheFirstFrameAfterOneSecondKeepingTheHeading()
    {
        var f = new TrafficCarFixture();
        f.Car.Transform.Position = new Vector3(4f, 0.5f, -7f);
        f.Car.Transform.EulerAngles = new Vector3(10f, 135f, 90f);
        int frames = 0;
        // Stops half a frame short of 1 s, so rounding in the summed frames cannot add a pass. The
        // cap of 200 frames ends the loop if the timer never rises.
        while (f.Traffic.resetTime <= 1f - TrafficCarFixture.Frame * 0.5f && frames < 200)
        {
            f.Step();
            frames++;
            Assert.Equal(90f, f.Car.Transform.EulerAngles.Z, 1);
        }
        float before = f.Traffic.resetTime;
        Assert.True(before <= 1f);
        float yaw = f.Car.Transform.EulerAngles.Y;

        f.Step();
        if (f.Traffic.resetTime > 0f) f.Step(); // float sums may land exactly on 1 s, which is not past it
        var e = f.Car.Transform.EulerAngles;
        Assert.Equal(0f, f.Traffic.resetTime);
        // An angle a hair below zero may read back as nearly 360, so the signed difference from
        // zero is compared.
        Assert.Equal(0f, MathUtil.DeltaAngle(0f, e.X), 2);
        Assert.Equal(0f, MathUtil.DeltaAngle(0f, e.Z), 2);
        Assert.Equal(yaw, e.Y, 1);
        Assert.Equal(3.5f, f.Car.Transform.Position.Y, 3);
    }

    [Fact]
    public void ResetCar_SeparateSpellsOnItsSide_AddUp()
    {
        var f = new TrafficCarFixture();
        f.Car.Transform.EulerAngles = new Vector3(0f, 0f, 100f);
        f.RunFor(0.6);
        f.Car.Transform.EulerAngles = Vector3.Zero;
        f.RunFor(2);
        Assert.Equal(0.6f, f.Traffic.resetTime, 1);
        f.Car.Transform.EulerAngles = new Vector3(0f, 0f, 250f);
        // 0.6 s and 0.3 s add up to 0.9 s, short of the limit; the next 0.2 s passes it and lifts
        // the car by 3. The upright spell between them does not clear the timer.
        f.RunFor(0.3);
        Assert.Equal(0f, f.Car.Transform.Position.Y);
        f.RunFor(0.2);
        Assert.Equal(3f, f.Car.Transform.Position.Y, 3);
        Assert.Equal(0f, f.Car.Transform.EulerAngles.Z, 1);
    }

    [Fact]
    public void Update_SteadyStateDrivingAndHolding_AllocatesNothing()
    {
        var f = new TrafficCarFixture();
        var player = f.Obstacle("Player", 1, 3f);
        // Keeps a hit on the third ray during the measured frames, so they cover a ray that finds
        // something and not just an empty road.
        f.Obstacle("Untagged", 2, 4f);
        f.RunFor(4); // held; the horn has come and gone once
        player.SetActive(false);
        f.RunFor(3); // driving again (only the wall on ray 3)
        Assert.Equal(0, AllocationProbe.SteadyState(f.Step, calls: 300));
        Assert.False(f.Held);
    }
}
