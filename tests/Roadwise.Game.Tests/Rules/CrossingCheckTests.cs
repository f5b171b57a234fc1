/*
 * Checks when the red and green stop-line checks report, hide their message and arm themselves
 * again. The tests call the trigger handlers directly and move the rig's clock to times counted
 * from the first report.
 */
using Roadwise.Engine.Audio;
using Roadwise.Game.Rules;

namespace Roadwise.Game.Tests.Rules;

public class CrossingCheckTests
{
    [Fact]
    public void RedLightCrossing_EnterAndStopInside_ReportsOnlyOnLeaving()
    {
        var rig = new RuleRig();
        var red = rig.Check<RedLightCrossingTrig>("RedCheck");
        red.RedLight_Text = rig.Message("RedLight_Text");
        red.Source = rig.Source("lights");
        red.Clip = new AudioClip("sounds/wrong.wav");
        rig.Step();

        red.OnTriggerEnter(rig.Player);
        // Sixty frames of staying inside must produce neither message nor sound, since the
        // judgement waits for the exit.
        for (int i = 0; i < 60; i++) { red.OnTriggerStay(rig.Player); rig.Step(); }
        Assert.False(red.RedLight_Text.ActiveSelf);
        Assert.Equal(0, red.Source.PlayCount);

        red.OnTriggerExit(rig.Player);
        Assert.True(red.RedLight_Text.ActiveSelf);
        Assert.Equal(1, red.Source.PlayCount);
        Assert.False(red.IsArmed);
    }

    /// <summary>
    /// The exits at 0.4 and 0.8 seconds fall while the check is disarmed. Had the last one
    /// restarted the timer, the message would stay until 1.8 seconds and still be up at 1.05.
    /// </summary>
    [Fact]
    public void GreenLightCrossing_ReversedOverTheLineWhileShowing_GivesNoSecondReport()
    {
        var rig = new RuleRig();
        var green = rig.Check<GreenLightCrossingTrig>("GreenCheck");
        green.GreenLight_Text = rig.Message("GreenLight_Text");
        green.Source = rig.Source("lights");
        green.Clip = new AudioClip("sounds/correct.wav");
        rig.Step();

        double t0 = rig.Now;
        green.OnTriggerExit(rig.Player);
        rig.RunUntil(t0, 0.4);
        green.OnTriggerEnter(rig.Player); // reversing back over the line
        green.OnTriggerExit(rig.Player);
        rig.RunUntil(t0, 0.8);
        green.OnTriggerEnter(rig.Player); // and forward again
        green.OnTriggerExit(rig.Player);
        Assert.Equal(1, green.Source.PlayCount);

        // Hidden exactly one second after the first report, not after the later exits.
        rig.RunUntil(t0, 1.05);
        Assert.False(green.GreenLight_Text.ActiveSelf);
        Assert.True(green.IsArmed);
    }

    /// <summary>
    /// The hide and re-arm sequence has to outlive the check's own object; otherwise the message
    /// would stay up and the check would remain disarmed.
    /// </summary>
    [Fact]
    public void RedLightCrossing_ObjectSwitchedOffWhileShowing_StillHidesAndRearmsAfterOneSecond()
    {
        var rig = new RuleRig();
        var red = rig.Check<RedLightCrossingTrig>("RedCheck");
        red.RedLight_Text = rig.Message("RedLight_Text");
        red.Source = rig.Source("lights");
        red.Clip = new AudioClip("sounds/wrong.wav");
        rig.Step();

        double t0 = rig.Now;
        red.OnTriggerExit(rig.Player);
        red.GameObject.SetActive(false); // the light turned yellow
        rig.RunUntil(t0, 1.05);

        Assert.False(red.RedLight_Text.ActiveSelf);
        Assert.True(red.IsArmed);

        // An inactive check sees no bodies.
        red.OnTriggerExit(rig.Player);
        Assert.False(red.RedLight_Text.ActiveSelf);
        // The check is armed again by now, so the unchanged count comes from the object being
        // inactive, not from a pending re-arm.
        Assert.Equal(1, red.Source.PlayCount);
    }
}
