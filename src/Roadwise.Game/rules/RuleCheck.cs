using Roadwise.Engine.Core;
using Roadwise.Engine.Physics;
using Roadwise.Game.Record;
using Roadwise.Platform;

namespace Roadwise.Game.Rules;

/// <summary>What every rule check shares: only the player's car counts.</summary>
internal static class RuleCheck
{
    /// <summary>The tag of the player's car.</summary>

    /// <summary>True when <paramref name="other"/> belongs to an object tagged "Player".</summary>
    public static bool IsPlayer(Collider? other) => other?.GameObject is { } go && go.Tag == SceneTags.Player;

    public static void Show(GameObject? message) => message?.SetActive(true);

    public static void Hide(GameObject? message) => message?.SetActive(false);

    /// <summary>Tells the driving record, when there is one, that <paramref name="check"/> warned about <paramref name="rule"/>.</summary>
    public static void Witness(Component check, WarningRule rule, Collider other, IndicatorState turn = IndicatorState.Off)
    {
        var world = check.World;
        var record = world.Services.Get<DrivingRecord>();
        if (record == null) return;
        float speed = world.Services.Get<IVehiclePackage>()?.ActiveVehicle?.SpeedKmh
            ?? (other.AttachedRigidbody?.Velocity.Length() ?? 0f) * 3.6f;
        record.AddWarning(rule, PlaceName(check.GameObject), other.GameObject.Transform.Position, world.Clock.TimeAsDouble, speed, turn);
    }

    // A check sits inside the object a designer placed and named ("Traffic light 1"): that name says where.
    private static string PlaceName(GameObject go)
    {
        while (go.Parent != null) go = go.Parent;
        return go.Name;
    }
}
