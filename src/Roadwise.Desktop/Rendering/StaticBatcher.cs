using System.Numerics;
using Raylib_cs;
using Roadwise.Engine.Physics;
using Roadwise.Engine.Rendering;
using EngineMaterial = Roadwise.Engine.Rendering.Material;

namespace Roadwise.Desktop.Rendering;

/// <summary>
/// Merges static scenery into a few big meshes so that draw calls stay far below the number of
/// objects. A renderer is static when it has no rigid body on its object or above it and its
/// transform, mesh and material have not changed for a while; it is then merged with the other
/// static renderers of the same look in the same big square cell of the ground, its triangles
/// grouped by smaller tiles so that only the tiles in view are drawn (<see cref="TiledMesh"/>).
/// Small round shapes are merged in their coarser form. Materials that differ only in their main colour and surface share a look: colour,
/// texture scale and mapping, highlight and glow are baked into the merged vertices, so a town of
/// differently painted houses is one draw per texture and cell. A merged
/// renderer that moves, changes mesh or material, whose material changes, or that stops being drawn
/// leaves its merged mesh at once, which is rebuilt; it may join again after it has been still for
/// longer.
/// </summary>
internal sealed class StaticBatcher : IDisposable
{
    public const float CellSize = 512f;
    private const int StableFramesToJoin = 30;

    internal sealed class Entry
    {
        public MeshRenderer Renderer = null!;
        public int TransformVersion = -1;
        public EngineMaterial? Material;
        public int MaterialVersion;
        public string Mesh = "";
        public int StableFrames;
        public int Evictions;
        public long SeenFrame;
        public bool HasBody;
        /// <summary>An animator moves it (or an object above it): it joins only after being still for a while.</summary>
        public bool Animated;
        public Batch? Batch;
        /// <summary>The tile of its merged mesh.</summary>
        public (int X, int Z) Tile;
        /// <summary>World bounds while merged.</summary>
        public Vector3 Min, Max;

        /// <summary>Back to what a new entry for <paramref name="renderer"/> holds (entries are kept for renderers switched on later).</summary>
        public Entry Reset(MeshRenderer renderer, bool hasBody, bool animated)
        {
            Renderer = renderer;
            TransformVersion = -1;
            Material = null;
            MaterialVersion = 0;
            Mesh = "";
            StableFrames = 0;
            Evictions = 0;
            SeenFrame = 0;
            HasBody = hasBody;
            Animated = animated;
            Batch = null;
            Tile = default;
            Min = Max = default;
            return this;
        }
    }

    /// <summary>
    /// Every merged renderer of one cell as a single mesh for the sun's shadow map, where looks do
    /// not matter: one draw per cell.
    /// </summary>
    internal sealed class CasterCell
    {
        public readonly List<Batch> Batches = new();
        public (int, int) Key;
        public readonly TiledMesh Mesh = new();
        public bool HasMesh => Mesh.HasMesh;
        public bool Dirty;
    }

    internal sealed class Batch
    {
        /// <summary>A member's material: everything but its main colour is the same for all members.</summary>
        public EngineMaterial? Material;
        public readonly List<Entry> Members = new();
        public (Look, int, int) Key;
        public readonly TiledMesh Mesh = new();
        public bool HasMesh => Mesh.HasMesh;
        public bool Dirty;

        /// <summary>True when the members' surfaces (texture scale, mapping, highlight, glow) are in the vertices.</summary>
        public bool SurfaceBaked;

        public CasterCell Cell = null!;
    }

    private static readonly EngineMaterial s_noMaterial = new("(none)");

    private readonly Dictionary<MeshRenderer, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(Look, int, int), Batch> _batches = new();
    private readonly List<Batch> _batchList = new();
    private readonly Dictionary<(int, int), CasterCell> _cells = new();
    private readonly List<CasterCell> _cellList = new();
    private readonly List<Entry> _dynamic = new();
    private readonly List<MeshRenderer> _stale = new();
    // Entries of renderers that went away, and ones made ahead for renderers that are not live yet:
    // a car or a lamp switched on in the middle of a level takes one instead of allocating.
    private readonly Stack<Entry> _freeEntries = new();

