/*
 * Checks what happens to the file system when an output flag names something unusual. `Place`
 * creates the obstacle inside a `CliFixture` folder, and `Entries` lists that folder before and
 * after the run to show that a refusal left no trace. The other test takes the accepted case, a
 * link to a regular file, and checks that both the link and its target are still there with the
 * new content.
 */
using System.Diagnostics;
using Roadwise.App.Tests.Cli;
using Roadwise.Engine.Storage;

namespace Roadwise.App.Tests.Hardening;

/// <summary>Where <c>--dump</c> and <c>--screenshot</c> may write: regular files (links followed), nothing else.</summary>
public sealed class OutputPathTests
{
    public static TheoryData<string, string> Refused => new()
    {
        { "--dump", "/dev/null" },
        { "--dump", "fifo" },
        { "--dump", "folder" },
        { "--dump", "link to /dev/null" },
        { "--screenshot", "folder" },
        { "--screenshot", "/dev/null" },
        { "--screenshot", "fifo" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void OutputPath_NotARegularFile_Exits1BeforeTheRunAndTouchesNothing(string flag, string what)
    {
        // Elsewhere the cases pass without checking anything, because they need `/dev/null` and
        // `mkfifo`.
        if (!OperatingSystem.IsLinux()) return;
        using var f = new CliFixture();
        f.Scenes("{'objects': [{'name': 'Thing'}]}");
        string path = Place(f.Root, what);
        // Taken after `Place`, so the obstacle itself is part of the expected listing. Only names
        // are compared, not contents.
        var before = Entries(f.Root);

        // The path is refused before any window would open (the test's environment has no window back end).
        string[] args = flag == "--dump" ? ["--headless", "--seconds", "0.1", flag, path] : ["--seconds", "0.1", flag, path];
        // Opening a FIFO for writing blocks until something reads it, and nothing does here, so
        // the run gets a time limit instead of stalling the test session.
        var run = Task.Run(() => f.Run(args));
        Assert.True(run.Wait(TimeSpan.FromSeconds(20)), "the run did not end");
        var (code, _, err) = run.Result;

        Assert.True(code == 1, $"exit {code}: {err}");
        Assert.Contains(flag, err);
        Assert.Contains("not a", err);
        Assert.Equal(before, Entries(f.Root));
        // A write that replaced the device with a regular file would change its kind.
        if (path.StartsWith("/dev/", StringComparison.Ordinal)) Assert.Equal(FileKind.Special, FileKinds.Of(path, out _));
    }

    [Fact]
    public void Dump_ToALink_WritesItsTargetAndKeepsTheLink()
    {
        using var f = new CliFixture();
        f.Scenes("{'objects': [{'name': 'Thing'}]}");
        string target = Path.Combine(f.Root, "real-dump.json");
        File.WriteAllText(target, "old");
        string link = Path.Combine(f.Root, "dump.json");
        File.CreateSymbolicLink(link, target);

        var (code, _, err) = f.Run("--headless", "--seconds", "0.1", "--dump", link);

        Assert.True(code == 0, err);
        // `LinkTarget` is null for a regular file, so this fails if the dump was moved over the
        // link instead of written to its target.
        Assert.NotNull(new FileInfo(link).LinkTarget);
        Assert.Contains("\"Thing\"", File.ReadAllText(target));
        Assert.DoesNotContain(Directory.GetFiles(f.Root), p => p.EndsWith(AtomicFile.TempSuffix, StringComparison.Ordinal));
    }

    /// <summary>
    /// Turns a case name into a path: the named kinds are created as `out.png` under the root, and
    /// anything else, such as `/dev/null`, is returned as the path itself.
    /// </summary>
    private static string Place(string root, string what)
    {
        string path = Path.Combine(root, "out.png");
        switch (what)
        {
            case "fifo":
                using (var mk = Process.Start("mkfifo", [path])) mk.WaitForExit();
                return path;
            case "folder":
                Directory.CreateDirectory(path);
                return path;
            case "link to /dev/null":
                File.CreateSymbolicLink(path, "/dev/null");
                return path;
            default:
                return what;
        }
    }

    // Everything under the fixture's folder but the run's own preference folder.
    private static string[] Entries(string root) =>
        Directory.EnumerateFileSystemEntries(root, "*", SearchOption.AllDirectories).Select(p => p[root.Length..])
            .Where(p => !p.StartsWith("/data", StringComparison.Ordinal)).Order().ToArray();
}
