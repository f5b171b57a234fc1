/*
 * Drives the two timed offer panels, rate-us and remove-ads, in a hand-built level with a fake
 * address opener. A Rig stores the prompt's key, builds a level with the matching prompt
 * component, and lets tests find and answer the panel in the same way for both. The tests move the
 * level's clock past the three-second delay, answer, and check the panel, the driving controls,
 * the hold on the car and the saved key.
 */
using Roadwise.Engine.Core;
using Roadwise.Engine.Physics;
using Roadwise.Game.Ads;
using Roadwise.Game.Level;
using Roadwise.Game.Tests.Level;
using Roadwise.Game.Tests.Menu;
using Roadwise.Platform;

namespace Roadwise.Game.Tests.Ads;

public class OfferPanelTests
{
    private sealed class Rig
    {
        public readonly TestLevel Level;
        public readonly FakeUrlOpener Opener = new();
        public readonly Roadwise.Engine.Storage.MemoryPreferenceStore Prefs = new();

        public Rig(string key, int value)
        {
            // Stored before the level is built, so the prompt can find its value from the first
            // frame.
            Prefs.SetInt(key, value);
            Level = new TestLevel(Prefs, scene =>
            {
                var canvas = scene.Find("Canvas")!;
                var prompts = scene.CreateObject("AdPrompts", canvas);
                var rate = scene.CreateObject("RateUsPanel", prompts);
                var remove = scene.CreateObject("RemoveAdsPanel", prompts);
                // A level holds one of the two prompts, so they never stack.
                var holder = scene.CreateObject("Prompts");
                if (key == PrefKeys.RateUs) holder.AddComponent<RateUs>().Rateuspanel = rate;
                else holder.AddComponent<Removeadpanel>().removeaddpanel = remove;
            });
            // The services are registered after the level is built, so a test can replace them
            // once it has its Rig and before it answers the prompt.
            Level.World.Services.Register<IUrlOpener>(Opener);
            Level.World.Services.Register<IGameSettings>(new FakeSettings());
        }

        public GameObject Panel(string key) => Level.Get(key == PrefKeys.RateUs ? "RateUsPanel" : "RemoveAdsPanel");
        public RateUs RateUs => Level.Get("Prompts").GetComponent<RateUs>()!;
        public Removeadpanel RemoveAds => Level.Get("Prompts").GetComponent<Removeadpanel>()!;
        /// <summary>
        /// True only with both controls visible; a false result can mean that just one of them is
        /// hidden.
        /// </summary>
        public bool Driving => Level.Shown("UIControls") && Level.Shown("PauseButton");
        public bool CarHeld => Level.CarBody.Constraints == RigidbodyConstraints.FreezeAll;

        public void Answer(string key, bool accept)
        {
            if (key == PrefKeys.RateUs)
            {
                if (accept) RateUs.setplayerpref(); else RateUs.dontsetplayerpref();
            }
            else if (accept) RemoveAds.setplayerpref();
            else RemoveAds.dontsetplayerpref();
        }
    }

    [Theory]
    [InlineData(PrefKeys.RateUs)]
    [InlineData(PrefKeys.RemoveAd)]
    public void Panel_IsHiddenAtStart_AndShowsThreeSecondsLaterWhileItsKeyIsZero(string key)
    {
        var rig = new Rig(key, 0);
        // The two checks sit 0.05 s before and 0.02 s after the three-second mark, so a delay that
        // falls outside that window fails.
        rig.Level.AdvanceTo(2.95);
        Assert.False(rig.Panel(key).ActiveSelf);
        Assert.True(rig.Driving);

        rig.Level.AdvanceTo(3.02);

        Assert.True(rig.Panel(key).ActiveSelf);
        Assert.False(rig.Driving);
        Assert.True(rig.CarHeld);
    }

