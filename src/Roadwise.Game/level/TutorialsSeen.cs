namespace Roadwise.Game.Level;

/// <summary>
/// The tutorial panels the player has dismissed in this run of the app, so a restart of the level
/// does not show them again; a new run shows each once more. Registered as a service at start-up.
/// </summary>
public sealed class TutorialsSeen
{
    // The paths seen, by scene, in a list searched in order (a handful of scenes): a set of
    // (scene, path) tuples has its lookups compiled when a level's first frame asks.
    private readonly List<SeenInScene> _seen = new();

    public bool Contains(int buildIndex, string path) => Find(buildIndex)?.Paths.Contains(path) ?? false;

    public void Add(int buildIndex, string path)
    {
        var scene = Find(buildIndex);
        if (scene == null) _seen.Add(scene = new SeenInScene(buildIndex));
        scene.Paths.Add(path);
    }

    private SeenInScene? Find(int buildIndex)
    {
        for (int i = 0; i < _seen.Count; i++)
            if (_seen[i].BuildIndex == buildIndex) return _seen[i];
        return null;
    }

    private sealed class SeenInScene(int buildIndex)
    {
        public int BuildIndex { get; } = buildIndex;
        public HashSet<string> Paths { get; } = new(StringComparer.Ordinal);
    }
}
