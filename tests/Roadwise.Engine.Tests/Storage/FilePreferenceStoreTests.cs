/*
 * Checks the integer preference store against real files: what is written, when it is written, and
 * what happens when the file is damaged or cannot be saved. Opening a store reads the file, clears
 * stale temporary files and moves damaged content aside; SetInt then saves when a value changes.
 * Most tests open a second store on the same path to prove that a value reached the disk, and one
 * starts a separate process through RunProbe. DiagnosticLog collects the messages, whose number
 * matters as much as their text.
 */
using System.Diagnostics;
using System.Text.Json;
using System.Text.RegularExpressions;
using Roadwise.Engine.Diagnostics;
using Roadwise.Engine.Storage;

namespace Roadwise.Engine.Tests.Storage;

public class FilePreferenceStoreTests
{
    [Fact]
    public void Store_WrittenHere_IsReadAndExtendedByAFreshProcess()
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.json");
        var store = new FilePreferenceStore(path);
        store.SetInt("Levelclearedfortheme1", 4);
        store.SetInt("sound", 1);
        store.SetInt("sound", -7);

        // The probe adds its two pairs to the file and prints the whole set. The expected lines
        // are in ordinal order, where capitals come before small letters, so "sound" is last.
        var output = RunProbe(path, "Theme1=1", "Adss_Reward_Ad=0");

