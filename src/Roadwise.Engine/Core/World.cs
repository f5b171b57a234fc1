using Roadwise.Engine.Audio;
using Roadwise.Engine.Diagnostics;
using Roadwise.Engine.Input;
using Roadwise.Engine.Physics;
using Roadwise.Engine.Scheduling;
using Roadwise.Engine.Storage;
using Roadwise.Engine.UI;

namespace Roadwise.Engine.Core;

/// <summary>
/// The running game: the active scene, the objects kept across loads, the clock, the scheduler and
/// the engine's systems. One frame is one call of <see cref="Step"/>; the order of its parts is
/// written in docs/architecture.md ("One frame"), and <see cref="Step"/> follows it line by line.
/// The renderer draws after <see cref="Step"/> returns. Everything runs on one thread.
/// </summary>
public sealed class World
{
    private readonly List<Component> _updaters = new();
    private readonly List<Component> _fixedUpdaters = new();
    private readonly List<Component> _lateUpdaters = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _startBuffer = new();
    private readonly List<GameObject> _destroyObjects = new();
    private readonly List<Component> _destroyComponents = new();
    private readonly HashSet<Component> _inLists = new(ReferenceEqualityComparer.Instance);
    private int _components;
    private bool _settleAfterLoad;
    private bool _listsDirty;

    public World(IPreferenceStore? prefs = null, DiagnosticLog? log = null)
    {
        Prefs = prefs ?? new MemoryPreferenceStore();
        Log = log ?? new DiagnosticLog();
        Kept = new Scene(this, "(kept across loads)", -1);
        Kept.GoLive();
        ActiveScene = new Scene(this, "(empty)", -1);
        ActiveScene.GoLive();
        Physics = new PhysicsWorld(this);
        Audio = new AudioSystem(this);
        Input = new InputState();
        UI = new UISystem(this);
        Scenes = new SceneManager(this);
    }

    public Clock Clock { get; } = new();
    public Scheduler Scheduler { get; } = new();
    public IPreferenceStore Prefs { get; }
    public DiagnosticLog Log { get; }
    public PhysicsWorld Physics { get; }
    public AudioSystem Audio { get; }
    public InputState Input { get; }

    /// <summary>The HUD: layout, draw order, hit testing, clicks and drags.</summary>
    public UISystem UI { get; }
    public SceneManager Scenes { get; }

    /// <summary>Materials shared by every scene of the run (the car paint).</summary>
    public Rendering.RunMaterials Materials { get; } = new();

    /// <summary>The player's graphics quality and frame-time display, which the window's renderer follows.</summary>
    public Rendering.GraphicsSettings Graphics { get; } = new();

    /// <summary>
    /// The content folder the run reads sounds and textures from; the app sets it at start-up.
    /// A world without one (most tests) resolves nothing and gives clips of unknown length.
    /// </summary>
    public Roadwise.Engine.Content.ContentFolder Content { get; set; } = Roadwise.Engine.Content.ContentFolder.Unset();

    /// <summary>The live cameras, mesh renderers, lights and halos, which a renderer draws.</summary>
    public Rendering.RenderRegistry Rendering { get; } = new();

    /// <summary>The navigation graph of the live lanes, and path finding on it.</summary>
    public Navigation.NavSystem Navigation { get; } = new();

    /// <summary>
    /// What the game reaches through a Platform interface (the vehicle package, the URL opener,
    /// ...): the app registers each at start-up. Engine systems are members of the world instead.
    /// </summary>
    public ServiceRegistry Services { get; } = new();

    /// <summary>The scene that was loaded last.</summary>
    public Scene ActiveScene { get; internal set; }

    /// <summary>Holds the objects kept across scene loads.</summary>
    public Scene Kept { get; }

    /// <summary>Seed of the per-scene random sources.</summary>
    public int Seed { get; set; }

    /// <summary>Set by <see cref="Quit"/>; the app's frame loop ends when it sees it.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Raised every time a scene has finished loading and gone live.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Raised when a requested scene could not be loaded (the old scene stays): its build index and the problems.</summary>
    public event Action<int, string>? SceneLoadFailed;

