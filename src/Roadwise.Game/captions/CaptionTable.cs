using System.Text.Json;
using Roadwise.Engine.Core;

namespace Roadwise.Game.Captions;

/// <summary>
/// Which sounds carry meaning and what their caption says: content/captions.json, by clip path, by a
/// component on the sounding object (a pedestrian's <c>LocomotionScript</c>) or by the name of the
/// object or one of its parents (both win over the clip, as one clip may mean different things),
/// and the instructor's lines.
/// </summary>
public sealed class CaptionTable
{
    public const string FileName = "captions.json";

    private readonly Dictionary<string, string> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _sources = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _components = new(StringComparer.Ordinal);
    private readonly Instructor.VoiceLines _voice;

    public CaptionTable(string json, Instructor.VoiceLines voice)
    {
        _voice = voice;
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        Read(doc.RootElement, "clips", _clips);
        Read(doc.RootElement, "sources", _sources);
        Read(doc.RootElement, "components", _components);
    }

    public IReadOnlyDictionary<string, string> Clips => _clips;

    /// <summary>The table of the content folder; a missing or broken file gives only the instructor's lines (and says why).</summary>
    public static CaptionTable Load(string contentRoot, out string? problem)
    {
        problem = null;
        var voice = Instructor.VoiceLines.Load(contentRoot);
        var path = Path.Combine(contentRoot, FileName);
        try
        {
            if (File.Exists(path)) return new CaptionTable(File.ReadAllText(path), voice);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            problem = $"{path}: {e.Message}; only the instructor's lines have captions";
        }
        return new CaptionTable("{}", voice);
    }

    /// <summary>The caption of <paramref name="clip"/> played by <paramref name="source"/>, or null for a sound without meaning.</summary>
    public string? CaptionOf(GameObject? source, string clip)
    {
        if (source != null && _components.Count > 0)
            foreach (var c in source.Components)
                if (_components.TryGetValue(c.GetType().Name, out var byComponent)) return byComponent;
        for (var go = source; go != null; go = go.Parent)
            if (_sources.TryGetValue(go.Name, out var bySource)) return bySource;
        return _voice.CaptionOf(clip) ?? _clips.GetValueOrDefault(clip);
    }

    private static void Read(JsonElement root, string name, Dictionary<string, string> into)
    {
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty(name, out var table) || table.ValueKind != JsonValueKind.Object) return;
        foreach (var p in table.EnumerateObject())
            if (p.Value.ValueKind == JsonValueKind.String) into[p.Name] = p.Value.GetString()!;
    }
}
