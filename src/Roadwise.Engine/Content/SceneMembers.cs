using System.Reflection;

namespace Roadwise.Engine.Content;

/// <summary>One field or property that a scene file can set and a dump can read.</summary>
public sealed class SceneMember
{
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    internal SceneMember(FieldInfo field)
    {
        _field = field;
        Name = field.Name;
        Type = field.FieldType;
        Range = field.GetCustomAttribute<SceneRangeAttribute>(true);
    }

    internal SceneMember(PropertyInfo property)
    {
        _property = property;
        Name = property.Name;
        Type = property.PropertyType;
        Range = property.GetCustomAttribute<SceneRangeAttribute>(true);
    }

    public string Name { get; }
    public Type Type { get; }

    /// <summary>The values the member takes from a scene file, or null for the general limit.</summary>
    public SceneRangeAttribute? Range { get; }

    public object? GetValue(object target) => _field != null ? _field.GetValue(target) : _property!.GetValue(target);

    public void SetValue(object target, object? value)
    {
        if (_field != null) _field.SetValue(target, value);
        else _property!.SetValue(target, value);
    }
}

/// <summary>
/// The members of a type that scene files bind by name: its public instance fields that are not
/// read-only, and its public properties with a public setter marked <see cref="SceneFieldAttribute"/>.
/// Found once per type.
/// </summary>
public static class SceneMembers
{
    private static readonly Dictionary<Type, IReadOnlyList<SceneMember>> s_cache = new();

    public static IReadOnlyList<SceneMember> Of(Type type)
    {
        lock (s_cache)
        {
            if (s_cache.TryGetValue(type, out var list)) return list;
            var members = new List<SceneMember>();
            foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
                if (!f.IsInitOnly && !f.IsLiteral) members.Add(new SceneMember(f));
            foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
                if (p.GetCustomAttribute<SceneFieldAttribute>(true) != null && p.SetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0)
                    members.Add(new SceneMember(p));
            s_cache[type] = members;
            return members;
        }
    }

    public static SceneMember? Find(Type type, string name)
    {
        foreach (var m in Of(type)) if (m.Name == name) return m;
        return null;
    }

    /// <summary>A member whose name differs only in case, for "did you mean" hints.</summary>
    public static SceneMember? FindIgnoringCase(Type type, string name)
    {
        foreach (var m in Of(type)) if (string.Equals(m.Name, name, StringComparison.OrdinalIgnoreCase)) return m;
        return null;
    }
}
