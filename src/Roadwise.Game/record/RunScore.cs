namespace Roadwise.Game.Record;

/// <summary>
/// The score of a run out of 100 and its stars. Every run starts at 100; each warning costs its
/// rule's points and each life lost costs <see cref="LifePenalty"/>, never below 0. Three stars from
/// <see cref="ThreeStars"/>, two from <see cref="TwoStars"/>, one below that (docs/debrief.md).
/// </summary>
public static class RunScore
{
    public const int LifePenalty = 25;
    public const int ThreeStars = 90;
    public const int TwoStars = 60;

    public static int Penalty(WarningRule rule) => rule switch
    {
        WarningRule.RedLight => 20,
        WarningRule.WrongWay => 20,
        WarningRule.DoubleLine => 15,
        WarningRule.Speeding => 10,
        WarningRule.LeftIndicator or WarningRule.RightIndicator => 10,
        _ => 10,
    };

    public static int Score(DrivingRecord record)
    {
        int score = 100 - record.Losses.Count * LifePenalty;
        foreach (var w in record.Warnings) score -= Penalty(w.Rule);
        return Math.Max(0, score);
    }

    public static int Stars(int score) => score >= ThreeStars ? 3 : score >= TwoStars ? 2 : 1;
}
