/*
 * Parses a dump once, in the constructor, and answers lookups from a dictionary keyed by object
 * path. Active, Fields and Text throw on a path the dump lacks, while Has returns false and
 * Children yields nothing.
 */
using System.Text.Json;

namespace Roadwise.App.Tests.Levels;

/// <summary>A scene dump (<c>--dump FILE</c>) read back: objects by path, their activity and their text.</summary>
public sealed class SceneState
{
    private readonly Dictionary<string, JsonElement> _objects;

    public SceneState(string dumpFile)
    {
        // The document is disposed when the constructor ends; the clone keeps the stored elements
        // readable after that. DistinctBy keeps the first object of a repeated path, where
        // ToDictionary alone would throw.
        using var doc = JsonDocument.Parse(File.ReadAllText(dumpFile));
        _objects = Objects(doc.RootElement.Clone()).DistinctBy(o => o.GetProperty("path").GetString())
            .ToDictionary(o => o.GetProperty("path").GetString()!);
    }

    public bool Has(string path) => _objects.ContainsKey(path);

    public bool Active(string path) => _objects[path].GetProperty("activeInHierarchy").GetBoolean();

    public JsonElement Fields(string path, string type) =>
        _objects[path].GetProperty("components").EnumerateArray().First(c => c.GetProperty("type").GetString() == type).GetProperty("fields");

    public string Text(string path) => Fields(path, "Text").GetProperty("Value").GetString()!;

    /// <summary>Paths of the direct children of <paramref name="path"/>.</summary>
    public IEnumerable<string> Children(string path) =>
        _objects.Keys.Where(k => k.StartsWith(path + "/", StringComparison.Ordinal) && k.IndexOf('/', path.Length + 1) < 0);

    /// <summary>
    /// Anything with both "path" and "components" counts as an object; the walk then goes on inside
    /// it, so nested objects are found too.
    /// </summary>
    private static IEnumerable<JsonElement> Objects(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Object)
        {
            if (e.TryGetProperty("path", out _) && e.TryGetProperty("components", out _)) yield return e;
            foreach (var p in e.EnumerateObject())
                foreach (var o in Objects(p.Value)) yield return o;
        }
        else if (e.ValueKind == JsonValueKind.Array)
            foreach (var item in e.EnumerateArray())
                foreach (var o in Objects(item)) yield return o;
    }
}
