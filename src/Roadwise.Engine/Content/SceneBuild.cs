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

    // What the file has expanded to so far, held to SceneLimits; once a limit is passed, building stops.
    private int _objectCount;
    private int _colliderCount;
    private bool _overLimit;
    private readonly List<(Physics.Collider Collider, string File, int Line)> _colliders = new();
    private readonly List<(Physics.Rigidbody Body, string File, int Line)> _bodies = new();
    private readonly Dictionary<GameObject, (string File, int Line)> _origins = new();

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
        CheckPhysicsShapes();
    }

    // Scales and offsets multiply down the tree: each object must stay where the physics can hold
    // what it carries, including colliders that components add when the scene starts.
    private bool CheckPlacement(GameObject go)
    {
        var t = go.Transform;
        var (file, line) = _origins.GetValueOrDefault(go, (_scene.Name, 0));
        var scale = Vector3.Abs(t.LossyScale);
        var at = Vector3.Abs(t.Position);
        float scaled = MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        float far = MathF.Max(at.X, MathF.Max(at.Y, at.Z));
        if (!(float.IsFinite(scaled) && scaled <= SceneNumbers.ScaleLimit))
        {
            Problem(file, line, go.Path, null, "scale", $"with the scales above it the object is scaled {Number(scaled)} times; in the world an object's scale stays within {SceneNumbers.Format(SceneNumbers.ScaleLimit)}");
            return false;
        }
        if (!(float.IsFinite(far) && far <= SceneNumbers.Limit))
        {
            Problem(file, line, go.Path, null, "position", $"with the positions and scales above it the object is {Number(far)} from the origin; in the world an object stays within {SceneNumbers.Format(SceneNumbers.Limit)}");
            return false;
        }
        foreach (var child in go.Children)
            if (!CheckPlacement(child)) return false;
        return true;
    }

    /// <summary>Why a collider, placed and scaled as the scene has it, is beyond what the physics holds; null when it is not.</summary>
    private static string? WorldReach(Physics.Collider c)
    {
        var t = c.Transform;
        var scale = Vector3.Abs(t.LossyScale);
        Vector3 size = c switch
        {
            Physics.BoxCollider b => Vector3.Abs(b.Size) * scale,
            Physics.MeshCollider m => Vector3.Abs(m.Size) * scale,
            Physics.SphereCollider s => new Vector3(2 * MathF.Abs(s.Radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z))),
            Physics.CapsuleCollider k => new Vector3(2 * MathF.Abs(k.Radius) * MathF.Max(scale.X, scale.Z), MathF.Abs(k.Height) * scale.Y, 2 * MathF.Abs(k.Radius) * MathF.Max(scale.X, scale.Z)),
            _ => Vector3.Zero,
        };
        var centre = t.TransformPoint(c.Center);
        float across = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        float far = MathF.Max(MathF.Abs(centre.X), MathF.Max(MathF.Abs(centre.Y), MathF.Abs(centre.Z)));
        if (float.IsFinite(across) && float.IsFinite(far) && across <= SceneLimits.MaxColliderSize && far <= SceneNumbers.Limit) return null;
        return $"with the scales above it the collider is {Number(across)} across at {Number(far)} from the origin; a collider stays within " +
               $"{SceneNumbers.Format(SceneLimits.MaxColliderSize)} across and {SceneNumbers.Format(SceneNumbers.Limit)} from the origin";
    }

    private static string Number(float x) => float.IsFinite(x) ? x.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture) : "beyond any size";

    // Where colliders are, and which move with a body, is known only once every object and component exists.
    private void CheckPhysicsShapes()
    {
        foreach (var root in _scene.Roots)
            if (!CheckPlacement(root)) return;
        if (_bodies.Count > SceneLimits.MaxRigidbodies)
        {
            var (body, file, line) = _bodies[SceneLimits.MaxRigidbodies];
            Problem(file, line, body.GameObject.Path, nameof(Physics.Rigidbody), null, $"the scene holds more than {SceneLimits.MaxRigidbodies} rigid bodies (counting what its prefabs hold)");
            return;
        }
        foreach (var (collider, file, line) in _colliders)
        {
            if (WorldReach(collider) is not { } why) continue;
            Problem(file, line, collider.GameObject.Path, collider.GetType().Name, null, why);
            return;
        }
        int moving = 0;
        foreach (var (collider, file, line) in _colliders)
        {
            if (Physics.PhysicsWorld.FindBody(collider.GameObject) == null || ++moving <= SceneLimits.MaxMovingColliders) continue;
            Problem(file, line, collider.GameObject.Path, collider.GetType().Name, null, $"more than {SceneLimits.MaxMovingColliders} colliders of the scene move with rigid bodies (counting what its prefabs hold)");
            return;
        }
    }

    /// <summary>Parses a file once per load; null (with a problem) when it is missing or malformed.</summary>
    internal JsonValue? ParseFile(string file, out string displayName, string? referencedFrom = null, int referencedLine = 0,
        string? referencedPath = null, string? referencedField = null)
    {
        displayName = _loader.DisplayName(file);
        string full = _loader.FullPathOf(file);
        if (_parsed.TryGetValue(full, out var cached)) return cached;
        JsonValue? root = null;
        var bytes = Storage.RegularFile.TryRead(full, SceneLimits.MaxFileBytes, out string why, out var kind);
        if (kind == Storage.FileKind.Missing)
        {
            if (referencedFrom != null) Problem(referencedFrom, referencedLine, referencedPath, null, referencedField, $"the file \"{displayName}\" does not exist");
            else Problem(displayName, 0, null, null, null, "the file does not exist");
        }
        else if (bytes == null && referencedFrom != null) Problem(referencedFrom, referencedLine, referencedPath, null, referencedField, $"the file \"{displayName}\" cannot be used: {why}");
        else if (bytes == null) Problem(displayName, 0, null, null, null, "the file cannot be used: " + why);
        else
        {
            try { root = JsonTree.Parse(bytes); }
            catch (JsonSyntaxException e) { Problem(displayName, e.Line, null, null, null, e.Message); }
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
