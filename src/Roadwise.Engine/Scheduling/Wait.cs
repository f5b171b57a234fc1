namespace Roadwise.Engine.Scheduling;

/// <summary>
/// What a timed sequence waits for before its next step. Sequences are iterators of this type:
/// <c>yield return Wait.Seconds(1);</c>. A wait of N seconds started at game time T resumes in the
/// first scheduler pass whose game time is at least T + N.
/// </summary>
public readonly struct Wait
{
    private Wait(float seconds, bool nextFrame)
    {
        SecondsToWait = seconds;
        IsNextFrame = nextFrame;
    }

    public float SecondsToWait { get; }
    public bool IsNextFrame { get; }

    /// <summary>Resume after this many seconds of game time.</summary>
    public static Wait Seconds(float seconds) => new(seconds, false);

    /// <summary>Resume in the next frame's scheduler pass.</summary>
    public static Wait NextFrame => new(0f, true);
}

/// <summary>A handle of a running timed sequence.</summary>
public sealed class Sequence
{
    internal Sequence(Core.Component owner, IEnumerator<Wait> routine)
    {
        Owner = owner;
        Routine = routine;
    }

    public Core.Component Owner { get; }
    internal IEnumerator<Wait> Routine { get; set; }
    internal double ResumeAt;
    internal long ResumeFrame;
    internal bool Stopped;

    /// <summary>True until the sequence has run its last step or was stopped.</summary>
    public bool IsRunning => !Stopped;
}
