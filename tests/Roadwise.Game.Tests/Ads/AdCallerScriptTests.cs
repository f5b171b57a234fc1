/*
 * Pins down how the ad manager turns integer preference flags into calls on two ad networks. Most
 * tests build an AdRig, whose constructor already runs the manager's first frame, then raise a
 * flag, step the world and check three things: whether the flag was lowered, what the fake
 * networks were asked to show, and what the manager's counters hold. Further tests cover id
 * selection, removed ads, duplicate managers, scene changes and a world without networks.
 * RecordingPrefs serves the one test that needs the order of writes and not just the final values.
 */
using Roadwise.Game.Ads;
using Roadwise.Game.Level;
using Roadwise.Platform.Ads;

namespace Roadwise.Game.Tests.Ads;

public class AdCallerScriptTests
{
    [Fact]
    public void Wake_LowersTheSixRequestFlagsInOrder_AndLeavesRemoveAds()
    {
        var prefs = new RecordingPrefs();
        var world = new Roadwise.Engine.Core.World(prefs);
        // Raising every key first makes each lowering visible, and clearing the log afterwards
        // leaves just the writes made by the manager.
        foreach (var key in PrefKeys.All) prefs.SetInt(key, 1);
        prefs.Writes.Clear();

        // No frame is stepped after this, so the writes checked below must happen while the
        // component is being added.
        world.CreateObject("AdManager").AddComponent<AdCallerScript>();

        Assert.Equal(PrefKeys.AdRequestFlags.Select(k => (k, 0)), prefs.Writes);
        Assert.Equal(1, prefs.GetInt(PrefKeys.AdsRemoveAds));
    }

    [Fact]
    public void Start_InitialisesBothNetworksAndRequestsInterstitialAndRewardedVideo_WithoutABanner()
    {
        var rig = new AdRig();

        Assert.Equal("game-release", rig.Video.GameId);
        Assert.False(rig.Video.TestMode);
        Assert.Equal([rig.Manager], rig.Video.Listeners);
        // The whole call list is compared, so order counts and an additional call, such as one for
        // a banner, would fail here.
        Assert.Equal(["init app-release", "create interstitial interstitial-release", "load rewarded rewarded-release"], rig.Primary.Calls);
        Assert.Empty(rig.Primary.Interstitials[0].Request!.Keywords);
        Assert.Same(rig.Primary.Rewarded, rig.Manager.rewardBasedVideo);
        Assert.Null(rig.Manager.bannerView);
        Assert.Empty(rig.Primary.Banners);
    }

    [Fact]
    public void Start_KeepsIdsTheSceneSet_AndFillsOnlyTheEmptyOnesFromTheReleaseSet()
    {
        // These ids are set after the component is added but before its first frame, as values
        // stored in a scene would be; the app id is left alone and so comes from the release set.
        var rig = new AdRig(m => { m.AdInterstitialId = "scene-interstitial"; m.VideoAdsId = "scene-game"; });

        Assert.Equal("scene-interstitial", rig.Primary.Interstitials[0].Unit);
        Assert.Equal("scene-game", rig.Video.GameId);
        Assert.Equal("app-release", rig.Manager.AdAppId);
    }

    /// <summary>
    /// With both flags on, both lines are logged, Android first, and the iOS ids overwrite the
    /// Android ones. With neither, the release ids are used and the video network is not in test
    /// mode.
    /// </summary>
    [Theory]
    [InlineData(false, false, "", "interstitial-release", "game-release")]
    [InlineData(true, false, "Android Test Mode Ids", "interstitial-android-test", "game-android")]
    [InlineData(false, true, "IOS Test Mode Ids", "interstitial-ios-test", "game-ios")]
    [InlineData(true, true, "Android Test Mode Ids|IOS Test Mode Ids", "interstitial-ios-test", "game-ios")]
    public void TestFlags_LogTheirLinesInOrder_AndTheLastSetWins(bool android, bool ios, string lines, string interstitial, string game)
    {
        var rig = new AdRig(m => { m.AndroidTestMode = android; m.IOSTestMode = ios; });

        var logged = rig.World.Log.Lines.Where(l => l.EndsWith("Test Mode Ids")).ToArray();
        // Splitting an empty string gives one empty entry, not none, so the case without lines
        // needs its own branch.
        Assert.Equal(lines.Length == 0 ? [] : lines.Split('|'), logged);
        Assert.Equal(interstitial, rig.Primary.Interstitials[0].Unit);
        Assert.Equal(game, rig.Video.GameId);
        Assert.Equal(android || ios, rig.Video.TestMode);
        Assert.Equal(ios ? "rewarded-ios-test" : android ? "rewarded-android-test" : "rewarded-release", rig.Primary.Rewarded.Unit);
    }

