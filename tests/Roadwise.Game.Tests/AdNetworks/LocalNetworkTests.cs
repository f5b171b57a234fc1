/*
 * Checks the local ad networks and the screen they share by advancing a NetworkRig through time. A
 * typical test initializes a network, loads an ad, waits out the load time, shows it, then reads
 * the screen, the listener's events or the report's counts. Headless, a full-screen ad ends in the
 * next frame; otherwise it stays up until it is closed or a video has run its length. As both
 * networks use one screen, an ad that is up makes the others report that they are not ready.
 */
using System.Numerics;
using Roadwise.AdNetworks;
using Roadwise.Engine.Core;
using Roadwise.Engine.Input;
using Roadwise.Engine.UI;
using Roadwise.Platform.Ads;

namespace Roadwise.Game.Tests.AdNetworks;

public class LocalNetworkTests
{
    /// <summary>
    /// The first row fills; each of the others spoils one condition: no unit, an unknown unit, a
    /// banner's unit, no app id, or a fill rate of 0.
    /// </summary>
    [Theory]
    [InlineData("app-1", "int-1", "1", true)]
    [InlineData("app-1", "", "1", false)]
    [InlineData("app-1", "int-unknown", "1", false)]
    [InlineData("app-1", "ban-1", "1", false)]
    [InlineData("", "int-1", "1", false)]
    [InlineData("app-1", "int-1", "0", false)]
    public void Interstitial_FillsOnlyAKnownUnitOfAStartedNetwork_AfterTheLoadTime(string app, string unit, string fillRate, bool fills)
    {
        using var rig = new NetworkRig(settings: new() { ["PrimaryAds.FillRate"] = fillRate });
        rig.Primary.Initialize(app);
        var ad = rig.Primary.CreateInterstitial(unit);
        ad.Load(new AdRequest.Builder().Build());

        // The load time lies between 0.3 and 0.5 seconds. The first check shows that even a good
        // unit is not ready early, the second that the wait is over.
        rig.Advance(0.3);
        Assert.False(ad.IsLoaded());
        rig.Advance(0.2);
        Assert.Equal(fills, ad.IsLoaded());
    }

    [Fact]
    public void HeadlessAd_IsUpForOneFrame_HoldsTheGamesInputAndSound_AndGivesThemBack()
    {
        using var rig = new NetworkRig();
        var ad = rig.LoadedInterstitial();
        // The key goes down before the ad and is never let go, so reading it as up and later as
        // down again shows that the ad withholds input without losing it.
        rig.World.Input.SetKey(Key.W, true);
        rig.Step();
        Assert.True(rig.World.Input.GetKey(Key.W));

        ad.Show();
        Assert.True(rig.Screen.IsShowing);
        Assert.False(rig.World.Input.GetKey(Key.W));
        Assert.Equal(0.25f, rig.World.Audio.OutputVolume, 3);
        Assert.Equal(1, rig.Report.Interstitials);

        rig.Step();
        Assert.False(rig.Screen.IsShowing);
        Assert.True(rig.World.Input.GetKey(Key.W));
        Assert.Equal(1f, rig.World.Audio.OutputVolume);
        Assert.Equal(1, rig.Report.Closed);
        // A shown ad is used up and has to be loaded again.
        Assert.False(ad.IsLoaded());
    }

    [Theory]
    [InlineData("button")]
    [InlineData("escape")]
    [InlineData("pad")]
    public void WindowAd_ClosesWithItsButtonEscapeOrThePad_OnlyAfterItsCountdown(string how)
    {
        using var rig = new NetworkRig(headless: false);
        var ad = rig.LoadedInterstitial();
        ad.Show();
        var close = rig.World.Kept.Find(AdScreen.ObjectName)!.FindChild("Overlay/Close")!;

        // Makes one attempt to close the ad in the way under test. Keys and pad buttons are held
        // for one frame and let go in the next, so each attempt is a fresh press.
        void Press()
        {
            var input = rig.World.Input;
            switch (how)
            {
                case "escape": input.SetKey(Key.Escape, true); rig.Step(); input.SetKey(Key.Escape, false); break;
                case "pad": input.SetGamepadButton(GamepadButton.B, true); rig.Step(); input.SetGamepadButton(GamepadButton.B, false); break;
                default:
                    // While the button is hidden there is no centre to ask for, so the tap goes to
                    // a fixed point near the top right; once it is active its real centre is used.
                    var centre = new Vector2(rig.World.UI.ScreenSize.X - 300f, 45f);
                    if (close.ActiveInHierarchy) Assert.True(rig.World.UI.TryGetScreenCenter(close.GetComponent<Button>()!, out centre));
                    input.Tap(centre);
                    rig.Step();
                    break;
            }
            rig.Step();
        }

        rig.Advance(1.5);
        Assert.False(close.ActiveInHierarchy);
        Press();
        Assert.True(rig.Screen.IsShowing);

        // Together with the 1.5 seconds above this passes the countdown, so the same press that
        // was ignored before now works.
        rig.Advance(1.6);
        Assert.True(close.ActiveInHierarchy);
        Press();
        Assert.False(rig.Screen.IsShowing);
        Assert.False(rig.World.Input.IsHeld);
    }

