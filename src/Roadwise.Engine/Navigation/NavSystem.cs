using System.Numerics;
using Roadwise.Engine.Core;

namespace Roadwise.Engine.Navigation;

/// <summary>
/// The navigation graph of one world (<see cref="World.Navigation"/>), built from its live lanes, and A* path finding on it.
/// The graph is rebuilt lazily, when a lane was added, removed, moved or changed. Path finding
/// reuses its buffers, so steady-state requests allocate nothing.
/// </summary>
public sealed class NavSystem
{
    private readonly List<NavLane> _lanes = new();
    private readonly List<Vector3> _scratch = new();
    private NavGraph? _settings;
    private bool _dirty = true;

    // The graph: nodes, directed edges in compressed rows, and the segments for projection.
    private Vector3[] _nodes = Array.Empty<Vector3>();
    private int[] _edgeStart = new int[1];
    private int[] _edgeTo = Array.Empty<int>();
    private float[] _edgeCost = Array.Empty<float>();
    private Segment[] _segments = Array.Empty<Segment>();

    // A* buffers, reused between searches.
    private float[] _g = Array.Empty<float>();
    private int[] _from = Array.Empty<int>();
    private int[] _stamp = Array.Empty<int>();
    private bool[] _closed = Array.Empty<bool>();
    private int _search;
    private readonly PriorityQueue<int, float> _open = new();
    private readonly List<int> _nodePath = new();

    private readonly record struct Segment(int A, int B, bool OneWay);

    internal NavSystem() { }

    /// <summary>Number of junction and lane points in the graph.</summary>
    public int NodeCount
    {
        get
        {
            Refresh();
            return _nodes.Length;
        }
    }

    private float ConnectDistance => _settings?.ConnectDistance ?? 0.5f;
    private float MaxSnapDistance => _settings?.MaxSnapDistance ?? 25f;

    internal void Add(NavLane lane)
    {
        if (!_lanes.Contains(lane)) _lanes.Add(lane);
        _dirty = true;
    }

    internal void Remove(NavLane lane)
    {
        _lanes.Remove(lane);
        _dirty = true;
    }

    internal void MarkDirty() => _dirty = true;

    /// <summary>Builds the graph now (while a level loads) rather than at the first path asked for.</summary>
    internal void Prepare() => Refresh();

    internal void SetSettings(NavGraph? graph, NavGraph? leaving = null)
    {
        if (graph != null) _settings = graph;
        else if (_settings == leaving) _settings = null;
        _dirty = true;
    }

    /// <summary>
    /// Finds a path from <paramref name="start"/> to <paramref name="goal"/> and writes its corners
    /// (start first, goal last) into <paramref name="corners"/>. Returns false, with the straight
    /// line as the path, when there is no graph near both ends or no way through it.
    /// </summary>
    public bool FindPath(Vector3 start, Vector3 goal, List<Vector3> corners)
    {
        Refresh();
        corners.Clear();
        corners.Add(start);
        if (_segments.Length == 0 || !Project(start, out var s) || !Project(goal, out var g))
        {
            corners.Add(goal);
            return false;
        }

        // Start and goal on the same segment, in an allowed direction: straight along it.
        if (s.Segment == g.Segment && (!_segments[s.Segment].OneWay || g.T >= s.T))
        {
            AddCorner(corners, s.Point);
            AddCorner(corners, g.Point);
            AddCorner(corners, goal);
            return true;
        }

        if (!Search(s, g, out int last))
        {
            corners.Clear();
            corners.Add(start);
            corners.Add(goal);
            return false;
        }

        AddCorner(corners, s.Point);
        _nodePath.Clear();
        for (int n = last; n >= 0; n = _from[n]) _nodePath.Add(n);
        for (int i = _nodePath.Count - 1; i >= 0; i--) AddCorner(corners, _nodes[_nodePath[i]]);
        AddCorner(corners, g.Point);
        AddCorner(corners, goal);
        return true;
    }

    private static void AddCorner(List<Vector3> corners, Vector3 p)
    {
        if (Vector3.DistanceSquared(corners[^1], p) > 1e-6f) corners.Add(p);
    }

    private readonly record struct Projection(int Segment, float T, Vector3 Point);

    private bool Project(Vector3 p, out Projection best)
    {
        best = default;
        float bestD = float.PositiveInfinity;
        for (int i = 0; i < _segments.Length; i++)
        {
            var seg = _segments[i];
            var a = _nodes[seg.A];
            var ab = _nodes[seg.B] - a;
            float len2 = ab.LengthSquared();
            float t = len2 > 1e-12f ? Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
            var q = a + ab * t;
            float d = Vector3.DistanceSquared(p, q);
            if (d < bestD)
            {
                bestD = d;
                best = new Projection(i, t, q);
            }
        }
        return bestD <= MaxSnapDistance * MaxSnapDistance;
    }

