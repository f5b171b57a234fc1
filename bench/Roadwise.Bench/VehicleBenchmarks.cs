using System.Numerics;
using BenchmarkDotNet.Attributes;
using Roadwise.Engine.Core;
using Roadwise.Engine.Physics;
using Roadwise.Vehicle;

namespace Roadwise.Bench;

/// <summary>
/// The cost of the car model: 200 cars driving circles on flat ground against 200 plain boxes of
/// the same mass and size pushed round circles on the same ground, both on Jitter2. One operation
/// is one fixed physics step (0.02 s); the ratio column (boxes are the baseline) is the figure, and
/// the memory column is bytes allocated per step (goal: 0).
/// </summary>
[MemoryDiagnoser]
public class VehicleBenchmarks
{
    private const int Count = 200;
    private const float Spacing = 45f;
    private World _cars = null!;
    private World _boxes = null!;

    [GlobalSetup]
    public void Setup()
    {
        _cars = Build(world =>
        {
            for (int i = 0; i < Count; i++)
            {
                var car = CarBuilder.CreateCar(world, "car" + i, Slot(i) + new Vector3(0f, 0.55f, 0f), Quaternion.Identity, playerControlled: false);
                car.GameObject.AddComponent<CircleDriver>();
            }
        });
        _boxes = Build(world =>
        {
            for (int i = 0; i < Count; i++)
            {
                var box = world.CreateObject("box" + i);
                box.Transform.Position = Slot(i) + new Vector3(0f, CarBuilder.ColliderSize.Y / 2f, 0f);
                box.AddComponent<BoxCollider>().Size = CarBuilder.ColliderSize;
                box.AddComponent<Rigidbody>().Mass = CarBuilder.Mass;
                box.AddComponent<CirclePusher>();
            }
        });
    }

    private static World Build(Action<World> populate)
    {
        var world = new World();
        VehiclePackage.Install(world);
        var ground = world.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(1500f, 1f, 1500f);
        populate(world);
        // Settle on the springs and get up to speed, so the steady state is measured.
        world.RunFor(6f, Clock.FixedDeltaTime);
        return world;
    }

    private static Vector3 Slot(int i) => new((i % 20 - 10) * Spacing, 0f, (i / 20 - 5) * Spacing);

    [Benchmark]
    [ZeroAllocation]
    public void Cars() => _cars.Step(Clock.FixedDeltaTime);

    [Benchmark(Baseline = true)]
    public void Boxes() => _boxes.Step(Clock.FixedDeltaTime);
}

/// <summary>Drives its car round a circle at about 30 km/h through the car's own inputs.</summary>
public sealed class CircleDriver : Component
{
    private VehicleController _car = null!;

    protected internal override void Start() => _car = GetComponent<VehicleController>()!;

    protected internal override void FixedUpdate()
    {
        float kmh = _car.SpeedKmh;
        _car.Inputs = new DriverInputs(kmh < 30f ? 0.6f : 0f, 0f, 0.5f);
    }
}

/// <summary>Pushes a box round a circle at about 30 km/h: a forward push and a pull towards the centre.</summary>
public sealed class CirclePusher : Component
{
    private Rigidbody _body = null!;
    private Vector3 _centre;

    protected internal override void Start()
    {
        _body = GetComponent<Rigidbody>()!;
        _centre = Transform.Position + new Vector3(15f, 0f, 0f);
    }

    protected internal override void FixedUpdate()
    {
        var p = Transform.Position;
        var toCentre = _centre - p;
        toCentre.Y = 0f;
        float r = MathF.Max(toCentre.Length(), 0.1f);
        var inward = toCentre / r;
        var tangent = Vector3.Cross(Vector3.UnitY, inward);
        var v = _body.Velocity;
        float speed = Vector3.Dot(v, tangent);
        float push = speed < 8.3f ? 9000f : 0f; // beats sliding friction
        _body.AddForce(tangent * push + inward * (_body.Mass * speed * speed / 15f));
    }
}
