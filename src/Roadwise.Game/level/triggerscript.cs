using Roadwise.Engine.Core;
using Roadwise.Engine.Physics;
using Roadwise.Engine.Rendering;
using Roadwise.Game.Record;
using static Roadwise.Game.Level.LevelScene;

namespace Roadwise.Game.Level;

/// <summary>
/// A solid, flashing hazard. Touching it with the player's car ends the game 0.2 s later, and the
/// hazard flashes: glow at 0.1 s, then normal, glow, normal, glow, normal, one change every
/// <see cref="changecolourtime1"/> seconds. Each new contact starts its own game over and its own
/// flashing, independent of those already running.
/// </summary>
public sealed class triggerscript : Component
{
    /// <summary>The level controller's object, found by name 0.2 s after start.</summary>
    public GameObject? Gamecntrlr;
    /// <summary>The hazard's warning look.</summary>
    public Material? glowmaterial;
    /// <summary>The hazard's normal look.</summary>
    public Material? orignalmaterial;
    /// <summary>Seconds between two look changes.</summary>
    public float changecolourtime1 = 0.5f;

    protected override void Start() => Invoke(nameof(dly), 0.2f);

    private void dly() => Gamecntrlr = FindController(World);

    public override void OnCollisionEnter(Collision collision)
    {
        if (!IsPlayer(collision.GameObject)) return;
        Invoke(nameof(gameover), 0.2f);
        DrivingRecord.NoteLoss(this, LossCause.Hazard);
        Invoke(nameof(change1), 0.1f);
    }

    private void gameover() => ControllerOn(Gamecntrlr)?.GameOver();

    private void change1() { SetLook(glowmaterial); Invoke(nameof(change2), changecolourtime1); }
    private void change2() { SetLook(orignalmaterial); Invoke(nameof(change3), changecolourtime1); }
    private void change3() { SetLook(glowmaterial); Invoke(nameof(change4), changecolourtime1); }
    private void change4() { SetLook(orignalmaterial); Invoke(nameof(change5), changecolourtime1); }
    private void change5() { SetLook(glowmaterial); Invoke(nameof(change6), changecolourtime1); }
    private void change6() => SetLook(orignalmaterial);

    private void SetLook(Material? material)
    {
        var renderer = GetComponent<MeshRenderer>();
        if (renderer != null) renderer.Material = material;
    }
}
