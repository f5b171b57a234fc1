using System.Numerics;
using Roadwise.Engine.Core;

namespace Roadwise.Engine.Navigation;

/// <summary>
/// A walkable or drivable lane: a polyline that navigation agents follow. The points are
/// <see cref="Points"/> in the lane object's local space, or, when that is empty, the positions of
/// the lane object's children in child order. Lanes meet where their points coincide (within the
/// graph's <see cref="NavGraph.ConnectDistance"/>), usually at shared end points. A lane takes part
/// while it is enabled and its object active.
/// </summary>
public sealed class NavLane : Component
{
    /// <summary>The lane's points in local space; empty means "use the children".</summary>
    public Vector3[] Points = Array.Empty<Vector3>();

    /// <summary>A one-way lane is travelled from its first point towards its last only.</summary>
    public bool OneWay;

    internal int SeenVersion = int.MinValue;
    internal Vector3[]? SeenPoints;

    /// <summary>Changes whenever the lane's transform, its point array or (for child points) a child moves.</summary>
    internal int ShapeVersion()
    {
        int v = Transform.Version;
        if (Points.Length > 0) return unchecked(v * 31 + Points.Length);
        var children = GameObject.Children;
        v = unchecked(v * 31 + children.Count);
        for (int i = 0; i < children.Count; i++) v = unchecked(v * 31 + children[i].Transform.Version);
        return v;
    }

    /// <summary>Tells the graph that the points were changed in place.</summary>
    public void NotifyChanged() => World.Navigation.MarkDirty();

    /// <summary>Adds the lane's world-space points to <paramref name="into"/>.</summary>
    public void GetWorldPoints(List<Vector3> into)
    {
        if (Points.Length > 0)
        {
            for (int i = 0; i < Points.Length; i++) into.Add(Transform.TransformPoint(Points[i]));
            return;
        }
        var children = GameObject.Children;
        for (int i = 0; i < children.Count; i++) into.Add(children[i].Transform.Position);
    }

    protected internal override void OnEnable() => World.Navigation.Add(this);

    protected internal override void OnDisable() => World.Navigation.Remove(this);
}
