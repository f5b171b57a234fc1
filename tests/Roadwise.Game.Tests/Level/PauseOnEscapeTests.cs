/*
 * Checks that the Escape key and loss of window focus pause a running level, and that neither a
 * key press on the game over panel nor a focus loss already handled does so. Each test builds its
 * own TestLevel, changes the simulated input, steps the world and then reads the panels, the car's
 * constraints and the AdsPause preference. That preference becomes 1 on a pause, so tests reset it
 * to 0 to detect a new one.
 */
using Roadwise.Engine.Input;
using Roadwise.Engine.Physics;
using Roadwise.Game.Level;
using Roadwise.Platform;

namespace Roadwise.Game.Tests.Level;

public class PauseOnEscapeTests
{
    /// <summary>
    /// The component joins the controller's object while the scene is being built, so it goes
    /// through the same start-up frames as the controller.
    /// </summary>
    private static TestLevel Level()
    {
        var level = new TestLevel(extra: s => s.Roots.First(r => r.Name == SceneObjects.GameController).AddComponent<PauseOnEscape>());
        return level.Started();
    }

    /// <summary>
    /// Holds the key for one frame and releases it for another, so a second call counts as a new
    /// press.
    /// </summary>
    private static void Press(TestLevel level, Key key)
    {
        level.World.Input.SetKey(key, true);
        level.World.Step(TestLevel.Frame);
        level.World.Input.SetKey(key, false);
        level.World.Step(TestLevel.Frame);
    }

    [Fact]
    public void Escape_WhileDriving_PausesAndAgainDrivesOn()
    {
        var level = Level();
        Press(level, Key.Escape);
        Assert.True(level.Shown("PauseMenu"));
        Assert.Equal(RigidbodyConstraints.FreezeAll, level.CarBody.Constraints);
        Assert.Equal(1, level.World.Prefs.GetInt(PrefKeys.AdsPause));

        Press(level, Key.Escape);
        Assert.False(level.Shown("PauseMenu"));
        Assert.True(level.Shown("PauseButton"));
        Assert.Equal(RigidbodyConstraints.None, level.CarBody.Constraints);
    }

    [Fact]
    public void Escape_OnGameOverPanel_DoesNothing()
    {
        var level = Level();
        level.Controller.GameOver();
        level.World.Prefs.SetInt(PrefKeys.AdsPause, 0);
        Press(level, Key.Escape);
        Assert.True(level.Shown("GameOverMenu"));
        Assert.False(level.Shown("PauseMenu"));
        Assert.Equal(0, level.World.Prefs.GetInt(PrefKeys.AdsPause));
    }

    [Fact]
    public void FocusLost_WhileDriving_PausesOncePerLoss()
    {
        var level = Level();
        level.World.Input.HasFocus = false;
        level.World.Step(TestLevel.Frame);
        Assert.True(level.Shown("PauseMenu"));

        level.World.Prefs.SetInt(PrefKeys.AdsPause, 0);
        level.Controller.PauseMenuOff();
        level.Advance(0.5); // still unfocused: no second pause
        Assert.False(level.Shown("PauseMenu"));

        // Focus must return for a frame before the next loss counts; the preference, cleared
        // above, then proves a second pause.
        level.World.Input.HasFocus = true;
        level.World.Step(TestLevel.Frame);
        level.World.Input.HasFocus = false;
        level.World.Step(TestLevel.Frame);
        Assert.True(level.Shown("PauseMenu"));
        Assert.Equal(1, level.World.Prefs.GetInt(PrefKeys.AdsPause));
    }
}
