using Roadwise.Engine.Content;

namespace Roadwise.App.Content;

/// <summary>
/// Finds the content folder: the folder named by ROADWISE_CONTENT, else the copy beside the
/// executable (the build copies content/ there), else the first content/ found walking up from the
/// executable's folder or from the current folder (a run from the source tree).
/// </summary>
internal static class ContentLocator
{
    public const string EnvironmentVariable = "ROADWISE_CONTENT";

    /// <summary>The content folder, or null with the places that were searched in <paramref name="searched"/>.</summary>
    public static string? Find(Func<string, string?> environment, out string searched)
    {
        var tried = new List<string>();
        string? fromEnv = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv))
        {
            searched = $"{EnvironmentVariable}={fromEnv}";
            return HasBuildList(fromEnv) ? Path.GetFullPath(fromEnv) : null;
        }
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                string candidate = Path.Combine(dir.FullName, "content");
                tried.Add(candidate);
                if (HasBuildList(candidate))
                {
                    searched = "";
                    return candidate;
                }
            }
        }
        searched = string.Join(", ", tried.Distinct().Take(6)) + (tried.Count > 6 ? ", ..." : "");
        return null;
    }

    private static bool HasBuildList(string folder) => File.Exists(Path.Combine(folder, BuildList.FileName));
}
