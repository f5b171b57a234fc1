namespace Roadwise.Engine.Rendering;

/// <summary>
/// A texture asset: a PNG under content/ ("textures/asphalt.png"), or a procedural one named with a
/// leading '#' that the renderer generates (<see cref="ProceduralTextureNames"/>).
/// </summary>
public sealed class Texture
{
    public Texture(string path) => Path = path;

    public string Path { get; }

    public bool IsProcedural => Path.StartsWith('#');

    public override string ToString() => Path;
}
