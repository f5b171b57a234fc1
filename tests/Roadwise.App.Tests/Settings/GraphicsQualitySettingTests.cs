/*
 * Checks that the graphics quality carries over from one headless run to the next and that the
 * settings panels of three scenes change it. The storage tests start hosts on one temporary
 * preferences path, so what an earlier host or a directly built PlayerSettings stored there is
 * what the next host reads as it starts. The panel test loads a scene, activates its panel, steps
 * the world, then calls the switch directly and reads back the world's quality and the glow
 * objects.
 */
using Roadwise.App.Cli;
using Roadwise.App.Startup;
using Roadwise.App.Tests.Levels;
using Roadwise.Engine.Content;
using Roadwise.Engine.Rendering;
using Roadwise.Engine.Storage;

namespace Roadwise.App.Tests.Settings;

/// <summary>The graphics quality is kept in the player settings file between runs, apart from the preference keys.</summary>
public class GraphicsQualitySettingTests
{
    /// <summary>
    /// Two calls with the same run share a preferences path, which is how a second host sees what
    /// the first one stored. Variable answers null for every name, so no environment variable
    /// reaches the host through it.
    /// </summary>
    private static GameHost Start(ShippedContentRun run, StringWriter? output = null)
    {
        var options = new RunOptions { Headless = true, Scene = 0, Seconds = 1, PrefsFile = run.PrefsFile };
        var env = new AppEnvironment { ContentRoot = ShippedContentRun.ContentRoot, Variable = _ => null };
        return Bootstrap.Create(new ContentFolder(ShippedContentRun.ContentRoot), options, output ?? TextWriter.Null, env);
    }

    [Theory]
    [InlineData(GraphicsQuality.Low)]
    [InlineData(GraphicsQuality.High)]
    public void Quality_ChosenInOneRun_IsTheQualityOfTheNextRunAndNoPreferenceKey(GraphicsQuality chosen)
    {
        using var run = new ShippedContentRun();
        // The first host is disposed before the second starts, so the second can learn the quality
        // only from what was stored.
        using (var first = Start(run))
        {
            // Without this check the later equality could hold with nothing stored, if a run
            // already started at the chosen level.
            Assert.Equal(GraphicsSettings.DefaultQuality, first.World.Graphics.Quality);
            first.World.Graphics.Quality = chosen;
        }

        using var second = Start(run);
        Assert.Equal(chosen, second.World.Graphics.Quality);
        Assert.DoesNotContain(second.World.Prefs.Snapshot().Keys, k => k.Contains("graphics", StringComparison.OrdinalIgnoreCase));
        Assert.Contains("graphics.quality", second.World.Services.Get<PlayerSettings>()!.Names);
    }

    [Fact]
    public void Quality_StoredAsSomethingElse_IsReportedAndTheRunStartsAtTheDefault()
    {
        using var run = new ShippedContentRun();
        var settings = new PlayerSettings(PlayerSettings.FileFor(run.PrefsFile));
        // No save call follows, so the test relies on the value being in the file by the time
        // Start reads it.
        settings.SetString("graphics.quality", "ultra");
        using var output = new StringWriter();

        using var host = Start(run, output);

        Assert.Equal(GraphicsSettings.DefaultQuality, host.World.Graphics.Quality);
        Assert.Contains("\"ultra\" is not low, medium or high", output.ToString());
    }
}

/// <summary>Every shipped settings panel offers the three quality levels, wired to a switch that shows the current one.</summary>
public class GraphicsQualityPanelTests
{
    [Theory]
    [InlineData(0, "Canvas/Settings", "Graphics Quality Switch")]
    [InlineData(1, "Canvas/SettingMenu", "Canvas/SettingMenu/Graphics")]
    [InlineData(2, "Canvas/SettingMenu", "Canvas/SettingMenu/Graphics")]
    public void SettingsPanel_HasTheQualitySwitchWithItsThreeGlows(int scene, string panel, string switchPath)
    {
        using var run = new ShippedContentRun();
        var options = new RunOptions { Headless = true, Scene = scene, Seconds = 1, PrefsFile = run.PrefsFile };
        var env = new AppEnvironment { ContentRoot = ShippedContentRun.ContentRoot, Variable = _ => null };
        using var host = Bootstrap.Create(new ContentFolder(ShippedContentRun.ContentRoot), options, TextWriter.Null, env);
        var world = host.World;
        Assert.True(world.Scenes.LoadSceneNow(scene), world.Scenes.LastError);
        world.Step(1f / 60f);

        // The player opens the panel: its switch shows the current level from then on.
        world.ActiveScene.FindPath(panel)!.SetActive(true);
        world.Step(1f / 60f);
        var sw = world.ActiveScene.FindPath(switchPath)?.GetComponent<Roadwise.Game.Menu.GraphicsQualitySwitch>();
        Assert.NotNull(sw);
        Assert.All(new[] { sw.lowglow, sw.mediumglow, sw.highglow }, Assert.NotNull);
        Assert.True(sw.mediumglow!.ActiveSelf);
        Assert.False(sw.lowglow!.ActiveSelf || sw.highglow!.ActiveSelf);
        // No step follows this call, so the quality and the glows must both change within High
        // itself.
        sw.High();
        Assert.Equal(GraphicsQuality.High, world.Graphics.Quality);
        Assert.True(sw.highglow!.ActiveSelf && !sw.mediumglow.ActiveSelf);
    }
}
