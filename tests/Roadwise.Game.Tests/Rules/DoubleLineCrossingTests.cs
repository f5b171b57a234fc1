/*
 * Checks the two delays that follow a double-line report, using one rig per case. The message
 * hides after one second, while the trigger volume and the armed flag return together at six;
 * readings 0.05 seconds either side bracket these moments.
 */
using Roadwise.Engine.Physics;
using Roadwise.Game.Rules;

namespace Roadwise.Game.Tests.Rules;

public class DoubleLineCrossingTests
{
    [Theory]
    [InlineData(0.5, true, false, false)]   // showing: message up, volume off
    [InlineData(1.05, false, false, false)] // hidden, still disarmed
    [InlineData(5.95, false, false, false)]
    [InlineData(6.05, false, true, true)]   // 6 s after the report: armed again
    public void DoubleLine_AfterReport_VolumeAndFlagComeBackAtSixSeconds(double at, bool shown, bool volumeOn, bool armed)
    {
        var rig = new RuleRig();
        var line = rig.Check<DoubleLineCrossing>("DoubleLine");
        line.DoubleLine_Txt = rig.Message("DoubleLine");
        line.Source = rig.Source("doubleline");
        var box = line.GetComponent<BoxCollider>()!;
        rig.Step();
        // Confirms the starting state, so a disarmed reading later must come from the report.
        Assert.True(line.IsArmed);

        double t0 = rig.Now;
        line.OnTriggerEnter(rig.Player);
        rig.RunUntil(t0, at);

        Assert.Equal(shown, line.DoubleLine_Txt.ActiveSelf);
        Assert.Equal(volumeOn, box.Enabled);
        Assert.Equal(armed, line.IsArmed);
    }
}
