using Roadwise.Engine.Core;
using Roadwise.Engine.Physics;
using static Roadwise.Game.Level.LevelScene;

namespace Roadwise.Game.Level;

/// <summary>
/// The goal zone. When the player's car drives into its trigger volume, the zone's effect goes out,
/// the car is frozen and the level is cleared. It stays armed: every entry clears again.
/// </summary>
public sealed class levelclear : Component
{
    /// <summary>The level controller's object, found by name at start.</summary>
    public GameObject? gamecontroller;
    /// <summary>The goal zone's visual effect.</summary>
    public GameObject? particles;

    protected override void Start() => gamecontroller = FindController(World);

    public override void OnTriggerEnter(Collider other)
    {
        if (!IsPlayer(other)) return;
        Hide(particles);
        Freeze(BodyOf(other));
        ControllerOn(gamecontroller)?.LevelCleared();
    }
}
