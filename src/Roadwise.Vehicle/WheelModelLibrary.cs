using System.Numerics;
using Roadwise.Engine;
using Roadwise.Engine.Core;
using Roadwise.Engine.Rendering;
using Roadwise.Platform;

namespace Roadwise.Vehicle;

/// <summary>
/// The wheel models the garage offers. They are templates kept across scene loads under an
/// inactive object, so they are never drawn themselves; cars show copies of them. A model is built
/// with its axle along X, sized for the car's 0.34 m wheels.
/// </summary>
public static class WheelModelLibrary
{
    public const string RootName = "--wheelmodels";

    private static readonly (string Name, string Mesh, Color Tint, Vector3 Scale)[] s_models =
    {
        ("Standard", "wheel", Color.White, Vector3.One),
        ("Sport", "wheel_sport", Color.White, new Vector3(1.15f, 1.03f, 1.03f)),
        ("Classic", "wheel_classic", Color.White, Vector3.One),
        ("Offroad", "wheel", new Color(0.85f, 0.62f, 0.2f), new Vector3(1.4f, 1.1f, 1.1f)),
    };

    /// <summary>The wheel radius the models are built for, at a scale of 1.</summary>
    public const float ModelRadius = 0.34f;

    /// <summary>The radius of a wheel showing <paramref name="model"/>: the built size times the model's scale across the axle.</summary>
    public static float RadiusOf(GameObject model)
    {
        var s = model.Transform.LocalScale;
        return ModelRadius * MathF.Max(s.Y, s.Z);
    }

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
            foreach (var m in s_models) Build(world, root, m.Name, m.Mesh, m.Tint, m.Scale);
        }
        var list = new List<WheelModelEntry>();
        foreach (var child in root.Children) list.Add(new WheelModelEntry(child));
        return list;
    }

    /// <summary>The default model of a new car (the first of the list).</summary>
    public static GameObject Default(World world) => VehiclePackage.Of(world).WheelModels[0].WheelModel;

    private static void Build(World world, GameObject root, string name, string mesh, Color tint, Vector3 scale)
    {
        var model = world.Kept.CreateObject(name, root);
        var renderer = model.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = new Material("wheel_" + name.ToLowerInvariant()) { Color = tint };
        model.Transform.LocalScale = scale;
    }
}
