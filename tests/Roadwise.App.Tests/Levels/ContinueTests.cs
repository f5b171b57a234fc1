/*
 * Plays shipped levels in a headless host, in fixed steps, and checks two ways a car gets back on
 * the road. Each test builds its own run and preference file, loads the scene, and dismisses the
 * tutorial before it touches the car. It then places the car by writing its transform and drives
 * by holding a key. One test goes through a game over and a resume, which costs a life; in the
 * other the running level rights the car by itself and costs none.
 */
using System.Numerics;
using Roadwise.App.Cli;
using Roadwise.App.Startup;
using Roadwise.Engine.Content;
using Roadwise.Engine.Core;
using Roadwise.Engine.Input;
using Roadwise.Engine.Physics;
using Roadwise.Game.Level;
using Roadwise.Platform;

namespace Roadwise.App.Tests.Levels;

/// <summary>A continue after running into the roadworks puts the car back on the road behind them, with the camera behind the car.</summary>
public class ContinueTests
{
    /// <summary>
    /// The step length in seconds: 60 steps make one second of play, so the loop bound 20 * 60
    /// below is 20 seconds.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// North is towards smaller z, so the start has the larger z; in both rows it lies 44 m short
    /// of the barrier (-40 against -84, -60 against -104).
    /// </summary>
    [Theory]
    // level, the barrier's z on Street A, where the car starts north-bound (z)
    [InlineData(1, -84f, -40f)]
    [InlineData(2, -104f, -60f)]
    public void Continue_AfterTheRoadworks_PutsTheCarBackBehindThemAndItCanDriveOn(int level, float barrierZ, float startZ)
    {
        using var run = new ShippedContentRun();
        var options = new RunOptions { Headless = true, Scene = level, Seconds = 60, PrefsFile = run.PrefsFile };
        var env = new AppEnvironment { ContentRoot = ShippedContentRun.ContentRoot, Variable = _ => null };
        using var host = Bootstrap.Create(new ContentFolder(ShippedContentRun.ContentRoot), options, TextWriter.Null, env);
        var world = host.World;
        Assert.True(world.Scenes.LoadSceneNow(level), world.Scenes.LastError);
        ShippedContentRun.DismissTutorial(world);
        world.RunFor(0.5f, Frame);
        var car = world.FindWithTag("Player")!;
        car.Transform.Position = new Vector3(2.5f, 0.8f, startZ);
        car.Transform.Rotation = Quaternion.Identity;

        var report = world.Services.Get<LevelReport>()!;
        world.Input.SetKey(Key.W, true);
        // Steps one frame at a time so that driving stops on the very frame the game over is
        // reported; the bound keeps a car that never arrives from looping for ever.
        for (int frame = 0; frame < 20 * 60 && report.Outcome != "gameover"; frame++) world.Step(Frame);
        Assert.Equal("gameover", report.Outcome);
        world.RunFor(1.5f, Frame); // the player reads the panel with the throttle still held
        world.Input.SetKey(Key.W, false);
        // Shows that the roadworks ended the drive, not something earlier: on level 1 the car must
        // have got beyond z = -80.
        Assert.True(car.Transform.Position.Z < barrierZ + 4f, $"the car ended at {car.Transform.Position}");

        var gc = world.Find(SceneObjects.GameController)!.GetComponent<GameController>()!;
        gc.resume();
        world.RunFor(0.3f, Frame);

        var at = car.Transform.Position;
        // Behind the barrier means a larger z: on level 1 the car must stand south of z = -74, so
        // it has room to move before it meets the roadworks again.
        Assert.True(at.Z > barrierZ + 10f, $"put back at {at}, barrier at z {barrierZ}");
        Assert.InRange(at.X, 0f, 5f); // in the north-bound lane
        Assert.True(Vector3.Dot(car.Transform.Forward, -Vector3.UnitZ) > 0.9f, $"facing {car.Transform.Forward}");
        Assert.True(car.GetComponent<Rigidbody>()!.Velocity.Length() < 1f);

        // The camera is behind the car and above the road, not inside it or far away.
        var camera = world.Find("Main Camera")!.Transform.Position;
        Assert.InRange(Vector3.Distance(camera, at), 4f, 9f);
        Assert.True(camera.Z > at.Z + 3f, $"camera at {camera}, car at {at}");

        // And the car drives on.
        world.Input.SetKey(Key.W, true);
        world.RunFor(2f, Frame);
        Assert.True(car.Transform.Position.Z < at.Z - 5f, $"drove from {at} to {car.Transform.Position}");
        // One of the three lives is spent by the continue; the other test, which has no game over,
        // expects all three.
        Assert.Equal(2, report.Lives);
        Assert.Equal("none", report.Outcome); // the summary no longer reads a game over
    }

    [Fact]
    public void CarOnItsSide_IsPutBackOnItsWheelsOnTheRoad()
    {
        using var run = new ShippedContentRun();
        var options = new RunOptions { Headless = true, Scene = 1, Seconds = 60, PrefsFile = run.PrefsFile };
        var env = new AppEnvironment { ContentRoot = ShippedContentRun.ContentRoot, Variable = _ => null };
        using var host = Bootstrap.Create(new ContentFolder(ShippedContentRun.ContentRoot), options, TextWriter.Null, env);
        var world = host.World;
        Assert.True(world.Scenes.LoadSceneNow(1), world.Scenes.LastError);
        ShippedContentRun.DismissTutorial(world);
        var car = world.FindWithTag("Player")!;
        world.Input.SetKey(Key.W, true);
        world.RunFor(3f, Frame);
        world.Input.SetKey(Key.W, false);
        // Taken before the car is lifted and turned, as the reference for how far the righting may
        // move it.
        var drove = car.Transform.Position;

        // Knocked onto its side, where it stays: a car cannot right itself.
        car.Transform.Position = drove + new Vector3(0f, 1.2f, 0f);
        // A quarter turn about z lays the car's up axis level, so its dot product with world up
        // falls from 1 to about 0.
        car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        var body = car.GetComponent<Rigidbody>()!;
        // Writing the transform does not stop the body; without this the speed from three seconds
        // of throttle would carry into the staged pose.
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        world.RunFor(1.5f, Frame);
        // Below 0.5 means tilted by more than 60 degrees. This must still hold after 1.5 seconds,
        // or the later check would prove nothing about the righting.
        Assert.True(Vector3.Dot(car.Transform.Up, Vector3.UnitY) < 0.5f, "the car did not stay on its side");

        world.RunFor(3f, Frame);
        Assert.True(Vector3.Dot(car.Transform.Up, Vector3.UnitY) > 0.95f, $"still over: up = {car.Transform.Up}");
        Assert.True(Vector3.Distance(car.Transform.Position, drove) < 12f, $"put at {car.Transform.Position}, it drove to {drove}");
        // The log line ties the recovery to LastSafePoint, so a car that merely rolled back by
        // physics does not pass.
        Assert.Contains(LastSafePoint.RightedLine, world.Log.Lines);
        Assert.Equal("none", world.Services.Get<LevelReport>()!.Outcome);
        Assert.Equal(3, world.Services.Get<LevelReport>()!.Lives);
    }
}
