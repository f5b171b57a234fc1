namespace Roadwise.Vehicle;

/// <summary>
/// The engine, gearbox and pedal logic of the car, without the physics: from the pedals and the
/// forward speed it decides the tractive force at the driven wheels and the braking demand.
/// <para>
/// The engine delivers at most <see cref="MaxTractiveForce"/> (first gear, traction limited) and at
/// most <see cref="Power"/> divided by the speed, which is what a gearbox changing up in time gives;
/// the rev limiter of the top gear fades the force out at <see cref="TopSpeedKmh"/>. The brake pedal
/// brakes while the car rolls forward and engages reverse once it has (almost) stopped; in reverse
/// the throttle brakes, and pressing it when stopped selects a forward gear again.
/// </para>
/// </summary>
public sealed class Drivetrain
{
    /// <summary>Below this speed (m/s) the pedals change direction instead of braking.</summary>
    public const float DirectionChangeSpeed = 0.8f;

    public float MaxTractiveForce = 5200f;
    public float Power = 62000f;
    public float TopSpeedKmh = 120f;
    public float ReverseForce = 3200f;
    public float ReverseTopSpeedKmh = 20f;

    /// <summary>Upper speed (km/h) of each forward gear; the last one is the top gear.</summary>
    public float[] GearTopSpeedsKmh = { 22f, 42f, 66f, 94f, 125f };

    public const float IdleRpm = 900f;
    public const float RedlineRpm = 6500f;

    /// <summary>True while reverse is selected.</summary>
    public bool InReverse { get; private set; }

    /// <summary>Current gear: -1 reverse, 1.. forward.</summary>
    public int Gear { get; private set; } = 1;

    /// <summary>Engine speed for the sound and the HUD, from <see cref="IdleRpm"/> to <see cref="RedlineRpm"/>.</summary>
    public float Rpm { get; private set; } = IdleRpm;

    /// <summary>The result of <see cref="Update"/>.</summary>
    public readonly record struct Output(float DriveForce, float Brake);

    /// <summary>
    /// Decides the drive force (newtons along the car's forward axis, negative in reverse) and the
    /// brake demand (0..1) for pedals <paramref name="throttle"/> and <paramref name="brake"/> at
    /// <paramref name="forwardSpeed"/> (m/s, negative when rolling backwards).
    /// </summary>
    public Output Update(float throttle, float brake, float forwardSpeed)
    {
        if (!InReverse && brake > 0.05f && throttle < 0.05f && forwardSpeed < DirectionChangeSpeed) InReverse = true;
        else if (InReverse && throttle > 0.05f && forwardSpeed > -DirectionChangeSpeed) InReverse = false;

        float drive, brakeDemand;
        if (InReverse)
        {
            float top = ReverseTopSpeedKmh / 3.6f;
            float fade = Math.Clamp((top + forwardSpeed) / 1.5f, 0f, 1f); // forwardSpeed is negative going back
            drive = -brake * ReverseForce * fade;
            brakeDemand = throttle;
            Gear = -1;
        }
        else
        {
            drive = throttle * ForwardForce(forwardSpeed);
            brakeDemand = brake;
            Gear = GearFor(forwardSpeed * 3.6f);
        }
        Rpm = RpmFor(MathF.Abs(forwardSpeed) * 3.6f, throttle + (InReverse ? brake : 0f));
        return new Output(drive, brakeDemand);
    }

    /// <summary>The most the engine can push at <paramref name="forwardSpeed"/> (m/s) with the throttle fully open.</summary>
    public float ForwardForce(float forwardSpeed)
    {
        float v = MathF.Max(forwardSpeed, 0f);
        float force = MathF.Min(MaxTractiveForce, Power / MathF.Max(v, 0.1f));
        float top = TopSpeedKmh / 3.6f;
        float limiter = Math.Clamp((top - v) / 1.5f, 0f, 1f);
        return force * limiter;
    }

    private int GearFor(float kmh)
    {
        for (int i = 0; i < GearTopSpeedsKmh.Length; i++)
            if (kmh < GearTopSpeedsKmh[i]) return i + 1;
        return GearTopSpeedsKmh.Length;
    }

    private float RpmFor(float kmh, float load)
    {
        float low = 0f, high = GearTopSpeedsKmh[0];
        if (InReverse) high = ReverseTopSpeedKmh;
        else
        {
            int g = GearFor(kmh);
            low = g == 1 ? 0f : GearTopSpeedsKmh[g - 2] * 0.6f;
            high = GearTopSpeedsKmh[g - 1];
        }
        float t = Math.Clamp((kmh - low) / MathF.Max(high - low, 1f), 0f, 1f);
        float rpm = IdleRpm + (RedlineRpm - IdleRpm) * t;
        // A revving engine at standstill still sounds busy.
        return MathF.Max(rpm, IdleRpm + 1500f * Math.Clamp(load, 0f, 1f));
    }

    /// <summary>Back to first gear, forward (a fresh car, a respawn).</summary>
    public void Reset()
    {
        InReverse = false;
        Gear = 1;
        Rpm = IdleRpm;
    }
}
