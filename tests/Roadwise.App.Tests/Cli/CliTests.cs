/*
 * Runs the command line in-process on small temporary content folders and checks exit codes,
 * output text and the JSON summary. Nearly all tests follow one path: a CliFixture writes scenes
 * and perhaps an input script, Run calls the command with string writers, and Summary parses the
 * last output line. Components in the test scenes write their counts to the preference store,
 * which the summary prints, so a test can see what happened inside a run. Exit code 0 means
 * success, 1 means broken content, and 2 means a bad flag, input script or scene index.
 */
using System.Text.Json;
using Roadwise.App.Cli;

namespace Roadwise.App.Tests.Cli;

public class CliTests
{
    /// <summary>
    /// The input and dump tests rely on these names, since scripts address "Canvas/Play Button".
    /// The anchors from 0.4 to 0.6 cover the middle fifth of the canvas in each direction, so a
    /// click near a corner misses. A click calls Count on the TapCounter of the separate Counter
    /// object, which raises the "taps" preference.
    /// </summary>
    private const string Button = """
        { "objects": [
          { "name": "Counter", "components": [ { "type": "TapCounter" }, { "type": "KeyWatcher" } ] },
          { "name": "Canvas", "children": [
            { "name": "Play Button", "components": [ { "type": "Button",
                "AnchorMin": [0.4, 0.4], "AnchorMax": [0.6, 0.6],
                "onClick": [ { "target": "Counter", "component": "TapCounter", "operation": "Count" } ] } ] }
          ] }
        ] }
        """;

    /// <summary>
    /// The ground box is 1 high and centred at -0.5, so its top lies at height 0, and the car
    /// starts above it at height 5. The Player tag is what the summary's player entry depends on.
    /// Dice supplies the rest: a seeded roll, 3 lives and the outcome "cleared" from 0.5 seconds
    /// on.
    /// </summary>
    private const string Falling = """
        { "objects": [
          { "name": "Ground", "components": [ { "type": "BoxCollider", "Size": [100, 1, 100], "Center": [0, -0.5, 0] } ] },
          { "name": "Car", "tag": "Player", "position": [0, 5, 0],
            "components": [ { "type": "Rigidbody", "Mass": 1000 }, { "type": "BoxCollider", "Size": [2, 1, 4] } ] },
          { "name": "Dice", "components": [ { "type": "Dice", "ClearAt": 0.5 } ] }
        ] }
        """;

    /// <summary>
    /// Nothing in this scene decides an outcome, sets lives or carries the Player tag, so the
    /// summary must still hold those properties, with "none" or JSON null as their values.
    /// </summary>
    [Fact]
    public void Headless_PlainScene_EndsWithTheJsonSummaryLine()
    {
        using var f = new CliFixture();
        f.Scenes("{'objects': [{'name': 'Nothing'}]}");

        // 2 seconds at 30 frames per second must give exactly 60 frames.
        var (code, stdout, stderr) = f.Run("--headless", "--seconds", "2", "--fps", "30");

        Assert.Equal(0, code);
        Assert.Equal("", stderr);
        var s = CliFixture.Summary(stdout);
        Assert.Equal(0, s.GetProperty("scene").GetInt32());
        Assert.Equal(2.0, s.GetProperty("seconds").GetDouble(), 3);
        Assert.Equal(60, s.GetProperty("frames").GetInt32());
        // Wall time depends on the machine, so only its sign can be checked.
        Assert.True(s.GetProperty("wallSeconds").GetDouble() >= 0);
        Assert.Equal("none", s.GetProperty("outcome").GetString());
        Assert.Equal(JsonValueKind.Null, s.GetProperty("outcomeAt").ValueKind);
        Assert.Equal(JsonValueKind.Null, s.GetProperty("lives").ValueKind);
        Assert.Equal(JsonValueKind.Null, s.GetProperty("player").ValueKind);
        Assert.Equal(JsonValueKind.Object, s.GetProperty("prefs").ValueKind);
        // The fixture works out the path of the data folder but does not create it, so the run has
        // to make the folder before it can log there.
        Assert.True(File.Exists(Path.Combine(Path.GetDirectoryName(f.PrefsFile)!, "roadwise.log")));
    }

