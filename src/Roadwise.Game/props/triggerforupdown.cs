using Roadwise.Engine.Animation;
using Roadwise.Engine.Core;
using Roadwise.Engine.Physics;
using static Roadwise.Game.Level.LevelScene;

namespace Roadwise.Game.Props;

/// <summary>
/// A lift or a barrier: its animation waits until the player's car arrives in the trigger volume,
/// then runs. Nothing stops it again.
/// </summary>
public sealed class triggerforupdown : Component
{
    protected override void Start()
    {
        var animator = GetComponent<Animator>();
        if (animator != null) animator.Enabled = false;
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!IsPlayer(other)) return;
        var animator = GetComponent<Animator>();
        if (animator != null) animator.Enabled = true;
    }
}
