using Roadwise.Engine.Core;
using Roadwise.Game.Level;
using Roadwise.Platform;
using Roadwise.Platform.Ads;

namespace Roadwise.Game.Ads;

/// <summary>
/// The app's one ad manager. Nobody calls it: level scripts raise request flags in the preference
/// store and the manager polls them every frame, serves what is due through the two networks and
/// lowers each flag it handles. It lives on an object kept across scene loads; a copy that a later
/// scene load brings lowers the six request flags when it wakes and removes its own object when it
/// starts, so every scene may hold one and a level started directly still serves ads.
/// <para>
/// Pause and game-over requests are served every second time (<see cref="PauseCount"/> and
/// <see cref="GameOverCount"/> are the requests still to skip). An interstitial-type request goes to
/// the video network's "video" placement when it is ready, else to the primary network's
/// interstitial, which is then replaced whether it showed or not. No rewarded outcome grants
/// anything: the handlers do nothing.
/// </para>
/// </summary>
public sealed class AdCallerScript : Component, IVideoAdListener
{
    /// <summary>The warning written when a clip of the video network ends failed.</summary>
    public const string FailedVideoWarning = "The ad did not finish due to an error.";

    /// <summary>Scenes whose build index is below this never serve plain-video, banner or interstitial requests.</summary>
    public int LevelWithoutAds;
    public bool AndroidTestMode;
    public bool IOSTestMode;
    public string AdAppId = "";
    public string AdBannerId = "";
    public string AdInterstitialId = "";
    public string AdRewardVideoId = "";
    public string VideoAdsId = "";
    /// <summary>Pause requests still to skip before the next pause ad.</summary>
    public int PauseCount;
    /// <summary>Game-over requests still to skip before the next game-over ad.</summary>
    public int GameOverCount = 1;

    private IPrimaryAdNetwork? _primary;
    private IVideoAdNetwork? _video;

    /// <summary>The interstitial currently loading or loaded.</summary>
    public IInterstitialAd? interstitial { get; private set; }

    /// <summary>The banner currently requested.</summary>
    public IBannerAd? bannerView { get; private set; }

    /// <summary>The primary network's shared rewarded-video object.</summary>
    public IRewardedVideoAd? rewardBasedVideo { get; private set; }

    /// <summary>The running manager of <paramref name="world"/>: the one on an object kept across loads, or null.</summary>
    public static AdCallerScript? instance(World world)
    {
        foreach (var root in world.Kept.Roots)
            if (!root.IsDestroyed && root.GetComponent<AdCallerScript>() is { } running) return running;
        return null;
    }

    protected override void Awake()
    {
        var prefs = World.Prefs;
        prefs.SetInt(PrefKeys.AdsBanner, 0);
        prefs.SetInt(PrefKeys.AdsMenu, 0);
        prefs.SetInt(PrefKeys.AdsLevelClear, 0);
        prefs.SetInt(PrefKeys.AdsGameOver, 0);
        prefs.SetInt(PrefKeys.AdsPause, 0);
        prefs.SetInt(PrefKeys.AdsReward, 0);
    }

    protected override void Start()
    {
        var running = instance(World);
        if (running != null && running != this)
        {
            World.Destroy(GameObject);
            return;
        }
        // Only the manager's own object is kept, not whatever the scene grouped it under.
        if (GameObject.Parent != null) GameObject.SetParent(null);
        World.DontDestroyOnLoad(GameObject);

        var settings = World.Services.Get<IGameSettings>();
        Apply(AdIdSet.FromSettings(settings, AdIdSet.Release), onlyEmpty: true);
        if (AndroidTestMode)
        {
            World.Log.Write("Android Test Mode Ids");
            Apply(AdIdSet.FromSettings(settings, AdIdSet.AndroidTest), onlyEmpty: false);
        }
        if (IOSTestMode)
        {
            World.Log.Write("IOS Test Mode Ids");
            Apply(AdIdSet.FromSettings(settings, AdIdSet.IOSTest), onlyEmpty: false);
        }

        _primary = World.Services.Get<IPrimaryAdNetwork>();
        _video = World.Services.Get<IVideoAdNetwork>();
        _video?.AddListener(this);
        _video?.Initialize(VideoAdsId, AndroidTestMode || IOSTestMode);
        _primary?.Initialize(AdAppId);
        DestoryInterstitial();
        RequestInterstitial();
        rewardBasedVideo = _primary?.RewardedVideo;
        RequestRewardBasedVideo();
    }

    // The scene's own ids stay; a field it left empty takes the release id of the settings.
    private void Apply(AdIdSet set, bool onlyEmpty)
    {
        static string Pick(string current, string setting, bool onlyEmpty) =>
            onlyEmpty && !string.IsNullOrEmpty(current) ? current : setting;
        AdAppId = Pick(AdAppId, set.AppId, onlyEmpty);
        AdBannerId = Pick(AdBannerId, set.BannerId, onlyEmpty);
        AdInterstitialId = Pick(AdInterstitialId, set.InterstitialId, onlyEmpty);
        AdRewardVideoId = Pick(AdRewardVideoId, set.RewardVideoId, onlyEmpty);
        VideoAdsId = Pick(VideoAdsId, set.VideoGameId, onlyEmpty);
    }

