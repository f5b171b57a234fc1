using System.Numerics;
using Roadwise.Engine.Content;
using Roadwise.Engine.Core;
using Roadwise.Testing;

namespace Roadwise.Game.Tests.Traffic;

using Traffic = Roadwise.Game.Traffic.Traffic;
using TrafficStandoff = Roadwise.Game.Traffic.TrafficStandoff;

/// <summary>Shipped traffic cars meeting at a junction: with each other, and with the player's car.</summary>
public sealed class TrafficJunctionTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "roadwise-junction-" + Guid.NewGuid().ToString("N"));

    public TrafficJunctionTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    // "North" drives north through the junction at the origin; "South" comes the other way on the
    // same line (a car that cut its turn) to turn left, east, in the middle. Both start 14 m out at
    // the same speed, so they meet nose to nose before the middle.
    private World Load(string extra = "") => LoadScene($$"""
              { "name": "Route north", "children": [ { "name": "a", "position": [0, 0, 14] }, { "name": "b", "position": [0, 0, -60] } ] },
              { "name": "Route south", "children": [ { "name": "a", "position": [0, 0, -14] }, { "name": "b", "position": [0, 0, 0] }, { "name": "c", "position": [4, 0, 1.5] }, { "name": "d", "position": [60, 0, 1.5] } ] },
              { "prefab": "prefabs/traffic/traffic_car.json", "name": "North", "position": [0, 0, 14],
                "overrides": { "AI": { "AgentRig": { "Route": "Route north", "FirstWaypoint": 1, "AtEnd": "Stop" } } } },
              { "prefab": "prefabs/traffic/traffic_car.json", "name": "South", "position": [0, 0, -14], "rotation": [0, 180, 0],
                "overrides": { "AI": { "AgentRig": { "Route": "Route south", "FirstWaypoint": 1, "AtEnd": "Stop" } } } }
              {{extra}}
            """);

    private World LoadScene(string objects)
    {
        string file = Path.Combine(_dir, "junction.json");
        File.WriteAllText(file, $$"""
            { "objects": [
              { "name": "Ground", "position": [0, -0.05, 0], "scale": [200, 0.1, 200], "components": [ { "type": "BoxCollider" } ] },
              {{objects}}
            ] }
            """);
        var loader = new SceneLoader(ShippedContent.Root, new ComponentTypes(typeof(Traffic).Assembly, typeof(Roadwise.Agents.AgentRig).Assembly));
        var world = new World();
        world.Scenes.Source = new DelegateSceneSource().Add("junction", scene => loader.Load(scene, file));
        Assert.True(world.Scenes.LoadSceneNow(0), world.Scenes.LastError);
        foreach (var t in world.ActiveScene.AllObjects().Select(o => o.GetComponent<Traffic>()).OfType<Traffic>()) t.tym = 0f; // drive at once
        return world;
    }

    private static void Step(World world, float seconds, Action? each = null)
    {
        for (int i = 0; i < (int)(seconds / Frame); i++)
        {
            world.Step(Frame);
            each?.Invoke();
        }
    }

    [Fact]
    public void TwoTrafficCars_MeetingNoseToNoseInAJunction_HoldThenBothDriveOnWithinSeconds()
    {
        var world = Load();
        var north = world.Find("North")!;
        var south = world.Find("South")!;
        bool bothHeld = false;

        Step(world, 40f, () => bothHeld |= !north.GetComponent<Traffic>()!.isCarMoving && !south.GetComponent<Traffic>()!.isCarMoving);

        Assert.True(bothHeld, "the cars never held for each other: the junction does not test the standoff");
        Assert.True(north.Transform.Position.Z < -40f, $"North is stuck at {north.Transform.Position}, South at {south.Transform.Position}, backoffs {north.GetComponent<TrafficStandoff>()!.BackOffs} {south.GetComponent<TrafficStandoff>()!.BackOffs}");
        Assert.True(south.Transform.Position.X > 40f, $"South is stuck at {south.Transform.Position}");
        Assert.Equal(0, south.GetComponent<TrafficStandoff>()!.BackOffs); // the name that sorts first gives way
        Assert.Equal(0, north.GetComponent<Traffic>()!.audSource!.PlayCount); // cars do not honk at each other
        Assert.InRange(north.GetComponent<TrafficStandoff>()!.BackOffs, 1, 3);
    }

    [Fact]
    public void TrafficCar_ThePlayersCarStandsInTheJunction_HoldsThenDrivesOnOnceItLeaves()
    {
        // A player's car body standing across the northbound lane, in the middle of the junction.
        var world = Load("""
            , { "name": "Player car", "tag": "Player", "position": [0, 0.6, -2], "components": [ { "type": "BoxCollider", "Size": [4.1, 0.8, 1.8] } ] }
            """);
        var north = world.Find("North")!;
        var traffic = north.GetComponent<Traffic>()!;
        world.Find("South")!.SetActive(false);

        Step(world, 6f);
        Assert.False(traffic.isCarMoving);
        var held = north.Transform.Position;
        Assert.InRange(held.Z, 0f, 8f);
        Step(world, 3f);
        Assert.Equal(held, north.Transform.Position);
        Assert.NotNull(traffic.horn);
        Assert.Same(traffic.horn, traffic.audSource!.LastPlayed); // it honks at the player
        Assert.InRange(traffic.audSource.PlayCount, 2, 4); // once every 3 s of the 9 s held

        world.Find("Player car")!.SetActive(false);
        Step(world, 1.5f);
        Assert.Equal(held, north.Transform.Position); // 2 s after the way is clear, not before
        Step(world, 6f);
        Assert.True(traffic.isCarMoving);
        Assert.True(north.Transform.Position.Z < -20f, $"North did not drive on: {north.Transform.Position}");
    }
    [Fact]
    public void TrafficCar_AWalkerOnAZebraCrossingAcrossItsLane_HoldsUntilTheWalkerHasCrossedThenDrivesOn()
    {
        // A shipped pedestrian crossing the northbound lane at z = -8 by a light that lets it walk.
        var world = Load("""
            , { "name": "Light", "components": [ { "type": "TrafficLightManger", "EnableZebraCrossing": true } ] }
            , { "name": "Far kerb", "position": [6, 0, -8] }
            , { "prefab": "prefabs/pedestrians/pedestrian.json", "name": "Walker", "position": [-2.5, 0, -8],
                "overrides": { ".": { "LocomotionScript": { "Locomotion_Points": ["Far kerb"], "ResetPosition": [-2.5, 0, -8], "IsZebraCrossing": true, "TrafficLightManager_script": "Light" } } } }
            """);
        var north = world.Find("North")!;
        var traffic = north.GetComponent<Traffic>()!;
        var walker = world.Find("Walker")!;
        world.Find("South")!.SetActive(false);
        bool held = false;
        float nearest = float.MaxValue;

        Step(world, 30f, () =>
        {
            held |= !traffic.isCarMoving;
            var d = north.Transform.Position - walker.Transform.Position;
            nearest = MathF.Min(nearest, new Vector2(d.X, d.Z).Length());
        });

        Assert.True(held, "the car never held for the walker");
        Assert.True(nearest > 2.5f, $"the car came within {nearest:0.00} m of the walker");
        Assert.True(walker.Transform.Position.X > 5f, $"the walker did not cross: {walker.Transform.Position}");
        Assert.True(north.Transform.Position.Z < -40f, $"North did not drive on: {north.Transform.Position}");
    }

    // Four cars nosing into a junction in a pinwheel, each with the next one's flank in its rays:
    // no two of them face each other, yet none would ever drive again.
    [Fact]
    public void FourTrafficCars_InAPinwheelAtAJunction_OneGivesWayAndAllDriveOn()
    {
        var objects = new List<string>();
        for (int k = 0; k < 4; k++)
        {
            // Car k heads along its own -Z turned k quarter turns: north, west, south, east.
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, k * MathF.PI / 2f);
            Vector3 At(float x, float z) => Vector3.Transform(new Vector3(x, 0f, z), turn);
            string P(Vector3 v) => FormattableString.Invariant($"[{v.X:0.###}, 0, {v.Z:0.###}]");
            var start = At(1.5f, 4.5f);
            objects.Add($$"""{ "name": "Route {{k}}", "children": [ { "name": "a", "position": {{P(start)}} }, { "name": "b", "position": {{P(At(1.5f, -60f))}} } ] }""");
            objects.Add($$"""{ "prefab": "prefabs/traffic/traffic_car.json", "name": "Car {{k}}", "position": {{P(start)}}, "rotation": [0, {{k * 90}}, 0], "overrides": { "AI": { "AgentRig": { "Route": "Route {{k}}", "FirstWaypoint": 1, "AtEnd": "Stop" } } } }""");
        }
        var world = LoadScene(string.Join(",\n", objects));
        foreach (var t in world.ActiveScene.AllObjects().Select(o => o.GetComponent<Traffic>()).OfType<Traffic>()) t.tym = 0f;
        var cars = Enumerable.Range(0, 4).Select(k => world.Find($"Car {k}")!).ToArray();
        bool allHeld = false;

        Step(world, 45f, () => allHeld |= cars.All(c => !c.GetComponent<Traffic>()!.isCarMoving));

        Assert.True(allHeld, "the four cars never held for each other at once: the pinwheel does not lock");
        foreach (var car in cars)
            Assert.True(new Vector2(car.Transform.Position.X, car.Transform.Position.Z).Length() > 40f, $"{car.Name} is stuck at {car.Transform.Position}");
        Assert.Equal([1, 0, 0, 0], cars.Select(c => c.GetComponent<TrafficStandoff>()!.BackOffs));
    }
}
