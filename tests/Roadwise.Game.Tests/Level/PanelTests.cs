/*
 * Covers the panels that take over the screen when the car reaches a spot: the showcase cutscene,
 * the tutorial and the lift panel. They share one pattern: entry disables the box, freezes the car
 * and hides the driving controls, then a timeline or a button call decides what follows. The tests
 * call OnTriggerEnter directly and advance the clock around the due times. The tutorial also
 * depends on a TutorialsSeen service registered with the world, which outlives a scene reload and
 * so decides whether the panel returns.
 */
using Roadwise.Engine.Core;
using Roadwise.Engine.Physics;
using Roadwise.Game.Level;
using Roadwise.Platform;

namespace Roadwise.Game.Tests.Level;

public class PanelTests
{
    /// <summary>
    /// Visible lists names in this order, so the expected strings below must use it too. Reordering
    /// the array would break them without any change in behaviour.
    /// </summary>
    private static readonly string[] ShowcaseObjects =
        { "NewTheme", "Blur", "Fade", "NewCar", "Camera1", "Camera2", "FollowCamera", "ShowcaseMarker" };

    private static TestLevel ShowcaseLevel() => new TestLevel(extra: s =>
    {
        var go = s.CreateObject("Showcase");
        go.AddComponent<BoxCollider>().IsTrigger = true;
        var c = go.AddComponent<cutscene>();
        c.particles = s.CreateObject("ShowcaseMarker");
        c.newcar = s.CreateObject("NewCar");
        c.camera1 = s.CreateObject("Camera1");
        c.camera2 = s.CreateObject("Camera2");
        c.followCamera = s.CreateObject("FollowCamera");
        c.fadepanel = s.CreateObject("Fade");
        c.blurpanel = s.CreateObject("Blur");
        c.newtheme = s.CreateObject("NewTheme");
    }).Started();

    private static string Visible(TestLevel level) =>
        string.Join(" ", ShowcaseObjects.Where(level.Shown));

    [Fact]
    public void Cutscene_PlayerEnters_RunsTimelineAndClearsAt12_91()
    {
        var level = ShowcaseLevel();
        var showcase = level.Get("Showcase").GetComponent<cutscene>()!;
        // The set-up creates all eight objects active, so start-up must have hidden the other six.
        Assert.Equal("FollowCamera ShowcaseMarker", Visible(level));

        double t0 = level.World.Clock.TimeAsDouble;
        showcase.OnTriggerEnter(level.CarCollider);
        // The follow camera is still on here. The switch to Camera1 and the new theme come 0.01 s
        // later, as the first timeline entry.
        Assert.Equal("Blur NewCar FollowCamera", Visible(level));
        Assert.Equal(RigidbodyConstraints.FreezeAll, level.CarBody.Constraints);
        Assert.False(level.Get("Showcase").GetComponent<BoxCollider>()!.Enabled);
        foreach (var name in TestLevel.Interface) Assert.False(level.Shown(name), name);

        // (time after the entry, what is visible just after it)
        var timeline = new (double At, string Visible)[]
        {
            (0.01, "NewTheme Blur NewCar Camera1"),
            (3.01, "NewTheme Blur Fade NewCar Camera1"),
            (3.91, "NewTheme Blur NewCar Camera2"),
            (12.91, "NewCar Camera2"),
        };
        string before = Visible(level);
        foreach (var (at, visible) in timeline)
        {
            // The first entry gives t0 + 0.01 - 0.01, so the clock does not move and the state
            // right after entry is compared with itself. From the second entry on, this shows that
            // nothing changes early.
            level.AdvanceTo(t0 + at - 0.01);
            Assert.Equal(before, Visible(level));
            Assert.False(level.Shown("LevelFinishMenu"));
            level.AdvanceTo(t0 + at + 0.001);
            Assert.Equal(visible, Visible(level));
            before = visible;
        }
        Assert.True(level.Shown("LevelFinishMenu"));
        Assert.Equal(1, level.World.Prefs.GetInt(PrefKeys.AdsLevelClear));
        // Nothing in the sequence releases the car, so it stays frozen behind the finish panel.
        Assert.Equal(RigidbodyConstraints.FreezeAll, level.CarBody.Constraints);
        Assert.Equal("cleared", level.Report.Outcome);
    }

