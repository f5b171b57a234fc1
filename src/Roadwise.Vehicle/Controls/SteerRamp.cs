namespace Roadwise.Vehicle.Controls;

/// <summary>
/// Turns a digital steering key into a steering value that builds up while the key is held and
/// falls back when it is let go, so a tap is a small correction and only a held key reaches full
/// lock. Letting go centres faster than turning in, as a driver's hands do; pressing the other key
/// first centres, then turns the other way.
/// </summary>
public struct SteerRamp
{
    /// <summary>Seconds from centre to full lock while a key is held.</summary>
    public const float TurnInSeconds = 0.45f;

    /// <summary>Seconds from full lock back to centre once the keys are let go.</summary>
    public const float CentreSeconds = 0.2f;

    public float Value { get; private set; }

    /// <summary>Moves towards <paramref name="target"/> (-1, 0 or 1) over <paramref name="dt"/> seconds and returns the new value.</summary>
    public float Update(float target, float dt)
    {
        if (float.IsNaN(target)) target = 0f;
        target = Math.Clamp(target, -1f, 1f);
        bool outwards = target != 0f && (Value == 0f || MathF.Sign(target) == MathF.Sign(Value)) && MathF.Abs(target) > MathF.Abs(Value);
        float rate = outwards ? 1f / TurnInSeconds : 1f / CentreSeconds;
        float step = rate * MathF.Max(dt, 0f);
        float next = Value + Math.Clamp(target - Value, -step, step);
        // Crossing the centre stops there for this frame, so the other way turns in at its own pace.
        if (Value != 0f && MathF.Sign(next) != MathF.Sign(Value) && next != 0f) next = 0f;
        Value = next;
        return Value;
    }

    public void Reset() => Value = 0f;
}
