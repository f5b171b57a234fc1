/*
 * Checks the in-memory DiagnosticLog and the LogFile that copies its lines to disk. LogFile.Open
 * attaches a file to a log, and lines written to that log reach the file until the returned object
 * is disposed. The tests work in temporary folders and read the file back, cutting off the
 * timestamp in front of each line before comparing. They also cover the size cap, failing sinks
 * and the limit on lines kept in memory.
 */
using Roadwise.Engine.Diagnostics;

namespace Roadwise.Engine.Tests.Diagnostics;

public class LogFileTests
{
    [Fact]
    public void Open_TwoRuns_AppendsEveryLineAndFlushesEachAtOnce()
    {
        using var dir = new TempFolder();
        // The folder "sub" does not exist yet, so Open has to create it.
        var path = dir.File("sub/roadwise.log");
        var first = new DiagnosticLog();
        using (LogFile.Open(path, first))
        {
            first.Write("Level Clear");
            first.Write(3);
            // Readable while still open: every line is flushed as it is written.
            Assert.Equal(2, ReadShared(path).Length);
        }
        var second = new DiagnosticLog();
        using (LogFile.Open(path, second)) second.Write("levelchange");

        var lines = ReadShared(path);
        // Cuts at the first space, which ends the timestamp; later spaces, as in "Level Clear",
        // stay in the text.
        Assert.Equal(new[] { "Level Clear", "3", "levelchange" }, lines.Select(l => l[(l.IndexOf(' ') + 1)..]));
        Assert.All(lines, l => Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z ", l));
    }

    [Fact]
    public void Write_PastTheCap_SetsTheFileAsideKeepingOneOldFile()
    {
        using var dir = new TempFolder();
        var path = dir.File("roadwise.log");
        var log = new DiagnosticLog();
        using (LogFile.Open(path, log, maxBytes: 1000))
            for (int i = 0; i < 200; i++) log.Write($"line {i:000} " + new string('x', 40));

        // Each line is about 70 bytes: the current file and the one old file hold the latest lines, in order.
        var current = ReadShared(path);
        var old = ReadShared(path + LogFile.OldSuffix);
        // The cap may be overrun by at most one line, hence the 80 bytes of slack. A line here
        // takes 24 + 1 + 9 + 40 + 1 = 75 bytes, so 14 of them make 1050, the first total past
        // 1000.
        Assert.InRange(new FileInfo(path).Length, 1, 1000 + 80);
        Assert.InRange(new FileInfo(path + LogFile.OldSuffix).Length, 1000, 1000 + 80);
        // The 200 lines fill the file many times over, yet just two files may remain: setting a
        // file aside replaces the previous old one.
        Assert.Equal(new[] { path, path + LogFile.OldSuffix }.OrderBy(p => p), Directory.GetFiles(Path.GetDirectoryName(path)!).OrderBy(p => p));
        var kept = old.Concat(current).Select(l => l[(l.IndexOf(' ') + 1)..]).ToArray();
        Assert.StartsWith("line 199", kept[^1]);
        // Characters 5 to 7 hold the line number. Numbers that rise by one across the joined files
        // show that no line was lost or doubled at the changeover.
        for (int i = 1; i < kept.Length; i++)
            Assert.Equal(int.Parse(kept[i - 1][5..8]) + 1, int.Parse(kept[i][5..8]));
    }

    [Fact]
    public void Open_FileAlreadyPastTheCap_StartsAFreshFile()
    {
        using var dir = new TempFolder();
        var path = dir.File("roadwise.log");
        File.WriteAllText(path, new string('y', 2000) + "\n");
        var log = new DiagnosticLog();
        using (LogFile.Open(path, log, maxBytes: 1000)) log.Write("fresh");
        Assert.Single(ReadShared(path));
        // The oversized file is moved whole, 2000 characters plus the newline, and is not cut down
        // to the cap.
        Assert.Equal(2001, new FileInfo(path + LogFile.OldSuffix).Length);
    }

    [Theory]
    [InlineData(false, new[] { "Level Clear" })]
    [InlineData(true, new[] { "Destination Point 2", "Level Clear", "3" })]
    public void DebugLines_ReachTheSinksOnlyWhenVerbose_ButAreAlwaysKept(bool verbose, string[] sunk)
    {
        var log = new DiagnosticLog { Verbose = verbose };
        var seen = new List<string>();
        log.AddSink(seen.Add);
        log.WriteDebug("Destination Point 2");
        log.Write("Level Clear");
        log.WriteDebug(3);
        Assert.Equal(sunk, seen);
        // Verbose decides only what the sinks see; the kept lines are the same in both cases.
        Assert.Equal(new[] { "Destination Point 2", "Level Clear", "3" }, log.Lines);
    }

    [Fact]
    public void Open_FolderCannotBeCreated_ReturnsNullAndTheLogGoesOn()
    {
        using var dir = new TempFolder();
        // An ordinary file stands where the folder should be, so creating the folder must fail on
        // any system.
        var blocker = dir.File("file");
        File.WriteAllText(blocker, "");
        var log = new DiagnosticLog();

        Assert.Null(LogFile.Open(Path.Combine(blocker, "roadwise.log"), log));
        log.Write("still logging");

        // Open reports its failure as a line in the log it was given, ahead of anything written
        // later, and does not throw.
        Assert.Contains("Cannot open the log file", log.Lines[0]);
        Assert.Equal("still logging", log.Lines[1]);
    }

    [Fact]
    public void Write_SinkThatFails_DoesNotStopOtherSinks()
    {
        var log = new DiagnosticLog();
        var seen = new List<string>();
        // Added before the good sink, so its exception would keep the line from reaching the good
        // one if it were not caught per sink.
        log.AddSink(_ => throw new IOException("disk gone"));
        // Disposing what AddSink returns takes the sink off again, which is why "b" is not seen.
        using (log.AddSink(seen.Add)) log.Write("a");
        log.Write("b");

        Assert.Equal(new[] { "a" }, seen);
        Assert.Equal(new[] { "a", "b" }, log.Lines);
    }

    [Fact]
    public void Write_BeyondKeep_DropsTheOldestLines()
    {
        var log = new DiagnosticLog { Keep = 3 };
        for (int i = 1; i <= 5; i++) log.Write(i);
        Assert.Equal(new[] { "3", "4", "5" }, log.Lines);
    }

    private static string[] ReadShared(string path)
    {
        // The log may still hold the file open for writing. Sharing has to permit that writer, or
        // opening would fail on Windows.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }
}
