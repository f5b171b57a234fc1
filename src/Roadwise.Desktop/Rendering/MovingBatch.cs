using System.Numerics;
using Raylib_cs;
using Roadwise.Engine.Rendering;
using EngineColor = Roadwise.Engine.Color;
using EngineMaterial = Roadwise.Engine.Rendering.Material;

namespace Roadwise.Desktop.Rendering;

/// <summary>
/// The moving things of one look (cars, wheels, walkers), written into one mesh every frame with
/// their current transforms, colours and surfaces, so they cost one draw instead of one each. The
/// mesh keeps its buffers from frame to frame and only grows, so a steady frame allocates nothing.
/// </summary>
internal sealed class MovingBatch : IDisposable
{
    private Mesh _mesh;
    private int _capacity;
    private int _count;

    /// <summary>A member's material: everything but what is baked into the vertices is the same for all.</summary>
    public EngineMaterial Material = null!;

    public Vector3 Min, Max;

    /// <summary>Objects written this frame.</summary>
    public int Members { get; private set; }

    public bool IsEmpty => _count == 0;

    public Mesh Mesh => _mesh;

    public void Begin()
    {
        // The counts say how much is drawn; while writing, the whole buffer is open.
        _mesh.VertexCount = _capacity;
        _count = 0;
        Members = 0;
        Min = new Vector3(float.MaxValue);
        Max = new Vector3(float.MinValue);
    }

    /// <summary>Adds one object; false when the buffers are full (they grow before the next frame).</summary>
    public unsafe void Add(MeshData data, in Matrix4x4 world, EngineMaterial material, Vector3 min, Vector3 max)
    {
        int needed = _count + data.VertexCount;
        if (needed > _capacity) Grow(needed);
        Material = material;
        Members++;
        Min = Vector3.Min(Min, min);
        Max = Vector3.Max(Max, max);
        var pos = _mesh.VerticesAs<Vector3>();
        var nrm = _mesh.NormalsAs<Vector3>();
        var uv = _mesh.TexCoordsAs<Vector2>();
        var uv2 = _mesh.TexCoords2As<Vector2>();
        var col = _mesh.ColorsAs<Color>();
        var tint = material.GetColor(EngineMaterial.DiffuseColor);
        float scale = material.TextureScale;
        var surface = new Vector2(material.Glossiness, material.Emission);
        Matrix4x4 normalMatrix = Matrix4x4.Invert(world, out var inv) ? Matrix4x4.Transpose(inv) : Matrix4x4.Identity;
        for (int i = 0, o = _count; i < data.VertexCount; i++, o++)
        {
            var p = Vector3.Transform(data.Positions[i], world);
            var n = Vector3.TransformNormal(data.Normals[i], normalMatrix);
            n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
            pos[o] = p;
            nrm[o] = n;
            uv[o] = (material.WorldMapping ? GpuMeshes.WorldUv(p, n) : data.Uvs[i]) * scale;
            uv2[o] = surface;
            var c = data.Colors[i];
            col[o] = GpuMeshes.ToBytes(new EngineColor(
                c.R * (1f + (tint.R - 1f) * c.A), c.G * (1f + (tint.G - 1f) * c.A), c.B * (1f + (tint.B - 1f) * c.A), c.A));
        }
        _count = needed;
    }

    /// <summary>Sends this frame's vertices to the GPU.</summary>
    public unsafe void Upload()
    {
        if (_count == 0) return;
        _mesh.VertexCount = _count;
        _mesh.TriangleCount = _count / 3;
        Raylib.UpdateMeshBuffer(_mesh, 0, _mesh.Vertices, _count * sizeof(Vector3), 0);
        Raylib.UpdateMeshBuffer(_mesh, 1, _mesh.TexCoords, _count * sizeof(Vector2), 0);
        Raylib.UpdateMeshBuffer(_mesh, 2, _mesh.Normals, _count * sizeof(Vector3), 0);
        Raylib.UpdateMeshBuffer(_mesh, 3, _mesh.Colors, _count * 4, 0);
        Raylib.UpdateMeshBuffer(_mesh, 5, _mesh.TexCoords2, _count * sizeof(Vector2), 0);
    }

    private unsafe void Grow(int needed)
    {
        int capacity = Math.Max(1024, _capacity);
        while (capacity < needed) capacity *= 2;
        var grown = new Mesh(capacity, capacity / 3);
        grown.AllocVertices();
        grown.AllocNormals();
        grown.AllocTexCoords();
        grown.AllocTexCoords2();
        grown.AllocColors();
        if (_capacity > 0)
        {
            Buffer.MemoryCopy(_mesh.Vertices, grown.Vertices, capacity * sizeof(Vector3), _count * sizeof(Vector3));
            Buffer.MemoryCopy(_mesh.Normals, grown.Normals, capacity * sizeof(Vector3), _count * sizeof(Vector3));
            Buffer.MemoryCopy(_mesh.TexCoords, grown.TexCoords, capacity * sizeof(Vector2), _count * sizeof(Vector2));
            Buffer.MemoryCopy(_mesh.TexCoords2, grown.TexCoords2, capacity * sizeof(Vector2), _count * sizeof(Vector2));
            Buffer.MemoryCopy(_mesh.Colors, grown.Colors, capacity * 4, _count * 4);
            Raylib.UnloadMesh(_mesh);
        }
        Raylib.UploadMesh(ref grown, true);
        grown.VertexCount = capacity;
        _mesh = grown;
        _capacity = capacity;
    }

    public void Dispose()
    {
        if (_capacity > 0) Raylib.UnloadMesh(_mesh);
        _capacity = 0;
    }
}
