using System.Text.Json;
using Roadwise.Engine.Diagnostics;

namespace Roadwise.Engine.Storage;

/// <summary>
/// The player's own settings that are not preference keys (key bindings, voice, captions, graphics
/// quality...): named values that are a switch, a number or a text, kept in <see cref="FileName"/>
/// beside the preference file. A name never set reads as the caller's default, so a missing file
/// means defaults everywhere. Every change rewrites the file atomically; a damaged file is set aside
/// and reported, and the player starts from defaults. Built without a path it lives in memory only.
/// </summary>
public sealed class PlayerSettings
{
    public const string FileName = "settings.json";

    private readonly SortedDictionary<string, Value> _values = new(StringComparer.Ordinal);
    private readonly SideFile? _file;

    /// <summary>Settings in memory only (tests, tools).</summary>
    public PlayerSettings() { }

    /// <summary>Opens the settings file at <paramref name="path"/>; problems go to <paramref name="log"/>.</summary>
    public PlayerSettings(string path, DiagnosticLog? log = null)
    {
        _file = new SideFile(path, "player settings file", log);
        if (!_file.Load(Parse, "default settings")) _values.Clear();
    }

    /// <summary>The settings file beside a preference file.</summary>
    public static string FileFor(string preferenceFile) => PreferencePaths.Beside(preferenceFile, FileName);

    /// <summary>The file, or null when the settings live in memory.</summary>
    public string? FilePath => _file?.FilePath;

    /// <summary>False while the latest change could not be written.</summary>
    public bool IsSaved => _file?.IsSaved ?? true;

    /// <summary>Where a damaged file was moved on opening, or null.</summary>
    public string? SetAsidePath => _file?.SetAsidePath;

    /// <summary>Raised with the name after a value changes.</summary>
    public event Action<string>? Changed;

    public IEnumerable<string> Names => _values.Keys;

    public bool Contains(string name) => _values.ContainsKey(name);

    /// <summary>The switch, or <paramref name="fallback"/> when it is not set or is not a switch.</summary>
    public bool GetBool(string name, bool fallback) =>
        _values.TryGetValue(name, out var v) && v.Kind == Kind.Bool ? v.Bool : fallback;

    /// <summary>The number, or <paramref name="fallback"/> when it is not set or is not a number.</summary>
    public double GetNumber(string name, double fallback) =>
        _values.TryGetValue(name, out var v) && v.Kind == Kind.Number ? v.Number : fallback;

    /// <summary>The number as a float, or <paramref name="fallback"/>.</summary>
    public float GetFloat(string name, float fallback) => (float)GetNumber(name, fallback);

    /// <summary>The number rounded to an integer, or <paramref name="fallback"/>.</summary>
    public int GetInt(string name, int fallback)
    {
        double n = GetNumber(name, fallback);
        return n is >= int.MinValue and <= int.MaxValue ? (int)Math.Round(n) : fallback;
    }

    /// <summary>The text, or <paramref name="fallback"/> when it is not set or is not a text.</summary>
    public string? GetString(string name, string? fallback = null) =>
        _values.TryGetValue(name, out var v) && v.Kind == Kind.Text ? v.Text : fallback;

    public void SetBool(string name, bool value) => Set(name, new Value(Kind.Bool, value, 0, null));

    public void SetNumber(string name, double value)
    {
        if (!double.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), "A setting must be a finite number.");
        Set(name, new Value(Kind.Number, false, value, null));
    }

    public void SetInt(string name, int value) => SetNumber(name, value);

    public void SetString(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(name, new Value(Kind.Text, false, 0, value));
    }

    /// <summary>Forgets a value, so it reads as its default again.</summary>
    public void Remove(string name)
    {
        if (!_values.Remove(name)) return;
        Persist();
        Changed?.Invoke(name);
    }

    /// <summary>Forgets every value whose name starts with <paramref name="prefix"/>, in one write.</summary>
    public void RemoveAll(string prefix)
    {
        var gone = _values.Keys.Where(k => k.StartsWith(prefix, StringComparison.Ordinal)).ToList();
        if (gone.Count == 0) return;
        foreach (var k in gone) _values.Remove(k);
        Persist();
        foreach (var k in gone) Changed?.Invoke(k);
    }

    private void Set(string name, Value value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_values.TryGetValue(name, out var old) && old.Equals(value)) return;
        _values[name] = value;
        Persist();
        Changed?.Invoke(name);
    }

    private string? Parse(byte[] bytes)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return "it is not a JSON object";
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                Value? v = p.Value.ValueKind switch
                {
                    JsonValueKind.True => new Value(Kind.Bool, true, 0, null),
                    JsonValueKind.False => new Value(Kind.Bool, false, 0, null),
                    JsonValueKind.Number => new Value(Kind.Number, false, p.Value.GetDouble(), null),
                    JsonValueKind.String => new Value(Kind.Text, false, 0, p.Value.GetString()),
                    _ => null,
                };
                if (v == null) return $"the value of \"{p.Name}\" is not a switch, a number or a text";
                _values[p.Name] = v.Value;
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
            foreach (var (name, v) in _values)
            {
                switch (v.Kind)
                {
                    case Kind.Bool: json.WriteBoolean(name, v.Bool); break;
                    case Kind.Number: json.WriteNumber(name, v.Number); break;
                    default: json.WriteString(name, v.Text); break;
                }
            }
            json.WriteEndObject();
        });
    }

    private enum Kind { Bool, Number, Text }

    private readonly record struct Value(Kind Kind, bool Bool, double Number, string? Text);
}
