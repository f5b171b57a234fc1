/*
 * Follows the life count through game over, continue, restart and the three life indicators. Lives
 * itself changes at once, through resume or by assignment, but the indicators and the last-life
 * form catch up in the next step, so a step stands between a change and its display checks. The
 * last-life form is three things together: the continue button disabled, the skip button shown and
 * the game-over line replaced. Once in place it stays until the scene is reloaded.
 */
using Roadwise.Game.Level;

namespace Roadwise.Game.Tests.Level;

public class LivesFlowTests
{
    /// <summary>
    /// Indicators go out from the left as lives fall: three lives show all, two drop green, one
    /// leaves red, and zero shows none.
    /// </summary>
    private static (bool Green, bool Yellow, bool Red) Indicators(TestLevel level) =>
        (level.Shown("LifeGreen"), level.Shown("LifeYellow"), level.Shown("LifeRed"));

    /// <summary>
    /// Checks that all three parts of the form are absent. Negating the other helper would pass
    /// even with two of them already in place.
    /// </summary>
    private static void AssertNotLastLifeForm(TestLevel level)
    {
        Assert.True(level.ResumeButton.Interactable);
        Assert.False(level.Shown("SkipLevel"));
        Assert.NotEqual(TestLevel.GameOverText, level.GameOverLine.Value);
    }

    private static void AssertLastLifeForm(TestLevel level)
    {
        Assert.False(level.ResumeButton.Interactable);
        Assert.True(level.Shown("SkipLevel"));
        Assert.Equal(TestLevel.GameOverText, level.GameOverLine.Value);
    }

    [Fact]
    public void Level_TwoContinues_ThenLastLifeFormAndOnlyRestartOrSkipRemain()
    {
        var level = new TestLevel().Started();
        var gc = level.Controller;
        Assert.Equal((true, true, true), Indicators(level));
        Assert.Equal(3, level.Report.Lives);

        gc.GameOver();
        level.World.Step(TestLevel.Frame);
        Assert.True(level.Shown("GameOverMenu"));
        AssertNotLastLifeForm(level);

        // The continue button is the way back: one life less, next frame the first indicator goes.
        Assert.True(level.ResumeButton.CanBeClicked);
        gc.resume();
        Assert.Equal(2, gc.Lives);
        level.World.Step(TestLevel.Frame);
        Assert.Equal((false, true, true), Indicators(level));
        Assert.True(level.Shown("UIControls"));
        AssertNotLastLifeForm(level);

        // Game over and continue happen within one frame here. The count still drops from 2 to 1,
        // and a single step brings the display up to date.
        gc.GameOver();
        gc.resume();
        level.World.Step(TestLevel.Frame);
        Assert.Equal(1, gc.Lives);
        Assert.Equal(1, level.Report.Lives);
        Assert.Equal((false, false, true), Indicators(level));
        Assert.Equal("none", level.Report.Outcome); // driving again after the continue
        // The last-life form is in place while the driving screen is on.
        Assert.True(level.Shown("UIControls"));
        AssertLastLifeForm(level);

        gc.GameOver();
        level.World.Step(TestLevel.Frame);
        Assert.True(level.Shown("GameOverMenu"));
        Assert.False(level.ResumeButton.CanBeClicked);
        AssertLastLifeForm(level);
        Assert.Equal("gameover", level.Report.Outcome);
    }

    [Fact]
    public void Resume_AtOneAndBelow_HidesAllThenLeavesIndicators()
    {
        var level = new TestLevel().Started();
        var gc = level.Controller;
        gc.Lives = 1;
        level.World.Step(TestLevel.Frame);

        gc.resume();
        level.World.Step(TestLevel.Frame);
        Assert.Equal(0, gc.Lives);
        Assert.Equal((false, false, false), Indicators(level));

        // Red is switched on by hand so that the next step can show it is left alone. The count
        // has no floor at zero: it goes to -1, and for that value the indicators are not touched,
        // unlike at 0, where they are all hidden.
        level.Get("LifeRed").SetActive(true);
        gc.resume();
        level.World.Step(TestLevel.Frame);
        Assert.Equal(-1, gc.Lives);
        Assert.Equal((false, false, true), Indicators(level));
        // Nothing makes the last-life form go away within the scene.
        AssertLastLifeForm(level);
    }

    [Fact]
    public void Restartlevel_AfterLastLife_ReloadsWithThreeLivesAndContinueEnabled()
    {
        var level = new TestLevel().Started();
        level.Controller.Lives = 1;
        level.Controller.GameOver();
        level.World.Step(TestLevel.Frame);
        AssertLastLifeForm(level);

        level.Controller.Restartlevel();
        // The restart has to load the scene and run its start-up again before the checks. They
        // then read the reloaded level, not the one that was lost.
        level.Started();

        Assert.Equal(1, level.World.Scenes.ActiveBuildIndex);
        Assert.Equal(3, level.Controller.Lives);
        Assert.Equal((true, true, true), Indicators(level));
        Assert.False(level.Shown("GameOverMenu"));
        AssertNotLastLifeForm(level);
        Assert.Equal("none", level.Report.Outcome);
        Assert.Equal(3, level.Report.Lives);
    }

    [Fact]
    public void LivesDisplay_UnknownValue_ChangesNothing()
    {
        var level = new TestLevel().Started();
        // Seven has no indicator pattern. Green is turned off beforehand, so treating 7 as a full
        // set of lives would light it again and fail.
        level.Controller.Lives = 7;
        level.Get("LifeGreen").SetActive(false);
        level.World.Step(TestLevel.Frame);
        Assert.Equal((false, true, true), Indicators(level));
    }
}