    /// <summary>Polls the request flags, in this order: plain video, banner, banner removal, level cleared, game over, pause; then the reward flag.</summary>
    protected override void Update()
    {
        var prefs = World.Prefs;
        if (prefs.GetInt(PrefKeys.AdsRemoveAds) == 0 && World.Scenes.ActiveBuildIndex >= LevelWithoutAds)
        {
            if (prefs.GetInt(PrefKeys.AdsMenu) == 1)
            {
                ShowVideoAd();
                prefs.SetInt(PrefKeys.AdsMenu, 0);
            }
            if (prefs.GetInt(PrefKeys.AdsBanner) == 1)
            {
                DestoryBanner();
                RequestBanner();
                prefs.SetInt(PrefKeys.AdsBanner, 0);
            }
            if (prefs.GetInt(PrefKeys.AdsBanner) == 2)
            {
                DestoryBanner();
                prefs.SetInt(PrefKeys.AdsBanner, 0);
            }
            if (prefs.GetInt(PrefKeys.AdsLevelClear) == 1)
            {
                ServeInterstitialRequest();
                prefs.SetInt(PrefKeys.AdsLevelClear, 0);
            }
            if (prefs.GetInt(PrefKeys.AdsGameOver) == 1)
            {
                GameOverCount = EverySecondTime(GameOverCount);
                prefs.SetInt(PrefKeys.AdsGameOver, 0);
            }
            if (prefs.GetInt(PrefKeys.AdsPause) == 1)
            {
                PauseCount = EverySecondTime(PauseCount);
                prefs.SetInt(PrefKeys.AdsPause, 0);
            }
        }

        if (prefs.GetInt(PrefKeys.AdsReward) == 1)
        {
            if (!ShowVideoRewardAd())
            {
                ShowRewardVideo();
                RequestRewardBasedVideo();
            }
            prefs.SetInt(PrefKeys.AdsReward, 0);
        }
    }

    // A request still to skip is counted off; none left, the request is served and the next one skipped.
    // A count below zero (a scene value) counts as none left, so the counters never run negative.
    private int EverySecondTime(int toSkip)
    {
        if (toSkip > 0) return toSkip - 1;
        ServeInterstitialRequest();
        return 1;
    }

    private void ServeInterstitialRequest()
    {
        if (ShowVideoAd()) return;
        ShowInterstitialAd();
        DestoryInterstitial();
        RequestInterstitial();
    }

    /// <summary>For a scene button: asks for a rewarded video.</summary>
    public void ShowAd() => AdRequests.ShowAd(World);

    /// <summary>For a scene button: removes the banner and switches ads off (the reward flag is still served).</summary>
    public void RemoveAds() => AdRequests.RemoveAds(World);

    private bool ShowVideoAd()
    {
        if (_video == null || !_video.IsReady(VideoPlacements.Video)) return false;
        _video.Show(VideoPlacements.Video);
        return true;
    }

    public bool ShowVideoRewardAd()
    {
        if (_video == null || !_video.IsReady(VideoPlacements.RewardedVideo)) return false;
        _video.Show(VideoPlacements.RewardedVideo);
        return true;
    }

    public bool ShowInterstitialAd()
    {
        if (interstitial == null || !interstitial.IsLoaded()) return false;
        interstitial.Show();
        return true;
    }

    private void ShowRewardVideo()
    {
        if (rewardBasedVideo != null && rewardBasedVideo.IsLoaded()) rewardBasedVideo.Show();
    }

    private void RequestInterstitial()
    {
        if (_primary == null) return;
        interstitial = _primary.CreateInterstitial(AdInterstitialId);
        interstitial.Load(new AdRequest.Builder().Build());
    }

    private void RequestBanner()
    {
        if (_primary == null) return;
        bannerView = _primary.CreateBanner(AdBannerId, BannerSize.Smart, BannerPosition.Top);
        bannerView.Load(new AdRequest.Builder().Build());
    }

    private void RequestRewardBasedVideo()
    {
        var video = rewardBasedVideo;
        if (video == null) return;
        // Attached once however often a video is requested, so the handler lists do not grow.
        video.Loaded -= HandleRewardBasedVideoLoaded;
        video.Rewarded -= HandleRewardBasedVideoRewarded;
        video.Closed -= HandleRewardBasedVideoClosed;
        video.Loaded += HandleRewardBasedVideoLoaded;
        video.Rewarded += HandleRewardBasedVideoRewarded;
        video.Closed += HandleRewardBasedVideoClosed;
        video.Load(new AdRequest.Builder().Build(), AdRewardVideoId);
    }

    private void DestoryBanner()
    {
        bannerView?.Destroy();
        bannerView = null;
    }

    private void DestoryInterstitial()
    {
        interstitial?.Destroy();
        interstitial = null;
    }

    public void HandleRewardBasedVideoLoaded() { }

    public void HandleRewardBasedVideoRewarded(AdReward reward) { }

    public void HandleRewardBasedVideoClosed() { }

    public void OnVideoAdsReady(string placementId) { }

    public void OnVideoAdsDidStart(string placementId) { }

    public void OnVideoAdsDidError(string message) { }

    public void OnVideoAdsDidFinish(string placementId, ShowResult showResult)
    {
        if (showResult == ShowResult.Failed) World.Log.Write(FailedVideoWarning);
    }
}
