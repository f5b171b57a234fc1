using System.Text.Json.Nodes;

namespace Roadwise.Bench;

/// <summary>
/// The game's executable and build list, built beside the benchmark, for the benchmarks that run
/// the game itself (window frames, headless speed).
/// </summary>
internal static class GameBeside
{
    /// <summary>
    /// The game's entry assembly and the scenes of its build list; false (said on standard error,
    /// headed by <paramref name="tool"/>) when either is missing.
    /// </summary>
    public static bool TryFind(string tool, out string game, out string[] scenes)
    {
        game = Path.Combine(AppContext.BaseDirectory, "roadwise.dll");
        var buildList = Path.Combine(AppContext.BaseDirectory, "content", "build.json");
        scenes = Array.Empty<string>();
        if (!File.Exists(game) || !File.Exists(buildList))
        {
            Console.Error.WriteLine($"{tool}: the game or its content is missing beside the benchmark ({game}).");
            return false;
        }
        scenes = JsonNode.Parse(File.ReadAllText(buildList))!["scenes"]!.AsArray().Select(n => (string)n!).ToArray();
        return true;
    }

    /// <summary>A throw-away preference file for this benchmark process.</summary>
    public static string PrefsFile => Path.Combine(Path.GetTempPath(), $"roadwise-bench-{Environment.ProcessId}.prefs");
}
