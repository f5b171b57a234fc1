using System.Buffers;
using System.Text.Json;
using Roadwise.Engine.Diagnostics;

namespace Roadwise.Engine.Storage;

/// <summary>
/// A small file the game keeps beside the preference file (player settings, best scores), read
/// whole and written whole through <see cref="AtomicFile"/>, as the preference file is. Only a
/// regular file of at most <see cref="FilePreferenceStore.MaxFileBytes"/> is read; a folder, device,
/// FIFO or socket at the path is reported and never read, renamed or written. A file whose
/// content its owner rejects is renamed aside with a timestamp and reported; when it cannot be moved
/// it is left untouched and never overwritten. Write failures are reported once until a write works again.
/// </summary>
internal sealed class SideFile
{
    private readonly DiagnosticLog? _log;
    private readonly string _what;
    private bool _neverWrite;
    private bool _failing;

    /// <param name="path">The file.</param>
    /// <param name="what">What the file holds, for the log ("player settings file").</param>
    /// <param name="log">Where damage and write failures are reported, or null.</param>
    public SideFile(string path, string what, DiagnosticLog? log)
    {
        FilePath = Path.GetFullPath(path);
        _what = what;
        _log = log;
        AtomicFile.RemoveStrayTempFiles(FilePath);
    }

    public string FilePath { get; }

    /// <summary>False while the latest content could not be written.</summary>
    public bool IsSaved { get; private set; } = true;

    /// <summary>Where a damaged file was moved, or null.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>
    /// Reads the file and hands its bytes to <paramref name="parse"/>, which returns null when it
    /// accepts them or the reason it does not. A missing file yields false with nothing set aside.
    /// </summary>
    public bool Load(Func<byte[], string?> parse, string startingFrom)
    {
        if (AtomicFile.WriteTarget(FilePath, out string refused) == null)
        {
            _neverWrite = true;
            IsSaved = false;
            _log?.Write($"The {_what} {refused}; it is left untouched and changes are kept in memory for this run only.");
            return false;
        }
        var bytes = AtomicFile.TryRead(FilePath, FilePreferenceStore.MaxFileBytes, out string why, out var kind);
        if (kind == FileKind.Missing) return false;
        if (bytes == null)
        {
            SetAside(why, startingFrom);
            return false;
        }
        var problem = parse(bytes);
        if (problem == null) return true;
        SetAside(problem, startingFrom);
        return false;
    }

    private readonly ArrayBufferWriter<byte> _buffer = new(1024);

    /// <summary>Writes the file as indented JSON that <paramref name="body"/> writes, with a final newline.</summary>
    public bool WriteJson(Action<Utf8JsonWriter> body)
    {
        _buffer.ResetWrittenCount();
        using (var json = new Utf8JsonWriter(_buffer, new JsonWriterOptions { Indented = true }))
            body(json);
        _buffer.Write("\n"u8);
        return Write(_buffer.WrittenSpan);
    }

    /// <summary>What a parser reports for content that is not JSON.</summary>
    public static string NotJson(JsonException e) => $"it is not valid JSON (line {(e.LineNumber ?? 0) + 1})";

    /// <summary>Replaces the file's content atomically; false (reported once) when it cannot be written.</summary>
    public bool Write(ReadOnlySpan<byte> content)
    {
        if (_neverWrite) return false;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath) ?? ".");
            AtomicFile.Write(FilePath, content);
            IsSaved = true;
            if (_failing)
            {
                _failing = false;
                _log?.Write($"The {_what} {FilePath} is saved again.");
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            IsSaved = false;
            if (!_failing)
            {
                _failing = true;
                _log?.Write($"Cannot save the {_what} {FilePath} ({e.Message}); changes are kept in memory for this run only.");
            }
            return false;
        }
    }

    private void SetAside(string problem, string startingFrom)
    {
        try
        {
            var target = AtomicFile.SetAside(FilePath);
            SetAsidePath = target;
            _log?.Write($"The {_what} {FilePath} is damaged: {problem}. It was moved to {target}; starting from {startingFrom}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _neverWrite = true;
            IsSaved = false;
            _log?.Write($"The {_what} {FilePath} is damaged: {problem}. It could not be moved aside ({e.Message}), so it is left untouched and changes are kept in memory for this run only.");
        }
    }
}
