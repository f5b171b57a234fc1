using Roadwise.Engine.Animation;
using Roadwise.Engine.Core;
using Roadwise.Engine.Physics;
using static Roadwise.Game.Level.LevelScene;

namespace Roadwise.Game.Props;

/// <summary>
/// A turntable or moving platform. The player's car driving onto it is put under the platform,
/// frozen and carried by the platform's animation for <see cref="timertofinishconstraints"/>
/// seconds, then set free where the platform has brought it. The platform's own box shape is
/// switched off at the first entry, so it carries the car once per level.
/// </summary>
public sealed class spinandrotate : Component
{
    /// <summary>The car being carried, set when it enters.</summary>
    public GameObject? car;

    /// <summary>Seconds the car is carried and frozen.</summary>
    public float timertofinishconstraints;

    protected override void Start()
    {
        // The platform waits for the car before it moves.
        var animator = GetComponent<Animator>();
        if (animator != null) animator.Enabled = false;
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!IsPlayer(other)) return;
        var animator = GetComponent<Animator>();
        if (animator != null) animator.Enabled = true;
        car = other.GameObject;
        Reparent(car, GameObject);
        Freeze(car.GetComponent<Rigidbody>());
        Invoke(nameof(delay), timertofinishconstraints);
        var box = GetComponent<BoxCollider>();
        if (box != null) box.Enabled = false;
    }

    private void delay()
    {
        if (car == null || car.IsDestroyed) return;
        Reparent(car, null);
        Release(car.GetComponent<Rigidbody>());
    }

    // Changing the parent keeps the car where it stands in the world: it must not jump onto or off the platform.
    private static void Reparent(GameObject go, GameObject? parent)
    {
        var t = go.Transform;
        var position = t.Position;
        var rotation = t.Rotation;
        go.SetParent(parent);
        t.Position = position;
        t.Rotation = rotation;
    }
}
