namespace Roadwise.Engine.Rendering;

/// <summary>
/// Materials that live for the whole run, shared by every scene (the car paint chosen in the menu
/// is the paint of the car in every level). A scene that names one of these gets this very
/// material, ahead of its own definitions and the shared material files.
/// </summary>
public sealed class RunMaterials
{
    private readonly Dictionary<string, Material> _materials = new(StringComparer.Ordinal);

    /// <summary>Makes <paramref name="material"/> the run's material of its name.</summary>
    public void Register(Material material) => _materials[material.Name] = material;

    public bool TryGet(string name, out Material material) => _materials.TryGetValue(name, out material!);
}
