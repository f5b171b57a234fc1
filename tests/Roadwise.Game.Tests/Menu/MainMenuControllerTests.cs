namespace Roadwise.Game.Tests.Menu;

public class MainMenuControllerTests
{
    [Fact]
    public void Start_FreshInstall_OpensOneLevelAndShowsEveryLock()
    {
        var f = new MenuFixture();
        f.Frames();
        var m = f.Menu;
        // The missing FirstTime key marks a fresh install; start then records it and stores a
        // count of 1, which opens the first level.
        Assert.Equal(1, f.Pref("FirstTime"));
        Assert.Equal(1, f.Pref("Levelclearedfortheme1"));
        Assert.True(MenuFixture.Interactable(m.theme1levelbtn[0]));
        Assert.False(m.lockstheme1[0].ActiveSelf);
        var others = m.theme1levelbtn.Skip(1).Concat(m.theme2levelbtn).Concat(m.theme3levelbtn).Concat(m.theme4levelbtn);
        Assert.All(others, b => Assert.False(MenuFixture.Interactable(b)));
        Assert.All(new[] { m.theme2lock!, m.theme3lock!, m.theme4lock! }, l => Assert.True(l.ActiveSelf));
        // Theme keys and buttons are numbered one below the theme they open: Theme1 controls
        // themebtn1 and theme2lock. The first theme has no lock, hence three buttons for four
        // themes.
        Assert.All(new[] { m.themebtn1!, m.themebtn2!, m.themebtn3! }, b => Assert.False(MenuFixture.ButtonEnabled(b)));
        // Sound and music on: absent keys read 0.
        Assert.Equal(1f, f.World.Audio.ListenerVolume);
        Assert.True(m.backgroundmusic!.ActiveSelf);
        Assert.True(m.soundimageon!.ActiveSelf);
        Assert.False(m.soundimageoff!.ActiveSelf);
        Assert.True(m.rateusbtn!.ActiveSelf);
        Assert.True(m.removeaddbtn!.ActiveSelf);
        // Panels and highlights.
        Assert.True(m.mainmenupanel!.ActiveSelf);
        Assert.All(new[] { m.level1panel!, m.level2panel!, m.level3panel!, m.leve4panel!, m.loadingpanel! }, p => Assert.False(p.ActiveSelf));
        Assert.All(new[] { m.selectglow1!, m.selectglow2!, m.selectglow3! }, g => Assert.False(g.ActiveSelf));
    }

    [Fact]
    public void Start_SecondTime_KeepsACountRaisedByPlay()
    {
        // With FirstTime already 1, start must skip the first-run setup, which would otherwise put
        // the count of 4 back to 1.
        var f = new MenuFixture(w => { w.Prefs.SetInt("FirstTime", 1); w.Prefs.SetInt("Levelclearedfortheme1", 4); });
        f.Frames();
        Assert.Equal(4, f.Pref("Levelclearedfortheme1"));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(4, 4)]
    [InlineData(9, MenuFixture.LevelsPerTheme)] // a count above the number of buttons opens them all
    public void levellockchecking_Count_UnlocksThatManyButtons(int count, int expectedOpen)
    {
        var f = new MenuFixture(w => { w.Prefs.SetInt("FirstTime", 1); w.Prefs.SetInt("Levelclearedfortheme3", count); w.Prefs.SetInt("Theme2", 1); });
        f.Frames();
        var m = f.Menu;
        for (int j = 0; j < MenuFixture.LevelsPerTheme; j++)
        {
            // Buttons count from 0, so a stored count of 1 opens index 0 alone and hides its lock,
            // while index 1 and up keep theirs.
            Assert.Equal(j < expectedOpen, MenuFixture.Interactable(m.theme3levelbtn[j]));
            Assert.Equal(j >= expectedOpen, m.lockstheme3[j].ActiveSelf);
        }
        Assert.True(MenuFixture.ButtonEnabled(m.themebtn2!));
        Assert.False(m.theme3lock!.ActiveSelf);
    }

    /// <summary>
    /// The stored value is a flag compared with exactly 1, not a number of purchases, so 2 leaves
    /// the theme locked like 0.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(0, false)]
    public void checkingthemelocks_OnlyOneOpensTheme(int stored, bool open)
    {
        var f = new MenuFixture(w => w.Prefs.SetInt("Theme1", stored));
        f.Frames();
        Assert.Equal(open, MenuFixture.ButtonEnabled(f.Menu.themebtn1!));
        Assert.Equal(!open, f.Menu.theme2lock!.ActiveSelf);
    }

