namespace Roadwise.Engine.Rendering;

/// <summary>How much the window's renderer draws: more detail costs frame rate on a weak graphics card.</summary>
public enum GraphicsQuality
{
    Low = 0,
    Medium = 1,
    High = 2,
}

/// <summary>
/// The player's graphics choices for the run: the quality level the renderer draws at and whether
/// the frame-time display is up. The settings panel changes them; the app stores the quality
/// between runs; a headless run ignores them.
/// </summary>
public sealed class GraphicsSettings
{
    public const GraphicsQuality DefaultQuality = GraphicsQuality.Medium;

    private GraphicsQuality _quality = DefaultQuality;

    public GraphicsQuality Quality
    {
        get => _quality;
        set
        {
            if (!Enum.IsDefined(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "not a graphics quality");
            if (value == _quality) return;
            _quality = value;
            QualityChanged?.Invoke(value);
        }
    }

    /// <summary>True while the frame-time display is shown (F3 in the window).</summary>
    public bool ShowFrameTime { get; set; }

    /// <summary>Raised when <see cref="Quality"/> changes (the app stores it).</summary>
    public event Action<GraphicsQuality>? QualityChanged;

    /// <summary>The name shown and stored for a quality level: "low", "medium" or "high".</summary>
    public static string NameOf(GraphicsQuality q) => q switch
    {
        GraphicsQuality.Low => "low",
        GraphicsQuality.High => "high",
        _ => "medium",
    };

    /// <summary>Reads a stored name (any case); false for anything else.</summary>
    public static bool TryParse(string? name, out GraphicsQuality quality)
    {
        switch (name?.Trim().ToLowerInvariant())
        {
            case "low": quality = GraphicsQuality.Low; return true;
            case "medium": quality = GraphicsQuality.Medium; return true;
            case "high": quality = GraphicsQuality.High; return true;
            default: quality = DefaultQuality; return false;
        }
    }
}
