/*
 * Drives the shipped levels 1 and 2 and checks that their props react to the car. Three of the
 * tests build the game in process with Bootstrap, load the level and advance the world themselves,
 * so they can look at props, car and LevelReport as time passes. The prompt test uses
 * ShippedContentRun.Run and sees only the summary and the output. Objects are looked up after the
 * scene is loaded, and the autopilot loops end when the report says cleared or the simulated time
 * is used up.
 */
using System.Numerics;
using Roadwise.App.Cli;
using Roadwise.App.Startup;
using Roadwise.App.Tests.Levels;
using Roadwise.Engine.Animation;
using Roadwise.Engine.Content;
using Roadwise.Engine.Core;
using Roadwise.Engine.Physics;
using Roadwise.Engine.Rendering;
using Roadwise.Game.Props;
using Roadwise.Platform;

namespace Roadwise.App.Tests.Props;

/// <summary>
/// The autopilot drives level 1 through its props: the barrier rises, the turntable carries the car
/// round once, the gate opens while the car waits and closes behind it, and the level is still won.
/// </summary>
public class PropsOnTheRouteTests
{
    /// <summary>
    /// With this fixed step, 200 * 60 steps are 200 simulated seconds, however long they take to
    /// compute.
    /// </summary>
    private const float Frame = 1f / 60f;

