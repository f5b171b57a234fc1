using Roadwise.Engine.Diagnostics;

namespace Roadwise.Engine.Tests.Diagnostics;

public class LogFileTests
{
    [Fact]
    public void Open_TwoRuns_AppendsEveryLineAndFlushesEachAtOnce()
    {
        using var dir = new TempFolder();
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
        Assert.Equal(new[] { "Level Clear", "3", "levelchange" }, lines.Select(l => l[(l.IndexOf(' ') + 1)..]));
        Assert.All(lines, l => Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z ", l));
    }

    [Fact]
    public void Open_FolderCannotBeCreated_ReturnsNullAndTheLogGoesOn()
    {
        using var dir = new TempFolder();
        var blocker = dir.File("file");
        File.WriteAllText(blocker, "");
        var log = new DiagnosticLog();

        Assert.Null(LogFile.Open(Path.Combine(blocker, "roadwise.log"), log));
        log.Write("still logging");

        Assert.Contains("Cannot open the log file", log.Lines[0]);
        Assert.Equal("still logging", log.Lines[1]);
    }

    [Fact]
    public void Write_SinkThatFails_DoesNotStopOtherSinks()
    {
        var log = new DiagnosticLog();
        var seen = new List<string>();
        log.AddSink(_ => throw new IOException("disk gone"));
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
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }
}
