using System.Text.Json;
using Roadwise.Engine;
using Roadwise.Engine.Storage;
using Roadwise.Platform;

namespace Roadwise.App.Services;

/// <summary>
/// Deployment settings from content/settings.json (a flat object of strings). An environment
/// variable <see cref="EnvironmentVariables.SettingPrefix"/>&lt;NAME&gt; overrides a value, so a deployment can change it without
/// editing the shipped file.
/// </summary>
public sealed class JsonGameSettings : IGameSettings
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    private readonly Func<string, string?> _variable;

    /// <param name="path">The settings file, or null for none.</param>
    /// <param name="report">Where a file that cannot be read is reported.</param>
    /// <param name="variable">Reads an environment variable (the process's own by default).</param>
    public JsonGameSettings(string? path, Action<string> report, Func<string, string?>? variable = null)
    {
        _variable = variable ?? EnvironmentVariables.Read;
        if (path == null) return;
        var bytes = AtomicFile.TryRead(path, FilePreferenceStore.MaxFileBytes, out string problem, out var kind);
        if (kind == FileKind.Missing) return;
        if (bytes == null)
        {
            report($"Settings file {Path.GetFileName(path)} could not be read ({problem}); using built-in defaults.");
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            foreach (var p in doc.RootElement.EnumerateObject())
                if (p.Value.ValueKind == JsonValueKind.String) _values[p.Name] = p.Value.GetString()!;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            report($"Settings file {Path.GetFileName(path)} could not be read ({e.Message}); using built-in defaults.");
        }
    }

    public string? Get(string name) =>
        _variable(EnvironmentVariables.SettingPrefix + name.ToUpperInvariant()) ??
        (_values.TryGetValue(name, out var v) ? v : null);
}