    /// <summary>Asks the app to end after this frame.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>
    /// Bumped whenever something that a lookup by name or tag, or a collider's search for its rigid
    /// body, depends on may have changed: objects created, destroyed, renamed, retagged, moved in the
    /// hierarchy or switched on or off, components added, switched or destroyed. Answers cached
    /// under one value hold until it changes.
    /// </summary>
    internal int HierarchyVersion { get; private set; }

    internal void HierarchyChanged() => HierarchyVersion++;

    /// <summary>Creates a new object in the active scene.</summary>
    public GameObject CreateObject(string name, GameObject? parent = null) => ActiveScene.CreateObject(name, parent);

    /// <summary>
    /// Creates a copy of <paramref name="original"/> and everything under it, with copies of their
    /// components, and returns the copy of <paramref name="original"/>. Under a
    /// <paramref name="parent"/> the copy keeps the original's local position, rotation and scale;
    /// without one it becomes a root object of the active scene at the original's world pose. The
    /// public fields of each component are copied, references into the copied subtree pointing at
    /// the copies (see <see cref="ObjectCloner"/>). The copy then goes live like a new object:
    /// Awake and OnEnable at once when it is active, Start before its first frame.
    /// </summary>
    public GameObject Instantiate(GameObject original, GameObject? parent = null) =>
        ObjectCloner.Clone(parent?.Scene ?? ActiveScene, original, parent);

    /// <summary>Finds an object by name in the active scene, then among the kept objects.</summary>
    public GameObject? Find(string name) => ActiveScene.Find(name) ?? Kept.Find(name);

    /// <summary>Finds an object by tag in the active scene, then among the kept objects.</summary>
    public GameObject? FindWithTag(string tag) => ActiveScene.FindWithTag(tag) ?? Kept.FindWithTag(tag);

    /// <summary>Keeps a root object (and everything under it) alive across scene loads.</summary>
    public void DontDestroyOnLoad(GameObject go)
    {
        while (go.Parent != null) go = go.Parent;
        if (go.Scene == Kept) return;
        go.Scene.RootList.Remove(go);
        go.MoveToScene(Kept);
        Kept.RootList.Add(go);
        // An object kept while its scene is still being built wakes now, as the kept scene is live.
        go.RefreshHierarchyActive();
        UI.MarkOrderDirty();
    }

    /// <summary>Destroys an object and everything under it at the end of the frame.</summary>
    public void Destroy(GameObject go)
    {
        if (go.DestroyQueued || go.IsDestroyed) return;
        go.DestroyQueued = true;
        _destroyObjects.Add(go);
    }

    /// <summary>Removes one component at the end of the frame.</summary>
    public void Destroy(Component c)
    {
        if (c.Destroyed || _destroyComponents.Contains(c)) return;
        _destroyComponents.Add(c);
    }

    /// <summary>Runs one frame of <paramref name="deltaTime"/> seconds of real time (see the class summary for the order).</summary>
    public void Step(float deltaTime)
    {
        Clock.BeginFrame(deltaTime);
        Scheduler.SetTime(Clock.TimeAsDouble, Clock.FrameCount);
        Input.BeginFrame();
        Scenes.CompletePendingLoad();
        RunStarts();
        UI.Update();

        while (Clock.TryBeginFixedStep())
        {
            for (int i = 0; i < _fixedUpdaters.Count; i++)
            {
                var c = _fixedUpdaters[i];
                if (c.Live && c.Started) c.FixedUpdate();
            }
            Physics.Step(Clock.FixedDeltaTime);
            Physics.DispatchEvents();
        }

        for (int i = 0; i < _updaters.Count; i++)
        {
            var c = _updaters[i];
            if (c.Live && c.Started) c.Update();
        }

        Scheduler.RunDue(Clock.TimeAsDouble, Clock.FrameCount);

        for (int i = 0; i < _lateUpdaters.Count; i++)
        {
            var c = _lateUpdaters[i];
            if (c.Live && c.Started) c.LateUpdate();
        }

        Audio.Update();
        FlushDestroyed();
        if (_listsDirty) CompactLists();
        if (_settleAfterLoad)
        {
            // The frame that loaded a scene (behind the loading panel) also puts its colliders and
            // bodies into the simulation, as they stand after their first frame, so the first
            // physics step of the level costs what any step costs.
            _settleAfterLoad = false;
            Physics.EnsureSynced();
        }
        UI.Layout();
    }

