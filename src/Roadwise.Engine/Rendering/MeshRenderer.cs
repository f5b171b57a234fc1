using Roadwise.Engine.Content;

namespace Roadwise.Engine.Rendering;

/// <summary>
/// Draws a built-in procedural mesh (<see cref="ProceduralMeshes"/>) on its object with a material.
/// A disabled renderer, or one on an inactive object, draws nothing. Replacing <see cref="Material"/>
/// takes effect on the next frame.
/// </summary>
public sealed class MeshRenderer : Core.Component, ISceneValueCheck
{
    /// <summary>Name of a built-in mesh: "box", "plane", "cylinder", "sphere", "cone", "car_body", "wheel", "person", ...</summary>
    public string Mesh = ProceduralMeshes.Box;

    /// <summary>The material drawn with; null draws in plain white.</summary>
    public Material? Material;

    protected internal override void OnEnable() => World.Rendering.Add(this);
    protected internal override void OnDisable() => World.Rendering.Remove(this);

    // The renderer falls back to a box for a name it does not know; a scene file must not rely on that.
    string? ISceneValueCheck.CheckSceneValue(string field, object? value) =>
        field == nameof(Mesh) && value is string name && !ProceduralMeshes.Exists(name)
            ? $"no built-in mesh named \"{name}\" (the meshes are {string.Join(", ", ProceduralMeshes.Names)})"
            : null;
}
