namespace Roadwise.Engine;

/// <summary>
/// Every ROADWISE_* environment variable the game reads, and the one place that reads the
/// process environment (README lists them for players and deployments).
/// </summary>
public static class EnvironmentVariables
{
    /// <summary>The content folder (else beside the executable, else the first content/ above).</summary>
    public const string Content = "ROADWISE_CONTENT";

    /// <summary>The preference file, when <c>--prefs</c> does not name one.</summary>
    public const string Prefs = "ROADWISE_PREFS";

    /// <summary>Followed by a setting's name in capitals, overrides that value of content/settings.json.</summary>
    public const string SettingPrefix = "ROADWISE_SETTING_";

    /// <summary>"0", "false" or "off" start the run with depth of field switched off.</summary>
    public const string DepthOfField = "ROADWISE_DOF";

    /// <summary>"0" switches the sun's shadows off.</summary>
    public const string Shadows = "ROADWISE_SHADOWS";

    /// <summary>"1" asks the window for 4x multisampling.</summary>
    public const string Msaa = "ROADWISE_MSAA";

    /// <summary>"1" writes a frame-rate and draw-call summary of a window run to standard error.</summary>
    public const string RenderStats = "ROADWISE_RENDER_STATS";

    /// <summary>"1" makes the renderer wait for the GPU after each pass and adds each pass's time to that summary (slower frames).</summary>
    public const string RenderPasses = "ROADWISE_RENDER_PASSES";

    /// <summary>"low", "medium" or "high": the graphics quality of this window run, not stored.</summary>
    public const string Quality = "ROADWISE_QUALITY";

    /// <summary>raylib's own log level: "all", "info", "none" (default: warnings).</summary>
    public const string RaylibLog = "ROADWISE_RAYLIB_LOG";

    /// <summary>The value of a variable of the process (one of these, or a system one such as XDG_DATA_HOME), or null when it is unset.</summary>
    public static string? Read(string name) => Environment.GetEnvironmentVariable(name);
}
