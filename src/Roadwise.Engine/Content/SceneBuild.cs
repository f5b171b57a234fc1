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

    // ---- Entry points ----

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

    // ---- Files ----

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
        else if (bytes == null) Problem(displayName, 0, null, null, null, "the file cannot be used: " + why);
        else
        {
            try { root = JsonTree.Parse(bytes); }
            catch (JsonSyntaxError e) { Problem(displayName, e.Line, null, null, null, e.Message); }
        }
        _parsed[full] = root;
        return root;
    }

    // ---- Scene and objects ----

    private void BuildScene(JsonValue root, string file)
    {
        if (root.Kind != JsonKind.Object)
        {
            Problem(file, root.Line, null, null, null, $"a scene file holds one JSON object with an \"objects\" list, not {root.Describe()}");
            return;
        }
        CheckKeys(root, s_sceneKeys, file, null, null, "scene");
        if (root["materials"] is { } mats) _materials.AddSceneDefinitions(mats, file);
        var objects = root["objects"];
        if (objects == null) { Problem(file, root.Line, null, null, null, "the scene has no \"objects\" list"); return; }
        if (objects.Kind != JsonKind.Array) { Problem(file, objects.Line, null, null, "objects", $"expected a list of objects, got {objects.Describe()}"); return; }

        // Objects listed flat name their parent by path; they are built once that parent exists.
        var waiting = new List<JsonValue>();
        foreach (var def in objects.Items)
        {
            if (def.Kind == JsonKind.Object && def["parent"] is { } p && p.Kind != JsonKind.Null) waiting.Add(def);
            else BuildObject(def, null, file, null, topLevel: true);
        }
        bool progress = true;
        while (waiting.Count > 0 && progress)
        {
            progress = false;
            for (int i = 0; i < waiting.Count; i++)
            {
                var def = waiting[i];
                var parentPath = def["parent"]!;
                if (parentPath.Kind != JsonKind.String)
                {
                    Problem(file, parentPath.Line, NameOf(def), null, "parent", $"expected a scene path, got {parentPath.Describe()}");
                    waiting.RemoveAt(i--);
                    continue;
                }
                var parent = _scene.FindPath(parentPath.Text!.TrimStart('/'));
                if (parent == null) continue;
                BuildObject(def, parent, file, null, topLevel: true);
                waiting.RemoveAt(i--);
                progress = true;
            }
        }
        foreach (var def in waiting)
            Problem(file, def["parent"]!.Line, NameOf(def), null, "parent", $"the parent path \"{def["parent"]!.Text}\" resolves to no object of the scene");
    }

    private static string? NameOf(JsonValue def) => def["name"]?.Text;

    /// <summary>Builds one object definition (or prefab instance) under <paramref name="parent"/>.</summary>
    private GameObject? BuildObject(JsonValue def, GameObject? parent, string file, string? nameOverride, bool topLevel = false)
    {
        if (_overLimit) return null;
        string where = parent == null ? "" : parent.Path + "/";
        if (def.Kind != JsonKind.Object)
        {
            Problem(file, def.Line, parent?.Path, null, null, $"expected an object definition, got {def.Describe()}");
            return null;
        }
        if (def["prefab"] is { } prefab) return BuildPrefabInstance(def, prefab, parent, file, nameOverride, topLevel);

        CheckKeys(def, s_objectKeys, file, where + (NameOf(def) ?? "?"), null, "object");
        string? name = nameOverride;
        if (name == null)
        {
            var n = def["name"];
            if (n == null || n.Kind != JsonKind.String || n.Text!.Length == 0 || n.Text.Contains('/'))
            {
                Problem(file, n?.Line ?? def.Line, parent?.Path, null, "name", n == null
                    ? "every object needs a \"name\""
                    : "a name is a non-empty string without '/'");
                name = "?";
            }
            else name = n.Text;
        }
        if (def["overrides"] != null) Problem(file, def["overrides"]!.Line, where + name, null, "overrides", "\"overrides\" belongs to a prefab instance (an object with \"prefab\")");
        if (def["parent"] is { } parentKey && !topLevel)
            Problem(file, parentKey.Line, where + name, null, "parent", "\"parent\" is for objects listed flat in the scene's \"objects\"; a child is already under its parent");

        if (!CountObject(file, def.Line, where + name)) return null;
        var go = _scene.CreateObject(name, parent);
        ApplyObjectValues(go, def, file, includeName: false);
        AddComponents(go, def["components"], file);
        AddChildren(go, def["children"], file);
        return go;
    }

    private bool CountObject(string file, int line, string path)
    {
        if (_overLimit) return false;
        if (++_objectCount <= SceneLimits.MaxObjects) return true;
        _overLimit = true;
        Problem(file, line, path, null, null, $"the scene expands to more than {SceneLimits.MaxObjects} objects (counting what its prefabs hold); loading stopped here");
        return false;
    }

    private bool CountCollider(GameObject go, string file, int line, string type)
    {
        if (_overLimit) return false;
        int onObject = 0;
        foreach (var c in go.Components) if (c is Physics.Collider) onObject++;
        if (onObject >= SceneLimits.MaxCollidersPerObject)
        {
            Problem(file, line, go.Path, type, null, $"an object holds at most {SceneLimits.MaxCollidersPerObject} colliders");
            return false;
        }
        if (++_colliderCount <= SceneLimits.MaxColliders) return true;
        _overLimit = true;
        Problem(file, line, go.Path, type, null, $"the scene holds more than {SceneLimits.MaxColliders} colliders (counting what its prefabs hold); loading stopped here");
        return false;
    }

    private void AddComponents(GameObject go, JsonValue? list, string file)
    {
        if (list == null) return;
        if (list.Kind != JsonKind.Array) { Problem(file, list.Line, go.Path, null, "components", $"expected a list of components, got {list.Describe()}"); return; }
        foreach (var c in list.Items) AddComponent(go, c, file);
    }

    private void AddChildren(GameObject go, JsonValue? list, string file)
    {
        if (list == null) return;
        if (list.Kind != JsonKind.Array) { Problem(file, list.Line, go.Path, null, "children", $"expected a list of objects, got {list.Describe()}"); return; }
        foreach (var child in list.Items) BuildObject(child, go, file, null);
    }

    /// <summary>Name, tag, layer, active flag and transform: the values of an object itself.</summary>
    private void ApplyObjectValues(GameObject go, JsonValue def, string file, bool includeName)
    {
        foreach (var m in def.Members)
        {
            var v = m.Value;
            switch (m.Key)
            {
                case "name" when includeName:
                    if (v.Kind == JsonKind.String && v.Text!.Length > 0 && !v.Text.Contains('/')) go.Name = v.Text;
                    else Problem(file, v.Line, go.Path, null, "name", "a name is a non-empty string without '/'");
                    break;
                case "tag":
                    if (v.Kind == JsonKind.String && v.Text!.Length > 0) go.Tag = v.Text;
                    else Problem(file, v.Line, go.Path, null, "tag", $"expected a tag name, got {v.Describe()}");
                    break;
                case "layer":
                    if (v.Kind == JsonKind.Number && v.IsInteger && v.Number is >= 0 and <= 31) go.Layer = (int)v.Number;
                    else Problem(file, v.Line, go.Path, null, "layer", $"expected a layer number from 0 to 31, got {v.Describe()}");
                    break;
                case "active":
                    if (v.Kind is JsonKind.True or JsonKind.False) go.SetActive(v.Kind == JsonKind.True);
                    else Problem(file, v.Line, go.Path, null, "active", $"expected true or false, got {v.Describe()}");
                    break;
                case "position":
                    if (ReadVector(v, 3, file, go, "position", null) is { } p) go.Transform.LocalPosition = new Vector3(p[0], p[1], p[2]);
                    break;
                case "rotation":
                    if (ReadVector(v, 3, file, go, "rotation", null) is { } r) go.Transform.LocalEulerAngles = new Vector3(r[0], r[1], r[2]);
                    break;
                case "scale":
                    if (ReadVector(v, 3, file, go, "scale", s_scaleRange) is { } s) go.Transform.LocalScale = new Vector3(s[0], s[1], s[2]);
                    break;
            }
        }
    }

    private static readonly SceneRangeAttribute s_scaleRange = new(-SceneNumbers.ScaleLimit, SceneNumbers.ScaleLimit);

    private float[]? ReadVector(JsonValue v, int n, string file, GameObject go, string field, SceneRangeAttribute? range) =>
        TryNumbers(v, n, new Site(file, go, null), field, out var numbers, range: range) ? numbers : null;

    // ---- Components ----

    private void AddComponent(GameObject go, JsonValue def, string file)
    {
        if (def.Kind != JsonKind.Object) { Problem(file, def.Line, go.Path, null, "components", $"expected a component object with a \"type\", got {def.Describe()}"); return; }
        var typeValue = def["type"];
        if (typeValue == null || typeValue.Kind != JsonKind.String)
        {
            Problem(file, typeValue?.Line ?? def.Line, go.Path, null, "type", "every component needs a \"type\" naming its class");
            return;
        }
        if (!_loader.Types.TryResolve(typeValue.Text!, out var type, out var error))
        {
            Problem(file, typeValue.Line, go.Path, typeValue.Text, null, error);
            return;
        }
        if (typeof(Physics.Collider).IsAssignableFrom(type) && !CountCollider(go, file, def.Line, type.Name)) return;
        Component component;
        try { component = go.AddComponent(type); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Problem(file, def.Line, go.Path, type.Name, null, $"the component could not be created: {(e is TargetInvocationException { InnerException: { } inner } ? inner.Message : e.Message)}");
            return;
        }
        QueueFields(component, def, file, skipType: true);
    }

    /// <summary>Queues the field values of a component definition or override; checks the names at once.</summary>
    private void QueueFields(Component component, JsonValue def, string file, bool skipType)
    {
        var type = component.GetType();
        foreach (var m in def.Members)
        {
            if (m.Key.StartsWith("//", StringComparison.Ordinal)) continue;
            if (skipType && m.Key == "type") continue;
            if (m.Key == "enabled")
            {
                if (m.Value.Kind is JsonKind.True or JsonKind.False) component.Enabled = m.Value.Kind == JsonKind.True;
                else Problem(file, m.Value.Line, component.GameObject.Path, type.Name, "enabled", $"expected true or false, got {m.Value.Describe()}");
                continue;
            }
            if ((m.Key == "onClick" && component is Button) || (m.Key == "onValueChanged" && component is Slider))
            {
                _bindings.Add(new Binding(component, m.Key, m.Value, file));
                continue;
            }
            var member = SceneMembers.Find(type, m.Key);
            if (member == null)
            {
                var near = SceneMembers.FindIgnoringCase(type, m.Key);
                string hint = near != null ? $" (did you mean \"{near.Name}\"?)" : "";
                Problem(file, m.Line, component.GameObject.Path, type.Name, m.Key, $"{type.Name} has no public field \"{m.Key}\"{hint}");
                continue;
            }
            _assignments.Add(new Assignment(component, member, m.Value, file));
        }
    }

    private void Assign(Assignment a)
    {
        var site = new Site(a.File, a.Target.GameObject, a.Target.GetType().Name);
        if (!TryRead(a.Value, a.Member.Type, site, a.Member.Name, out var value, a.Member.Range)) return;
        if (a.Target is ISceneValueCheck check && check.CheckSceneValue(a.Member.Name, value) is { } why)
        {
            Problem(a.File, a.Value.Line, a.Target.GameObject.Path, site.Component, a.Member.Name, why);
            return;
        }
        try { a.Member.SetValue(a.Target, value); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            string msg = e is TargetInvocationException { InnerException: { } inner } ? inner.Message : e.Message;
            Problem(a.File, a.Value.Line, a.Target.GameObject.Path, site.Component, a.Member.Name, "the value was refused: " + msg);
        }
    }

    // ---- Prefabs ----

    private GameObject? BuildPrefabInstance(JsonValue def, JsonValue prefab, GameObject? parent, string file, string? nameOverride, bool topLevel)
    {
        string where = (parent == null ? "" : parent.Path + "/") + (nameOverride ?? NameOf(def) ?? "?");
        if (prefab.Kind != JsonKind.String || prefab.Text!.Length == 0)
        {
            Problem(file, prefab.Line, where, null, "prefab", $"expected a prefab name, got {prefab.Describe()}");
            return null;
        }
        CheckKeys(def, s_objectKeys, file, where, null, "prefab instance");
        if (def["parent"] is { } parentKey && !topLevel)
            Problem(file, parentKey.Line, where, null, "parent", "\"parent\" is for objects listed flat in the scene's \"objects\"; a child is already under its parent");
        string prefabFile = PrefabPath(prefab.Text);
        if (_loader.Assets.FullPath(prefabFile) == null)
        {
            Problem(file, prefab.Line, where, null, "prefab", $"the prefab path \"{prefab.Text}\" must be inside the content folder");
            return null;
        }
        var root = ParseFile(prefabFile, out string prefabName, file, prefab.Line, where, "prefab");
        if (root == null) return null;
        if (_prefabStack.Count >= SceneLimits.MaxPrefabDepth + (_prefabAlone ? 1 : 0))
        {
            Problem(file, prefab.Line, where, null, "prefab", $"prefabs are placed inside prefabs more than {SceneLimits.MaxPrefabDepth} deep ({string.Join(" -> ", _prefabStack)} -> {prefabName})");
            return null;
        }
        if (_prefabStack.Contains(prefabName))
        {
            Problem(file, prefab.Line, where, null, "prefab", $"the prefab \"{prefabName}\" contains itself ({string.Join(" -> ", _prefabStack)} -> {prefabName})");
            return null;
        }
        if (root.Kind != JsonKind.Object || root["objects"] != null)
        {
            Problem(prefabName, root.Line, null, null, null, "a prefab file holds one object definition (with \"name\", \"components\", \"children\")");
            return null;
        }

        string? instanceName = nameOverride ?? (def["name"] is { Kind: JsonKind.String } n ? n.Text : null);
        _prefabStack.Add(prefabName);
        var go = BuildObject(root, parent, prefabName, instanceName);
        _prefabStack.RemoveAt(_prefabStack.Count - 1);
        if (go == null) return null;

        ApplyObjectValues(go, def, file, includeName: false);
        AddComponents(go, def["components"], file);
        AddChildren(go, def["children"], file);
        if (def["overrides"] is { } overrides) ApplyOverrides(go, overrides, file);
        return go;
    }

    private static string PrefabPath(string name) =>
        name.Contains('/') || name.EndsWith(".json", StringComparison.Ordinal) ? name : $"prefabs/{name}.json";

    private void ApplyOverrides(GameObject instance, JsonValue overrides, string file)
    {
        if (overrides.Kind != JsonKind.Object)
        {
            Problem(file, overrides.Line, instance.Path, null, "overrides", $"expected an object from paths inside the prefab to their changes, got {overrides.Describe()}");
            return;
        }
        foreach (var entry in overrides.Members)
        {
            if (entry.Key.StartsWith("//", StringComparison.Ordinal)) continue;
            var target = entry.Key is "." or "" ? instance : instance.FindChild(entry.Key);
            if (target == null)
            {
                Problem(file, entry.Line, instance.Path, null, "overrides", $"the prefab has no object at \"{entry.Key}\"");
                continue;
            }
            if (entry.Value.Kind != JsonKind.Object)
            {
                Problem(file, entry.Value.Line, target.Path, null, "overrides", $"expected an object of changes, got {entry.Value.Describe()}");
                continue;
            }
            ApplyObjectValues(target, entry.Value, file, includeName: true);
            foreach (var m in entry.Value.Members)
            {
                if (Array.IndexOf(s_transformKeys, m.Key) >= 0 || m.Key.StartsWith("//", StringComparison.Ordinal)) continue;
                var component = FindComponentForOverride(target, m.Key, file, m.Line);
                if (component == null) continue;
                if (m.Value.Kind != JsonKind.Object)
                {
                    Problem(file, m.Value.Line, target.Path, component.GetType().Name, null, $"expected an object of field values, got {m.Value.Describe()}");
                    continue;
                }
                QueueFields(component, m.Value, file, skipType: false);
            }
        }
    }

    /// <summary>"Type" is the first component of that type on the object, "Type[1]" the second.</summary>
    private Component? FindComponentForOverride(GameObject go, string key, string file, int line)
    {
        string typeName = key;
        int index = 0;
        int bracket = key.IndexOf('[');
        if (bracket > 0 && key.EndsWith(']') && int.TryParse(key.AsSpan(bracket + 1, key.Length - bracket - 2), out index))
            typeName = key[..bracket];
        if (!_loader.Types.TryResolve(typeName, out var type, out var error))
        {
            Problem(file, line, go.Path, typeName, null, error + " (an override names the object's changes: name, tag, layer, active, position, rotation, scale, or a component type)");
            return null;
        }
        int seen = 0;
        foreach (var c in go.Components)
            if (type.IsInstanceOfType(c) && seen++ == index) return c;
        Problem(file, line, go.Path, type.Name, null, index == 0 ? $"the object has no {type.Name} to override" : $"the object has no {type.Name} number {index} (counting from 0)");
        return null;
    }

    // ---- UI bindings ----

    private void Bind(Binding b)
    {
        string path = b.Source.GameObject.Path;
        string comp = b.Source.GetType().Name;
        if (b.List.Kind != JsonKind.Array)
        {
            Problem(b.File, b.List.Line, path, comp, b.Key, $"expected a list of bindings, got {b.List.Describe()}");
            return;
        }
        for (int i = 0; i < b.List.Items.Count; i++)
        {
            var entry = b.List.Items[i];
            string field = $"{b.Key}[{i}]";
            if (entry.Kind != JsonKind.Object)
            {
                Problem(b.File, entry.Line, path, comp, field, $"expected a binding object with \"target\", \"component\" and \"operation\", got {entry.Describe()}");
                continue;
            }
            CheckKeys(entry, ["target", "component", "operation", "argument"], b.File, path, comp, "binding");
            var site = new Site(b.File, b.Source.GameObject, comp);
            string? targetPath = RequireString(entry, "target", site, field);
            string? typeName = RequireString(entry, "component", site, field);
            string? operation = RequireString(entry, "operation", site, field);
            if (targetPath == null || typeName == null || operation == null) continue;

            var targetObject = ResolvePath(targetPath, b.Source.GameObject);
            if (targetObject == null && IsUncheckedScenePath(targetPath)) continue;
            if (targetObject == null)
            {
                Problem(b.File, entry["target"]!.Line, path, comp, field + ".target", $"the path \"{targetPath}\" resolves to no object of the scene");
                continue;
            }
            if (!_loader.Types.TryResolve(typeName, out var type, out var error))
            {
                Problem(b.File, entry["component"]!.Line, path, comp, field + ".component", error);
                continue;
            }
            var target = targetObject.Components.FirstOrDefault(type.IsInstanceOfType);
            if (target == null)
            {
                Problem(b.File, entry["component"]!.Line, path, comp, field + ".component", $"the object \"{targetObject.Path}\" has no {type.Name}");
                continue;
            }
            var argument = entry["argument"];
            if (argument != null && (argument.Kind != JsonKind.Number || !argument.IsInteger || argument.Number is < int.MinValue or > int.MaxValue))
            {
                Problem(b.File, argument.Line, path, comp, field + ".argument", $"expected a whole number, got {argument.Describe()}");
                continue;
            }
            if (!WireBinding(b.Source, target, operation, argument))
            {
                string wanted = b.Source is Slider
                    ? "taking the Slider or nothing"
                    : argument != null ? "taking one int" : "taking nothing";
                Problem(b.File, entry["operation"]!.Line, path, comp, field + ".operation", $"{type.Name} has no public operation \"{operation}\" {wanted}");
            }
        }
    }

    private static bool WireBinding(Component source, Component target, string operation, JsonValue? argument)
    {
        var type = target.GetType();
        MethodInfo? Find(params Type[] parameters)
        {
            var m = type.GetMethod(operation, BindingFlags.Public | BindingFlags.Instance, null, parameters, null);
            return m != null && m.ReturnType == typeof(void) && !m.IsGenericMethodDefinition ? m : null;
        }

        if (source is Button button)
        {
            if (argument != null)
            {
                if (Find(typeof(int)) is not { } withInt) return false;
                var call = withInt.CreateDelegate<Action<int>>(target);
                int arg = (int)argument.Number;
                button.AddClickListener(() => call(arg));
                return true;
            }
            if (Find() is not { } plain) return false;
            button.AddClickListener(plain.CreateDelegate<Action>(target));
            return true;
        }
        var slider = (Slider)source;
        if (argument != null) return false;
        if (Find(typeof(Slider)) is { } withSlider)
        {
            slider.AddValueChangedListener(withSlider.CreateDelegate<Action<Slider>>(target));
            return true;
        }
        if (Find() is { } noArg)
        {
            var call = noArg.CreateDelegate<Action>(target);
            slider.AddValueChangedListener(_ => call());
            return true;
        }
        return false;
    }

    private string? RequireString(JsonValue entry, string key, Site site, string field)
    {
        var v = entry[key];
        if (v is { Kind: JsonKind.String } && v.Text!.Length > 0) return v.Text;
        Problem(site.File, v?.Line ?? entry.Line, site.Self?.Path, site.Component, $"{field}.{key}",
            v == null ? $"a binding needs \"{key}\"" : $"expected a string, got {v.Describe()}");
        return null;
    }

    // ---- Helpers ----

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
