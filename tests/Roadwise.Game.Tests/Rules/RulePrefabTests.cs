using System.Numerics;
using Roadwise.Engine.Content;
using Roadwise.Engine.Core;
using Roadwise.Engine.Physics;
using Roadwise.Engine.UI;
using Roadwise.Game.Lights;
using Roadwise.Game.Rules;
using Roadwise.Platform;

namespace Roadwise.Game.Tests.Rules;

/// <summary>The shipped prefabs of the rule checks and lights, loaded from the content folder into a small scene.</summary>
public sealed class RulePrefabTests : IDisposable
{
    private readonly TempFolder _temp = new("roadwise-rules-");
    private string _dir => _temp.Path;

    public void Dispose() => _temp.Dispose();

    private (World World, FakeVehicle Car) Load(string objectsJson)
    {
        string file = Path.Combine(_dir, "street.json");
        File.WriteAllText(file, ("{ 'objects': [ { 'prefab': 'prefabs/hud/rule_messages.json' }, " + objectsJson + " ] }").Replace('\'', '"'));
        var loader = new SceneLoader(ShippedContent.Root, new ComponentTypes(typeof(RedLightCrossingTrig).Assembly));
        var world = new World();
        world.Scenes.Source = new DelegateSceneSource().Add("street", scene => loader.Load(scene, file));
        Assert.True(world.Scenes.LoadSceneNow(0), world.Scenes.LastError);

        var car = world.CreateObject("PlayerCar");
        car.Tag = "Player";
        car.Transform.Position = new Vector3(0, 1, 12);
        var body = car.AddComponent<Rigidbody>();
        body.UseGravity = false;
        car.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.4f, 4.2f);
        var vehicle = new FakeVehicle(car);
        world.Services.Register<IVehiclePackage>(new FakeVehiclePackage { ActiveVehicle = vehicle });
        return (world, vehicle);
    }

    private static string Title(World world, string message) =>
        world.Find("RuleMessages")!.FindChild(message + "/Title")!.GetComponent<Text>()!.Value;

    [Theory]
    [InlineData("prefabs/rules/right_turn_check.json", nameof(RightIndicatorCheck))]
    [InlineData("prefabs/rules/left_turn_check.json", nameof(LeftIndicatorCheck))]
    [InlineData("prefabs/rules/speed_trap.json", nameof(SpeedCheckingTrigger))]
    [InlineData("prefabs/rules/double_line.json", nameof(DoubleLineCrossing))]
    [InlineData("prefabs/rules/wrong_way.json", nameof(WrongWayTrigger))]
    [InlineData("traffic_signal", nameof(TrafficLightManger))]
    public void Prefab_PlacedWithRuleMessages_LoadsWithEveryReferenceSet(string prefab, string component)
    {
        var (world, _) = Load($"{{ 'prefab': '{prefab}', 'name': 'Placed', 'position': [0, 0, 0] }}");
        var placed = world.Find("Placed")!;
        var check = placed.GetComponent(component)!;
        Assert.NotNull(check);
        foreach (var f in check.GetType().GetFields())
            Assert.True(f.GetValue(check) is not null, $"{component}.{f.Name} is not set");
        if (check is not TrafficLightManger)
        {
            Assert.Equal(Layers.IgnoreRaycast, placed.Layer);
            Assert.True(placed.GetComponent<BoxCollider>()!.IsTrigger);
        }
    }

    // The autopilot reads these to know where it must not drive round a standing car.
    [Theory]
    [InlineData("prefabs/rules/double_line.json", "a double line")]
    [InlineData("prefabs/rules/wrong_way.json", "a one-way street the other way")]
    [InlineData("prefabs/rules/speed_trap.json", null)]
    public void Prefab_ThatMarksRoadNotToPassOn_IsANoPassingZoneWithItsBox(string prefab, string? reason)
    {
        var (world, _) = Load($"{{ 'prefab': '{prefab}', 'name': 'Placed', 'position': [0, 0, 0] }}");
        var placed = world.Find("Placed")!;
        Assert.Equal(reason, placed.GetComponent<INoPassing>()?.Reason);
        Assert.NotNull(placed.GetComponent<BoxCollider>());
    }

    [Fact]
    public void RuleMessages_Banners_HiddenAtStartWithTheCrossingTextsAsTheWrongWayCheckWritesThem()
    {
        var (world, _) = Load("{ 'name': 'Empty' }");
        var messages = world.Find("RuleMessages")!;
        Assert.All(messages.Children.Where(c => c.Name != "Audio"), m => Assert.False(m.ActiveSelf));
        Assert.Equal(RedLightCrossingTrig.MessageText, Title(world, "RedLight_Text"));
        Assert.Equal(GreenLightCrossingTrig.MessageText, Title(world, "GreenLight_Text"));
        // The wrong-way check writes the first text at or below the message object: the title.
        Assert.Same(messages.FindChild("RedLight_Text/Title")!.GetComponent<Text>(),
            messages.FindChild("RedLight_Text")!.GetComponentInChildren<Text>(includeInactive: true));
    }

    [Theory]
    [InlineData(true, "GreenLight_Text")]
    [InlineData(false, "RedLight_Text")]
    public void TrafficSignal_CarDrivesOverTheStopLine_ShowsTheMessageOfTheLightsColour(bool greenFirst, string expected)
    {
        var (world, car) = Load(
            $"{{ 'prefab': 'traffic_signal', 'name': 'Signal', 'overrides': {{ '.': {{ 'TrafficLightManger': " +
            $"{{ 'FirstEnableGreenLight': {(greenFirst ? "true" : "false")}, 'FirstEnableRedLight': {(greenFirst ? "false" : "true")} }} }} }} }}");
        var body = car.GameObject.GetComponent<Rigidbody>()!;
        var message = world.Find("RuleMessages")!.FindChild(expected)!;
        var other = world.Find("RuleMessages")!.FindChild(greenFirst ? "RedLight_Text" : "GreenLight_Text")!;
        world.Step(1 / 60f);
        var lamp = world.Find("Signal")!.FindChild(greenFirst ? "Signal/Head/Green" : "Signal/Head/Red")!;
        Assert.True(lamp.GetComponent("Halo")!.Enabled);

        bool shown = false;
        for (int i = 0; i < 180 && !shown; i++)
        {
            body.Velocity = new Vector3(0, 0, -12f);
            world.Step(1 / 60f);
            shown = message.ActiveSelf;
        }
        Assert.True(shown, $"{expected} did not show; car at {car.GameObject.Transform.Position}");
        Assert.True(car.GameObject.Transform.Position.Z < -0.5f, "reported before the car left the line");
        Assert.False(other.ActiveSelf);
    }
}
