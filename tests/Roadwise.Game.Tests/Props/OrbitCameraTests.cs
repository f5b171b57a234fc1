/*
 * Checks the orbit camera in a small world: its position around the target, dragging and zooming,
 * the idle turn, stepping in front of obstacles and framing a new target. Each test builds the
 * same camera and car with Rig, feeds pointer or wheel input into the world, runs frames and reads
 * the camera's state. Input is read when a frame runs, so each change needs a Run before its
 * result can be checked.
 */
using System.Numerics;
using Roadwise.Engine.Core;
using Roadwise.Engine.Physics;
using Roadwise.Engine.Rendering;
using Roadwise.Game.Props;

namespace Roadwise.Game.Tests.Props;

public sealed class OrbitCameraTests
{
    private const float Frame = 1f / 50f;

    /// <summary>
    /// The long default idle delay of 100 s keeps the automatic turn out of tests that do not ask
    /// for it. Damping of 1000 makes the camera reach its goal almost at once, so a few frames are
    /// enough.
    /// </summary>
    private static (World world, MyCamera orbit, GameObject car) Rig(float idleDelay = 100f)
    {
        var world = new World();
        world.Input.ScreenSize = new Vector2(1280, 720);
        var car = world.CreateObject("Car");
        car.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.2f, 4f);
        var cam = world.CreateObject("Camera");
        cam.AddComponent<Camera>();
        var orbit = (MyCamera)cam.AddComponent(new MyCamera
        {
            RaysCaster = new Rays { refreshrate = 0.2f, Frame = everyFrameOptions.PerFrame },
            Rotation = new CamRotation { targetObject = car.Transform, Distance = 8, Yaw = 0, Pitch = 10, IdleDelay = idleDelay, Damping = 1000 },
        });
        return (world, orbit, car);
    }

    private static void Run(World world, int frames)
    {
        for (int i = 0; i < frames; i++) world.Step(Frame);
    }

    [Fact]
    public void Orbit_LooksAtTheTargetFromTheSetDistanceAndAngles()
    {
        var (world, orbit, car) = Rig();
        Run(world, 5);
        var look = car.Transform.Position + Vector3.UnitY * orbit.Rotation.LookHeight;
        Assert.Equal(8f, Vector3.Distance(orbit.Transform.Position, look), 2);
        Assert.True(Vector3.Dot(orbit.Transform.Forward, Vector3.Normalize(look - orbit.Transform.Position)) > 0.9999f);
        // At a pitch of 10 degrees the horizontal part of the distance is 8 x cos 10, about 7.9.
        Assert.True(orbit.Transform.Position.Z > 7f); // yaw 0 puts the camera on the +Z side
    }

    [Fact]
    public void DragOffTheHud_TurnsTheCamera_WheelZoomsWithinTheLimits()
    {
        var (world, orbit, _) = Rig();
        Run(world, 2);
        // The first frame with the button down only sets the starting point. The second moves 100
        // pixels to the right, which lowers the yaw by 100 x DragSpeed.
        world.Input.SetPointer(new Vector2(600, 300), true);
        Run(world, 1);
        world.Input.SetPointer(new Vector2(700, 300), true);
        Run(world, 1);
        Assert.True(orbit.Dragging);
        Assert.Equal(MathUtilWrap(-100 * orbit.Rotation.DragSpeed), orbit.Rotation.Yaw, 2);
        world.Input.SetPointer(new Vector2(700, 300), false);
        Run(world, 1);
        Assert.False(orbit.Dragging);

        // A hundred wheel steps go far beyond either limit, so the distance must stop exactly at
        // it. Positive steps bring the camera closer.
        world.Input.AddMouseWheel(100);
        Run(world, 1);
        Assert.Equal(orbit.Rotation.MinDistance, orbit.CurrentDistance);
        world.Input.AddMouseWheel(-100);
        Run(world, 1);
        Assert.Equal(orbit.Rotation.MaxDistance, orbit.CurrentDistance);
    }

    /// <summary>
    /// The yaw is kept in one turn from 0 to 360, so the negative expected angle has to be wrapped
    /// before comparing.
    /// </summary>
    private static float MathUtilWrap(float d) => Roadwise.Engine.MathUtil.Wrap360(d);

    [Fact]
    public void NobodyTouchesIt_TurnsSlowlyAfterTheIdleDelay()
    {
        var (world, orbit, _) = Rig(idleDelay: 1f);
        // 40 frames are 0.8 s, still inside the delay of 1 s, so the yaw is exactly 0. After 50
        // more the clock is at 1.8 s, and the turn must be above zero but within one second's
        // worth of IdleSpeed.
        Run(world, 40);
        Assert.Equal(0f, orbit.Rotation.Yaw);
        Run(world, 50);
        Assert.InRange(orbit.Rotation.Yaw, 0.1f, orbit.Rotation.IdleSpeed * 1.01f);
    }

    [Fact]
    public void ObstacleBetweenCameraAndTarget_PullsTheCameraInFrontOfIt_AndBackOutOnceItIsGone()
    {
        var (world, orbit, _) = Rig();
        Run(world, 5);
        var pillar = world.CreateObject("Pillar");
        pillar.Transform.Position = new Vector3(0, 1.6f, 5f);
        // The box reaches from z 4.75 to 5.25 and from y 0.1 to 3.1, across the line between the
        // car and the camera near z 7.9. The camera has to end up before its near face at 4.75.
        pillar.AddComponent<BoxCollider>().Size = new Vector3(3, 3, 0.5f);
        Run(world, 20);
        Assert.True(orbit.CurrentDistance < 5f, $"{orbit.CurrentDistance}");
        Assert.True(orbit.Transform.Position.Z < 4.75f);
        pillar.SetActive(false);
        Run(world, 20);
        Assert.Equal(8f, orbit.CurrentDistance, 2);
    }

    [Fact]
    public void Arrange_NewTargetIsFramedAtTheSetDistance()
    {
        var (world, orbit, _) = Rig();
        Run(world, 3);
        // Zooming first moves the distance away from 8, so the later check proves that Arrange
        // restores it.
        world.Input.AddMouseWheel(3);
        Run(world, 1);
        var wheel = world.CreateObject("Wheel stand");
        wheel.Transform.Position = new Vector3(6, 0, 0);
        orbit.Rotation.targetObject = wheel.Transform;
        orbit.Rotation.Arrange = true;
        Run(world, 5);
        // Arrange is a one-time request: the camera clears it once it has acted on it.
        Assert.False(orbit.Rotation.Arrange);
        Assert.Equal(8f, orbit.CurrentDistance, 2);
        Assert.True(Vector3.Dot(orbit.Transform.Forward, Vector3.Normalize(wheel.Transform.Position + Vector3.UnitY * 0.6f - orbit.Transform.Position)) > 0.999f);
    }
}