    [Fact]
    public void Tutorial_FirstEntryOnly_ShowsPanelUntilItsButton()
    {
        var level = new TestLevel(extra: s =>
        {
            var go = s.CreateObject("TutorialSpot");
            go.AddComponent<BoxCollider>().IsTrigger = true;
            var t = go.AddComponent<tutorialswip>();
            t.tutorialswippanel = s.CreateObject("TutorialPanel");
            t.tutorialswippanel.SetActive(false);
        }).Started();
        var spot = level.Get("TutorialSpot");
        var tutorial = spot.GetComponent<tutorialswip>()!;

        level.Get("SettingMenu").SetActive(true); // whatever was on screen before
        tutorial.OnTriggerEnter(level.CarCollider);
        Assert.True(level.Shown("TutorialPanel"));
        Assert.False(spot.GetComponent<BoxCollider>()!.Enabled);
        Assert.Equal(RigidbodyConstraints.FreezeAll, level.CarBody.Constraints);
        // The settings menu opened above must be hidden as well, so the tutorial clears the whole
        // interface and not just the driving controls.
        foreach (var name in TestLevel.Interface) Assert.False(level.Shown(name), name);

        tutorial.show();
        Assert.False(level.Shown("TutorialPanel"));
        Assert.Equal(RigidbodyConstraints.None, level.CarBody.Constraints);
        // Closing brings back the driving controls and the pause button only. The settings menu
        // that was open before the tutorial is not restored.
        Assert.Equal(new[] { true, true, false, false, false, false }, TestLevel.Interface.Select(level.Shown));

        // With the box shape off, the engine reports no further entries in this scene's life;
        // a reload arms the spot again.
        level.Controller.Restartlevel();
        level.Started();
        Assert.True(level.Get("TutorialSpot").GetComponent<BoxCollider>()!.Enabled);
        Assert.False(level.Shown("TutorialPanel"));
    }

    private static TestLevel TutorialLevel(bool remember, bool pauseKey = false)
    {
        var level = new TestLevel(extra: s =>
        {
            var go = s.CreateObject("TutorialSpot");
            go.AddComponent<BoxCollider>().IsTrigger = true;
            go.AddComponent<tutorialswip>().tutorialswippanel = s.CreateObject("TutorialPanel");
            s.Find("TutorialPanel")!.SetActive(false);
            if (pauseKey) s.Roots.First(r => r.Name == Roadwise.Platform.SceneObjects.GameController).AddComponent<PauseOnEscape>();
        });
        // Registered before any frame has run, so the tutorial can find the service from its
        // start-up on. Leaving it out gives the case where nothing is remembered.
        if (remember) level.World.Services.Register(new TutorialsSeen());
        return level;
    }

    [Theory]
    // tutorials remembered in this run: shown again after a restart
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Tutorial_Dismissed_DoesNotComeBackOnARestartInTheSameRun(bool remember, bool shownAgain)
    {
        var level = TutorialLevel(remember).Started();
        var tutorial = level.Get("TutorialSpot").GetComponent<tutorialswip>()!;
        tutorial.OnTriggerEnter(level.CarCollider);
        Assert.True(tutorial.IsShowing);
        tutorial.show();

        // The restart replaces the scene but keeps the world and its services. A remembered
        // dismissal therefore survives it, while the tutorial object itself is new and has to be
        // fetched again below.
        level.Controller.Restartlevel();
        level.Started();
        tutorial = level.Get("TutorialSpot").GetComponent<tutorialswip>()!;
        tutorial.OnTriggerEnter(level.CarCollider);
        Assert.Equal(shownAgain, tutorial.IsShowing);
        Assert.Equal(shownAgain ? RigidbodyConstraints.FreezeAll : RigidbodyConstraints.None, level.CarBody.Constraints);
        // A returning panel hides the pause button along with the rest. A skipped one leaves the
        // freshly started screen alone.
        Assert.Equal(!shownAgain, level.Shown("PauseButton"));
    }

