/*
 * Checks that a lamp starts red with its first child shown and then swaps to green without it and
 * back every five seconds, leaving the second child alone.
 */
using Roadwise.Engine;
using Roadwise.Engine.Core;
using Roadwise.Engine.Rendering;
using Roadwise.Game.Lights;

namespace Roadwise.Game.Tests.Lights;

public class TrafficLightTests
{
    /// <summary>
    /// At 57.6 s eleven full intervals have passed (57.6 / 5 = 11.52); an odd number of swaps from
    /// red gives green.
    /// </summary>
    [Theory]
    [InlineData(0.1, true)]
    [InlineData(4.9, true)]
    [InlineData(5.1, false)]
    [InlineData(9.9, false)]
    [InlineData(10.1, true)]
    [InlineData(57.6, false)]
    public void TrafficLight_AfterStart_RedWithFirstChildThenGreenWithoutEveryFiveSeconds(double at, bool red)
    {
        var world = new World();
        var go = world.CreateObject("Lamp");
        var light = go.AddComponent<Light>();
        // Blue is neither expected colour, and the first child starts hidden, so the red phase
        // must set both itself.
        light.Color = Color.Blue;
        go.AddComponent<TrafficLight>();
        var first = world.CreateObject("StopSign", go);
        first.SetActive(false);
        var second = world.CreateObject("Pole", go);

        world.Step(1f / 60f);
        double t0 = world.Clock.TimeAsDouble;
        while (world.Clock.TimeAsDouble < t0 + at) world.Step(1f / 60f);

        Assert.Equal(red ? new Color(1, 0, 0, 1) : new Color(0, 1, 0, 1), light.Color);
        Assert.Equal(red, first.ActiveSelf);
        Assert.True(second.ActiveSelf);
    }
}
