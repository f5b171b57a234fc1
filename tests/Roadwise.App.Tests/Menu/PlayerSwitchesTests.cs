/*
 * Turns Captions on in the menu and Voice off in level 1, in two headless runs that share one
 * ShippedContentRun and so one settings file, then checks the labels of both screens and the
 * stored values.
 */
using Roadwise.App.Tests.Levels;
using Roadwise.Engine.Storage;

namespace Roadwise.App.Tests.Menu;

/// <summary>The Voice and Captions switches, in the menu's settings and in a level's: they last between runs.</summary>
public class PlayerSwitchesTests
{
    [Fact]
    public void CaptionsOnInTheMenu_VoiceOffInALevel_BothKeptInTheSettingsFile()
    {
        using var run = new ShippedContentRun();
        string dump = Path.Combine(run.Root, "dump.json");
        run.Run("--headless", "--seconds", "1.5", "--dump", dump, "--input", run.WriteScript("""
            0.5  tap Canvas/Main Menu/Settings
            1.0  tap Canvas/Settings/Captions Switch
            """));
        var menu = new SceneState(dump);
        Assert.Equal("Captions: on", menu.Text("Canvas/Settings/Captions Switch/Label"));
        Assert.Equal("Voice: on", menu.Text("Canvas/Settings/Voice Switch/Label"));

        run.Run("--headless", "--scene", "1", "--seconds", "2", "--dump", dump, "--input", run.WriteScript("""
            0.2  tap Canvas/Tutorial/Got it
            0.5  tap Canvas/PauseButton
            1.0  tap Canvas/PauseMenu/Settings
            1.5  tap Canvas/SettingMenu/Player switches/Voice Switch
            """));
        var level = new SceneState(dump);
        Assert.Equal("Voice: off", level.Text("Canvas/SettingMenu/Player switches/Voice Switch/Label"));
        // Captions was switched only in the first run, so this label must come from the settings
        // file.
        Assert.Equal("Captions: on", level.Text("Canvas/SettingMenu/Player switches/Captions Switch/Label"));

        var settings = new PlayerSettings(PlayerSettings.FileFor(run.PrefsFile));
        // Each fallback is the opposite of the value expected, so a key missing from the file
        // fails the check instead of passing by default.
        Assert.False(settings.GetBool("Voice", true));
        Assert.True(settings.GetBool("Captions", false));
        // Only the player settings file holds them: the preference store keeps its own keys.
        Assert.DoesNotContain("Voice", File.ReadAllText(run.PrefsFile));
    }
}