    [Fact]
    public void Tutorial_AtTheStart_FreezesTheCarBeforeTheControllerKnowsIt_AndEscapeClosesIt()
    {
        var level = TutorialLevel(remember: true, pauseKey: true);
        level.World.Step(TestLevel.Frame); // the level's first frame: the controller has not found the car yet
        Assert.NotSame(level.Car, level.Controller.PlayerCar);
        var tutorial = level.Get("TutorialSpot").GetComponent<tutorialswip>()!;
        // The controller's own car field does not hold the car yet, so freezing through that field
        // alone would miss it.
        tutorial.OnTriggerEnter(level.CarCollider);
        Assert.Equal(RigidbodyConstraints.FreezeAll, level.CarBody.Constraints);
        // One second takes the level well past the controller's car lookup, which must not release
        // the car behind the open panel.
        level.Advance(1.0);
        Assert.True(tutorial.IsShowing);
        Assert.Equal(RigidbodyConstraints.FreezeAll, level.CarBody.Constraints);

        // The key is held for one frame and released in the next, so the checks follow a complete
        // press.
        level.World.Input.SetKey(Engine.Input.Key.Escape, true);
        level.World.Step(TestLevel.Frame);
        level.World.Input.SetKey(Engine.Input.Key.Escape, false);
        level.World.Step(TestLevel.Frame);

        Assert.False(tutorial.IsShowing);
        Assert.False(level.Shown("PauseMenu"));  // the same press does not also pause
        Assert.True(level.Shown("PauseButton"));
        Assert.Equal(RigidbodyConstraints.None, level.CarBody.Constraints);
    }

    [Fact]
    public void LiftPanel_PlayerDrivesOn_CancelAfterTwoSecondsGivesScreenBack()
    {
        var level = new TestLevel(extra: s =>
        {
            var go = s.CreateObject("Lift");
            go.AddComponent<BoxCollider>().IsTrigger = true;
            var l = go.AddComponent<toshowliftpanel>();
            l.liftpanel = s.CreateObject("LiftPanel");
            l.canclebtn = s.CreateObject("Cancel", l.liftpanel);
        });
        // A single step is enough for start-up to hide the panel and its button, both created
        // active.
        level.World.Step(TestLevel.Frame);
        Assert.False(level.Shown("LiftPanel"));
        Assert.False(level.Shown("Cancel"));
        level.Started();
        var lift = level.Get("Lift").GetComponent<toshowliftpanel>()!;
        Assert.Same(level.Get(SceneObjects.GameController), lift.Gamecntrlr);

        double t0 = level.World.Clock.TimeAsDouble;
        lift.OnTriggerEnter(level.CarCollider);
        Assert.True(level.Shown("LiftPanel"));
        Assert.False(level.Get("Lift").GetComponent<BoxCollider>()!.Enabled);
        Assert.Equal(RigidbodyConstraints.FreezeAll, level.CarBody.Constraints);
        Assert.False(level.Shown("UIControls"));
        // The cancel button is held back for two seconds after entry; these two times bracket its
        // arrival.
        level.AdvanceTo(t0 + 1.99);
        Assert.False(level.Shown("Cancel"));
        level.AdvanceTo(t0 + 2.001);
        Assert.True(level.Shown("Cancel"));

        double t1 = level.World.Clock.TimeAsDouble;
        lift.cancle();
        Assert.True(level.Shown("UIControls"));
        Assert.True(level.Shown("PauseButton"));
        Assert.Equal(RigidbodyConstraints.None, level.CarBody.Constraints);
        // Cancelling gives back the controls and the car at once, but the panel itself goes 0.01 s
        // later.
        Assert.True(level.Shown("LiftPanel"));
        level.AdvanceTo(t1 + 0.011);
        Assert.False(level.Shown("LiftPanel"));
        // The button is a child of the panel and disappears with it while its own flag stays on.
        // That is why ActiveSelf is read here and not Shown.
        Assert.True(level.Get("Cancel").ActiveSelf);
    }
}
