using Roadwise.Engine.Animation;
using Roadwise.Engine.Core;
using Roadwise.Engine.Physics;
using Roadwise.Platform;
using static Roadwise.Game.Level.LevelScene;

namespace Roadwise.Game.Props;

/// <summary>
/// A gate that opens while the player's car waits in its zone and closes behind it: every stay
/// notification of the car sets the animator's "Open" and clears "Close"; any of the car's
/// colliders leaving sets "Close" and clears "Open" (the next stay opens it again).
/// </summary>
public sealed class StopingObj : Component
{
    /// <summary>The gate's animator, with the boolean parameters "Open" and "Close".</summary>
    public Animator? GateAnimator;

    public override void OnTriggerStay(Collider other)
    {
        if (!IsPlayer(other) || GateAnimator == null) return;
        GateAnimator.SetBool(AnimatorParameters.Open, true);
        GateAnimator.SetBool(AnimatorParameters.Close, false);
    }

    public override void OnTriggerExit(Collider other)
    {
        if (!IsPlayer(other) || GateAnimator == null) return;
        GateAnimator.SetBool(AnimatorParameters.Close, true);
        GateAnimator.SetBool(AnimatorParameters.Open, false);
    }
}