    /// <summary>
    /// Dice decides the level on the first frame at or after 0.5 seconds. The check rounds to one
    /// decimal, so a decision one frame late, at about 0.517, still passes, while the end of the
    /// run at 1.0 would not.
    /// </summary>
    [Fact]
    public void Headless_LevelReportAndPlayer_FillOutcomeLivesAndPlayer()
    {
        using var f = new CliFixture();
        f.Scenes(Falling);

        var (code, stdout, _) = f.Run("--headless", "--seconds", "1");

        Assert.Equal(0, code);
        var s = CliFixture.Summary(stdout);
        Assert.Equal("cleared", s.GetProperty("outcome").GetString());
        // When the level was decided (half a second in), not when the run ended.
        Assert.Equal(0.5, s.GetProperty("outcomeAt").GetDouble(), 1);
        Assert.Equal(3, s.GetProperty("lives").GetInt32());
        var player = s.GetProperty("player");
        Assert.Equal(3, player.GetProperty("position").GetArrayLength());
        Assert.True(player.GetProperty("position")[1].GetDouble() < 5, "the car should have fallen");
        Assert.True(player.GetProperty("speedKmh").GetDouble() >= 0);
        // The value of the roll depends on the seed, so only its presence is checked here.
        Assert.True(s.GetProperty("prefs").TryGetProperty("roll", out _));
    }

    [Fact]
    public void Headless_SameFlagsTwice_GiveTheSameSummary_AndTheSeedChangesTheRoll()
    {
        using var f = new CliFixture();
        f.Scenes(Falling);
        // Returns the summary line of one run, with everything removed that may differ between
        // equal runs.
        string Run(string seed)
        {
            // The preference file outlives a run and its contents appear in the summary, so each
            // run must begin without the values the last one left.
            if (File.Exists(f.PrefsFile)) File.Delete(f.PrefsFile);
            var (_, stdout, _) = f.Run("--headless", "--seconds", "1.5", "--seed", seed);
            var line = stdout.TrimEnd().Split('\n')[^1];
            // Wall time differs from run to run. The pattern needs this exact spacing after the
            // colon; if the summary were formatted differently, nothing would be removed and equal
            // runs would compare as different. The letter e and the minus sign cover values such
            // as 1.2e-05.
            return System.Text.RegularExpressions.Regex.Replace(line, "\"wallSeconds\": [0-9.e-]+", "");
        }

        string first = Run("7");
        Assert.Equal(first, Run("7"));
        // Dice draws from a million values, so these two seeds give different rolls. Both seeds
        // are fixed, which keeps the result repeatable.
        Assert.NotEqual(first, Run("8"));
    }

    [Fact]
    public void Input_TapAndKeys_ReachTheButtonThroughThePointerAndTheKeyboard()
    {
        using var f = new CliFixture();
        f.Scenes(Button);
        // Each script line is a time in seconds, an action and its arguments. The object path may
        // contain a space, as it does here.
        string script = f.WriteOutside("run.txt", """
            # two taps on the button, and W held for half a second
            0.1 tap Canvas/Play Button
            0.5 tap Canvas/Play Button
            1.0 key W down
            1.5 key W up
            """);

        var (code, stdout, stderr) = f.Run("--headless", "--seconds", "2", "--input", script);

        Assert.True(code == 0, stderr);
        var prefs = CliFixture.Summary(stdout).GetProperty("prefs");
        Assert.Equal(2, prefs.GetProperty("taps").GetInt32());
        // GetKeyDown is true only in the frame where the press begins, so holding W counts once.
        Assert.Equal(1, prefs.GetProperty("wDown").GetInt32());
        // W is down from 1.0 to 1.5 seconds. With no --fps flag the run makes 60 frames a second,
        // so that is 30 frames; a press or release applied a frame off would give 29 or 31.
        Assert.Equal(30, prefs.GetProperty("wFrames").GetInt32());
    }