    [Fact]
    public void LevelOne_AutopilotRun_MeetsBarrierTurntableBannerSchoolZoneGateAndPassage_AndClears()
    {
        using var run = new ShippedContentRun();
        var options = new RunOptions { Headless = true, Autopilot = true, Scene = 1, Seconds = 200, PrefsFile = run.PrefsFile };
        // Variable lookups return null, so settings on the machine that runs the test do not reach
        // the game.
        var env = new AppEnvironment { ContentRoot = ShippedContentRun.ContentRoot, Variable = _ => null };
        using var host = Bootstrap.Create(new ContentFolder(ShippedContentRun.ContentRoot), options, TextWriter.Null, env);
        var world = host.World;
        Assert.True(world.Scenes.LoadSceneNow(1), world.Scenes.LastError);

        // Looks a prop up by its path under the Props root. A missing one throws with its path,
        // which is easier to trace than a null further down.
        GameObject Get(string path) => world.ActiveScene.Roots.First(r => r.Name == "Props").FindChild(path) ?? throw new InvalidOperationException(path);
        var player = world.FindWithTag("Player")!;
        var barrier = Get("Car park barrier").GetComponent<Animator>()!;
        var table = Get("Turntable");
        var banner = Get("Paper banner");
        var zone = Get("School zone");
        var sign = Get("School zone/Sign east");
        var leaf = Get("Gate/Leaf");
        var gate = leaf.GetComponent<Animator>()!;
        var passage = Get("One-way passage/Passage shape").GetComponent<BoxCollider>()!;
        var report = world.Services.Get<LevelReport>();

        // -1 means that the moment has not come yet. Each time is written once, in the first frame
        // that meets its condition.
        double carriedFrom = -1, carriedTo = -1, gateOpenAt = -1;
        bool signSeenInZone = false, signSeenOutside = false, arrowTurned = false;
        var guide = player.FindChild("Guide")!.Transform;
        for (int frame = 0; frame < 200 * 60 && report.Outcome != "cleared"; frame++)
        {
            world.Step(Frame);
            double now = world.Clock.TimeAsDouble;
            // The turntable takes the car as its child for the ride, so the car's parent shows
            // when the ride starts, and its return to null shows when it ends.
            if (player.Parent == table && carriedFrom < 0)
            {
                carriedFrom = now;
                var offCentre = player.Transform.Position - table.Transform.Position;
                Assert.True(new Vector2(offCentre.X, offCentre.Z).Length() < 0.6f, $"the car stopped {offCentre} from the turntable's centre");
            }
            if (carriedFrom >= 0 && carriedTo < 0 && player.Parent == null) carriedTo = now;
            // The leaf counts as open within 5 degrees of a right angle. The first such time is
            // kept, since the gate closes again later.
            if (gateOpenAt < 0 && leaf.Transform.LocalEulerAngles.Y is > 85f and < 95f) gateOpenAt = now;
            var p = player.Transform.Position;
            // Less than 15 from the zone's centre along z is inside, and more than 22 is outside.
            // Between them nothing is judged: at 18, say, the sign may be on or off, which leaves
            // it room to switch.
            bool inZone = MathF.Abs(p.Z - zone.Transform.Position.Z) < 15f;
            if (sign.ActiveSelf && inZone) signSeenInZone = true;
            if (sign.ActiveSelf && MathF.Abs(p.Z - zone.Transform.Position.Z) > 22f) signSeenOutside = true;
            // The dot product is the cosine of the angle between the arrow and the direction to x
            // 200, z -238, so above 0.9 means within about 26 degrees. Roughly the first ten
            // seconds (600 frames) do not count.
            if (Vector3.Dot(guide.Forward, Vector3.Normalize(new Vector3(200 - p.X, 0, -238 - p.Z))) > 0.9f && frame > 600) arrowTurned = true;
        }

        Assert.Equal("cleared", report.Outcome);
        // The animator's enabled state stands for the barrier having been raised; its angle is not
        // read.
        Assert.True(barrier.Enabled, "the barrier never rose");
        Assert.True(carriedFrom > 0, "the turntable never carried the car");
        // One round takes about 4 s, and the start and end are seen only once a frame, so the
        // range leaves a few frames of slack.
        Assert.InRange(carriedTo - carriedFrom, 3.95, 4.1);
        Assert.False(table.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(banner.ActiveSelf);
        Assert.True(signSeenInZone);
        Assert.False(signSeenOutside);
        // gateOpenAt is still -1 if the leaf never reached the open angle, so this fails both for
        // a gate that stayed shut and for one that opened before the ride was over.
        Assert.True(gateOpenAt > carriedTo, "the gate never opened");
        Assert.True(gate.GetBool("Close"), "the gate did not close behind the car");
        Assert.True(passage.Enabled, "the passage did not close behind the car");
        Assert.True(arrowTurned, "the guidance arrow never pointed at the goal");
        Assert.True(DepthOfFieldOn(world), "the level camera has no depth of field driven by AutoDOF");
    }

    [Fact]
    public void LevelTwo_AutopilotRun_BreaksTheBanner_AndTheShowcaseCameraOrbitsTheShowcaseCar()
    {
        using var run = new ShippedContentRun();
        var options = new RunOptions { Headless = true, Autopilot = true, Scene = 2, Seconds = 200, PrefsFile = run.PrefsFile };
        var env = new AppEnvironment { ContentRoot = ShippedContentRun.ContentRoot, Variable = _ => null };
        using var host = Bootstrap.Create(new ContentFolder(ShippedContentRun.ContentRoot), options, TextWriter.Null, env);
        var world = host.World;
        Assert.True(world.Scenes.LoadSceneNow(2), world.Scenes.LastError);
        var props = world.ActiveScene.Roots.First(r => r.Name == "Props");
        var banner = props.FindChild("Paper banner")!;
        var camera = world.Find("Showcase camera 2")!;
        var car = world.Find("Showcase car")!.Transform;
        var report = world.Services.Get<LevelReport>();

        var seen = new List<Vector3>();
        for (int frame = 0; frame < 200 * 60 && report.Outcome != "cleared"; frame++)
        {
            world.Step(Frame);
            if (camera.ActiveInHierarchy) seen.Add(camera.Transform.Position);
        }

        Assert.Equal("cleared", report.Outcome);
        Assert.False(banner.ActiveSelf);
        // More than 60 frames is over a second on show, and it also guarantees that seen[10]
        // exists below.
        Assert.True(seen.Count > 60, "the showcase camera was never shown");
        var last = seen[^1];
        Assert.True(Vector3.Distance(seen[10], last) > 1f, "the showcase camera did not turn round the car");
        // The orbit's centre is 0.6 above the car's position, and the camera must be 10.4 to 11.4
        // away from it.
        Assert.InRange(Vector3.Distance(last, car.Position + Vector3.UnitY * 0.6f), 10.4f, 11.4f);
        // A cosine above 0.999 means the camera looks within about 2.6 degrees of that centre.
        Assert.True(Vector3.Dot(camera.Transform.Forward, Vector3.Normalize(car.Position + Vector3.UnitY * 0.6f - last)) > 0.999f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void HoldingTheHudNitroButton_BoostsShowsTheFlameAndDrainsTheGauge_LettingGoStops(int scene)
    {
        using var run = new ShippedContentRun();
        var options = new RunOptions { Headless = true, Scene = scene, Seconds = 10, PrefsFile = run.PrefsFile };
        var env = new AppEnvironment { ContentRoot = ShippedContentRun.ContentRoot, Variable = _ => null };
        using var host = Bootstrap.Create(new ContentFolder(ShippedContentRun.ContentRoot), options, TextWriter.Null, env);
        var world = host.World;
        Assert.True(world.Scenes.LoadSceneNow(scene), world.Scenes.LastError);
        world.RunFor(1f);
        // Level 1 may open with its how-to-drive panel over the HUD.
        var gotIt = world.ActiveScene.FindPath("Canvas/Tutorial/Got it");
        if (gotIt != null && gotIt.ActiveInHierarchy) Assert.True(gotIt.GetComponent<Roadwise.Engine.UI.Button>()!.Click());
        world.RunFor(0.2f);
        var car = world.FindWithTag("Player")!;
        var nos = car.GetComponent<nossystem>()!;
        var flame = car.FindChild("Nitro flame")!;
        var gauge = world.ActiveScene.FindPath("Canvas/UIControls/Props HUD/Nitro/Gauge back/Gauge")!.GetComponent<Roadwise.Engine.UI.Image>()!;
        var button = world.ActiveScene.FindPath("Canvas/UIControls/Props HUD/Nitro")!.GetComponent<Roadwise.Engine.UI.Button>()!;
        Assert.Equal(1f, gauge.FillAmount);

        // Holding the pointer on the middle of the button sends the boost through the UI's own
        // pointer handling, not through a direct call on nossystem.
        var centre = new Vector2(button.Rect.X + button.Rect.Width / 2, button.Rect.Y + button.Rect.Height / 2);
        world.Input.SetPointer(centre, true);
        world.RunFor(1f);
        Assert.True(nos.Boosting, $"pointer on {world.UI.PointerTarget?.GameObject.Path}, button pressed {button.IsPressed}, enabled {nos.BoostEnabled}, points {nos.nospoints}");
        Assert.True(flame.ActiveSelf);
        // A full gauge drained for one second keeps 7 of its 10 points, so the fill should be near
        // 0.7.
        Assert.InRange(gauge.FillAmount, 0.6f, 0.8f); // 3 of 10 points a second
        Assert.True(car.GetComponent<Rigidbody>()!.Velocity.Length() > 2f, "the boost did not push the car");

        world.Input.SetPointer(centre, false);
        // The release takes effect when the world steps, so a few frames must pass before the
        // flags are read.
        world.RunFor(0.1f);
        Assert.False(nos.Boosting);
        Assert.False(flame.ActiveSelf);
        Assert.False(nos.BoostEnabled);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void FreshInstall_AutopilotAnswersTheInLevelPromptAndStillClears(int scene)
    {
        // Here the prompts are asked for, so the autopilot has to press one away before it can
        // clear the level.
        using var run = new ShippedContentRun(offerPrompts: true);
        var (_, summary, output) = run.Run("--headless", "--scene", scene.ToString(), "--autopilot", "--seconds", "360");
        Assert.Equal("cleared", summary.GetProperty("outcome").GetString());
        Assert.Contains("Autopilot pressed AdPrompts/", output);
    }

    /// <summary>
    /// Looks only for the presence of both components on the main camera, not at their values or
    /// whether they are enabled.
    /// </summary>
    private static bool DepthOfFieldOn(World world)
    {
        var cam = world.Find("Main Camera")!;
        return cam.GetComponent<AutoDOF>() != null && cam.GetComponent<DepthOfField>() != null;
    }
}