        Assert.Equal(new[] { "Adss_Reward_Ad=0", "Levelclearedfortheme1=4", "Theme1=1", "sound=-7" }, output);
        var reopened = new FilePreferenceStore(path);
        Assert.Equal(1, reopened.GetInt("Theme1"));
        Assert.Equal(-7, reopened.GetInt("sound"));
        Assert.Equal(0, reopened.GetInt("never written"));
        // GetInt gives 0 for a missing key as well, so a stored 0 can be proved through the
        // snapshot but not by reading the value.
        Assert.True(reopened.Snapshot().ContainsKey("Adss_Reward_Ad"));
    }

    [Fact]
    public void SetInt_EveryWrite_LeavesCompleteJsonAndNoTemporaryFile()
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.json");
        var store = new FilePreferenceStore(path);
        for (int i = 0; i < 20; i++)
        {
            // Seven keys are reused: the first seven writes add k0 to k6 and the rest overwrite,
            // as when i = 7 puts 7 into k0.
            store.SetInt("k" + (i % 7), i);
            var onDisk = JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(path))!;
            // Reading the file inside the loop shows that saving is not postponed: after each
            // SetInt the disk already holds the whole set.
            Assert.Equal(store.Snapshot(), onDisk.OrderBy(p => p.Key, StringComparer.Ordinal).ToDictionary());
            Assert.Equal(new[] { "prefs.json" }, Directory.GetFiles(dir.Path).Select(Path.GetFileName));
        }
        Assert.True(store.IsSaved);
    }

    [Fact]
    public void SetInt_SameValueAgain_DoesNotRewriteTheFile()
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.json");
        var store = new FilePreferenceStore(path);
        store.SetInt("Adsss_Pause_Ad", 1);
        // With the file gone, a needless save would show itself by creating it again.
        File.Delete(path);

        store.SetInt("Adsss_Pause_Ad", 1);
        Assert.False(File.Exists(path));

        // Zero is also the default for a missing key, yet changing 1 to 0 must be saved and the
        // key kept.
        store.SetInt("Adsss_Pause_Ad", 0);
        Assert.Equal(0, new FilePreferenceStore(path).GetInt("Adsss_Pause_Ad"));
        Assert.True(new FilePreferenceStore(path).Snapshot().ContainsKey("Adsss_Pause_Ad"));
    }

    [Fact]
    public void Open_CrashBeforeRename_KeepsOldValuesAndRemovesTheStrayTemporaryFile()
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.json");
        new FilePreferenceStore(path).SetInt("FirstTime", 1);
        // What a crash between writing the temporary file and renaming it leaves behind: a file of
        // a writer that is gone (no process has this id), from a while ago.
        string stray = path + ".2147483000.0a1b2c3d4e5f.tmp";
        // The text stops in the middle of a key, so it would be rejected if it were ever taken for
        // the preference file.
        File.WriteAllText(stray, "{\n  \"FirstTime\": 1,\n  \"Lev");
        File.SetLastWriteTimeUtc(stray, DateTime.UtcNow - AtomicFile.StaleTempAge - TimeSpan.FromMinutes(1));
        var log = new DiagnosticLog();

        var store = new FilePreferenceStore(path, log);

        Assert.Equal(1, store.GetInt("FirstTime"));
        // Clearing a stray file is routine: nothing counts as damaged and nothing is logged.
        Assert.Null(store.SetAsidePath);
        Assert.Empty(log.Lines);
        Assert.Equal(new[] { "prefs.json" }, Directory.GetFiles(dir.Path).Select(Path.GetFileName));
    }

    /// <summary>
    /// The cases cover no content, broken syntax, a wrong root and wrong value types. 3000000000 is
    /// a whole number but exceeds the 32-bit maximum of 2147483647, and a second root object after
    /// a valid one spoils the file.
    /// </summary>
    [Theory]
    [InlineData("", "empty")]
    [InlineData("   \n", "empty")]
    [InlineData("{\"sound\": 1", "not valid JSON")]
    [InlineData("{\"sound\": 1,, }", "not valid JSON")]
    [InlineData("[1, 2]", "not a JSON object")]
    [InlineData("{\"sound\": 1.5}", "\"sound\" is not a 32-bit integer")]
    [InlineData("{\"sound\": \"1\"}", "\"sound\" is not a 32-bit integer")]
    [InlineData("{\"sound\": 3000000000}", "\"sound\" is not a 32-bit integer")]
    [InlineData("{\"sound\": {\"a\": 1}}", "\"sound\" is not a 32-bit integer")]
    [InlineData("{\"sound\": 1} {}", "not valid JSON")]
    [InlineData("\u0001\u0002garbage", "not valid JSON")]
    public void Open_DamagedFile_IsSetAsideWithTimestampAndStoreStartsEmpty(string content, string reason)
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.json");
        File.WriteAllText(path, content);
        var log = new DiagnosticLog();

        var store = new FilePreferenceStore(path, log);

        // Nothing is salvaged, even where a readable "sound": 1 comes before the damage.
        Assert.Empty(store.Snapshot());
        Assert.False(File.Exists(path));
        var aside = Assert.Single(Directory.GetFiles(dir.Path));
        Assert.Equal(aside, store.SetAsidePath);
        // The suffix is eight date digits, T, six time digits and Z, so its finest step is one
        // second.
        Assert.Matches(@"^prefs\.json\.damaged-\d{8}T\d{6}Z$", Path.GetFileName(aside));
        Assert.Equal(content, File.ReadAllText(aside));
        var line = Assert.Single(log.Lines);
        Assert.Contains(path, line);
        Assert.Contains(reason, line);
        Assert.Contains(aside, line);

        // The path is free after the move, so the next change starts a new file there.
        store.SetInt("sound", 1);
        Assert.Equal(1, new FilePreferenceStore(path).GetInt("sound"));
    }

    [Fact]
    public void Open_DamagedTwiceInOneSecond_KeepsBothDamagedFiles()
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.json");
        File.WriteAllText(path, "first");
        // The constructor alone does the work, so the store is not kept. The second one may get
        // the same timestamp and must then find another name, or "first" would be lost.
        new FilePreferenceStore(path);
        File.WriteAllText(path, "second");
        new FilePreferenceStore(path);

        var contents = Directory.GetFiles(dir.Path).Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(new[] { "first", "second" }, contents);
    }

    [Fact]
    public void Open_PathIsAFolder_IsReportedAndLeftUntouched()
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.json");
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, "keep.txt"), "x");
        var log = new DiagnosticLog();

        var store = new FilePreferenceStore(path, log);
        // The value must still be usable in this session although it cannot reach the disk.
        store.SetInt("sound", 1);

        Assert.Equal(1, store.GetInt("sound"));
        Assert.False(store.IsSaved);
        Assert.True(File.Exists(Path.Combine(path, "keep.txt")));
        Assert.Contains(log.Lines, l => l.Contains(path) && l.Contains("memory"));
    }

    [Fact]
    public void SetInt_FolderCannotBeCreated_KeepsValuesInMemoryAndLogsOnce()
    {
        using var dir = new TempFolder();
        // A plain file where the folder should be: no one, not even root, can create the folder.
        var blocker = dir.File("not-a-folder");
        File.WriteAllText(blocker, "");
        var path = Path.Combine(blocker, "roadwise", "prefs.json");
        var log = new DiagnosticLog();

        var store = new FilePreferenceStore(path, log);
        // Five saves fail one after the other, but a player's log should get one message and not
        // five.
        for (int i = 1; i <= 5; i++) store.SetInt("Levelclearedfortheme" + i, i);

        Assert.Equal(3, store.GetInt("Levelclearedfortheme3"));
        Assert.Equal(5, store.Snapshot().Count);
        Assert.False(store.IsSaved);
        var line = Assert.Single(log.Lines);
        Assert.Contains("Cannot save preferences", line);
    }

    [Fact]
    public void SetInt_FolderBecomesWritableAgain_SavesEverythingAndSaysSo()
    {
        using var dir = new TempFolder();
        var blocker = dir.File("data");
        File.WriteAllText(blocker, "");
        var path = Path.Combine(blocker, "prefs.json");
        var log = new DiagnosticLog();
        var store = new FilePreferenceStore(path, log);
        // This save fails because a plain file stands where the folder belongs, and gives the
        // first log line.
        store.SetInt("a", 1);

        File.Delete(blocker);
        // Saving writes the whole set, so "a", which failed earlier, reaches the disk together
        // with "b".
        store.SetInt("b", 2);

        Assert.True(store.IsSaved);
        var reopened = new FilePreferenceStore(path);
        Assert.Equal(1, reopened.GetInt("a"));
        Assert.Equal(2, reopened.GetInt("b"));
        // One line for the failure and one for the recovery.
        Assert.Equal(2, log.Lines.Count);
        Assert.Contains("again", log.Lines[1]);
    }

    /// <summary>
    /// Runs this test assembly as a program of its own, so that nothing held in memory here can
    /// help it read the file. The arguments after the path are key=value pairs; the result is its
    /// output, trimmed and without blank lines.
    /// </summary>
    private static string[] RunProbe(string prefsPath, params string[] pairs)
    {
        var testAssembly = typeof(ProbeProgram).Assembly.Location;
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        // The variable is not set under every runner; the fallback needs dotnet on the search
        // path.
        if (string.IsNullOrEmpty(host) || !File.Exists(host)) host = "dotnet";
        var start = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(testAssembly);
        start.ArgumentList.Add("probe-prefs");
        start.ArgumentList.Add(prefsPath);
        foreach (var p in pairs) start.ArgumentList.Add(p);
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEnd();
        var stderr = process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(60_000), "the probe process did not end");
        // The error text goes into the message because the child's exception would otherwise be
        // invisible here.
        Assert.True(process.ExitCode == 0, $"probe exited with {process.ExitCode}: {stderr}");
        return stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }
}
