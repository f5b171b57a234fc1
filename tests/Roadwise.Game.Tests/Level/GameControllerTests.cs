/*
 * Exercises the level controller from outside: start-up, screen switching, control modes, scene
 * loading, car freezing and stored progress. The usual path is to build a TestLevel, bring it up,
 * call a controller method, and compare shown objects, preferences, click counts and car
 * constraints. How the level is brought up matters: after a single Step the car has not been
 * looked up yet, while Started leaves a level whose car the controller can freeze. Operations
 * named in test data are called through reflection, so those strings must match the method names
 * exactly.
 */
using Roadwise.Engine.Physics;
using Roadwise.Engine.Storage;
using Roadwise.Game.Level;
using Roadwise.Platform;

namespace Roadwise.Game.Tests.Level;

public class GameControllerTests
{
    [Fact]
    public void Start_AnyControlMode_HighlightsTouchButtonsAndFindsSoundObjectsAndCar()
    {
        var level = new TestLevel();
        // Mode 2 is the value Steeringcontrol stores, yet the buttons marker is the one expected.
        // Turning the steering marker and the skip button on beforehand proves that start-up hides
        // them, not that they were already off.
        level.Package.ControlMode = 2;
        level.Get("SteeringGlow").SetActive(true);
        level.Get("SkipLevel").SetActive(true);

        level.World.Step(TestLevel.Frame);
        var gc = level.Controller;
        Assert.True(level.Shown("ButtonsGlow"));
        Assert.False(level.Shown("SteeringGlow"));
        Assert.False(level.Shown("TiltGlow"));
        Assert.False(level.Shown("SkipLevel"));
        Assert.Same(level.Get(SceneObjects.ClickSound), gc.clicksound);
        Assert.Same(level.Get(SceneObjects.Background), gc.backgroundmusic);
        foreach (var panel in new[] { "PauseMenu", "SettingMenu", "GameOverMenu", "LevelFinishMenu" })
            Assert.False(level.Shown(panel), panel);
        Assert.True(level.Shown("UIControls"));
        Assert.True(level.Shown("PauseButton"));

        // The car is looked up 0.2 s after start, replacing whatever the scene had put there.
        level.AdvanceTo(0.2);
        // The two times bracket the lookup: the scene's own object is still in the field when the
        // clock is advanced to 0.2, and the car has replaced it by 0.22.
        Assert.Equal("Decoy", gc.PlayerCar?.Name);
        level.AdvanceTo(0.22);
        Assert.Same(level.Car, gc.PlayerCar);
    }

    /// <summary>
    /// A missing key acts like 0 and gives full volume, and 1 mutes. The value 2 matches neither
    /// case, so the volume stays at the 0.5 preset below, a number that neither case would write.
    /// </summary>
    [Theory]
    [InlineData(null, 1f)]
    [InlineData(0, 1f)]
    [InlineData(1, 0f)]
    [InlineData(2, 0.5f)]
    public void Start_SoundSwitch_SetsListenerVolumeOrLeavesIt(int? stored, float expected)
    {
        var prefs = new MemoryPreferenceStore();
        if (stored is int v) prefs.SetInt(PrefKeys.Sound, v);
        var level = new TestLevel(prefs);
        level.World.Audio.ListenerVolume = 0.5f;
        level.World.Step(TestLevel.Frame);
        Assert.Equal(expected, level.World.Audio.ListenerVolume);
    }

    /// <summary>
    /// The rows for 0 and 1 start from the opposite state, so doing nothing would fail them. The
    /// value 2 appears with both starting states, because only the pair shows that the object is
    /// left as it was.
    /// </summary>
    [Theory]
    [InlineData(null, false, true)]
    [InlineData(0, false, true)]
    [InlineData(1, true, false)]
    [InlineData(2, false, false)]
    [InlineData(2, true, true)]
    public void Start_MusicSwitch_ShowsHidesOrLeavesBackground(int? stored, bool activeBefore, bool expected)
    {
        var prefs = new MemoryPreferenceStore();
        if (stored is int v) prefs.SetInt(PrefKeys.Music, v);
        var level = new TestLevel(prefs);
        level.Get(SceneObjects.Background).SetActive(activeBefore);
        level.World.Step(TestLevel.Frame);
        Assert.Equal(expected, level.Shown(SceneObjects.Background));
    }

