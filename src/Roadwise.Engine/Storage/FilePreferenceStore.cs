using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Roadwise.Engine.Diagnostics;

namespace Roadwise.Engine.Storage;

/// <summary>
/// The preference store kept in a small JSON file (one object of integers, keys sorted). Every
/// write that changes a value rewrites the file through <see cref="AtomicFile"/>, so a crash or
/// power loss at any moment leaves either the old or the new file, and another instance writing
/// the same file never breaks this one's write.
/// <para>
/// Only a regular file is read (at most <see cref="MaxFileBytes"/>; a link is followed). A path
/// that is a folder, a device, a FIFO or a socket is refused: it is reported, never read, renamed
/// or written, and preferences are kept in memory for the run.
/// </para>
/// <para>
/// A damaged or unreadable file is renamed aside with a timestamp (for example
/// <c>prefs.json.damaged-20261223T054500Z</c>), the log says so, and the store starts empty. When
/// the file cannot be written (a read-only folder, a full disk) the store says so once and keeps
/// working from memory; later writes keep trying.
/// </para>
/// </summary>
public sealed class FilePreferenceStore : IPreferenceStore
{
    /// <summary>Largest preference file read; a real one is a few hundred bytes, so anything this big is damaged.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    // Sorted for the file; looked up through a plain dictionary of the same values, as the game
    // reads flags every frame and the sorted one's lookups are not precompiled code.
    private readonly SortedDictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _lookup = new(StringComparer.Ordinal);
    private readonly DiagnosticLog? _log;
    private readonly ArrayBufferWriter<byte> _buffer = new(1024);
    private bool _neverWrite;
    private bool _failing;

    /// <summary>Opens the store at <paramref name="path"/>, reading what is there; problems go to <paramref name="log"/>.</summary>
    public FilePreferenceStore(string path, DiagnosticLog? log = null)
    {
        FilePath = Path.GetFullPath(path);
        _log = log;
        AtomicFile.RemoveStrayTempFiles(FilePath);
        Load();
    }

    /// <summary>The preference file.</summary>
    public string FilePath { get; }

    /// <summary>False while the latest change could not be written to the file (values are then kept in memory only).</summary>
    public bool IsSaved { get; private set; } = true;

    /// <summary>Where a damaged file was moved on opening, or null.</summary>
    public string? SetAsidePath { get; private set; }

    public int GetInt(string key) => _lookup.TryGetValue(key, out var v) ? v : 0;

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Flags are written often with the value they already have; only a real change touches the disk.
        if (_lookup.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        _lookup[key] = value;
        Persist();
    }

    public IReadOnlyDictionary<string, int> Snapshot() => new SortedDictionary<string, int>(_values, StringComparer.Ordinal);

    private void Load()
    {
        if (AtomicFile.WriteTarget(FilePath, out string refused) == null)
        {
            // Not a file of ours to read, set aside or replace.
            _neverWrite = true;
            IsSaved = false;
            _log?.Write($"The preference file {refused}; it is left untouched and preferences are kept in memory for this run only.");
            return;
        }
        var bytes = AtomicFile.TryRead(FilePath, MaxFileBytes, out string problem, out var kind);
        if (kind == FileKind.Missing) return;
        if (bytes == null)
        {
            SetAside(problem);
            return;
        }
        if (!TryParse(bytes, _values, out problem, out var repeated))
        {
            _values.Clear();
            SetAside(problem);
            return;
        }
        foreach (var (key, value) in _values) _lookup[key] = value;
        if (repeated.Count > 0)
            _log?.Write($"The preference file {FilePath} names {string.Join(", ", repeated.Select(k => $"\"{k}\""))} more than once; the last value of each is used.");
    }

    /// <summary>Reads a preference file's content; false with a reason when it is not an object of 32-bit integers.</summary>
    internal static bool TryParse(ReadOnlySpan<byte> bytes, IDictionary<string, int> into, out string problem) =>
        TryParse(bytes, into, out problem, out _);

    /// <summary>As above; <paramref name="repeated"/> lists the keys that appear more than once (the last value wins).</summary>
    internal static bool TryParse(ReadOnlySpan<byte> bytes, IDictionary<string, int> into, out string problem, out List<string> repeated)
    {
        problem = "";
        repeated = new List<string>();
        // Editors on some systems start UTF-8 files with a byte order mark.
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
        try
        {
            var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip });
            if (!reader.Read()) { problem = "it is empty"; return false; }
            if (reader.TokenType != JsonTokenType.StartObject) { problem = "it is not a JSON object"; return false; }
            while (reader.Read())
            {
                if (reader.TokenType == JsonTokenType.EndObject)
                {
                    if (reader.Read()) { problem = "there is more after the object"; return false; }
                    return true;
                }
                string key = reader.GetString()!;
                reader.Read();
                if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out int value))
                {
                    problem = $"the value of \"{key}\" is not a 32-bit integer";
                    return false;
                }
                if (into.ContainsKey(key) && !repeated.Contains(key)) repeated.Add(key);
                into[key] = value;
            }
            problem = "it ends in the middle";
            return false;
        }
        catch (JsonException e)
        {
            problem = $"it is not valid JSON (line {(e.LineNumber ?? 0) + 1}: {FirstSentence(e.Message)})";
            return false;
        }
        catch (InvalidOperationException e)
        {
            problem = $"it is not valid JSON ({e.Message})";
            return false;
        }
    }

    private void SetAside(string problem)
    {
        try
        {
            var target = AtomicFile.SetAside(FilePath);
            SetAsidePath = target;
            _log?.Write($"The preference file {FilePath} is damaged: {problem}. It was moved to {target}; starting from empty preferences.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The file stays where it is and is never overwritten, so nothing in it is lost.
            _neverWrite = true;
            IsSaved = false;
            _log?.Write($"The preference file {FilePath} is damaged: {problem}. It could not be moved aside ({e.Message}), so it is left untouched and preferences are kept in memory for this run only.");
        }
    }

    private void Persist()
    {
        if (_neverWrite) return;
        try
        {
            Serialize();
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath) ?? ".");
            AtomicFile.Write(FilePath, _buffer.WrittenSpan);
            IsSaved = true;
            if (_failing)
            {
                _failing = false;
                _log?.Write($"Preferences are saved to {FilePath} again.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            IsSaved = false;
            if (_failing) return;
            _failing = true;
            _log?.Write($"Cannot save preferences to {FilePath} ({e.Message}); changes are kept in memory for this run only.");
        }
    }

    private void Serialize()
    {
        _buffer.ResetWrittenCount();
        using var json = new Utf8JsonWriter(_buffer, new JsonWriterOptions { Indented = true });
        json.WriteStartObject();
        foreach (var (key, value) in _values) json.WriteNumber(key, value);
        json.WriteEndObject();
        json.Flush();
        _buffer.Write("\n"u8);
    }

    private static string FirstSentence(string message)
    {
        int dot = message.IndexOf(". ", StringComparison.Ordinal);
        return dot < 0 ? message.TrimEnd('.') : message[..dot];
    }
}
