using System.Numerics;
using Roadwise.Engine.Core;
using Roadwise.Engine.Physics;
using Roadwise.Vehicle;

namespace Roadwise.Vehicle.Tests;

/// <summary>Small worlds for the vehicle tests: a package, flat ground, a car.</summary>
internal static class TestKit
{
    public const float Frame = 1f / 60f;

    public static (World World, VehiclePackage Package) NewWorld()
    {
        var world = new World();
        var package = VehiclePackage.Install(world);
        return (world, package);
    }

    /// <summary>A static box whose top face is the plane y = 0, <paramref name="size"/> metres square.</summary>
    public static GameObject Ground(World world, float size = 600f)
    {
        var ground = world.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(size, 1f, size);
        return ground;
    }

    /// <summary>A player car standing on the ground at <paramref name="position"/>, facing -Z, settled on its springs.</summary>
    public static VehicleController Car(World world, Vector3 position = default, bool settle = true)
    {
        var car = CarBuilder.CreateCar(world, "PlayerCar", position + new Vector3(0f, 0.55f, 0f), Quaternion.Identity);
        if (settle) world.RunFor(1.5f, Frame);
        return car;
    }

    public static void Drive(World world, VehicleController car, DriverInputs inputs, float seconds)
    {
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++)
        {
            car.Inputs = inputs;
            world.Step(Frame);
        }
    }
}
