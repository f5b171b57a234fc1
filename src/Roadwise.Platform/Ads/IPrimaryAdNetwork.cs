namespace Roadwise.Platform.Ads;

/// <summary>
/// The primary advertising network, as the ad manager sees it: an app id, interstitials and banners
/// created per ad-unit id, and one shared rewarded-video object. Every call is made on the main
/// thread and none reports an error: an ad that did not load is simply not loaded.
/// </summary>
public interface IPrimaryAdNetwork
{
    /// <summary>Starts the network for the app <paramref name="appId"/>; until then nothing fills.</summary>
    void Initialize(string appId);

    /// <summary>A new interstitial for <paramref name="adUnitId"/>, not yet loading.</summary>
    IInterstitialAd CreateInterstitial(string adUnitId);

    /// <summary>A new banner for <paramref name="adUnitId"/>; it appears by itself once it has loaded.</summary>
    IBannerAd CreateBanner(string adUnitId, BannerSize size, BannerPosition position);

    /// <summary>The network's single rewarded-video object, the same one on every call.</summary>
    IRewardedVideoAd RewardedVideo { get; }
}

/// <summary>A full-screen ad that is loaded ahead and shown once.</summary>
public interface IInterstitialAd
{
    void Load(AdRequest request);

    bool IsLoaded();

    /// <summary>Shows the ad full screen if it has loaded; it closes with its close button.</summary>
    void Show();

    /// <summary>Frees the ad; a shown ad closes. Further calls do nothing.</summary>
    void Destroy();
}

/// <summary>A strip ad; there is no show call, a loaded banner is on screen until destroyed.</summary>
public interface IBannerAd
{
    void Load(AdRequest request);

    void Destroy();
}

/// <summary>The shared rewarded-video object of the primary network.</summary>
public interface IRewardedVideoAd
{
    /// <summary>A video finished loading.</summary>
    event Action? Loaded;

    /// <summary>The player watched the video to the end (what the reward is worth is the app's business).</summary>
    event Action<AdReward>? Rewarded;

    /// <summary>The video was closed, watched or not.</summary>
    event Action? Closed;

    void Load(AdRequest request, string adUnitId);

    bool IsLoaded();

    void Show();
}

public enum BannerSize
{
    /// <summary>As wide as the screen, with the network's own height for that width.</summary>
    Smart,
}

public enum BannerPosition
{
    Top,
    Bottom,
}

/// <summary>What the network says a watched rewarded video is worth.</summary>
public readonly record struct AdReward(string Type, int Amount);
