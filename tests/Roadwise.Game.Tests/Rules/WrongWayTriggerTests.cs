/*
 * Checks how the wrong-way check blanks and later restores the crossing texts, and silences and
 * re-enables the lights' audio source, while its own message shows. The handlers are called
 * directly with the rig's player collider, and RunUntil moves the clock to just past each
 * sequence's end. The second test adds a red-light check that shares the message object and the
 * audio source, to see how the two act together.
 */
using Roadwise.Engine.UI;
using Roadwise.Game.Rules;

namespace Roadwise.Game.Tests.Rules;

public class WrongWayTriggerTests
{
    [Fact]
    public void WrongWay_TwoEntriesWithinThreeSeconds_RestoresTextsAndLightsSoundAtBothEnds()
    {
        var rig = new RuleRig();
        var wrong = rig.Check<WrongWayTrigger>("WrongWay");
        wrong.WrongWayText = rig.Message("WrongWay");
        wrong.Redlight_Text = rig.Message("RedLight_Text", "stale red");
        // A styled banner keeps its text on a child of the panel.
        var greenPanel = rig.World.CreateObject("GreenLight_Banner", rig.Hud);
        // The panel is hidden and has no Text of its own, so the label is only blanked if the
        // check searches the children, inactive ones included.
        greenPanel.AddComponent<Image>();
        greenPanel.SetActive(false);
        var greenText = rig.World.CreateObject("Label", greenPanel).AddComponent<Text>();
        greenText.Value = "stale green";
        wrong.Greenlight_Text = greenPanel;
        wrong.Source = rig.Source("wrongway");
        wrong.AllTrafficLights_Source = rig.Source("lights");
        var redText = wrong.Redlight_Text.GetComponent<Text>()!;
        rig.Step();

        double t0 = rig.Now;
        wrong.OnTriggerEnter(rig.Player);
        Assert.True(wrong.WrongWayText.ActiveSelf);
        Assert.Equal("", redText.Value);
        Assert.Equal("", greenText.Value);
        Assert.False(wrong.AllTrafficLights_Source.Enabled);

        rig.RunUntil(t0, 1.5);
        wrong.OnTriggerEnter(rig.Player);
        // The second entry plays the sound again although the first sequence still has 1.5 s to
        // run.
        Assert.Equal(2, wrong.Source.PlayCount);

        // The first sequence ends 3 s after the first entry, although the second is still running.
        rig.RunUntil(t0, 3.05);
        Assert.False(wrong.WrongWayText.ActiveSelf);
        Assert.True(wrong.AllTrafficLights_Source.Enabled);
        // The restored text is a fixed string, not the "stale red" that was there before the
        // entry.
        Assert.Equal("RedLight  Crossing", redText.Value);
        Assert.Equal("GreenLight Crossing", greenText.Value);

        // Spoil the restored state by hand. The second sequence ends at 1.5 + 3 = 4.5 s and has to
        // write it all again; otherwise the checks at 4.55 s would pass on what the first one
        // left.
        redText.Value = "changed";
        greenText.Value = "";
        wrong.AllTrafficLights_Source.Enabled = false;
        rig.RunUntil(t0, 4.55);
        Assert.True(wrong.AllTrafficLights_Source.Enabled);
        Assert.Equal("RedLight  Crossing", redText.Value);
        Assert.Equal("GreenLight Crossing", greenText.Value);
        Assert.False(wrong.WrongWayText.ActiveSelf);
    }

    [Fact]
    public void WrongWay_WhileTextsBlank_RedCrossingStillShowsItsEmptyMessage()
    {
        var rig = new RuleRig();
        var redMessage = rig.Message("RedLight_Text", RedLightCrossingTrig.MessageText);
        var red = rig.Check<RedLightCrossingTrig>("RedCheck");
        red.RedLight_Text = redMessage;
        red.Source = rig.Source("lights");
        red.Clip = new Roadwise.Engine.Audio.AudioClip("sounds/wrong.wav");
        var wrong = rig.Check<WrongWayTrigger>("WrongWay");
        wrong.WrongWayText = rig.Message("WrongWay");
        wrong.Redlight_Text = redMessage;
        wrong.Greenlight_Text = rig.Message("GreenLight_Text", GreenLightCrossingTrig.MessageText);
        wrong.AllTrafficLights_Source = red.Source;
        rig.Step();

        wrong.OnTriggerEnter(rig.Player);
        // The exit comes while the blanking is still in force, so the red check activates the
        // shared message but has no text to show.
        red.OnTriggerExit(rig.Player);

        Assert.True(redMessage.ActiveSelf);
        Assert.Equal("", redMessage.GetComponent<Text>()!.Value);
        Assert.Equal(0, red.Source.PlayCount); // the lights' source is silenced
    }
}
