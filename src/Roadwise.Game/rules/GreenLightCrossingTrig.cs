using Roadwise.Engine.Audio;
using Roadwise.Engine.Core;
using Roadwise.Engine.Physics;

namespace Roadwise.Game.Rules;

/// <summary>
/// The stop-line check that is active while its light is green. When the player's car leaves the
/// volume it shows <see cref="GreenLight_Text"/> for 1 s and plays <see cref="Clip"/> once; exits
/// while the message shows are ignored. The light cycle switches this object on and off, so the
/// check never looks at a light itself.
/// </summary>
public sealed class GreenLightCrossingTrig : Component
{
    /// <summary>The text of the green-light message, restored by the wrong-way check.</summary>
    public const string MessageText = "GreenLight Crossing";

    public GameObject? GreenLight_Text;
    public AudioSource? Source;
    public AudioClip? Clip;

    private bool Once;

    /// <summary>True while the next crossing will be reported.</summary>
    public bool IsArmed => Once;

    protected override void Start() => Once = true;

    public override void OnTriggerExit(Collider other)
    {
        // A volume switched off by the light cycle while the car sits on it is not a crossing.
        if (!IsActiveAndEnabled || !RuleCheck.IsPlayer(other) || !Once) return;
        RuleCheck.Show(GreenLight_Text);
        Source?.PlayOneShot(Clip);
        Invoke(nameof(GreenLight_Delay), 1f);
        Once = false;
    }

    /// <summary>Hides the message and re-arms the check; runs 1 s after a report.</summary>
    public void GreenLight_Delay()
    {
        Once = true;
        RuleCheck.Hide(GreenLight_Text);
    }
}
