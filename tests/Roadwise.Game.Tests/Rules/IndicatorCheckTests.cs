/*
 * Checks the left and right turn-indicator checks with the same tests, picking the side by a bool.
 * Place hides the differing member names behind a common tuple, and the tests then set the
 * vehicle's indicator, send the exit event and read the messages and the rig's event list.
 */
using Roadwise.Engine.Audio;
using Roadwise.Engine.Core;
using Roadwise.Game.Rules;
using Roadwise.Platform;

namespace Roadwise.Game.Tests.Rules;

public class IndicatorCheckTests
{
    private static readonly AudioClip Wrong = new("sounds/wrong.wav", 1f);
    private static readonly AudioClip Correct = new("sounds/correct.wav", 1f);

    /// <summary>
    /// Clip order matters: index 0 is the sound for a missing signal and index 1 the one for a
    /// correct signal. Component is the common base type through which the tests raise trigger
    /// events on either side.
    /// </summary>
    private static (Component Check, GameObject On, GameObject Off) Place(RuleRig rig, bool right)
    {
        var on = rig.Message("On");
        var off = rig.Message("Off");
        var source = rig.Source("indicator");
        if (right)
        {
            var c = rig.Check<RightIndicatorCheck>("RightTurn");
            (c.Rightindicator_On, c.Rightindicator_Off, c.Source, c.Clip) = (on, off, source, [Wrong, Correct]);
            return (c, on, off);
        }
        var l = rig.Check<LeftIndicatorCheck>("LeftTurn");
        (l.Leftindicator_On, l.Leftindicator_Off, l.Source, l.Clip) = (on, off, source, [Wrong, Correct]);
        return (l, on, off);
    }

    /// <summary>
    /// Only the state that matches the turn counts as signalled; the opposite side and All are both
    /// judged as not signalled.
    /// </summary>
    [Theory]
    [InlineData(true, IndicatorState.Right, true)]
    [InlineData(true, IndicatorState.Off, false)]
    [InlineData(true, IndicatorState.Left, false)]
    [InlineData(true, IndicatorState.All, false)]
    [InlineData(false, IndicatorState.Left, true)]
    [InlineData(false, IndicatorState.Off, false)]
    [InlineData(false, IndicatorState.Right, false)]
    [InlineData(false, IndicatorState.All, false)]
    public void IndicatorCheck_PlayerLeaves_JudgesTheMatchingSideOnly(bool rightTurn, IndicatorState indicator, bool signalled)
    {
        var rig = new RuleRig();
        var (check, on, off) = Place(rig, rightTurn);
        rig.Vehicle.Indicator = indicator;
        rig.Step();

        check.OnTriggerEnter(rig.Player);
        // Entering must leave no log line or sound, so the later event list holds the exit's
        // output alone.
        Assert.Empty(rig.Events);
        check.OnTriggerExit(rig.Player);

        Assert.Equal(signalled, on.ActiveSelf);
        Assert.Equal(!signalled, off.ActiveSelf);
        // The on-report logs before its sound; the off-report sounds before its log line.
        Assert.Equal(signalled
            ? new[] { "log:Indicator was on", "clip:sounds/correct.wav" }
            : new[] { "clip:sounds/wrong.wav", "log:Indicator was off" }, rig.Events);
    }

    /// <summary>
    /// With no vehicle to ask, the check must report a missing signal rather than throw or stay
    /// silent.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void IndicatorCheck_NoActiveVehicle_CountsAsNotSignalled(bool rightTurn)
    {
        var rig = new RuleRig();
        var (check, on, off) = Place(rig, rightTurn);
        rig.Package.ActiveVehicle = null;
        rig.Step();

        check.OnTriggerExit(rig.Player);

        Assert.False(on.ActiveSelf);
        Assert.True(off.ActiveSelf);
        Assert.Contains("log:Indicator was off", rig.Events);
    }

    /// <summary>
    /// These checks have no re-arm wait, so the exit at 0.5 seconds is judged as well and both
    /// messages are up together. The first report's sequence then hides both at one second,
    /// although the second message has been showing for only about half a second.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void IndicatorCheck_TwoExitsWithinOneSecond_ReportsTwiceAndFirstSequenceHidesBoth(bool rightTurn)
    {
        var rig = new RuleRig();
        var (check, on, off) = Place(rig, rightTurn);
        rig.Vehicle.Indicator = IndicatorState.Off;
        rig.Step();

        double t0 = rig.Now;
        check.OnTriggerExit(rig.Player);
        rig.RunUntil(t0, 0.5);
        rig.Vehicle.Indicator = rightTurn ? IndicatorState.Right : IndicatorState.Left;
        check.OnTriggerExit(rig.Player);
        Assert.True(on.ActiveSelf);
        Assert.True(off.ActiveSelf);

        rig.RunUntil(t0, 1.05);
        Assert.False(on.ActiveSelf);
        Assert.False(off.ActiveSelf);
        // One log line of each kind proves that both exits were judged, each by the indicator
        // state at its own moment.
        Assert.Equal(1, rig.World.Log.Count("Indicator was on"));
        Assert.Equal(1, rig.World.Log.Count("Indicator was off"));
    }
}
