using Roadwise.Engine.Core;
using Roadwise.Engine.Physics;
using static Roadwise.Game.Level.LevelScene;

namespace Roadwise.Game.Props;

/// <summary>
/// Opens or closes a passage: each time the player's car enters the trigger volume, the box shape
/// <see cref="Collider_Box"/> is switched on (<see cref="ColliderEnable"/>) and then off
/// (<see cref="ColliderDisable"/>). With both flags the shape ends up off; with neither nothing happens.
/// </summary>
public sealed class EnableColliderTrig : Component
{
    /// <summary>The shape to switch.</summary>
    public BoxCollider? Collider_Box;

    /// <summary>Switch the shape on when the car enters.</summary>
    public bool ColliderEnable;

    /// <summary>Switch the shape off when the car enters.</summary>
    public bool ColliderDisable;

    public override void OnTriggerEnter(Collider other)
    {
        if (!IsPlayer(other) || Collider_Box == null) return;
        if (ColliderEnable) Collider_Box.Enabled = true;
        if (ColliderDisable) Collider_Box.Enabled = false;
    }
}
