using System.Numerics;

namespace Roadwise.Vehicle.Autopilot;

/// <summary>
/// The autopilot's driving decisions, without the scene: steering towards a point (pure pursuit),
/// the speed to aim for ahead of the next point, and pedals that hold that speed.
/// </summary>
public static class RoutePlanner
{
    /// <summary>Comfortable braking the autopilot plans with, in m/s².</summary>
    public const float PlannedDeceleration = 2.8f;

    /// <summary>
    /// Steering (-1..1) towards a target given in car space: <paramref name="right"/> metres to the
    /// right and <paramref name="ahead"/> metres ahead. A target behind the car gets full lock
    /// towards its side.
    /// </summary>
    public static float Steer(float right, float ahead, float wheelbase, float maxAngleDegrees)
    {
        if (ahead <= 0.5f) return right >= 0f ? 1f : -1f;
        float distanceSquared = right * right + ahead * ahead;
        float curvature = 2f * right / distanceSquared;
        float angle = MathF.Atan(wheelbase * curvature) * (180f / MathF.PI);
        return Math.Clamp(angle / MathF.Max(maxAngleDegrees, 1f), -1f, 1f);
    }

    /// <summary>
    /// Speed to aim for (km/h): the point's own speed, low enough to slow down to the next point's
    /// speed in time, and lower still while the car must turn hard towards its target.
    /// </summary>
    public static float DesiredSpeed(float distance, float pointKmh, float nextKmh, float headingErrorDegrees)
    {
        float next = MathF.Max(nextKmh, 0f) / 3.6f;
        float reachable = MathF.Sqrt(next * next + 2f * PlannedDeceleration * MathF.Max(distance - 2f, 0f)) * 3.6f;
        float desired = MathF.Min(MathF.Max(pointKmh, 0f), reachable);
        float error = MathF.Abs(headingErrorDegrees);
        if (error > 20f) desired = MathF.Min(desired, MathF.Max(12f, pointKmh - (error - 20f) * 0.6f));
        return desired;
    }

    /// <summary>Throttle and brake that bring <paramref name="speedKmh"/> (along the car, signed) to <paramref name="desiredKmh"/>.</summary>
    public static DriverInputs Pedals(float speedKmh, float desiredKmh)
    {
        float error = desiredKmh - speedKmh;
        float throttle = Math.Clamp(error / 8f, 0f, 1f);
        float brake = error < -2f ? Math.Clamp((-error - 2f) / 10f, 0f, 1f) : 0f;
        // Standing still the brake pedal would select reverse: hold with the handbrake instead.
        bool hold = desiredKmh < 0.5f && MathF.Abs(speedKmh) < 3f;
        if (hold) brake = 0f;
        return new DriverInputs(throttle, brake, 0f, hold);
    }

    /// <summary>Signed angle in degrees between the car's heading and the direction to the target (positive to the right), on the ground plane.</summary>
    public static float HeadingError(float right, float ahead) => MathF.Atan2(right, ahead) * (180f / MathF.PI);

    /// <summary>Distance on the ground plane.</summary>
    public static float FlatDistance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
