/*
 * Puts FilePreferenceStore in front of awkward paths and competing processes and checks that it
 * neither hangs, damages what is there, nor loses data silently. Place builds the odd path, and
 * Snapshot records the folder before and after. StartWriter launches this test assembly as a
 * separate writer; Finish collects its result, while the kill test ends it by force and reopens
 * the file. Temporary folders keep most cases apart from each other, but the /dev paths are the
 * machine's own.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Roadwise.Engine.Diagnostics;
using Roadwise.Engine.Storage;

namespace Roadwise.Engine.Tests.Storage;

/// <summary>
/// The preference file where it is not what the store expects: devices, FIFOs, links, folders,
/// files far too large, byte order marks, repeated keys, a second game writing the same file, and
/// writers killed at random moments. The kill round is short and seeded in the build; a developer
/// runs it longer with <c>ROADWISE_FUZZ_COUNT=200 ROADWISE_FUZZ_SEED=random</c> (docs/fuzzing.md).
/// </summary>
public class PreferenceFileFaultTests
{
    /// <summary>
    /// Entries starting with /dev/ are used as paths directly. The others are descriptions that
    /// Place turns into something on disk.
    /// </summary>
    public static TheoryData<string> NotRegular => new("/dev/null", "/dev/zero", "/dev/full", "fifo", "link to /dev/zero", "folder", "link to folder");

    [Theory]
    [MemberData(nameof(NotRegular))]
    public void Open_PathIsNotARegularFile_IsRefusedUntouchedWithoutReadingOrHanging(string what)
    {
        // Device nodes such as /dev/full and the file-kind check itself are Linux's.
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempFolder();
        string path = Place(dir, what);
        var before = Snapshot(dir.Path);
        var log = new DiagnosticLog();

        // Reading /dev/zero never reaches an end, and opening a FIFO without a writer blocks.
        // Running the store in a task with a time limit turns such a hang into a failed test.
        var opened = Task.Run(() =>
        {
            var store = new FilePreferenceStore(path, log);
            store.SetInt("sound", 1);
            return store;
        });
        Assert.True(opened.Wait(TimeSpan.FromSeconds(10)), "opening the store did not end");
        var store = opened.Result;

        Assert.Equal(1, store.GetInt("sound"));
        Assert.False(store.IsSaved);
        Assert.Null(store.SetAsidePath);
        // Equal listings mean that nothing was renamed, set aside or left behind in the folder.
        Assert.Equal(before, Snapshot(dir.Path));
        if (path.StartsWith("/dev/", StringComparison.Ordinal))
        {
            Assert.Equal(FileKind.Special, FileKinds.Of(path, out _));
            // Device paths lie outside the temporary folder, so the listing above cannot see files
            // made next to them. This looks for names such as "null." followed by a suffix.
            Assert.DoesNotContain(Directory.GetFiles("/dev"), f => Path.GetFileName(f).StartsWith(Path.GetFileName(path) + ".", StringComparison.Ordinal));
        }
        // Opening and the later SetInt together may log one line, which has to name the path, the
        // reason and the fallback to memory.
        var line = Assert.Single(log.Lines);
        Assert.Contains(path, line);
        Assert.Contains("not a", line);
        Assert.Contains("memory", line);
    }

    [Fact]
    public void Link_ToAPreferenceFile_IsFollowed_TheTargetIsWrittenAndTheLinkKept()
    {
        using var dir = new TempFolder();
        string target = dir.File("real.json");
        File.WriteAllText(target, "{\"sound\": 1}");
        string link = dir.File("prefs.json");
        File.CreateSymbolicLink(link, target);

        var store = new FilePreferenceStore(link);
        Assert.Equal(1, store.GetInt("sound"));
        store.SetInt("music", 1);

        // Renaming a new file over the link would leave a plain file, whose LinkTarget is null.
        // The store has to replace the file behind the link.
        Assert.NotNull(new FileInfo(link).LinkTarget);
        Assert.Contains("\"music\": 1", File.ReadAllText(target));
        Assert.Equal(1, new FilePreferenceStore(link).GetInt("music"));
        Assert.Equal(new[] { "prefs.json", "real.json" }, Directory.GetFiles(dir.Path).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void Open_FileLargerThanAnyPreferenceFile_IsSetAsideAsDamaged()
    {
        using var dir = new TempFolder();
        string path = dir.File("prefs.json");
        // The padding is legal JSON whitespace, so size is the sole reason to reject the file. It
        // ends up 12 bytes over the limit: 11 before the spaces and the closing brace.
        File.WriteAllText(path, "{\"sound\": 1" + new string(' ', (int)FilePreferenceStore.MaxFileBytes) + "}");
        var log = new DiagnosticLog();

        var store = new FilePreferenceStore(path, log);

        Assert.Empty(store.Snapshot());
        Assert.NotNull(store.SetAsidePath);
        Assert.Contains("larger than", Assert.Single(log.Lines));
    }

    /// <summary>
    /// For repeated keys the last value wins: sound is 5 and then 1, so 1 is kept. That earns a log
    /// line but does not make the file damaged, and a byte order mark alone is not reported.
    /// </summary>
    [Theory]
    [InlineData("\uFEFF{\"sound\": 1, \"music\": 2}", 1, 2, null)]
    [InlineData("{\"sound\": 5, \"music\": 2, \"sound\": 1}", 1, 2, "\"sound\"")]
    [InlineData("\uFEFF{\"music\": 3, \"sound\": 1, \"music\": 2}", 1, 2, "\"music\"")]
    public void Open_ByteOrderMarkOrRepeatedKeys_KeepsTheValues_ReportsRepeats(string content, int sound, int music, string? reported)
    {
        using var dir = new TempFolder();
        string path = dir.File("prefs.json");
        File.WriteAllText(path, content, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
        var log = new DiagnosticLog();

        var store = new FilePreferenceStore(path, log);

        Assert.Equal(sound, store.GetInt("sound"));
        Assert.Equal(music, store.GetInt("music"));
        Assert.Null(store.SetAsidePath);
        if (reported == null) Assert.Empty(log.Lines);
        else Assert.Contains(reported, Assert.Single(log.Lines));
    }

    [Fact]
    public void Open_AnotherWritersFreshTemporaryFile_IsLeftAlone()
    {
        using var dir = new TempFolder();
        string path = dir.File("prefs.json");
        // Process 1 is always running: its temporary file is a write in flight.
        string inFlight = path + ".1.00aa11bb22cc.tmp";
        File.WriteAllText(inFlight, "{");

        var store = new FilePreferenceStore(path);
        // Opening and saving must both leave the other writer's file in place.
        store.SetInt("sound", 1);

        Assert.True(File.Exists(inFlight));
    }

    [Fact]
    public void TwoInstances_WritingTheSameFile_BothSaveEveryWriteAndLeaveAValidFile()
    {
        using var dir = new TempFolder();
        string path = dir.File("prefs.json");
        const int writes = 150;

        // Both processes are started before either is waited for, so their writes can overlap.
        var a = StartWriter(path, "a", writes);
        var b = StartWriter(path, "b", writes);

        Assert.Equal("unsaved=0", Finish(a));
        Assert.Equal("unsaved=0", Finish(b));
        var values = new Dictionary<string, int>();
        Assert.True(FilePreferenceStore.TryParse(File.ReadAllBytes(path), values, out var problem), problem);
        // Each writer saves its own view of the file, so one may overwrite the other's last value.
        // At least the one that saved last must have its final 150 there.
        Assert.True(values.GetValueOrDefault("a") == writes || values.GetValueOrDefault("b") == writes, "the last writer's value is in the file");
        Assert.Equal(new[] { "prefs.json" }, Directory.GetFiles(dir.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void Writer_KilledAtRandomMoments_NeverLeavesADamagedFile()
    {
        var (seed, count) = FuzzSettings(defaultCount: 4);
        var random = new Random(seed);
        using var dir = new TempFolder();
        string path = dir.File("prefs.json");
        for (int i = 0; i < count; i++)
        {
            using var writer = StartWriter(path, "k", 0);
            // Next(250) yields 0 to 249, so the kill comes 150 to 399 milliseconds after the
            // start.
            Thread.Sleep(150 + random.Next(250));
            writer.Kill(entireProcessTree: true);
            // Kill does not wait for the end, and the file must not be examined while the writer
            // may still be running.
            writer.WaitForExit();

            var log = new DiagnosticLog();
            var store = new FilePreferenceStore(path, log);
            // The seed in the message allows the same delays to be repeated, though the exact
            // point of the kill still depends on scheduling.
            Assert.True(store.SetAsidePath == null, $"kill {i} (seed {seed}) left a damaged file: {string.Join(" ", log.Lines)}");
        }
    }

    /// <summary>
    /// The seed is a new one for "random", the given number if it parses, and otherwise 18, so an
    /// ordinary build uses the same delays each time. A missing or unreadable count falls back to
    /// the caller's default.
    /// </summary>
    private static (int Seed, int Count) FuzzSettings(int defaultCount)
    {
        string? seedText = Environment.GetEnvironmentVariable("ROADWISE_FUZZ_SEED");
        int seed = seedText == "random" ? Random.Shared.Next() : int.TryParse(seedText, CultureInfo.InvariantCulture, out var s) ? s : 18;
        int count = int.TryParse(Environment.GetEnvironmentVariable("ROADWISE_FUZZ_COUNT"), CultureInfo.InvariantCulture, out var c) ? c : defaultCount;
        return (seed, count);
    }

    private static string Place(TempFolder dir, string what)
    {
        switch (what)
        {
            case "fifo":
            {
                string fifo = dir.File("prefs.json");
                // .NET has no call of its own for making a FIFO, so the system tool is used, and
                // waited for so that the path exists on return.
                using var mk = Process.Start("mkfifo", [fifo]);
                mk.WaitForExit();
                return fifo;
            }
            case "link to /dev/zero":
            {
                string link = dir.File("prefs.json");
                File.CreateSymbolicLink(link, "/dev/zero");
                return link;
            }
            case "folder":
            {
                string folder = dir.File("prefs.json");
                Directory.CreateDirectory(folder);
                // A file inside lets the before and after listings reveal a folder that was
                // emptied or replaced.
                File.WriteAllText(Path.Combine(folder, "keep.txt"), "x");
                return folder;
            }
            case "link to folder":
            {
                // The real folder gets another name, so the link itself can stand at prefs.json.
                string folder = dir.File("data");
                Directory.CreateDirectory(folder);
                string link = dir.File("prefs.json");
                File.CreateSymbolicLink(link, folder);
                return link;
            }
            default: return what;
        }
    }

    /// <summary>
    /// Lists names below the folder, with the folder's own path cut off, and sorts them because the
    /// file system promises no order. Contents are not compared.
    /// </summary>
    private static string[] Snapshot(string folder) =>
        Directory.EnumerateFileSystemEntries(folder, "*", SearchOption.AllDirectories).Select(p => p[folder.Length..]).Order().ToArray();

    /// <summary>
    /// The returned process is still running, and the caller has to end it: through Finish, or by
    /// killing it as the random kill test does.
    /// </summary>
    private static Process StartWriter(string path, string key, int count)
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(host) || !File.Exists(host)) host = "dotnet";
        var start = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "exec", typeof(ProbeProgram).Assembly.Location, "probe-writes", path, key, count.ToString(CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(a);
        return Process.Start(start)!;
    }

    /// <summary>
    /// Waits for a writer that ends by itself and returns its trimmed output, such as "unsaved=0".
    /// It also disposes the process, so the caller must not use it afterwards.
    /// </summary>
    private static string Finish(Process p)
    {
        string stdout = p.StandardOutput.ReadToEnd();
        string stderr = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(60_000), "a writer did not end");
        Assert.True(p.ExitCode == 0, $"a writer exited with {p.ExitCode}: {stderr}");
        p.Dispose();
        return stdout.Trim();
    }
}
