using Roadwise.Engine.Core;
using Roadwise.Engine.Physics;
using Roadwise.Platform;

namespace Roadwise.Game.Pedestrians;

/// <summary>
/// A trigger volume on the road that switches groups of pedestrians as the player's car passes:
/// entering switches every <see cref="TrafficPedestrain_Enable"/> group on and then every
/// <see cref="TrafficPedestrain_Disable"/> group off; leaving switches the enable groups off again
/// (the disable groups stay off). Only colliders tagged "Player" count. Switching a group on
/// restarts its walkers from their reset positions.
/// </summary>
public sealed class TrafficPedestrainTrigger : Component
{
    /// <summary>Groups switched on while the player's car is inside, and off when it leaves.</summary>
    public GameObject[] TrafficPedestrain_Enable = [];

    /// <summary>Groups switched off when the player's car enters.</summary>
    public GameObject[] TrafficPedestrain_Disable = [];

    public override void OnTriggerEnter(Collider other)
    {
        if (!IsPlayer(other)) return;
        Switch(TrafficPedestrain_Enable, true);
        Switch(TrafficPedestrain_Disable, false);
    }

    public override void OnTriggerExit(Collider other)
    {
        if (!IsPlayer(other)) return;
        Switch(TrafficPedestrain_Enable, false);
    }

    private static bool IsPlayer(Collider? other) => other?.GameObject is { } go && go.Tag == SceneTags.Player;

    private static void Switch(GameObject[]? groups, bool on)
    {
        if (groups == null) return;
        for (int i = 0; i < groups.Length; i++)
        {
            // A pedestrian listed on its own may have been run over and removed.
            var g = groups[i];
            if (g != null && !g.IsDestroyed) g.SetActive(on);
        }
    }
}
