using System.Numerics;

namespace Roadwise.Vehicle;

/// <summary>
/// The friction of one tyre on the road. Lateral force grows with the sideways sliding speed up
/// to the grip limit (the slip at which it saturates grows with the rolling speed, as a slip angle
/// would) and falls off a little beyond it, so a car pushed past the limit slides rather than
/// snapping back: it drifts a little. Longitudinal force (drive and brakes) gets what the lateral
/// force leaves of the friction circle, but never less than a share of it, so braking in a corner
/// still slows the car.
/// </summary>
public static class TyreModel
{
    /// <summary>Slip angle (radians) at which the lateral force peaks.</summary>
    public const float PeakSlipAngle = 0.09f;

    /// <summary>The smallest sideways speed (m/s) at which the lateral force saturates, so a parked car does not jitter.</summary>
    public const float MinSaturationSpeed = 0.45f;

    /// <summary>Fraction of the peak force left when sliding far past the peak.</summary>
    public const float SlidingFraction = 0.78f;

    /// <summary>Share of the friction circle always left for the longitudinal force.</summary>
    public const float MinLongitudinalShare = 0.35f;

    /// <summary>Lateral force (newtons, opposing the slide) for sideways speed <paramref name="lateralSpeed"/> at rolling speed <paramref name="rollingSpeed"/>.</summary>
    public static float LateralForce(float lateralSpeed, float rollingSpeed, float load, float grip)
    {
        if (load <= 0f) return 0f;
        float limit = grip * load;
        float saturation = MathF.Max(MinSaturationSpeed, MathF.Abs(rollingSpeed) * PeakSlipAngle);
        float x = MathF.Abs(lateralSpeed) / saturation;
        float magnitude = x <= 1f
            ? limit * x
            : limit * (SlidingFraction + (1f - SlidingFraction) * MathF.Exp(-(x - 1f) * 1.5f));
        return -MathF.CopySign(magnitude, lateralSpeed);
    }

    /// <summary>Clamps a longitudinal force to what is left of the friction circle after <paramref name="lateralForce"/>.</summary>
    public static float LimitLongitudinal(float force, float lateralForce, float load, float grip)
    {
        if (load <= 0f) return 0f;
        float limit = grip * load;
        float left = MathF.Sqrt(MathF.Max(0f, limit * limit - lateralForce * lateralForce));
        left = MathF.Max(left, limit * MinLongitudinalShare);
        return Math.Clamp(force, -left, left);
    }

    /// <summary>
    /// Brake force (newtons along the rolling direction) of a brake that can give <paramref name="maxForce"/>:
    /// it opposes the rolling speed and eases in near standstill, so a held brake parks the car without rocking.
    /// </summary>
    public static float BrakeForce(float rollingSpeed, float maxForce) =>
        -maxForce * Math.Clamp(rollingSpeed / 0.4f, -1f, 1f);

    /// <summary>Rolling direction on a surface: <paramref name="heading"/> flattened onto the plane of <paramref name="normal"/>.</summary>
    public static Vector3 OnSurface(Vector3 heading, Vector3 normal)
    {
        var flat = heading - normal * Vector3.Dot(heading, normal);
        float len = flat.Length();
        return len > 1e-6f ? flat / len : heading;
    }
}
