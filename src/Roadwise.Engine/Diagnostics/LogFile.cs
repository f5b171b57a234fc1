using System.Globalization;
using System.Text;

namespace Roadwise.Engine.Diagnostics;

/// <summary>
/// Appends the lines of a <see cref="DiagnosticLog"/> to a file, each prefixed with its UTC time
/// and flushed at once, so the file is complete up to the last line even after a crash. A log file
/// that cannot be opened or written never stops the game: the log says so once and goes on
/// without the file.
/// <para>
/// The file is capped: once it holds <see cref="MaxBytes"/> or more, it is renamed to
/// "roadwise.log.1" (replacing the older one) and a fresh file is started, so the log keeps the
/// latest one to two megabytes and never grows without end.
/// </para>
/// </summary>
public sealed class LogFile : IDisposable
{
    /// <summary>Size at which the file is set aside as the old log and a new one begins.</summary>
    public const long DefaultMaxBytes = 1024 * 1024;

    /// <summary>The suffix of the one old log that is kept.</summary>
    public const string OldSuffix = ".1";

    private StreamWriter _writer;
    private readonly IDisposable _subscription;
    private readonly DiagnosticLog _log;
    private bool _broken;

    private LogFile(string path, StreamWriter writer, DiagnosticLog log, long maxBytes)
    {
        Path = path;
        _writer = writer;
        _log = log;
        MaxBytes = maxBytes;
        _subscription = log.AddSink(WriteLine);
    }

    public long MaxBytes { get; }

    /// <summary>The log file.</summary>
    public string Path { get; }

    /// <summary>Starts appending the lines of <paramref name="log"/> to <paramref name="path"/>; null (with a log line) when it cannot be opened.</summary>
    public static LogFile? Open(string path, DiagnosticLog log, long maxBytes = DefaultMaxBytes)
    {
        try
        {
            var full = System.IO.Path.GetFullPath(path);
            // Appending to a FIFO would block, and to a device would not be a log.
            if (Storage.AtomicFile.WriteTarget(full, out string refused) == null) throw new IOException(refused);
            var folder = System.IO.Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            if (File.Exists(full) && new FileInfo(full).Length >= maxBytes) SetAside(full);
            return new LogFile(full, OpenWriter(full), log, Math.Max(maxBytes, 1));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            log.Write($"Cannot open the log file {path} ({e.Message}); the log goes to standard output only.");
            return null;
        }
    }

    private static StreamWriter OpenWriter(string full)
    {
        var stream = new FileStream(full, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        return new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true, NewLine = "\n" };
    }

    private static void SetAside(string full) => File.Move(full, full + OldSuffix, overwrite: true);

    private void WriteLine(string line)
    {
        if (_broken) return;
        try
        {
            if (_writer.BaseStream.Length >= MaxBytes)
            {
                _writer.Dispose();
                SetAside(Path);
                _writer = OpenWriter(Path);
            }
            // The time is written from a buffer on the stack: a line in the middle of a level
            // allocates nothing here.
            Span<char> time = stackalloc char[32];
            if (DateTime.UtcNow.TryFormat(time, out int written, "yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture))
                _writer.Write(time[..written]);
            _writer.Write(' ');
            _writer.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
            // Stop writing here before reporting it, or the report would come back to this sink.
            _broken = true;
            _subscription.Dispose();
            _log.Write($"Writing the log file {Path} failed ({e.Message}); the log goes to standard output only.");
        }
    }

    public void Dispose()
    {
        _subscription.Dispose();
        try { _writer.Dispose(); }
        catch (IOException) { }
    }
}
