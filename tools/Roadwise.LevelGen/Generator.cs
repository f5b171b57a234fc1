/*
 * Reads themes.json and build.json, then walks the themes and their levels in order and collects
 * the text of each output file in memory; writing to disk is left to the caller. A hand-kept level
 * yields a city alone. For the others RouteLayout lays the route out, the theme's look and style
 * are put into the city plan, and the city and then the scene are written from that one layout. A
 * level that fails stops the whole run with a LevelException naming its file.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Roadwise.LevelGen.City;
using Roadwise.LevelGen.Description;
using Roadwise.LevelGen.Layout;
using Roadwise.LevelGen.Scene;

namespace Roadwise.LevelGen;

/// <summary>The themes and their levels in order (content/levels/themes.json).</summary>
public sealed class ThemeList
{
    [System.Text.Json.Serialization.JsonPropertyName("//")] public string? Comment { get; set; }
    public List<ThemeEntry> Themes { get; set; } = new();
}

public sealed class ThemeEntry
{
    public string Name { get; set; } = "";
    public string Look { get; set; } = "day";
    /// <summary>What lines the streets: "city" (terraces of blocks), "suburb" (houses with gardens) or "country" (trees, now and then a house).</summary>
    public string Style { get; set; } = "city";
    /// <summary>Level names in play order; each is content/levels/NAME.json.</summary>
    public List<string> Levels { get; set; } = new();
    /// <summary>Levels whose scene is kept by hand: only their city is generated, from the description's city block.</summary>
    public List<string> HandMade { get; set; } = new();
}

/// <summary>
/// Turns the level descriptions under content/levels into the files the game loads: for each
/// level its scene (content/scenes/NAME.json) and its static city (content/prefabs/city/NAME_city.json).
/// </summary>
public static class Generator
{
    /// <summary>Every generated file, by its path relative to the content folder, with its text.</summary>
    public static SortedDictionary<string, string> Generate(string contentRoot)
    {
        // Ordinal order keeps the sequence of files the same whatever the machine's culture.
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        ThemeList themes;
        try { themes = Read<ThemeList>(Path.Combine(contentRoot, "levels", "themes.json")); }
        catch (JsonException e) { throw new LevelException($"levels/themes.json: {e.Message}"); }
        // A scene's index is its position in build.json, looked up by path, so scenes listed by
        // the themes have to stand there too.
        var build = BuildIndices(contentRoot);
        if (themes.Themes.Count != 4) throw new LevelException("levels/themes.json: there must be four themes");

        for (int t = 0; t < themes.Themes.Count; t++)
        {
            var theme = themes.Themes[t];
            var look = Look.For(theme.Look);
            for (int k = 0; k < theme.Levels.Count; k++)
            {
                string name = theme.Levels[k];
                string file = Path.Combine(contentRoot, "levels", name + ".json");
                try
                {
                    var d = Read<LevelDescription>(file);
                    // Output paths are built from the name in themes.json and the scene from the
                    // description, so the two have to agree.
                    if (d.Name != name) throw new LevelException($"its name is \"{d.Name}\", not \"{name}\"");
                    // The description counts themes from 1 and the loop from 0: a level of the
                    // first theme says 1 while t is 0.
                    if (d.Theme != t + 1) throw new LevelException($"it says theme {d.Theme} but stands in theme {t + 1} of themes.json");
                    if (theme.HandMade.Contains(name))
                    {
                        if (d.City == null) throw new LevelException("a level whose scene is kept by hand needs its city block");
                        files[$"prefabs/city/{name}_city.json"] = CityJson.Write(new CityBuilder(d.City.ToPlan(name, d.Seed)).Build()) + "\n";
                        continue;
                    }
                    var layout = RouteLayout.Build(d);
                    if (theme.Style is not ("city" or "suburb" or "country")) throw new LevelException($"levels/themes.json: style \"{theme.Style}\" is not city, suburb or country");
                    // The layout knows nothing of the theme, so lamps and style are set here,
                    // before the city is built and the scene written from it.
                    layout.City = layout.City with { LitLamps = look.StreetLamps, Style = theme.Style };
                    files[$"prefabs/city/{name}_city.json"] = CityJson.Write(new CityBuilder(layout.City).Build()) + "\n";

                    // With five levels in a theme, k = 3 gives the fifth level's index and no next
                    // theme; k = 4 gives no next level but the first level of the following theme.
                    // Both are null at the very end, or when the following theme is empty.
                    int? nextIndex = k + 1 < theme.Levels.Count ? Index(build, theme.Levels[k + 1]) : null;
                    int? nextTheme = k + 1 == theme.Levels.Count && t + 1 < themes.Themes.Count && themes.Themes[t + 1].Levels.Count > 0 ? Index(build, themes.Themes[t + 1].Levels[0]) : null;
                    var place = new LevelPlace(Index(build, name), t + 1, k + 1, theme.Levels.Count, theme.Name, nextIndex, nextTheme,
                        t + 1 < themes.Themes.Count ? themes.Themes[t + 1].Name : null);
                    files[$"scenes/{name}.json"] = SceneJson.Write(LevelScene.Build(d, layout, place, look));
                }
                catch (Exception e) when (e is LevelException or JsonException)
                {
                    throw new LevelException($"levels/{name}.json: {e.Message}");
                }
            }
        }
        return files;
    }

    private static int Index(Dictionary<string, int> build, string level) =>
        build.TryGetValue($"scenes/{level}.json", out int i) ? i : throw new LevelException($"scenes/{level}.json is not in build.json");

    private static Dictionary<string, int> BuildIndices(string contentRoot)
    {
        var list = JsonNode.Parse(File.ReadAllText(Path.Combine(contentRoot, "build.json")))!["scenes"]!.AsArray();
        var map = new Dictionary<string, int>();
        // A path listed twice keeps its later position.
        for (int i = 0; i < list.Count; i++) map[list[i]!.GetValue<string>()] = i;
        return map;
    }

    private static T Read<T>(string path)
    {
        if (!File.Exists(path)) throw new LevelException($"{Path.GetFileName(path)} is missing");
        // Deserialize gives null for a file holding just the JSON literal null; a file with no
        // text at all throws a JsonException instead.
        return JsonSerializer.Deserialize<T>(File.ReadAllText(path), LevelDescription.Options)
            ?? throw new LevelException($"{Path.GetFileName(path)} is empty");
    }
}
