using System.Numerics;
using Raylib_cs;
using Roadwise.Engine.Rendering;
using EngineColor = Roadwise.Engine.Color;

namespace Roadwise.Desktop.Rendering;

/// <summary>
/// The built-in meshes uploaded to the GPU, one raylib mesh per kind, made on first use and kept
/// until the window closes; also builds the merged meshes of static scenery.
/// </summary>
internal sealed class GpuMeshes : IDisposable
{
    private readonly Dictionary<string, (Mesh Mesh, MeshData Data)> _meshes = new(StringComparer.Ordinal);
    private readonly Roadwise.Engine.Diagnostics.DiagnosticLog _log;

    public GpuMeshes(Roadwise.Engine.Diagnostics.DiagnosticLog log) => _log = log;

    /// <summary>The uploaded mesh of a kind; an unknown name falls back to the box (said once in the log).</summary>
    public bool TryGet(string name, out Mesh mesh, out MeshData data)
    {
        if (_meshes.TryGetValue(name, out var e))
        {
            mesh = e.Mesh;
            data = e.Data;
            return true;
        }
        var md = ProceduralMeshes.Get(name);
        if (md == null)
        {
            _log.Write($"There is no built-in mesh named \"{name}\"; it is drawn as a box.");
            md = ProceduralMeshes.Get(ProceduralMeshes.Box)!;
        }
        e = (Upload(md, null), md);
        _meshes[name] = e;
        mesh = e.Mesh;
        data = e.Data;
        return true;
    }

    /// <summary>
    /// Uploads a mesh; with <paramref name="world"/> the vertices are moved into world space first
    /// (for merged scenery drawn with an identity transform).
    /// </summary>
    public static unsafe Mesh Upload(MeshData data, Matrix4x4? world) =>
        UploadMany(new[] { (data, world ?? Matrix4x4.Identity, EngineColor.White) });

    /// <summary>
    /// One mesh holding every part, each moved by its own local-to-world matrix, with the part's
    /// colour baked into its paintable vertices (white leaves the vertex colours as they are).
    /// Corners that the triangles share are stored once and indexed: a software renderer shades
    /// each stored vertex once instead of once per triangle (a sphere has five times fewer).
    /// </summary>
    public static unsafe Mesh UploadMany(IReadOnlyList<(MeshData Data, Matrix4x4 World, EngineColor Tint)> parts)
    {
        int corners = 0;
        foreach (var p in parts) corners += p.Data.VertexCount;
        var unique = new Dictionary<Vertex, int>(Math.Min(corners, 1 << 16));
        var vertices = new List<Vertex>(Math.Min(corners, 1 << 16));
        var indices = new int[corners];
        int o = 0;
        foreach (var (data, world, tint) in parts)
        {
            bool identity = world.IsIdentity;
            Matrix4x4 normalMatrix = Matrix4x4.Identity;
            if (!identity && Matrix4x4.Invert(world, out var inv)) normalMatrix = Matrix4x4.Transpose(inv);
            for (int i = 0; i < data.VertexCount; i++, o++)
            {
                var n = identity ? data.Normals[i] : Vector3.TransformNormal(data.Normals[i], normalMatrix);
                var c = data.Colors[i];
                // Paint mask 1 takes the tint, 0 keeps the vertex colour; the alpha stays the mask.
                var v = new Vertex(
                    identity ? data.Positions[i] : Vector3.Transform(data.Positions[i], world),
                    n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY,
                    data.Uvs[i],
                    Pack(ToBytes(new EngineColor(c.R * (1f + (tint.R - 1f) * c.A), c.G * (1f + (tint.G - 1f) * c.A), c.B * (1f + (tint.B - 1f) * c.A), c.A))));
                if (!unique.TryGetValue(v, out int index))
                {
                    index = vertices.Count;
                    unique.Add(v, index);
                    vertices.Add(v);
                }
                indices[o] = index;
            }
        }
        // raylib's indices are 16-bit; a mesh with more distinct corners keeps one vertex per corner.
        bool indexed = vertices.Count <= ushort.MaxValue;
        int count = indexed ? vertices.Count : corners;
        var mesh = new Mesh(count, corners / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        if (indexed) mesh.AllocIndices();
        var pos = mesh.VerticesAs<Vector3>();
        var nrm = mesh.NormalsAs<Vector3>();
        var uv = mesh.TexCoordsAs<Vector2>();
        var col = mesh.ColorsAs<Color>();
        for (int i = 0; i < count; i++)
        {
            var v = vertices[indexed ? i : indices[i]];
            pos[i] = v.Position;
            nrm[i] = v.Normal;
            uv[i] = v.Uv;
            col[i] = Unpack(v.Colour);
        }
        if (indexed)
        {
            var idx = mesh.IndicesAs<ushort>();
            for (int i = 0; i < corners; i++) idx[i] = (ushort)indices[i];
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    private readonly record struct Vertex(Vector3 Position, Vector3 Normal, Vector2 Uv, uint Colour);

    private static uint Pack(Color c) => c.R | (uint)c.G << 8 | (uint)c.B << 16 | (uint)c.A << 24;

    private static Color Unpack(uint c) => new((byte)c, (byte)(c >> 8), (byte)(c >> 16), (byte)(c >> 24));

    public static Color ToBytes(EngineColor c) => new(
        (byte)Math.Clamp(c.R * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.G * 255f + 0.5f, 0, 255),
        (byte)Math.Clamp(c.B * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.A * 255f + 0.5f, 0, 255));

    public void Dispose()
    {
        foreach (var (mesh, _) in _meshes.Values) Raylib.UnloadMesh(mesh);
        _meshes.Clear();
    }
}
