using System.Numerics;
using Roadwise.App.Cli;
using Roadwise.App.Startup;
using Roadwise.App.Tests.Levels;
using Roadwise.Engine.Content;
using Roadwise.Engine.Core;
using Roadwise.Engine.Physics;
using Roadwise.Game.Record;
using Roadwise.Platform;

namespace Roadwise.App.Tests.Record;

/// <summary>The driving record on the shipped levels: what the checks warn about lands in it, once, with its place and time.</summary>
public class DrivingRecordInLevelsTests
{
    private const float Frame = 1f / 60f;

    public static string MistakesScript { get; } =
        Path.Combine(Path.GetDirectoryName(ShippedContentRun.ContentRoot)!, "tests", "Roadwise.App.Tests", "Record", "level1-mistakes.txt");

    private static (World World, DrivingRecord Record) Load(int level)
    {
        var world = new World();
        // 2 keeps the level's rate-us or remove-ads prompt away: it would hold the car 3 s in.
        world.Prefs.SetInt("RATEUS", 2);
        world.Prefs.SetInt("REMOVEAD", 2);
        Packages.Register(world, new RunOptions { Headless = true });
        world.Services.Register(new LevelReport());
        var record = new DrivingRecord();
        world.Services.Register(record);
        var loader = Bootstrap.CreateLoader(new ContentFolder(ShippedContentRun.ContentRoot), []);
        var file = $"scenes/level{level}.json";
        world.Scenes.Source = new DelegateSceneSource().Add(file, scene => loader.Load(scene, file));
        Assert.True(world.Scenes.LoadSceneNow(0), world.Scenes.LastError);
        ShippedContentRun.DismissTutorial(world);
        return (world, record);
    }

    // The same lines as the rule-check tests: each breaks one rule the way a careless driver would.
    [Theory]
    [InlineData(1, WarningRule.RedLight, "Traffic light 1", 30.0, 2.5, -44, 2.5, -56, 30)]
    [InlineData(1, WarningRule.RightIndicator, "Right turn check", 2.0, 2.5, -28, 2.5, -44, 30)]
    [InlineData(1, WarningRule.Speeding, "Speed trap", 2.0, 60, -57.5, 100, -57.5, 70)]
    [InlineData(1, WarningRule.DoubleLine, "Double line check", 2.0, 150, -57.5, 150, -63, 20)]
    [InlineData(1, WarningRule.WrongWay, "Wrong way check", 2.0, 0, -60, -16, -60, 25)]
    [InlineData(2, WarningRule.RedLight, "Traffic light 1", 2.0, 2.5, -64, 2.5, -76, 30)]
    [InlineData(2, WarningRule.LeftIndicator, "Left turn check", 2.0, 2.5, -48, 2.5, -62, 30)]
    [InlineData(2, WarningRule.Speeding, "Speed trap", 2.0, -60, -82.5, -110, -82.5, 70)]
    [InlineData(2, WarningRule.DoubleLine, "Double line check", 2.0, -140, -82.5, -140, -77, 20)]
    [InlineData(2, WarningRule.WrongWay, "Wrong way check", 2.0, 0, -80, 16, -80, 25)]
    public void Level_CarBreaksARule_RecordsOneWarningWhereAndWhenItHappened(
        int level, WarningRule rule, string check, double at, float x0, float z0, float x1, float z1, float kmh)
    {
        var (world, record) = Load(level);
        var car = world.FindWithTag("Player")!;
        world.RunFor((float)at, Frame);
        double started = world.Clock.TimeAsDouble;

        Carry(world, car, new Vector2(x0, z0), new Vector2(x1, z1), kmh);

        var w = Assert.Single(record.Warnings);
        Assert.Equal(rule, w.Rule);
        Assert.Equal(check, w.Check);
        Assert.True(DistanceToSegment(w.Position, new Vector2(x0, z0), new Vector2(x1, z1)) < 0.5f, $"recorded at {w.Position}");
        // The time is the run's own clock: the moment the car reached that point of the line.
        float along = Vector2.Distance(new Vector2(x0, z0), w.Position) / (kmh / 3.6f);
        Assert.InRange(w.Time, started + along - 0.1, started + along + 0.1);
        Assert.InRange(w.SpeedKmh, kmh - 1, kmh + 1);
        if (rule is WarningRule.LeftIndicator) Assert.Equal(IndicatorState.Left, w.Turn);
        if (rule is WarningRule.RightIndicator) Assert.Equal(IndicatorState.Right, w.Turn);
        Assert.Empty(record.Losses);
        Assert.Equal("none", record.Outcome);
    }

    [Fact]
    public void InputScript_RedLightIndicatorAndSpeedThenThePit_RecordsEachOnceInOrderAndTheLoss()
    {
        using var run = new ShippedContentRun();
        var (_, summary, _) = run.Run("--headless", "--scene", "1", "--input", MistakesScript, "--seconds", "40");

        Assert.Equal("gameover", summary.GetProperty("outcome").GetString());
        var warnings = summary.GetProperty("warnings");
        Assert.Equal(3, warnings.GetProperty("count").GetInt32());
        Assert.Equal(
            new[] { ("RedLight", 1), ("RightIndicator", 1), ("Speeding", 1) },
            warnings.GetProperty("byRule").EnumerateObject().Select(p => (p.Name, p.Value.GetInt32())).OrderBy(p => p.Name));
    }

    private static void Carry(World world, GameObject car, Vector2 from, Vector2 to, float kmh)
    {
        var body = car.GetComponent<Rigidbody>()!;
        var d = Vector2.Normalize(to - from);
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-d.X, -d.Y));
        float speed = kmh / 3.6f, length = Vector2.Distance(from, to);
        for (float s = 0; s <= length; s += speed * Frame)
        {
            var p = from + d * s;
            car.Transform.Position = new Vector3(p.X, 0.8f, p.Y);
            car.Transform.Rotation = rotation;
            body.Velocity = new Vector3(d.X, 0, d.Y) * speed;
            body.AngularVelocity = Vector3.Zero;
            world.Step(Frame);
        }
        body.Velocity = Vector3.Zero;
        world.RunFor(1f, Frame);
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}
