/*
 * Checks the vehicle package inside a world: which car is active, its speed, the rear suspension,
 * wheel changes and paint carried between scenes. Most tests take a world and a package from
 * TestKit and a car that is not left to settle, act through the package, and then read the car's
 * state. Where a change involves destroyed objects or a newly loaded scene, the world is stepped
 * before the result is read.
 */
using System.Numerics;
using Roadwise.Engine.Core;
using Roadwise.Engine.Rendering;
using Roadwise.Platform;
using Roadwise.Vehicle;

namespace Roadwise.Vehicle.Tests;

public class PackageTests
{
    /// <summary>
    /// The first row is a 3-4-5 triangle: 5 m/s × 3.6 = 18 km/h. The others show that direction and
    /// sign do not count.
    /// </summary>
    [Theory]
    [InlineData(3f, 4f, 0f, 18f)]
    [InlineData(0f, 0f, -10f, 36f)]
    [InlineData(-20f, 0f, 0f, 72f)]
    [InlineData(0f, 0f, 0f, 0f)]
    public void SpeedKmh_KnownVelocity_IsMagnitudeTimes3Point6(float x, float y, float z, float expected)
    {
        var (world, package) = TestKit.NewWorld();
        var car = TestKit.Car(world, settle: false);
        // The world is not stepped after this, so gravity and the springs cannot alter the
        // velocity before it is read.
        car.Body.Velocity = new Vector3(x, y, z);
        Assert.Same(car, package.ActiveVehicle);
        Assert.Equal(expected, package.ActiveVehicle!.SpeedKmh, 3);
    }

    [Fact]
    public void ActiveVehicle_CarTaggedPlayer_IsTheCarUntilItIsDestroyed()
    {
        var (world, package) = TestKit.NewWorld();
        Assert.Null(package.ActiveVehicle);
        var car = TestKit.Car(world, settle: false);
        world.Step(TestKit.Frame);
        Assert.Same(car.GameObject, world.FindWithTag("Player"));
        Assert.Same(car, package.ActiveVehicle);

        world.Destroy(car.GameObject);
        world.Step(TestKit.Frame);
        Assert.Null(package.ActiveVehicle);
    }

    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(-3f, 0f)]
    [InlineData(1f, 1f)]
    public void SetRearSuspensionTarget_Value_IsClampedAndAppliedToTheRearSpringsOnly(float value, float applied)
    {
        var (world, package) = TestKit.NewWorld();
        var car = TestKit.Car(world, settle: false);

        package.SetRearSuspensionTarget(car, value);

        Assert.Equal(4, car.Wheels.Count);
        // The front wheels must still hold 0.5 whatever value is passed, while the rear ones get
        // it limited to 0..1: 1.5 becomes 1 and -3 becomes 0.
        foreach (var w in car.Wheels) Assert.Equal(w.Front ? 0.5f : applied, w.SuspensionTarget);
    }

    /// <summary>
    /// NaN needs a case of its own because comparisons with it are false, so a plain clamp would
    /// let it through to the springs.
    /// </summary>
    [Fact]
    public void SetRearSuspensionTarget_NaN_LeavesTheTargetAsItWas()
    {
        var (world, package) = TestKit.NewWorld();
        var car = TestKit.Car(world, settle: false);
        package.SetRearSuspensionTarget(car, 0.8f);
        package.SetRearSuspensionTarget(car, float.NaN);
        Assert.All(car.Wheels.Where(w => !w.Front), w => Assert.Equal(0.8f, w.SuspensionTarget));
    }

    [Fact]
    public void ChangeWheels_OtherModel_ReplacesAllFourVisibleModelsWithCopies()
    {
        var (world, package) = TestKit.NewWorld();
        var car = TestKit.Car(world, settle: false);
        Assert.True(package.WheelModels.Count >= 3);
        // ToList takes the old models now; a lazy query would read the new ones after the change
        // and the check for destroyed models would look at the wrong objects.
        var before = car.Wheels.Select(w => w.Model).ToList();
        Assert.All(before, m => Assert.Equal(package.WheelModels[0].WheelModel.Name, m!.Name));

        var chosen = package.WheelModels[2].WheelModel;
        package.ChangeWheels(car, chosen);
        world.Step(TestKit.Frame);

        foreach (var wheel in car.Wheels)
        {
            // Destroyed children are filtered out, so the test does not depend on when an old
            // model leaves the child list.
            var shown = wheel.Visual.Children.Where(c => !c.IsDestroyed).ToList();
            var model = Assert.Single(shown);
            Assert.Equal(chosen.Name, model.Name);
            Assert.NotSame(chosen, model);
            Assert.True(model.ActiveInHierarchy);
            Assert.Equal(chosen.GetComponent<MeshRenderer>()!.Material, model.GetComponent<MeshRenderer>()!.Material);
        }
        Assert.All(before, old => Assert.True(old!.IsDestroyed));
        // The template itself stays hidden and whole for the next change.
        Assert.False(chosen.ActiveInHierarchy);
        Assert.False(chosen.IsDestroyed);
    }

    [Fact]
    public void WheelModels_TwoCallsAndTwoPackages_ShareOneSetOfTemplates()
    {
        var (world, package) = TestKit.NewWorld();
        var first = package.WheelModels.Select(e => e.WheelModel).ToList();
        // A second package on the same world must hand out the same templates in the same order.
        var again = new VehiclePackage(world).WheelModels.Select(e => e.WheelModel).ToList();
        Assert.Equal(first, again);
    }

    [Fact]
    public void Paint_ChangedInOneScene_IsTakenOnByTheCarOfTheNextScene()
    {
        var world = new World();
        VehiclePackage.Install(world);
        // Two separate materials share one name. The level's starts dark grey, so gold can only be
        // there later if it was carried over.
        var menuPaint = new Material("CarPaint");
        var levelPaint = new Material("CarPaint");
        levelPaint.SetColor(Material.DiffuseColor, new Engine.Color(0.2f, 0.2f, 0.2f));
        world.Scenes.Source = new DelegateSceneSource()
            .Add("menu", s => PaintedCar(s, menuPaint))
            .Add("level", s => PaintedCar(s, levelPaint));
        world.Scenes.LoadSceneNow(0);
        world.Step(TestKit.Frame);

        var gold = new Engine.Color(1f, 0.8117647f, 0f);
        var texture = new Texture("#stripes");
        menuPaint.SetColor(Material.DiffuseColor, gold);
        menuPaint.SetTexture(Material.DiffuseMap, texture);
        // This step gives the package a frame in which the menu car still exists with its new
        // paint, before the next scene replaces it.
        world.Step(TestKit.Frame);
        world.Scenes.LoadSceneNow(1);
        world.Step(TestKit.Frame);

        var car = world.FindWithTag("Player")!;
        // The level car keeps its own material object; the colour and the texture are written into
        // it.
        Assert.Same(levelPaint, car.FindChild("Body")!.GetComponent<MeshRenderer>()!.Material);
        Assert.Equal(gold, levelPaint.GetColor(Material.DiffuseColor));
        Assert.Same(texture, levelPaint.GetTexture(Material.DiffuseMap));
    }

    private static void PaintedCar(Scene scene, Material paint)
    {
        var go = scene.CreateObject("PlayerCar");
        go.Tag = "Player";
        go.AddComponent<VehicleController>().Paint = paint;
    }
}
