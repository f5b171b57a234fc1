using Roadwise.Engine.Core;
using Roadwise.Platform.Ads;

namespace Roadwise.AdNetworks;

/// <summary>
/// The primary network, served from the house creatives on this machine. Ads load in
/// <see cref="AdNetworkSettings.PrimaryLoadSeconds"/> of game time and fill at
/// <see cref="AdNetworkSettings.PrimaryFillRate"/>, decided by the seeded random source when the
/// load starts; an ad unit the settings do not list for its kind, or a network that was never
/// initialised, never fills. Nothing leaves the machine.
/// </summary>
public sealed class LocalPrimaryNetwork : IPrimaryAdNetwork
{
    private readonly World _world;
    private readonly AdScreen _screen;
    private readonly AdNetworkSettings _settings;
    private readonly CreativeCatalog _catalog;
    private readonly AdReport _report;
    private readonly Random _random;
    private readonly LocalRewardedVideo _rewarded;
    private readonly List<LocalBanner> _banners = new();

    public LocalPrimaryNetwork(World world, AdScreen screen, AdNetworkSettings settings, CreativeCatalog catalog, AdReport report, int seed)
    {
        _world = world;
        _screen = screen;
        _settings = settings;
        _catalog = catalog;
        _report = report;
        _random = new Random(unchecked(seed * 92821 + 1));
        _rewarded = new LocalRewardedVideo(this);
        screen.AddTicker(_rewarded.Tick);
        screen.AddTicker(TickBanners);
    }

    private void TickBanners()
    {
        for (int i = _banners.Count - 1; i >= 0; i--)
            if (!_banners[i].Tick()) _banners.RemoveAt(i);
    }

    /// <summary>The app id the network was started with, or null before <see cref="Initialize"/>.</summary>
    public string? AppId { get; private set; }

    public IRewardedVideoAd RewardedVideo => _rewarded;

    public void Initialize(string appId) => AppId = string.IsNullOrWhiteSpace(appId) ? null : appId;

    public IInterstitialAd CreateInterstitial(string adUnitId) => new LocalInterstitial(this, adUnitId ?? "");

    public IBannerAd CreateBanner(string adUnitId, BannerSize size, BannerPosition position) => new LocalBanner(this, adUnitId ?? "", position);

    private double Now => _world.Clock.TimeAsDouble;

    // Decides, when a load starts, whether it will fill and with what.
    private HouseCreative? Fill(string adUnitId, string kind)
    {
        if (AppId == null || adUnitId.Length == 0) return null;
        if (!_settings.PrimaryAdUnits.TryGetValue(adUnitId, out var k) || k != kind) return null;
        if (_catalog.Creatives.Count == 0) return null;
        if (_random.NextDouble() >= _settings.PrimaryFillRate) return null;
        return _catalog.Creatives[_random.Next(_catalog.Creatives.Count)];
    }

    // A load in progress or done: what will show, and from when.
    private struct Load
    {
        public HouseCreative? Creative;
        public double ReadyAt;
        public bool Started;

        public readonly bool IsLoaded(double now) => Started && Creative != null && now >= ReadyAt;
    }

    private sealed class LocalInterstitial(LocalPrimaryNetwork network, string adUnitId) : IInterstitialAd
    {
        private Load _load;
        private bool _destroyed, _shown;

        public void Load(AdRequest request)
        {
            if (_destroyed || _shown) return;
            _load = new Load { Started = true, Creative = network.Fill(adUnitId, AdNetworkSettings.InterstitialUnit), ReadyAt = network.Now + network._settings.PrimaryLoadSeconds };
        }

        // One full-screen ad at a time: while one is up this one does not count as loaded.
        public bool IsLoaded() => !_destroyed && !_shown && !network._screen.IsShowing && _load.IsLoaded(network.Now);

        public void Show()
        {
            if (!IsLoaded()) return;
            var shown = network._screen.Show(new AdShow
            {
                Creative = _load.Creative!,
                Label = "Road safety  -  a message from Roadwise",
                CloseAfterSeconds = network._settings.PrimaryCloseAfterSeconds,
                Ended = _ => network._report.Closed++,
            });
            if (!shown) return;
            _shown = true;
            network._report.Interstitials++;
        }

        // An ad already on screen stays until the player closes it; the handle is only freed.
        public void Destroy() => _destroyed = true;
    }

    private sealed class LocalBanner(LocalPrimaryNetwork network, string adUnitId, BannerPosition position) : IBannerAd
    {
        private Load _load;
        private bool _destroyed, _onScreen;

        public void Load(AdRequest request)
        {
            if (_destroyed) return;
            _load = new Load { Started = true, Creative = network.Fill(adUnitId, AdNetworkSettings.BannerUnit), ReadyAt = network.Now + network._settings.PrimaryLoadSeconds };
            if (_load.Creative != null && !network._banners.Contains(this)) network._banners.Add(this);
        }

        // A loaded banner appears by itself. False once there is nothing more to wait for.
        internal bool Tick()
        {
            if (_destroyed || _onScreen) return false;
            if (!_load.IsLoaded(network.Now)) return true;
            _onScreen = true;
            network._screen.ShowBanner(_load.Creative!, position);
            network._report.Banners++;
            return false;
        }

        public void Destroy()
        {
            if (_destroyed) return;
            _destroyed = true;
            if (_onScreen) network._screen.HideBanner();
        }
    }

    private sealed class LocalRewardedVideo(LocalPrimaryNetwork network) : IRewardedVideoAd
    {
        private Load _load;
        private bool _announced, _showing;

        public event Action? Loaded;
        public event Action<AdReward>? Rewarded;
        public event Action? Closed;

        public void Load(AdRequest request, string adUnitId)
        {
            if (_showing) return;
            _announced = false;
            _load = new Load { Started = true, Creative = network.Fill(adUnitId ?? "", AdNetworkSettings.RewardedUnit), ReadyAt = network.Now + network._settings.PrimaryLoadSeconds };
        }

        public bool IsLoaded() => !_showing && !network._screen.IsShowing && _load.IsLoaded(network.Now);

        public void Show()
        {
            if (!IsLoaded()) return;
            var shown = network._screen.Show(new AdShow
            {
                Creative = _load.Creative!,
                Label = "Road safety  -  video",
                CloseAfterSeconds = network._settings.PrimaryCloseAfterSeconds,
                ClipSeconds = network._settings.PrimaryRewardedSeconds,
                Ended = End,
            });
            if (!shown) return;
            _showing = true;
            _load = default;
            network._report.RewardedVideos++;
        }

        private void End(AdEnd how)
        {
            _showing = false;
            network._report.Closed++;
            if (how == AdEnd.Finished) Rewarded?.Invoke(new AdReward("safety-points", 1));
            Closed?.Invoke();
        }

        internal void Tick()
        {
            if (_announced || !_load.IsLoaded(network.Now)) return;
            _announced = true;
            Loaded?.Invoke();
        }
    }
}
