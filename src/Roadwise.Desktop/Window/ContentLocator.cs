namespace Roadwise.Desktop.Window;

/// <summary>Finds the content folder and resolves asset paths inside it.</summary>
internal static class ContentLocator
{
    /// <summary>
    /// The content folder: ROADWISE_CONTENT when set, else the first "content" folder found beside
    /// the program or above it, or in the working directory or above it. Null when there is none.
    /// </summary>
    public static string? Find()
    {
        var env = Environment.GetEnvironmentVariable("ROADWISE_CONTENT");
        if (!string.IsNullOrWhiteSpace(env) && Directory.Exists(env)) return Path.GetFullPath(env);
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (Directory.Exists(candidate)) return candidate;
            }
        }
        return null;
    }

    /// <summary>
    /// The full path of an asset named relative to the content folder, or null when the name is
    /// absolute or leads outside the folder (content never reaches elsewhere on the disk).
    /// </summary>
    public static string? Resolve(string? contentRoot, string relative)
    {
        if (contentRoot == null || string.IsNullOrWhiteSpace(relative) || Path.IsPathRooted(relative)) return null;
        var root = Path.GetFullPath(contentRoot).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        var full = Path.GetFullPath(Path.Combine(root, relative));
        return full.StartsWith(root, StringComparison.Ordinal) ? full : null;
    }
}
