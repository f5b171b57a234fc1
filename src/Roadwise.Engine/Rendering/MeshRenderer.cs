namespace Roadwise.Engine.Rendering;

/// <summary>Draws a mesh on its object with a material. A disabled renderer draws nothing.</summary>
public sealed class MeshRenderer : Core.Component
{
    /// <summary>A built-in procedural mesh: "box", "plane", "cylinder", "sphere", "car_body", "wheel", "person", ...</summary>
    public string Mesh = "box";

    public Material? Material;
}
