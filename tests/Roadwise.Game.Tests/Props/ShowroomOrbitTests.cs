/*
 * Runs the real menu scene from loading to the garage and checks that clicks pass through input,
 * picking and camera together. The steps depend on each other: the scene must load and the Garage
 * button be clicked before the orbit camera has the car as its target, and each click starts from
 * the view the previous one left. Sharing an xunit collection keeps this class from running in
 * parallel with others in it.
 */
using Roadwise.Engine.Core;
using Roadwise.Engine.Rendering;
using Roadwise.Engine.UI;
using Roadwise.Game.Props;
using Roadwise.Testing;

namespace Roadwise.Game.Tests.Props;

/// <summary>The shipped menu's orbit camera: in the garage a click on a showroom object makes it the target.</summary>
[Collection(nameof(DepthOfFieldSetting))]
public sealed class ShowroomOrbitTests
{
    [Fact]
    public void Garage_ClickOnTheWheelStand_CameraTurnsToIt_ClickOnTheSkyKeepsIt_ClickOnTheCarComesBack()
    {
        var world = ShippedContent.NewWorld(w => Roadwise.Vehicle.VehiclePackage.Install(w));
        Assert.True(world.Scenes.LoadSceneNow(0), world.Scenes.LastError);
        world.RunFor(0.5f);
        Assert.True(world.ActiveScene.FindPath("Canvas/Main Menu/Garage")!.GetComponent<Button>()!.Click());
        world.RunFor(0.5f);

        var cam = world.Find("Main Camera")!;
        var orbit = cam.GetComponent<MyCamera>()!;
        var car = world.Find("Showroom Car")!.Transform;
        Assert.Same(car, orbit.Rotation.targetObject);
        // The sweep runs between the scene's focal distance (6 m) and its lerpTo (9 m).
        var sweep = cam.GetComponent<lerpDOF>()!;
        // Sorted before comparing, because which end is the start at this moment does not matter
        // here.
        Assert.Equal([6f, 9f], new[] { sweep.startFL, sweep.lerpTo }.Order());

        // Projects the world point through the camera as it stands now, since earlier clicks have
        // moved it, and taps there. The second that follows gives the camera time to turn.
        void ClickOn(System.Numerics.Vector3 point)
        {
            var screen = cam.GetComponent<Camera>()!.WorldToScreenPoint(point, world.Input.ScreenSize);
            world.Input.Tap(new System.Numerics.Vector2(screen.X, screen.Y));
            world.RunFor(1f);
        }

        var wheel = world.ActiveScene.FindPath("Wheel Stand/Spare Wheel")!.Transform;
        ClickOn(wheel.Position);
        Assert.Same(wheel, orbit.Rotation.targetObject);
        Assert.True(System.Numerics.Vector3.Distance(cam.Transform.Position, wheel.Position) < 10f);

        ClickOn(cam.Transform.Position + new System.Numerics.Vector3(0, 50, 0)); // the sky: nothing there
        Assert.Same(wheel, orbit.Rotation.targetObject);

        // Aims 0.3 above the car's origin instead of at the origin itself.
        ClickOn(car.Position + new System.Numerics.Vector3(0, 0.3f, 0));
        Assert.Same(car, orbit.Rotation.targetObject);
    }
}
