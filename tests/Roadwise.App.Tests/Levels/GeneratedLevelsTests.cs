/*
 * Checks the generated levels from description to play. One test compares the generator's output
 * with the files on disk, and another feeds broken descriptions to the layout step and reads the
 * refusal. The rest run the game headless and judge it by the JSON summary and log text it
 * returns: the autopilot must win the levels in order, and a car that never steers must lose each
 * generated one.
 */
using System.Text.Json;
using Roadwise.LevelGen;
using Roadwise.LevelGen.Description;
using Roadwise.LevelGen.Layout;

namespace Roadwise.App.Tests.Levels;

/// <summary>The levels written from content/levels: in step with their descriptions, winnable, losable, and chained into one journey.</summary>
public class GeneratedLevelsTests
{
    /// <summary>Build indices of the generated levels (every level but the hand-made scenes of theme 1).</summary>
    public static TheoryData<int> Generated() => new(ShippedLevels.Generated);

    [Fact]
    public void GeneratedFiles_MatchTheirDescriptions()
    {
        // Yields a map from path, relative to the content root, to the text that file should hold.
        var files = Generator.Generate(ShippedContentRun.ContentRoot);

        // Existence is tested first so that a missing file counts as stale instead of throwing.
        // The text must match exactly, and all stale files are gathered so that one failure names
        // them all.
        var stale = files.Where(f => !File.Exists(Path.Combine(ShippedContentRun.ContentRoot, f.Key))
                                     || File.ReadAllText(Path.Combine(ShippedContentRun.ContentRoot, f.Key)) != f.Value)
                         .Select(f => f.Key).ToList();
        Assert.True(stale.Count == 0, "out of date with content/levels (run: dotnet run --project tools/Roadwise.LevelGen): " + string.Join(", ", stale));
    }

    /// <summary>
    /// Each row pairs a description with a piece of the message its refusal must contain. In the
    /// "overlap" row, for instance, A runs 100 m north, B 60 m east, C 100 m south and D 100 m
    /// west, so D comes back across the line of A after about 60 m.
    /// </summary>
    [Theory]
    [InlineData("""{"name": "x", "legs": [{"street": "A", "length": 100, "colour": "red"}]}""", "colour")]
    [InlineData("""{"name": "x", "legs": [{"street": "A", "length": 100, "end": {"turn": "back"}}, {"street": "B", "length": 100}]}""", "turn \"back\"")]
    [InlineData("""{"name": "x", "legs": [{"street": "A", "length": 20}]}""", "shorter than 40 m")]
    [InlineData("""{"name": "x", "legs": [{"street": "A", "length": 100, "speedTrap": 95}]}""", "outside the straight part")]
    [InlineData("""{"name": "x", "legs": [{"street": "A", "length": 100, "end": {"turn": "left"}}, {"street": "B", "length": 100, "oncoming": 1}, {"street": "C", "length": 100}]}""", "only the last street")]
    [InlineData("""{"name": "x", "legs": [{"street": "A", "length": 100, "end": {"turn": "right"}}, {"street": "B", "length": 60, "end": {"turn": "right"}}, {"street": "C", "length": 100, "end": {"turn": "right"}}, {"street": "D", "length": 100}]}""", "overlap")]
    [InlineData("""{"name": "x", "heading": "north", "legs": [{"street": "A", "length": 100, "end": {"turn": "right", "straight": "quay"}}, {"street": "B", "length": 100}]}""", "east or west")]
    [InlineData("""{"name": "x", "legs": [{"street": "A", "length": 100, "beside": [{"kind": "pit", "at": 40, "side": "left", "signal": true}]}]}""", "no exit for a signal")]
    [InlineData("""{"name": "x", "legs": [{"street": "A", "length": 100, "end": {"turn": "right", "cross": 1}}, {"street": "B", "length": 100}]}""", "needs a traffic light")]
    [InlineData("""{"name": "x", "legs": [{"street": "A", "length": 100, "oncoming": 1, "end": {"turn": "right", "light": "red", "cross": 1}}, {"street": "B", "length": 100}]}""", "share a lane with the oncoming traffic of \"A\"")]
    [InlineData("""{"name": "x", "legs": [{"street": "A", "length": 100, "end": {"turn": "right", "light": "red", "cross": 1}}, {"street": "B", "length": 100, "oneWay": true}]}""", "one-way street \"B\"")]
    [InlineData("""{"name": "x", "legs": [{"street": "A", "length": 200, "arterialCars": 2}]}""", "on an arterial road only")]
    [InlineData("""{"name": "x", "frontage": "castles", "legs": [{"street": "A", "length": 100}]}""", "frontage \"castles\"")]
    [InlineData("""{"name": "x", "legs": [{"street": "A", "length": 200, "arterial": true, "oneWay": true}]}""", "runs both ways")]
    [InlineData("""{"name": "x", "legs": [{"street": "A", "length": 90, "arterial": true, "arterialCars": 2}]}""", "60 m between their side streets")]
    [InlineData("""{"name": "x", "heading": "east", "legs": [{"street": "A", "length": 150, "end": {"turn": "right", "light": "red", "straight": "quay"}}, {"street": "B", "length": 200, "arterial": true, "arterialCars": 2}]}""", "side streets run into the water")]
    public void BrokenDescription_IsRefusedWithAMessageThatNamesTheProblem(string json, string expected)
    {
        // Parsing happens inside the lambda because a description may be refused there or later in
        // the layout; both count.
        var e = Assert.ThrowsAny<Exception>(() => RouteLayout.Build(JsonSerializer.Deserialize<LevelDescription>(json, LevelDescription.Options)!));
        // Narrows the accepted types to the two deliberate kinds of refusal, so an accidental
        // failure such as a null reference does not pass.
        Assert.True(e is LevelException or JsonException, e.ToString());
        Assert.Contains(expected, e.Message);
    }