    /// <summary>
    /// HoldWatcher looks for the Button on its own object, so both components must sit on Pedal.
    /// The press lasts from 0.5 to 1.0 seconds, which is 30 frames at 60 a second.
    /// </summary>
    [Fact]
    public void Input_PressAndRelease_HoldTheButtonInBetweenWithoutClickingElsewhere()
    {
        using var f = new CliFixture();
        f.Scenes("""
            { "objects": [ { "name": "Canvas", "children": [
              { "name": "Pedal", "components": [ { "type": "Button", "AnchorMin": [0.8, 0.6], "AnchorMax": [0.95, 0.95] }, { "type": "HoldWatcher" } ] }
            ] } ] }
            """);
        string script = f.WriteOutside("hold.txt", "0.5 press Canvas/Pedal\n1.0 release Canvas/Pedal\n");

        var (code, stdout, stderr) = f.Run("--headless", "--seconds", "2", "--input", script);

        Assert.True(code == 0, stderr);
        Assert.Equal(30, CliFixture.Summary(stdout).GetProperty("prefs").GetProperty("held").GetInt32());
    }

    [Fact]
    public void Input_ClickBesideTheButton_DoesNotClickIt()
    {
        using var f = new CliFixture();
        f.Scenes(Button);
        // The first click falls outside the button's anchors and the second inside them. The
        // second is needed as a control: a count of exactly 1 shows that clicks do arrive, and so
        // that the first one missed.
        string script = f.WriteOutside("run.txt", "0.1 click 10 10\n0.3 click 640 360\n");

        var (_, stdout, _) = f.Run("--headless", "--seconds", "1", "--input", script);

        Assert.Equal(1, CliFixture.Summary(stdout).GetProperty("prefs").GetProperty("taps").GetInt32());
    }

    [Theory]
    [InlineData("0 jump", 1, "unknown action \"jump\"")]
    [InlineData("# fine\n\nsoon key W down", 3, "must start with a time")]
    [InlineData("-1 key W down", 1, "must start with a time")]
    [InlineData("0 key Spcae down", 1, "unknown key \"Spcae\"")]
    [InlineData("0 key A,B down", 1, "unknown key \"A,B\"")]
    [InlineData("0 key W sideways", 1, "expected down or up")]
    [InlineData("0 key W", 1, "TIME key NAME down|up")]
    [InlineData("0 touch 10 down", 1, "TIME touch X Y down|up")]
    [InlineData("0 click ten 20", 1, "expected window coordinates")]
    [InlineData("0 tap", 1, "TIME tap PATH")]
    [InlineData("0.5 tap Canvas/Gone", 1, "no object at the scene path \"Canvas/Gone\"")]
    [InlineData("0.5 press Counter", 1, "is not a UI element")]
    public void Input_BadLine_StopsWithItsLineNumberAndExit2(string script, int line, string message)
    {
        using var f = new CliFixture();
        f.Scenes(Button);
        string file = f.WriteOutside("bad.txt", script);

        var (code, stdout, stderr) = f.Run("--headless", "--seconds", "1", "--input", file);

        Assert.Equal(2, code);
        Assert.Contains($"bad.txt:{line}: ", stderr);
        Assert.Contains(message, stderr);
        // A refused script must not leave a summary that a caller could take for a finished run.
        Assert.DoesNotContain("\"scene\":", stdout);
    }

    /// <summary>
    /// Each row breaks a rule about unknown words, missing or repeated flags, values, or flags that
    /// do not go together. The fixture appends --prefs and a path unless --validate is present, so
    /// the row ending in --seconds really reaches the parser with "--prefs" where the number
    /// belongs. The size 800x600 is well formed and is refused only because the run is headless.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("stray")]
    [InlineData("--headless")]
    [InlineData("--headless", "--seconds")]
    [InlineData("--headless", "--seconds", "soon")]
    [InlineData("--headless", "--seconds", "-1")]
    [InlineData("--headless", "--seconds", "1", "--fps", "0")]
    [InlineData("--headless", "--seconds", "1", "--fps", "9")]
    [InlineData("--headless", "--seconds", "1", "--scene", "x")]
    [InlineData("--headless", "--seconds", "1", "--seed", "1.5")]
    [InlineData("--headless", "--seconds", "1", "--screenshot", "a.png")]
    [InlineData("--headless", "--seconds", "1", "--seconds", "2")]
    [InlineData("--input", "run.txt")]
    [InlineData("--validate", "--headless")]
    [InlineData("--size", "800")]
    [InlineData("--size", "800x")]
    [InlineData("--size", "100x100")]
    [InlineData("--size", "-800x600")]
    [InlineData("--headless", "--seconds", "1", "--size", "800x600")]
    [InlineData("--validate", "--verbose")]
    public void Flags_Bad_PrintUsageOnStandardErrorAndExit2(params string[] args)
    {
        using var f = new CliFixture();
        f.Scenes("{'objects': []}");

        var (code, stdout, stderr) = f.Run(args);

        Assert.Equal(2, code);
        Assert.Contains("usage: roadwise", stderr);
        // Usage goes to standard error alone, so a script reading standard output gets nothing to
        // misread.
        Assert.Equal("", stdout);
    }

