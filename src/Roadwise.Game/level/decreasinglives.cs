using Roadwise.Engine.Core;
using Roadwise.Engine.Physics;
using Roadwise.Game.Record;
using static Roadwise.Game.Level.LevelScene;

namespace Roadwise.Game.Level;

/// <summary>
/// A fatal zone (a harbour edge, a construction pit). Entering it leaves one life and, 0.5 s
/// later, ends the game, so the game-over panel always comes in its last-life form. The car is not
/// frozen.
/// </summary>
public sealed class decreasinglives : Component
{
    /// <summary>The level controller's object, found by name at start.</summary>
    public GameObject? Gm;

    protected override void Start() => Gm = FindController(World);

    public override void OnTriggerEnter(Collider other)
    {
        if (!IsPlayer(other)) return;
        var controller = ControllerOn(Gm);
        if (controller != null) controller.Lives = 1;
        DrivingRecord.NoteLoss(this, LossCause.FatalZone);
        Invoke(nameof(dly), 0.5f);
    }

    private void dly() => ControllerOn(Gm)?.GameOver();
}
