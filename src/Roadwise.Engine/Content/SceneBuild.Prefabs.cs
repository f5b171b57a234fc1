/*
 * Places prefabs in a scene and changes single values inside them. BuildPrefabInstance parses the
 * prefab's file, builds its root through BuildObject, then applies the placing definition on top:
 * own values, extra components, extra children and finally overrides. As BuildObject calls back
 * here for prefabs inside prefabs, _prefabStack holds the names of those being built, to limit the
 * depth and detect cycles. ApplyOverrides finds objects by their path inside the instance and
 * queues component fields through QueueFields, so those values are set later with the others.
 */
using System.Numerics;
using System.Reflection;
using Roadwise.Engine.Core;
using Roadwise.Engine.Rendering;
using Roadwise.Engine.UI;

namespace Roadwise.Engine.Content;

// Placing prefab instances and applying their overrides.
internal sealed partial class SceneBuild
{
    private GameObject? BuildPrefabInstance(JsonValue def, JsonValue prefab, GameObject? parent, string file, string? nameOverride, bool topLevel)
    {
        // The object does not exist yet, so its path for messages is put together from the parent
        // and the name it is going to have.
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
        // Checked before ParseFile, so a path that does not resolve within the content is never
        // opened.
        if (_loader.Content.Resolve(prefabFile) == null)
        {
            Problem(file, prefab.Line, where, null, "prefab", $"the prefab path \"{prefab.Text}\" must be inside the content folder");
            return null;
        }
        var root = ParseFile(prefabFile, out string prefabName, file, prefab.Line, where, "prefab");
        if (root == null) return null;
        // The stack holds the prefabs around this one, so with a limit of N the instance is
        // refused when N are already open. _prefabAlone allows one more level.
        if (_prefabStack.Count >= SceneLimits.MaxPrefabDepth + (_prefabAlone ? 1 : 0))
        {
            Problem(file, prefab.Line, where, null, "prefab", $"prefabs are placed inside prefabs more than {SceneLimits.MaxPrefabDepth} deep ({string.Join(" -> ", _prefabStack)} -> {prefabName})");
            return null;
        }
        // Catches indirect cycles as well: if A holds B and B holds A, the stack is A, B when A
        // comes up again. Without this, the recursion would run on until the depth check above.
        if (_prefabStack.Contains(prefabName))
        {
            Problem(file, prefab.Line, where, null, "prefab", $"the prefab \"{prefabName}\" contains itself ({string.Join(" -> ", _prefabStack)} -> {prefabName})");
            return null;
        }
        // A file with an "objects" list has the form of a scene, which cannot be placed as a
        // single object.
        if (root.Kind != JsonKind.Object || root["objects"] != null)
        {
            Problem(prefabName, root.Line, null, null, null, "a prefab file holds one object definition (with \"name\", \"components\", \"children\")");
            return null;
        }

        // The outer name takes precedence. If the prefab's root is itself a prefab instance,
        // BuildObject passes this name further down, so the outermost placement decides.
        string? instanceName = nameOverride ?? (def["name"] is { Kind: JsonKind.String } n ? n.Text : null);
        _prefabStack.Add(prefabName);
        var go = BuildObject(root, parent, prefabName, instanceName);
        // Popped even when the build returned null, and before the instance's own children are
        // added. Those belong to the placing file, so placing the same prefab among them is not a
        // cycle.
        _prefabStack.RemoveAt(_prefabStack.Count - 1);
        if (go == null) return null;

        // The instance is placed by the file that places it, so that file answers for where it ends up.
        _origins[go] = (file, def.Line);
        // Runs after the prefab's own values, so what the instance states replaces them and the
        // rest is kept.
        ApplyObjectValues(go, def, file, includeName: false);
        AddComponents(go, def["components"], file);
        AddChildren(go, def["children"], file);
        // Last on purpose: an override can then also reach the components and children that the
        // instance has just added.
        if (def["overrides"] is { } overrides) ApplyOverrides(go, overrides, file);
        return go;
    }

    /// <summary>
    /// A plain name is short for a file in the prefabs folder: "car" becomes prefabs/car.json. A
    /// name with a slash or ending in .json is used unchanged.
    /// </summary>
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
            // "." or an empty key means the root of the instance; other keys are paths below it.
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
            // Handles the object's own values and ignores other keys. The loop below does the
            // reverse: it skips these keys and comments, and treats what remains as component
            // types.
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
                // Queued after the fields of the prefab itself, which were queued while its
                // objects were built.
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
        // For "Button[1]" the bracket is at 6 and the length is 9, so one character from position
        // 7 is parsed, giving index 1 and type "Button". If the number does not parse, index is 0
        // and the whole key is looked up as a type name, which then gets reported.
        if (bracket > 0 && key.EndsWith(']') && int.TryParse(key.AsSpan(bracket + 1, key.Length - bracket - 2), out index))
            typeName = key[..bracket];
        if (!_loader.Types.TryResolve(typeName, out var type, out var error))
        {
            Problem(file, line, go.Path, typeName, null, error + " (an override names the object's changes: name, tag, layer, active, position, rotation, scale, or a component type)");
            return null;
        }
        int seen = 0;
        // The counter advances only on components of the type, derived types included. For index 1
        // the first match compares 0 and is passed over, and the second compares 1 and is
        // returned.
        foreach (var c in go.Components)
            if (type.IsInstanceOfType(c) && seen++ == index) return c;
        Problem(file, line, go.Path, type.Name, null, index == 0 ? $"the object has no {type.Name} to override" : $"the object has no {type.Name} number {index} (counting from 0)");
        return null;
    }
}
