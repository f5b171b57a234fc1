using Roadwise.Engine.Audio;
using Roadwise.Engine.Core;
using Roadwise.Engine.Physics;
using Roadwise.Engine.Scheduling;
using Roadwise.Platform;

namespace Roadwise.Game.Rules;

/// <summary>
/// Placed at a left turn. When the player's car leaves the volume it shows
/// <see cref="Leftindicator_On"/> (with <c>Clip[1]</c> and the log line "Indicator was on") if the
/// left indicator was flashing, and <see cref="Leftindicator_Off"/> (with <c>Clip[0]</c> and
/// "Indicator was off") otherwise; hazard lights count as not signalling. Every exit is judged, and
/// each hides both messages 1 s later.
/// </summary>
public sealed class LeftIndicatorCheck : Component
{
    public GameObject? Leftindicator_On;
    public GameObject? Leftindicator_Off;
    public AudioSource? Source;

    /// <summary>Element 0: the sound of a missing indicator; element 1: of a correct one.</summary>
    public AudioClip[] Clip = Array.Empty<AudioClip>();

    public override void OnTriggerExit(Collider other)
    {
        if (!RuleCheck.IsPlayer(other)) return;
        IndicatorJudgement.Report(this, IndicatorState.Left, Leftindicator_On, Leftindicator_Off, Source, Clip);
        StartCoroutine(RightIndicator_Delay());
    }

    /// <summary>Hides both messages 1 s after the exit that started it.</summary>
    public IEnumerator<Wait> RightIndicator_Delay() => IndicatorJudgement.HideAfterOneSecond(Leftindicator_On, Leftindicator_Off);
}
