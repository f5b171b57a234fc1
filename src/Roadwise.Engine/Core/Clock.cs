namespace Roadwise.Engine.Core;

/// <summary>
/// Game time. Time is the sum of the (scaled, capped) frame times; fixed steps of
/// <see cref="FixedDeltaTime"/> follow it. Time is kept in double so that long runs do not drift.
/// </summary>
public sealed class Clock
{
    /// <summary>Length of one fixed physics step in seconds.</summary>
    public const float FixedDeltaTime = 0.02f;

    /// <summary>A frame longer than this (a minimised window, a debugger stop) counts as this long, so catching up runs at most 5 fixed steps.</summary>
    public const float MaximumDeltaTime = 0.1f;

    private double _time;
    private double _unscaledTime;
    private double _fixedTime;

    public float Time => (float)_time;
    public double TimeAsDouble => _time;
    public float UnscaledTime => (float)_unscaledTime;

    /// <summary>Scaled length of this frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real length of this frame (capped like the scaled one).</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Frame time smoothed over recent frames.</summary>
    public float SmoothDeltaTime { get; private set; }

    /// <summary>Game time of the latest fixed step.</summary>
    public float FixedTime => (float)_fixedTime;
    public double FixedTimeAsDouble => _fixedTime;

    /// <summary>Multiplies the frame time; 0 stops game time (the game itself never does: pausing freezes only the car).</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Number of frames begun so far.</summary>
    public long FrameCount { get; private set; }

    internal void BeginFrame(float realDelta)
    {
        if (realDelta < 0f || float.IsNaN(realDelta)) realDelta = 0f;
        float capped = MathF.Min(realDelta, MaximumDeltaTime);
        UnscaledDeltaTime = capped;
        DeltaTime = capped * TimeScale;
        SmoothDeltaTime = FrameCount == 0 ? DeltaTime : SmoothDeltaTime + (DeltaTime - SmoothDeltaTime) * 0.2f;
        _unscaledTime += capped;
        _time += DeltaTime;
        FrameCount++;
    }

    /// <summary>True while another fixed step is due; advances the fixed time when it is.</summary>
    internal bool TryBeginFixedStep()
    {
        if (_fixedTime + FixedDeltaTime > _time + 1e-9) return false;
        _fixedTime += FixedDeltaTime;
        return true;
    }
}
