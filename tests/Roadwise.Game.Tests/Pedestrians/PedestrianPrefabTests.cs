/*
 * Loads the shipped pedestrian prefab through the real scene loader and checks it in a running
 * world. Load writes a small scene file to a temporary folder, loads it, adds a player's car built
 * in code and returns world, walker and car without running a frame. The tests then place the car
 * where they need it, step the world at 60 frames a second and read the walker's clip, agent and
 * position. The last test skips Load, because it needs a scene that fails to load. Dispose removes
 * the folder after each test.
 */
using System.Numerics;
using Roadwise.Engine.Animation;
using Roadwise.Engine.Content;
using Roadwise.Engine.Core;
using Roadwise.Engine.Physics;
using Roadwise.Game.Pedestrians;
using Roadwise.Game.Tests.Rules;
using Roadwise.Platform;

namespace Roadwise.Game.Tests.Pedestrians;

/// <summary>The shipped pedestrian prefab, loaded from the content folder into a small street.</summary>
public sealed class PedestrianPrefabTests : IDisposable
{
    private readonly TempFolder _temp = new("roadwise-pedestrians-");
    private string _dir => _temp.Path;

    public void Dispose() => _temp.Dispose();

    // A ground, a pedestrian at the origin walking north towards (0, 0, -40), and a player's car body at the height the vehicle package gives it.
    private (World World, LocomotionScript Walker, FakeVehicle Car) Load()
    {
        string file = Path.Combine(_dir, "street.json");
        File.WriteAllText(file, """
            { "objects": [
              { "name": "Ground", "position": [0, -0.05, 0], "scale": [200, 0.1, 200], "components": [ { "type": "BoxCollider" } ] },
              { "name": "North", "position": [0, 0, -40] },
              { "prefab": "prefabs/pedestrians/pedestrian.json", "name": "Walker",
                "overrides": { ".": { "LocomotionScript": { "Locomotion_Points": ["North"], "ResetPosition": [0, 0, 0] } } } }
            ] }
            """);
        // The component types come from the assembly that holds LocomotionScript, so names such as
        // "LocomotionScript" in the JSON resolve to the game's own classes.
        var loader = new SceneLoader(ShippedContent.Root, new ComponentTypes(typeof(LocomotionScript).Assembly));
        var world = new World();
        // The only scene added gets build index 0, which LoadSceneNow uses below; the file is read
        // when that call runs the delegate.
        world.Scenes.Source = new DelegateSceneSource().Add("street", scene => loader.Load(scene, file));
        Assert.True(world.Scenes.LoadSceneNow(0), world.Scenes.LastError);

        var car = world.CreateObject("PlayerCar");
        // The car stays off until tag, position, body and collider are set, so nothing goes live
        // half built. At z 200 it is behind the walker, which heads for negative z.
        car.SetActive(false);
        car.Tag = "Player";
        car.Transform.Position = new Vector3(0, 0.51f, 200);
        var body = car.AddComponent<Rigidbody>();
        body.Mass = 1200f;
        body.UseGravity = false; // it glides just above the ground: no friction to account for
        // Half the height is 0.3, so the underside is at 0.51 - 0.3 = 0.21, clear of the ground's
        // top face at 0.
        car.AddComponent<BoxCollider>().Size = new Vector3(1.76f, 0.6f, 4.1f);
        car.SetActive(true);
        var vehicle = new FakeVehicle(car);
        world.Services.Register<IVehiclePackage>(new FakeVehiclePackage { ActiveVehicle = vehicle });
        return (world, world.Find("Walker")!.GetComponent<LocomotionScript>()!, vehicle);
    }

