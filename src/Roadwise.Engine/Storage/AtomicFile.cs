using System.Globalization;
using System.Security.Cryptography;

namespace Roadwise.Engine.Storage;

/// <summary>
/// Replaces files the game writes (preferences, side files, scene dumps, screenshots) so that a
/// crash or power loss at any moment leaves either the old or the new file: the new content goes
/// to a temporary file beside the target, is flushed, renamed over the target, and the folder is
/// flushed. Only regular files are read, replaced or set aside; a link is followed and its target
/// written, and a folder, device, FIFO or socket is refused. Every writer's temporary file has a
/// name of its own, and a writer removes only its own, so two game instances writing the same
/// file never break each other's write (the last one wins).
/// </summary>
public static class AtomicFile
{
    /// <summary>The end of every temporary file's name.</summary>
    public const string TempSuffix = ".tmp";

    private const string DamagedMarker = ".damaged-";

    /// <summary>A temporary file this old whose writer is gone is left over from a crash and may be removed.</summary>
    public static readonly TimeSpan StaleTempAge = TimeSpan.FromMinutes(10);

    /// <summary>
    /// The file that writing <paramref name="path"/> replaces: the path itself, or the final target
    /// of the link it is. Null with <paramref name="problem"/> when that is not a regular file or
    /// a missing one (a folder, a device, a FIFO, a socket).
    /// </summary>
    public static string? WriteTarget(string path, out string problem)
    {
        problem = "";
        string full = Path.GetFullPath(path);
        string target = full;
        try
        {
            if (new FileInfo(full).LinkTarget != null && File.ResolveLinkTarget(full, returnFinalTarget: true) is { } final)
                target = Path.GetFullPath(final.FullName);
        }
        catch (IOException e)
        {
            problem = $"{path} cannot be followed: {e.Message}";
            return null;
        }
        var kind = FileKinds.Of(target, out _);
        if (kind is FileKind.Regular or FileKind.Missing) return target;
        problem = target == full ? $"{path} is {FileKinds.Describe(kind)}" : $"{path} leads to {target}, which is {FileKinds.Describe(kind)}";
        return null;
    }

    /// <summary>Writes <paramref name="content"/> as the new content of <paramref name="path"/>.</summary>
    /// <exception cref="IOException">The target is not a regular file, or its folder is missing or cannot be written; the old content is untouched and no temporary file is left.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder or the file may not be written; as above.</exception>
    public static void Write(string path, ReadOnlySpan<byte> content)
    {
        var bytes = content.ToArray();
        Write(path, stream => stream.Write(bytes));
    }

    /// <summary>Writes the new content of <paramref name="path"/> through <paramref name="write"/>.</summary>
    /// <exception cref="IOException">The target is not a regular file, or the folder cannot be written.</exception>
    public static void Write(string path, Action<Stream> write) =>
        Replace(path, TempSuffix, temp =>
        {
            using var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, FileOptions.None);
            write(file);
            file.Flush(flushToDisk: true);
        });

    /// <summary>
    /// Lets <paramref name="writeTemp"/> write a temporary file (named to end in
    /// <paramref name="tempEnding"/>, for writers that choose the format by the name), then moves
    /// it over the target. The temporary file is removed when anything fails.
    /// </summary>
    /// <exception cref="IOException">The target is not a regular file, the folder cannot be written, or <paramref name="writeTemp"/> failed.</exception>
    public static void Replace(string path, string tempEnding, Action<string> writeTemp)
    {
        string target = WriteTarget(path, out string problem) ?? throw new IOException(problem);
        string folder = Path.GetDirectoryName(target) ?? ".";
        string temp = TempPathFor(target, tempEnding);
        try
        {
            writeTemp(temp);
            if (!File.Exists(temp)) throw new IOException($"nothing was written to {temp}");
            // The target may have been swapped for something else since it was checked.
            if (WriteTarget(target, out problem) == null) throw new IOException(problem);
            File.Move(temp, target, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        DirectorySync.TryFlush(folder);
    }

    /// <summary>
    /// Reads the regular file at <paramref name="path"/> (links followed) up to
    /// <paramref name="maxBytes"/>; null with a reason otherwise. <paramref name="kind"/> tells a
    /// missing file from one that is refused.
    /// </summary>
    public static byte[]? TryRead(string path, long maxBytes, out string problem, out FileKind kind) =>
        RegularFile.TryRead(Path.GetFullPath(path), maxBytes, out problem, out kind);

    /// <summary>
    /// Renames a damaged regular file aside with a timestamp (<c>prefs.json.damaged-20261223T054500Z</c>)
    /// and returns the new name; anything that is not a regular file is left where it is.
    /// </summary>
    /// <exception cref="IOException">The file is not a regular file or cannot be renamed.</exception>
    public static string SetAside(string path)
    {
        string target = WriteTarget(path, out string problem) ?? throw new IOException(problem);
        if (FileKinds.Of(target, out _) != FileKind.Regular) throw new IOException($"{path} is not a regular file");
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = target + DamagedMarker + stamp;
        for (int n = 1; FileKinds.Of(aside, out _) != FileKind.Missing; n++)
            aside = target + DamagedMarker + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        File.Move(target, aside);
        DirectorySync.TryFlush(Path.GetDirectoryName(target) ?? ".");
        return aside;
    }

    /// <summary>
    /// Removes temporary files of <paramref name="path"/> left behind by writers that crashed: only
    /// those whose writer process is gone and that are older than <see cref="StaleTempAge"/>, so a
    /// write in flight in another instance is never touched.
    /// </summary>
    public static void RemoveStrayTempFiles(string path)
    {
        try
        {
            string target = WriteTarget(path, out _) ?? Path.GetFullPath(path);
            string folder = Path.GetDirectoryName(target) ?? ".";
            if (!Directory.Exists(folder)) return;
            string prefix = Path.GetFileName(target) + ".";
            foreach (var stray in Directory.EnumerateFiles(folder, prefix + "*" + TempSuffix + "*"))
            {
                if (!IsStale(stray, prefix)) continue;
                TryDelete(stray);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>A fresh temporary name beside the target: <c>prefs.json.PID.RANDOM.tmp</c> (older versions wrote <c>prefs.json.PID.tmp</c>).</summary>
    internal static string TempPathFor(string target, string ending) =>
        $"{target}.{Environment.ProcessId.ToString(CultureInfo.InvariantCulture)}.{Convert.ToHexString(RandomNumberGenerator.GetBytes(6)).ToLowerInvariant()}{ending}";

    private static bool IsStale(string file, string prefix)
    {
        string name = Path.GetFileName(file);
        var parts = name[prefix.Length..].Split('.');
        if (parts.Length < 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int pid)) return false;
        if (FileKinds.Of(file, out _) != FileKind.Regular) return false;
        if (DateTime.UtcNow - File.GetLastWriteTimeUtc(file) < StaleTempAge) return false;
        if (pid == Environment.ProcessId) return false;
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(pid);
            return process.HasExited;
        }
        catch (ArgumentException) { return true; }
        catch (InvalidOperationException) { return true; }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
