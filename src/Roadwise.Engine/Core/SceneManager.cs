namespace Roadwise.Engine.Core;

/// <summary>Where scenes come from: the build list of scene files, or scenes built in code by tests.</summary>
public interface ISceneSource
{
    /// <summary>Number of entries in the build list.</summary>
    int Count { get; }

    /// <summary>A readable name of the scene at a build index (its file name, for example).</summary>
    string NameOf(int buildIndex);

    /// <summary>Fills a fresh, not yet live scene with the objects of the scene at <paramref name="buildIndex"/>.</summary>
    /// <exception cref="SceneLoadException">The scene is broken; the message says where.</exception>
    void Populate(Scene scene, int buildIndex);
}

/// <summary>A scene could not be loaded; the message names the file, the object and the field.</summary>
public sealed class SceneLoadException : Exception
{
    public SceneLoadException(string message) : base(message) { }
}

/// <summary>Scenes built by code, one builder per build index (used by tests and tools).</summary>
public sealed class DelegateSceneSource : ISceneSource
{
    private readonly List<(string Name, Action<Scene> Build)> _scenes = new();

    public DelegateSceneSource Add(string name, Action<Scene> build)
    {
        _scenes.Add((name, build));
        return this;
    }

    public int Count => _scenes.Count;
    public string NameOf(int buildIndex) => _scenes[buildIndex].Name;
    public void Populate(Scene scene, int buildIndex) => _scenes[buildIndex].Build(scene);
}

/// <summary>
/// Loads scenes by build index. A load is asynchronous: it completes at the start of a later frame,
/// never in the middle of a callback. The new scene is built first; only when it is complete is the
/// old scene unloaded (its objects destroyed, its pending calls and sequences cancelled) and the new
/// one made live. Objects kept across loads survive. A broken scene is reported in the log and the
/// old scene stays.
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private int _pending = -1;

    internal SceneManager(World world) => _world = world;

    public ISceneSource? Source { get; set; }

    /// <summary>Build index of the active scene (-1 for a scene built directly in code).</summary>
    public int ActiveBuildIndex => _world.ActiveScene.BuildIndex;

    /// <summary>Number of scenes in the build list.</summary>
    public int Count => Source?.Count ?? 0;

    /// <summary>True while a requested load has not completed yet.</summary>
    public bool IsLoading => _pending >= 0;

    /// <summary>The message of the last load that failed, or null.</summary>
    public string? LastError { get; private set; }

    /// <summary>Requests the scene at <paramref name="buildIndex"/>; false (with a log line) when there is none.</summary>
    public bool LoadSceneAsync(int buildIndex)
    {
        if (Source == null || buildIndex < 0 || buildIndex >= Source.Count)
        {
            _world.Log.Write($"No scene with build index {buildIndex} in the build list ({Count} scenes); staying in this scene.");
            return false;
        }
        _pending = buildIndex;
        return true;
    }

    /// <summary>Loads a scene at once (start-up and tools); false with a log line when it fails.</summary>
    public bool LoadSceneNow(int buildIndex)
    {
        if (!LoadSceneAsync(buildIndex)) return false;
        CompletePendingLoad();
        return LastError == null;
    }

    internal void CompletePendingLoad()
    {
        if (_pending < 0 || Source == null) return;
        int index = _pending;
        _pending = -1;
        var scene = _world.NewScene(Source.NameOf(index), index);
        try
        {
            Source.Populate(scene, index);
            LastError = null;
        }
        catch (SceneLoadException e)
        {
            LastError = e.Message;
            _world.Log.Write(e.Message);
            _world.RaiseSceneLoadFailed(index, e.Message);
            return;
        }
        var old = _world.ActiveScene;
        _world.UnloadScene(old);
        _world.ActiveScene = scene;
        scene.GoLive();
        _world.RaiseSceneLoaded(scene);
    }
}