    [Fact]
    public void Prefab_Placed_WalksNorthWithTheWalkClip()
    {
        var (world, walker, _) = Load();
        world.RunFor(3, 1 / 60f);
        var animator = walker.GetComponent<Animator>()!;
        Assert.Same(animator, walker.Animator_F);
        Assert.Equal("Walk", animator.CurrentClip);
        Assert.Null(animator.Problem);
        // Three seconds of walking towards negative z must cover 0.7 to 0.95 m, which catches both
        // a walker that stands still and one that runs.
        Assert.InRange(walker.Transform.Position.Z, -0.95f, -0.7f);
        Assert.Equal(0f, walker.Transform.Position.Y, 3);
    }

    [Fact]
    public void Prefab_PlayersCarAheadInTheStreet_StandsWithTheStandClip()
    {
        var (world, walker, car) = Load();
        var body = car.GameObject.GetComponent<Rigidbody>()!;
        body.Freeze();
        // The car is moved onto the walker's line, 20 m beyond its destination at z -40, so a car
        // past the walking point must still stop it.
        car.GameObject.Transform.Position = new Vector3(0, 0.51f, -60);
        world.RunFor(1, 1 / 60f);
        Assert.Equal("Stand", walker.Animator_F!.CurrentClip);
        Assert.Equal(0f, walker.AI_Agent!.Speed);
    }

    [Fact]
    public void Prefab_CarDrivesThroughAtThirtySix_PedestrianFallsAndGoesWhileTheCarKeepsItsSpeed()
    {
        var (world, walker, car) = Load();
        var body = car.GameObject.GetComponent<Rigidbody>()!;
        car.GameObject.Transform.Position = new Vector3(0, 0.51f, 10);
        body.Velocity = new Vector3(0, 0, -10);
        // The fake vehicle's speed is set by hand to agree with the body: 10 m/s * 3.6 = 36 km/h.
        car.SpeedKmh = 36f;

        // In 1.5 s the car's centre goes from z 10 to z -5, so its whole 4.1 m length has passed
        // the walker near the origin.
        world.RunFor(1.5f, 1 / 60f);
        Assert.Equal("Death", walker.Animator_F!.CurrentClip);
        var up = walker.GameObject.FindChild("Body")!.Transform.Up;
        // An up vector with |Y| of at most 0.05 is within about 3 degrees of horizontal, whichever
        // way the body fell.
        Assert.InRange(Math.Abs(up.Y), 0f, 0.05f); // lying flat
        Assert.Equal(new Vector3(0, 0, -10), body.Velocity);
        Assert.Equal(Vector3.Zero, body.AngularVelocity);

        world.RunFor(3, 1 / 60f);
        Assert.True(walker.GameObject.IsDestroyed);
        Assert.Null(world.Find("Walker"));
    }

    /// <summary>
    /// Each row's first string is raw JSON spliced into the override, so it may hold several
    /// fields; the other two are the field and the reason that the load error must name.
    /// </summary>
    [Theory]
    [InlineData("\"Locomotion_Points\": []", "Locomotion_Points", "at least one walking point")]
    [InlineData("\"Locomotion_Points\": [\"North\"], \"Destination_point\": -1", "Destination_point", "cannot be negative")]
    public void Prefab_BadWalkerValues_AreProblemsOfTheSceneFile(string fields, string field, string why)
    {
        string file = Path.Combine(_dir, "bad.json");
        File.WriteAllText(file, "{ \"objects\": [ { \"name\": \"North\" }, { \"prefab\": \"prefabs/pedestrians/pedestrian.json\", \"name\": \"Walker\", "
            + "\"overrides\": { \".\": { \"LocomotionScript\": { " + fields + " } } } } ] }");
        var loader = new SceneLoader(ShippedContent.Root, new ComponentTypes(typeof(LocomotionScript).Assembly));
        var world = new World();
        world.Scenes.Source = new DelegateSceneSource().Add("bad", scene => loader.Load(scene, file));

        Assert.False(world.Scenes.LoadSceneNow(0));
        Assert.Contains($"object \"Walker\", component LocomotionScript, field \"{field}\": ", world.Scenes.LastError);
        Assert.Contains(why, world.Scenes.LastError);
    }
}
