namespace Roadwise.Vehicle;

/// <summary>
/// How far the front wheels may turn at a given speed: full lock while parking, narrowing as the
/// car goes faster so that a full steering input stays drivable on a straight at speed.
/// </summary>
public readonly record struct SteeringCurve(float LowSpeedAngle, float HighSpeedAngle, float HighSpeedKmh)
{
    public static SteeringCurve Default => new(35f, 7f, 110f);

    /// <summary>Largest wheel angle in degrees at <paramref name="speedKmh"/>; the lock eases off quickly at first, then slowly.</summary>
    public float MaxAngle(float speedKmh)
    {
        float t = Math.Clamp(MathF.Abs(speedKmh) / HighSpeedKmh, 0f, 1f);
        // Square root: most of the narrowing happens in town speeds, where over-steering flips a car.
        float eased = MathF.Sqrt(t);
        return LowSpeedAngle + (HighSpeedAngle - LowSpeedAngle) * eased;
    }
}
