using Roadwise.Engine.Core;
using Roadwise.Platform.Ads;

namespace Roadwise.AdNetworks;

/// <summary>
/// The video network, served from the house creatives on this machine as timed full-screen clips
/// with a skip button. After <see cref="Initialize"/> with a game id the settings list, each
/// placement ("video", "rewardedVideo") loads a clip in <see cref="AdNetworkSettings.VideoLoadSeconds"/>
/// of game time; a load fills at <see cref="AdNetworkSettings.VideoFillRate"/> and is tried again
/// after <see cref="AdNetworkSettings.VideoRetrySeconds"/> when it does not. A shown clip breaks off
/// at <see cref="AdNetworkSettings.VideoFailureRate"/>. The seeded random source decides all three,
/// so a run is repeatable. The listeners hear each answer on the main thread.
/// </summary>
public sealed class LocalVideoNetwork : IVideoAdNetwork
{
    private static readonly string[] Placements = [VideoPlacements.Video, VideoPlacements.RewardedVideo];

    private readonly World _world;
    private readonly AdScreen _screen;
    private readonly AdNetworkSettings _settings;
    private readonly CreativeCatalog _catalog;
    private readonly AdReport _report;
    private readonly Random _random;
    private readonly List<IVideoAdListener> _listeners = new();
    private readonly Slot[] _slots = new Slot[Placements.Length];
    private bool _started;

    public LocalVideoNetwork(World world, AdScreen screen, AdNetworkSettings settings, CreativeCatalog catalog, AdReport report, int seed)
    {
        _world = world;
        _screen = screen;
        _settings = settings;
        _catalog = catalog;
        _report = report;
        _random = new Random(unchecked(seed * 15485863 + 2));
        screen.AddTicker(Tick);
    }

    /// <summary>True when the network was started in test mode.</summary>
    public bool TestMode { get; private set; }

    public void AddListener(IVideoAdListener listener)
    {
        if (listener != null && !_listeners.Contains(listener)) _listeners.Add(listener);
    }

    public void Initialize(string gameId, bool testMode)
    {
        if (_started) return;
        if (string.IsNullOrWhiteSpace(gameId) || !_settings.VideoGameIds.Contains(gameId))
        {
            Error($"Unknown game id \"{gameId}\"; no clips will be served.");
            return;
        }
        _started = true;
        TestMode = testMode;
        for (int i = 0; i < _slots.Length; i++) StartLoad(i, _settings.VideoLoadSeconds);
    }

    public bool IsReady(string placementId)
    {
        int i = Array.IndexOf(Placements, placementId);
        // One full-screen ad at a time: while one is up nothing is ready.
        return i >= 0 && _slots[i].State == SlotState.Ready && !_screen.IsShowing;
    }

    public void Show(string placementId)
    {
        int i = Array.IndexOf(Placements, placementId);
        if (i < 0 || _slots[i].State != SlotState.Ready || _screen.IsShowing)
        {
            Error($"Placement \"{placementId}\" is not ready.");
            Finish(placementId, ShowResult.Failed);
            return;
        }
        float? failAt = _random.NextDouble() < _settings.VideoFailureRate
            ? (float)(_settings.VideoClipSeconds * (0.25 + 0.5 * _random.NextDouble()))
            : null;
        var show = new AdShow
        {
            Creative = _slots[i].Creative!,
            Label = i == 0 ? "Road safety  -  video" : "Road safety  -  watch to the end",
            CloseAfterSeconds = _settings.VideoSkipAfterSeconds,
            ClipSeconds = _settings.VideoClipSeconds,
            FailAtSeconds = failAt,
            Test = TestMode,
            Ended = how => Ended(i, how),
        };
        _screen.Show(show);
        _slots[i].State = SlotState.Showing;
        if (i == 0) _report.Videos++;
        else _report.RewardedClips++;
        foreach (var l in _listeners.ToArray()) l.OnVideoAdsDidStart(placementId);
    }

    private void Ended(int slot, AdEnd how)
    {
        _report.Closed++;
        var result = how switch
        {
            AdEnd.Finished => ShowResult.Finished,
            AdEnd.Failed => ShowResult.Failed,
            _ => ShowResult.Skipped,
        };
        if (how == AdEnd.Failed) Error("The clip broke off.");
        // The next clip for this placement starts loading as soon as one has been shown.
        StartLoad(slot, _settings.VideoLoadSeconds);
        Finish(Placements[slot], result);
    }

    private void Finish(string placement, ShowResult result)
    {
        switch (result)
        {
            case ShowResult.Failed: _report.Failed++; break;
            case ShowResult.Skipped: _report.Skipped++; break;
            default: _report.Finished++; break;
        }
        foreach (var l in _listeners.ToArray()) l.OnVideoAdsDidFinish(placement, result);
    }

    private void Error(string message)
    {
        foreach (var l in _listeners.ToArray()) l.OnVideoAdsDidError(message);
    }

    private void StartLoad(int slot, float seconds)
    {
        _slots[slot].State = SlotState.Loading;
        _slots[slot].ReadyAt = _world.Clock.TimeAsDouble + seconds;
        _slots[slot].Creative = _catalog.Creatives.Count > 0 && _random.NextDouble() < _settings.VideoFillRate
            ? _catalog.Creatives[_random.Next(_catalog.Creatives.Count)]
            : null;
    }

    private void Tick()
    {
        double now = _world.Clock.TimeAsDouble;
        for (int i = 0; i < _slots.Length; i++)
        {
            if (_slots[i].State != SlotState.Loading || now < _slots[i].ReadyAt) continue;
            if (_slots[i].Creative == null)
            {
                StartLoad(i, _settings.VideoRetrySeconds);
                continue;
            }
            _slots[i].State = SlotState.Ready;
            for (int l = 0; l < _listeners.Count; l++) _listeners[l].OnVideoAdsReady(Placements[i]);
        }
    }

    private enum SlotState { Idle, Loading, Ready, Showing }

    private struct Slot
    {
        public SlotState State;
        public double ReadyAt;
        public HouseCreative? Creative;
    }
}
