/*
 * Presses each quality button in turn and checks that the world's graphics quality follows, that
 * one change is announced and that only the matching glow is lit. The button methods are called by
 * reflection from names in the test data.
 */
using Roadwise.Engine.Core;
using Roadwise.Engine.Rendering;
using Roadwise.Game.Menu;

namespace Roadwise.Game.Tests.Menu;

public class GraphicsQualitySwitchTests
{
    [Theory]
    [InlineData(nameof(GraphicsQualitySwitch.Low), GraphicsQuality.Low)]
    [InlineData(nameof(GraphicsQualitySwitch.Medium), GraphicsQuality.Medium)]
    [InlineData(nameof(GraphicsQualitySwitch.High), GraphicsQuality.High)]
    public void Button_SetsTheWorldsQualityAndGlowsAloneForIt(string operation, GraphicsQuality expected)
    {
        var world = new World();
        // Start from a level the button does not pick, so a change is seen.
        world.Graphics.Quality = expected == GraphicsQuality.High ? GraphicsQuality.Low : GraphicsQuality.High;
        var changes = new List<GraphicsQuality>();
        // Subscribing after the starting level is set keeps that assignment out of the list, which
        // must end up holding only the button's change.
        world.Graphics.QualityChanged += changes.Add;
        var sw = world.CreateObject("switch").AddComponent<GraphicsQualitySwitch>();
        sw.lowglow = world.CreateObject("low");
        sw.mediumglow = world.CreateObject("medium");
        sw.highglow = world.CreateObject("high");
        world.Step(1 / 60f);

        // The names come from nameof, so a renamed method fails at compile time; the lookup needs
        // it public and without parameters.
        typeof(GraphicsQualitySwitch).GetMethod(operation)!.Invoke(sw, null);

        Assert.Equal(expected, world.Graphics.Quality);
        Assert.Equal([expected], changes);
        Assert.Equal(
            (expected == GraphicsQuality.Low, expected == GraphicsQuality.Medium, expected == GraphicsQuality.High),
            (sw.lowglow.ActiveSelf, sw.mediumglow.ActiveSelf, sw.highglow.ActiveSelf));
    }
}
