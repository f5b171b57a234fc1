using Roadwise.Engine.Core;
using Roadwise.Engine.Physics;
using static Roadwise.Game.Level.LevelScene;

namespace Roadwise.Game.Props;

/// <summary>
/// An object that vanishes one second after the player's car touches its trigger volume. It is
/// only hidden, not removed from the scene.
/// </summary>
public sealed class triggerdestroyobject : Component
{
    public override void OnTriggerEnter(Collider other)
    {
        if (!IsPlayer(other)) return;
        Invoke(nameof(dly), 1f);
    }

    private void dly() => Hide(GameObject);
}
