using System.Numerics;
using Roadwise.Engine.Core;
using Roadwise.Engine.UI;
using Roadwise.Game.Tests.Content;
using Roadwise.Platform;
using Roadwise.Vehicle;

namespace Roadwise.Game.Tests.Menu;

/// <summary>The showroom car stays on its turntable, resting on its wheels, whatever the garage's sliders do.</summary>
public class GarageTurntableTests
{
    private const float TurntableRadius = 3.3f;
    private const float TurntableTop = 0.16f;

    [Theory]
    // a sequence of (wheel slider, height slider) settings, each held for 1.5 s
    [InlineData(new[] { 3f, 1f, 3f, 1f, 0f, 1f })]        // the largest wheels, the top ride height, back to the smallest
    [InlineData(new[] { 3f, 0f, 0f, 0f, 3f, 0f })]
    [InlineData(new[] { 1f, 1f, 2f, 0f, 3f, 0.5f, 0f, 0.5f })]
    [InlineData(new[] { 0f, 1f, 3f, 1f, 0f, 0f, 3f, 0f, 0f, 1f })]
    public void GarageSliders_AnySequence_KeepTheCarRestingOnTheTurntable(float[] settings)
    {
        var world = ShippedContent.NewWorld(w => VehiclePackage.Install(w));
        Assert.True(world.Scenes.LoadSceneNow(0), world.Scenes.LastError);
        world.RunFor(2f);
        var car = (VehicleController)world.Services.Require<IVehiclePackage>().ActiveVehicle!;
        var start = car.Transform.Position;
        var garage = world.ActiveScene.FindPath("Canvas/Main Menu/Garage")!.GetComponent<Button>()!;
        Assert.True(garage.Click());
        var wheels = world.ActiveScene.FindPath("Canvas/Garage/Wheel Slider")!.GetComponent<Slider>()!;
        var height = world.ActiveScene.FindPath("Canvas/Garage/Height Slider")!.GetComponent<Slider>()!;

        for (int i = 0; i + 1 < settings.Length; i += 2)
        {
            wheels.Value = settings[i];
            height.Value = settings[i + 1];
            world.RunFor(1.5f);
            string where = $"after wheels {settings[i]}, height {settings[i + 1]}";

            var p = car.Transform.Position;
            Assert.True(Vector2.Distance(new(p.X, p.Z), new(start.X, start.Z)) < 0.25f, $"{where}: the car moved from {start} to {p}");
            Assert.True(car.Upright, where);
            Assert.True(car.SpeedKmh < 0.5f, $"{where}: still moving at {car.SpeedKmh:0.00} km/h");
            Assert.Equal(4, car.GroundedWheels);
            foreach (var w in car.Wheels)
            {
                // The visible wheel's lowest point is on the turntable: neither floating nor sunk in.
                float radius = WheelModelLibrary.RadiusOf(w.Model!);
                float bottom = w.Visual.Transform.Position.Y - radius;
                Assert.True(MathF.Abs(bottom - TurntableTop) < 0.04f, $"{where}: {w.Name} bottom at {bottom:0.000}, model radius {radius:0.000}");
                Assert.True(Vector2.Distance(new(w.ContactPoint.X, w.ContactPoint.Z), Vector2.Zero) < TurntableRadius, $"{where}: {w.Name} off the turntable");
            }
        }
    }
}
