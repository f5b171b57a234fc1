using System.Numerics;
using Roadwise.Engine;
using Roadwise.Engine.Core;
using Roadwise.Engine.Rendering;
using Roadwise.Platform;

namespace Roadwise.Vehicle;

/// <summary>
/// The wheel models the garage offers. They are templates kept across scene loads under an
/// inactive object, so they are never drawn themselves; cars show copies of them. A model is built
/// with its axle along X and its outer face towards +X, sized for a 0.34 m wheel.
/// </summary>
public static class WheelModelLibrary
{
    public const string RootName = "--wheelmodels";

    private static readonly (string Name, Color Tyre, Color Rim, float Diameter, float Width, float RimScale)[] s_models =
    {
        ("Standard", new Color(0.08f, 0.08f, 0.09f), new Color(0.78f, 0.78f, 0.8f), 0.68f, 0.24f, 0.62f),
        ("Sport", new Color(0.06f, 0.06f, 0.06f), new Color(0.12f, 0.12f, 0.13f), 0.7f, 0.28f, 0.74f),
        ("Offroad", new Color(0.12f, 0.11f, 0.1f), new Color(0.85f, 0.6f, 0.1f), 0.76f, 0.32f, 0.5f),
        ("Classic", new Color(0.1f, 0.1f, 0.1f), new Color(0.95f, 0.95f, 0.92f), 0.66f, 0.2f, 0.55f),
    };

    /// <summary>Number of built-in models.</summary>
    public static int Count => s_models.Length;

    /// <summary>Builds the templates in <paramref name="world"/>'s kept objects (once) and lists them.</summary>
    public static List<WheelModelEntry> Create(World world)
    {
        var root = world.Kept.Roots.FirstOrDefault(r => r.Name == RootName && !r.IsDestroyed);
        if (root == null)
        {
            root = world.Kept.CreateObject(RootName);
            root.SetActive(false);
            foreach (var m in s_models) Build(world, root, m.Name, m.Tyre, m.Rim, m.Diameter, m.Width, m.RimScale);
        }
        var list = new List<WheelModelEntry>();
        foreach (var child in root.Children) list.Add(new WheelModelEntry(child));
        return list;
    }

    /// <summary>The default model of a new car (the first of the list).</summary>
    public static GameObject Default(World world) => VehiclePackage.Of(world).WheelModels[0].WheelModel;

    private static void Build(World world, GameObject root, string name, Color tyre, Color rim, float diameter, float width, float rimScale)
    {
        var model = world.Kept.CreateObject(name, root);
        var tyreRenderer = model.AddComponent<MeshRenderer>();
        tyreRenderer.Mesh = "wheel";
        tyreRenderer.Material = new Material("wheel_" + name.ToLowerInvariant()) { Color = tyre };
        tyreRenderer.Material.SetColor(Material.DetailColor, rim);
        model.Transform.LocalScale = new Vector3(width, diameter, diameter);

        // A hub cap on the outer face, so the rolling shows and the models look different.
        var hub = world.Kept.CreateObject("Hub", model);
        var hubRenderer = hub.AddComponent<MeshRenderer>();
        hubRenderer.Mesh = "cylinder";
        hubRenderer.Material = new Material("hub_" + name.ToLowerInvariant()) { Color = rim };
        hub.Transform.LocalPosition = new Vector3(0.52f, 0f, 0f);
        hub.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        hub.Transform.LocalScale = new Vector3(rimScale, 0.06f, rimScale);
    }
}