    // Expected screen after each operation, from a screen on which every panel and control is
    // shown: '+' shown, '-' hidden, '=' unchanged. Order: UIControls, pause button, pause,
    // settings, game over, level finished. Car: F frozen, R released, = unchanged.
    [Theory]
    [InlineData("GamePause", "--+---", 'F', true)]
    [InlineData("PauseMenuOff", "++-===", 'R', true)]
    [InlineData("resume", "++----", '=', true)]
    [InlineData("GameOver", "----+-", '=', false)]
    [InlineData("LevelCleared", "-----+", '=', false)]
    [InlineData("Settingss", "---+--", '=', true)]
    [InlineData("SettingClose", "++----", '=', true)]
    [InlineData("GameControls", "==----", '=', false)]
    [InlineData("hideobjects", "------", 'F', false)]
    [InlineData("showobjects", "++====", 'R', false)]
    [InlineData("fade", "=====-", '=', false)]
    public void ScreenOperation_FromAnyScreen_SetsExactlyItsObjects(string operation, string screen, char car, bool clicks)
    {
        // Four runs per operation: everything shown or hidden, with the car frozen or free. An '='
        // needs both starts to keep their own value, and a '+' or '-' needs both to end alike, so
        // a single start could pass by luck.
        foreach (bool allShown in new[] { true, false })
        foreach (var startCar in new[] { RigidbodyConstraints.FreezeAll, RigidbodyConstraints.None })
        {
            // A new level for each run keeps clicks, scheduled calls and car state from leaking
            // into the next combination.
            var level = new TestLevel().Started();
            foreach (var name in TestLevel.Interface) level.Get(name).SetActive(allShown);
            level.CarBody.Constraints = startCar;
            int clicksBefore = level.Click.PlayCount;

            Call(level.Controller, operation);

            for (int i = 0; i < TestLevel.Interface.Length; i++)
            {
                // Character i of the string belongs to TestLevel.Interface[i], so the two orders
                // must stay in step. For PauseMenuOff, "++-===" shows the first two objects, hides
                // the pause menu at index 2, and leaves indexes 3 to 5 at allShown.
                bool expected = screen[i] switch { '+' => true, '-' => false, _ => allShown };
                Assert.True(expected == level.Shown(TestLevel.Interface[i]),
                    $"{operation}: {TestLevel.Interface[i]} should be {(expected ? "shown" : "hidden")}");
            }
            var expectedCar = car switch { 'F' => RigidbodyConstraints.FreezeAll, 'R' => RigidbodyConstraints.None, _ => startCar };
            Assert.Equal(expectedCar, level.CarBody.Constraints);
            Assert.Equal(clicks ? 1 : 0, level.Click.PlayCount - clicksBefore);
        }
    }

    /// <summary>
    /// Finds the method by its exact name whatever its visibility, so a renamed operation fails
    /// here instead of going untested. It passes no arguments, so it suits parameterless methods
    /// only, and an overloaded name would make the lookup throw.
    /// </summary>
    private static void Call(GameController gc, string operation)
    {
        var method = typeof(GameController).GetMethod(operation,
            System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic);
        Assert.NotNull(method);
        method!.Invoke(gc, null);
    }

    [Theory]
    [InlineData("GamePause", PrefKeys.AdsPause, "none")]
    [InlineData("GameOver", PrefKeys.AdsGameOver, "gameover")]
    [InlineData("LevelCleared", PrefKeys.AdsLevelClear, "cleared")]
    public void FlagOperation_EveryCall_RaisesItsFlagAgain(string operation, string key, string outcome)
    {
        var level = new TestLevel().Started();
        var prefs = level.World.Prefs;
        for (int i = 0; i < 3; i++)
        {
            // The three rounds cover a flag that is not yet raised, one still raised from the last
            // call, and one that has been cleared. The third shows that the controller does not
            // remember having raised it.
            if (i == 2) prefs.SetInt(key, 0); // as the ad manager would after handling it
            Call(level.Controller, operation);
            Assert.Equal(1, prefs.GetInt(key));
        }
        // Pausing raises a flag but is no outcome, so its row expects "none".
        Assert.Equal(outcome, level.Report.Outcome);
        foreach (var other in new[] { PrefKeys.AdsPause, PrefKeys.AdsGameOver, PrefKeys.AdsLevelClear })
            if (other != key) Assert.Equal(0, prefs.GetInt(other));
    }

