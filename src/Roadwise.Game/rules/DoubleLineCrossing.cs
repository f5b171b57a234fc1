using Roadwise.Engine.Audio;
using Roadwise.Engine.Core;
using Roadwise.Engine.Physics;
using Roadwise.Engine.Scheduling;
using Roadwise.Game.Record;
using Roadwise.Platform;

namespace Roadwise.Game.Rules;

/// <summary>
/// Lies on a double line. When the player's car enters, it shows <see cref="DoubleLine_Txt"/> for
/// 1 s and plays <see cref="Source"/>, then stays disarmed, with its own box volume switched off,
/// until 6 s after the report.
/// </summary>
public sealed class DoubleLineCrossing : Component, INoPassing
{
    string INoPassing.Reason => "a double line";

    public GameObject? DoubleLine_Txt;
    public AudioSource? Source;

    private bool Delay;

    /// <summary>True while the next entry will be reported.</summary>
    public bool IsArmed => Delay;

    protected override void Start() => Delay = true;

    public override void OnTriggerEnter(Collider other)
    {
        if (!RuleCheck.IsPlayer(other) || !Delay) return;
        RuleCheck.Show(DoubleLine_Txt);
        Source?.Play();
        SetVolume(false);
        Delay = false;
        StartCoroutine(DoubleLineCrossing_Delay());
        RuleCheck.Witness(this, WarningRule.DoubleLine, other);
    }

    /// <summary>Hides the message after 1 s and re-arms the check 5 s after that.</summary>
    public IEnumerator<Wait> DoubleLineCrossing_Delay()
    {
        yield return Wait.Seconds(1f);
        RuleCheck.Hide(DoubleLine_Txt);
        yield return Wait.Seconds(5f);
        Delay = true;
        RuleCheck.Hide(DoubleLine_Txt);
        SetVolume(true);
    }

    private void SetVolume(bool on)
    {
        var box = GetComponent<BoxCollider>();
        if (box != null) box.Enabled = on;
    }
}
