using Roadwise.Engine.Audio;
using Roadwise.Engine.Core;
using Roadwise.Engine.Physics;
using Roadwise.Engine.Rendering;
using Roadwise.Game.Record;
using static Roadwise.Game.Level.LevelScene;

namespace Roadwise.Game.Level;

/// <summary>
/// An explosive object. Anything that enters its trigger volume (the player, a traffic car, a
/// pedestrian) sets off a blast: the object's mesh shape and mesh renderer go off, its first child
/// is hidden, the blast shape and effect show (with the blast sound when the scene gives one), and
/// 0.8 s later the blast is over and the game ends. The lives are not touched.
/// </summary>
public sealed class explosionscript : Component
{
    /// <summary>The blast shape, shown only during the blast.</summary>
    public GameObject? blastcollider;
    /// <summary>The blast effect, shown only during the blast.</summary>
    public GameObject? particless;
    /// <summary>The level controller's object, found by name at start.</summary>
    public GameObject? Gm;

    protected override void Start()
    {
        Hide(blastcollider);
        Hide(particless);
        Gm = FindController(World);
    }

    public override void OnTriggerEnter(Collider other)
    {
        var shape = GetComponent<MeshCollider>();
        if (shape != null) shape.Enabled = false;
        Show(blastcollider);
        Show(particless);
        var renderer = GetComponent<MeshRenderer>();
        if (renderer != null) renderer.Enabled = false;
        if (GameObject.Children.Count > 0) Hide(GameObject.Children[0]);
        PlayBlastSound();
        Invoke(nameof(dly), 0.8f);
        DrivingRecord.NoteLoss(this, LossCause.Explosion);
    }

    private void dly()
    {
        Hide(blastcollider);
        Hide(particless);
        ControllerOn(Gm)?.GameOver();
    }

    private void PlayBlastSound()
    {
        var source = particless?.GetComponent<AudioSource>() ?? blastcollider?.GetComponent<AudioSource>();
        source?.Play();
    }
}
