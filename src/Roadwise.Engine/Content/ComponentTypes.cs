using System.Reflection;
using Roadwise.Engine.Core;

namespace Roadwise.Engine.Content;

/// <summary>
/// The component classes that scene files may name, found in a list of assemblies. A class is
/// named by its class name ("GameController"), or by its full name when two assemblies define
/// the same class name.
/// </summary>
public sealed class ComponentTypes
{
    private readonly Dictionary<string, List<Type>> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Type> _byFullName = new(StringComparer.Ordinal);

    /// <summary>The engine's own components plus those of <paramref name="assemblies"/>.</summary>
    public ComponentTypes(IEnumerable<Assembly> assemblies)
    {
        var seen = new HashSet<Assembly> { typeof(Component).Assembly };
        Scan(typeof(Component).Assembly);
        foreach (var a in assemblies) if (seen.Add(a)) Scan(a);
    }

    public ComponentTypes(params Assembly[] assemblies) : this((IEnumerable<Assembly>)assemblies) { }

    /// <summary>Every known component class.</summary>
    public IEnumerable<Type> All => _byFullName.Values;

    /// <summary>Finds a component class by name; on failure <paramref name="error"/> says why.</summary>
    public bool TryResolve(string name, out Type type, out string error)
    {
        type = null!;
        error = "";
        if (_byFullName.TryGetValue(name, out var full))
        {
            type = full;
            return true;
        }
        if (_byName.TryGetValue(name, out var list))
        {
            if (list.Count == 1)
            {
                type = list[0];
                return true;
            }
            error = $"the component type name \"{name}\" is ambiguous: write one of {string.Join(", ", list.Select(t => t.FullName))}";
            return false;
        }
        error = $"unknown component type \"{name}\"" + Suggest(name);
        return false;
    }

    private string Suggest(string name)
    {
        foreach (var key in _byName.Keys)
            if (string.Equals(key, name, StringComparison.OrdinalIgnoreCase)) return $" (did you mean \"{key}\"?)";
        return "";
    }

    private void Scan(Assembly assembly)
    {
        Type?[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types; }
        foreach (var t in types)
        {
            if (t == null || t.IsAbstract || t.IsGenericTypeDefinition || !typeof(Component).IsAssignableFrom(t)) continue;
            if (t.GetConstructor(Type.EmptyTypes) == null) continue;
            if (t.FullName == null) continue;
            _byFullName[t.FullName] = t;
            if (!_byName.TryGetValue(t.Name, out var list)) _byName[t.Name] = list = new List<Type>();
            list.Add(t);
        }
    }
}
