namespace Roadwise.Vehicle;

/// <summary>
/// What a driver asks of the car this frame: pedals from 0 to 1, steering from -1 (full left) to
/// 1 (full right), and the handbrake. The player's controls and the autopilot both produce it.
/// </summary>
public struct DriverInputs
{
    public float Throttle;
    public float Brake;
    public float Steer;
    public bool Handbrake;

    public DriverInputs(float throttle, float brake, float steer, bool handbrake = false)
    {
        Throttle = throttle;
        Brake = brake;
        Steer = steer;
        Handbrake = handbrake;
    }

    /// <summary>Brings every value into its range (NaN counts as 0).</summary>
    public readonly DriverInputs Clamped() => new(
        Clamp(Throttle, 0f, 1f), Clamp(Brake, 0f, 1f), Clamp(Steer, -1f, 1f), Handbrake);

    /// <summary>
    /// Merges two sources that are both in use: the stronger pedal of each wins, steering adds up
    /// (and is clamped), the handbrake is on if either pulls it.
    /// </summary>
    public readonly DriverInputs CombinedWith(DriverInputs other) => new DriverInputs(
        MathF.Max(Throttle, other.Throttle), MathF.Max(Brake, other.Brake), Steer + other.Steer,
        Handbrake || other.Handbrake).Clamped();

    private static float Clamp(float v, float min, float max) => float.IsNaN(v) ? 0f : Math.Clamp(v, min, max);

    public override readonly string ToString() =>
        $"throttle {Throttle:0.00}, brake {Brake:0.00}, steer {Steer:0.00}{(Handbrake ? ", handbrake" : "")}";
}