    // From app start: game overs 1, 3, 5 show nothing and 2, 4, 6 are served; pauses the other way round.
    [Theory]
    [InlineData(PrefKeys.AdsGameOver, new[] { false, true, false, true, false, true })]
    [InlineData(PrefKeys.AdsPause, new[] { true, false, true, false, true, false })]
    public void EverySecondTime_CountsFromAppStart(string flag, bool[] served)
    {
        var rig = new AdRig();
        for (int i = 0; i < served.Length; i++)
        {
            // Served is a running total, so each request is judged by its difference from this
            // value.
            int before = rig.Served;
            rig.Raise(flag);
            rig.Step();
            Assert.Equal(0, rig.Flag(flag));
            Assert.True(served[i] == (rig.Served == before + 1), $"request {i + 1}: served {rig.Served - before}");
            // The counter swings between 0 and 1: a request at 1 lowers it to 0 and shows nothing,
            // a request at 0 serves and sets it back to 1.
            Assert.InRange(flag == PrefKeys.AdsPause ? rig.Manager.PauseCount : rig.Manager.GameOverCount, 0, 1);
        }
    }

    [Fact]
    public void FirstGameOver_CountsDownToZero_SecondServesAndSetsOneAgain()
    {
        // The game-over counter starts at 1, unlike the pause counter, which starts at 0 and so
        // serves its first request.
        var rig = new AdRig();
        rig.Raise(PrefKeys.AdsGameOver);
        rig.Step();
        Assert.Equal(0, rig.Manager.GameOverCount);
        Assert.Equal(0, rig.Served);

        rig.Raise(PrefKeys.AdsGameOver);
        rig.Step();
        Assert.Equal(1, rig.Manager.GameOverCount);
        Assert.Equal(1, rig.Served);
    }

    [Theory]
    [InlineData(-3)]
    [InlineData(-1)]
    public void ACounterBelowZeroFromTheScene_CountsAsNoneLeft_AndNeverRunsNegative(int sceneValue)
    {
        // A scene value of -3 acts like 0: the first pause is served and the counter becomes 1,
        // rather than moving on to -4.
        var rig = new AdRig(m => m.PauseCount = sceneValue);
        rig.Raise(PrefKeys.AdsPause);
        rig.Step();

        Assert.Equal(1, rig.Served);
        Assert.Equal(1, rig.Manager.PauseCount);
    }

    [Fact]
    public void RemovedAds_LeaveTheThreeFlagsRaised_WhileTheRewardIsStillServedAndLowered()
    {
        var rig = new AdRig();
        // Both placements are ready, so a missing video below can only come from the removal of
        // ads and not from a lack of supply.
        rig.Video.Ready.Add(VideoPlacements.Video);
        rig.Video.Ready.Add(VideoPlacements.RewardedVideo);
        // RemoveAds writes two keys: 2 in the banner flag, which asks for the banner's removal,
        // and 1 in the key that records the choice.
        rig.Manager.RemoveAds();
        Assert.Equal(2, rig.Flag(PrefKeys.AdsBanner));
        Assert.Equal(1, rig.Flag(PrefKeys.AdsRemoveAds));

        foreach (var flag in new[] { PrefKeys.AdsPause, PrefKeys.AdsGameOver, PrefKeys.AdsLevelClear, PrefKeys.AdsReward }) rig.Raise(flag);
        // Several frames show that the ignored flags stay raised and are not merely handled late.
        rig.Step(3);

        Assert.Equal(1, rig.Flag(PrefKeys.AdsPause));
        Assert.Equal(1, rig.Flag(PrefKeys.AdsGameOver));
        Assert.Equal(1, rig.Flag(PrefKeys.AdsLevelClear));
        Assert.Equal(2, rig.Flag(PrefKeys.AdsBanner));
        Assert.Equal(0, rig.Flag(PrefKeys.AdsReward));
        Assert.Equal([VideoPlacements.RewardedVideo], rig.Video.Shown);
        Assert.Equal(0, rig.Primary.InterstitialsShown);
        // A blocked pause must not use up the every-second-time count; had it been served, the
        // counter would be 1.
        Assert.Equal(0, rig.Manager.PauseCount);
    }