    [Theory]
    [InlineData("Buttoncontrol", 0, "+--")]
    [InlineData("Gyrocontrol", 1, "--+")]
    [InlineData("Steeringcontrol", 2, "-+-")]
    [InlineData("Joystickcontrol", 3, "===")]
    public void ControlModeButton_SetsMarkersClicksAndPassesMode(string operation, int mode, string markers)
    {
        var names = new[] { "ButtonsGlow", "SteeringGlow", "TiltGlow" };
        foreach (bool before in new[] { true, false })
        {
            var level = new TestLevel().Started();
            // Starting from -1, which none of the buttons stores, makes the write of mode 0
            // visible as well.
            level.Package.ControlMode = -1;
            foreach (var n in names) level.Get(n).SetActive(before);
            int clicks = level.Click.PlayCount;

            Call(level.Controller, operation);

            Assert.Equal(mode, level.Package.ControlMode);
            Assert.Equal(1, level.Click.PlayCount - clicks);
            // The markers string follows the order of names: buttons, steering, tilt.
            // Joystickcontrol has no marker of its own and leaves the three as they were, which
            // takes both starting states to prove.
            for (int i = 0; i < 3; i++)
                Assert.Equal(markers[i] switch { '+' => true, '-' => false, _ => before }, level.Shown(names[i]));
        }
    }

    [Theory]
    [InlineData("mainmenuaftercompletinglevel", 0)]
    [InlineData("Restartlevel", 1)]
    [InlineData("restartlvl", 1)]
    [InlineData("NextLevel", 2)]
    [InlineData("nextlevelforskiplevel", 2)]
    public void SceneButton_ClicksAndLoadsTheIndexItNames(string operation, int expectedIndex)
    {
        var level = new TestLevel(extra: null);
        // An extra empty scene is added so that build index 2 exists. Without it, the next-level
        // rows would have nothing to load.
        level.World.Scenes.Source = ((Roadwise.Engine.Core.DelegateSceneSource)level.World.Scenes.Source!).Add("level 2", _ => { });
        level.Started();
        int clicks = level.Click.PlayCount;
        var method = typeof(GameController).GetMethod(operation)!;
        // An operation with one parameter is given index 2. The others get no arguments and must
        // arrive at the expected index by themselves.
        method.Invoke(level.Controller, method.GetParameters().Length == 1 ? new object[] { 2 } : null);
        Assert.Equal(1, level.Click.PlayCount - clicks);
        Assert.True(level.World.Scenes.IsLoading);
        // The call only starts the load, as IsLoading shows, so the active index is read after one
        // more step.
        level.World.Step(TestLevel.Frame);
        Assert.Equal(expectedIndex, level.World.Scenes.ActiveBuildIndex);
    }

    [Fact]
    public void Constraintsforcar_FrozenMeanwhile_ReleasesAfterPointTwoSeconds()
    {
        var level = new TestLevel().Started();
        double t0 = level.World.Clock.TimeAsDouble;
        level.Controller.constraintsforcar();
        Assert.Equal(RigidbodyConstraints.FreezeAll, level.CarBody.Constraints);

        level.AdvanceTo(t0 + 0.1);
        // The pause freezes the car again halfway through the wait. The release due 0.2 s after t0
        // still happens, so a later freeze neither cancels nor postpones it; the checks at 0.185
        // and 0.205 bracket that moment.
        level.Controller.GamePause(); // something else freezes it in between
        level.AdvanceTo(t0 + 0.185);
        Assert.Equal(RigidbodyConstraints.FreezeAll, level.CarBody.Constraints);
        level.AdvanceTo(t0 + 0.205);
        Assert.Equal(RigidbodyConstraints.None, level.CarBody.Constraints);
    }

