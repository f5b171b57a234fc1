namespace Roadwise.Platform;

/// <summary>
/// What the current level has shown so far, for the headless summary: the level hub records the
/// last of "cleared" and "gameover" that it showed, and its lives each frame.
/// </summary>
public sealed class LevelReport
{
    /// <summary>"none", "cleared" or "gameover".</summary>
    public string Outcome { get; set; } = "none";

    /// <summary>Lives of the level hub, or null outside a level.</summary>
    public int? Lives { get; set; }

    public void Reset()
    {
        Outcome = "none";
        Lives = null;
    }
}