    /// <summary>Makes room and entries for <paramref name="renderers"/> renderers (the world's, live or not).</summary>
    public void MakeRoom(int renderers)
    {
        _entries.EnsureCapacity(renderers);
        _stale.EnsureCapacity(renderers);
        _dynamic.EnsureCapacity(renderers);
        _freeEntries.EnsureCapacity(renderers);
        for (int i = _entries.Count + _freeEntries.Count; i < renderers; i++) _freeEntries.Push(new Entry());
    }
    private readonly List<GpuMeshes.Part> _parts = new();
    private readonly List<(int X, int Z)> _partTiles = new();
    private readonly List<TiledMesh.Form> _partForms = new();
    private readonly List<Entry> _casterMembers = new();
    private static readonly Comparison<Entry> s_byTile = (a, b) => a.Tile.CompareTo(b.Tile);
    private int _registryVersion = -1;
    private long _frame;

    /// <summary>Renderers drawn one by one this frame.</summary>
    public List<Entry> Dynamic => _dynamic;

    /// <summary>Every merged mesh (possibly empty).</summary>
    public List<Batch> Batches => _batchList;

    /// <summary>The merged scenery of each cell as one shadow caster (possibly empty).</summary>
    public List<CasterCell> Casters => _cellList;

    public int BatchedCount { get; private set; }

    /// <summary>Merged meshes rebuilt so far (a member left or joined).</summary>
    public long Rebuilds { get; private set; }

    /// <summary>Goes up whenever a cell's shadow caster is rebuilt (the still scenery changed).</summary>
    public int CasterVersion { get; private set; }