    [Fact]
    public void CarOperations_BeforeCarIsFoundOrWithoutCar_DoTheRest()
    {
        foreach (bool withCar in new[] { true, false })
        {
            var level = new TestLevel(withCar: withCar);
            level.World.Step(TestLevel.Frame); // started, car not looked up yet
            var gc = level.Controller;
            // These calls run while the car is not yet known. They must still do their screen
            // work, and the same holds for the whole run when the level has no car.
            gc.GamePause();
            Assert.True(level.Shown("PauseMenu"));
            gc.PauseMenuOff();
            Assert.True(level.Shown("UIControls"));
            gc.hideobjects();
            Assert.False(level.Shown("UIControls"));
            gc.showobjects();
            gc.constraintsforcar();
            // Half a second covers both the car lookup at about 0.2 s after start and the 0.2 s
            // release delay.
            level.Advance(0.5);
            Assert.Equal(withCar, gc.PlayerCar != null);
            if (withCar) Assert.Equal(RigidbodyConstraints.None, level.CarBody.Constraints);
            gc.GamePause();
            Assert.True(level.Shown("PauseMenu"));
        }
    }

    [Fact]
    public void ProgressButtons_RaiseTheCount_NeverLowerIt()
    {
        var level = new TestLevel().Started();
        var prefs = level.World.Prefs;
        var gc = level.Controller;
        // Each theme starts at 6, so only theme 3, given 7, may change. The calls with 3, 0 and -1
        // must leave 6 in place, since a lower value would take away earned progress.
        for (int theme = 1; theme <= 4; theme++) prefs.SetInt(PrefKeys.LevelsClearedFor(theme), 6);
        gc.playerpreffortheme1(3);
        gc.playerpreffortheme2(0);
        gc.playerpreffortheme3(7);
        gc.playerpreffortheme4(-1);
        Assert.Equal(new[] { 6, 6, 7, 6 }, Enumerable.Range(1, 4).Select(t => prefs.GetInt(PrefKeys.LevelsClearedFor(t))));
        Assert.Equal(0, level.Click.PlayCount);
    }

    [Theory]
    [InlineData("BuyTheme1", PrefKeys.Theme1)]
    [InlineData("BuyTheme2", PrefKeys.Theme2)]
    [InlineData("BuyTheme3", PrefKeys.Theme3)]
    public void BuyTheme_ClicksAndUnlocksOnlyItsTheme(string operation, string key)
    {
        var level = new TestLevel().Started();
        Call(level.Controller, operation);
        Assert.Equal(1, level.Click.PlayCount);
        foreach (var k in new[] { PrefKeys.Theme1, PrefKeys.Theme2, PrefKeys.Theme3 })
            Assert.Equal(k == key ? 1 : 0, level.World.Prefs.GetInt(k));
    }

    [Fact]
    public void Fade_WritesLogLineAndHidesFinishPanel()
    {
        var level = new TestLevel().Started();
        // Clearing the level first puts the finish panel on screen, so that there is something for
        // fade to hide.
        level.Controller.LevelCleared();
        // fade is scheduled by name with no delay and takes effect in the next step. Renaming the
        // method would break this string as well.
        level.Controller.Invoke("fade", 0f);
        level.World.Step(TestLevel.Frame);
        Assert.Contains("levelchange", level.World.Log.Lines);
        Assert.False(level.Shown("LevelFinishMenu"));
    }

    [Fact]
    public void PrefKeys_All_TwentyTwoDistinctKeysSpelledAsStored()
    {
        // A key spelled the same as another would drop the distinct count below 22. Adding a key
        // means raising this number.
        Assert.Equal(22, PrefKeys.All.Distinct(StringComparer.Ordinal).Count());
        Assert.Contains("Adss_Reward_Ad", PrefKeys.All);
        // The prefix has three s's, so "Adss_Reward_Ad" with its two is not among the six. These
        // spellings are the names values are stored under, and tidying one would orphan what
        // players have saved.
        Assert.Equal(6, PrefKeys.All.Count(k => k.StartsWith("Adsss_", StringComparison.Ordinal)));
        Assert.DoesNotContain(PrefKeys.AdsRemoveAds, PrefKeys.AdRequestFlags);
    }
}
