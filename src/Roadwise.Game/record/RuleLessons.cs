/*
 * Turns the entries of a driving record into learner-facing text by fixed lookups, holding no
 * state, so calls can come in any order. Two pairs of overloads, one for broken rules and one for
 * lost lives, give a heading and a longer lesson. An enum value without its own arm does not
 * throw: its heading falls back to the value's name and its lesson to an empty string. A separate
 * helper formats run times.
 */
using System.Globalization;

namespace Roadwise.Game.Record;

/// <summary>
/// What the debrief says about each mistake, written for a learner: a short name of what happened
/// and one or two sentences on the rule and what a good driver does instead.
/// </summary>
public static class RuleLessons
{
    /// <summary>
    /// Takes the whole warning because the speeding heading quotes the recorded speed, rounded to a
    /// whole number: 57.6 gives "58 km/h". The 40 is fixed text, not read from the warning.
    /// </summary>
    public static string Title(RecordedWarning w) => w.Rule switch
    {
        WarningRule.RedLight => "Drove through a red light",
        WarningRule.LeftIndicator => "No left indicator before a left turn",
        WarningRule.RightIndicator => "No right indicator before a right turn",
        WarningRule.Speeding => string.Create(CultureInfo.InvariantCulture, $"Too fast: {w.SpeedKmh:0} km/h where 40 is the limit"),
        WarningRule.DoubleLine => "Crossed the double line",
        WarningRule.WrongWay => "Drove into a one-way street the wrong way",
        _ => w.Rule.ToString(),
    };

    /// <summary>
    /// Needs just the rule, so repeated warnings of one rule share the same lesson.
    /// </summary>
    public static string Explanation(WarningRule rule) => rule switch
    {
        WarningRule.RedLight =>
            "Red means stop behind the white line and wait for green, even when the road looks empty. Ease off as you come to a light so you can stop in time if it changes.",
        WarningRule.LeftIndicator =>
            "Switch on the left indicator a few seconds before you turn, so other drivers and people crossing know what you will do.",
        WarningRule.RightIndicator =>
            "Switch on the right indicator a few seconds before you turn, so other drivers and people crossing know what you will do.",
        WarningRule.Speeding =>
            "A speed limit is the most you may drive, not a target. Slow down before the sign and keep at or below the limit until it ends.",
        WarningRule.DoubleLine =>
            "A double line in the middle means no crossing: oncoming traffic is right there. Stay in your lane and overtake only where the line is broken.",
        WarningRule.WrongWay =>
            "The red circle with a white bar means no entry. Look for the signs at every junction and take another way round.",
        _ => "",
    };

    /// <summary>
    /// Depends on the cause alone; the loss's source, place and time do not alter the heading.
    /// </summary>
    public static string Title(RecordedLoss loss) => loss.Cause switch
    {
        LossCause.FatalZone => "Drove off the road into danger",
        LossCause.Hazard => "Hit the roadworks barrier",
        LossCause.Explosion => "Set off an explosion at the fuel tanks",
        _ => loss.Cause.ToString(),
    };

    public static string Explanation(LossCause cause) => cause switch
    {
        LossCause.FatalZone =>
            "Keep to the road. Where the road ends at a pit or the water, slow down and follow the way the street goes.",
        LossCause.Hazard =>
            "Barriers close a road for a reason. Slow down as soon as you see one and take the way the signs show.",
        LossCause.Explosion =>
            "Fuel tanks and gas depots are no place for a car. Keep to the street and well clear of them.",
        _ => "",
    };

    /// <summary>"m:ss" of a time into the run.</summary>
    public static string Clock(float seconds)
    {
        // The cast drops the fraction, so 59.9 stays 59, and a negative time becomes 0.
        int s = Math.Max(0, (int)seconds);
        // Minutes are not carried into hours: 125 gives "2:05" and 3600 gives "60:00".
        return string.Create(CultureInfo.InvariantCulture, $"{s / 60}:{s % 60:00}");
    }
}