    // A* over the nodes; the start is the projection on its segment, the goal the projection on its.
    private bool Search(in Projection s, in Projection g, out int last)
    {
        last = -1;
        _search++;
        _open.Clear();
        var goalPoint = g.Point;
        var startSeg = _segments[s.Segment];
        var goalSeg = _segments[g.Segment];

        // Leave the start segment forwards to B, or backwards to A where it is two-way.
        Relax(startSeg.B, -1, Vector3.Distance(s.Point, _nodes[startSeg.B]), goalPoint);
        if (!startSeg.OneWay) Relax(startSeg.A, -1, Vector3.Distance(s.Point, _nodes[startSeg.A]), goalPoint);

        float bestTotal = float.PositiveInfinity;
        while (_open.TryDequeue(out int u, out float f))
        {
            if (f >= bestTotal) break;
            if (_closed[u]) continue;
            _closed[u] = true;

            // Reaching the goal segment: from A always, from B when it is two-way.
            float toGoal = float.PositiveInfinity;
            if (u == goalSeg.A) toGoal = Vector3.Distance(_nodes[u], goalPoint);
            else if (u == goalSeg.B && !goalSeg.OneWay) toGoal = Vector3.Distance(_nodes[u], goalPoint);
            if (_g[u] + toGoal < bestTotal)
            {
                bestTotal = _g[u] + toGoal;
                last = u;
            }

            for (int e = _edgeStart[u]; e < _edgeStart[u + 1]; e++)
            {
                int v = _edgeTo[e];
                if (_stamp[v] == _search && _closed[v]) continue;
                Relax(v, u, _g[u] + _edgeCost[e], goalPoint);
            }
        }
        return last >= 0;
    }

    private void Relax(int v, int from, float g, Vector3 goalPoint)
    {
        if (_stamp[v] != _search)
        {
            _stamp[v] = _search;
            _closed[v] = false;
            _g[v] = float.PositiveInfinity;
        }
        if (g >= _g[v]) return;
        _g[v] = g;
        _from[v] = from;
        _open.Enqueue(v, g + Vector3.Distance(_nodes[v], goalPoint));
    }

    // Building the graph.

    private void Refresh()
    {
        if (!_dirty)
        {
            for (int i = 0; i < _lanes.Count; i++)
            {
                var lane = _lanes[i];
                if (lane.ShapeVersion() != lane.SeenVersion || !ReferenceEquals(lane.Points, lane.SeenPoints))
                {
                    _dirty = true;
                    break;
                }
            }
            if (!_dirty) return;
        }
        _dirty = false;
        Build();
    }

    private void Build()
    {
        var nodes = new List<Vector3>();
        var segments = new List<Segment>();
        float connect2 = ConnectDistance * ConnectDistance;
        foreach (var lane in _lanes)
        {
            lane.SeenVersion = lane.ShapeVersion();
            lane.SeenPoints = lane.Points;
            _scratch.Clear();
            lane.GetWorldPoints(_scratch);
            int prev = -1;
            foreach (var p in _scratch)
            {
                int n = FindOrAddNode(nodes, p, connect2);
                if (prev >= 0 && prev != n) segments.Add(new Segment(prev, n, lane.OneWay));
                prev = n;
            }
        }

        int count = nodes.Count;
        _nodes = nodes.ToArray();
        _segments = segments.ToArray();
        var degree = new int[count + 1];
        foreach (var s in segments)
        {
            degree[s.A]++;
            if (!s.OneWay) degree[s.B]++;
        }
        _edgeStart = new int[count + 1];
        for (int i = 0; i < count; i++) _edgeStart[i + 1] = _edgeStart[i] + degree[i];
        _edgeTo = new int[_edgeStart[count]];
        _edgeCost = new float[_edgeStart[count]];
        var fill = new int[count];
        foreach (var s in segments)
        {
            float cost = Vector3.Distance(_nodes[s.A], _nodes[s.B]);
            AddEdge(s.A, s.B, cost, fill);
            if (!s.OneWay) AddEdge(s.B, s.A, cost, fill);
        }
        _g = new float[count];
        _from = new int[count];
        _stamp = new int[count];
        _closed = new bool[count];
        _search = 0;
    }

    private void AddEdge(int a, int b, float cost, int[] fill)
    {
        int e = _edgeStart[a] + fill[a]++;
        _edgeTo[e] = b;
        _edgeCost[e] = cost;
    }

    private static int FindOrAddNode(List<Vector3> nodes, Vector3 p, float connect2)
    {
        for (int i = 0; i < nodes.Count; i++)
            if (Vector3.DistanceSquared(nodes[i], p) <= connect2) return i;
        nodes.Add(p);
        return nodes.Count - 1;
    }
}
