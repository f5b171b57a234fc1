using System.Numerics;
using System.Reflection;
using Roadwise.Engine.Core;
using Roadwise.Engine.Rendering;
using Roadwise.Engine.UI;

namespace Roadwise.Engine.Content;

/// <summary>
/// One load of one scene file: creates the objects and components first, then sets the fields
/// (references need every object to exist), then wires the UI bindings. Problems are collected.
/// </summary>
internal sealed partial class SceneBuild
{
    private static readonly string[] s_sceneKeys = ["objects", "materials"];
    private static readonly string[] s_objectKeys =
        ["name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "parent", "prefab", "overrides"];
    private static readonly string[] s_transformKeys = ["name", "tag", "layer", "active", "position", "rotation", "scale"];

    private readonly SceneLoader _loader;
    private readonly Scene _scene;

    /// <summary>The scene being built.</summary>
    public Scene Scene => _scene;
    private readonly List<Assignment> _assignments = new();
    private readonly List<Binding> _bindings = new();
    private readonly Dictionary<string, JsonValue?> _parsed = new(StringComparer.Ordinal);
    private readonly List<string> _prefabStack = new();
    private readonly MaterialLibrary _materials;

    // A prefab checked on its own has no scene around it: paths into the scene are checked where it is placed.
    private bool _prefabAlone;

    public SceneBuild(SceneLoader loader, Scene scene)
    {
        _loader = loader;
        _scene = scene;
        _materials = new MaterialLibrary(this);
    }

    public ContentProblems Problems { get; } = new();
    internal SceneLoader Loader => _loader;

    private readonly record struct Assignment(Component Target, SceneMember Member, JsonValue Value, string File);
    private readonly record struct Binding(Component Source, string Key, JsonValue List, string File);

    public void BuildSceneFile(string file)
    {
        var root = ParseFile(file, out string name);
        if (root == null) return;
        BuildScene(root, name);
        Finish();
    }

    /// <summary>A scene file, or a prefab file built as one instance at the root.</summary>
    public void BuildAnyFile(string file)
    {
        var root = ParseFile(file, out string name);
        if (root == null) return;
        if (root.Kind == JsonKind.Object && root["objects"] == null && (root["name"] != null || root["components"] != null || root["prefab"] != null))
        {
            _prefabAlone = true;
            _prefabStack.Add(name);
            BuildObject(root, null, name, null);
            _prefabStack.Clear();
        }
        else BuildScene(root, name);
        Finish();
    }

    /// <summary>Removes what was created, after a failed load or a validation.</summary>
    public void Discard()
    {
        foreach (var root in _scene.Roots.ToArray()) _scene.World.DestroyObjectNow(root);
    }

    private void Finish()
    {
        foreach (var a in _assignments) Assign(a);
        foreach (var b in _bindings) Bind(b);
        _materials.CheckAllSceneMaterials();
    }

    /// <summary>Parses a file once per load; null (with a problem) when it is missing or malformed.</summary>
    internal JsonValue? ParseFile(string file, out string displayName, string? referencedFrom = null, int referencedLine = 0,
        string? referencedPath = null, string? referencedField = null)
    {
        displayName = _loader.DisplayName(file);
        string full = _loader.FullPathOf(file);
        if (_parsed.TryGetValue(full, out var cached)) return cached;
        JsonValue? root = null;
        if (!File.Exists(full))
        {
            if (referencedFrom != null) Problem(referencedFrom, referencedLine, referencedPath, null, referencedField, $"the file \"{displayName}\" does not exist");
            else Problem(displayName, 0, null, null, null, "the file does not exist");
        }
        else
        {
            try { root = JsonTree.Parse(File.ReadAllBytes(full)); }
            catch (JsonSyntaxException e) { Problem(displayName, e.Line, null, null, null, e.Message); }
            catch (IOException e) { Problem(displayName, 0, null, null, null, "the file cannot be read: " + e.Message); }
            catch (UnauthorizedAccessException e) { Problem(displayName, 0, null, null, null, "the file cannot be read: " + e.Message); }
        }
        _parsed[full] = root;
        return root;
    }

    /// <summary>
    /// A scene path: "A/B" from the scene's roots (a leading '/' is allowed), "." the object itself,
    /// "./A" below it, "../A" beside it (each "../" goes one parent up).
    /// </summary>
    internal GameObject? ResolvePath(string path, GameObject? self)
    {
        if (IsRelative(path) && self == null) return null;
        if (path == ".") return self;
        if (path.StartsWith("./", StringComparison.Ordinal)) return path.Length == 2 ? self : self!.FindChild(path[2..]);
        if (path == ".." || path.StartsWith("../", StringComparison.Ordinal))
        {
            GameObject? at = self;
            while (path == ".." || path.StartsWith("../", StringComparison.Ordinal))
            {
                at = at!.Parent;
                if (at == null) return null;
                path = path.Length <= 3 ? "" : path[3..];
            }
            return path.Length == 0 ? at : at!.FindChild(path);
        }
        return path.Length == 0 ? null : _scene.FindPath(path.TrimStart('/'));
    }

    /// <summary>True for a path into the surrounding scene while a prefab is checked on its own.</summary>
    internal bool IsUncheckedScenePath(string path) => _prefabAlone && !IsRelative(path);

    private static bool IsRelative(string path) =>
        path == "." || path == ".." || path.StartsWith("./", StringComparison.Ordinal) || path.StartsWith("../", StringComparison.Ordinal);

    private void CheckKeys(JsonValue def, string[] allowed, string file, string? objectPath, string? component, string what)
    {
        foreach (var m in def.Members)
        {
            if (Array.IndexOf(allowed, m.Key) >= 0 || m.Key.StartsWith("//", StringComparison.Ordinal)) continue;
            Problem(file, m.Line, objectPath, component, m.Key, $"unknown key in a {what} (expected {string.Join(", ", allowed)})");
        }
    }

    internal void Problem(string file, int line, string? objectPath, string? component, string? field, string message) =>
        Problems.Add(new ContentProblem(file, line, objectPath, component, field, message));

    /// <summary>Where a value is being read: its file, the object it belongs to (null inside a material) and the component.</summary>
    internal readonly record struct Site(string File, GameObject? Self, string? Component);
}
