using System.Numerics;
using Roadwise.Engine;
using Roadwise.Engine.Audio;
using Roadwise.Engine.Core;
using Roadwise.Engine.Physics;
using Roadwise.Engine.Rendering;
using Roadwise.Platform;
using Roadwise.Vehicle.Controls;

namespace Roadwise.Vehicle;

/// <summary>
/// Builds the default player car: a 1200 kg body with a box collider, the painted "car_body" mesh,
/// four wheels (front steering, rear driven) showing the first wheel model, indicator and brake
/// lamps, the engine and indicator sounds, and the player's controls.
/// Car space: origin at the centre of mass, forward -Z, right +X, up +Y.
/// </summary>
public static class CarBuilder
{
    public const float Mass = 1200f;
    public static readonly Vector3 ColliderSize = new(1.76f, 0.6f, 4.1f);

    public const float HalfTrack = 0.8f;
    public const float MountHeight = -0.05f;
    public const float FrontAxle = -1.3f;
    public const float RearAxle = 1.3f;

    public static readonly Color IndicatorColor = new(1f, 0.62f, 0.05f);
    public static readonly Color BrakeColor = new(0.9f, 0.05f, 0.03f);

    /// <summary>The paint of player cars, with all four properties the paint screen writes.</summary>
    public static Material CreatePaintMaterial()
    {
        var paint = new Material("car_paint");
        paint.SetColor(Material.DiffuseColor, new Color(0.85f, 0.1f, 0.08f));
        paint.SetColor(Material.DetailColor, Color.White);
        paint.SetTexture(Material.DiffuseMap, null);
        paint.SetTexture(Material.DetailMap, null);
        return paint;
    }

    /// <summary>
    /// Creates a car at <paramref name="position"/> facing <paramref name="rotation"/> in the active
    /// scene. A player car is tagged "Player" and driven by the player's controls.
    /// </summary>
    public static VehicleController CreateCar(World world, string name, Vector3 position, Quaternion rotation,
        bool playerControlled = true, GameObject? parent = null)
    {
        var go = world.CreateObject(name, parent);
        go.SetActive(false);
        if (playerControlled) go.Tag = SceneTags.Player;
        go.Transform.Position = position;
        go.Transform.Rotation = rotation;
        var car = go.AddComponent<VehicleController>();
        car.PlayerControlled = playerControlled;
        go.SetActive(true);
        return car;
    }

    /// <summary>Adds whatever of the default car is missing around <paramref name="car"/>.</summary>
    internal static void BuildDefaultParts(VehicleController car)
    {
        var go = car.GameObject;
        var world = go.World;
        if (go.GetComponent<Rigidbody>() == null)
        {
            var rb = go.AddComponent<Rigidbody>();
            rb.Mass = Mass;
            rb.AngularDrag = 0.05f;
        }
        if (go.GetComponent<Collider>() == null) go.AddComponent<BoxCollider>().Size = ColliderSize;

        // The body mesh stands on its origin with the wheel centres 0.34 above it; the wheels rest
        // halfway down their travel, 0.17 below the car's centre.
        var body = Part(go, "Body", new Vector3(0f, MountHeight - 0.12f - 0.34f, 0f));
        var bodyRenderer = body.AddComponent<MeshRenderer>();
        bodyRenderer.Mesh = "car_body";
        bodyRenderer.Material = VehiclePackage.Of(world).PaintMaterial;

        var model = WheelModelLibrary.Default(world);
        AddWheel(go, "WheelFL", new Vector3(-HalfTrack, MountHeight, FrontAxle), front: true, model);
        AddWheel(go, "WheelFR", new Vector3(HalfTrack, MountHeight, FrontAxle), front: true, model);
        AddWheel(go, "WheelRL", new Vector3(-HalfTrack, MountHeight, RearAxle), front: false, model);
        AddWheel(go, "WheelRR", new Vector3(HalfTrack, MountHeight, RearAxle), front: false, model);

        var left = new Material("indicator_left") { Color = Dim(IndicatorColor) };
        var right = new Material("indicator_right") { Color = Dim(IndicatorColor) };
        var brake = new Material("brake_lamps") { Color = Dim(BrakeColor) };
        var lights = go.AddComponent<VehicleLights>();
        lights.LeftMaterial = left;
        lights.RightMaterial = right;
        lights.BrakeMaterial = brake;
        // On the body's nose and tail, just proud of the mesh (which stands 0.51 below the car's centre).
        lights.LeftLamps.Add(Lamp(go, "IndicatorFL", new Vector3(-0.69f, -0.01f, -2.14f), new Vector3(0.22f, 0.07f, 0.02f), left, IndicatorColor));
        lights.LeftLamps.Add(Lamp(go, "IndicatorRL", new Vector3(-0.72f, 0.01f, 2.145f), new Vector3(0.22f, 0.07f, 0.02f), left, IndicatorColor));
        lights.RightLamps.Add(Lamp(go, "IndicatorFR", new Vector3(0.69f, -0.01f, -2.14f), new Vector3(0.22f, 0.07f, 0.02f), right, IndicatorColor));
        lights.RightLamps.Add(Lamp(go, "IndicatorRR", new Vector3(0.72f, 0.01f, 2.145f), new Vector3(0.22f, 0.07f, 0.02f), right, IndicatorColor));
        lights.BrakeLamps.Add(Lamp(go, "BrakeLampL", new Vector3(-0.695f, 0.15f, 2.14f), new Vector3(0.29f, 0.12f, 0.02f), brake, BrakeColor));
        lights.BrakeLamps.Add(Lamp(go, "BrakeLampR", new Vector3(0.695f, 0.15f, 2.14f), new Vector3(0.29f, 0.12f, 0.02f), brake, BrakeColor));

        var tick = Part(go, "IndicatorSound", Vector3.Zero).AddComponent<AudioSource>();
        tick.Clip = world.Content.Clip("sounds/tick.wav");
        tick.Volume = 0.6f;
        lights.Tick = tick;

        var engine = Part(go, "EngineSound", new Vector3(0f, 0f, -1.6f)).AddComponent<AudioSource>();
        engine.Clip = world.Content.Clip("sounds/engine.wav");
        engine.Loop = true;
        engine.Volume = 0.35f;
        go.AddComponent<EngineAudio>().Source = engine;

        if (car.PlayerControlled && go.GetComponent<PlayerDriver>() == null) go.AddComponent<PlayerDriver>();
    }

    private static GameObject Part(GameObject car, string name, Vector3 localPosition)
    {
        var part = car.World.CreateObject(name, car);
        part.Layer = car.Layer;
        part.Transform.LocalPosition = localPosition;
        return part;
    }

    private static void AddWheel(GameObject car, string name, Vector3 mount, bool front, GameObject model)
    {
        var go = Part(car, name, mount);
        var wheel = go.AddComponent<Wheel>();
        wheel.Front = front;
        wheel.Driven = !front;
        wheel.SetModel(model);
    }

    // An unlit lamp shows its colour darkly; lit, its material glows and its halo shines.
    private static Color Dim(Color c) => new(c.R * 0.55f, c.G * 0.55f, c.B * 0.55f);

    private static GameObject Lamp(GameObject car, string name, Vector3 localPosition, Vector3 size, Material material, Color glow)
    {
        var lamp = Part(car, name, localPosition);
        lamp.Transform.LocalScale = size;
        lamp.AddComponent<MeshRenderer>().Material = material;
        var halo = lamp.AddComponent<Halo>();
        halo.Color = glow;
        halo.Size = 0.22f;
        halo.Enabled = false;
        return lamp;
    }
}
