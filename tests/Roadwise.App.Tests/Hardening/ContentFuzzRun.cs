using System.Text;
using System.Text.Json.Nodes;

namespace Roadwise.App.Tests.Hardening;

/// <summary>
/// Puts one broken file into a content copy and runs it the two ways a player or designer meets it:
/// <c>--validate FILE</c>, and a short headless run of the scene that uses it. Either must end with
/// exit 0 or 1, a message naming the file on 1, no stack trace, and within the hang limit.
/// </summary>
internal sealed class ContentFuzzRun : IDisposable
{
    /// <summary>A run longer than this is taken for a hang.</summary>
    public static readonly TimeSpan HangLimit = TimeSpan.FromSeconds(10);

    private readonly ContentCopy _copy = new();
    private readonly Dictionary<string, byte[]> _originals = new(StringComparer.Ordinal);
    private readonly List<string> _buildScenes;
    private readonly Dictionary<string, int> _sceneUsing = new(StringComparer.Ordinal);

    public ContentFuzzRun()
    {
        var build = JsonNode.Parse(File.ReadAllText(_copy.PathOf("build.json")))!["scenes"]!.AsArray();
        _buildScenes = build.Select(n => n!.GetValue<string>()).ToList();
        // The cheapest build scene that uses each prefab runs it in the game.
        var order = Enumerable.Range(0, _buildScenes.Count).OrderBy(i => new FileInfo(_copy.PathOf(_buildScenes[i])).Length);
        foreach (int i in order)
        {
            _sceneUsing.TryAdd(_buildScenes[i], i);
            foreach (var prefab in PrefabsOf(_buildScenes[i], new HashSet<string>())) _sceneUsing.TryAdd(prefab, i);
        }
    }

    public ContentCopy Copy => _copy;

    /// <summary>The shipped files that a mutation may break: every scene of the build list and every prefab a scene uses.</summary>
    public IReadOnlyList<string> Targets => _sceneUsing.Keys.Order(StringComparer.Ordinal).ToList();

    public byte[] Original(string relative)
    {
        if (!_originals.TryGetValue(relative, out var bytes)) _originals[relative] = bytes = File.ReadAllBytes(_copy.PathOf(relative));
        return bytes;
    }

    /// <summary>Runs a broken version of a shipped file; returns what went wrong, or null. The file is restored afterwards.</summary>
    public string? Check(string relative, byte[] broken)
    {
        string path = _copy.PathOf(relative);
        File.WriteAllBytes(path, broken);
        try
        {
            return Outcome("--validate", relative, ["--validate", path])
                ?? (_sceneUsing.TryGetValue(relative, out int index)
                    ? Outcome("game", relative, ["--headless", "--scene", index.ToString(), "--seconds", "0.5", "--autopilot"])
                    : null);
        }
        finally
        {
            File.WriteAllBytes(path, Original(relative));
        }
    }

    /// <summary>Runs a hand-made file that is not part of the shipped content: validated, then played as the last scene of the build list.</summary>
    public string? CheckNew(string relative, string text, IReadOnlyDictionary<string, string>? extraFiles = null) =>
        CheckNew(relative, Encoding.UTF8.GetBytes(text), extraFiles);

    public string? CheckNew(string relative, byte[] bytes, IReadOnlyDictionary<string, string>? extraFiles = null)
    {
        Original("build.json");
        var written = new List<string>();
        void Put(string rel, byte[] content)
        {
            string full = _copy.PathOf(rel);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, content);
            written.Add(full);
        }
        foreach (var (rel, content) in extraFiles ?? new Dictionary<string, string>()) Put(rel, Encoding.UTF8.GetBytes(content));
        Put(relative, bytes);
        string buildFile = _copy.PathOf("build.json");
        var buildOriginal = Original("build.json");
        var list = new JsonArray(_buildScenes.Append(relative).Select(s => (JsonNode)JsonValue.Create(s)!).ToArray());
        File.WriteAllText(buildFile, new JsonObject { ["scenes"] = list }.ToJsonString());
        try
        {
            return Outcome("--validate", relative, ["--validate", _copy.PathOf(relative)])
                ?? Outcome("game", relative, ["--headless", "--scene", _buildScenes.Count.ToString(), "--seconds", "0.5", "--autopilot"]);
        }
        finally
        {
            File.WriteAllBytes(buildFile, buildOriginal);
            foreach (var f in written) File.Delete(f);
        }
    }

    private string? Outcome(string how, string relative, string[] args)
    {
        (int Code, string Out, string Err) result = default;
        Exception? thrown = null;
        var run = Task.Run(() =>
        {
            try { result = _copy.Run(args); }
            catch (Exception e) { thrown = e; }
        });
        if (!run.Wait(HangLimit)) return $"{how}: no end after {HangLimit.TotalSeconds} s";
        if (thrown != null) return $"{how}: {thrown.GetType().Name}: {thrown.Message}\n{thrown.StackTrace}";
        string all = result.Out + result.Err;
        if (result.Code is not (0 or 1)) return $"{how}: exit {result.Code}\n{Tail(all)}";
        if (all.Contains("   at ", StringComparison.Ordinal)) return $"{how}: a stack trace in the output\n{Tail(all)}";
        if (all.Contains('\u001b')) return $"{how}: an escape character from the file reached the output";
        if (result.Code == 1 && !s_namesAFile.IsMatch(all)) return $"{how}: exit 1 without a message naming a file\n{Tail(all)}";
        return null;
    }

    // A problem line starts with the content file it is in: "prefabs/hud/rule_banner.json:12: ...".
    private static readonly System.Text.RegularExpressions.Regex s_namesAFile =
        new(@"(^|\n)[\w./ -]+\.json(:\d+)?: ", System.Text.RegularExpressions.RegexOptions.Compiled);

    private static string Tail(string s) => string.Join("\n", s.Split('\n').TakeLast(12));

    private IEnumerable<string> PrefabsOf(string file, HashSet<string> seen)
    {
        JsonNode? root;
        try { root = JsonNode.Parse(File.ReadAllText(_copy.PathOf(file))); }
        catch (System.Text.Json.JsonException) { yield break; }
        var names = new List<string>();
        Walk(root, names);
        foreach (var name in names)
        {
            string prefab = name.Contains('/') || name.EndsWith(".json", StringComparison.Ordinal) ? name : $"prefabs/{name}.json";
            if (!seen.Add(prefab) || !File.Exists(_copy.PathOf(prefab))) continue;
            yield return prefab;
            foreach (var inner in PrefabsOf(prefab, seen)) yield return inner;
        }
    }

    private static void Walk(JsonNode? node, List<string> names)
    {
        if (node is JsonObject o)
        {
            foreach (var (key, value) in o)
            {
                if (key == "prefab" && value is JsonValue v && v.TryGetValue<string>(out var s)) names.Add(s);
                else Walk(value, names);
            }
        }
        else if (node is JsonArray a) foreach (var item in a) Walk(item, names);
    }

    public void Dispose() => _copy.Dispose();
}
