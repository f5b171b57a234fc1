using Roadwise.Engine.Audio;
using Roadwise.Engine.Core;
using Roadwise.Engine.Scheduling;
using Roadwise.Platform;

namespace Roadwise.Game.Rules;

/// <summary>The turn check shared by the two indicator twins; only the side that counts differs.</summary>
internal static class IndicatorJudgement
{
    public const string OnLine = "Indicator was on";
    public const string OffLine = "Indicator was off";

    /// <summary>The indicator of the active player vehicle; no vehicle counts as off.</summary>
    public static IndicatorState Read(World world) =>
        world.Services.Get<IVehiclePackage>()?.ActiveVehicle?.Indicator ?? IndicatorState.Off;

    /// <summary>Shows the on or off message with its clip (element 1 for on, 0 for off).</summary>
    public static void Report(Component check, IndicatorState wanted, GameObject? on, GameObject? off,
        AudioSource? source, AudioClip[]? clips)
    {
        if (Read(check.World) == wanted)
        {
            RuleCheck.Show(on);
            check.World.Log.Write(OnLine);
            source?.PlayOneShot(ClipAt(clips, 1));
        }
        else
        {
            RuleCheck.Show(off);
            source?.PlayOneShot(ClipAt(clips, 0));
            check.World.Log.Write(OffLine);
        }
    }

    /// <summary>Waits 1 s, then hides both messages, whichever of them shows.</summary>
    public static IEnumerator<Wait> HideAfterOneSecond(GameObject? on, GameObject? off)
    {
        yield return Wait.Seconds(1f);
        RuleCheck.Hide(on);
        RuleCheck.Hide(off);
    }

    private static AudioClip? ClipAt(AudioClip[]? clips, int index) =>
        clips != null && index < clips.Length ? clips[index] : null;
}
