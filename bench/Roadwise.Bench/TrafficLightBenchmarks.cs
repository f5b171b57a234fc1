using BenchmarkDotNet.Attributes;
using Roadwise.Engine.Core;
using Roadwise.Engine.Physics;
using Roadwise.Engine.Rendering;
using Roadwise.Game.Lights;
using Roadwise.Game.Rules;

namespace Roadwise.Bench;

/// <summary>
/// A town's traffic lights: 40 light cycles, each with three lamps and its two stop-line checks,
/// half starting red. One operation is one frame of 1/60 s; every 2,760 frames hold a whole 46 s
/// cycle with every phase change of every light. The memory column is bytes allocated per frame:
/// the light components allocate nothing; what shows comes from the physics re-adding a trigger
/// volume each time the cycle switches a stop-line check on (without the volumes it is 0).
/// </summary>
[MemoryDiagnoser]
public class TrafficLightBenchmarks
{
    private const int Lights = 40;
    private World _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        _world.Scenes.Source = new DelegateSceneSource().Add("town", scene =>
        {
            for (int i = 0; i < Lights; i++)
            {
                var light = scene.CreateObject("Light " + i);
                var manager = light.AddComponent<TrafficLightManger>();
                manager.GreenLightHalo = [Lamp(scene, light, "Green")];
                manager.YellowLightHalo = [Lamp(scene, light, "Yellow")];
                manager.RedLightHalo = [Lamp(scene, light, "Red")];
                manager.FirstEnableRedLight = i % 2 == 0;
                manager.FirstEnableGreenLight = i % 2 == 1;
                manager.RedlightTrigger = Check<RedLightCrossingTrig>(scene, light, "RedCheck");
                manager.GreenlightTrigger = Check<GreenLightCrossingTrig>(scene, light, "GreenCheck");
            }
        });
        _world.Scenes.LoadSceneNow(0);
        // One full cycle first, so every call name is resolved and every list has its size.
        _world.RunFor(TrafficLightManger.CycleSeconds);
    }

    private static GameObject Lamp(Scene scene, GameObject parent, string name)
    {
        var lamp = scene.CreateObject(name, parent);
        lamp.AddComponent<Halo>();
        return lamp;
    }

    private static GameObject Check<T>(Scene scene, GameObject parent, string name) where T : Component, new()
    {
        var check = scene.CreateObject(name, parent);
        check.Layer = Layers.IgnoreRaycast;
        check.AddComponent<BoxCollider>().IsTrigger = true;
        check.AddComponent<T>();
        return check;
    }

    [Benchmark]
    public void Frame() => _world.Step(1f / 60f);
}
