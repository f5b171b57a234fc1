/*
 * Drives the car physics directly with fixed DriverInputs and checks speed, distance, lean, wheel
 * contact and slip. A test makes its own world and ground, places a car, holds inputs through
 * TestKit.Drive for a time or until a speed is reached, and then reads the car's state. The car
 * drives towards -Z, so distance covered shows as a falling Z. Bounds are ranges rather than exact
 * figures, which leaves room for tuning the car within them.
 */
using System.Numerics;
using Roadwise.Engine.Physics;
using Roadwise.Vehicle;

namespace Roadwise.Vehicle.Tests;

/// <summary>Headless drives of the default car on a flat ground box.</summary>
public class DriveTests
{
    /// <summary>
    /// The arguments are throttle, brake and steer, in that order.
    /// </summary>
    private static readonly DriverInputs FullThrottle = new(1f, 0f, 0f);

    [Fact]
    public void FullThrottle_FiveSeconds_ReachesAPlausibleSpeedOnItsWheels()
    {
        var (world, _) = TestKit.NewWorld();
        TestKit.Ground(world);
        var car = TestKit.Car(world);
        Assert.Equal(4, car.GroundedWheels);

        TestKit.Drive(world, car, FullThrottle, 5f);

        Assert.InRange(car.SpeedKmh, 45f, 75f);
        // Up.Y is the cosine of the lean, so 0.99 allows about 8 degrees.
        Assert.True(car.Transform.Up.Y > 0.99f, $"leaning: up = {car.Transform.Up}");
        Assert.Equal(4, car.GroundedWheels);
        // It went straight ahead (forward is -Z).
        Assert.True(car.Transform.Position.Z < -30f);
        Assert.InRange(car.Transform.Position.X, -0.5f, 0.5f);
    }

    [Fact]
    public void FullThrottle_LongRun_TopsOutNearTheTopSpeed()
    {
        var (world, _) = TestKit.NewWorld();
        TestKit.Ground(world, size: 3000f);
        // Starting at z = 1200 and heading for -Z gives a long run: 40 s at 110 km/h is already
        // about 1,220 m.
        var car = TestKit.Car(world, new Vector3(0f, 0f, 1200f));
        TestKit.Drive(world, car, FullThrottle, 40f);
        Assert.InRange(car.SpeedKmh, 110f, car.TopSpeedKmh + 1f);
    }

    [Fact]
    public void Brake_FromCitySpeed_StopsTheCarWithinAFewSecondsAndMetres()
    {
        var (world, _) = TestKit.NewWorld();
        TestKit.Ground(world);
        var car = TestKit.Car(world);
        TestKit.Drive(world, car, FullThrottle, 5f);
        float start = car.Transform.Position.Z;

        // The time is kept short because a brake that stays held after the stop drives the car
        // backwards, which would raise the speed again.
        TestKit.Drive(world, car, new DriverInputs(0f, 1f, 0f), 1.9f);
        Assert.True(car.SpeedKmh < 3f, $"still at {car.SpeedKmh} km/h");
        Assert.InRange(start - car.Transform.Position.Z, 5f, 30f);
        Assert.True(car.Transform.Up.Y > 0.99f);
    }

