namespace Roadwise.Engine.Storage;

/// <summary>
/// Where the preference file and the log file live. The preference file is, in order of choice:
/// the path given on the command line (<c>--prefs FILE</c>), the path in the environment variable
/// <see cref="EnvironmentVariables.Prefs"/>, or <see cref="FileName"/> in the user's data directory
/// (<c>$XDG_DATA_HOME/roadwise/</c>, else <c>~/.local/share/roadwise/</c>). The log file is
/// <see cref="LogFileName"/> in the same folder as the preference file.
/// </summary>
public static class PreferencePaths
{
    public const string FileName = "prefs.json";
    public const string LogFileName = "roadwise.log";
    public const string AppFolder = "roadwise";

    /// <summary>The preference file to use; <paramref name="environment"/> reads a variable (defaults to the process environment).</summary>
    public static string ResolvePreferenceFile(string? explicitPath, Func<string, string?>? environment = null)
    {
        environment ??= EnvironmentVariables.Read;
        if (!string.IsNullOrWhiteSpace(explicitPath)) return Path.GetFullPath(explicitPath);
        var fromEnv = environment(EnvironmentVariables.Prefs);
        if (!string.IsNullOrWhiteSpace(fromEnv)) return Path.GetFullPath(fromEnv);
        return Path.Combine(DataDirectory(environment), FileName);
    }

    /// <summary>The game's folder in the user's data directory.</summary>
    public static string DataDirectory(Func<string, string?>? environment = null)
    {
        environment ??= EnvironmentVariables.Read;
        // The XDG rules say a relative XDG_DATA_HOME is invalid and must be ignored.
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolder);
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), AppFolder);
        var home = environment("HOME");
        if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", AppFolder);
    }

    /// <summary>The log file that goes with a preference file.</summary>
    public static string LogFileFor(string preferenceFile) => Beside(preferenceFile, LogFileName);

    /// <summary>A file of the game's own (log, scores, settings) in the folder of a preference file.</summary>
    public static string Beside(string preferenceFile, string fileName) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(preferenceFile)) ?? ".", fileName);
}
