/*
 * Checks the typed settings store: booleans, numbers, strings and integers under names, with a
 * default supplied by the caller on reading. Some tests give it a file and reopen that file to
 * prove what was saved; others pass no path and look at values and events alone. Damaged files are
 * moved aside and failed saves leave the values in memory, with one log line in either case.
 */
using Roadwise.Engine.Diagnostics;
using Roadwise.Engine.Storage;

namespace Roadwise.Engine.Tests.Storage;

public class PlayerSettingsTests
{
    [Fact]
    public void Values_WrittenHere_AreReadBackByAFreshStoreWithTheirTypes()
    {
        using var dir = new TempFolder();
        var path = dir.File(PlayerSettings.FileName);
        var settings = new PlayerSettings(path);
        settings.SetBool("Voice", false);
        settings.SetNumber("DeadZone", 0.25);
        settings.SetString("Key.SteerLeft", "J");
        settings.SetInt("Quality", 2);

        var reopened = new PlayerSettings(path);
        Assert.False(reopened.GetBool("Voice", true));
        // 0.25 has an exact binary form, so it passes from double through the file to float
        // without rounding and can be compared exactly.
        Assert.Equal(0.25f, reopened.GetFloat("DeadZone", 0.1f));
        Assert.Equal("J", reopened.GetString("Key.SteerLeft"));
        Assert.Equal(2, reopened.GetInt("Quality", 0));
        Assert.Equal(new[] { PlayerSettings.FileName }, Directory.GetFiles(dir.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void Get_NameMissingOrOfAnotherType_GivesTheDefault()
    {
        var settings = new PlayerSettings();
        settings.SetString("Voice", "yes");
        // The stored text "yes" is neither read as true nor parsed as a number: a type that does
        // not match counts as missing.
        Assert.True(settings.GetBool("Voice", true));
        Assert.Equal(7, settings.GetInt("Voice", 7));
        Assert.Equal("x", settings.GetString("Captions", "x"));
    }

    [Fact]
    public void MissingFile_GivesDefaultsAndWritesNothingUntilAChange()
    {
        using var dir = new TempFolder();
        var path = dir.File(PlayerSettings.FileName);
        var log = new DiagnosticLog();
        var settings = new PlayerSettings(path, log);
        // Asking with a default must not store that default, or the file would appear below.
        Assert.True(settings.GetBool("Captions", true));
        Assert.Null(settings.SetAsidePath);
        Assert.False(File.Exists(path));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// A null value makes the whole file damaged. Empty content is reported as invalid JSON here,
    /// while FilePreferenceStore has its own wording for it.
    /// </summary>
    [Theory]
    [InlineData("{ \"Voice\": tru", "not valid JSON")]
    [InlineData("[1, 2]", "not a JSON object")]
    [InlineData("{ \"Voice\": null }", "\"Voice\"")]
    [InlineData("", "not valid JSON")]
    public void DamagedFile_IsSetAsideReportedAndDefaultsUsed(string content, string reason)
    {
        using var dir = new TempFolder();
        var path = dir.File(PlayerSettings.FileName);
        File.WriteAllText(path, content);
        var log = new DiagnosticLog();

        var settings = new PlayerSettings(path, log);

        Assert.False(settings.GetBool("Voice", false));
        Assert.NotNull(settings.SetAsidePath);
        Assert.Equal(content, File.ReadAllText(settings.SetAsidePath!));
        Assert.False(File.Exists(path));
        var line = Assert.Single(log.Lines);
        Assert.Contains("damaged", line);
        Assert.Contains(reason, line);
        Assert.Contains(settings.SetAsidePath!, line);

        settings.SetBool("Voice", true);
        Assert.True(new PlayerSettings(path).GetBool("Voice", false));
        // The new save goes to the normal path and must not touch the copy that was set aside.
        Assert.Equal(content, File.ReadAllText(settings.SetAsidePath!));
    }

    [Fact]
    public void Change_RaisesChangedOnlyForARealChange()
    {
        var settings = new PlayerSettings();
        var seen = new List<string>();
        // The event passes the name of the setting, so the list records which settings changed and
        // in what order.
        settings.Changed += seen.Add;
        settings.SetBool("Voice", true);
        // Same value again, so no event: "Voice" appears once in the expected list.
        settings.SetBool("Voice", true);
        settings.SetString("Key.Brake", "S");
        settings.SetString("Key.Throttle", "W");
        // Removal is announced name by name. One event for Voice, two for setting the keys and two
        // for removing them make five, and Voice itself is not touched by the "Key." prefix.
        settings.RemoveAll("Key.");
        Assert.Equal(new[] { "Voice", "Key.Brake", "Key.Throttle", "Key.Brake", "Key.Throttle" }, seen);
        Assert.False(settings.Contains("Key.Brake"));
    }

    [Fact]
    public void FolderCannotBeCreated_KeepsValuesInMemoryAndSaysSoOnce()
    {
        using var dir = new TempFolder();
        var blocker = dir.File("not-a-folder");
        File.WriteAllText(blocker, "");
        var log = new DiagnosticLog();
        var settings = new PlayerSettings(Path.Combine(blocker, PlayerSettings.FileName), log);

        settings.SetBool("Voice", false);
        // A second failed save of a different setting must not add a second log line.
        settings.SetBool("Captions", true);

        Assert.False(settings.IsSaved);
        Assert.False(settings.GetBool("Voice", true));
        var line = Assert.Single(log.Lines);
        Assert.StartsWith("Cannot save the player settings file", line);
    }
}
