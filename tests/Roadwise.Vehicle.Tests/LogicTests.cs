/*
 * Checks the arithmetic of the driving model on bare numbers, with no world and no physics steps:
 * steering lock, drivetrain, tyre forces and the autopilot's steering, speed and pedal choices.
 * The curve, tyre and planner tests compare single results with limits or known values. Drivetrain
 * keeps its direction and gear between calls, so in its tests the order of the Update calls is
 * part of what is checked.
 */
using Roadwise.Vehicle;
using Roadwise.Vehicle.Autopilot;

namespace Roadwise.Vehicle.Tests;

public class LogicTests
{
    [Fact]
    public void SteeringCurve_FasterCar_NeverGetsMoreLock()
    {
        var curve = SteeringCurve.Default;
        float last = float.MaxValue;
        for (float kmh = 0f; kmh <= 150f; kmh += 5f)
        {
            float angle = curve.MaxAngle(kmh);
            Assert.True(angle <= last, $"{angle} at {kmh} km/h");
            last = angle;
        }
        // The ends are exact: standstill gives LowSpeedAngle and 200 km/h gives HighSpeedAngle.
        // The sign of the speed must not matter, so reversing at 30 km/h gets the same lock as
        // driving forward.
        Assert.Equal(curve.LowSpeedAngle, curve.MaxAngle(0f));
        Assert.Equal(curve.HighSpeedAngle, curve.MaxAngle(200f));
        Assert.Equal(curve.MaxAngle(30f), curve.MaxAngle(-30f));
    }

    [Fact]
    public void Drivetrain_BrakeAtStandstill_SelectsReverseAndThrottleSelectsForwardAgain()
    {
        var d = new Drivetrain();
        // The arguments are throttle, brake and forward speed in m/s. At 10 m/s the brake pedal
        // only brakes; at 0.2 m/s below, the same pedal selects reverse and pushes backwards.
        var rolling = d.Update(0f, 1f, 10f);
        Assert.False(d.InReverse);
        Assert.Equal(0f, rolling.DriveForce);
        Assert.Equal(1f, rolling.Brake);

        var back = d.Update(0f, 1f, 0.2f);
        Assert.True(d.InReverse);
        Assert.True(back.DriveForce < 0f);
        Assert.Equal(-1, d.Gear);

        var braking = d.Update(1f, 0f, -3f); // rolling back fast: the throttle brakes first
        Assert.True(d.InReverse);
        Assert.Equal(1f, braking.Brake);
        // At -0.3 m/s the throttle selects forward again, whereas at -3 m/s it acted as a brake
        // and left reverse engaged.
        d.Update(1f, 0f, -0.3f);
        Assert.False(d.InReverse);
    }

    /// <summary>
    /// The row at 20 m/s stands for 3100 × 20 = 62,000 W; 33.34 m/s is just over 120 km/h, where
    /// the force has ended.
    /// </summary>
    [Theory]
    [InlineData(0f, 5200f)]
    [InlineData(20f, 3100f)]
    [InlineData(33.34f, 0f)]
    [InlineData(40f, 0f)]
    public void Drivetrain_ForwardForce_IsTractionThenPowerLimitedAndStopsAtTopSpeed(float speed, float expected)
    {
        Assert.Equal(expected, new Drivetrain().ForwardForce(speed), 0);
    }

