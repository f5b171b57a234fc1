using System.Text;
using BenchmarkDotNet.Attributes;
using Roadwise.Engine.Content;
using Roadwise.Engine.Core;

namespace Roadwise.Bench;

/// <summary>
/// Loading a level-sized scene file: 1,000 objects in 100 groups, each with a renderer on a shared
/// material, a collider and a light whose fields are set, every tenth one a prefab instance with an
/// override, and object references between them. One operation is one complete load (parse, build,
/// wire, go live) into a fresh world.
/// </summary>
[MemoryDiagnoser]
public class SceneLoadBenchmarks
{
    private string _folder = null!;
    private SceneLoader _loader = null!;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "roadwise-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(_folder, "prefabs"));
        File.WriteAllText(Path.Combine(_folder, "prefabs", "lamp.json"), """
            { "name": "Lamp", "components": [ { "type": "Light", "Range": 5 } ],
              "children": [ { "name": "Bulb", "components": [ { "type": "MeshRenderer", "Mesh": "sphere", "Material": "Glow" } ] } ] }
            """);
        var sb = new StringBuilder("""{ "materials": { "Kerb": { "color": "#C8C8C8" }, "Glow": { "color": [1, 0.9, 0.6], "emission": 1 } }, "objects": [""");
        for (int g = 0; g < 100; g++)
        {
            if (g > 0) sb.Append(',');
            sb.Append($$"""{ "name": "Group {{g}}", "position": [{{g * 10}}, 0, 0], "children": [""");
            for (int i = 0; i < 10; i++)
            {
                if (i > 0) sb.Append(',');
                if (i == 9)
                    sb.Append($$"""{ "prefab": "lamp", "name": "Lamp", "position": [0, 4, 0], "overrides": { ".": { "Light": { "Intensity": 2 } } } }""");
                else
                    sb.Append($$"""
                        { "name": "Block {{i}}", "position": [{{i}}, 0.5, 2], "rotation": [0, {{i * 10}}, 0], "scale": [1, 1, 3],
                          "components": [
                            { "type": "MeshRenderer", "Mesh": "box", "Material": "Kerb" },
                            { "type": "BoxCollider", "Size": [1, 1, 1], "IsTrigger": {{(i % 2 == 0 ? "true" : "false")}} },
                            { "type": "Light", "Color": "#FFAA00", "Range": 3, "Intensity": 0.5 } ] }
                        """);
            }
            sb.Append("] }");
        }
        sb.Append("] }");
        File.WriteAllText(Path.Combine(_folder, "level.json"), sb.ToString());
        _loader = new SceneLoader(_folder, new ComponentTypes());
        Load();
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    [Benchmark]
    public World Load()
    {
        var world = new World();
        world.Scenes.Source = new DelegateSceneSource().Add("level", scene => _loader.Load(scene, "level.json"));
        if (!world.Scenes.LoadSceneNow(0)) throw new InvalidOperationException(world.Scenes.LastError);
        return world;
    }
}
