namespace Roadwise.Platform;

/// <summary>
/// What the current level has shown so far, for the headless summary: the level hub records the
/// last of "cleared" and "gameover" that it showed, and its lives each frame.
/// </summary>
public sealed class LevelReport
{
    /// <summary>"none", "cleared" or "gameover".</summary>
    public string Outcome { get; private set; } = "none";

    /// <summary>Game time in seconds at which <see cref="Outcome"/> was decided; null while it is "none".</summary>
    public double? OutcomeAt { get; private set; }

    /// <summary>Records the outcome the hub has shown and the game time it came.</summary>
    public void Decide(string outcome, double at)
    {
        Outcome = outcome;
        OutcomeAt = outcome == "none" ? null : at;
    }

    /// <summary>Lives of the level hub, or null outside a level.</summary>
    public int? Lives { get; set; }

    public void Reset()
    {
        Outcome = "none";
        OutcomeAt = null;
        Lives = null;
    }
}