    [Fact]
    public void TheEscapeThatClosesAnAd_DoesNotReachTheGameInThatFrame()
    {
        // With no countdown Escape closes the ad at once, which leaves only the question of who
        // else sees the key.
        using var rig = new NetworkRig(headless: false, settings: new() { ["PrimaryAds.CloseAfterSeconds"] = "0" });
        var probe = rig.World.CreateObject("Probe").AddComponent<EscapeProbe>();
        rig.LoadedInterstitial().Show();
        rig.Step();

        rig.World.Input.SetKey(Key.Escape, true);
        rig.Step();
        rig.World.Input.SetKey(Key.Escape, false);
        // The extra frames would catch an Escape that was merely delayed and reached the game
        // after the ad had gone.
        rig.Step(2);

        Assert.False(rig.Screen.IsShowing);
        Assert.Equal(0, probe.Seen);
    }

    [Fact]
    public void WhileAnAdIsUp_ItTakesEveryClick_AndTheHudUnderneathGetsNone()
    {
        using var rig = new NetworkRig(headless: false);
        var hud = rig.World.CreateObject("HudButton").AddComponent<Button>();
        int clicks = 0;
        hud.AddClickListener(() => clicks++);
        rig.Step();
        rig.LoadedInterstitial().Show();

        rig.World.Input.Tap(new Vector2(640, 360));
        rig.Step(2);

        Assert.Equal(0, clicks);
        // The ad is still up, so the tap was swallowed and did not close it either.
        Assert.True(rig.Screen.IsShowing);
    }

    [Fact]
    public void Video_PlacementsGetReadyAfterStart_AndAnUnknownGameIdServesNothing()
    {
        using var rig = new NetworkRig();
        rig.Video.Initialize("game-unknown", false);
        // A good game id is ready after 0.6 seconds, as shown below, so after a whole second this
        // one has been refused.
        rig.Advance(1);
        Assert.False(rig.Video.IsReady(VideoPlacements.Video));
        Assert.Equal(["error"], rig.Listener.Heard);

        using var good = new NetworkRig();
        good.Video.Initialize("game-1", false);
        good.Advance(0.4);
        Assert.False(good.Video.IsReady(VideoPlacements.Video));
        good.Advance(0.2);
        Assert.True(good.Video.IsReady(VideoPlacements.Video));
        Assert.True(good.Video.IsReady(VideoPlacements.RewardedVideo));
        Assert.False(good.Video.IsReady("other"));
        Assert.Equal(["ready video", "ready rewardedVideo"], good.Listener.Heard);
    }

    // Headless, a clip ends in the next frame: finished, or failed when the failure rate says so.
    // In the window it runs its length, or is skipped after the skip time.
    [Theory]
    [InlineData(true, "0", 0.0, "Finished")]
    [InlineData(true, "1", 0.0, "Failed")]
    [InlineData(false, "0", 7.0, "Finished")]
    [InlineData(false, "0", 2.5, "Skipped")]
    [InlineData(false, "1", 7.0, "Failed")]
    public void Video_EndsFinishedSkippedOrFailed(bool headless, string failureRate, double watchSeconds, string result)
    {
        using var rig = new NetworkRig(headless, new() { ["VideoAds.FailureRate"] = failureRate });
        rig.Video.Initialize("game-1", true);
        rig.Advance(0.6);
        // Drops the ready events of the start, so what is heard from here on belongs to the
        // showing.
        rig.Listener.Heard.Clear();

        rig.Video.Show(VideoPlacements.Video);
        Assert.True(rig.Screen.IsShowing);
        Assert.True(rig.Screen.Current!.Test);
        Assert.False(rig.Video.IsReady(VideoPlacements.Video));
        rig.Advance(watchSeconds);
        // After 2.5 seconds the clip is still running and may be skipped; after 7 it has ended by
        // itself. A failure rate of 1 turns that ending into Failed.
        if (result == "Skipped") rig.Screen.CloseByPlayer();
        rig.Step();

        Assert.False(rig.Screen.IsShowing);
        Assert.Equal(["start video", $"finish video {result}"], rig.Listener.Heard.Where(h => h != "error" && !h.StartsWith("ready")));
        // A showing is counted however it ends, failed ones included.
        Assert.Equal(1, rig.Report.Videos);
        // The placement was used up by the showing and gets ready again by itself, with no new
        // call.
        rig.Advance(0.6);
        Assert.True(rig.Video.IsReady(VideoPlacements.Video));
    }

