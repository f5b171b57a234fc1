using System.Numerics;
using Roadwise.App.Cli;
using Roadwise.App.Startup;
using Roadwise.Engine.Content;
using Roadwise.Engine.Core;
using Roadwise.Engine.Input;
using Roadwise.Engine.Physics;
using Roadwise.Platform;

namespace Roadwise.App.Tests.Levels;

/// <summary>
/// No place of a shipped level is a trap that only a restart leaves: driving off any edge of the
/// ground or into the water ends in the fatal zone's game over (last-life form, lives 1).
/// </summary>
public class WorldFloorTests
{
    private const float Frame = 1f / 60f;

    [Theory]
    // level, start x, start z, heading (degrees about Y: 0 north, 90 west, -90 east, 180 south)
    [InlineData(1, -150, -130, 90)]    // off the west edge
    [InlineData(1, 380, -130, -90)]    // off the east edge
    [InlineData(1, 110, -420, 0)]      // off the north edge
    [InlineData(1, 110, 160, 180)]     // off the south edge
    [InlineData(2, 360, -130, -90)]    // off the east edge
    [InlineData(2, 84, -420, 0)]       // off the north edge
    [InlineData(2, 84, 160, 180)]      // off the south edge
    [InlineData(2, -210, -86.2, 90)]   // straight on at J2, a little north of the road, past the quay-edge zone into the harbour
    [InlineData(2, -215, -150, 90)]    // into the harbour from beside Street C
    [InlineData(2, -215, -40, 90)]     // into the harbour south of Street B
    public void DrivingOffTheGround_EndsInTheFatalGameOver(int level, float x, float z, float heading)
    {
        var (world, car, report, lowest) = Drive(level, x, z, heading, 40f);
        Assert.True(report.Outcome == "gameover",
            $"level {level} from ({x}, {z}): outcome {report.Outcome}, car at {car.Transform.Position}, lowest {lowest:0.0}");
        Assert.Equal(1, report.Lives);
    }

    // Straight on at level 1's second junction, past the light, Street B ends at a building as its
    // other ends do, rather than running on into two hundred metres of empty ground.
    [Fact]
    public void StraightOnAtLevelOnesSecondJunction_StreetBEndsAtABuilding()
    {
        var (_, car, report, _) = Drive(1, 185f, -57.5f, -90f, 10f);
        Assert.True(car.Transform.Position.X < 214f, $"the car drove on to {car.Transform.Position}");
        Assert.Equal("none", report.Outcome);
    }

    private static (World World, GameObject Car, LevelReport Report, float Lowest) Drive(int level, float x, float z, float heading, float seconds)
    {
        using var run = new ShippedContentRun();
        var options = new RunOptions { Headless = true, Scene = level, Seconds = 40, PrefsFile = run.PrefsFile };
        var env = new AppEnvironment { ContentRoot = ShippedContentRun.ContentRoot, Variable = _ => null };
        using var host = Bootstrap.Create(new ContentFolder(ShippedContentRun.ContentRoot), options, TextWriter.Null, env);
        var world = host.World;
        Assert.True(world.Scenes.LoadSceneNow(level), world.Scenes.LastError);
        ShippedContentRun.DismissTutorial(world);
        world.RunFor(0.5f, Frame);

        var car = world.FindWithTag("Player")!;
        car.Transform.Position = new Vector3(x, 0.8f, z);
        car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * MathF.PI / 180f);
        var body = car.GetComponent<Rigidbody>()!;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        world.Input.SetKey(Key.W, true);

        var report = world.Services.Get<LevelReport>()!;
        float lowest = float.MaxValue;
        for (int frame = 0; frame < seconds * 60 && report.Outcome == "none"; frame++)
        {
            world.Step(Frame);
            lowest = MathF.Min(lowest, car.Transform.Position.Y);
        }
        return (world, car, report, lowest);
    }
}
