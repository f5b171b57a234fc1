using System.Numerics;
using System.Text.Json;
using Roadwise.LevelGen.Description;
using Roadwise.LevelGen.Layout;

namespace Roadwise.App.Tests.Levels;

/// <summary>How the level generator lays out an arterial road: its lanes, its junction and its waypoint cars' loop.</summary>
public class ArterialLayoutTests
{
    // Street A runs north from z = 34 along x = 0 (its right is +x) to the junction at z = -166.
    private static LevelLayout Layout(string turn) => RouteLayout.Build(JsonSerializer.Deserialize<LevelDescription>($$$"""
        {"name": "x", "legs": [
          {"street": "A", "length": 200, "arterial": true, "arterialCars": 3, "end": {"turn": "{{{turn}}}", "light": "red"}},
          {"street": "B", "length": 150}]}
        """, LevelDescription.Options)!);

    // The car keeps to the outer lane and turns right from it, or moves to the inner lane to turn
    // left; the stop line runs across both lanes of its way, and the walkers of the crossing go from
    // kerb to kerb over the whole road.
    [Theory]
    [InlineData("right", 7.5f)]
    [InlineData("left", 2.5f)]
    public void ArterialRoad_TheCarWaitsAtTheLineInTheLaneOfItsTurn(string turn, float stopLane)
    {
        var l = Layout(turn);

        var stop = l.Route.Single(p => p.StopFor != "");
        Assert.Equal(stopLane, stop.At.X, 2);
        Assert.True(stop.At.Y > -166 + 10, "the stop line stands in the junction of the arterial road");
        Assert.Contains(l.Route, p => p.At.Y < 0 && p.At.Y > -100 && MathF.Abs(p.At.X - 7.5f) < 0.01f);
        var light = Assert.Single(l.Lights);
        Assert.Equal(10f, light.RoadHalf);
        Assert.Equal(10f, l.TurnChecks.Single().Place.Wide * 7, 1);
        var crossers = l.WalkerGroups.Single(g => g.Light != null).Walkers;
        Assert.All(crossers, w => Assert.True(MathF.Abs(w.From.X) > 10 && MathF.Abs(w.To.X) > 10 && w.From.X * w.To.X < 0, $"{w.Name}: {w.From} -> {w.To}"));
        Assert.Equal(10f, l.City.Streets.Single(s => s.Name == "A").HalfWidth);
    }

    // The waypoint cars' loop lies wholly on the far side of the centre line (the oncoming lanes, the
    // side streets and the back lane) and well short of both ends of the street, so it meets no
    // light and no lane of the car's; the cars start spread round it.
    [Theory]
    [InlineData("right")]
    [InlineData("left")]
    public void ArterialCars_LoopOnTheFarSideBetweenTheJunctions(string turn)
    {
        var loop = Assert.Single(Layout(turn).Loops);

        Assert.All(loop.Waypoints, w => Assert.True(w.X <= -7.5f + 0.01f && w.Y < 34 - 25 && w.Y > -166 + 25, $"waypoint {w}"));
        Assert.Contains(loop.Waypoints, w => MathF.Abs(w.X + 7.5f) < 0.01f);
        Assert.Equal(3, loop.Cars.Count);
        var starts = loop.Cars.Select(c => c.At).ToList();
        for (int a = 0; a < starts.Count; a++)
            for (int b = a + 1; b < starts.Count; b++)
                Assert.True(Vector2.Distance(starts[a], starts[b]) > 30, $"cars {a + 1} and {b + 1} start {Vector2.Distance(starts[a], starts[b]):0} m apart");
    }
}
