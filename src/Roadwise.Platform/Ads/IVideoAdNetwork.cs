namespace Roadwise.Platform.Ads;

/// <summary>
/// The video advertising network: full-screen clips identified by a game id and placement names.
/// Its listeners hear when a placement is ready, when a clip starts, errors, and how a clip ended.
/// </summary>
public interface IVideoAdNetwork
{
    void AddListener(IVideoAdListener listener);

    /// <summary>Starts the network for <paramref name="gameId"/>; test mode serves clips marked as tests.</summary>
    void Initialize(string gameId, bool testMode);

    /// <summary>True when a clip for <paramref name="placementId"/> is loaded and can be shown now.</summary>
    bool IsReady(string placementId);

    /// <summary>Shows the clip of <paramref name="placementId"/>; when none is ready the listeners hear a failed show.</summary>
    void Show(string placementId);
}

/// <summary>What the video network tells the app; every callback comes on the main thread.</summary>
public interface IVideoAdListener
{
    void OnVideoAdsReady(string placementId);

    void OnVideoAdsDidStart(string placementId);

    void OnVideoAdsDidError(string message);

    void OnVideoAdsDidFinish(string placementId, ShowResult showResult);
}

/// <summary>How a shown clip ended.</summary>
public enum ShowResult
{
    Failed,
    Skipped,
    Finished,
}

/// <summary>The placements the game shows.</summary>
public static class VideoPlacements
{
    public const string Video = "video";
    public const string RewardedVideo = "rewardedVideo";
}
