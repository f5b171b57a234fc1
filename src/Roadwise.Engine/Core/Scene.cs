namespace Roadwise.Engine.Core;

/// <summary>
/// A set of root objects loaded together. A scene under construction is not live: its objects get
/// no Awake or OnEnable until <see cref="GoLive"/>, so that a loader can wire every field first.
/// </summary>
public sealed class Scene
{
    internal readonly List<GameObject> RootList = new();

    internal Scene(World world, string name, int buildIndex)
    {
        World = world;
        Name = name;
        BuildIndex = buildIndex;
    }

    public World World { get; }
    public string Name { get; }

    /// <summary>Index in the build list, or -1 for a scene that was not loaded from it.</summary>
    public int BuildIndex { get; }

    /// <summary>Seeded random source of this scene.</summary>
    public Random Random { get; internal set; } = new(0);

    public bool IsLive { get; private set; }
    public bool IsUnloaded { get; internal set; }

    public IReadOnlyList<GameObject> Roots => RootList;

    /// <summary>Creates an object under <paramref name="parent"/>, or as a root when it is null.</summary>
    public GameObject CreateObject(string name, GameObject? parent = null)
    {
        var go = new GameObject(parent?.Scene ?? this, name);
        if (parent == null) go.Scene.RootList.Add(go);
        else parent.ChildList.Add(go);
        go.SetParentInitial(parent);
        World.HierarchyChanged();
        go.RefreshHierarchyActive();
        return go;
    }

    /// <summary>
    /// Copies <paramref name="original"/> and everything under it into this scene (under
    /// <paramref name="parent"/>, or as a root); see <see cref="World.Instantiate"/>. A scene that
    /// is still being built uses this, so the copy lands in it and not in the active scene.
    /// </summary>
    public GameObject Instantiate(GameObject original, GameObject? parent = null) =>
        ObjectCloner.Clone(parent?.Scene ?? this, original, parent);

    /// <summary>Makes the scene live: every active object gets Awake and OnEnable, parents first.</summary>
    public void GoLive()
    {
        if (IsLive) return;
        IsLive = true;
        for (int i = 0; i < RootList.Count; i++) RootList[i].RefreshHierarchyActive();
    }

    /// <summary>Every object of the scene, depth first, active or not.</summary>
    public IEnumerable<GameObject> AllObjects()
    {
        var stack = new Stack<GameObject>();
        for (int i = RootList.Count - 1; i >= 0; i--) stack.Push(RootList[i]);
        while (stack.Count > 0)
        {
            var go = stack.Pop();
            yield return go;
            for (int i = go.ChildList.Count - 1; i >= 0; i--) stack.Push(go.ChildList[i]);
        }
    }

    /// <summary>The object at a path of names from a root ("Road/StopLine"), or null.</summary>
    public GameObject? FindPath(string path)
    {
        int slash = path.IndexOf('/');
        string rootName = slash < 0 ? path : path[..slash];
        foreach (var root in RootList)
        {
            if (root.Name != rootName) continue;
            if (slash < 0) return root;
            var found = root.FindChild(path[(slash + 1)..]);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>The first object with that name; an active one is preferred over an inactive one.</summary>
    public GameObject? Find(string name) => FindFirst(name, byTag: false);

    /// <summary>The first object with that tag; an active one is preferred over an inactive one.</summary>
    public GameObject? FindWithTag(string tag) => FindFirst(tag, byTag: true);

    // Components look objects up while the game runs, so the walk reuses one stack instead of
    // allocating an iterator each time. It calls no game code, so walks never nest.
    private readonly Stack<GameObject> _search = new();

    // Components look the same objects up every step (the player's car, the camera): an answer is
    // kept until anything in the hierarchy changes (see World.HierarchyVersion).
    private readonly Dictionary<string, GameObject?> _foundByName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, GameObject?> _foundByTag = new(StringComparer.Ordinal);
    private int _foundVersion = -1;

    private GameObject? FindFirst(string value, bool byTag)
    {
        int version = World.HierarchyVersion;
        if (version != _foundVersion)
        {
            _foundByName.Clear();
            _foundByTag.Clear();
            _foundVersion = version;
        }
        var found = byTag ? _foundByTag : _foundByName;
        if (found.TryGetValue(value, out var known)) return known;
        known = Walk(value, byTag);
        found[value] = known;
        return known;
    }

    private GameObject? Walk(string value, bool byTag)
    {
        var stack = _search;
        stack.Clear();
        GameObject? inactive = null;
        for (int i = RootList.Count - 1; i >= 0; i--) stack.Push(RootList[i]);
        while (stack.Count > 0)
        {
            var go = stack.Pop();
            if ((byTag ? go.Tag : go.Name) == value && !go.IsDestroyed)
            {
                if (go.ActiveInHierarchy)
                {
                    stack.Clear();
                    return go;
                }
                inactive ??= go;
            }
            var children = go.ChildList;
            for (int i = children.Count - 1; i >= 0; i--) stack.Push(children[i]);
        }
        return inactive;
    }

    public override string ToString() => $"{Name} (build index {BuildIndex})";
}
