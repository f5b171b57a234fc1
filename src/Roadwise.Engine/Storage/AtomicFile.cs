using System.Globalization;

namespace Roadwise.Engine.Storage;

/// <summary>
/// Writes a file whole or not at all, so a crash or a power loss never leaves it half written: the
/// new content goes to a temporary file in the same folder, is flushed to disk, renamed over the
/// target, and the folder is flushed so the rename itself survives. Every file the game writes
/// (preferences, the files beside them, the scene dump, screenshots) goes through here.
/// </summary>
public static class AtomicFile
{
    private const string TempSuffix = ".tmp";

    /// <summary>Replaces the content of <paramref name="path"/> with <paramref name="content"/>.</summary>
    /// <exception cref="IOException">The file could not be written; the old content is untouched and no temporary file is left.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder or the file may not be written; as above.</exception>
    public static void Write(string path, ReadOnlySpan<byte> content)
    {
        string full = Path.GetFullPath(path);
        string temp = TempPathFor(full);
        try
        {
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.None))
            {
                file.Write(content);
                file.Flush(flushToDisk: true);
            }
            Commit(temp, full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Replaces the content of <paramref name="path"/> with what <paramref name="write"/> writes to the stream it is given.</summary>
    /// <exception cref="IOException">As <see cref="Write(string, ReadOnlySpan{byte})"/>; also when <paramref name="write"/> throws one.</exception>
    /// <exception cref="UnauthorizedAccessException">As <see cref="Write(string, ReadOnlySpan{byte})"/>.</exception>
    public static void Write(string path, Action<Stream> write)
    {
        string full = Path.GetFullPath(path);
        string temp = TempPathFor(full);
        try
        {
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
            {
                write(file);
                file.Flush(flushToDisk: true);
            }
            Commit(temp, full);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// Removes the temporary files that a run which stopped before its rename left beside
    /// <paramref name="path"/>; they hold nothing the real file lacks.
    /// </summary>
    public static void RemoveStrayTempFiles(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            string? folder = Path.GetDirectoryName(full);
            if (folder == null || !Directory.Exists(folder)) return;
            foreach (var stray in Directory.EnumerateFiles(folder, Path.GetFileName(full) + ".*" + TempSuffix)) TryDelete(stray);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>The temporary file beside <paramref name="fullPath"/> that this process writes first.</summary>
    internal static string TempPathFor(string fullPath) =>
        fullPath + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + TempSuffix;

    private static void Commit(string temp, string full)
    {
        File.Move(temp, full, overwrite: true);
        DirectorySync.TryFlush(Path.GetDirectoryName(full) ?? ".");
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
