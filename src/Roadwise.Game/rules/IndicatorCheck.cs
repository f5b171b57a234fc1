using Roadwise.Engine.Audio;
using Roadwise.Engine.Core;
using Roadwise.Engine.Physics;
using Roadwise.Engine.Scheduling;
using Roadwise.Game.Record;
using Roadwise.Platform;

namespace Roadwise.Game.Rules;

/// <summary>
/// The turn check shared by the two indicator twins; only the side that counts and the names of
/// the two messages differ. When the player's car leaves the volume the check shows its on-message
/// (with <c>Clip[1]</c> and the log line "Indicator was on") if that side's indicator was flashing,
/// and its off-message (with <c>Clip[0]</c> and "Indicator was off") otherwise; hazard lights count
/// as not signalling. Every exit is judged, and each hides both messages 1 s later.
/// </summary>
public abstract class IndicatorCheck : Component
{
    public const string OnLine = "Indicator was on";
    public const string OffLine = "Indicator was off";

    public AudioSource? Source;

    /// <summary>Element 0: the sound of a missing indicator; element 1: of a correct one.</summary>
    public AudioClip[] Clip = Array.Empty<AudioClip>();

    private protected abstract IndicatorState Wanted { get; }
    private protected abstract GameObject? OnMessage { get; }
    private protected abstract GameObject? OffMessage { get; }

    /// <summary>The rule a turn without this side's indicator breaks.</summary>
    private protected abstract WarningRule Missed { get; }

    /// <summary>The indicator of the active player vehicle; no vehicle counts as off.</summary>
    public static IndicatorState Read(World world) =>
        world.Services.Get<IVehiclePackage>()?.ActiveVehicle?.Indicator ?? IndicatorState.Off;

    public override void OnTriggerExit(Collider other)
    {
        if (!RuleCheck.IsPlayer(other)) return;
        if (Read(World) == Wanted)
        {
            RuleCheck.Show(OnMessage);
            World.Log.Write(OnLine);
            Source?.PlayOneShot(ClipAt(1));
        }
        else
        {
            RuleCheck.Show(OffMessage);
            Source?.PlayOneShot(ClipAt(0));
            World.Log.Write(OffLine);
            RuleCheck.Witness(this, Missed, other, Wanted);
        }
        _hideLater.Start();
    }

    // The same as RightIndicator_Delay, started without a new sequence each time.
    private readonly DelayedStep _hideLater;

    protected IndicatorCheck() => _hideLater = new DelayedStep(this, 1f, HideBoth);

    private void HideBoth()
    {
        RuleCheck.Hide(OnMessage);
        RuleCheck.Hide(OffMessage);
    }

    /// <summary>Waits 1 s, then hides both messages, whichever of them shows (the same name in both twins).</summary>
    public IEnumerator<Wait> RightIndicator_Delay()
    {
        yield return Wait.Seconds(1f);
        RuleCheck.Hide(OnMessage);
        RuleCheck.Hide(OffMessage);
    }

    private AudioClip? ClipAt(int index) => Clip != null && index < Clip.Length ? Clip[index] : null;
}
