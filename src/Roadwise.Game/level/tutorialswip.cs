using Roadwise.Engine.Core;
using Roadwise.Engine.Physics;
using static Roadwise.Game.Level.LevelScene;

namespace Roadwise.Game.Level;

/// <summary>
/// A tutorial panel shown once per scene load, when the player's car first reaches its spot; the
/// level interface goes away and the car is frozen until the panel's button calls <see cref="show"/>.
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
        Show(tutorialswippanel);
        ControllerOn(Gm)?.hideobjects();
    }

    /// <summary>The panel's button: closes the panel and gives the driving screen back.</summary>
    public void show()
    {
        Hide(tutorialswippanel);
        ControllerOn(Gm)?.showobjects();
    }
}
