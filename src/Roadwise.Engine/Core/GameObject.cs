namespace Roadwise.Engine.Core;

/// <summary>
/// An object of the scene graph: a name, a tag, a layer, an active switch, a transform, a parent,
/// children in order, and components. To show or hide an object is to activate or deactivate it,
/// together with everything under it.
/// </summary>
public sealed class GameObject
{
    private readonly List<GameObject> _children = new();
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private GameObject? _parent;
    private string _name;

    internal GameObject(Scene scene, string name)
    {
        Scene = scene;
        _name = name;
        Transform = new Transform(this);
    }

    public string Name
    {
        get => _name;
        set
        {
            _name = value;
            World.HierarchyChanged();
        }
    }

    /// <summary>The tag that triggers and rays recognise ("Player", "traffic", ...). Untagged objects carry "Untagged".</summary>
    public string Tag
    {
        get => _tag;
        set
        {
            _tag = value;
            World.HierarchyChanged();
        }
    }

    private string _tag = "Untagged";

    /// <summary>Physics layer, 0 to 31; rays and contacts filter by it.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    /// <summary>The scene that owns this object (the kept scene once it is kept across loads).</summary>
    public Scene Scene { get; internal set; }

    public World World => Scene.World;

    public GameObject? Parent => _parent;

    public IReadOnlyList<GameObject> Children => _children;
    internal List<GameObject> ChildList => _children;

    public IReadOnlyList<Component> Components => _components;

    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and every object above it are active.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>True once the object was destroyed or its scene unloaded.</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool DestroyQueued;

    /// <summary>The path of names from the root, separated by '/'.</summary>
    public string Path => _parent == null ? _name : _parent.Path + "/" + _name;

    /// <summary>Activates or deactivates this object; everything under it follows at once.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshHierarchyActive();
    }

    /// <summary>Moves this object under <paramref name="parent"/> (null: a root object), keeping its local transform.</summary>
    public void SetParent(GameObject? parent)
    {
        if (parent == _parent) return;
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{Path}' cannot be put under its own descendant '{parent!.Path}'.");
        if (_parent != null) _parent._children.Remove(this);
        else Scene.RootList.Remove(this);
        _parent = parent;
        if (parent != null)
        {
            if (parent.Scene != Scene) MoveToScene(parent.Scene);
            parent._children.Add(this);
        }
        else Scene.RootList.Add(this);
        World.HierarchyChanged();
        Transform.MarkDirty();
        World.OnParentChanged(this);
        RefreshHierarchyActive();
    }

    internal void MoveToScene(Scene scene)
    {
        Scene = scene;
        World.HierarchyChanged();
        foreach (var c in _children) c.MoveToScene(scene);
    }

    /// <summary>Adds a new component of type <typeparamref name="T"/>.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds a new component of the given type, which must derive from <see cref="Component"/>.</summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type.");
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Attaches an already constructed component. It gets Awake and OnEnable at once if the object is active.</summary>
    public Component AddComponent(Component component)
    {
        if (component.GameObject != null) throw new InvalidOperationException($"{component.GetType().Name} is already attached.");
        component.GameObject = this;
        _components.Add(component);
        World.OnComponentAdded(component);
        RefreshComponentLiveness(component);
        return component;
    }

    /// <summary>The first component assignable to <typeparamref name="T"/>, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].Destroyed) return t;
        return null;
    }

    /// <summary>The first component whose class is named <paramref name="typeName"/> (as "Halo"), or null.</summary>
    public Component? GetComponent(string typeName)
    {
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c.Destroyed) continue;
            for (var t = c.GetType(); t != null && t != typeof(Component); t = t.BaseType)
                if (t.Name == typeName) return c;
        }
        return null;
    }

    /// <summary>Adds every component assignable to <typeparamref name="T"/> to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].Destroyed) results.Add(t);
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Adds every component of type <typeparamref name="T"/> on this object and below it.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        GetComponents(results);
        foreach (var child in _children) child.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>The child named <paramref name="path"/> (names separated by '/'), or null.</summary>
    public GameObject? FindChild(string path)
    {
        // Walked part by part over the path itself: an animator binding its clips when its walker
        // first appears in the middle of a level splits no strings.
        var current = this;
        var rest = path.AsSpan();
        while (true)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            GameObject? next = null;
            foreach (var c in current._children)
                if (part.SequenceEqual(c._name)) { next = c; break; }
            if (next == null) return null;
            current = next;
            if (slash < 0) return current;
            rest = rest[(slash + 1)..];
        }
    }

    internal void SetParentInitial(GameObject? parent) => _parent = parent;

    internal void RemoveComponentEntry(Component c) => _components.Remove(c);

    internal void DetachForDestroy()
    {
        if (_parent != null) _parent._children.Remove(this);
        else Scene.RootList.Remove(this);
        _parent = null;
        World.HierarchyChanged();
    }

    internal void RefreshHierarchyActive()
    {
        bool now = _activeSelf && !IsDestroyed && (_parent == null ? Scene.IsLive : _parent._activeInHierarchy);
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        World.HierarchyChanged();
        // Components of this object change state before those of its children, as a parent comes first.
        for (int i = 0; i < _components.Count; i++) RefreshComponentLiveness(_components[i]);
        for (int i = 0; i < _children.Count; i++) _children[i].RefreshHierarchyActive();
        World.OnActiveChanged(this);
    }

    internal void RefreshComponentLiveness(Component c)
    {
        if (c.Destroyed) return;
        if (_activeInHierarchy && !c.Awoken)
        {
            c.Awoken = true;
            c.Awake();
        }
        bool live = c.Enabled && _activeInHierarchy && c.Awoken && !c.Destroyed;
        if (live == c.Live) return;
        c.Live = live;
        if (live)
        {
            World.OnComponentLive(c);
            c.OnEnable();
        }
        else
        {
            c.OnDisable();
            World.OnComponentNotLive(c);
        }
    }

    public override string ToString() => Path;
}
