using Roadwise.Engine.Core;
using Roadwise.Engine.Physics;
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
}