    [Fact]
    public void BrakeHeld_AfterStopping_ReversesSlowly()
    {
        var (world, _) = TestKit.NewWorld();
        TestKit.Ground(world);
        var car = TestKit.Car(world);
        TestKit.Drive(world, car, new DriverInputs(0f, 1f, 0f), 6f);
        Assert.True(car.Drivetrain.InReverse);
        // SpeedKmh carries no sign, so the direction has to be read from ForwardSpeed, which is
        // negative in reverse.
        Assert.True(car.ForwardSpeed < -1f);
        Assert.InRange(car.SpeedKmh, 10f, 21f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void FullLockTurn_At30Kmh_TurnsWithoutFlipping(float steer)
    {
        var (world, _) = TestKit.NewWorld();
        TestKit.Ground(world);
        var car = TestKit.Car(world);
        while (car.SpeedKmh < 30f) TestKit.Drive(world, car, FullThrottle, 0.1f);

        float minUp = 1f, heading = 0f;
        for (int i = 0; i < 240; i++)
        {
            // Part throttle is given below 30 km/h and none above, which holds the speed near 30
            // through the turn.
            TestKit.Drive(world, car, new DriverInputs(car.SpeedKmh < 30f ? 0.7f : 0f, 0f, steer), TestKit.Frame);
            minUp = MathF.Min(minUp, car.Transform.Up.Y);
            // Summing yaw rate times step time gives a total that doesn't wrap at half a turn, as
            // an angle read from the rotation would. For steer 1 a heading of -3.5 rad gives 3.5,
            // which is over pi.
            heading += car.Body.AngularVelocity.Y * (1f / 60f);
        }
        Assert.True(minUp > 0.97f, $"leaned to up.y = {minUp}");
        Assert.Equal(4, car.GroundedWheels);
        // Four seconds at full lock: well over a half circle, the right way round (right is negative yaw).
        Assert.True(-steer * heading > MathF.PI, $"turned {heading} rad");
    }

    [Fact]
    public void Handbrake_InATurn_LetsTheTailSlide()
    {
        var (world, _) = TestKit.NewWorld();
        TestKit.Ground(world);
        var car = TestKit.Car(world);
        while (car.SpeedKmh < 50f) TestKit.Drive(world, car, FullThrottle, 0.1f);

        float rearSlip = 0f;
        for (int i = 0; i < 60; i++)
        {
            TestKit.Drive(world, car, new DriverInputs(0f, 0f, 1f, handbrake: true), TestKit.Frame);
            // The peak over the whole second is kept, as a size without sign, since the tail may
            // slide to either side and recover before the end.
            rearSlip = MathF.Max(rearSlip, car.Wheels.Where(w => !w.Front).Max(w => MathF.Abs(w.LateralSlip)));
        }
        Assert.True(rearSlip > 3f, $"rear slip {rearSlip} m/s");
        Assert.True(car.Upright);
    }

    [Fact]
    public void Freeze_HoldsTheCarStillUnderFullThrottle_AndReleaseLetsItDriveAgain()
    {
        var (world, _) = TestKit.NewWorld();
        TestKit.Ground(world);
        var car = TestKit.Car(world);
        // The car is brought up to speed first, so the freeze has to stop a moving car and not
        // just hold one at rest.
        TestKit.Drive(world, car, FullThrottle, 1f);
        car.Body.Constraints = RigidbodyConstraints.FreezeAll;
        var held = car.Transform.Position;

        TestKit.Drive(world, car, FullThrottle, 2f);
        Assert.True(car.Frozen);
        Assert.True(Vector3.Distance(held, car.Transform.Position) < 0.01f);
        Assert.Equal(0f, car.SpeedKmh, 2);

        car.Body.Constraints = RigidbodyConstraints.None;
        TestKit.Drive(world, car, FullThrottle, 2f);
        Assert.True(car.SpeedKmh > 20f);
        Assert.True(car.Upright);
    }

    [Fact]
    public void RearSuspensionTarget_Extremes_VisiblyChangeTheRearRideHeight()
    {
        // A new world for each target keeps the two heights independent. The car isn't settled
        // beforehand: the target is set first, and 3 s then let the suspension come to rest on it.
        float RearHeight(float target)
        {
            var (world, package) = TestKit.NewWorld();
            TestKit.Ground(world);
            var car = TestKit.Car(world, settle: false);
            package.SetRearSuspensionTarget(car, target);
            world.RunFor(3f, TestKit.Frame);
            return car.Transform.TransformPoint(new Vector3(0f, 0f, CarBuilder.RearAxle)).Y;
        }
        float high = RearHeight(0f), low = RearHeight(1.5f);
        Assert.InRange(high - low, 0.12f, 0.3f);
    }

    [Fact]
    public void Car_KnockedOnItsSide_DoesNotRightItself()
    {
        var (world, _) = TestKit.NewWorld();
        TestKit.Ground(world);
        var car = TestKit.Car(world);
        // The car is lifted before it is rolled by a quarter turn, so that it drops onto its side.
        // Full throttle then shows that spinning wheels don't bring it upright.
        car.Transform.Position += new Vector3(0f, 1.2f, 0f);
        car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        TestKit.Drive(world, car, FullThrottle, 3f);
        Assert.False(car.Upright);
        Assert.True(car.GroundedWheels < 4);
    }
}
