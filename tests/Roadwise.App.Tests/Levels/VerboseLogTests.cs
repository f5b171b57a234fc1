/*
 * Plays level 1 headless for 20 seconds, with or without --verbose, and counts the walkers'
 * destination lines both in the captured output and in the roadwise.log file under the run's root.
 */
namespace Roadwise.App.Tests.Levels;

/// <summary>The walkers' destination lines are debug lines: in the log only with --verbose.</summary>
public class VerboseLogTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LevelRun_DestinationLines_OnlyWithVerbose(bool verbose)
    {
        using var run = new ShippedContentRun();
        var args = new List<string> { "--headless", "--scene", "1", "--seconds", "20" };
        if (verbose) args.Add("--verbose");

        var (_, _, output) = run.Run(args.ToArray());

        string logFile = Path.Combine(run.Root, "roadwise.log");
        int inOutput = output.Split('\n').Count(l => l.StartsWith("Destination Point", StringComparison.Ordinal));
        // A log line is counted when the text follows a space somewhere in it; an output line must
        // begin with the text.
        int inFile = File.ReadAllLines(logFile).Count(l => l.Contains(" Destination Point", StringComparison.Ordinal));
        if (verbose)
        {
            Assert.True(inOutput > 0, "no destination line with --verbose");
            Assert.Equal(inOutput, inFile);
        }
        else
        {
            Assert.Equal(0, inOutput);
            Assert.Equal(0, inFile);
        }
    }
}
