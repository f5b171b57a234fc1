/*
 * Checks where the follow camera settles relative to the car: on open ground, with a wall behind
 * the car, and after presses of the view key. The car is created before the camera, and the world
 * is stepped so that the camera can take its place before it is measured. Where the car's local
 * space is used, behind is +Z and ahead is -Z.
 */
using System.Numerics;
using Roadwise.Engine.Core;
using Roadwise.Engine.Input;
using Roadwise.Engine.Physics;
using Roadwise.Engine.Rendering;
using Roadwise.Vehicle.Cameras;

namespace Roadwise.Vehicle.Tests;

public class CameraTests
{
    /// <summary>
    /// No car is passed in, so FollowCamera has to find its target in the world by itself.
    /// </summary>
    private static FollowCamera Camera(World world)
    {
        var go = world.CreateObject("Main Camera");
        go.AddComponent<Camera>();
        return go.AddComponent<FollowCamera>();
    }

    [Fact]
    public void FollowCamera_OpenRoad_SitsBehindAndAboveTheCarLookingAtIt()
    {
        var (world, _) = TestKit.NewWorld();
        TestKit.Ground(world);
        var car = TestKit.Car(world);
        var cam = Camera(world);
        world.RunFor(1f, TestKit.Frame);

        var local = car.Transform.InverseTransformPoint(cam.Transform.Position);
        Assert.InRange(local.Z, cam.Distance - 0.5f, cam.Distance + 0.5f); // behind is +Z
        Assert.InRange(local.Y, 1.5f, 3f);
        // A positive dot product means that the car lies ahead of the camera, not that it is
        // centred in the view.
        Assert.True(Vector3.Dot(cam.Transform.Forward, car.Transform.Position - cam.Transform.Position) > 0f);
    }

    [Fact]
    public void FollowCamera_WallBehindTheCar_PullsInInFrontOfTheWall()
    {
        var (world, _) = TestKit.NewWorld();
        TestKit.Ground(world);
        var car = TestKit.Car(world);
        var wall = world.CreateObject("Building");
        wall.Transform.Position = new Vector3(0f, 5f, 5f);
        // A depth of 2 around z = 5 puts the near face at z = 4, the limit asserted below.
        wall.AddComponent<BoxCollider>().Size = new Vector3(30f, 10f, 2f);
        var cam = Camera(world);
        world.RunFor(1f, TestKit.Frame);

        float z = cam.Transform.Position.Z;
        Assert.True(z < 4f, $"camera at z = {z}, inside or beyond the wall's face at 4");
        Assert.True(z > car.Transform.Position.Z, "the camera stays behind the car");
    }

    [Fact]
    public void FollowCamera_ViewKey_SwitchesToTheBonnetAndBack()
    {
        var (world, _) = TestKit.NewWorld();
        TestKit.Ground(world);
        var car = TestKit.Car(world);
        var cam = Camera(world);
        world.RunFor(0.5f, TestKit.Frame);

        world.Input.SetKey(Key.C, true);
        world.Step(TestKit.Frame);
        // The key is let go for one step so that the next press counts as a new one and toggles
        // the view back.
        world.Input.SetKey(Key.C, false);
        world.Step(TestKit.Frame);
        Assert.True(cam.NearView);
        var local = car.Transform.InverseTransformPoint(cam.Transform.Position);
        Assert.True(local.Z < 0f && MathF.Abs(local.X) < 0.1f, $"near view at {local}");

        world.Input.SetKey(Key.C, true);
        world.Step(TestKit.Frame);
        Assert.False(cam.NearView);
    }
}
