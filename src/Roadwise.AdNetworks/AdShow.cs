namespace Roadwise.AdNetworks;

/// <summary>How a full-screen ad left the screen.</summary>
public enum AdEnd
{
    /// <summary>An interstitial closed with its button, Escape or the pad.</summary>
    Closed,
    /// <summary>A clip closed before its end.</summary>
    Skipped,
    /// <summary>A clip ran to its end.</summary>
    Finished,
    /// <summary>A clip broke off part-way.</summary>
    Failed,
}

/// <summary>
/// One full-screen ad to put up: what it shows, when the player may close it, and, for a clip, how
/// long it runs and whether it breaks off. <see cref="Ended"/> hears how it ended.
/// </summary>
public sealed class AdShow
{
    public required HouseCreative Creative { get; init; }

    /// <summary>The small label in the card's corner ("Road safety", "Video", ...).</summary>
    public string Label { get; init; } = "Road safety";

    /// <summary>Seconds until the close (or skip) button appears.</summary>
    public float CloseAfterSeconds { get; init; }

    /// <summary>Length of a clip; 0 for a still ad that stays until closed.</summary>
    public float ClipSeconds { get; init; }

    /// <summary>For a clip that breaks off: the second at which it does; null when it runs through.</summary>
    public float? FailAtSeconds { get; init; }

    /// <summary>Marks the ad as served in test mode.</summary>
    public bool Test { get; init; }

    public Action<AdEnd>? Ended { get; init; }

    internal bool IsClip => ClipSeconds > 0f;
}
