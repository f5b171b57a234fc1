using System.Text.Json;
using Roadwise.App.Cli;
using Roadwise.App.Startup;

namespace Roadwise.App.Tests.Levels;

/// <summary>The shipped content folder, a fresh preference file, and the command line run in-process on them.</summary>
public sealed class ShippedContentRun : IDisposable
{
    private readonly TempFolder _temp = new("roadwise-levels-");

    /// <param name="offerPrompts">
    /// False (the default) stores "RATEUS" and "REMOVEAD" as 2, which keeps the in-level rate-us and
    /// remove-ads prompts away (they would stop the car 3 s into a level) without marking them taken.
    /// </param>
    public ShippedContentRun(bool offerPrompts = false)
    {
        Root = _temp.Path;
        PrefsFile = Path.Combine(Root, "prefs.json");
        if (!offerPrompts) File.WriteAllText(PrefsFile, "{\"RATEUS\": 2, \"REMOVEAD\": 2}");
    }

    public string Root { get; }
    public string PrefsFile { get; }

    public static string ContentRoot => ShippedContent.Root;

    /// <summary>
    /// Closes the tutorial a level shows where the car starts, as a player would at once, for tests
    /// that carry the car elsewhere; runs a few frames so it has come up.
    /// </summary>
    public static void DismissTutorial(Engine.Core.World world)
    {
        world.RunFor(0.1f, 1f / 60f);
        foreach (var go in world.ActiveScene.AllObjects().ToList())
        {
            var tutorial = go.GetComponent<Game.Level.tutorialswip>();
            if (tutorial != null && tutorial.IsShowing) tutorial.show();
        }
    }

    public string WriteScript(string text)
    {
        string file = Path.Combine(Root, "input.txt");
        File.WriteAllText(file, text);
        return file;
    }

    public (int Code, JsonElement Summary, string Out) Run(params string[] args)
    {
        using var stdout = new StringWriter();
        using var stderr = new StringWriter();
        var env = new AppEnvironment { ContentRoot = ContentRoot, Variable = _ => null };
        int code = RoadwiseCommand.Run(args.Concat(new[] { "--prefs", PrefsFile }).ToArray(), stdout, stderr, env);
        string output = stdout.ToString();
        Assert.True(code == 0, $"exit {code}: {stderr}\n{Tail(output)}");
        var last = output.TrimEnd('\n', '\r').Split('\n')[^1];
        return (code, JsonDocument.Parse(last).RootElement.Clone(), output);
    }

    private static string Tail(string s) => string.Join("\n", s.Split('\n').TakeLast(15));

    public void Dispose() => _temp.Dispose();
}

public class Theme1LevelTests
{
    [Theory]
    // level, open levels of theme 1 afterwards, "Theme1" afterwards (1: the theme 2 card opens),
    // the level-cleared ad flag afterwards (level 1 serves no ads, so it stays raised; level 2's is served)
    [InlineData(1, 2, 0, 1)]
    [InlineData(2, 3, 0, 0)]
    public void Autopilot_ThemeOneLevel_ClearsWithoutLosingALifeAndOpensTheNextLevel(int buildIndex, int openLevels, int nextThemeOpen, int levelClearFlag)
    {
        using var run = new ShippedContentRun();

        var (_, s, output) = run.Run("--headless", "--scene", buildIndex.ToString(), "--autopilot", "--seconds", "360");

        Assert.True(s.GetProperty("outcome").GetString() == "cleared", output.Split('\n').TakeLast(12).Aggregate((a, b) => a + "\n" + b));
        Assert.Equal(3, s.GetProperty("lives").GetInt32());
        var prefs = s.GetProperty("prefs");
        Assert.Equal(openLevels, prefs.GetProperty("Levelclearedfortheme1").GetInt32());
        Assert.Equal(nextThemeOpen, prefs.TryGetProperty("Theme1", out var theme1) ? theme1.GetInt32() : 0);
        Assert.Equal(levelClearFlag, prefs.GetProperty("Adsss_LevelClear_Ad").GetInt32());
        Assert.Equal(0, prefs.GetProperty("Adsss_GameOver_Ad").GetInt32());
        Assert.DoesNotContain("Autopilot stuck", output);
        Assert.Equal(0, s.GetProperty("warnings").GetProperty("count").GetInt32());
    }

    // Straight on at the first junction runs into the roadworks; the script continues twice,
    // backing off and driving in again each time. The car stays pressed against the barrier until
    // each continue, so the taps have seconds of slack either way. Each game over shows the debrief first.
    private const string IntoTheRoadworks = """
        # Read the tutorial, then straight on into the roadworks barrier at the first junction.
        0.5 key W down
        4.0 tap Canvas/Tutorial/Got it
        21.9 tap Canvas/Debrief/Screen/Card/Continue
        22.0 tap Canvas/GameOverMenu/Continue
        22.0 key W up
        22.0 key S down
        24.0 key S up
        24.0 key W down
        33.9 tap Canvas/Debrief/Screen/Card/Continue
        34.0 tap Canvas/GameOverMenu/Continue
        34.0 key W up
        34.0 key S down
        36.0 key S up
        36.0 key W down
        """;

    [Fact]
    public void InputScript_IntoTheHazardThreeTimes_EndsInGameOverInItsLastLifeForm()
    {
        using var run = new ShippedContentRun();
        string dump = Path.Combine(run.Root, "dump.json");

        var (_, s, _) = run.Run("--headless", "--scene", "1", "--seconds", "46", "--input", run.WriteScript(IntoTheRoadworks), "--dump", dump);

        Assert.Equal("gameover", s.GetProperty("outcome").GetString());
        Assert.Equal(1, s.GetProperty("lives").GetInt32());
        Assert.Equal(1, s.GetProperty("prefs").GetProperty("Adsss_GameOver_Ad").GetInt32());

        var state = new SceneState(dump);
        bool Active(string path) => state.Active(path);
        JsonElement Fields(string path, string type) => state.Fields(path, type);

        Assert.True(Active("Canvas/GameOverMenu"));
        Assert.True(Active("Canvas/GameOverMenu/Skip level"));
        Assert.False(Fields("Canvas/GameOverMenu/Continue", "Button").GetProperty("Interactable").GetBoolean());
        Assert.Equal(Fields("----GAMECONTROLLER----", "GameController").GetProperty("textforgameover").GetString(),
            Fields("Canvas/GameOverMenu/Message", "Text").GetProperty("Value").GetString());
        Assert.False(Active("Canvas/Lives/Life green"));
        Assert.False(Active("Canvas/Lives/Life yellow"));
        Assert.True(Active("Canvas/Lives/Life red"));
    }
}
