using System.Numerics;

namespace Roadwise.Engine.Rendering;

/// <summary>
/// The triangles of a built-in mesh, in the object's local space: a plain triangle list (every three
/// vertices are one triangle, counter-clockwise seen from outside). Each vertex has a colour whose
/// alpha is the paint mask: 1 where the material's colours and textures apply (a car's body, a
/// person's shirt), 0 where the vertex colour stands as it is (windows, tyres, skin).
/// </summary>
public sealed class MeshData
{
    internal MeshData(string name, Vector3[] positions, Vector3[] normals, Vector2[] uvs, Color[] colors)
    {
        Name = name;
        Positions = positions;
        Normals = normals;
        Uvs = uvs;
        Colors = colors;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        if (positions.Length == 0) min = max = Vector3.Zero;
        BoundsMin = min;
        BoundsMax = max;
    }

    public string Name { get; }
    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uvs { get; }
    public Color[] Colors { get; }

    public int VertexCount => Positions.Length;
    public int TriangleCount => Positions.Length / 3;

    /// <summary>Corner of the axis-aligned box around the mesh with the smallest coordinates.</summary>
    public Vector3 BoundsMin { get; }

    /// <summary>Corner of the axis-aligned box around the mesh with the largest coordinates.</summary>
    public Vector3 BoundsMax { get; }

    public Vector3 BoundsCenter => (BoundsMin + BoundsMax) * 0.5f;
    public Vector3 BoundsSize => BoundsMax - BoundsMin;
}
