using System.Numerics;
using Roadwise.App.Cli;
using Roadwise.App.Startup;
using Roadwise.App.Tests.Levels;
using Roadwise.Engine.Content;
using Roadwise.Engine.Core;
using Roadwise.Engine.Physics;
using Roadwise.Engine.UI;
using Roadwise.Game.Level;
using Roadwise.Platform;

namespace Roadwise.App.Tests.Rules;

/// <summary>
/// The shipped theme-1 levels with the car carried along a line through one rule check: the
/// check's message shows, and no check costs a life or ends the level.
/// </summary>
public class RuleChecksInLevelsTests
{
    private const float Frame = 1f / 60f;

    private static World Load(string file)
    {
        var world = new World();
        // 2 keeps the level's rate-us or remove-ads prompt away: it would hold the car 3 s in.
        world.Prefs.SetInt("RATEUS", 2);
        world.Prefs.SetInt("REMOVEAD", 2);
        Packages.Register(world, new RunOptions { Headless = true });
        world.Services.Register(new LevelReport());
        var loader = Bootstrap.CreateLoader(new ContentFolder(ShippedContentRun.ContentRoot), []);
        world.Scenes.Source = new DelegateSceneSource().Add(file, scene => loader.Load(scene, file));
        Assert.True(world.Scenes.LoadSceneNow(0), world.Scenes.LastError);
        ShippedContentRun.DismissTutorial(world);
        return world;
    }

    /// <summary>Carries the car from <paramref name="from"/> to <paramref name="to"/> at <paramref name="kmh"/>, facing its way.</summary>
    private static bool Carry(World world, GameObject car, Vector2 from, Vector2 to, float kmh, GameObject watch)
    {
        var body = car.GetComponent<Rigidbody>()!;
        var d = Vector2.Normalize(to - from);
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-d.X, -d.Y));
        float speed = kmh / 3.6f, length = Vector2.Distance(from, to);
        bool seen = false;
        for (float s = 0; s <= length; s += speed * Frame)
        {
            var p = from + d * s;
            car.Transform.Position = new Vector3(p.X, 0.8f, p.Y);
            car.Transform.Rotation = rotation;
            body.Velocity = new Vector3(d.X, 0, d.Y) * speed;
            body.AngularVelocity = Vector3.Zero;
            world.Step(Frame);
            seen |= watch.ActiveSelf;
        }
        body.Velocity = Vector3.Zero; // park it there, short of any hazard
        return seen;
    }

    // Lines in (x, z): each crosses one check the way a driver who breaks its rule would.
    [Theory]
    [InlineData(1, "RedLight_Text", 30.0, 2.5, -44, 2.5, -56, 30)]          // light 1 (green first) is red from 23 s
    [InlineData(1, "Rightindicator_Off", 2.0, 2.5, -28, 2.5, -44, 30)]    // into the right turn without signalling
    [InlineData(1, "OverSpeed_Txt", 2.0, 60, -57.5, 100, -57.5, 70)]
    [InlineData(1, "DoubleLine_Txt", 2.0, 150, -57.5, 150, -63, 20)]
    [InlineData(1, "WrongWayText", 2.0, 0, -60, -16, -60, 25)]            // left at J1 into the no-entry stub
    [InlineData(2, "RedLight_Text", 30.0, 2.5, -64, 2.5, -76, 30)]         // light 1 (green first) is red from 23 s
    [InlineData(2, "Leftindicator_Off", 2.0, 2.5, -48, 2.5, -62, 30)]
    [InlineData(2, "OverSpeed_Txt", 2.0, -60, -82.5, -110, -82.5, 70)]
    [InlineData(2, "DoubleLine_Txt", 2.0, -140, -82.5, -140, -77, 20)]
    [InlineData(2, "WrongWayText", 2.0, 0, -80, 16, -80, 25)]              // right at J1 into the no-entry stub
    public void Level_CarBreaksARule_ShowsItsMessageAndKeepsLivesAndOutcome(
        int level, string message, double at, float x0, float z0, float x1, float z1, float kmh)
    {
        var world = Load($"scenes/level{level}.json");
        var car = world.FindWithTag("Player")!;
        var banner = world.Find("RuleMessages")!.FindChild(message)!;
        world.RunFor((float)at, Frame);

        Assert.True(Carry(world, car, new Vector2(x0, z0), new Vector2(x1, z1), kmh, banner), $"{message} never showed");

        world.RunFor(4f, Frame);
        var controller = world.Find(SceneObjects.GameController)!.GetComponent<GameController>()!;
        Assert.Equal(3, controller.Lives);
        Assert.Equal("none", world.Services.Get<LevelReport>()!.Outcome);
        Assert.False(banner.ActiveSelf);
        // The wrong-way check gave both crossing texts back.
        Assert.Equal("RedLight  Crossing", world.Find("RuleMessages")!.FindChild("RedLight_Text/Title")!.GetComponent<Text>()!.Value);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Autopilot_SignalsBeforeBothTurns_BothIndicatorChecksSayOnAndTheLevelClears(int level)
    {
        using var run = new ShippedContentRun();
        var (_, summary, output) = run.Run("--headless", "--scene", level.ToString(), "--autopilot", "--seconds", "360");

        var lines = output.Split('\n').Select(l => l.TrimEnd('\r')).ToList();
        Assert.Equal(2, lines.Count(l => l == "Indicator was on"));
        Assert.DoesNotContain("Indicator was off", lines);
        Assert.DoesNotContain("Speed Greater than 20", lines);
        Assert.Equal("cleared", summary.GetProperty("outcome").GetString());
        Assert.Equal(3, summary.GetProperty("lives").GetInt32());
        Assert.Equal(0, summary.GetProperty("warnings").GetProperty("count").GetInt32());
    }
}
