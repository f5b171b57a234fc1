using Roadwise.Engine.Audio;
using Roadwise.Engine.Core;
using Roadwise.Engine.Physics;
using Roadwise.Engine.Scheduling;
using Roadwise.Game.Record;
using Roadwise.Platform;
using Roadwise.Engine.UI;

namespace Roadwise.Game.Rules;

/// <summary>
/// Lies at the wrong end of a one-way lane. When the player's car enters, it shows
/// <see cref="WrongWayText"/> for 3 s and plays <see cref="Source"/>; for those 3 s it also blanks
/// the texts of the two stop-line messages and switches off the traffic lights' audio source, so
/// no crossing message competes with it. Every entry starts its own 3 s, and each end restores
/// both texts and the lights' sound.
/// </summary>
public sealed class WrongWayTrigger : Component, INoPassing
{
    string INoPassing.Reason => "a one-way street the other way";

    public GameObject? WrongWayText;

    /// <summary>The red-light crossing message; its text component is blanked and restored.</summary>
    public GameObject? Redlight_Text;

    /// <summary>The green-light crossing message; its text component is blanked and restored.</summary>
    public GameObject? Greenlight_Text;

    public AudioSource? Source;
    public AudioSource? AllTrafficLights_Source;

    public override void OnTriggerEnter(Collider other)
    {
        if (!RuleCheck.IsPlayer(other)) return;
        RuleCheck.Show(WrongWayText);
        SetText(Redlight_Text, "");
        SetText(Greenlight_Text, "");
        Source?.Play();
        if (AllTrafficLights_Source != null) AllTrafficLights_Source.Enabled = false;
        StartCoroutine(WrongWayDelay());
        RuleCheck.Witness(this, WarningRule.WrongWay, other);
    }

    /// <summary>After 3 s: the lights' sound back on, the message hidden, both crossing texts restored.</summary>
    public IEnumerator<Wait> WrongWayDelay()
    {
        yield return Wait.Seconds(3f);
        if (AllTrafficLights_Source != null) AllTrafficLights_Source.Enabled = true;
        RuleCheck.Hide(WrongWayText);
        SetText(Redlight_Text, RedLightCrossingTrig.MessageText);
        SetText(Greenlight_Text, GreenLightCrossingTrig.MessageText);
    }

    // A styled message is a panel whose text sits on the panel itself or on a child below it.
    private static void SetText(GameObject? message, string value)
    {
        var text = message?.GetComponent<Text>() ?? message?.GetComponentInChildren<Text>(includeInactive: true);
        if (text != null) text.Value = value;
    }
}
