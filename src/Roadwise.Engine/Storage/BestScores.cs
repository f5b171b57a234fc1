using System.Globalization;
using System.Text.Json;
using Roadwise.Engine.Diagnostics;

namespace Roadwise.Engine.Storage;

/// <summary>The best a player has done in one level: a score out of 100 and 1 to 3 stars.</summary>
public readonly record struct LevelBest(int Score, int Stars);

/// <summary>
/// The best score and stars of each level, by build index, kept in <see cref="FileName"/> beside the
/// preference file and written atomically on every improvement. A worse run never lowers what is
/// kept. A damaged file is set aside and reported, and the player starts with no best scores.
/// Built without a path it lives in memory only.
/// </summary>
public sealed class BestScores
{
    public const string FileName = "scores.json";

    private readonly SortedDictionary<int, LevelBest> _best = new();
    private readonly SideFile? _file;

    public BestScores() { }

    public BestScores(string path, DiagnosticLog? log = null)
    {
        _file = new SideFile(path, "best scores file", log);
        if (!_file.Load(Parse, "no best scores")) _best.Clear();
    }

    /// <summary>The scores file beside a preference file.</summary>
    public static string FileFor(string preferenceFile) => PreferencePaths.Beside(preferenceFile, FileName);

    public string? FilePath => _file?.FilePath;
    public string? SetAsidePath => _file?.SetAsidePath;

    public bool TryGet(int level, out LevelBest best) => _best.TryGetValue(level, out best);

    /// <summary>Keeps the run when it beats the level's best (a higher score, or as high with more stars); true when it did.</summary>
    public bool Offer(int level, int score, int stars)
    {
        score = Math.Clamp(score, 0, 100);
        stars = Math.Clamp(stars, 1, 3);
        if (_best.TryGetValue(level, out var old) && (old.Score > score || old.Score == score && old.Stars >= stars)) return false;
        _best[level] = new LevelBest(score, stars);
        Persist();
        return true;
    }

    private string? Parse(byte[] bytes)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return "it is not a JSON object";
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (!int.TryParse(p.Name, NumberStyles.None, CultureInfo.InvariantCulture, out int level))
                    return $"\"{p.Name}\" is not a level number";
                if (p.Value.ValueKind != JsonValueKind.Object
                    || !p.Value.TryGetProperty("score", out var s) || !s.TryGetInt32(out int score) || score is < 0 or > 100
                    || !p.Value.TryGetProperty("stars", out var st) || !st.TryGetInt32(out int stars) || stars is < 1 or > 3)
                    return $"level {level} does not have a score of 0 to 100 and 1 to 3 stars";
                _best[level] = new LevelBest(score, stars);
            }
            return null;
        }
        catch (JsonException e)
        {
            return SideFile.NotJson(e);
        }
    }

    private void Persist()
    {
        if (_file == null) return;
        _file.WriteJson(json =>
        {
            json.WriteStartObject();
            foreach (var (level, best) in _best)
            {
                json.WriteStartObject(level.ToString(CultureInfo.InvariantCulture));
                json.WriteNumber("score", best.Score);
                json.WriteNumber("stars", best.Stars);
                json.WriteEndObject();
            }
            json.WriteEndObject();
        });
    }
}
