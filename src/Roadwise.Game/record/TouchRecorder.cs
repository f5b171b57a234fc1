using Roadwise.Engine.Core;
using Roadwise.Engine.Physics;
using Roadwise.Game.Pedestrians;
using Roadwise.Platform;

namespace Roadwise.Game.Record;

/// <summary>
/// On the player's car (the level hub adds it when it finds the car): tells the driving record each
/// time the car runs into a traffic car (a solid contact) or a walker (the walker's capsule). Pushing
/// against the same one, contacts that break and begin again within <see cref="ClearTime"/>, is one touch.
/// </summary>
public sealed class TouchRecorder : Component
{
    public const float ClearTime = 1f;

    private GameObject? _last;
    private double _lastAt = double.NegativeInfinity;

    public override void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.Tag == SceneTags.Traffic) Touch(collision.GameObject);
    }

    public override void OnCollisionStay(Collision collision)
    {
        if (collision.GameObject == _last) _lastAt = World.Clock.TimeAsDouble;
    }

    public override void OnTriggerEnter(Collider other)
    {
        var walker = Walker(other);
        if (walker != null) Touch(walker);
    }

    public override void OnTriggerStay(Collider other)
    {
        if (_last != null && Walker(other) == _last) _lastAt = World.Clock.TimeAsDouble;
    }

    private static GameObject? Walker(Collider other)
    {
        for (var o = other.GameObject; o != null; o = o.Parent)
            if (o.GetComponent<LocomotionScript>() != null) return o;
        return null;
    }

    private void Touch(GameObject what)
    {
        double now = World.Clock.TimeAsDouble;
        bool again = what == _last && now - _lastAt < ClearTime;
        _last = what;
        _lastAt = now;
        if (!again) World.Services.Get<DrivingRecord>()?.AddTouch();
    }
}
