/*
 * Each test damages one file in its own `ContentCopy` and then runs the program on it. The menu
 * tests drive the game with a script of timed taps and have it dump its final state as JSON, where
 * they look objects up by path. They expect exit 0, since a level that fails to load must not end
 * the game, while a damaged build list must end it with exit 1.
 */
using System.Text.Json;

namespace Roadwise.App.Tests.Hardening;

/// <summary>Broken content met by the player and by the command line.</summary>
public sealed class LoadFailureTests
{
    [Fact]
    public void Menu_LevelThatCannotLoad_BringsTheMenuBackWithANoticeNamingTheFile()
    {
        using var copy = new ContentCopy();
        // Well-formed JSON with a number beyond the `float` range, whose maximum is about 3.4e38,
        // so the failure concerns the value of `scale` and not the syntax.
        File.WriteAllText(copy.PathOf("scenes/level1.json"), """{"objects": [{"name": "Road", "scale": [1, 1e39, 1]}]}""");
        string script = Path.Combine(copy.Root, "input.txt");
        // The last tap comes at 1.5 s of a 3 s run, which leaves time for the load to fail and the
        // menu to return before the dump.
        File.WriteAllText(script, """
            0.5 tap Canvas/Main Menu/Play
            1.0 tap Canvas/Themes/Theme 1
            1.5 tap Canvas/Theme 1 Levels/Level 1
            """);
        string dump = Path.Combine(copy.Root, "dump.json");

        var (code, output, err) = copy.Run("--headless", "--seconds", "3", "--input", script, "--dump", dump);

        Assert.True(code == 0, err);
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        // Keyed by full path, so `ToDictionary` would throw if two dumped objects had the same
        // one.
        var objects = doc.RootElement.GetProperty("objects").EnumerateArray().ToDictionary(o => o.GetProperty("path").GetString()!, o => o.Clone());
        Assert.False(objects["Canvas/Loading"].GetProperty("active").GetBoolean());
        Assert.True(objects["Canvas/Main Menu"].GetProperty("active").GetBoolean());
        Assert.True(objects["Canvas/Load Failed"].GetProperty("active").GetBoolean());
        string notice = objects["Canvas/Load Failed/Load Failed Message"].GetProperty("components")[0].GetProperty("fields").GetProperty("Value").GetString()!;
        Assert.Contains("scenes/level1.json", notice);
        Assert.Contains("scale", notice);
        Assert.Contains("scenes/level1.json", output);
    }

    [Fact]
    public void Menu_NoticeOk_ClosesTheNoticeAndLeavesTheMenuUsable()
    {
        using var copy = new ContentCopy();
        File.WriteAllText(copy.PathOf("scenes/level1.json"), "{");
        string script = Path.Combine(copy.Root, "input.txt");
        // The last two taps depend on each other: Settings is tapped half a second after OK, and
        // its panel being active at the end shows that the menu takes input again.
        File.WriteAllText(script, """
            0.5 tap Canvas/Main Menu/Play
            1.0 tap Canvas/Themes/Theme 1
            1.5 tap Canvas/Theme 1 Levels/Level 1
            2.0 tap Canvas/Load Failed/OK
            2.5 tap Canvas/Main Menu/Settings
            """);
        string dump = Path.Combine(copy.Root, "dump.json");

        var (code, _, err) = copy.Run("--headless", "--seconds", "3", "--input", script, "--dump", dump);

        Assert.True(code == 0, err);
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        var active = doc.RootElement.GetProperty("objects").EnumerateArray()
            .ToDictionary(o => o.GetProperty("path").GetString()!, o => o.GetProperty("active").GetBoolean());
        Assert.False(active["Canvas/Load Failed"]);
        Assert.True(active["Canvas/Settings"]);
    }

    /// <summary>
    /// The cases run from broken syntax, through a wrong root or a number in place of the list, to
    /// scene names with a lone surrogate, a NUL or a step out of the content folder.
    /// </summary>
    [Theory]
    [InlineData("{")]
    [InlineData("[]")]
    [InlineData("{\"scenes\": 3}")]
    [InlineData("{\"scenes\": [\"\\ud800\"]}")]
    [InlineData("{\"scenes\": [\"scenes/\\u0000menu.json\"]}")]
    [InlineData("{\"scenes\": [\"../outside.json\"]}")]
    [InlineData("")]
    public void BuildList_Damaged_Exits1NamingTheBuildList(string text)
    {
        using var copy = new ContentCopy();
        File.WriteAllText(copy.PathOf("build.json"), text);

        var (code, _, err) = copy.Run("--headless", "--seconds", "0.1");
        Assert.True(code == 1, $"exit {code}: {err}");
        Assert.Contains("build.json", err);
        Assert.DoesNotContain("   at ", err);

        // The same damage is checked again through validation, which reports on standard output,
        // whereas the game run above reports on standard error.
        var (validateCode, validateOut, _) = copy.Run("--validate");
        Assert.Equal(1, validateCode);
        Assert.Contains("build.json", validateOut);
    }
}
