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
        UploadMany(new[] { new Part(data, world ?? Matrix4x4.Identity, EngineColor.White, null) });

    /// <summary>
    /// A piece of a merged mesh: its mesh, where it stands, the colour baked into its paintable
    /// vertices, and, when given, the surface of its material baked in as well (texture scale and
    /// world mapping into the texture coordinates, highlight and glow into the second coordinates),
    /// so pieces whose materials differ only in those can share one draw.
    /// </summary>
    public readonly record struct Part(MeshData Data, Matrix4x4 World, EngineColor Tint, Roadwise.Engine.Rendering.Material? Surface);

    /// <summary>
    /// One mesh holding every part, each moved by its own local-to-world matrix, with the part's
    /// colour baked into its paintable vertices (white leaves the vertex colours as they are).
    /// Corners that the triangles share are stored once and indexed: a software renderer shades
    /// each stored vertex once instead of once per triangle (a sphere has five times fewer).
    /// </summary>
    public static unsafe Mesh UploadMany(IReadOnlyList<Part> parts)
    {
        int corners = 0;
        bool surfaces = false;
        for (int k = 0; k < parts.Count; k++)
        {
            corners += parts[k].Data.VertexCount;
            surfaces |= parts[k].Surface != null;
        }
        var unique = s_unique;
        var vertices = s_vertices;
        unique.Clear();
        vertices.Clear();
        unique.EnsureCapacity(Math.Min(corners, 1 << 16));
        if (s_indices.Length < corners) s_indices = new int[Math.Max(corners, s_indices.Length * 2)];
        var indices = s_indices;
        int o = 0;
        for (int k = 0; k < parts.Count; k++)
        {
            var (data, world, tint, surface) = parts[k];
            bool identity = world.IsIdentity;
            float uvScale = surface?.TextureScale ?? 1f;
            bool worldMapping = surface?.WorldMapping ?? false;
            var extra = surface == null ? Vector2.Zero : new Vector2(surface.Glossiness, surface.Emission);
            Matrix4x4 normalMatrix = Matrix4x4.Identity;
            if (!identity && Matrix4x4.Invert(world, out var inv)) normalMatrix = Matrix4x4.Transpose(inv);
            for (int i = 0; i < data.VertexCount; i++, o++)
            {
                var n = identity ? data.Normals[i] : Vector3.TransformNormal(data.Normals[i], normalMatrix);
                n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
                var p = identity ? data.Positions[i] : Vector3.Transform(data.Positions[i], world);
                var c = data.Colors[i];
                var texCoord = data.Uvs[i];
                if (surface != null) texCoord = (worldMapping ? WorldUv(p, n) : texCoord) * uvScale;
                // Paint mask 1 takes the tint, 0 keeps the vertex colour; the alpha stays the mask.
                var v = new Vertex(p, n, texCoord, extra,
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
        if (surfaces) mesh.AllocTexCoords2();
        var pos = mesh.VerticesAs<Vector3>();
        var nrm = mesh.NormalsAs<Vector3>();
        var uv = mesh.TexCoordsAs<Vector2>();
        var col = mesh.ColorsAs<Color>();
        var uv2 = surfaces ? mesh.TexCoords2As<Vector2>() : default;
        for (int i = 0; i < count; i++)
        {
            var v = vertices[indexed ? i : indices[i]];
            pos[i] = v.Position;
            nrm[i] = v.Normal;
            uv[i] = v.Uv;
            col[i] = Unpack(v.Colour);
            if (surfaces) uv2[i] = v.Surface;
        }
        if (indexed)
        {
            var idx = mesh.IndicesAs<ushort>();
            for (int i = 0; i < corners; i++) idx[i] = (ushort)indices[i];
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    // Scenery is merged again while the game runs (a piece leaves or joins its mesh), so the space
    // for finding shared corners is kept between merges instead of being allocated each time.
    // Only the render thread merges.
    private static readonly Dictionary<Vertex, int> s_unique = new();
    private static readonly List<Vertex> s_vertices = new();
    private static int[] s_indices = [];

    private readonly record struct Vertex(Vector3 Position, Vector3 Normal, Vector2 Uv, Vector2 Surface, uint Colour);

    // Texture coordinates from the world position, projected along the face's main axis (what the
    // lit shader does for a world-mapped material drawn on its own).
    internal static Vector2 WorldUv(Vector3 p, Vector3 n)
    {
        var a = Vector3.Abs(n);
        return a.Y > 0.7f ? new Vector2(p.X, p.Z) : a.X > a.Z ? new Vector2(p.Z, -p.Y) : new Vector2(p.X, -p.Y);
    }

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
