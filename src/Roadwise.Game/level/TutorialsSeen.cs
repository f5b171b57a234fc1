namespace Roadwise.Game.Level;

/// <summary>
/// The tutorial panels the player has dismissed in this run of the app, so a restart of the level
/// does not show them again; a new run shows each once more. Registered as a service at start-up.
/// </summary>
public sealed class TutorialsSeen
{
    private readonly HashSet<(int Scene, string Path)> _seen = new();

    public bool Contains(int buildIndex, string path) => _seen.Contains((buildIndex, path));

    public void Add(int buildIndex, string path) => _seen.Add((buildIndex, path));
}
