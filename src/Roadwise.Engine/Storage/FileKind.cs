using System.Runtime.InteropServices;

namespace Roadwise.Engine.Storage;

/// <summary>What a path names, after following links.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Directory,

    /// <summary>A device, a FIFO or a socket: something that is not a file of bytes at rest.</summary>
    Special,
}

/// <summary>
/// Tells regular files from folders, devices, FIFOs and sockets before the game opens a path. A
/// FIFO blocks the opener for ever and a device such as /dev/zero never ends, so they must be
/// known before they are opened, not after.
/// </summary>
public static class FileKinds
{
    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1;
    private const uint StatxSize = 0x200;
    private const ushort TypeMask = 0xF000;
    private const ushort Regular = 0x8000;
    private const ushort Folder = 0x4000;
    private static bool s_noStatx;

    /// <summary>The kind of <paramref name="path"/> (links followed) and, for a regular file, its size in bytes.</summary>
    public static FileKind Of(string path, out long size)
    {
        size = 0;
        if (path.Contains('\0')) return FileKind.Missing;
        if ((OperatingSystem.IsLinux()) && !s_noStatx)
        {
            try
            {
                var buffer = new byte[256];
                if (statx(AtFdCwd, path, 0, StatxType | StatxSize, buffer) != 0) return FileKind.Missing;
                ushort mode = BitConverter.ToUInt16(buffer, 28);
                size = BitConverter.ToInt64(buffer, 40);
                return (mode & TypeMask) switch
                {
                    Regular => FileKind.Regular,
                    Folder => FileKind.Directory,
                    _ => FileKind.Special,
                };
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                s_noStatx = true;
            }
        }
        if (Directory.Exists(path)) return FileKind.Directory;
        var info = new FileInfo(path);
        if (!info.Exists) return FileKind.Missing;
        size = info.Length;
        return FileKind.Regular;
    }

    /// <summary>How a kind other than a regular file is named in messages.</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Directory => "a folder, not a file",
        FileKind.Special => "a device, FIFO or socket, not a regular file",
        FileKind.Missing => "missing",
        _ => "a regular file",
    };

    [DllImport("libc", SetLastError = true)]
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Globalization", "CA2101", Justification = "Linux paths are UTF-8, which LPUTF8Str passes as they are.")]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);
}

/// <summary>Reads whole regular files with a size limit, refusing everything else with a reason.</summary>
public static class RegularFile
{
    /// <summary>
    /// The bytes of the regular file at <paramref name="path"/>; null with <paramref name="problem"/>
    /// when it is missing, not a regular file, larger than <paramref name="maxBytes"/> or unreadable.
    /// Never reads more than <paramref name="maxBytes"/> + 1 bytes, even from a file that grows.
    /// </summary>
    public static byte[]? TryRead(string path, long maxBytes, out string problem, out FileKind kind)
    {
        problem = "";
        kind = FileKinds.Of(path, out long size);
        if (kind != FileKind.Regular)
        {
            problem = "it is " + FileKinds.Describe(kind);
            return null;
        }
        if (size > maxBytes)
        {
            problem = $"it is larger than {maxBytes} bytes";
            return null;
        }
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.None);
            var buffer = new byte[Math.Min(size, maxBytes) + 1];
            int total = 0;
            while (true)
            {
                if (total == buffer.Length)
                {
                    if (buffer.Length > maxBytes) { problem = $"it is larger than {maxBytes} bytes"; return null; }
                    Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1, buffer.Length * 2L + 1));
                }
                int n = stream.Read(buffer, total, buffer.Length - total);
                if (n == 0) break;
                total += n;
            }
            if (total > maxBytes) { problem = $"it is larger than {maxBytes} bytes"; return null; }
            Array.Resize(ref buffer, total);
            return buffer;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "it cannot be read: " + e.Message;
            return null;
        }
    }
}
