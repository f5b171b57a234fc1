using System.Numerics;
using Raylib_cs;

namespace Roadwise.Desktop.Rendering;

/// <summary>
/// A merged mesh whose triangles are grouped by square tiles of ground, so that one draw covers a
/// whole look across a big cell while only the tiles in view are sent, nearest first: each frame
/// the triangles of the visible tiles are written into the mesh's index buffer in that order and
/// the draw stops at their end. A software renderer pays for every triangle sent, seen or not, so
/// this keeps the cost of a merged look to what is on screen.
/// </summary>
internal sealed class TiledMesh
{
    public const float TileSize = 24f;

    private struct Tile
    {
        public int Start, Count;
        public Vector3 Min, Max;
    }

    private Mesh _mesh;
    private Tile[] _tiles = Array.Empty<Tile>();
    private int _tileCount;
    private float[] _keys = Array.Empty<float>();
    private int[] _order = Array.Empty<int>();
    private int[] _sent = Array.Empty<int>();
    private int _sentCount = -1;
    private ushort[] _scratch = Array.Empty<ushort>();
    private int _sentCorners;
    private bool _indexed;

    public bool HasMesh { get; private set; }
    public Vector3 Min { get; private set; }
    public Vector3 Max { get; private set; }

    /// <summary>True for ground-level things (roads, pavements, lawns): lower than half a metre.</summary>
    public bool Flat => Max.Y - Min.Y < 0.5f;

    /// <summary>The whole mesh, every triangle in the order it was built.</summary>
    public Mesh Whole => _mesh;

    /// <summary>Triangles sent by the last <see cref="Select"/>.</summary>
    public int SentTriangles => _sentCorners / 3;

    /// <summary>Corners of the whole mesh (vertices of an unindexed mesh, indices of an indexed one).</summary>
    public int Corners { get; private set; }

    /// <summary>Distinct vertices stored.</summary>
    public int VertexCount => HasMesh ? _mesh.VertexCount : 0;

    /// <summary>
    /// Uploads the parts as one mesh. <paramref name="tileOf"/> gives each part's tile; parts of one
    /// tile must follow each other.
    /// </summary>
    public unsafe void Build(List<GpuMeshes.Part> parts, List<(int X, int Z)> tileOf)
    {
        Unload();
        if (parts.Count == 0) return;
        _mesh = GpuMeshes.UploadMany(parts);
        HasMesh = true;
        _indexed = _mesh.Indices != null && _mesh.VboId != null && _mesh.VboId[6] != 0;
        _tileCount = 0;
        int corner = 0;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < parts.Count; i++)
        {
            var (data, world, _, _) = parts[i];
            Bounds.Transform(data.BoundsMin, data.BoundsMax, world, out var bmin, out var bmax);
            min = Vector3.Min(min, bmin);
            max = Vector3.Max(max, bmax);
            if (i == 0 || tileOf[i] != tileOf[i - 1])
            {
                if (_tileCount == _tiles.Length) Array.Resize(ref _tiles, Math.Max(8, _tileCount * 2));
                _tiles[_tileCount++] = new Tile { Start = corner, Count = 0, Min = bmin, Max = bmax };
            }
            ref var t = ref _tiles[_tileCount - 1];
            t.Count += data.VertexCount;
            t.Min = Vector3.Min(t.Min, bmin);
            t.Max = Vector3.Max(t.Max, bmax);
            corner += data.VertexCount;
        }
        Corners = corner;
        Min = min;
        Max = max;
        if (_keys.Length < _tileCount)
        {
            _keys = new float[_tileCount];
            _order = new int[_tileCount];
            _sent = new int[_tileCount];
        }
        if (_indexed && _scratch.Length < corner) _scratch = new ushort[corner];
        _sentCount = -1;
        _sentCorners = corner;
    }

    /// <summary>
    /// Sends the tiles inside <paramref name="frustum"/>, nearest to <paramref name="eye"/> first,
    /// and returns the mesh to draw (its triangle count cut to them), or false when none is in view.
    /// A mesh that could not be indexed is sent whole.
    /// </summary>
    public unsafe bool Select(in Frustum frustum, Vector3 eye, out Mesh mesh, out float nearestDistanceSquared)
    {
        mesh = _mesh;
        nearestDistanceSquared = float.MaxValue;
        if (!HasMesh || !frustum.Intersects(Min, Max)) return false;
        int n = 0;
        for (int i = 0; i < _tileCount; i++)
        {
            ref var t = ref _tiles[i];
            if (!frustum.Intersects(t.Min, t.Max)) continue;
            _keys[n] = Vector3.DistanceSquared(Vector3.Clamp(eye, t.Min, t.Max), eye);
            _order[n++] = i;
        }
        if (n == 0) return false;
        Array.Sort(_keys, _order, 0, n);
        nearestDistanceSquared = _keys[0];
        if (!_indexed)
        {
            _sentCorners = Corners;
            return true;
        }
        if (!SameAsSent(n))
        {
            int o = 0;
            var full = new ReadOnlySpan<ushort>(_mesh.Indices, Corners);
            for (int k = 0; k < n; k++)
            {
                ref var t = ref _tiles[_order[k]];
                full.Slice(t.Start, t.Count).CopyTo(_scratch.AsSpan(o));
                o += t.Count;
                _sent[k] = _order[k];
            }
            _sentCount = n;
            _sentCorners = o;
            fixed (ushort* p = _scratch) Raylib.UpdateMeshBuffer(_mesh, 6, p, o * sizeof(ushort), 0);
        }
        mesh.TriangleCount = _sentCorners / 3;
        return true;
    }

    private bool SameAsSent(int n)
    {
        if (n != _sentCount) return false;
        for (int k = 0; k < n; k++)
            if (_sent[k] != _order[k]) return false;
        return true;
    }

    /// <summary>Frees the GPU mesh (it is built again by the next <see cref="Build"/>).</summary>
    public void Unload()
    {
        if (HasMesh) Raylib.UnloadMesh(_mesh);
        HasMesh = false;
        _mesh = default;
        _tileCount = 0;
        Corners = 0;
        _sentCount = -1;
        _sentCorners = 0;
    }
}