    [Fact]
    public void BelowLevelWithoutAds_APauseWaitsRaised_AndIsServedInTheFirstFrameOfALaterScene()
    {
        // Scene 2 is below the limit of 3, so its pauses are held back; scene 3 is not below it.
        var rig = new AdRig(m => m.LevelWithoutAds = 3);
        rig.Load(2);
        rig.Raise(PrefKeys.AdsPause);
        rig.Step(5);
        Assert.Equal(1, rig.Flag(PrefKeys.AdsPause));
        Assert.Equal(0, rig.Served);

        // Load steps exactly one frame, so the checks below prove that the waiting pause is served
        // in the new scene's first frame.
        rig.Load(3);

        Assert.Equal(0, rig.Flag(PrefKeys.AdsPause));
        Assert.Equal(1, rig.Served);
        Assert.Equal(1, rig.Manager.PauseCount);
    }

    [Fact]
    public void LevelCleared_WithNoVideoReadyAndNoInterstitialLoaded_ShowsNothingAndRequestsANewInterstitial()
    {
        var rig = new AdRig();
        rig.Primary.InterstitialsLoad = false;
        // This interstitial was requested by the manager's own start, inside the rig's
        // constructor.
        var first = rig.Primary.Interstitials.Single();

        rig.Raise(PrefKeys.AdsLevelClear);
        rig.Step();

        Assert.Equal(0, rig.Served);
        Assert.Equal(0, rig.Flag(PrefKeys.AdsLevelClear));
        // A failed attempt still replaces the interstitial: the old one is destroyed, and the
        // manager holds a second one that is loading.
        Assert.True(first.Destroyed);
        Assert.Equal(2, rig.Primary.Interstitials.Count);
        Assert.Same(rig.Primary.Interstitials[1], rig.Manager.interstitial);
        Assert.True(rig.Primary.Interstitials[1].Loading);
    }

    /// <summary>
    /// A ready video leaves the interstitial untouched for later. Without one, the interstitial is
    /// tried and then replaced, whether or not it could be shown, so the count goes from 1 to 2.
    /// </summary>
    [Theory]
    [InlineData(true, true, "video", false)]
    [InlineData(false, true, "interstitial", true)]
    [InlineData(false, false, "nothing", true)]
    public void InterstitialRequest_GoesToTheVideoFirst_AndReplacesTheInterstitialAfterEveryFallback(bool videoReady, bool interstitialLoads, string shown, bool replaced)
    {
        var rig = new AdRig();
        if (videoReady) rig.Video.Ready.Add(VideoPlacements.Video);
        rig.Primary.InterstitialsLoad = interstitialLoads;
        var first = rig.Primary.Interstitials.Single();

        rig.Raise(PrefKeys.AdsLevelClear);
        rig.Step();

        Assert.Equal(shown == "video", rig.Video.Shown.SequenceEqual([VideoPlacements.Video]));
        Assert.Equal(shown == "interstitial", first.Shown);
        Assert.Equal(replaced, first.Destroyed);
        Assert.Equal(replaced ? 2 : 1, rig.Primary.Interstitials.Count);
    }

    [Fact]
    public void MenuVideo_HasNoFallback_AndBannerRequestsCreateAndRemoveASmartBannerAtTheTop()
    {
        var rig = new AdRig();
        // No video is ready here, so the menu request is lowered with nothing shown. The
        // interstitial count staying at 1 proves that the fallback, which would have replaced it,
        // was not entered.
        rig.Raise(PrefKeys.AdsMenu);
        rig.Step();
        Assert.Equal(0, rig.Flag(PrefKeys.AdsMenu));
        Assert.Equal(0, rig.Served);
        Assert.Single(rig.Primary.Interstitials);

        rig.Raise(PrefKeys.AdsBanner);
        rig.Step();
        var banner = Assert.Single(rig.Primary.Banners);
        Assert.Equal(("banner-release", BannerSize.Smart, BannerPosition.Top, true), (banner.Unit, banner.Size, banner.Position, banner.Loaded));
        Assert.Same(banner, rig.Manager.bannerView);

        // In the banner flag 1 asks for a banner and 2 asks for its removal; both end at 0 once
        // handled.
        rig.Prefs.SetInt(PrefKeys.AdsBanner, 2);
        rig.Step();
        Assert.True(banner.Destroyed);
        Assert.Null(rig.Manager.bannerView);
        Assert.Equal(0, rig.Flag(PrefKeys.AdsBanner));
    }