    [Fact]
    public void Drivetrain_Accelerating_ChangesUpThroughTheGears()
    {
        var d = new Drivetrain();
        var gears = new List<int>();
        for (float kmh = 0f; kmh < 120f; kmh += 2f)
        {
            d.Update(1f, 0f, kmh / 3.6f);
            // Only changes of gear are recorded, so a skipped gear or a hunt back down (1, 2, 1,
            // 2) would fail the comparison.
            if (gears.Count == 0 || gears[^1] != d.Gear) gears.Add(d.Gear);
            Assert.InRange(d.Rpm, Drivetrain.IdleRpm, Drivetrain.RedlineRpm);
        }
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, gears);
    }

    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(-0.1f, 0f)]
    [InlineData(5f, 0f)]
    [InlineData(2f, 20f)]
    public void TyreModel_LateralForce_OpposesTheSlideAndNeverExceedsGrip(float slip, float rolling)
    {
        float f = TyreModel.LateralForce(slip, rolling, 3000f, 1f);
        Assert.Equal(-MathF.Sign(slip), MathF.Sign(f));
        Assert.True(MathF.Abs(f) <= 3000f + 1e-3f);
    }

    [Fact]
    public void TyreModel_PastThePeak_SlidesWithLessForce()
    {
        float peak = TyreModel.LateralForce(TyreModel.MinSaturationSpeed, 0f, 3000f, 1f);
        float far = TyreModel.LateralForce(10f, 0f, 3000f, 1f);
        Assert.Equal(-3000f, peak, 1);
        Assert.InRange(-far, 3000f * TyreModel.SlidingFraction, 3000f * 0.85f);
        Assert.Equal(0f, TyreModel.LateralForce(1f, 10f, 0f, 1f));
    }

    [Fact]
    public void TyreModel_LongitudinalForce_GetsWhatCorneringLeavesButAlwaysAShare()
    {
        // Cornering and driving share one grip circle: sqrt(3000² - 1800²) = 2400. With the whole
        // 3000 used sideways, the minimum share is still left, with the sign of the request.
        Assert.Equal(2400f, TyreModel.LimitLongitudinal(5000f, 1800f, 3000f, 1f), 1);
        Assert.Equal(-3000f * TyreModel.MinLongitudinalShare, TyreModel.LimitLongitudinal(-5000f, 3000f, 3000f, 1f), 1);
        Assert.Equal(100f, TyreModel.LimitLongitudinal(100f, 0f, 3000f, 1f));
    }

    [Theory]
    [InlineData(0f, 20f, 0f)]
    [InlineData(3f, 20f, 1f)]      // right and ahead: steer right
    [InlineData(-3f, 20f, -1f)]    // left
    [InlineData(2f, -10f, 1f)]     // behind on the right: full lock right
    [InlineData(-2f, -10f, -1f)]
    public void RoutePlanner_Steer_TurnsTowardsTheTarget(float right, float ahead, float sign)
    {
        float steer = RoutePlanner.Steer(right, ahead, 2.6f, 30f);
        Assert.Equal(sign, MathF.Sign(steer));
        // A target behind the car must give exactly full lock, not just the right sign.
        if (ahead < 0f) Assert.Equal(sign, steer);
    }

    [Fact]
    public void RoutePlanner_DesiredSpeed_SlowsDownInTimeForASlowNextPoint()
    {
        Assert.Equal(50f, RoutePlanner.DesiredSpeed(200f, 50f, 10f, 0f));
        float near = RoutePlanner.DesiredSpeed(10f, 50f, 10f, 0f);
        Assert.InRange(near, 10f, 30f);
        Assert.True(RoutePlanner.DesiredSpeed(100f, 50f, 50f, 80f) < 50f);
    }

    [Fact]
    public void RoutePlanner_Pedals_StoppingHoldsWithTheHandbrakeNotTheReverseGear()
    {
        // The brake must stay at 0 here, because a brake pedal pressed at standstill makes
        // Drivetrain select reverse.
        var hold = RoutePlanner.Pedals(0.5f, 0f);
        Assert.True(hold.Handbrake);
        Assert.Equal(0f, hold.Brake);
        var slow = RoutePlanner.Pedals(50f, 20f);
        Assert.Equal(1f, slow.Brake);
        Assert.Equal(0f, slow.Throttle);
        var go = RoutePlanner.Pedals(10f, 50f);
        Assert.Equal(1f, go.Throttle);
    }
}
