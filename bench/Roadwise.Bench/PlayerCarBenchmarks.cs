using System.Numerics;
using BenchmarkDotNet.Attributes;
using Roadwise.Engine.Core;
using Roadwise.Engine.Input;
using Roadwise.Engine.Physics;
using Roadwise.Vehicle;
using Roadwise.Vehicle.Autopilot;
using Roadwise.Vehicle.Cameras;
using Roadwise.Vehicle.Controls;

namespace Roadwise.Bench;

/// <summary>
/// One 1/60 s frame of the player's car with everything around it: the follow camera, the
/// on-screen controls, blinking lamps. <see cref="Player"/> drives from held keys with the hazard
/// lights on; <see cref="Autopilot"/> drives laps of a long route with indicators. Goal: 0 bytes per frame.
/// </summary>
[MemoryDiagnoser]
public class PlayerCarBenchmarks
{
    private World _player = null!;
    private World _autopilot = null!;

    [GlobalSetup]
    public void Setup()
    {
        _player = Build(autopilot: false);
        _player.Input.SetKey(Key.W, true);
        _player.Input.SetKey(Key.A, true);
        _player.RunFor(1f);
        _player.Input.SetKey(Key.H, true);
        _player.RunFor(0.1f);
        _player.Input.SetKey(Key.H, false);
        _player.Input.SetKey(Key.W, false); // the car circles on at idle; the keys stay read every frame
        _player.RunFor(2f);

        _autopilot = Build(autopilot: true);
        _autopilot.RunFor(3f);
    }

    private static World Build(bool autopilot)
    {
        var world = new World();
        var package = VehiclePackage.Install(world);
        package.ControlMode = 2;
        package.Autopilot = autopilot;
        var ground = world.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(2000f, 1f, 2000f);
        CarBuilder.CreateCar(world, "PlayerCar", new Vector3(60f, 0.55f, 0f), Quaternion.Identity);
        var camera = world.CreateObject("Main Camera");
        camera.AddComponent<Engine.Rendering.Camera>();
        camera.AddComponent<FollowCamera>();
        world.CreateObject("UIControls").AddComponent<OnScreenControls>();
        if (autopilot)
        {
            // Laps of a circle of 60 m, a point every 30 degrees, indicating left at every fourth.
            var route = world.CreateObject("Route").AddComponent<AutopilotRoute>();
            for (int i = 1; i <= 600; i++)
            {
                float a = i * MathF.PI / 6f;
                var p = world.CreateObject("P" + i, route.GameObject);
                p.Transform.Position = new Vector3(60f * MathF.Cos(a), 0f, -60f * MathF.Sin(a));
                var point = p.AddComponent<AutopilotPoint>();
                point.TargetSpeedKmh = 35f;
                if (i % 4 == 0) point.Indicator = "left";
            }
        }
        world.RunFor(0.5f);
        return world;
    }

    [Benchmark, ZeroAllocation]
    public void Player() => _player.Step(1f / 60f);

    [Benchmark, ZeroAllocation]
    public void Autopilot() => _autopilot.Step(1f / 60f);
}
