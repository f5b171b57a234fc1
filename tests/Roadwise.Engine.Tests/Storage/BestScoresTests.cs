/*
 * Checks that the best result of a level survives reopening the file and that a damaged file is
 * kept aside. A new BestScores on the same path stands for a new game session, so values seen
 * through it must have come from disk.
 */
using Roadwise.Engine.Diagnostics;
using Roadwise.Engine.Storage;

namespace Roadwise.Engine.Tests.Storage;

public class BestScoresTests
{
    [Theory]
    [InlineData(80, 2, 60, 2, 80, 2)]   // a worse run keeps the best
    [InlineData(80, 2, 95, 3, 95, 3)]   // a better one replaces it
    [InlineData(80, 2, 80, 2, 80, 2)]
    [InlineData(100, 3, 0, 1, 100, 3)]
    public void Offer_ThenReopen_KeepsTheBestOfTheTwoRuns(int score1, int stars1, int score2, int stars2, int keptScore, int keptStars)
    {
        using var dir = new TempFolder();
        var path = dir.File(BestScores.FileName);
        new BestScores(path).Offer(2, score1, stars1);

        var reopened = new BestScores(path);
        // The result says whether the score rose: 95 after 80 gives true, while an equal 80 gives
        // false.
        bool improved = reopened.Offer(2, score2, stars2);

        var again = new BestScores(path);
        Assert.True(again.TryGet(2, out var best));
        Assert.Equal(new LevelBest(keptScore, keptStars), best);
        Assert.Equal(score2 > score1, improved);
        Assert.False(again.TryGet(1, out _));
    }

    [Theory]
    [InlineData("{\"1\": {\"score\": 140, \"stars\": 3}}", "level 1")]
    [InlineData("{\"one\": {\"score\": 40, \"stars\": 1}}", "\"one\"")]
    [InlineData("{\"1\": 5", "not valid JSON")]
    public void DamagedFile_IsSetAsideAndReported_TheNextBestIsWrittenAfresh(string content, string reason)
    {
        using var dir = new TempFolder();
        var path = dir.File(BestScores.FileName);
        File.WriteAllText(path, content);
        var log = new DiagnosticLog();

        var scores = new BestScores(path, log);

        Assert.False(scores.TryGet(1, out _));
        // The rejected text must survive unchanged under the new name, and the log must carry one
        // line with the reason.
        Assert.Equal(content, File.ReadAllText(scores.SetAsidePath!));
        Assert.Contains(reason, Assert.Single(log.Lines));
        // Saving must work again after the damaged file has been moved away.
        scores.Offer(1, 70, 2);
        Assert.True(new BestScores(path).TryGet(1, out var best));
        Assert.Equal(70, best.Score);
    }
}
