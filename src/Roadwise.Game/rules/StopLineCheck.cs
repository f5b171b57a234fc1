using Roadwise.Engine.Audio;
using Roadwise.Engine.Core;
using Roadwise.Engine.Physics;
using Roadwise.Game.Record;

namespace Roadwise.Game.Rules;

/// <summary>
/// What the two stop-line checks share. When the player's car leaves the volume, the check shows
/// its message for 1 s and plays <see cref="Clip"/> once; exits while the message shows are
/// ignored. The light cycle switches the check's object on and off, so it never looks at a light.
/// </summary>
public abstract class StopLineCheck : Component
{
    public AudioSource? Source;
    public AudioClip? Clip;

    private bool Once;

    /// <summary>True while the next crossing will be reported.</summary>
    public bool IsArmed => Once;

    /// <summary>The message object of this check.</summary>
    private protected abstract GameObject? Message { get; }

    /// <summary>The name of the delayed call that hides the message and re-arms the check.</summary>
    private protected abstract string DelayName { get; }

    /// <summary>The rule a crossing breaks, for the driving record; null when a crossing is fine.</summary>
    private protected virtual WarningRule? Rule => null;

    protected override void Start() => Once = true;

    public override void OnTriggerExit(Collider other)
    {
        // A volume switched off by the light cycle while the car sits on it is not a crossing.
        if (!IsActiveAndEnabled || !RuleCheck.IsPlayer(other) || !Once) return;
        RuleCheck.Show(Message);
        Source?.PlayOneShot(Clip);
        Invoke(DelayName, 1f);
        Once = false;
        if (Rule is { } rule) RuleCheck.Witness(this, rule, other);
    }

    private protected void HideAndRearm()
    {
        Once = true;
        RuleCheck.Hide(Message);
    }
}
