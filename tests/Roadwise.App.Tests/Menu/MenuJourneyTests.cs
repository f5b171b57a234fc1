/*
 * Taps through the shipped menu in headless runs and checks what they leave in the run summary,
 * the preferences and the scene dump. A restart is a second Run on the same ShippedContentRun,
 * which keeps the preference file. Texts and active flags come from SceneState or from the private
 * helpers, which look up a dump entry by its path and read the JSON directly.
 */
using System.Text.Json;
using Roadwise.App.Tests.Levels;

namespace Roadwise.App.Tests.Menu;

/// <summary>A new player's way from the menu into level 1 and back, on the shipped content.</summary>
public class MenuJourneyTests
{
    // Level 1 is cleared by the autopilot well before 240 s (it waits at a red light, for walkers and behind a slower
    // car, and its props hold it about 7 s); the debrief and then the level-finished panel wait for their buttons.
    private const string PlayLevelOneAndReturn = """
        0.5  tap Canvas/Main Menu/Play
        1.0  tap Canvas/Themes/Theme 1
        1.5  tap Canvas/Theme 1 Levels/Level 1
        244.5 tap Canvas/Debrief/Screen/Card/Continue
        245  tap Canvas/LevelFinishMenu/Main menu
        """;

    [Fact]
    public void FreshInstall_PlayLevelOneWithAutopilotAndReturn_MenuShowsLevelTwoOpenAfterARestartToo()
    {
        using var run = new ShippedContentRun();
        string dump = Path.Combine(run.Root, "dump.json");
        // The last tap comes at 245 s, so 250 s leaves five seconds for the menu to load before
        // the run ends.
        var (_, summary, _) = run.Run("--headless", "--seconds", "250", "--autopilot", "--input", run.WriteScript(PlayLevelOneAndReturn), "--dump", dump);

        // Scene 0 is the menu, so this shows that the tap on the finish panel led back there.
        Assert.Equal(0, summary.GetProperty("scene").GetInt32());
        Assert.Equal(2, summary.GetProperty("prefs").GetProperty("Levelclearedfortheme1").GetInt32());
        Assert.True(LevelTwoButtonInteractable(dump));

        // The app starts again with the same preference file: the progress is still there, and the
        // level button shows the clean run's best score and three stars.
        File.Delete(dump);
        // The first dump has been deleted, so the checks below can only read what this run wrote.
        var (_, again, _) = run.Run("--headless", "--seconds", "1.5", "--dump", dump, "--input", run.WriteScript("""
            0.5 tap Canvas/Main Menu/Play
            1.0 tap Canvas/Themes/Theme 1
            """));
        Assert.Equal(0, again.GetProperty("scene").GetInt32());
        Assert.True(LevelTwoButtonInteractable(dump));
        var menu = new SceneState(dump);
        Assert.Equal("best 100", menu.Text("Canvas/Theme 1 Levels/Level 1/Best/Score"));
        Assert.True(menu.Active("Canvas/Theme 1 Levels/Level 1/Best/Star 3"));
        // Level 2 has not been played, so it has no score text and not even its first star.
        Assert.Equal("", menu.Text("Canvas/Theme 1 Levels/Level 2/Best/Score"));
        Assert.False(menu.Active("Canvas/Theme 1 Levels/Level 2/Best/Star 1"));
    }

    [Fact]
    public void SoundOff_SurvivesARestart_AndMutesTheMenu()
    {
        using var run = new ShippedContentRun();
        run.Run("--headless", "--seconds", "2", "--input", run.WriteScript("""
            0.5 tap Canvas/Main Menu/Settings
            1.0 tap Canvas/Settings/Sound Off
            """));
        string dump = Path.Combine(run.Root, "dump.json");
        // This run gets no input, so the muted state can come only from the stored preference,
        // where 1 means sound off.
        var (_, summary, _) = run.Run("--headless", "--seconds", "1", "--dump", dump);
        Assert.Equal(1, summary.GetProperty("prefs").GetProperty("sound").GetInt32());
        Assert.True(Active(dump, "Canvas/Settings/Sound Off Image"));
        Assert.False(Active(dump, "Canvas/Settings/Sound On Image"));
    }

    [Fact]
    public void RateUs_Headless_RecordsTheOfferAndOpensTheListingFromTheSettingsWithoutStartingABrowser()
    {
        using var run = new ShippedContentRun();
        var (_, summary, output) = run.Run("--headless", "--seconds", "1", "--input", run.WriteScript("0.5 tap Canvas/Main Menu/Rate Us"));
        Assert.Equal(1, summary.GetProperty("prefs").GetProperty("RATEUS").GetInt32());
        // In a headless run the address goes to the output, which is where the test can see that
        // the tap had its effect.
        Assert.Contains("Open URL https://example.com/roadwise", output);
    }

    /// <summary>
    /// Returns the first dump entry with exactly this path. The Clone is needed because the parsed
    /// document is disposed on return and its elements become unusable with it. A path that is not
    /// found throws, so a renamed object shows up by name.
    /// </summary>
    private static JsonElement Object(string dumpFile, string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(dumpFile));
        foreach (var o in Objects(doc.RootElement))
            if (o.GetProperty("path").GetString() == path) return o.Clone();
        throw new Xunit.Sdk.XunitException($"{path} is not in the scene dump");
    }

    /// <summary>
    /// The dump's root may be the array of objects itself or an object that holds the array under
    /// "objects".
    /// </summary>
    private static IEnumerable<JsonElement> Objects(JsonElement root) =>
        root.ValueKind == JsonValueKind.Array ? root.EnumerateArray() : root.GetProperty("objects").EnumerateArray();

    private static bool Active(string dumpFile, string path) => Object(dumpFile, path).GetProperty("active").GetBoolean();

    private static bool LevelTwoButtonInteractable(string dumpFile)
    {
        var level2 = Object(dumpFile, "Canvas/Theme 1 Levels/Level 2");
        // Only the end of the type name is compared, so a name with a namespace in front matches
        // too.
        foreach (var c in level2.GetProperty("components").EnumerateArray())
            if (c.GetProperty("type").GetString()!.EndsWith("Button"))
                return Field(c, "Interactable").GetBoolean();
        throw new Xunit.Sdk.XunitException("the level 2 button has no Button component in the dump");
    }

    /// <summary>
    /// Values are read from "fields" when the component has it, otherwise from the component
    /// itself. With "fields" present, a name missing there throws and is not looked for outside it.
    /// </summary>
    private static JsonElement Field(JsonElement component, string name) =>
        component.TryGetProperty("fields", out var fields) ? fields.GetProperty(name) : component.GetProperty(name);
}
