using System.Numerics;
using Raylib_cs;
using Roadwise.Engine.Rendering;
using EngineColor = Roadwise.Engine.Color;
using EngineMaterial = Roadwise.Engine.Rendering.Material;

namespace Roadwise.Desktop.Rendering;

/// <summary>
/// The moving things of one look (cars, wheels, walkers), written into one mesh every frame with
/// their current transforms, colours and surfaces, so they cost one draw instead of one each. The
/// corners a mesh's triangles share are written once and indexed, so each is transformed here and
/// shaded by the GPU once (a software renderer does that on the game's own thread). The mesh keeps
/// its buffers from frame to frame and only grows, so a steady frame allocates nothing.
/// </summary>
internal sealed class MovingBatch : IDisposable
{
    // Indices are 16-bit: a batch holds at most this many distinct corners.
    public const int MaxVertices = ushort.MaxValue + 1;

    private Mesh _mesh;
    private int _vertexCapacity, _indexCapacity;
    private int _vertices, _indices;

    /// <summary>A member's material: everything but what is baked into the vertices is the same for all.</summary>
    public EngineMaterial Material = null!;

    public Vector3 Min, Max;

    /// <summary>Objects written this frame.</summary>
    public int Members { get; private set; }

    public bool IsEmpty => _indices == 0;

    public Mesh Mesh => _mesh;

    public void Begin()
    {
        // The counts say how much is drawn; while writing, the whole buffers are open.
        _mesh.VertexCount = _vertexCapacity;
        _mesh.TriangleCount = _indexCapacity / 3;
        _vertices = 0;
        _indices = 0;
        Members = 0;
        Min = new Vector3(float.MaxValue);
        Max = new Vector3(float.MinValue);
    }

    /// <summary>Whether one more of <paramref name="data"/> fits under the 16-bit index limit.</summary>
    public bool HasRoomFor(MeshData data) =>
        _vertices == 0 || _vertices + GpuMeshes.SharedCorners.Of(data).Distinct.Length <= MaxVertices;

    /// <summary>Adds one object (see <see cref="HasRoomFor"/>); the buffers grow when needed.</summary>
    public unsafe void Add(MeshData data, in Matrix4x4 world, EngineMaterial material, Vector3 min, Vector3 max)
    {
        var shared = GpuMeshes.SharedCorners.Of(data);
        var distinct = shared.Distinct;
        var indexOf = shared.IndexOf;
        if (_vertices + distinct.Length > _vertexCapacity || _indices + indexOf.Length > _indexCapacity)
            Grow(_vertices + distinct.Length, _indices + indexOf.Length);
        Material = material;
        Members++;
        Min = Vector3.Min(Min, min);
        Max = Vector3.Max(Max, max);
        var pos = _mesh.VerticesAs<Vector3>();
        var nrm = _mesh.NormalsAs<Vector3>();
        var uv = _mesh.TexCoordsAs<Vector2>();
        var uv2 = _mesh.TexCoords2As<Vector2>();
        var col = _mesh.ColorsAs<Color>();
        var idx = _mesh.IndicesAs<ushort>();
        var tint = material.GetColor(EngineMaterial.DiffuseColor);
        float scale = material.TextureScale;
        var surface = new Vector2(material.Glossiness, material.Emission);
        Matrix4x4 normalMatrix = Matrix4x4.Invert(world, out var inv) ? Matrix4x4.Transpose(inv) : Matrix4x4.Identity;
        for (int k = 0, o = _vertices; k < distinct.Length; k++, o++)
        {
            int i = distinct[k];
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
        for (int k = 0; k < indexOf.Length; k++) idx[_indices + k] = (ushort)(_vertices + indexOf[k]);
        _vertices += distinct.Length;
        _indices += indexOf.Length;
    }

    /// <summary>Sends this frame's vertices and indices to the GPU.</summary>
    public unsafe void Upload()
    {
        if (_indices == 0) return;
        _mesh.VertexCount = _vertices;
        _mesh.TriangleCount = _indices / 3;
        Raylib.UpdateMeshBuffer(_mesh, 0, _mesh.Vertices, _vertices * sizeof(Vector3), 0);
        Raylib.UpdateMeshBuffer(_mesh, 1, _mesh.TexCoords, _vertices * sizeof(Vector2), 0);
        Raylib.UpdateMeshBuffer(_mesh, 2, _mesh.Normals, _vertices * sizeof(Vector3), 0);
        Raylib.UpdateMeshBuffer(_mesh, 3, _mesh.Colors, _vertices * 4, 0);
        Raylib.UpdateMeshBuffer(_mesh, 5, _mesh.TexCoords2, _vertices * sizeof(Vector2), 0);
        Raylib.UpdateMeshBuffer(_mesh, 6, _mesh.Indices, _indices * sizeof(ushort), 0);
    }

    private unsafe void Grow(int vertices, int indices)
    {
        int vertexCapacity = Math.Max(1024, _vertexCapacity);
        while (vertexCapacity < vertices) vertexCapacity *= 2;
        vertexCapacity = Math.Min(vertexCapacity, Math.Max(MaxVertices, vertices));
        int indexCapacity = Math.Max(3072, _indexCapacity);
        while (indexCapacity < indices) indexCapacity *= 2;
        var grown = new Mesh(vertexCapacity, indexCapacity / 3);
        grown.AllocVertices();
        grown.AllocNormals();
        grown.AllocTexCoords();
        grown.AllocTexCoords2();
        grown.AllocColors();
        grown.AllocIndices();
        if (_vertexCapacity > 0)
        {
            Buffer.MemoryCopy(_mesh.Vertices, grown.Vertices, vertexCapacity * sizeof(Vector3), _vertices * sizeof(Vector3));
            Buffer.MemoryCopy(_mesh.Normals, grown.Normals, vertexCapacity * sizeof(Vector3), _vertices * sizeof(Vector3));
            Buffer.MemoryCopy(_mesh.TexCoords, grown.TexCoords, vertexCapacity * sizeof(Vector2), _vertices * sizeof(Vector2));
            Buffer.MemoryCopy(_mesh.TexCoords2, grown.TexCoords2, vertexCapacity * sizeof(Vector2), _vertices * sizeof(Vector2));
            Buffer.MemoryCopy(_mesh.Colors, grown.Colors, vertexCapacity * 4, _vertices * 4);
            Buffer.MemoryCopy(_mesh.Indices, grown.Indices, indexCapacity * sizeof(ushort), _indices * sizeof(ushort));
            Raylib.UnloadMesh(_mesh);
        }
        Raylib.UploadMesh(ref grown, true);
        _mesh = grown;
        _vertexCapacity = vertexCapacity;
        _indexCapacity = indexCapacity;
    }

    public void Dispose()
    {
        if (_vertexCapacity > 0) Raylib.UnloadMesh(_mesh);
        _vertexCapacity = 0;
        _indexCapacity = 0;
    }
}
