/*
 * Checks that the ShippedLevels table agrees with the build list, the level description files and
 * the menu's buttons. The first test compares the table with the content folder. The second clicks
 * through the real menu, swapping in a recording scene source just before a click, so that it
 * learns which build index was requested without loading the level.
 */
using System.Text.Json;
using Roadwise.Engine.Content;
using Roadwise.Engine.Core;
using Roadwise.Engine.UI;
using Roadwise.Game.Menu;

namespace Roadwise.Game.Tests.Content;

/// <summary>The list of shipped levels the level tests are built from agrees with the build list and with the menu.</summary>
public class ShippedLevelsTests
{
    [Fact]
    public void ShippedLevels_AreEveryScene_ButTheMenuAndTheTestDrive_ThemeByThemeInPlayOrder()
    {
        var problems = new ContentProblems();
        var scenes = BuildList.Read(new ContentFolder(ShippedContent.Root), problems).Scenes;
        Assert.True(problems.Count == 0, problems.ToString());
        Assert.Equal("scenes/menu.json", scenes[0]);
        // Levels are identified by their position in the build list, so leaving out the menu and
        // the test drive does not renumber the rest.
        var levels = Enumerable.Range(0, scenes.Count).Where(i => scenes[i] is not ("scenes/menu.json" or "scenes/testdrive.json"));

        Assert.Equal(levels, ShippedLevels.BuildIndices.Order());
        Assert.Equal(ShippedLevels.All.Count, ShippedLevels.BuildIndices.Distinct().Count());
        int themes = ShippedLevels.All.Max(l => l.Theme);
        for (int t = 1; t <= themes; t++)
        {
            var theme = ShippedLevels.All.Where(l => l.Theme == t).ToList();
            Assert.True(theme.Count > 0, $"theme {t} has no levels");
            // Compared in table order without sorting, so three levels must read 1, 2, 3; a table
            // listing 1, 3, 2 fails just as a missing number does.
            Assert.Equal(Enumerable.Range(1, theme.Count), theme.Select(l => l.Number));
        }
        foreach (var level in ShippedLevels.All)
        {
            using var description = JsonDocument.Parse(File.ReadAllText(Path.Combine(ShippedContent.Root, "levels", level.Name + ".json")));
            Assert.True(description.RootElement.GetProperty("theme").GetInt32() == level.Theme, $"{level}: its description names another theme");
        }
    }

    // The player reaches the levels through the menu's level buttons: each theme's buttons open its
    // levels in play order, one button a level.
    [Fact]
    public void MenuLevelButtons_OpenEachThemesLevels_InPlayOrder()
    {
        var world = ShippedContent.NewWorld(w => Roadwise.Vehicle.VehiclePackage.Install(w));
        var scenes = world.Scenes.Source!;
        var buttons = new Func<MainMenuController, List<GameObject>>[] { m => m.theme1levelbtn, m => m.theme2levelbtn, m => m.theme3levelbtn, m => m.theme4levelbtn };
        Assert.Equal(ShippedLevels.All.Max(l => l.Theme), buttons.Length);

        for (int t = 1; t <= buttons.Length; t++)
        {
            var opened = new List<int>();
            // No end condition here, since the button count is known only once the menu is loaded;
            // a theme with n buttons loads the menu n + 1 times.
            for (int j = 0; ; j++)
            {
                // The previous pass left the recorder in place, and it would leave the menu scene
                // empty.
                world.Scenes.Source = scenes;
                Assert.True(world.Scenes.LoadSceneNow(0), world.Scenes.LastError);
                world.RunFor(0.2f);
                var list = buttons[t - 1](world.Find("MainMenu Controller")!.GetComponent<MainMenuController>()!);
                if (j >= list.Count) break;
                list[j].Parent!.SetActive(true); // its theme's level panel
                var button = list[j].GetComponent<Button>()!;
                // Forced on, so that a button the menu has disabled can still be clicked.
                button.Interactable = true;
                // The level itself is not needed: only which one the button asks for.
                var recorder = new LoadRecorder(scenes);
                world.Scenes.Source = recorder;
                Assert.True(button.Click(), $"{list[j].Path} could not be clicked");
                // The requested load is carried out by the end of this frame, after which exactly
                // one must have been recorded.
                world.Step(1f / 60f);
                opened.Add(Assert.Single(recorder.Loaded));
            }
            Assert.Equal(ShippedLevels.OfTheme(t), opened);
        }
    }

    private sealed class LoadRecorder(ISceneSource shipped) : ISceneSource
    {
        public List<int> Loaded { get; } = new();
        public int Count => shipped.Count;
        public string NameOf(int buildIndex) => shipped.NameOf(buildIndex);
        /// <summary>
        /// Notes the index and adds no objects, so the scene stays empty.
        /// </summary>
        public void Populate(Scene scene, int buildIndex) => Loaded.Add(buildIndex);
    }
}