    /// <summary>
    /// A ready clip is shown and causes no new load. Otherwise the primary network gets one try,
    /// and one more load follows even if it had nothing ready to show.
    /// </summary>
    [Theory]
    [InlineData(true, false, "rewardedVideo", 0)]
    [InlineData(false, true, "", 1)]
    [InlineData(false, false, "", 0)]
    public void RewardRequest_FallsBackOnceToThePrimaryNetwork_AndRequestsAgainAfterTheFallback(bool clipReady, bool primaryReady, string clip, int primaryShows)
    {
        var rig = new AdRig();
        if (clipReady) rig.Video.Ready.Add(VideoPlacements.RewardedVideo);
        rig.Primary.Rewarded.Ready = primaryReady;
        // The manager's start has already requested a rewarded video, so loads are compared with
        // this starting count.
        int loads = rig.Primary.Rewarded.Loads;

        rig.Manager.ShowAd();
        Assert.Equal(1, rig.Flag(PrefKeys.AdsReward));
        rig.Step();

        Assert.Equal(0, rig.Flag(PrefKeys.AdsReward));
        Assert.Equal(clip.Length == 0 ? [] : [clip], rig.Video.Shown);
        Assert.Equal(primaryShows, rig.Primary.Rewarded.Shows);
        Assert.Equal(clipReady ? loads : loads + 1, rig.Primary.Rewarded.Loads);
        // The handlers stay attached once each, however often a video is requested.
        Assert.Equal(3, rig.Primary.Rewarded.Handlers);
    }

    [Fact]
    public void ARewardedVideoWatchedToTheEnd_GrantsNothing()
    {
        var rig = new AdRig();
        // The array fixes the preferences as they stand now. Any reward written by either
        // network's callbacks, or in the following frame, would show up as a difference.
        var before = rig.Prefs.Snapshot().ToArray();

        rig.Primary.Rewarded.RaiseAll();
        foreach (var l in rig.Video.Listeners) l.OnVideoAdsDidFinish(VideoPlacements.RewardedVideo, ShowResult.Finished);
        rig.Step();

        Assert.Equal(before, rig.Prefs.Snapshot().ToArray());
    }

    [Theory]
    [InlineData(ShowResult.Failed, true)]
    [InlineData(ShowResult.Skipped, false)]
    [InlineData(ShowResult.Finished, false)]
    public void OnlyAFailedVideo_WritesTheWarning(ShowResult result, bool warned)
    {
        var rig = new AdRig();
        // Start-up may have logged lines already; skipping this many leaves just what the callback
        // writes.
        int lines = rig.World.Log.Lines.Count;

        rig.Manager.OnVideoAdsDidFinish(VideoPlacements.Video, result);

        var written = rig.World.Log.Lines.Skip(lines).ToArray();
        Assert.Equal(warned ? ["The ad did not finish due to an error."] : [], written);
    }

    [Fact]
    public void ASecondCopy_LowersTheSixFlagsAndRemovesItself_WhileTheFirstKeepsItsCountersAndHandles()
    {
        // Scenes 0 and 1 both hold a manager, so loading scene 1 brings in a second copy beside
        // the one kept from scene 0.
        var rig = new AdRig(withManager: [0, 1]);
        var first = rig.Manager;
        var interstitial = first.interstitial;
        // One game over takes the counter from its starting 1 to 0, so a reset by the second copy
        // would be noticed.
        rig.Raise(PrefKeys.AdsGameOver);
        rig.Step();
        Assert.Equal(0, first.GameOverCount);

        foreach (var flag in PrefKeys.AdRequestFlags) rig.Raise(flag);
        rig.World.Scenes.LoadSceneAsync(1);
        // Two frames, one more than Load runs, leave room for the copy to wake and for its removal
        // to take effect.
        rig.Step(2);

        Assert.All(PrefKeys.AdRequestFlags, k => Assert.Equal(0, rig.Flag(k)));
        Assert.Same(first, rig.Manager);
        Assert.Equal(0, first.GameOverCount);
        Assert.Same(interstitial, first.interstitial);
        // The surviving manager lives among the world's kept objects, so finding the name in the
        // active scene would mean the copy is still there.
        Assert.Null(rig.World.ActiveScene.Find("AdManager"));
        Assert.Single(rig.World.Kept.Roots, r => r.GetComponent<AdCallerScript>() != null);
        Assert.Single(rig.Video.Listeners);
    }

