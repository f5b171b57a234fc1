/*
 * Test doubles for the ad and settings interfaces, which record what the game asks of them and
 * contact no real service. The primary network makes a new ad object per create call and keeps it
 * in a list, so a test can reach the same instance later, while its one rewarded video lasts as
 * long as the network. Readiness comes from flags and sets that the test controls, and showing an
 * ad raises no events by itself. The network and its rewarded video write to one shared call log.
 */
using Roadwise.Platform;
using Roadwise.Platform.Ads;

namespace Roadwise.Game.Tests.Ads;

/// <summary>A primary network whose answers the test sets: interstitials load at once unless told otherwise.</summary>
internal sealed class FakePrimaryNetwork : IPrimaryAdNetwork
{
    /// <summary>
    /// Holds initialization, interstitial and banner creation and rewarded loads in call order;
    /// loading or showing an interstitial or banner adds nothing here.
    /// </summary>
    public readonly List<string> Calls = new();
    public readonly List<FakeInterstitial> Interstitials = new();
    public readonly List<FakeBanner> Banners = new();
    public bool InterstitialsLoad = true;
    public string? AppId;

    /// <summary>
    /// Built in the constructor because an initializer could not pass this to the rewarded video,
    /// which writes to the network's Calls.
    /// </summary>
    public FakePrimaryNetwork() => Rewarded = new FakeRewarded(this);

    public FakeRewarded Rewarded { get; }
    public IRewardedVideoAd RewardedVideo => Rewarded;
    public int InterstitialsShown => Interstitials.Count(i => i.Shown);

    public void Initialize(string appId)
    {
        AppId = appId;
        Calls.Add("init " + appId);
    }

    public IInterstitialAd CreateInterstitial(string adUnitId)
    {
        var ad = new FakeInterstitial(this, adUnitId);
        Interstitials.Add(ad);
        Calls.Add("create interstitial " + adUnitId);
        return ad;
    }

    public IBannerAd CreateBanner(string adUnitId, BannerSize size, BannerPosition position)
    {
        var banner = new FakeBanner(adUnitId, size, position);
        Banners.Add(banner);
        Calls.Add("create banner " + adUnitId);
        return banner;
    }

    internal sealed class FakeInterstitial(FakePrimaryNetwork network, string unit) : IInterstitialAd
    {
        public string Unit { get; } = unit;
        public bool Loading, Shown, Destroyed;
        public AdRequest? Request;

        public void Load(AdRequest request)
        {
            Request = request;
            Loading = true;
        }

        /// <summary>
        /// Worked out at the time of asking, so changing InterstitialsLoad also affects ads already
        /// requested; a shown or destroyed ad stays unloaded even after another Load.
        /// </summary>
        public bool IsLoaded() => Loading && network.InterstitialsLoad && !Destroyed && !Shown;

        public void Show()
        {
            if (IsLoaded()) Shown = true;
        }

        public void Destroy() => Destroyed = true;
    }

    internal sealed class FakeBanner(string unit, BannerSize size, BannerPosition position) : IBannerAd
    {
        public string Unit { get; } = unit;
        public BannerSize Size { get; } = size;
        public BannerPosition Position { get; } = position;
        public bool Loaded, Destroyed;

        public void Load(AdRequest request) => Loaded = true;

        public void Destroy() => Destroyed = true;
    }

    internal sealed class FakeRewarded(FakePrimaryNetwork network) : IRewardedVideoAd
    {
        public bool Ready;
        public int Shows, Loads;
        public string? Unit;

        public event Action? Loaded;
        public event Action<AdReward>? Rewarded;
        public event Action? Closed;

        /// <summary>
        /// An event without subscribers is null and counts as zero; one handler on each of the
        /// three gives 3, and 0 means that none is left attached.
        /// </summary>
        public int Handlers => (Loaded?.GetInvocationList().Length ?? 0) + (Rewarded?.GetInvocationList().Length ?? 0) + (Closed?.GetInvocationList().Length ?? 0);

        public void Load(AdRequest request, string adUnitId)
        {
            Loads++;
            Unit = adUnitId;
            network.Calls.Add("load rewarded " + adUnitId);
        }

        public bool IsLoaded() => Ready;

        public void Show()
        {
            // Counts the request even when Ready is false and raises no event; a test calls
            // RaiseAll to play the outcome.
            Shows++;
            Ready = false;
        }

        /// <summary>Plays a watched video's events, as the network would.</summary>
        public void RaiseAll()
        {
            Loaded?.Invoke();
            Rewarded?.Invoke(new AdReward("coins", 100));
            Closed?.Invoke();
        }
    }
}

/// <summary>A video network whose placements are ready when the test says so.</summary>
internal sealed class FakeVideoNetwork : IVideoAdNetwork
{
    public readonly HashSet<string> Ready = new();
    public readonly List<string> Shown = new();
    public readonly List<IVideoAdListener> Listeners = new();
    public string? GameId;
    public bool? TestMode;

    public void AddListener(IVideoAdListener listener) => Listeners.Add(listener);

    public void Initialize(string gameId, bool testMode)
    {
        GameId = gameId;
        TestMode = testMode;
    }

    public bool IsReady(string placementId) => Ready.Contains(placementId);

    /// <summary>
    /// Leaves Ready as it is, so a placement can be shown again without being set up anew.
    /// </summary>
    public void Show(string placementId) => Shown.Add(placementId);
}

/// <summary>Settings from a dictionary.</summary>
internal sealed class DictionarySettings(Dictionary<string, string> values) : IGameSettings
{
    /// <summary>
    /// A missing name gives null instead of the exception the indexer would throw.
    /// </summary>
    public string? Get(string name) => values.TryGetValue(name, out var v) ? v : null;
}
