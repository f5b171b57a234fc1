/*
 * Creates components from JSON definitions and sets their fields in two phases. AddComponent
 * resolves the type, creates the component and passes its definition to QueueFields, which checks
 * the field names at once but puts the values in _assignments and the button and slider bindings
 * in _bindings. Assign later handles one queued value: it reads it, lets the component object to
 * it, and sets it. The delay lets a value refer to an object that is built after the component
 * holding it.
 */
using System.Numerics;
using System.Reflection;
using Roadwise.Engine.Core;
using Roadwise.Engine.Rendering;
using Roadwise.Engine.UI;

namespace Roadwise.Engine.Content;

// Adding components to objects and queueing their field values.
internal sealed partial class SceneBuild
{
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
        // Counted before creation, so a collider over a limit is never added to the object.
        if (typeof(Physics.Collider).IsAssignableFrom(type) && !CountCollider(go, file, def.Line, type.Name)) return;
        Component component;
        // Creating a component can run code of its class, which may throw. That becomes a problem
        // on this definition and loading continues; only running out of memory is let through.
        try { component = go.AddComponent(type); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Reflection wraps an exception thrown by the called code, and the wrapper's message
            // says nothing of the cause, so the inner message is shown.
            Problem(file, def.Line, go.Path, type.Name, null, $"the component could not be created: {(e is TargetInvocationException { InnerException: { } inner } ? inner.Message : e.Message)}");
            return;
        }
        // Kept with file and line, so that a check made after this point can still name the
        // definition.
        if (component is Physics.Collider collider) _colliders.Add((collider, file, def.Line));
        else if (component is Physics.Rigidbody body) _bodies.Add((body, file, def.Line));
        QueueFields(component, def, file, skipType: true);
    }

    /// <summary>Queues the field values of a component definition or override; checks the names at once.</summary>
    private void QueueFields(Component component, JsonValue def, string file, bool skipType)
    {
        var type = component.GetType();
        foreach (var m in def.Members)
        {
            if (m.Key.StartsWith("//", StringComparison.Ordinal)) continue;
            // An override names its type in its key, so "type" gets no special treatment there and
            // is looked up like any other field.
            if (skipType && m.Key == "type") continue;
            if (m.Key == "enabled")
            {
                // Set immediately and not queued, since it needs no other object.
                if (m.Value.Kind is JsonKind.True or JsonKind.False) component.Enabled = m.Value.Kind == JsonKind.True;
                else Problem(file, m.Value.Line, component.GameObject.Path, type.Name, "enabled", $"expected true or false, got {m.Value.Describe()}");
                continue;
            }
            // These keys are bindings only on the matching component. On any other type, "onClick"
            // goes through the ordinary member lookup below.
            if ((m.Key is "onClick" or "onPress" or "onRelease" && component is Button) || (m.Key == "onValueChanged" && component is Slider))
            {
                _bindings.Add(new Binding(component, m.Key, m.Value, file));
                continue;
            }
            var member = SceneMembers.Find(type, m.Key);
            if (member == null)
            {
                // Names are case-sensitive. The looser search serves only the hint, and the value
                // is still not assigned.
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
        // The member's type decides how the JSON is read, and its range, if any, limits the
        // numbers. A failed read leaves the field as it was.
        if (!TryRead(a.Value, a.Member.Type, site, a.Member.Name, out var value, a.Member.Range)) return;
        // The component may refuse a value that has the right type; a non-null answer is the
        // reason, and the setter is then not called.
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
}