    /// <summary>Runs frames of <paramref name="frameTime"/> until <paramref name="seconds"/> of game time have passed.</summary>
    public void RunFor(float seconds, float frameTime = 1f / 60f)
    {
        int frames = (int)Math.Round(seconds / frameTime);
        for (int i = 0; i < frames; i++) Step(frameTime);
    }

    private void RunStarts()
    {
        if (_pendingStart.Count == 0) return;
        // Components that become live during a Start get started in this same pass.
        while (_pendingStart.Count > 0)
        {
            _startBuffer.Clear();
            _startBuffer.AddRange(_pendingStart);
            _pendingStart.Clear();
            foreach (var c in _startBuffer)
            {
                if (c.Started || c.Destroyed) continue;
                if (!c.Live) { c.StartQueued = false; continue; }
                c.Started = true;
                c.StartQueued = false;
                c.Start();
            }
        }
        _startBuffer.Clear();
    }

    private int _updaterRoom, _fixedUpdaterRoom, _lateUpdaterRoom;

    private static void Room(List<Component> list, ref int count)
    {
        count++;
        if (list.Capacity < count) list.Capacity = Math.Max(count, list.Capacity * 2);
    }

    // A destroyed component no longer counts for the room made ahead (the next level's load makes
    // room for what it has, not for every level played before).
    private void ForgetRoom(Component c)
    {
        var info = ComponentTypeInfo.Of(c.GetType());
        if (info.HasUpdate) _updaterRoom--;
        if (info.HasFixedUpdate) _fixedUpdaterRoom--;
        if (info.HasLateUpdate) _lateUpdaterRoom--;
        Physics.ForgetRoom(c);
        Rendering.ForgetRoom(c);
    }

    internal void OnComponentAdded(Component c)
    {
        HierarchyChanged();
        UI.OnComponentChanged(c);
        // Room for every component that exists is made when it is added (loading, instantiating),
        // so one that first becomes live in the middle of a run (a lamp lit for the first time, a
        // group switched on) does not grow the set in that frame.
        _components++;
        if (_inLists.EnsureCapacity(0) < _components) _inLists.EnsureCapacity(_components * 2);
        // What is looked up once per type by reflection (its frame callbacks, its collision
        // callbacks, its operations called by name) is looked up now rather than when it first
        // becomes live or first schedules a call.
        var info = ComponentTypeInfo.Of(c.GetType());
        if (info.HasUpdate) Room(_updaters, ref _updaterRoom);
        if (info.HasFixedUpdate) Room(_fixedUpdaters, ref _fixedUpdaterRoom);
        if (info.HasLateUpdate) Room(_lateUpdaters, ref _lateUpdaterRoom);
        Scheduling.Scheduler.Prepare(c.GetType());
        Physics.OnComponentAdded(c);
        Rendering.MakeRoomFor(c);
    }

    internal void OnComponentLive(Component c)
    {
        HierarchyChanged();
        if (!c.Started && !c.StartQueued)
        {
            c.StartQueued = true;
            _pendingStart.Add(c);
        }
        if (_inLists.Add(c))
        {
            var info = ComponentTypeInfo.Of(c.GetType());
            if (info.HasUpdate) _updaters.Add(c);
            if (info.HasFixedUpdate) _fixedUpdaters.Add(c);
            if (info.HasLateUpdate) _lateUpdaters.Add(c);
        }
        Physics.OnComponentLive(c);
        Audio.OnComponentLive(c);
        UI.OnComponentChanged(c);
    }

    internal void OnComponentNotLive(Component c)
    {
        HierarchyChanged();
        _listsDirty = true;
        Physics.OnComponentNotLive(c);
        Audio.OnComponentNotLive(c);
        UI.OnComponentChanged(c);
    }

