/*
 * Calls a speed trap's enter and exit handlers directly on a RuleRig and checks which of its two
 * messages shows. Place builds the trap with both messages hidden, and each test sets the fake
 * vehicle's speed before handing the player's collider to the handlers. One test pins the
 * threshold and the log line, the other what happens when two timed sequences overlap.
 */
using Roadwise.Game.Rules;

namespace Roadwise.Game.Tests.Rules;

public class SpeedCheckingTriggerTests
{
    private static SpeedCheckingTrigger Place(RuleRig rig)
    {
        var trap = rig.Check<SpeedCheckingTrigger>("SpeedTrap");
        trap.OverSpeed_Txt = rig.Message("OverSpeed");
        trap.NormalSpeed_Txt = rig.Message("NormalSpeed");
        return trap;
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(39.9f, false)]
    [InlineData(40f, false)]
    [InlineData(40.1f, true)]
    [InlineData(120f, true)]
    public void SpeedTrap_PlayerEnters_OverSpeedOnlyStrictlyAboveForty(float kmh, bool over)
    {
        var rig = new RuleRig();
        var trap = Place(rig);
        rig.Vehicle.SpeedKmh = kmh;
        rig.Step();

        // An exit must leave both messages hidden, so whatever shows further down comes from the
        // entry alone.
        trap.OnTriggerExit(rig.Player);
        Assert.False(trap.OverSpeed_Txt!.ActiveSelf || trap.NormalSpeed_Txt!.ActiveSelf);

        trap.OnTriggerEnter(rig.Player);
        Assert.Equal(over, trap.OverSpeed_Txt.ActiveSelf);
        Assert.Equal(!over, trap.NormalSpeed_Txt!.ActiveSelf);
        // The whole event list is compared, so an entry at 40 or below must log nothing.
        Assert.Equal(over ? new[] { "log:Speed Greater than 20" } : [], rig.Events);
    }

    [Fact]
    public void SpeedTrap_SecondEntryWithinOneSecond_SwitchesMessageAndFirstSequenceHidesIt()
    {
        var rig = new RuleRig();
        var trap = Place(rig);
        rig.Vehicle.SpeedKmh = 30f;
        rig.Step();

        double t0 = rig.Now;
        trap.OnTriggerEnter(rig.Player);
        rig.RunUntil(t0, 0.6);
        rig.Vehicle.SpeedKmh = 55f;
        trap.OnTriggerEnter(rig.Player);
        Assert.True(trap.OverSpeed_Txt!.ActiveSelf);
        Assert.False(trap.NormalSpeed_Txt!.ActiveSelf);

        // This is 1.05 s after the first entry but only 0.45 s after the second, so the first
        // entry's timer hides the message the second one showed.
        rig.RunUntil(t0, 1.05);
        Assert.False(trap.OverSpeed_Txt.ActiveSelf);
        Assert.False(trap.NormalSpeed_Txt.ActiveSelf);
    }
}
