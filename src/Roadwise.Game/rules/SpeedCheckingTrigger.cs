using Roadwise.Engine.Core;
using Roadwise.Engine.Physics;
using Roadwise.Engine.Scheduling;
using Roadwise.Game.Record;
using Roadwise.Platform;

namespace Roadwise.Game.Rules;

/// <summary>
/// A speed trap. When the player's car enters the volume faster than <see cref="LimitKmh"/> it shows
/// <see cref="OverSpeed_Txt"/> and logs "Speed Greater than 20" (the line keeps its old wording);
/// otherwise <see cref="NormalSpeed_Txt"/>. Every entry is judged, and each hides both messages 1 s
/// later. No sound.
/// </summary>
public sealed class SpeedCheckingTrigger : Component
{
    /// <summary>The limit of every speed trap; exactly the limit is still within it.</summary>
    public const float LimitKmh = 40f;

    public const string OverSpeedLine = "Speed Greater than 20";

    public GameObject? OverSpeed_Txt;
    public GameObject? NormalSpeed_Txt;

    /// <summary>Game time of the player's latest entry, or -1 before the first; the dashboard shows this trap's limit from then on.</summary>
    public double EnteredAt { get; private set; } = -1;

    public override void OnTriggerEnter(Collider other)
    {
        if (!RuleCheck.IsPlayer(other)) return;
        EnteredAt = World.Clock.TimeAsDouble;
        float speed = World.Services.Get<IVehiclePackage>()?.ActiveVehicle?.SpeedKmh ?? 0f;
        if (speed > LimitKmh)
        {
            World.Log.Write(OverSpeedLine);
            RuleCheck.Show(OverSpeed_Txt);
            RuleCheck.Hide(NormalSpeed_Txt);
            RuleCheck.Witness(this, WarningRule.Speeding, other);
        }
        else
        {
            RuleCheck.Hide(OverSpeed_Txt);
            RuleCheck.Show(NormalSpeed_Txt);
        }
        _hideLater.Start();
    }

    // The same as SpeedCheckDelay, started without a new sequence each time.
    private readonly DelayedStep _hideLater;

    public SpeedCheckingTrigger() => _hideLater = new DelayedStep(this, 1f, HideBoth);

    private void HideBoth()
    {
        RuleCheck.Hide(OverSpeed_Txt);
        RuleCheck.Hide(NormalSpeed_Txt);
    }

    /// <summary>Hides both messages 1 s after the entry that started it.</summary>
    public IEnumerator<Wait> SpeedCheckDelay()
    {
        yield return Wait.Seconds(1f);
        RuleCheck.Hide(OverSpeed_Txt);
        RuleCheck.Hide(NormalSpeed_Txt);
    }
}
