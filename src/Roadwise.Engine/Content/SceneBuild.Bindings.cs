/*
 * Connects Button and Slider events to public methods of scene components, as described by lists
 * of JSON bindings. Bind walks one list, checks each entry, finds the target object and component,
 * and leaves the connection to WireBinding. WireBinding finds the method by reflection once and
 * subscribes a delegate, so no lookup happens when the event fires. Targets are looked up in the
 * built scene, so the objects and components that a binding names must exist before Bind runs.
 */
using System.Numerics;
using System.Reflection;
using Roadwise.Engine.Core;
using Roadwise.Engine.Rendering;
using Roadwise.Engine.UI;

namespace Roadwise.Engine.Content;

// Wiring UI button bindings (target object, component, operation, argument).
internal sealed partial class SceneBuild
{
    private void Bind(Binding b)
    {
        string path = b.Source.GameObject.Path;
        string comp = b.Source.GetType().Name;
        if (b.List.Kind != JsonKind.Array)
        {
            Problem(b.File, b.List.Line, path, comp, b.Key, $"expected a list of bindings, got {b.List.Describe()}");
            return;
        }
        // A faulty entry is reported and skipped, and the rest of the list is still wired. The
        // index goes into the message, so the second entry of onClick is named onClick[1].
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
            // Tested after all three reads, so an entry lacking several keys gets a problem for
            // each of them in one load.
            if (targetPath == null || typeName == null || operation == null) continue;

            var targetObject = ResolvePath(targetPath, b.Source.GameObject);
            // Paths that IsUncheckedScenePath singles out are passed over without a message, and
            // the entry is not wired. This has to come before the null check that reports.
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
            // Takes the first component that is of the named type or derives from it; further
            // matches on the same object cannot be reached by a binding.
            var target = targetObject.Components.FirstOrDefault(type.IsInstanceOfType);
            if (target == null)
            {
                Problem(b.File, entry["component"]!.Line, path, comp, field + ".component", $"the object \"{targetObject.Path}\" has no {type.Name}");
                continue;
            }
            var argument = entry["argument"];
            // The value is later cast to int, so fractions and numbers beyond the int range are
            // stopped here: 2.5 and 3000000000 are both refused.
            if (argument != null && (argument.Kind != JsonKind.Number || !argument.IsInteger || argument.Number is < int.MinValue or > int.MaxValue))
            {
                Problem(b.File, argument.Line, path, comp, field + ".argument", $"expected a whole number, got {argument.Describe()}");
                continue;
            }
            // False means that no method fits this source and argument. The wording of the problem
            // follows the signatures that WireBinding tried.
            if (!WireBinding(b.Source, b.Key, target, operation, argument))
            {
                string wanted = b.Source is Slider
                    ? "taking the Slider or nothing"
                    : argument != null ? "taking one int" : "taking nothing";
                Problem(b.File, entry["operation"]!.Line, path, comp, field + ".operation", $"{type.Name} has no public operation \"{operation}\" {wanted}");
            }
        }
    }

    /// <summary>
    /// The signature looked for depends on the source: a Button needs an int parameter if there is
    /// an argument and none otherwise, while a Slider takes a Slider parameter or none and never an
    /// argument.
    /// </summary>
    private static bool WireBinding(Component source, string key, Component target, string operation, JsonValue? argument)
    {
        var type = target.GetType();
        // The search uses the runtime type of the target, so methods added by a derived class
        // count. Only void, non-generic methods are accepted, since the Action delegates made from
        // them return nothing.
        MethodInfo? Find(params Type[] parameters)
        {
            var m = type.GetMethod(operation, BindingFlags.Public | BindingFlags.Instance, null, parameters, null);
            return m != null && m.ReturnType == typeof(void) && !m.IsGenericMethodDefinition ? m : null;
        }

        if (source is Button button)
        {
            Action listener;
            if (argument != null)
            {
                if (Find(typeof(int)) is not { } withInt) return false;
                var call = withInt.CreateDelegate<Action<int>>(target);
                // Converted once at wiring time; the listener passes this same number on each
                // event.
                int arg = (int)argument.Number;
                listener = () => call(arg);
            }
            else if (Find() is { } plain) listener = plain.CreateDelegate<Action>(target);
            else return false;
            // A held button (a nitro button) binds its press and its release; a click is both on one button.
            if (key == "onPress") button.Pressed += listener;
            else if (key == "onRelease") button.Released += listener;
            else button.AddClickListener(listener);
            return true;
        }
        // QueueFields queues bindings for Button and Slider only, so what is not a Button is a
        // Slider here. Another kind of source would need its own branch before this cast.
        var slider = (Slider)source;
        if (argument != null) return false;
        // Tried first, so where a method has both overloads, the one that receives the Slider is
        // wired.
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
        // A missing key has no line of its own, so the message then points at the line of the
        // whole entry.
        Problem(site.File, v?.Line ?? entry.Line, site.Self?.Path, site.Component, $"{field}.{key}",
            v == null ? $"a binding needs \"{key}\"" : $"expected a string, got {v.Describe()}");
        return null;
    }
}
