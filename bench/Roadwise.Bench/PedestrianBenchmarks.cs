using System.Numerics;
using BenchmarkDotNet.Attributes;
using Roadwise.Engine.Animation;
using Roadwise.Engine.Core;
using Roadwise.Engine.Navigation;
using Roadwise.Engine.Physics;
using Roadwise.Game.Lights;
using Roadwise.Game.Pedestrians;
using Roadwise.Platform;

namespace Roadwise.Bench;

/// <summary>
/// A busy street: 40 pedestrians with their agents and animators, 20 walking a triangle of points
/// with a look ray each tick (a wall ahead of some, the player's car ahead of others) and 20 at a
/// zebra crossing of a running traffic light (walking moves their destination on every tick and
/// logs a line). One operation is one frame of 1/60 s; the set-up runs two light cycles first, so
/// every log line exists and the log holds its full count of kept lines.
/// </summary>
[MemoryDiagnoser]
public class PedestrianBenchmarks
{
    private const int Pairs = 20;
    private World _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        _world.Log.Keep = 1_000;
        _world.Scenes.Source = new DelegateSceneSource().Add("street", scene =>
        {
            var lightObject = scene.CreateObject("Light");
            var light = lightObject.AddComponent<TrafficLightManger>();
            light.FirstEnableRedLight = true;

            var car = scene.CreateObject("PlayerCar");
            car.Tag = SceneTags.Player;
            car.Transform.Position = new Vector3(40, 0.5f, -200);
            car.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.4f, 4.2f);
            var wall = scene.CreateObject("Wall");
            wall.Transform.Position = new Vector3(0, 0.5f, -300);
            wall.AddComponent<BoxCollider>().Size = new Vector3(400, 4, 1);

            for (int i = 0; i < Pairs; i++)
            {
                float x = i * 8;
                Walker(scene, new Vector3(x, 0, 0), null, new Vector3(x, 0, -1), new Vector3(x, 0, -6), new Vector3(x + 4, 0, -6));
                Walker(scene, new Vector3(x + 4, 0, 10), light, new Vector3(x + 4, 0, 22));
            }
        });
        _world.Scenes.LoadSceneNow(0);
        _world.RunFor(2 * TrafficLightManger.CycleSeconds);
    }

    private static void Walker(Scene scene, Vector3 start, TrafficLightManger? light, params Vector3[] points)
    {
        var go = scene.CreateObject("Pedestrian");
        go.Transform.Position = start;
        go.AddComponent<NavAgent>().Speed = LocomotionScript.WalkSpeed;
        go.AddComponent<CapsuleCollider>().IsTrigger = true;
        var ray = scene.CreateObject("RaycastPoint", go);
        ray.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
        ray.Transform.LocalEulerAngles = new Vector3(0, -90, 0);
        var walker = go.AddComponent<LocomotionScript>();
        walker.Animator_F = go.AddComponent<Animator>();
        walker.ResetPosition = start;
        walker.RaycastPoint = ray;
        walker.IsZebraCrossing = light != null;
        walker.TrafficLightManager_script = light;
        walker.Locomotion_Points = points.Select(p =>
        {
            var point = scene.CreateObject("Point");
            point.Transform.Position = p;
            return point;
        }).ToArray();
    }

    [Benchmark, ZeroAllocation]
    public void Frame() => _world.Step(1f / 60f);
}
