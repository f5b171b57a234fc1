using Roadwise.Engine.Core;
using Roadwise.Engine.Physics;
using static Roadwise.Game.Level.LevelScene;

namespace Roadwise.Game.Level;

/// <summary>
/// A lift panel shown once per scene load, when the player's car drives onto the lift. The level
/// interface goes away and the car is frozen; the panel's cancel button shows up 2 s later and
/// <see cref="cancle"/> gives the driving screen back at once and removes the panel 0.01 s later.
/// </summary>
public sealed class toshowliftpanel : Component
{
    public GameObject? liftpanel;
    /// <summary>The cancel button on the lift panel.</summary>
    public GameObject? canclebtn;
    /// <summary>The level controller's object, found by name 0.2 s after start.</summary>
    public GameObject? Gamecntrlr;

    protected override void Start()
    {
        Hide(liftpanel);
        Invoke(nameof(dlyss), 0.2f);
        Hide(canclebtn);
    }

    private void dlyss() => Gamecntrlr = FindController(World);

    public override void OnTriggerEnter(Collider other)
    {
        if (!IsPlayer(other)) return;
        var shape = GetComponent<BoxCollider>();
        if (shape != null) shape.Enabled = false;
        Show(liftpanel);
        ControllerOn(Gamecntrlr)?.hideobjects();
        Invoke(nameof(dly), 2f);
    }

    private void dly() => Show(canclebtn);

    /// <summary>The cancel button.</summary>
    public void cancle()
    {
        ControllerOn(Gamecntrlr)?.showobjects();
        Invoke(nameof(wait), 0.01f);
    }

    private void wait() => Hide(liftpanel);
}