    [Fact]
    public void Video_ShowingAPlacementThatIsNotReady_IsHeardAsFailed()
    {
        using var rig = new NetworkRig();
        // Nothing was initialized, yet a finish event still comes, so a caller that waits for one
        // is not left hanging.
        rig.Video.Show(VideoPlacements.Video);
        Assert.Equal(["error", "finish video Failed"], rig.Listener.Heard);
        Assert.False(rig.Screen.IsShowing);
    }

    [Fact]
    public void RewardedVideo_AnnouncesItsLoad_AndRewardsOnlyAVideoWatchedToTheEnd()
    {
        using var rig = new NetworkRig(headless: false, settings: new() { ["PrimaryAds.RewardedSeconds"] = "4" });
        var video = rig.Primary.RewardedVideo;
        var heard = new List<string>();
        // The handlers are attached once, before the network starts, and serve both loads, because
        // RewardedVideo keeps handing out the same object.
        video.Loaded += () => heard.Add("loaded");
        video.Rewarded += _ => heard.Add("rewarded");
        video.Closed += () => heard.Add("closed");
        rig.Primary.Initialize("app-1");

        video.Load(new AdRequest.Builder().Build(), "rv-1");
        rig.Advance(0.5);
        video.Show();
        // 3.2 of the 4 seconds: closing now gives closed without rewarded. The second showing runs
        // 4.2 seconds, so it earns the reward and then closes by itself.
        rig.Advance(3.2);
        rig.Screen.CloseByPlayer();
        rig.Step();
        video.Load(new AdRequest.Builder().Build(), "rv-1");
        rig.Advance(0.5);
        video.Show();
        rig.Advance(4.2);

        Assert.Equal(["loaded", "closed", "loaded", "rewarded", "closed"], heard);
        Assert.Same(video, rig.Primary.RewardedVideo);
    }

    [Fact]
    public void ALoadedBanner_AppearsByItself_AndGoesWhenDestroyed()
    {
        using var rig = new NetworkRig();
        rig.Primary.Initialize("app-1");
        var banner = rig.Primary.CreateBanner("ban-1", BannerSize.Smart, BannerPosition.Top);
        banner.Load(new AdRequest.Builder().Build());
        // Unlike an interstitial, a banner has no show call; it comes up when its load is done.
        Assert.False(rig.Screen.BannerShown);
        rig.Advance(0.5);
        Assert.True(rig.Screen.BannerShown);
        Assert.Equal(1, rig.Report.Banners);

        banner.Destroy();
        Assert.False(rig.Screen.BannerShown);
    }

    [Fact]
    public void TheSameSeed_GivesTheSameFills()
    {
        // Writes one digit per ad, 1 for filled, from a new rig each time, so only the seed links
        // two runs. The 0.5 seconds pass the load time, so a 0 is a refusal.
        static string Fills(int seed)
        {
            using var rig = new NetworkRig(settings: new() { ["PrimaryAds.FillRate"] = "0.5" }, seed: seed);
            rig.Primary.Initialize("app-1");
            var ads = Enumerable.Range(0, 16).Select(_ => rig.Primary.CreateInterstitial("int-1")).ToList();
            foreach (var ad in ads) ad.Load(new AdRequest.Builder().Build());
            rig.Advance(0.5);
            return string.Concat(ads.Select(a => a.IsLoaded() ? '1' : '0'));
        }

        Assert.Equal(Fills(7), Fills(7));
        // Finding both digits proves that the rate of 0.5 was at work; a string of equal digits
        // would match itself for any seed.
        Assert.Contains('0', Fills(7));
        Assert.Contains('1', Fills(7));
    }

    [Fact]
    public void AnAdThatIsUp_TakesTheScreen_SoASecondOneIsNotShownOverIt()
    {
        using var rig = new NetworkRig(headless: false);
        var first = rig.LoadedInterstitial();
        var second = rig.Primary.CreateInterstitial("int-1");
        second.Load(new AdRequest.Builder().Build());
        rig.Advance(0.5);
        rig.Video.Initialize("game-1", false);
        rig.Advance(0.6);
        // By now the second ad is loaded and the video has had time to get ready, so only the busy
        // screen can explain the two false answers below.
        first.Show();

        Assert.False(second.IsLoaded());
        Assert.False(rig.Video.IsReady(VideoPlacements.Video));
        second.Show();
        Assert.Equal(1, rig.Report.Interstitials);
        rig.Advance(3.1);
        rig.Screen.CloseByPlayer();
        // The second ad was held back, not thrown away: it is ready again without another load.
        Assert.True(second.IsLoaded());
    }

    /// <summary>
    /// Plays the part of a game script: it counts the frames in which Escape or the Pause button is
    /// seen going down.
    /// </summary>
    private sealed class EscapeProbe : Component
    {
        public int Seen;

        protected override void Update()
        {
            if (World.Input.GetKeyDown(Key.Escape) || World.Input.GetButtonDown("Pause")) Seen++;
        }
    }
}
