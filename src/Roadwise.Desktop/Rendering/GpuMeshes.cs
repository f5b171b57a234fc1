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
    /// Corners that a mesh's triangles share are stored once and indexed: a software renderer shades
    /// each stored vertex once instead of once per triangle (a sphere has five times fewer). Which
    /// corners are shared is worked out once per built-in mesh, so merging a big look stays quick
    /// and allocates nothing (a still renderer that leaves or joins rebuilds its merged mesh during play).
    /// </summary>
    public static unsafe Mesh UploadMany(IReadOnlyList<Part> parts)
    {
        int corners = 0, distinct = 0;
        bool surfaces = false;
        for (int i = 0; i < parts.Count; i++)
        {
            var p = parts[i];
            corners += p.Data.VertexCount;
            distinct += SharedCorners.Of(p.Data).Distinct.Length;
            surfaces |= p.Surface != null;
        }
        // raylib's indices are 16-bit; a mesh with more distinct corners keeps one vertex per corner.
        bool indexed = distinct <= ushort.MaxValue;
        var mesh = new Mesh(indexed ? distinct : corners, corners / 3);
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
        var idx = indexed ? mesh.IndicesAs<ushort>() : default;
        int written = 0, corner = 0;
        for (int part = 0; part < parts.Count; part++)
        {
            var (data, world, tint, surface) = parts[part];
            bool identity = world.IsIdentity;
            float uvScale = surface?.TextureScale ?? 1f;
            bool worldMapping = surface?.WorldMapping ?? false;
            var extra = surface == null ? Vector2.Zero : new Vector2(surface.Glossiness, surface.Emission);
            Matrix4x4 normalMatrix = Matrix4x4.Identity;
            if (!identity && Matrix4x4.Invert(world, out var inv)) normalMatrix = Matrix4x4.Transpose(inv);
            var shared = SharedCorners.Of(data);
            int n = indexed ? shared.Distinct.Length : data.VertexCount;
            for (int k = 0; k < n; k++)
            {
                int i = indexed ? shared.Distinct[k] : k;
                var nn = identity ? data.Normals[i] : Vector3.TransformNormal(data.Normals[i], normalMatrix);
                nn = nn.LengthSquared() > 1e-12f ? Vector3.Normalize(nn) : Vector3.UnitY;
                var p = identity ? data.Positions[i] : Vector3.Transform(data.Positions[i], world);
                var c = data.Colors[i];
                var texCoord = data.Uvs[i];
                if (surface != null) texCoord = (worldMapping ? WorldUv(p, nn) : texCoord) * uvScale;
                int o = written + k;
                pos[o] = p;
                nrm[o] = nn;
                uv[o] = texCoord;
                // Paint mask 1 takes the tint, 0 keeps the vertex colour; the alpha stays the mask.
                col[o] = ToBytes(new EngineColor(c.R * (1f + (tint.R - 1f) * c.A), c.G * (1f + (tint.G - 1f) * c.A), c.B * (1f + (tint.B - 1f) * c.A), c.A));
                if (surfaces) uv2[o] = extra;
            }
            if (indexed)
            {
                var indexOf = shared.IndexOf;
                for (int k = 0; k < indexOf.Length; k++) idx[corner + k] = (ushort)(written + indexOf[k]);
            }
            written += n;
            corner += data.VertexCount;
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>A mesh's distinct corners (the first of each) and, for every corner, which of them it is.</summary>
    internal sealed class SharedCorners
    {
        private static readonly Dictionary<MeshData, SharedCorners> s_cache = new(ReferenceEqualityComparer.Instance);

        public int[] Distinct = Array.Empty<int>();
        public int[] IndexOf = Array.Empty<int>();

        public static SharedCorners Of(MeshData data)
        {
            if (s_cache.TryGetValue(data, out var known)) return known;
            var unique = new Dictionary<(Vector3, Vector3, Vector2, EngineColor), int>();
            var distinct = new List<int>();
            var indexOf = new int[data.VertexCount];
            for (int i = 0; i < data.VertexCount; i++)
            {
                var key = (data.Positions[i], data.Normals[i], data.Uvs[i], data.Colors[i]);
                if (!unique.TryGetValue(key, out int index))
                {
                    index = distinct.Count;
                    unique.Add(key, index);
                    distinct.Add(i);
                }
                indexOf[i] = index;
            }
            var made = new SharedCorners { Distinct = distinct.ToArray(), IndexOf = indexOf };
            s_cache[data] = made;
            return made;
        }
    }

    // Texture coordinates from the world position, projected along the face's main axis (what the
    // lit shader does for a world-mapped material drawn on its own).
    internal static Vector2 WorldUv(Vector3 p, Vector3 n)
    {
        var a = Vector3.Abs(n);
        return a.Y > 0.7f ? new Vector2(p.X, p.Z) : a.X > a.Z ? new Vector2(p.Z, -p.Y) : new Vector2(p.X, -p.Y);
    }

    public static Color ToBytes(EngineColor c) => new(
        (byte)Math.Clamp(c.R * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.G * 255f + 0.5f, 0, 255),
        (byte)Math.Clamp(c.B * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.A * 255f + 0.5f, 0, 255));

    public void Dispose()
    {
        foreach (var (mesh, _) in _meshes.Values) Raylib.UnloadMesh(mesh);
        _meshes.Clear();
    }
}
