/*
 * Boots the app on the shipped content and checks the stored progress and the menu texts. One test
 * seeds the theme 1 count, opens the game-over menu by hand, clicks its skip button and reads the
 * preferences back; the other compares texts from two scenes loaded in turn in one host. Each case
 * has its own preference file, so no progress carries over.
 */
using Roadwise.App.Cli;
using Roadwise.App.Startup;
using Roadwise.Engine.Content;
using Roadwise.Engine.UI;
using Roadwise.Game.Level;

namespace Roadwise.App.Tests.Levels;

/// <summary>What the shipped levels' buttons store: a skipped level's successor stays open in the menu.</summary>
public class ProgressTests
{
    [Theory]
    // level, stored count before, expected count of theme 1, expected "Theme1", expected count of theme 2
    [InlineData(1, 1, 2, 0, 0)]   // skipping level 1 opens level 2
    [InlineData(1, 2, 2, 0, 0)]
    [InlineData(2, 2, 3, 0, 0)]   // skipping level 2 opens level 3 (build index 4)
    [InlineData(2, 5, 5, 0, 0)]   // and never locks levels opened before
    [InlineData(6, 5, 5, 1, 1)]   // skipping the last level of theme 1 opens theme 2
    public void SkipLevelButton_RecordsProgressForWhatItOpens(int level, int before, int theme1Count, int theme2Open, int theme2Count)
    {
        using var run = new ShippedContentRun();
        var options = new RunOptions { Headless = true, Scene = level, Seconds = 10, PrefsFile = run.PrefsFile };
        var env = new AppEnvironment { ContentRoot = ShippedContentRun.ContentRoot, Variable = _ => null };
        using var host = Bootstrap.Create(new ContentFolder(ShippedContentRun.ContentRoot), options, TextWriter.Null, env);
        var world = host.World;
        // Stored before the scene loads, so the level starts with this count already in place.
        world.Prefs.SetInt(PrefKeys.Levelclearedfortheme1, before);
        Assert.True(world.Scenes.LoadSceneNow(level), world.Scenes.LastError);
        world.RunFor(0.5f, 1f / 60f);

        var skip = world.Find("Canvas")!.FindChild("GameOverMenu/Skip level")!;
        // The button is a child of the menu, so both must be switched on for it to be active in
        // the hierarchy.
        skip.SetActive(true);
        world.Find("Canvas")!.FindChild("GameOverMenu")!.SetActive(true);
        Assert.True(skip.GetComponent<Button>()!.Click());

        Assert.Equal(theme1Count, world.Prefs.GetInt(PrefKeys.Levelclearedfortheme1));
        // The run's fresh file holds only the two prompt keys, so an expected 0 means the skip
        // opened nothing in theme 2.
        Assert.Equal(theme2Open, world.Prefs.GetInt(PrefKeys.Theme1));
        Assert.Equal(theme2Count, world.Prefs.GetInt(PrefKeys.Levelclearedfortheme2));
    }

    [Fact]
    public void EndOfThemeOne_FinishedPanelNamesTheNextThemeAsTheMenuCardDoes()
    {
        using var run = new ShippedContentRun();
        var options = new RunOptions { Headless = true, Scene = 0, Seconds = 10, PrefsFile = run.PrefsFile };
        var env = new AppEnvironment { ContentRoot = ShippedContentRun.ContentRoot, Variable = _ => null };
        using var host = Bootstrap.Create(new ContentFolder(ShippedContentRun.ContentRoot), options, TextWriter.Null, env);
        var world = host.World;
        Assert.True(world.Scenes.LoadSceneNow(0), world.Scenes.LastError);
        // Kept as a string before scene 6 loads, because the next Find has to reach that scene's
        // canvas.
        string card = world.Find("Canvas")!.FindChild("Themes/Theme 2/Label")!.GetComponent<Text>()!.Value;
        Assert.True(world.Scenes.LoadSceneNow(6), world.Scenes.LastError);
        string finished = world.Find("Canvas")!.FindChild("LevelFinishMenu/Message")!.GetComponent<Text>()!.Value;

        // The message may say more than the card, but must contain its label with the same
        // spelling and case.
        Assert.Contains(card, finished);
    }
}
