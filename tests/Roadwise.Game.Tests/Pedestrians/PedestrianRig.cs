using System.Numerics;
using Roadwise.Engine.Animation;
using Roadwise.Engine.Audio;
using Roadwise.Engine.Core;
using Roadwise.Engine.Navigation;
using Roadwise.Engine.Physics;
using Roadwise.Game.Lights;
using Roadwise.Game.Pedestrians;
using Roadwise.Game.Tests.Rules;
using Roadwise.Platform;

namespace Roadwise.Game.Tests.Pedestrians;

/// <summary>
/// A bare street for walkers: the vehicle package with a player's car that has a box collider, and
/// pedestrians built in code the way the prefab builds them (agent, animator, sound, trigger capsule,
/// look-ray point turned so that its -X is the pedestrian's forward). Log lines and sounds are
/// recorded in <see cref="Events"/>.
/// </summary>
internal sealed class PedestrianRig
{
    public const float Frame = 1f / 60f;

    /// <param name="record">Record log lines and sounds; allocation tests leave it off (the recording allocates).</param>
    public PedestrianRig(bool record = true)
    {
        World = new World();
        World.Services.Register<IVehiclePackage>(Package);
        if (record)
        {
            World.Audio.Backend = new RecordingAudioBackend(Events);
            World.Log.Verbose = true; // the destination lines are debug lines
            World.Log.AddSink(line => Events.Add("log:" + line));
        }

        var car = World.CreateObject("PlayerCar");
        car.Tag = "Player";
        car.Transform.Position = new Vector3(0, 1, 1000);
        Car = car.AddComponent<BoxCollider>();
        Car.Size = new Vector3(1.8f, 1.4f, 4.2f);
        Vehicle = new FakeVehicle(car);
        Package.ActiveVehicle = Vehicle;
    }

    public readonly FakeVehiclePackage Package = new();
    public readonly List<string> Events = new();
    public World World { get; }
    public FakeVehicle Vehicle { get; }
    public BoxCollider Car { get; }

    private int _pointSets;

    public double Now => World.Clock.TimeAsDouble;

    public IEnumerable<string> Logs => Events.Where(e => e.StartsWith("log:", StringComparison.Ordinal)).Select(e => e[4..]);

    /// <summary>Walking points at world positions, under one parent.</summary>
    public GameObject[] Points(params Vector3[] positions)
    {
        var parent = World.CreateObject("Points " + _pointSets++);
        return positions.Select((p, i) =>
        {
            var go = World.CreateObject("P" + i, parent);
            go.Transform.Position = p;
            return go;
        }).ToArray();
    }

    /// <summary>
    /// A pedestrian at <paramref name="start"/> (its reset position, under <paramref name="parent"/> or
    /// at the root) walking <paramref name="points"/>; <paramref name="configure"/> runs before it is
    /// switched on.
    /// </summary>
    public LocomotionScript Pedestrian(Vector3 start, GameObject[] points, GameObject? parent = null, Action<LocomotionScript>? configure = null)
    {
        var go = World.CreateObject("Pedestrian", parent);
        go.SetActive(false);
        go.Transform.LocalPosition = start;
        var agent = go.AddComponent<NavAgent>();
        agent.Speed = LocomotionScript.WalkSpeed;
        go.AddComponent<CapsuleCollider>().IsTrigger = true;
        var animator = go.AddComponent<Animator>();
        var source = go.AddComponent<AudioSource>();
        var ray = World.CreateObject("RaycastPoint", go);
        ray.Transform.LocalPosition = new Vector3(0, 1.4f, 0);
        ray.Transform.LocalEulerAngles = new Vector3(0, -90, 0);

        var walker = go.AddComponent<LocomotionScript>();
        walker.Animator_F = animator;
        walker.Source = source;
        walker.Clip = new AudioClip("sounds/hit.wav", 0.5f);
        walker.Locomotion_Points = points;
        walker.RaycastPoint = ray;
        walker.ResetPosition = start;
        configure?.Invoke(walker);
        go.SetActive(true);
        return walker;
    }

    /// <summary>A traffic light manager that is not running its cycle (the test sets its flag).</summary>
    public TrafficLightManger Light(bool running = false)
    {
        var go = World.CreateObject("Light");
        go.SetActive(false);
        var light = go.AddComponent<TrafficLightManger>();
        light.Enabled = running;
        go.SetActive(true);
        return light;
    }

    /// <summary>A solid box, with a tag, centred at <paramref name="position"/>.</summary>
    public GameObject Block(string name, string tag, Vector3 position)
    {
        var go = World.CreateObject(name);
        go.Tag = tag;
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().Size = new Vector3(4, 4, 4);
        return go;
    }

    public void RunFor(double seconds)
    {
        double end = Now + seconds - 1e-9;
        while (Now < end) World.Step(Frame);
    }

    public void Step() => World.Step(Frame);

    public static bool Walking(LocomotionScript w) => w.Animator_F!.GetBool(AnimatorParameters.Walk);
}