    /// <summary>
    /// Buying writes a count of 1 even over a saved 3, but does not apply the level locks again.
    /// The third button, opened at start by that 3, therefore stays usable.
    /// </summary>
    [Fact]
    public void BuyTheme2_HigherCount_IsLoweredToOneButShownButtonsStayOpen()
    {
        var f = new MenuFixture(w => { w.Prefs.SetInt("Theme1", 1); w.Prefs.SetInt("Levelclearedfortheme2", 3); });
        f.Frames();
        int clicks = f.Click.PlayCount;
        f.Menu.BuyTheme2();
        Assert.Equal(1, f.Pref("Theme1"));
        Assert.Equal(1, f.Pref("Levelclearedfortheme2"));
        Assert.True(MenuFixture.Interactable(f.Menu.theme2levelbtn[2]));
        Assert.Equal(clicks + 1, f.Click.PlayCount);
    }

    /// <summary>
    /// The stored value is inverted: 0 means sound on and 1 means off, so that an absent key leaves
    /// sound on.
    /// </summary>
    [Theory]
    [InlineData("soundon", 3, 0, 1f)]
    [InlineData("soundoff", 4, 1, 0f)]
    public void SoundSwitch_WritesKeyLogAndVolume(string op, int logged, int stored, float volume)
    {
        var f = new MenuFixture();
        f.Frames();
        // The line count before the call is the index of the first line the call will write, which
        // keeps start-up messages out of the check.
        int before = f.World.Log.Lines.Count;
        typeof(Roadwise.Game.Menu.MainMenuController).GetMethod(op)!.Invoke(f.Menu, null);
        Assert.Equal(logged.ToString(), f.World.Log.Lines[before]);
        Assert.Equal(stored, f.Pref("sound"));
        Assert.Equal(volume, f.World.Audio.ListenerVolume);
        Assert.Equal(stored == 0, f.Menu.soundimageon!.ActiveSelf);
        Assert.Equal(stored == 1, f.Menu.soundimageoff!.ActiveSelf);
    }

    /// <summary>
    /// Music uses the same inverted flag as sound but switches a scene object instead of the
    /// listener volume.
    /// </summary>
    [Theory]
    [InlineData("musicon", 1, 0)]
    [InlineData("musicoff", 2, 1)]
    public void MusicSwitch_WritesKeyLogAndMusicObject(string op, int logged, int stored)
    {
        var f = new MenuFixture();
        f.Frames();
        int before = f.World.Log.Lines.Count;
        typeof(Roadwise.Game.Menu.MainMenuController).GetMethod(op)!.Invoke(f.Menu, null);
        Assert.Equal(logged.ToString(), f.World.Log.Lines[before]);
        Assert.Equal(stored, f.Pref("music"));
        Assert.Equal(stored == 0, f.Menu.backgroundmusic!.ActiveSelf);
        Assert.Equal(stored == 0, f.Menu.musicimageon!.ActiveSelf);
    }

    [Theory]
    [InlineData(1, 0f, false)]
    [InlineData(0, 1f, true)]
    [InlineData(2, 1f, false)] // any other value leaves the switch as the scene set it (images untouched)
    public void Start_StoredSound_AppliesOrIgnores(int stored, float volume, bool onImage)
    {
        // Both keys get the same value, so one run covers both switches; with 2 the music object
        // stays inactive although the volume remains 1.
        var f = new MenuFixture(w => { w.Prefs.SetInt("sound", stored); w.Prefs.SetInt("music", stored); });
        f.Frames();
        Assert.Equal(volume, f.World.Audio.ListenerVolume);
        Assert.Equal(onImage, f.Menu.soundimageon!.ActiveSelf);
        Assert.Equal(stored == 0, f.Menu.backgroundmusic!.ActiveSelf);
    }

    /// <summary>
    /// The mode number does not follow the order of the highlights: steering is mode 2 with the
    /// second glow, tilt is mode 1 with the third. Keep the two columns separate when adding a
    /// mode.
    /// </summary>
    [Theory]
    [InlineData("Buttoncontrol", 0, 1)]
    [InlineData("Steeringcontrol", 2, 2)]
    [InlineData("Gyrocontrol", 1, 3)]
    public void ControlMode_HighlightsOneAndWritesMode(string op, int mode, int glow)
    {
        var f = new MenuFixture();
        f.Frames();
        typeof(Roadwise.Game.Menu.MainMenuController).GetMethod(op)!.Invoke(f.Menu, null);
        Assert.Equal(mode, f.Vehicles.ControlMode);
        Assert.Equal(glow == 1, f.Menu.selectglow1!.ActiveSelf);
        Assert.Equal(glow == 2, f.Menu.selectglow2!.ActiveSelf);
        Assert.Equal(glow == 3, f.Menu.selectglow3!.ActiveSelf);
    }