    /// <summary>
    /// Sorts this frame's live renderers into merged scenery and one-by-one draws. With
    /// <paramref name="settleNow"/> (just after a scene load) every renderer without a body that has
    /// never had to leave a merged mesh and is not animated joins at once instead of after being
    /// still for a while.
    /// </summary>
    public void Update(RenderRegistry registry, bool settleNow = false)
    {
        _frame++;
        _dynamic.Clear();
        var renderers = registry.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!_entries.TryGetValue(r, out var e))
            {
                bool hasBody = PhysicsWorld.FindBody(r.GameObject) != null, animated = IsAnimated(r.GameObject);
                e = _freeEntries.Count > 0 ? _freeEntries.Pop().Reset(r, hasBody, animated) : new Entry { Renderer = r, HasBody = hasBody, Animated = animated };
                _entries[r] = e;
            }
            e.SeenFrame = _frame;
            int version = r.Transform.Version;
            int materialVersion = r.Material?.Version ?? 0;
            bool same = version == e.TransformVersion && ReferenceEquals(r.Material, e.Material) && r.Mesh == e.Mesh &&
                        materialVersion == e.MaterialVersion;
            if (e.Batch != null)
            {
                if (same) continue;
                Leave(e);
                e.Evictions++;
            }
            e.StableFrames = same ? e.StableFrames + 1 : 0;
            e.TransformVersion = version;
            e.Material = r.Material;
            e.MaterialVersion = materialVersion;
            e.Mesh = r.Mesh;
            int needed = StableFramesToJoin << Math.Min(e.Evictions, 6);
            if (e.StableFrames >= needed || (settleNow && e.Evictions == 0 && !e.Animated))
            {
                e.HasBody = PhysicsWorld.FindBody(r.GameObject) != null;
                if (!e.HasBody)
                {
                    Join(e);
                    continue;
                }
            }
            _dynamic.Add(e);
        }

        // Members that were not seen this frame were disabled, hidden or destroyed.
        for (int b = 0; b < _batchList.Count; b++)
        {
            var batch = _batchList[b];
            for (int m = batch.Members.Count - 1; m >= 0; m--)
            {
                var e = batch.Members[m];
                if (e.SeenFrame == _frame) continue;
                batch.Members.RemoveAt(m);
                e.Batch = null;
                e.StableFrames = 0;
                batch.Dirty = true;
            }
        }

        if (registry.Version != _registryVersion)
        {
            _registryVersion = registry.Version;
            foreach (var (r, e) in _entries)
                if (e.SeenFrame != _frame) _stale.Add(r);
            foreach (var r in _stale)
            {
                _freeEntries.Push(_entries[r]);
                _entries.Remove(r);
            }
            _stale.Clear();
            // Cells that emptied (a scene was unloaded, a group was hidden for good) are forgotten.
            for (int b = _batchList.Count - 1; b >= 0; b--)
            {
                var batch = _batchList[b];
                if (batch.Members.Count > 0) continue;
                batch.Mesh.Unload();
                _batches.Remove(batch.Key);
                _batchList.RemoveAt(b);
                batch.Cell.Batches.Remove(batch);
                batch.Cell.Dirty = true;
            }
        }

        int batched = 0;
        for (int b = 0; b < _batchList.Count; b++)
        {
            var batch = _batchList[b];
            if (batch.Dirty)
            {
                Rebuild(batch);
                Rebuilds++;
            }
            batched += batch.Members.Count;
        }
        BatchedCount = batched;
        for (int c = _cellList.Count - 1; c >= 0; c--)
        {
            var cell = _cellList[c];
            if (!cell.Dirty) continue;
            RebuildCasters(cell);
            if (cell.Batches.Count > 0) continue;
            _cells.Remove(cell.Key);
            _cellList.RemoveAt(c);
        }
    }

    private static bool IsAnimated(Roadwise.Engine.Core.GameObject? o)
    {
        for (; o != null; o = o.Parent)
            if (o.GetComponent<Roadwise.Engine.Animation.Animator>() != null) return true;
        return false;
    }

    private void Join(Entry e)
    {
        var pos = e.Renderer.Transform.Position;
        var key = (Look.Of(e.Material ?? s_noMaterial), (int)MathF.Floor(pos.X / CellSize), (int)MathF.Floor(pos.Z / CellSize));
        if (!_batches.TryGetValue(key, out var batch))
        {
            batch = new Batch { Material = e.Material ?? s_noMaterial, Key = key };
            _batches[key] = batch;
            _batchList.Add(batch);
            var cellKey = (key.Item2, key.Item3);
            if (!_cells.TryGetValue(cellKey, out var cell))
            {
                cell = new CasterCell { Key = cellKey };
                _cells[cellKey] = cell;
                _cellList.Add(cell);
            }
            cell.Batches.Add(batch);
            batch.Cell = cell;
        }
        batch.Members.Add(e);
        batch.Dirty = true;
        e.Batch = batch;
        e.Tile = ((int)MathF.Floor(pos.X / TiledMesh.TileSize), (int)MathF.Floor(pos.Z / TiledMesh.TileSize));
    }

    private static void Leave(Entry e)
    {
        var batch = e.Batch!;
        batch.Members.Remove(e);
        batch.Dirty = true;
        e.Batch = null;
    }

    private void Rebuild(Batch batch)
    {
        batch.Dirty = false;
        batch.Cell.Dirty = true;
        if (batch.Members.Count == 0)
        {
            batch.Mesh.Unload();
            return;
        }
        // Any member stands for the look; the first one may have left.
        batch.Material = batch.Members[0].Material ?? s_noMaterial;
        batch.SurfaceBaked = batch.Key.Item1.SurfaceBaked;
        batch.Members.Sort(s_byTile);
        AddParts(batch.Members, caster: false, batch.SurfaceBaked);
        batch.Mesh.Build(_parts, _partTiles, _partForms);
        ClearParts();
    }

    // The parts of members sorted by tile: each tile holds first what both forms share, then its
    // near shapes, then its far ones. Shadow casters take no colour or surface.
    private void AddParts(List<Entry> members, bool caster, bool surfaceBaked)
    {
        ClearParts();
        for (int start = 0, end; start < members.Count; start = end)
        {
            var tile = members[start].Tile;
            for (end = start + 1; end < members.Count && members[end].Tile == tile; end++) { }
            foreach (var form in s_forms)
                for (int m = start; m < end; m++)
                {
                    var e = members[m];
                    var world = e.Renderer.Transform.LocalToWorld;
                    var near = SceneryMesh(e.Mesh, world);
                    var far = FarSceneryMesh(near);
                    var own = ReferenceEquals(near, far) ? TiledMesh.Form.Both : form == TiledMesh.Form.Far ? TiledMesh.Form.Far : TiledMesh.Form.Near;
                    if (own != form) continue;
                    var data = form == TiledMesh.Form.Far ? far : near;
                    var material = e.Material ?? s_noMaterial;
                    _parts.Add(caster
                        ? new GpuMeshes.Part(data, world, Roadwise.Engine.Color.White, null)
                        : new GpuMeshes.Part(data, world, material.GetColor(EngineMaterial.DiffuseColor), surfaceBaked ? material : null));
                    _partTiles.Add(tile);
                    _partForms.Add(form);
                    if (caster || form == TiledMesh.Form.Far) continue;
                    Bounds.Transform(data.BoundsMin, data.BoundsMax, world, out var bmin, out var bmax);
                    e.Min = bmin;
                    e.Max = bmax;
                }
        }
    }

    private void ClearParts()
    {
        _parts.Clear();
        _partTiles.Clear();
        _partForms.Clear();
    }

    private static readonly TiledMesh.Form[] s_forms = { TiledMesh.Form.Both, TiledMesh.Form.Near, TiledMesh.Form.Far };

    private void RebuildCasters(CasterCell cell)
    {
        cell.Dirty = false;
        CasterVersion++;
        _casterMembers.Clear();
        foreach (var batch in cell.Batches)
            if (batch.HasMesh) _casterMembers.AddRange(batch.Members);
        _casterMembers.Sort(s_byTile);
        AddParts(_casterMembers, caster: true, surfaceBaked: false);
        cell.Mesh.Build(_parts, _partTiles, _partForms);
        ClearParts();
        _casterMembers.Clear();
    }

    // Small round things (tree crowns, posts, cones) in their coarser form; big ones (a turntable,
    // a tank) keep every face, where the facets would show.
    private const float CoarseUpTo = 3.5f;

    private static MeshData SceneryMesh(string name, in Matrix4x4 world)
    {
        var full = ProceduralMeshes.Get(name) ?? ProceduralMeshes.Get(ProceduralMeshes.Box)!;
        Bounds.Transform(full.BoundsMin, full.BoundsMax, world, out var min, out var max);
        var size = max - min;
        if (MathF.Max(size.X, MathF.Max(size.Y, size.Z)) > CoarseUpTo) return full;
        return ProceduralMeshes.GetCoarse(full.Name) ?? full;
    }

    // What a piece merged in its coarse form looks like from afar: its fewest faces. Big round
    // things (merged whole) keep their shape at any distance.
    private static MeshData FarSceneryMesh(MeshData near) =>
        ReferenceEquals(near, ProceduralMeshes.Get(near.Name)) ? near : ProceduralMeshes.GetFar(near.Name) ?? near;

    /// <summary>
    /// What a material looks like apart from what can be baked into merged vertices; renderers of
    /// one look can be merged. A material with a second layer is drawn by the per-pixel shader,
    /// which takes its surface as values for the whole draw, so there every value counts.
    /// </summary>
    internal readonly record struct Look(
        Roadwise.Engine.Rendering.Texture? DiffuseMap, Roadwise.Engine.Rendering.Texture? DetailMap, Roadwise.Engine.Color? DetailColor,
        float Emission, float Glossiness, float TextureScale, bool WorldMapping)
    {
        public bool SurfaceBaked => DetailColor == null;

        public static Look Of(EngineMaterial m)
        {
            var diffuse = m.GetTexture(EngineMaterial.DiffuseMap);
            if (!m.HasColor(EngineMaterial.DetailColor)) return new(diffuse, null, null, 0, 0, 1, false);
            return new(diffuse, m.GetTexture(EngineMaterial.DetailMap), m.GetColor(EngineMaterial.DetailColor),
                m.Emission, m.Glossiness, m.TextureScale, m.WorldMapping);
        }
    }

    public void Dispose()
    {
        foreach (var b in _batchList) b.Mesh.Unload();
        foreach (var c in _cellList) c.Mesh.Unload();
        _cellList.Clear();
        _cells.Clear();
        _batchList.Clear();
        _batches.Clear();
        _entries.Clear();
    }
}
