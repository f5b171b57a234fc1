using System.Numerics;
using Roadwise.Engine.Animation;
using Roadwise.Engine.Core;
using Roadwise.Engine.Physics;

namespace Roadwise.Game.Tests.Props;

/// <summary>
/// A world without gravity for the props: a player's car (a body with a box shape, tagged
/// "Player"), and helpers to place objects, drive frames and make colliders of other tags.
/// </summary>
internal sealed class PropRig
{
    public const float Frame = 0.01f;

    public readonly World World = new();
    public readonly GameObject Car;
    public readonly Rigidbody CarBody;
    public readonly BoxCollider CarShape;

    public PropRig(Vector3? carAt = null)
    {
        World.Physics.Gravity = Vector3.Zero;
        Car = World.CreateObject("Car");
        Car.Tag = Roadwise.Platform.SceneTags.Player;
        Car.Transform.Position = carAt ?? new Vector3(500, 0, 500);
        CarBody = Car.AddComponent<Rigidbody>();
        CarBody.UseGravity = false;
        CarShape = Car.AddComponent<BoxCollider>();
    }

    public GameObject Place(string name, Vector3 at = default, Vector3? zone = null)
    {
        var go = World.CreateObject(name);
        go.Transform.Position = at;
        if (zone is { } size)
        {
            var box = go.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = size;
        }
        return go;
    }

    private int _others;

    /// <summary>A collider of another road user, far from everything, for notifications driven by hand.</summary>
    public Collider Other(string tag)
    {
        var go = World.CreateObject($"{tag} {++_others}");
        go.Tag = tag;
        go.Transform.Position = new Vector3(-500 - 10 * _others, 0, -500);
        return go.AddComponent<BoxCollider>();
    }

    public void Run(float seconds)
    {
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++) World.Step(Frame);
    }

    /// <summary>Runs frames as long as the clock stays at or before <paramref name="time"/>.</summary>
    public void RunTo(double time)
    {
        while (World.Clock.TimeAsDouble + Frame <= time + 1e-6) World.Step(Frame);
    }

    public static Animator Turning(GameObject go, float degrees, float seconds, bool linear = true)
    {
        var a = go.AddComponent<Animator>();
        a.Clips = [new AnimationClip
        {
            Name = "Turn", Linear = linear,
            Keys = [new AnimationKey { Time = 0 }, new AnimationKey { Time = seconds, Rotation = new Vector3(0, degrees, 0) }],
        }];
        return a;
    }
}