    /// <summary>
    /// 10 and 1000 are the two ends of the accepted range. The rows expect 10 × 10 = 100, 30 × 2.5
    /// = 75 and 1000 × 0.5 = 500 frames.
    /// </summary>
    [Theory]
    [InlineData(10, 10f)]
    [InlineData(30, 2.5f)]
    [InlineData(1000, 0.5f)]
    public void Headless_AnyAcceptedFrameRate_SimulatesExactlyTheSecondsAsked(int fps, float seconds)
    {
        using var f = new CliFixture();
        f.Scenes("{'objects': []}");

        // The invariant culture keeps the decimal point; under a culture that uses a comma, 2.5
        // would be passed as "2,5".
        var (code, stdout, stderr) = f.Run("--headless", "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "--fps", fps.ToString());

        Assert.True(code == 0, stderr);
        var s = CliFixture.Summary(stdout);
        Assert.Equal(seconds, s.GetProperty("seconds").GetDouble(), 3);
        Assert.Equal((int)Math.Round(seconds * fps), s.GetProperty("frames").GetInt32());
    }

    [Fact]
    public void Flags_FrameRateBelowTen_RefusedSayingWhy()
    {
        using var f = new CliFixture();
        f.Scenes("{'objects': []}");

        var (code, _, stderr) = f.Run("--headless", "--seconds", "10", "--fps", "5");

        Assert.Equal(2, code);
        Assert.Contains("--fps needs a whole number from 10 to 1000, not \"5\"", stderr);
        Assert.Contains("slower rates would run short", stderr);
    }

    /// <summary>
    /// Two scenes have indexes 0 and 1, so 2 is the first index out of range. The mistake is in the
    /// flag and not in the content, hence exit code 2 and not 1.
    /// </summary>
    [Fact]
    public void Scene_BeyondTheBuildList_Exits2NamingTheRange()
    {
        using var f = new CliFixture();
        f.Scenes("{'objects': []}", "{'objects': []}");

        var (code, _, stderr) = f.Run("--headless", "--seconds", "1", "--scene", "2");

        Assert.Equal(2, code);
        Assert.Contains("no scene with build index 2; the build list has 2 (0 to 1)", stderr);
    }

    /// <summary>
    /// Scene 0 is sound and scene 1 is not, so the failure also shows that --scene picked the
    /// second entry. Here the problem goes to standard error, whereas --validate lists problems on
    /// standard output.
    /// </summary>
    [Fact]
    public void Scene_Broken_Exits1WithTheProblemAndNoSummary()
    {
        using var f = new CliFixture();
        f.Scenes("{'objects': []}", "{'objects': [{'name': 'A', 'components': [{'type': 'Nope'}]}]}");

        var (code, stdout, stderr) = f.Run("--headless", "--seconds", "1", "--scene", "1");

        Assert.Equal(1, code);
        Assert.Contains("scenes/s1.json:1: object \"A\", component Nope: unknown component type \"Nope\"", stderr);
        Assert.DoesNotContain("\"scene\":", stdout);
    }

    [Fact]
    public void Validate_GoodAndBrokenContent_Exit0And1NamingFileObjectAndField()
    {
        using var f = new CliFixture();
        f.Scenes("{'objects': [{'name': 'A', 'components': [{'type': 'TapCounter', 'Key': 'x'}]}]}");
        Assert.Equal(0, f.Run("--validate").Code);

        f.Write("scenes/s1.json", "{'objects': [\n{'name': 'A', 'components': [{'type': 'TapCounter',\n 'Key': 3}]},\n{'name': 'B', 'components': [{'type': 'Nope'}]}]}");
        // The third entry names a file that is never written. One run must report all three
        // problems, so validation may not stop at the first.
        f.Write("build.json", "{'scenes': ['scenes/s0.json', 'scenes/s1.json', 'scenes/gone.json']}");
        var (code, stdout, _) = f.Run("--validate");

        Assert.Equal(1, code);
        Assert.Contains("scenes/s1.json:3: object \"A\", component TapCounter, field \"Key\": expected a string, got the number 3", stdout);
        Assert.Contains("scenes/s1.json:4: object \"B\", component Nope: unknown component type \"Nope\"", stdout);
        Assert.Contains("build.json:1: field \"scenes[2]\": build index 2: the scene file \"scenes/gone.json\" does not exist", stdout);
    }

    [Fact]
    public void Validate_GivenFiles_ChecksOnlyThose()
    {
        using var f = new CliFixture();
        // The only scene in the build list is broken, so exit code 0 for the good file below shows
        // that naming files leaves the build list unchecked.
        f.Scenes("{'objects': [{'name': 'A', 'components': [{'type': 'Nope'}]}]}");
        string good = f.Write("scenes/good.json", "{'objects': []}");
        // A prefab file is a bare object with no "objects" list around it, and validation must
        // accept that shape. Its Size has two numbers where three are needed.
        string prefab = f.Write("prefabs/cone.json", "{'name': 'Cone', 'components': [{'type': 'BoxCollider', 'Size': [1, 1]}]}");

        Assert.Equal(0, f.Run("--validate", good).Code);
        var (code, stdout, _) = f.Run("--validate", good, prefab);
        Assert.Equal(1, code);
        Assert.Contains("prefabs/cone.json:1: object \"Cone\", component BoxCollider, field \"Size\": expected a list of 3 numbers", stdout);
        // A path that does not exist must be named in the output; the exit code is not checked
        // here.
        Assert.Contains("missing.json", f.Run("--validate", Path.Combine(f.Content, "missing.json")).Out);
    }

    [Fact]
    public void Dump_WritesEveryObjectWithItsComponentsAndFields()
    {
        using var f = new CliFixture();
        f.Scenes(Button);
        string dump = Path.Combine(f.Root, "state.json");

        var (code, _, _) = f.Run("--headless", "--seconds", "0.1", "--dump", dump);

        Assert.Equal(0, code);
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        // The ad networks' screen is kept across loads and listed too; this test is about the scene's own objects.
        var objects = doc.RootElement.GetProperty("objects").EnumerateArray()
            .Where(o => !o.GetProperty("path").GetString()!.StartsWith(Roadwise.AdNetworks.AdScreen.ObjectName)).ToList();
        // A path joins the names from the root with slashes, and a parent is listed before its
        // child. The indexes used below depend on this order.
        Assert.Equal(new[] { "Counter", "Canvas", "Canvas/Play Button" }, objects.Select(o => o.GetProperty("path").GetString()));
        var button = objects[2].GetProperty("components")[0];
        Assert.Equal("Button", button.GetProperty("type").GetString());
        Assert.Equal(0.4, button.GetProperty("fields").GetProperty("AnchorMin")[0].GetDouble(), 3);
        // The scene file never sets Key, so this shows that the dump also lists fields still at
        // their default.
        Assert.Equal("taps", objects[0].GetProperty("components")[0].GetProperty("fields").GetProperty("Key").GetString());
        Assert.True(objects[0].GetProperty("active").GetBoolean());
    }

    /// <summary>
    /// Calls the command directly, without the fixture or an environment, so it has to find the
    /// content folder by itself. On failure the assertion message carries the listed problems.
    /// </summary>
    [Fact]
    public void Validate_TheGamesOwnContent_HasNoProblems()
    {
        using var stdout = new StringWriter();
        using var stderr = new StringWriter();
        int code = RoadwiseCommand.Run(["--validate"], stdout, stderr);
        Assert.True(code == 0, stdout.ToString() + stderr);
    }
}
