/*
 * Measures how the car slows from 40 km/h and how fast a steering key turns the wheels, prints the
 * figures and holds them to limits. The slowing test passes inputs straight to TestKit.Drive,
 * while the steering test presses a key and steps the world, so the player's own controls are part
 * of what it times. Both loops have a time cap, so a car that misses its goal fails an assert
 * instead of hanging the run.
 */
using System.Numerics;
using Roadwise.Engine.Input;
using Roadwise.Vehicle;
using Roadwise.Vehicle.Controls;
using Xunit.Abstractions;

namespace Roadwise.Vehicle.Tests;

/// <summary>
/// How the car feels to a player, as distances and times from 40 km/h on a flat road. The figures
/// printed here are the ones in docs/vehicle.md; the bounds are what a player expects of each key.
/// </summary>
public class FeelTests(ITestOutputHelper output)
{
    /// <summary>
    /// This has to be a const to be usable in the InlineData attributes, where three lengths make a
    /// limit of 12.3 m.
    /// </summary>
    private const float CarLength = 4.1f;

    [Theory]
    // manoeuvre from 40 km/h, longest stopping distance (m), longest time (s), least tail slide (m/s)
    [InlineData("brake pedal", 9.0, 2.0, 0.0)]
    [InlineData("handbrake", 3 * CarLength, 2.5, 0.0)]
    [InlineData("handbrake, steering", 3 * CarLength, 2.5, 2.0)]
    [InlineData("no pedal", 60.0, 12.0, 0.0)]
    public void From40Kmh_EachWayOfSlowing_StopsWithinItsDistanceAndTime(string manoeuvre, double maxMetres, double maxSeconds, double minTailSlide)
    {
        // Names without a case of their own, "no pedal" among them, give default inputs, so the
        // car just rolls.
        var inputs = manoeuvre switch
        {
            "brake pedal" => new DriverInputs(0f, 1f, 0f),
            "handbrake" => new DriverInputs(0f, 0f, 0f, handbrake: true),
            "handbrake, steering" => new DriverInputs(0f, 0f, 1f, handbrake: true),
            _ => default,
        };
        var (world, _) = TestKit.NewWorld();
        TestKit.Ground(world);
        var car = TestKit.Car(world);
        while (car.SpeedKmh < 40f) TestKit.Drive(world, car, new DriverInputs(1f, 0f, 0f), TestKit.Frame);

        var start = car.Transform.Position;
        float seconds = 0f, tailSlide = 0f;
        // The peak rear slip is gathered until the car is down to 0.5 km/h or 30 s have passed.
        while (car.SpeedKmh > 0.5f && seconds < 30f)
        {
            TestKit.Drive(world, car, inputs, TestKit.Frame);
            seconds += TestKit.Frame;
            foreach (var w in car.Wheels)
                if (!w.Front) tailSlide = MathF.Max(tailSlide, MathF.Abs(w.LateralSlip));
        }
        float metres = Vector3.Distance(start, car.Transform.Position);
        output.WriteLine($"{manoeuvre}: {metres:0.0} m, {seconds:0.00} s, tail slide {tailSlide:0.0} m/s");

        Assert.True(car.SpeedKmh <= 0.5f, $"{manoeuvre}: still rolling at {car.SpeedKmh:0.0} km/h after {seconds:0.0} s");
        // Distance is the straight line from start to stop, not the path driven. From 40 km/h,
        // about 11.1 m/s, stopping in 9 m takes an average of some 6.9 m/s². The lower bounds
        // reject a car that stops dead.
        Assert.InRange(metres, 1f, (float)maxMetres);
        Assert.InRange(seconds, 0.3f, (float)maxSeconds);
        // A minimum of 0 is met by any slide, so this bites only in the row that steers with the
        // handbrake on.
        Assert.True(tailSlide >= minTailSlide, $"{manoeuvre}: tail slid only {tailSlide:0.0} m/s");
        Assert.True(car.Upright);

        // Stopped means stopped: no creeping away afterwards.
        var rest = car.Transform.Position;
        TestKit.Drive(world, car, default, 3f);
        Assert.True(Vector3.Distance(rest, car.Transform.Position) < 0.3f, $"{manoeuvre}: crept {Vector3.Distance(rest, car.Transform.Position):0.00} m");
    }

    [Fact]
    public void SteeringKey_AtWalkingPace_TurnsTheWheelsGradually()
    {
        var (world, _) = TestKit.NewWorld();
        TestKit.Ground(world);
        var car = TestKit.Car(world);
        world.Step(TestKit.Frame);
        float full = car.Steering.MaxAngle(0f);

        world.Input.SetKey(Key.D, true);
        float seconds = 0f, afterTenthSecond = 0f;
        while (car.SteerAngle < full - 0.1f && seconds < 3f)
        {
            world.Step(TestKit.Frame);
            seconds += TestKit.Frame;
            // Summed float steps may miss 0.1 exactly, so the step within half a frame of it is
            // taken. Were none taken the value would stay 0, but the lower time bound below rules
            // out a loop that ends so early.
            if (MathF.Abs(seconds - 0.1f) < TestKit.Frame / 2) afterTenthSecond = car.SteerAngle;
        }
        output.WriteLine($"key to full lock ({full:0} deg): {seconds:0.00} s; after 0.1 s {afterTenthSecond:0.0} deg");
        Assert.InRange(seconds, 0.35f, 0.9f);
        Assert.True(afterTenthSecond < full * 0.35f, $"{afterTenthSecond} deg after 0.1 s");
    }
}
