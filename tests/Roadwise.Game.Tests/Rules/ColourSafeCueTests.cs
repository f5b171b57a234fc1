/*
 * Loads shipped prefabs through the real scene loader and checks the cues that work without colour
 * vision. A test writes a one-object scene file into a temporary folder, loads it into a new World
 * and looks up the parts by name. One test compares each banner's verdict picture with the
 * expected good or bad texture; the other compares the heights of the traffic light's lamps.
 */
using Roadwise.Engine.Content;
using Roadwise.Engine.Core;
using Roadwise.Engine.UI;
using Roadwise.Game.Rules;

namespace Roadwise.Game.Tests.Rules;

/// <summary>Cues that do not depend on telling colours apart: the banners' verdict shape and the lamps' order.</summary>
public sealed class ColourSafeCueTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of this class for each test case, so cases do not share a scene
    /// file.
    /// </summary>
    private readonly TempFolder _temp = new("roadwise-cues-");

    public void Dispose() => _temp.Dispose();

    private World Load(string prefab)
    {
        // In this raw string only doubled braces insert a value; single braces are literal JSON.
        string file = Path.Combine(_temp.Path, "scene.json");
        File.WriteAllText(file, $$"""{ "objects": [ { "prefab": "{{prefab}}" } ] }""");
        var loader = new SceneLoader(ShippedContent.Root, new ComponentTypes(typeof(RedLightCrossingTrig).Assembly));
        var world = new World();
        world.Scenes.Source = new DelegateSceneSource().Add("scene", scene => loader.Load(scene, file));
        // Index 0 is the only scene added. A failed load stops the test here with the loader's
        // error as its message.
        Assert.True(world.Scenes.LoadSceneNow(0), world.Scenes.LastError);
        return world;
    }

    [Theory]
    [InlineData("RedLight_Text", "bad")]
    [InlineData("GreenLight_Text", "good")]
    [InlineData("Rightindicator_On", "good")]
    [InlineData("Rightindicator_Off", "bad")]
    [InlineData("Leftindicator_On", "good")]
    [InlineData("Leftindicator_Off", "bad")]
    [InlineData("OverSpeed_Txt", "bad")]
    [InlineData("NormalSpeed_Txt", "good")]
    [InlineData("DoubleLine_Txt", "bad")]
    [InlineData("WrongWayText", "bad")]
    public void Banner_ShowsATickOrACrossBesideItsColour(string banner, string verdict)
    {
        var world = Load("prefabs/hud/rule_messages.json");
        var image = world.Find("RuleMessages")!.FindChild(banner + "/Verdict")!.GetComponent<Image>()!;
        Assert.Equal($"textures/ui/verdict_{verdict}.png", image.Texture?.Path);
        // Full alpha matters as well as the texture, since a transparent picture would give no
        // cue.
        Assert.Equal(1f, image.Color.A);
        // The title stays the first text of the banner (the wrong-way check blanks that one).
        var first = world.Find("RuleMessages")!.FindChild(banner)!.GetComponentInChildren<Text>(includeInactive: true)!;
        Assert.Equal("Title", first.GameObject.Name);
    }

    [Fact]
    public void TrafficLight_RedLampIsAlwaysOnTopAndGreenAtTheBottom()
    {
        var world = Load("prefabs/traffic_light.json");
        var head = world.Find("Traffic Light")!.FindChild("Head")!;
        float Y(string lamp) => head.FindChild(lamp)!.Transform.Position.Y;
        // The comparisons are strict, so two lamps at the same height fail, and the message lists
        // all three heights.
        Assert.True(Y("Red") > Y("Yellow") && Y("Yellow") > Y("Green"), $"red {Y("Red")}, yellow {Y("Yellow")}, green {Y("Green")}");
    }
}
