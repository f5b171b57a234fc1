using System.Numerics;
using Roadwise.Engine.Audio;
using Roadwise.Engine.Core;
using Roadwise.Game.Lights;
using Roadwise.Game.Pedestrians;
using Roadwise.Game.Traffic;

namespace Roadwise.App.Tests.Levels;

/// <summary>The waypoint traffic cars on the Suburbs' arterial roads, driven with the rest of each level.</summary>
public class ArterialTrafficTests
{
    /// <summary>The Suburbs levels (theme 2), on a fresh install (the store prompts come up on the way) and after it.</summary>
    public static TheoryData<int, bool> Suburbs()
    {
        var data = new TheoryData<int, bool>();
        foreach (int scene in ShippedLevels.OfTheme(2))
            foreach (bool prompts in new[] { false, true }) data.Add(scene, prompts);
        return data;
    }

    // The whole level with the autopilot, cleared in one to three minutes: the waypoint cars keep going round their loops the whole
    // time, never come near a light (they do not read lights, so none may be theirs), and never
    // drive through a walker or another traffic car, which they do not look out for.
    [Theory]
    [MemberData(nameof(Suburbs))]
    public void WaypointCars_RunTheirLoopsClearOfLightsWalkersAndOtherTraffic(int scene, bool offerPrompts)
    {
        using var drive = new LevelDrive(scene, offerPrompts: offerPrompts);
        var all = drive.World.ActiveScene.AllObjects().ToList();
        var cars = all.Where(o => o.GetComponent<TrafficAI>() != null).ToList();
        Assert.NotEmpty(cars);
        var lights = all.Where(o => o.GetComponent<TrafficLightManger>() != null).Select(o => Flat(o.Transform.Position)).ToList();
        var others = all.Where(o => o.Tag == "traffic" && o.GetComponent<Traffic>() != null).ToList();
        var walkers = all.Where(o => o.GetComponent<LocomotionScript>() != null).ToList();
        var travelled = new float[cars.Count];
        var last = cars.Select(c => Flat(c.Transform.Position)).ToArray();
        var faults = new List<string>();
        int frame = 0;

        drive.Run(180f, until: () => drive.Outcome != "none", eachFrame: () =>
        {
            if (++frame % 10 != 0) return;
            for (int i = 0; i < cars.Count; i++)
            {
                var p = Flat(cars[i].Transform.Position);
                travelled[i] += Vector2.Distance(p, last[i]);
                last[i] = p;
                if (faults.Count > 5) continue;
                foreach (var l in lights)
                    if (Vector2.Distance(p, l) < 15f) faults.Add($"{cars[i].Name} {Vector2.Distance(p, l):0.0} m from a light at {drive.Where}");
                foreach (var o in others)
                    if (o.ActiveInHierarchy && Vector2.Distance(p, Flat(o.Transform.Position)) < 4f) faults.Add($"{cars[i].Name} ran into {o.Name} at {drive.Where}");
                foreach (var w in walkers)
                    if (w.ActiveInHierarchy && Vector2.Distance(p, Flat(w.Transform.Position)) < 2.5f) faults.Add($"{cars[i].Name} ran through {w.Name} at {drive.Where}");
            }
        });

        // A careful driver needs one to three minutes for a level.
        Assert.Equal("cleared", drive.Outcome);
        Assert.Empty(faults);
        float seconds = drive.World.Clock.Time;
        Assert.InRange(seconds, 60f, 180f);
        for (int i = 0; i < cars.Count; i++)
            Assert.True(travelled[i] > 6f * seconds, $"{cars[i].Name} drove only {travelled[i]:0} m in {seconds:0} s");
    }

    // A player who stands in a waypoint car's lane (its outer oncoming lane) holds it: it stops short
    // of the player's car and sounds its horn, and drives on once the way is clear.
    [Theory]
    [InlineData(7)]
    [InlineData(11)]
    public void WaypointCar_HeldByThePlayersCarInItsLane_StopsAndSoundsItsHorn(int scene)
    {
        using var drive = new LevelDrive(scene, autopilot: false);
        var car = drive.World.ActiveScene.AllObjects().First(o => o.GetComponent<TrafficAI>() is { currentWaypoint: 1 });
        var horn = car.GetComponent<AudioSource>()!;
        drive.Run(0.5f);
        var from = Flat(car.Transform.Position);
        drive.Run(0.5f);
        var heading = Vector2.Normalize(Flat(car.Transform.Position) - from);
        var ahead = Flat(car.Transform.Position) + heading * 14f;
        drive.Player.Transform.Position = new Vector3(ahead.X, 0.8f, ahead.Y);
        drive.Player.Transform.Rotation = car.Transform.Rotation;

        bool sounded = false;
        drive.Run(3f, eachFrame: () => sounded |= horn.IsPlaying);
        var held = car.Transform.Position;
        drive.Run(2f, eachFrame: () => sounded |= horn.IsPlaying);

        Assert.True(sounded, "the held car never sounded its horn");
        Assert.True(Vector3.Distance(held, car.Transform.Position) < 0.2f, $"the car drove on while held: {held} -> {car.Transform.Position}");
        Assert.True(Vector2.Distance(Flat(car.Transform.Position), Flat(drive.Player.Transform.Position)) > 3f, "the car drove into the player's car");
        Assert.Empty(drive.Probe.Touched);

        drive.Player.Transform.Position = new Vector3(ahead.X, 0.8f, ahead.Y) + new Vector3(heading.Y, 0, -heading.X) * 60f;
        drive.Run(2f);
        Assert.True(Vector3.Distance(held, car.Transform.Position) > 5f, "the car did not drive on once the way was clear");
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
