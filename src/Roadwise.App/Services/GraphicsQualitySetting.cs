using Roadwise.Engine.Rendering;
using Roadwise.Engine.Storage;

namespace Roadwise.App.Services;

/// <summary>
/// Keeps the player's graphics quality between runs in the player settings file (not among the
/// preference keys): read once at start-up, written whenever the settings panel changes it. A
/// stored value that is not a quality level is reported and the run starts at the default.
/// </summary>
internal static class GraphicsQualitySetting
{
    public const string Name = "graphics.quality";

    public static void Attach(GraphicsSettings graphics, PlayerSettings settings, Action<string> log)
    {
        var stored = settings.GetString(Name);
        if (stored != null)
        {
            if (GraphicsSettings.TryParse(stored, out var quality)) graphics.Quality = quality;
            else log($"The stored graphics quality \"{stored}\" is not low, medium or high; using {GraphicsSettings.NameOf(graphics.Quality)}.");
        }
        graphics.QualityChanged += q => settings.SetString(Name, GraphicsSettings.NameOf(q));
    }
}