    // The whole game in play order with one preference file, as a player who clears every level
    // would play it: each level is cleared with all lives and opens the next, and at the end every
    // theme and every level is open.
    [Fact]
    public void Autopilot_EveryLevelInOrder_ClearsEachAndOpensEveryThemeAndLevel()
    {
        // Shared by all the levels on purpose: its preference file carries progress from one level
        // to the next. A new run inside the loop would lose what earlier levels opened.
        using var run = new ShippedContentRun();
        var levels = ShippedLevels.All;
        JsonElement prefs = default;
        foreach (var level in levels)
        {
            var (_, s, output) = run.Run("--headless", "--scene", level.BuildIndex.ToString(), "--autopilot", "--seconds", "700");
            // Context for failure messages only: the last ten lines of output, leaving out those
            // that start with "Destination".
            string tail = string.Join("\n", output.Split('\n').Where(l => !l.StartsWith("Destination")).TakeLast(10));
            Assert.True(s.GetProperty("outcome").GetString() == "cleared", $"{level}:\n{tail}");
            Assert.Equal(3, s.GetProperty("lives").GetInt32());
            // Driven by the rules: not one warning, and a stop at a red light wherever there are lights.
            Assert.True(s.GetProperty("warnings").GetProperty("count").GetInt32() == 0, $"{level}: {s.GetProperty("warnings")}\n{tail}");
            if (HasLights(level.BuildIndex)) Assert.True(output.Contains("at the red light") || output.Contains("for the red light"), $"{level} never stopped for red\n{tail}");
            prefs = s.GetProperty("prefs");
            // The last level of a theme has no next one to open, so it is skipped here and covered
            // after the loop. In a theme of five, clearing level 2 must raise the value to at
            // least 3.
            int inTheme = levels.Count(l => l.Theme == level.Theme);
            if (level.Number < inTheme) Assert.True(Pref(prefs, $"Levelclearedfortheme{level.Theme}") >= level.Number + 1, $"{level} did not open the next level");
        }

        int themes = levels.Max(l => l.Theme);
        // Leaves out the last theme, which has none after it to open: with three themes, Theme1
        // and Theme2 must be 1.
        for (int t = 1; t < themes; t++) Assert.Equal(1, Pref(prefs, $"Theme{t}"));
        // Demands equality, so clearing a theme's last level must not push the value past the
        // number of levels it has.
        for (int t = 1; t <= themes; t++) Assert.Equal(levels.Count(l => l.Theme == t), Pref(prefs, $"Levelclearedfortheme{t}"));
    }

    /// <summary>
    /// Decides from the files alone, without loading the scene: the build index is the position in
    /// the "scenes" array of build.json, and the scene counts as lit if its text contains the
    /// quoted name. Levels without lights are thereby excused from the red-light check.
    /// </summary>
    private static bool HasLights(int buildIndex)
    {
        using var list = JsonDocument.Parse(File.ReadAllText(Path.Combine(ShippedContentRun.ContentRoot, "build.json")));
        string scene = list.RootElement.GetProperty("scenes")[buildIndex].GetString()!;
        return File.ReadAllText(Path.Combine(ShippedContentRun.ContentRoot, scene)).Contains("\"traffic_signal\"");
    }

    /// <summary>
    /// A key that was never written reads as 0, so progress that was not saved fails the comparison
    /// with its own message rather than with a missing-property exception.
    /// </summary>
    private static int Pref(JsonElement prefs, string key) => prefs.TryGetProperty(key, out var v) ? v.GetInt32() : 0;

    // Full throttle from the start, never steering: every level puts a hazard straight on at its
    // first junction (roadworks or the quay edge), so this ends the level.
    [Theory]
    [MemberData(nameof(Generated))]
    public void InputScript_StraightOnAtTheFirstJunction_EndsInGameOver(int buildIndex)
    {
        // A fresh run for each level, so no progress or settings from another case can affect it.
        using var run = new ShippedContentRun();

        // The script presses W at 0.3 seconds and never releases it; the 40 seconds limit the run
        // if the car meets no hazard.
        var (_, s, _) = run.Run("--headless", "--scene", buildIndex.ToString(), "--seconds", "40", "--input", run.WriteScript("0.3 key W down\n"));

        Assert.Equal("gameover", s.GetProperty("outcome").GetString());
    }
}
