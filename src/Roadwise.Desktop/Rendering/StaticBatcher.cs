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
/// static renderers of the same look in the same square cell of the ground (cells keep culling
/// useful). Materials that differ only in their main colour share a look: the colour is baked into
/// the merged vertices, so a town of differently painted houses is one draw per cell. A merged
/// renderer that moves, changes mesh or material, whose material changes, or that stops being drawn
/// leaves its merged mesh at once, which is rebuilt; it may join again after it has been still for
/// longer.
/// </summary>
internal sealed class StaticBatcher : IDisposable
{
    public const float CellSize = 48f;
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
        public Batch? Batch;
    }

    internal sealed class Batch
    {
        /// <summary>A member's material: everything but its main colour is the same for all members.</summary>
        public EngineMaterial? Material;
        public readonly List<Entry> Members = new();
        public (Look, int, int) Key;
        public Mesh Mesh;
        public bool HasMesh;
        public bool Dirty;
        public Vector3 Min, Max;
    }

    private static readonly EngineMaterial s_noMaterial = new("(none)");

    private readonly Dictionary<MeshRenderer, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(Look, int, int), Batch> _batches = new();
    private readonly List<Batch> _batchList = new();
    private readonly List<Entry> _dynamic = new();
    private readonly List<MeshRenderer> _stale = new();
    private readonly List<(MeshData, Matrix4x4, Roadwise.Engine.Color)> _parts = new();
    private int _registryVersion = -1;
    private long _frame;

    /// <summary>Renderers drawn one by one this frame.</summary>
    public List<Entry> Dynamic => _dynamic;

    /// <summary>Every merged mesh (possibly empty).</summary>
    public List<Batch> Batches => _batchList;

    public int BatchedCount { get; private set; }

    /// <summary>
    /// Sorts this frame's live renderers into merged scenery and one-by-one draws. With
    /// <paramref name="settleNow"/> (just after a scene load) every renderer without a body that has
    /// never had to leave a merged mesh joins at once instead of after being still for a while.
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
                e = new Entry { Renderer = r, HasBody = PhysicsWorld.FindBody(r.GameObject) != null };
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
            if (e.StableFrames >= needed || (settleNow && e.Evictions == 0))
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
            foreach (var r in _stale) _entries.Remove(r);
            _stale.Clear();
            // Cells that emptied (a scene was unloaded, a group was hidden for good) are forgotten.
            for (int b = _batchList.Count - 1; b >= 0; b--)
            {
                var batch = _batchList[b];
                if (batch.Members.Count > 0) continue;
                if (batch.HasMesh) Raylib.UnloadMesh(batch.Mesh);
                _batches.Remove(batch.Key);
                _batchList.RemoveAt(b);
            }
        }

        int batched = 0;
        for (int b = 0; b < _batchList.Count; b++)
        {
            var batch = _batchList[b];
            if (batch.Dirty) Rebuild(batch);
            batched += batch.Members.Count;
        }
        BatchedCount = batched;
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
        }
        batch.Members.Add(e);
        batch.Dirty = true;
        e.Batch = batch;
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
        if (batch.HasMesh)
        {
            Raylib.UnloadMesh(batch.Mesh);
            batch.HasMesh = false;
        }
        if (batch.Members.Count == 0) return;
        // Any member stands for the look; the first one may have left.
        batch.Material = batch.Members[0].Material ?? s_noMaterial;
        _parts.Clear();
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var e in batch.Members)
        {
            var data = ProceduralMeshes.Get(e.Mesh) ?? ProceduralMeshes.Get(ProceduralMeshes.Box)!;
            var world = e.Renderer.Transform.LocalToWorld;
            _parts.Add((data, world, (e.Material ?? s_noMaterial).GetColor(EngineMaterial.DiffuseColor)));
            Bounds.Transform(data.BoundsMin, data.BoundsMax, world, out var bmin, out var bmax);
            min = Vector3.Min(min, bmin);
            max = Vector3.Max(max, bmax);
        }
        batch.Mesh = GpuMeshes.UploadMany(_parts);
        batch.HasMesh = true;
        batch.Min = min;
        batch.Max = max;
        _parts.Clear();
    }

    /// <summary>What a material looks like apart from its main colour; renderers of one look can be merged.</summary>
    internal readonly record struct Look(
        Roadwise.Engine.Rendering.Texture? DiffuseMap, Roadwise.Engine.Rendering.Texture? DetailMap, Roadwise.Engine.Color? DetailColor,
        float Emission, float Glossiness, float TextureScale, bool WorldMapping)
    {
        public static Look Of(EngineMaterial m) => new(
            m.GetTexture(EngineMaterial.DiffuseMap), m.GetTexture(EngineMaterial.DetailMap),
            m.HasColor(EngineMaterial.DetailColor) ? m.GetColor(EngineMaterial.DetailColor) : null,
            m.Emission, m.Glossiness, m.TextureScale, m.WorldMapping);
    }

    public void Dispose()
    {
        foreach (var b in _batchList)
            if (b.HasMesh) Raylib.UnloadMesh(b.Mesh);
        _batchList.Clear();
        _batches.Clear();
        _entries.Clear();
    }
}