    [Fact]
    public void TheManager_SurvivesSceneLoads_AndServesInTheNextScene()
    {
        var rig = new AdRig();
        var manager = rig.Manager;
        // Scene 2 holds no manager of its own in the default rig, so a served request must come
        // from the one carried over.
        rig.Load(2);

        rig.Raise(PrefKeys.AdsPause);
        rig.Step();

        Assert.Same(manager, rig.Manager);
        Assert.Equal(1, rig.Served);
    }

    [Fact]
    public void AManagerGroupedUnderAnotherObject_KeepsOnlyItsOwnObjectAcrossLoads()
    {
        // The rig starts without a manager, so the test can place one under a parent by hand.
        var rig = new AdRig(startScene: 1, withManager: []);
        var group = rig.World.CreateObject("AdPrompts");
        var prompt = rig.World.CreateObject("RateUs", group);
        var manager = rig.World.CreateObject("--admanager", group).AddComponent<AdCallerScript>();
        rig.Step();

        rig.Load(2);

        Assert.Same(manager, rig.Manager);
        // The manager has left its parent, which is why the sibling prompt is destroyed with the
        // old scene while the manager stays.
        Assert.Null(manager.GameObject.Parent);
        Assert.True(prompt.IsDestroyed);
    }

    [Theory]
    [InlineData("ShowAd")]
    [InlineData("RemoveAds")]
    public void SceneButtons_WriteWhatTheManagersOwnOperationsWrite(string operation)
    {
        // Separate rigs keep the two sets of preferences apart, so the button's result can be
        // compared with the manager's.
        var viaButton = new AdRig();
        var viaManager = new AdRig();
        var buttons = viaButton.World.CreateObject("Button").AddComponent<AdButtons>();

        if (operation == "ShowAd") { buttons.ShowAd(); viaManager.Manager.ShowAd(); }
        else { buttons.RemoveAds(); viaManager.Manager.RemoveAds(); }

        Assert.Equal(viaManager.Prefs.Snapshot(), viaButton.Prefs.Snapshot());
        // Compared with an untouched rig, this rules out a pass in which neither route wrote
        // anything.
        Assert.NotEqual(new AdRig().Prefs.Snapshot(), viaButton.Prefs.Snapshot());
    }

    [Fact]
    public void WithoutNetworks_RequestsAreLoweredAndNothingFails()
    {
        var world = new Roadwise.Engine.Core.World();
        // A scene built in code has build index -1.
        world.CreateObject("AdManager").AddComponent<AdCallerScript>().LevelWithoutAds = -1;
        // The flags are raised after the component is added, because waking lowers them and would
        // hide whether the frame handles them. The limit of -1 lets the scene's index of -1 count
        // as not below it.
        foreach (var flag in PrefKeys.AdRequestFlags) world.Prefs.SetInt(flag, 1);
        world.Prefs.SetInt(PrefKeys.AdsBanner, 1);

        world.Step(AdRig.Frame);

        Assert.All(PrefKeys.AdRequestFlags, k => Assert.Equal(0, world.Prefs.GetInt(k)));
    }
}

/// <summary>
/// A preference store that keeps every write in order, repeats included, while reads and snapshots
/// come from an ordinary memory store behind it.
/// </summary>
internal sealed class RecordingPrefs : Roadwise.Engine.Storage.IPreferenceStore
{
    private readonly Roadwise.Engine.Storage.MemoryPreferenceStore _inner = new();
    public readonly List<(string, int)> Writes = new();

    public int GetInt(string key) => _inner.GetInt(key);

    public void SetInt(string key, int value)
    {
        Writes.Add((key, value));
        _inner.SetInt(key, value);
    }

    public IReadOnlyDictionary<string, int> Snapshot() => _inner.Snapshot();
}
