using Roadwise.Engine.Core;
using Roadwise.Engine.Physics;
using static Roadwise.Game.Level.LevelScene;

namespace Roadwise.Game.Level;

/// <summary>
/// A tutorial panel shown once per scene load, when the player's car first reaches its spot; the
/// level interface goes away and the car is frozen until the panel's button calls <see cref="show"/>
/// (or the pause key does, see <see cref="PauseOnEscape"/>).
/// <para>
/// Levels put the spot where the car starts, so the panel is up before the player drives. The
/// entering car's body is frozen at once, even before the level controller knows the car (it finds
/// it 0.2 s after the start). Once dismissed, the panel stays away for the rest of the run
/// (<see cref="TutorialsSeen"/>), also when the level is restarted.
/// </para>
/// </summary>
public sealed class tutorialswip : Component
{
    public GameObject? tutorialswippanel;
    /// <summary>The level controller's object, found by name at start.</summary>
    public GameObject? Gm;

    protected override void Start() => Gm = FindController(World);

    public override void OnTriggerEnter(Collider other)
    {
        if (!IsPlayer(other)) return;
        var shape = GetComponent<BoxCollider>();
        if (shape != null) shape.Enabled = false;
        var seen = World.Services.Get<TutorialsSeen>();
        if (seen != null && seen.Contains(World.Scenes.ActiveBuildIndex, GameObject.Path)) return;
        Show(tutorialswippanel);
        ControllerOn(Gm)?.hideobjects();
        Freeze(other.AttachedRigidbody);
        _frozen = other.AttachedRigidbody;
    }

    /// <summary>True while the panel is up.</summary>
    public bool IsShowing => tutorialswippanel != null && tutorialswippanel.ActiveInHierarchy;

    /// <summary>The panel's button: closes the panel and gives the driving screen back.</summary>
    public void show()
    {
        Hide(tutorialswippanel);
        ControllerOn(Gm)?.showobjects();
        Release(_frozen);
        _frozen = null;
        World.Services.Get<TutorialsSeen>()?.Add(World.Scenes.ActiveBuildIndex, GameObject.Path);
    }

    private Engine.Physics.Rigidbody? _frozen;
}
