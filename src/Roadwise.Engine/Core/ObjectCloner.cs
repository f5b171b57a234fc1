using System.Collections;
using Roadwise.Engine.Content;

namespace Roadwise.Engine.Core;

/// <summary>
/// Copies an object subtree with its components (see <see cref="World.Instantiate"/>). Copied per
/// component: <see cref="Component.Enabled"/> and the members that a scene file sets
/// (<see cref="SceneMembers"/>: public fields, and properties marked
/// <see cref="SceneFieldAttribute"/>). A reference to an object, a
/// component or a transform inside the copied subtree is pointed at its copy; a reference outside
/// it is kept. Arrays and lists are copied element by element, with the same remapping; any other
/// reference (a material, a clip, a texture) is shared with the original, as assets are.
/// </summary>
internal sealed class ObjectCloner
{
    private readonly Dictionary<GameObject, GameObject> _objects = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Component, Component> _components = new(ReferenceEqualityComparer.Instance);

    public static GameObject Clone(Scene scene, GameObject original, GameObject? parent)
    {
        if (original.IsDestroyed) throw new InvalidOperationException($"'{original.Path}' was destroyed and cannot be copied.");
        return new ObjectCloner().Run(scene, original, parent);
    }

    private GameObject Run(Scene scene, GameObject original, GameObject? parent)
    {
        var root = scene.CreateObject(original.Name, parent);
        // Kept inactive while it is put together, so that no Awake sees a half-copied object.
        root.SetActive(false);
        CopyObject(original, root);
        if (parent == null)
        {
            root.Transform.LocalPosition = original.Transform.Position;
            root.Transform.LocalRotation = original.Transform.Rotation;
            root.Transform.LocalScale = original.Transform.LossyScale;
        }
        foreach (var (source, copy) in _components) CopyMembers(source, copy);
        root.SetActive(original.ActiveSelf);
        return root;
    }

    private void CopyObject(GameObject source, GameObject copy)
    {
        _objects[source] = copy;
        copy.Tag = source.Tag;
        copy.Layer = source.Layer;
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        foreach (var c in source.Components)
        {
            if (c.Destroyed) continue;
            var clone = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            clone.Enabled = c.Enabled;
            copy.AddComponent(clone);
            _components[c] = clone;
        }
        foreach (var child in source.Children)
        {
            if (child.IsDestroyed) continue;
            var childCopy = copy.Scene.CreateObject(child.Name, copy);
            if (!child.ActiveSelf) childCopy.SetActive(false);
            CopyObject(child, childCopy);
        }
    }

    private void CopyMembers(Component source, Component copy)
    {
        foreach (var member in SceneMembers.Of(source.GetType()))
            member.SetValue(copy, Remap(member.GetValue(source)));
    }

    private object? Remap(object? value)
    {
        switch (value)
        {
            case null:
                return null;
            case GameObject go:
                return _objects.GetValueOrDefault(go, go);
            case Transform t:
                return _objects.TryGetValue(t.GameObject, out var owner) ? owner.Transform : t;
            case Component c:
                return _components.GetValueOrDefault(c, c);
            case Array array:
            {
                var copy = (Array)array.Clone();
                if (!IsValueLike(array.GetType().GetElementType()!))
                    for (int i = 0; i < copy.Length; i++) copy.SetValue(Remap(array.GetValue(i)), i);
                return copy;
            }
            case IList list when IsGenericList(list.GetType()):
            {
                var copy = (IList)Activator.CreateInstance(list.GetType(), list.Count)!;
                foreach (var item in list) copy.Add(Remap(item));
                return copy;
            }
            default:
                return value;
        }
    }

    private static bool IsGenericList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);

    private static bool IsValueLike(Type t) => t.IsValueType || t == typeof(string);
}
