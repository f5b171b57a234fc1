/*
 * Loads shipped scene files headlessly and checks them for what the game needs. Load builds a
 * world around one file and makes its scene active. The first test then looks up objects,
 * GameController fields and components without stepping a frame; the second lays out the UI and
 * compares positions in its draw order, with Under telling which subtree an element belongs to.
 */
using Roadwise.App.Cli;
using Roadwise.App.Startup;
using Roadwise.Engine.Content;
using Roadwise.Engine.Core;
using Roadwise.Engine.UI;
using Roadwise.Game.Level;
using Roadwise.Platform;

namespace Roadwise.App.Tests.Levels;

public class LevelContentTests
{
    /// <summary>
    /// The source holds this one file, so its index is 0 whatever the level's build index is.
    /// </summary>
    private static Scene Load(World world, string file)
    {
        Packages.Register(world, new RunOptions { Headless = true });
        var loader = Bootstrap.CreateLoader(new ContentFolder(ShippedContentRun.ContentRoot), []);
        world.Scenes.Source = new DelegateSceneSource().Add(file, scene => loader.Load(scene, file));
        Assert.True(world.Scenes.LoadSceneNow(0), world.Scenes.LastError);
        return world.ActiveScene;
    }

    [Theory]
    [InlineData("scenes/level1.json", "tutorialswip")]
    [InlineData("scenes/level2.json", "toshowliftpanel")]
    public void ThemeOneLevel_Loads_WithTheObjectsLookedUpByNameAndEveryOutcome(string file, string panel)
    {
        var world = new World();
        var scene = Load(world, file);

        foreach (var name in new[] { SceneObjects.GameController, SceneObjects.ClickSound, SceneObjects.Background })
            Assert.True(scene.Find(name) != null, $"{file} has no object named \"{name}\"");
        var gc = scene.Find(SceneObjects.GameController)!.GetComponent<GameController>()!;
        // Reflection picks up each public GameObject field, so one added to GameController later
        // is checked without a change here; the three excluded by name may be null.
        var fields = typeof(GameController).GetFields().Where(f => f.FieldType == typeof(GameObject)
            && f.Name is not (nameof(GameController.PlayerCar) or nameof(GameController.clicksound) or nameof(GameController.backgroundmusic)));
        foreach (var f in fields) Assert.True(f.GetValue(gc) != null, $"{file}: GameController.{f.Name} is not set");
        Assert.NotNull(gc.Resumebtn!.GetComponent<Button>());
        Assert.NotNull(gc.gameovertxt!.GetComponent<Text>());
        Assert.False(string.IsNullOrWhiteSpace(gc.textforgameover));
        Assert.NotNull(scene.FindWithTag(SceneTags.Player));

        var all = scene.AllObjects().ToList();
        Assert.Contains(all, o => o.GetComponent<triggerscript>() != null);
        Assert.Contains(all, o => o.GetComponent<explosionscript>() != null);
        Assert.Contains(all, o => o.GetComponent<decreasinglives>() != null);
        Assert.Contains(all, o => o.GetComponent<Parking>() is { Parkingimage: not null });
        Assert.Contains(all, o => o.GetComponent(panel) != null);
        // One object has to carry the preference trigger together with levelclear or cutscene;
        // having them on separate objects does not pass.
        Assert.Contains(all, o => o.GetComponent<setplayerpreftriggerfortheme1>() != null
                                 && (o.GetComponent<levelclear>() != null || o.GetComponent<cutscene>() != null));
    }

    // Rain on the screen runs over the road but must never streak across the dashboard or a panel.
    [Theory]
    [InlineData("scenes/level16.json")]
    [InlineData("scenes/level20.json")]
    public void WetLevel_DrawsItsRainBeforeEveryHudElement(string file)
    {
        var world = new World();
        var scene = Load(world, file);
        // No frame is stepped here, so the layout is run by hand before DrawOrder is read.
        world.UI.Layout();

        var rain = scene.Find("Rain");
        var hud = scene.Find("Canvas");
        Assert.NotNull(rain);
        Assert.NotNull(hud);
        // -1 means no streak was seen. With streaks at 0 to 3 and the HUD from 4, 3 < 4 passes;
        // one more streak at 6 makes lastDrop 6 and fails.
        int lastDrop = -1, firstHud = int.MaxValue;
        var order = world.UI.DrawOrder;
        for (int i = 0; i < order.Length; i++)
        {
            // Rain is tested first, so streaks count as rain even if their object sits below the
            // canvas.
            if (Under(order[i].GameObject, rain)) lastDrop = i;
            else if (Under(order[i].GameObject, hud)) firstHud = Math.Min(firstHud, i);
        }
        Assert.True(lastDrop >= 0, $"{file}: the rain has no streaks");
        Assert.True(lastDrop < firstHud, $"{file}: a rain streak is drawn after a HUD element");
    }

    private static bool Under(GameObject o, GameObject root)
    {
        for (var p = o; p != null; p = p.Parent) if (p == root) return true;
        return false;
    }
}