    internal void OnActiveChanged(GameObject go)
    {
        Physics.OnActiveChanged(go);
        UI.OnActiveChanged(go);
    }

    // Reparenting changes the HUD's draw order even when nothing changes activity.
    internal void OnParentChanged(GameObject go) => UI.MarkOrderDirty();

    private void CompactLists()
    {
        _listsDirty = false;
        Compact(_updaters);
        Compact(_fixedUpdaters);
        Compact(_lateUpdaters);
        // Drop membership of components that are no longer live so they can be re-added later.
        _inLists.RemoveWhere(c => !c.Live);
    }

    private static void Compact(List<Component> list)
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            if (!list[r].Live) continue;
            list[w++] = list[r];
        }
        if (w < list.Count) list.RemoveRange(w, list.Count - w);
    }

    private void FlushDestroyed()
    {
        // Destroy callbacks may destroy more; keep going until nothing is queued.
        while (_destroyObjects.Count > 0 || _destroyComponents.Count > 0)
        {
            if (_destroyComponents.Count > 0)
            {
                var comps = _destroyComponents.ToArray();
                _destroyComponents.Clear();
                foreach (var c in comps) DestroyComponentNow(c);
            }
            if (_destroyObjects.Count > 0)
            {
                var objs = _destroyObjects.ToArray();
                _destroyObjects.Clear();
                foreach (var go in objs) DestroyObjectNow(go);
            }
        }
    }

    internal void DestroyObjectNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        // Children go first, as an unloading subtree would.
        for (int i = go.ChildList.Count - 1; i >= 0; i--) DestroyObjectNow(go.ChildList[i]);
        go.IsDestroyed = true;
        HierarchyChanged();
        go.RefreshHierarchyActive();
        foreach (var c in go.Components.ToArray()) DestroyComponentNow(c);
        go.DetachForDestroy();
        Physics.OnObjectDestroyed(go);
    }

    internal void DestroyComponentNow(Component c)
    {
        if (c.Destroyed) return;
        HierarchyChanged();
        if (c.Live)
        {
            c.Live = false;
            c.OnDisable();
            OnComponentNotLive(c);
        }
        c.Destroyed = true;
        _components--;
        ForgetRoom(c);
        UI.OnComponentChanged(c);
        Scheduler.CancelOwner(c);
        if (c.Awoken) c.OnDestroy();
        _listsDirty = true;
        if (!c.GameObject.IsDestroyed) c.GameObject.RemoveComponentEntry(c);
        Physics.OnComponentDestroyed(c);
    }

    /// <summary>Unloads a scene at once: every object is destroyed and its pending work cancelled.</summary>
    internal void UnloadScene(Scene scene)
    {
        Scheduler.CancelScene(scene);
        foreach (var root in scene.Roots.ToArray()) DestroyObjectNow(root);
        scene.IsUnloaded = true;
        _destroyObjects.RemoveAll(g => g.Scene == scene);
        _destroyComponents.RemoveAll(c => c.GameObject.Scene == scene);
        CompactLists();
    }

    internal void RaiseSceneLoaded(Scene scene)
    {
        _settleAfterLoad = true;
        WarmUp.RunOnce();
        Log.MakeRoom();
        foreach (var go in scene.AllObjects())
            foreach (var c in go.Components)
            {
                if (c is Animation.Animator animator) animator.MakeRoom();
                else if (c is IPreparedOnLoad prepared) prepared.PrepareOnLoad();
            }
        Scheduler.MakeRoom(_components);
        Physics.ParkColliders(scene);
        Navigation.Prepare();
        Physics.SyncAtLoad();
        SceneLoaded?.Invoke(scene);
    }

    internal void RaiseSceneLoadFailed(int buildIndex, string message) => SceneLoadFailed?.Invoke(buildIndex, message);

    internal Scene NewScene(string name, int buildIndex) =>
        new(this, name, buildIndex) { Random = new Random(unchecked(Seed * 7919 + buildIndex)) };
}
