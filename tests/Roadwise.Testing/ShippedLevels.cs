using System.Text.Json;
using Roadwise.Engine.Content;

namespace Roadwise.Testing;

/// <summary>A shipped level: its build index, its theme (1 to 4), and its place in the theme (from 1).</summary>
public sealed record ShippedLevel(int BuildIndex, int Theme, int Number, string Name, bool HandMade)
{
    public override string ToString() => $"{Name} (build index {BuildIndex}, theme {Theme} level {Number})";
}

/// <summary>
/// The shipped levels by theme, in play order: the themes and their levels as content/levels/themes.json
/// lists them (the list the levels and the menu are made from), each at its build index in
/// content/build.json. Tables of level tests are built from here, so a level added there joins them all.
/// </summary>
public static class ShippedLevels
{
    /// <summary>Every shipped level, theme by theme, in play order.</summary>
    public static IReadOnlyList<ShippedLevel> All { get; } = Read(ShippedContent.Root);

    /// <summary>The build indices of every shipped level, in play order.</summary>
    public static IEnumerable<int> BuildIndices => All.Select(l => l.BuildIndex);

    /// <summary>The build indices of one theme's levels, in play order.</summary>
    public static IEnumerable<int> OfTheme(int theme) => All.Where(l => l.Theme == theme).Select(l => l.BuildIndex);

    /// <summary>The build indices of the levels generated whole from their descriptions (all but the hand-made scenes).</summary>
    public static IEnumerable<int> Generated => All.Where(l => !l.HandMade).Select(l => l.BuildIndex);

    /// <summary>The level at a build index.</summary>
    public static ShippedLevel At(int buildIndex) =>
        All.FirstOrDefault(l => l.BuildIndex == buildIndex) ?? throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, "no shipped level has this build index");

    /// <summary>Reads the levels of the content folder at <paramref name="contentRoot"/>.</summary>
    public static IReadOnlyList<ShippedLevel> Read(string contentRoot)
    {
        var problems = new ContentProblems();
        var build = BuildList.Read(new ContentFolder(contentRoot), problems);
        if (problems.Count > 0) throw new InvalidOperationException("The build list has problems:\n" + problems);

        using var themes = JsonDocument.Parse(File.ReadAllText(Path.Combine(contentRoot, "levels", "themes.json")));
        var levels = new List<ShippedLevel>();
        int theme = 0;
        foreach (var entry in themes.RootElement.GetProperty("themes").EnumerateArray())
        {
            theme++;
            var handMade = entry.TryGetProperty("handMade", out var h) ? h.EnumerateArray().Select(e => e.GetString()).ToHashSet() : [];
            int number = 0;
            foreach (var level in entry.GetProperty("levels").EnumerateArray())
            {
                string name = level.GetString()!;
                string scene = $"scenes/{name}.json";
                int index = build.Scenes.ToList().IndexOf(scene);
                if (index < 0) throw new InvalidOperationException($"levels/themes.json names {name}, but {scene} is not in {BuildList.FileName}");
                levels.Add(new ShippedLevel(index, theme, ++number, name, handMade.Contains(name)));
            }
        }
        return levels;
    }
}
