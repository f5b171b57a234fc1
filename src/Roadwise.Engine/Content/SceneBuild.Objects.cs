/*
 * Builds the GameObjects of a scene from JSON, nested under "children" or listed flat with a
 * "parent" path. BuildScene registers the materials, builds the parentless entries, then
 * repeatedly those whose parent has appeared. BuildObject creates one object, applies its own
 * values, adds its components and recurses into its children, or hands over to
 * BuildPrefabInstance. The counters and the _overLimit flag are shared by the whole load: once a
 * total is exceeded, no further object or collider is added. Mistakes are reported as problems,
 * and building goes on where it can.
 */
using System.Numerics;
using System.Reflection;
using Roadwise.Engine.Core;
using Roadwise.Engine.Rendering;
using Roadwise.Engine.UI;

namespace Roadwise.Engine.Content;

// Building the scene's objects, nested or flat with a parent path, and their transforms.
internal sealed partial class SceneBuild
{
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
        // Entries without a parent, or with a null one, are built right away, so that they can
        // serve as parents below whatever their place in the list.
        foreach (var def in objects.Items)
        {
            if (def.Kind == JsonKind.Object && def["parent"] is { } p && p.Kind != JsonKind.Null) waiting.Add(def);
            else BuildObject(def, null, file, null, topLevel: true);
        }
        bool progress = true;
        // Each pass builds the entries whose parent now exists, so the order in the file does not
        // matter. With A built and C (parent "A/B") listed before B (parent "A"), the first pass
        // builds B and the second builds C. A pass that builds nothing ends the loop.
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
                    // Stepping the index back after the removal keeps the entry that moves into
                    // this slot from being skipped.
                    waiting.RemoveAt(i--);
                    continue;
                }
                // A leading slash is optional: "/A/B" and "A/B" name the same parent.
                var parent = _scene.FindPath(parentPath.Text!.TrimStart('/'));
                if (parent == null) continue;
                BuildObject(def, parent, file, null, topLevel: true);
                // Removed whether or not BuildObject succeeded. A failed definition has been dealt
                // with once and must not be tried again on the next pass.
                waiting.RemoveAt(i--);
                progress = true;
            }
        }
        // What is left has a parent that never appeared: a wrong path, a parent that failed to
        // build, or entries that name each other as parents.
        foreach (var def in waiting)
            Problem(file, def["parent"]!.Line, NameOf(def), null, "parent", $"the parent path \"{def["parent"]!.Text}\" resolves to no object of the scene");
    }

    private static string? NameOf(JsonValue def) => def["name"]?.Text;

    /// <summary>Builds one object definition (or prefab instance) under <paramref name="parent"/>.</summary>
    private GameObject? BuildObject(JsonValue def, GameObject? parent, string file, string? nameOverride, bool topLevel = false)
    {
        // After a limit is hit, the remaining definitions fall through here quietly, so the single
        // limit message is not followed by more for each of them.
        if (_overLimit) return null;
        string where = parent == null ? "" : parent.Path + "/";
        if (def.Kind != JsonKind.Object)
        {
            Problem(file, def.Line, parent?.Path, null, null, $"expected an object definition, got {def.Describe()}");
            return null;
        }
        // Branches off before the key check because an instance allows "overrides", which is
        // reported as misplaced on a plain object below.
        if (def["prefab"] is { } prefab) return BuildPrefabInstance(def, prefab, parent, file, nameOverride, topLevel);

        CheckKeys(def, s_objectKeys, file, where + (NameOf(def) ?? "?"), null, "object");
        // A name given by a prefab instance wins, and the definition's own name is then neither
        // required nor checked.
        string? name = nameOverride;
        if (name == null)
        {
            var n = def["name"];
            if (n == null || n.Kind != JsonKind.String || n.Text!.Length == 0 || n.Text.Contains('/'))
            {
                Problem(file, n?.Line ?? def.Line, parent?.Path, null, "name", n == null
                    ? "every object needs a \"name\""
                    : "a name is a non-empty string without '/'");
                // The object is still built under a placeholder name, so that the problems in its
                // components and children are found in the same load.
                name = "?";
            }
            else name = n.Text;
        }
        if (def["overrides"] != null) Problem(file, def["overrides"]!.Line, where + name, null, "overrides", "\"overrides\" belongs to a prefab instance (an object with \"prefab\")");
        if (def["parent"] is { } parentKey && !topLevel)
            Problem(file, parentKey.Line, where + name, null, "parent", "\"parent\" is for objects listed flat in the scene's \"objects\"; a child is already under its parent");

        // Must come before CreateObject, so that the object that exceeds the limit is never
        // created.
        if (!CountObject(file, def.Line, where + name)) return null;
        var go = _scene.CreateObject(name, parent);
        // Remembers which file and line the object came from. BuildPrefabInstance overwrites this
        // entry for the root of an instance.
        _origins[go] = (file, def.Line);
        // The name was settled above and given to CreateObject, so the "name" key is left out
        // here.
        ApplyObjectValues(go, def, file, includeName: false);
        AddComponents(go, def["components"], file);
        AddChildren(go, def["children"], file);
        return go;
    }

    /// <summary>
    /// The object that brings the count exactly to MaxObjects is still allowed; the next one sets
    /// _overLimit and is reported. Later calls return false without a message.
    /// </summary>
    private bool CountObject(string file, int line, string path)
    {
        if (_overLimit) return false;
        if (++_objectCount <= SceneLimits.MaxObjects) return true;
        _overLimit = true;
        Problem(file, line, path, null, null, $"the scene expands to more than {SceneLimits.MaxObjects} objects (counting what its prefabs hold); loading stopped here");
        return false;
    }

    /// <summary>
    /// Two limits with different effects: too many colliders on one object refuses just this
    /// collider and loading continues, while exceeding the scene total sets _overLimit and stops
    /// the building.
    /// </summary>
    private bool CountCollider(GameObject go, string file, int line, string type)
    {
        if (_overLimit) return false;
        int onObject = 0;
        // Counts what is already on the object, so colliders added by a prefab and by the instance
        // that places it fall under one limit.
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
        // topLevel stays false, so a "parent" key on a child is reported. The return value is not
        // needed, since the new object is already attached to its parent.
        foreach (var child in list.Items) BuildObject(child, go, file, null);
    }

    /// <summary>Name, tag, layer, active flag and transform: the values of an object itself.</summary>
    private void ApplyObjectValues(GameObject go, JsonValue def, string file, bool includeName)
    {
        // Only keys present in the definition change anything, so applying a second definition to
        // the same object keeps the values it does not mention. Other keys are passed over
        // silently because the callers check or handle them.
        foreach (var m in def.Members)
        {
            var v = m.Value;
            switch (m.Key)
            {
                // Only overrides rename an object here. Without includeName the key matches no
                // case and is ignored.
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
                    // A null result means the numbers could not be read, and the position then
                    // keeps its earlier value. Rotation and scale work the same way.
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

    /// <summary>
    /// Symmetric around zero, so negative scales pass as long as their size is within ScaleLimit.
    /// </summary>
    private static readonly SceneRangeAttribute s_scaleRange = new(-SceneNumbers.ScaleLimit, SceneNumbers.ScaleLimit);

    private float[]? ReadVector(JsonValue v, int n, string file, GameObject go, string field, SceneRangeAttribute? range) =>
        TryNumbers(v, n, new Site(file, go, null), field, out var numbers, range: range) ? numbers : null;
}
