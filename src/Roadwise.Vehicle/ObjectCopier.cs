using Roadwise.Engine.Core;
using Roadwise.Engine.Rendering;

namespace Roadwise.Vehicle;

/// <summary>
/// Copies a visual model (a wheel) object by object: name, tag, layer, active switch, local
/// transform and the drawing components (mesh renderers share their material; halos are copied).
/// Other components are not part of a model and are left out.
/// </summary>
public static class ObjectCopier
{
    public static GameObject Copy(GameObject source, GameObject? parent)
    {
        var scene = parent?.Scene ?? source.World.ActiveScene;
        var copy = scene.CreateObject(source.Name, parent);
        copy.SetActive(false); // wire everything before it draws
        copy.Tag = source.Tag;
        copy.Layer = source.Layer;
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        foreach (var c in source.Components)
        {
            switch (c)
            {
                case MeshRenderer r:
                    var mr = copy.AddComponent<MeshRenderer>();
                    mr.Mesh = r.Mesh;
                    mr.Material = r.Material;
                    mr.Enabled = r.Enabled;
                    break;
                case Halo h:
                    var halo = copy.AddComponent<Halo>();
                    halo.Color = h.Color;
                    halo.Size = h.Size;
                    halo.Enabled = h.Enabled;
                    break;
            }
        }
        foreach (var child in source.Children) Copy(child, copy);
        copy.SetActive(source.ActiveSelf);
        return copy;
    }
}
