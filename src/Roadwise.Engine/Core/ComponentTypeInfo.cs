/*
 * Finds by reflection, on the first request for a type, which of Component's empty frame callbacks
 * it replaces, and keeps the answer in a static table under a lock, so later requests are a single
 * lookup.
 */
using System.Reflection;

namespace Roadwise.Engine.Core;

/// <summary>Which per-frame callbacks a component type overrides, found once per type so the frame loop only calls those.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly Dictionary<Type, ComponentTypeInfo> s_cache = new();

    public bool HasUpdate { get; private init; }
    public bool HasFixedUpdate { get; private init; }
    public bool HasLateUpdate { get; private init; }

    public static ComponentTypeInfo Of(Type type)
    {
        lock (s_cache)
        {
            if (s_cache.TryGetValue(type, out var info)) return info;
            info = new ComponentTypeInfo
            {
                HasUpdate = Overrides(type, nameof(Component.Update)),
                HasFixedUpdate = Overrides(type, nameof(Component.FixedUpdate)),
                HasLateUpdate = Overrides(type, nameof(Component.LateUpdate)),
            };
            s_cache[type] = info;
            return info;
        }
    }

    private static bool Overrides(Type type, string name)
    {
        // NonPublic is needed because the callbacks are protected internal. The most derived
        // version is returned, so an override inherited from an intermediate base class counts
        // too.
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, null, Type.EmptyTypes, null);
        return m != null && m.DeclaringType != typeof(Component);
    }
}