    // A prompt that falls due under the pause panel or a tutorial (which clears the screen through
    // hideobjects) waits for the driving screen, then holds the car; its answer gives the car back.
    [Theory]
    [InlineData(PrefKeys.RateUs, "pause")]
    [InlineData(PrefKeys.RateUs, "tutorial")]
    [InlineData(PrefKeys.RemoveAd, "pause")]
    [InlineData(PrefKeys.RemoveAd, "tutorial")]
    public void APromptDueUnderAnotherPanel_WaitsForTheDrivingScreen(string key, string other)
    {
        var rig = new Rig(key, 0);
        var gc = rig.Level.Controller;
        rig.Level.AdvanceTo(1.0);
        if (other == "pause") gc.GamePause(); else gc.hideobjects();

        // Two seconds past the due time, so it is the other screen that holds the panel back and
        // not the timer.
        rig.Level.AdvanceTo(5.0);
        Assert.False(rig.Panel(key).ActiveSelf);

        if (other == "pause") gc.PauseMenuOff(); else gc.showobjects();
        // A short step is enough: the three seconds have already passed and are not counted again
        // once the other screen closes.
        rig.Level.Advance(0.05);
        Assert.True(rig.Panel(key).ActiveSelf);
        Assert.False(rig.Driving);
        Assert.True(rig.CarHeld);

        rig.Answer(key, accept: false);
        rig.Level.Advance(0.05);
        Assert.False(rig.Panel(key).ActiveSelf);
        Assert.True(rig.Driving);
        Assert.False(rig.CarHeld);
    }

    // Key 0: shown, and the answer decides; 1: taken, never shown; 2: suppressed, never shown, left at 2.
    [Theory]
    [InlineData(PrefKeys.RateUs, 0, true, 1, 1)]
    [InlineData(PrefKeys.RateUs, 0, false, 0, 0)]
    [InlineData(PrefKeys.RateUs, 1, true, 1, 0)]
    [InlineData(PrefKeys.RateUs, 2, false, 2, 0)]
    [InlineData(PrefKeys.RemoveAd, 0, true, 1, 0)]
    [InlineData(PrefKeys.RemoveAd, 0, false, 0, 0)]
    [InlineData(PrefKeys.RemoveAd, 1, false, 1, 0)]
    [InlineData(PrefKeys.RemoveAd, 2, true, 2, 0)]
    public void Answers_ByKeyValue(string key, int value, bool accept, int keyAfter, int storeOpened)
    {
        var rig = new Rig(key, value);
        rig.Level.AdvanceTo(3.1);
        bool shown = rig.Panel(key).ActiveSelf;
        // Only a stored 0 shows the panel. In the row with RateUs, 2 and false, nothing is shown,
        // the answer is skipped, and the key stays 2 with no address opened.
        Assert.Equal(value == 0, shown);
        Assert.Equal(value == 0, !rig.Driving);

        if (shown) rig.Answer(key, accept);
        rig.Level.Advance(0.1);

        Assert.False(rig.Panel(key).ActiveSelf);
        Assert.True(rig.Driving);
        Assert.False(rig.CarHeld);
        Assert.Equal(keyAfter, rig.Prefs.GetInt(key));
        // Accepting rate-us from 0 is the one row that opens an address; accepting remove-ads only
        // records 1.
        Assert.Equal(storeOpened, rig.Opener.Opened.Count);
        // Neither offer switches ads off or raises an ad flag.
        Assert.All(PrefKeys.AdRequestFlags.Append(PrefKeys.AdsRemoveAds), k => Assert.Equal(0, rig.Prefs.GetInt(k)));
    }

    [Fact]
    public void Declining_BringsThePromptBackInTheNextVisit_AcceptingDoesNot()
    {
        var rig = new Rig(PrefKeys.RateUs, 0);
        rig.Level.AdvanceTo(3.1);
        rig.RateUs.dontsetplayerpref();
        rig.Level.Controller.restartlvl();
        // Counts from the restart: declining left the key at 0, so the prompt is due again after
        // three seconds, with 0.2 s to spare.
        rig.Level.Advance(3.2);
        Assert.True(rig.Panel(PrefKeys.RateUs).ActiveSelf);

        rig.RateUs.setplayerpref();
        rig.Level.Controller.restartlvl();
        rig.Level.Advance(3.2);
        Assert.False(rig.Panel(PrefKeys.RateUs).ActiveSelf);
        // A single entry shows that declining opened nothing and that accepting opened the address
        // once.
        Assert.Equal(["https://example.com/roadwise"], rig.Opener.Opened);
    }

    [Fact]
    public void AStoreAddressThatIsNotHttp_IsNotOpened_ButTheChoiceIsStillRecorded()
    {
        var rig = new Rig(PrefKeys.RateUs, 0);
        rig.Level.World.Services.Register<IGameSettings>(new FakeSettings { Url = "file:///etc/passwd" });
        rig.Level.AdvanceTo(3.1);

        rig.RateUs.setplayerpref();

        Assert.Empty(rig.Opener.Opened);
        // The key is written even though nothing was opened, so the offer counts as taken.
        Assert.Equal(1, rig.Prefs.GetInt(PrefKeys.RateUs));
    }
}
