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

    /// <summary>
    /// Which of a tile's forms a part belongs to: both, the near one only (its finer shape) or the
    /// far one only (the same thing in fewer faces, sent for tiles farther than the far distance).
    /// </summary>
    public enum Form : byte { Both, Near, Far }

    // A tile's corners: those of both forms, then the near form's own, then the far form's own.
    private struct Tile
    {
        public int Start, Shared, Near, Far;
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
    private readonly List<GpuMeshes.Part> _nearParts = new();
    private readonly List<(int X, int Z)> _nearTiles = new();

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

    /// <summary>True when some tiles have a far form of their own.</summary>
    public bool HasFarForm { get; private set; }

    /// <summary>
    /// Uploads the parts as one mesh. <paramref name="tileOf"/> gives each part's tile; parts of one
    /// tile must follow each other, and within a tile, with <paramref name="formOf"/>, those of
    /// both forms come first, then the near form's, then the far form's. Without it every part is
    /// of both forms. A mesh too big to be indexed keeps only its near form.
    /// </summary>
    public unsafe void Build(List<GpuMeshes.Part> parts, List<(int X, int Z)> tileOf, List<Form>? formOf = null)
    {
        Unload();
        if (parts.Count == 0) return;
        _mesh = GpuMeshes.UploadMany(parts);
        _indexed = _mesh.Indices != null && _mesh.VboId != null && _mesh.VboId[6] != 0;
        if (!_indexed && formOf != null)
        {
            // Sent whole, both forms would be drawn on top of each other.
            Raylib.UnloadMesh(_mesh);
            _nearParts.Clear();
            _nearTiles.Clear();
            for (int i = 0; i < parts.Count; i++)
            {
                if (formOf[i] == Form.Far) continue;
                _nearParts.Add(parts[i]);
                _nearTiles.Add(tileOf[i]);
            }
            Build(_nearParts, _nearTiles);
            _nearParts.Clear();
            _nearTiles.Clear();
            return;
        }
        HasMesh = true;
        _tileCount = 0;
        int corner = 0;
        bool far = false;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < parts.Count; i++)
        {
            var (data, world, _, _) = parts[i];
            var form = formOf?[i] ?? Form.Both;
            Bounds.Transform(data.BoundsMin, data.BoundsMax, world, out var bmin, out var bmax);
            if (form != Form.Far)
            {
                min = Vector3.Min(min, bmin);
                max = Vector3.Max(max, bmax);
            }
            if (i == 0 || tileOf[i] != tileOf[i - 1])
            {
                if (_tileCount == _tiles.Length) Array.Resize(ref _tiles, Math.Max(8, _tileCount * 2));
                _tiles[_tileCount++] = new Tile { Start = corner, Min = bmin, Max = bmax };
            }
            ref var t = ref _tiles[_tileCount - 1];
            if (form == Form.Both && t.Near + t.Far > 0 || form == Form.Near && t.Far > 0)
                throw new ArgumentException("the parts of a tile must come in the order of their forms: both, near, far", nameof(formOf));
            switch (form)
            {
                case Form.Both: t.Shared += data.VertexCount; break;
                case Form.Near: t.Near += data.VertexCount; break;
                default: t.Far += data.VertexCount; far = true; break;
            }
            t.Min = Vector3.Min(t.Min, bmin);
            t.Max = Vector3.Max(t.Max, bmax);
            corner += data.VertexCount;
        }
        Corners = corner;
        HasFarForm = far;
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
    /// Sends the tiles inside <paramref name="frustum"/> and nearer to <paramref name="eye"/> than
    /// <paramref name="visibleUpTo"/>, nearest first, each in its far form when farther than
    /// <paramref name="farFrom"/>, and returns the mesh to draw (its triangle count cut to them), or
    /// false when none is in view. A mesh that could not be indexed is sent whole.
    /// </summary>
    public unsafe bool Select(in Frustum frustum, Vector3 eye, out Mesh mesh, out float nearestDistanceSquared,
        float farFrom = float.PositiveInfinity, float visibleUpTo = float.PositiveInfinity)
    {
        mesh = _mesh;
        nearestDistanceSquared = float.MaxValue;
        if (!HasMesh || !frustum.Intersects(Min, Max)) return false;
        float limit = visibleUpTo * visibleUpTo;
        if (Vector3.DistanceSquared(Vector3.Clamp(eye, Min, Max), eye) > limit) return false;
        float farSquared = farFrom * farFrom;
        int n = 0;
        for (int i = 0; i < _tileCount; i++)
        {
            ref var t = ref _tiles[i];
            if (!frustum.Intersects(t.Min, t.Max)) continue;
            float d = Vector3.DistanceSquared(Vector3.Clamp(eye, t.Min, t.Max), eye);
            if (d > limit) continue;
            _keys[n] = d;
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
        // What is sent: each tile's number, doubled, plus one for its far form.
        for (int k = 0; k < n; k++) _order[k] = _order[k] * 2 + (_keys[k] > farSquared ? 1 : 0);
        if (!SameAsSent(n))
        {
            int o = 0;
            var full = new ReadOnlySpan<ushort>(_mesh.Indices, Corners);
            for (int k = 0; k < n; k++)
            {
                ref var t = ref _tiles[_order[k] >> 1];
                bool far = (_order[k] & 1) != 0;
                full.Slice(t.Start, t.Shared).CopyTo(_scratch.AsSpan(o));
                o += t.Shared;
                int start = t.Start + t.Shared + (far ? t.Near : 0), count = far ? t.Far : t.Near;
                full.Slice(start, count).CopyTo(_scratch.AsSpan(o));
                o += count;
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
        HasFarForm = false;
        _sentCount = -1;
        _sentCorners = 0;
    }
}