    /// <summary>
    /// The preference is written at once, but the button is only hidden when the menu starts again,
    /// so 60 more frames change nothing and reloading the scene does. Unlike buying or quitting,
    /// this operation plays no click.
    /// </summary>
    [Fact]
    public void RateUS_OpensListingAndHidesButtonOnlyAtNextStart()
    {
        var f = new MenuFixture();
        f.Frames();
        int clicks = f.Click.PlayCount;
        f.Menu.RateUS();
        Assert.Equal(1, f.Pref("RATEUS"));
        Assert.Equal(new[] { "https://example.com/roadwise" }, f.Opener.Opened);
        Assert.Equal(clicks, f.Click.PlayCount);
        f.Frames(60);
        Assert.True(f.Menu.rateusbtn!.ActiveSelf);
        f.World.Scenes.LoadSceneNow(0);
        f.Frames();
        Assert.False(f.Menu.rateusbtn!.ActiveSelf);
    }

    /// <summary>
    /// An address that is not http or https is logged and never reaches the opener, yet RATEUS is
    /// still set to 1.
    /// </summary>
    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("not a url; rm -rf ~")]
    public void RateUS_UnsafeListingAddress_OpensNothing(string url)
    {
        var f = new MenuFixture();
        ((FakeSettings)f.World.Services.Get<Roadwise.Platform.IGameSettings>()!).Url = url;
        f.Frames();
        f.Menu.RateUS();
        Assert.Empty(f.Opener.Opened);
        Assert.Equal(1, f.Pref("RATEUS"));
        Assert.Contains(f.World.Log.Lines, l => l.Contains("not an http or https URL"));
    }

    /// <summary>
    /// A valid address with a failing opener must give its own message, so the log tells a launch
    /// problem from a bad setting.
    /// </summary>
    [Fact]
    public void RateUS_OpenerFails_LogsAFailureNotABadAddress()
    {
        var f = new MenuFixture();
        f.Opener.Broken = true;
        f.Frames();
        f.Menu.RateUS();
        Assert.Contains("The store listing could not be opened.", f.World.Log.Lines);
        Assert.DoesNotContain(f.World.Log.Lines, l => l.Contains("not an http or https URL"));
    }

    [Fact]
    public void RemoveADs_HidesButtonAfterPointTwoSecondsAndTouchesNoAdKey()
    {
        var f = new MenuFixture();
        f.Frames();
        f.Menu.RemoveADs();
        Assert.Equal(1, f.Pref("REMOVEAD"));
        // The button must remain after 11 frames and be gone after 13, which brackets the 12
        // frames that 0.2 s takes at 60 frames a second.
        f.Frames(11);
        Assert.True(f.Menu.removeaddbtn!.ActiveSelf);
        f.Frames(2);
        Assert.False(f.Menu.removeaddbtn!.ActiveSelf);
        // REMOVEAD only records the request from the menu; the separate ad key must stay unset.
        Assert.Equal(0, f.Pref("Adsss_Remove_Ads"));
    }

    [Fact]
    public void LoadLevel_ShowsLoadingPanelAndLoadsTheScene()
    {
        var f = new MenuFixture();
        f.Frames();
        f.Menu.LoadLevel(2);
        // The panels must swap within the call itself, before any frame runs; the new scene
        // becomes active only after the frames below.
        Assert.True(f.Menu.loadingpanel!.ActiveSelf);
        Assert.False(f.Menu.mainmenupanel!.ActiveSelf);
        Assert.False(f.Menu.shadowpanel!.ActiveSelf);
        f.Frames();
        Assert.Equal(2, f.World.Scenes.ActiveBuildIndex);
    }

    /// <summary>
    /// A refused index must leave the panels as they were, or the player would be stuck on a
    /// loading panel with no scene coming.
    /// </summary>
    [Fact]
    public void LoadLevel_OutsideBuildList_LogsAndStaysInMenu()
    {
        var f = new MenuFixture();
        f.Frames();
        f.Menu.LoadLevel(7);
        f.Frames();
        Assert.Equal(0, f.World.Scenes.ActiveBuildIndex);
        Assert.True(f.Menu.mainmenupanel!.ActiveSelf);
        Assert.False(f.Menu.loadingpanel!.ActiveSelf);
        Assert.Contains(f.World.Log.Lines, l => l.Contains("build index 7"));
    }

    [Fact]
    public void Quit_PlaysClickAndEndsTheApp()
    {
        var f = new MenuFixture();
        f.Frames();
        int clicks = f.Click.PlayCount;
        f.Menu.Quit();
        // Quitting is a request recorded on the world, which lets the test observe it and go on
        // running.
        Assert.True(f.World.QuitRequested);
        Assert.Equal(clicks + 1, f.Click.PlayCount);
    }
}
