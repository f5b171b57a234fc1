namespace Roadwise.Platform.Ads;

/// <summary>
/// What the two ad networks showed in this run, for the headless summary and for tests. The
/// networks count; nothing else writes here.
/// </summary>
public sealed class AdReport
{
    /// <summary>Interstitials of the primary network that went on screen.</summary>
    public int Interstitials { get; set; }

    /// <summary>Banners of the primary network that loaded (and so appeared).</summary>
    public int Banners { get; set; }

    /// <summary>Rewarded videos of the primary network that went on screen.</summary>
    public int RewardedVideos { get; set; }

    /// <summary>Clips of the video network's "video" placement that went on screen.</summary>
    public int Videos { get; set; }

    /// <summary>Clips of the video network's "rewardedVideo" placement that went on screen.</summary>
    public int RewardedClips { get; set; }

    /// <summary>Video network shows that ended failed, skipped and finished.</summary>
    public int Failed { get; set; }
    public int Skipped { get; set; }
    public int Finished { get; set; }

    /// <summary>Ads that were on screen and closed again.</summary>
    public int Closed { get; set; }
}
