using System.Globalization;
using Roadwise.Platform;

namespace Roadwise.AdNetworks;

/// <summary>
/// How the two local networks behave, from the deployment settings (content/settings.json), so a
/// run can produce every answer on purpose: slow loads, no fill, failed clips. A value that is
/// missing keeps its default; one that cannot be read keeps its default and is reported.
/// </summary>
public sealed class AdNetworkSettings
{
    /// <summary>Where the house creatives are listed (a content path).</summary>
    public string CreativesFile { get; init; } = "ads/creatives.json";

    /// <summary>Game seconds an ad of the primary network takes to load.</summary>
    public float PrimaryLoadSeconds { get; init; } = 0.4f;

    /// <summary>Share 0..1 of the primary network's loads that fill.</summary>
    public float PrimaryFillRate { get; init; } = 1f;

    /// <summary>Seconds before the close button of an interstitial appears.</summary>
    public float PrimaryCloseAfterSeconds { get; init; } = 3f;

    /// <summary>Length of a rewarded video of the primary network.</summary>
    public float PrimaryRewardedSeconds { get; init; } = 8f;

    /// <summary>The primary network's ad units, id to kind ("interstitial", "banner", "rewarded"); any other id never fills.</summary>
    public IReadOnlyDictionary<string, string> PrimaryAdUnits { get; init; } = new Dictionary<string, string>();

    /// <summary>Game seconds a clip of the video network takes to load after start and after each show.</summary>
    public float VideoLoadSeconds { get; init; } = 0.6f;

    /// <summary>Share 0..1 of the video network's loads that fill.</summary>
    public float VideoFillRate { get; init; } = 1f;

    /// <summary>Share 0..1 of shown clips that fail part-way.</summary>
    public float VideoFailureRate { get; init; }

    /// <summary>Seconds after which a load that did not fill is tried again.</summary>
    public float VideoRetrySeconds { get; init; } = 20f;

    /// <summary>Length of a clip, and when its skip button appears.</summary>
    public float VideoClipSeconds { get; init; } = 8f;
    public float VideoSkipAfterSeconds { get; init; } = 4f;

    /// <summary>The game ids the video network knows; any other id serves nothing.</summary>
    public IReadOnlyCollection<string> VideoGameIds { get; init; } = Array.Empty<string>();

    /// <summary>Output volume factor while a full-screen ad is up.</summary>
    public float DuckVolume { get; init; } = 0.25f;

    /// <summary>Reads the settings; every value that is present but unreadable goes to <paramref name="report"/>.</summary>
    public static AdNetworkSettings Read(IGameSettings? settings, Action<string> report)
    {
        var d = new AdNetworkSettings();
        if (settings == null) return d;
        float F(string name, float fallback, float min, float max)
        {
            var text = settings.Get(name);
            if (text == null) return fallback;
            if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) && v >= min && v <= max) return v;
            report($"Setting {name} = \"{text}\" is not a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}; using {fallback.ToString(CultureInfo.InvariantCulture)}.");
            return fallback;
        }
        return new AdNetworkSettings
        {
            CreativesFile = settings.Get(CreativesSetting) ?? d.CreativesFile,
            PrimaryLoadSeconds = F("PrimaryAds.LoadSeconds", d.PrimaryLoadSeconds, 0f, 600f),
            PrimaryFillRate = F("PrimaryAds.FillRate", d.PrimaryFillRate, 0f, 1f),
            PrimaryCloseAfterSeconds = F("PrimaryAds.CloseAfterSeconds", d.PrimaryCloseAfterSeconds, 0f, 60f),
            PrimaryRewardedSeconds = F("PrimaryAds.RewardedSeconds", d.PrimaryRewardedSeconds, 0.1f, 120f),
            PrimaryAdUnits = Pairs(settings.Get("PrimaryAds.AdUnits"), report),
            VideoLoadSeconds = F("VideoAds.LoadSeconds", d.VideoLoadSeconds, 0f, 600f),
            VideoFillRate = F("VideoAds.FillRate", d.VideoFillRate, 0f, 1f),
            VideoFailureRate = F("VideoAds.FailureRate", d.VideoFailureRate, 0f, 1f),
            VideoRetrySeconds = F("VideoAds.RetrySeconds", d.VideoRetrySeconds, 0.1f, 3600f),
            VideoClipSeconds = F("VideoAds.ClipSeconds", d.VideoClipSeconds, 0.1f, 120f),
            VideoSkipAfterSeconds = F("VideoAds.SkipAfterSeconds", d.VideoSkipAfterSeconds, 0f, 120f),
            VideoGameIds = List(settings.Get("VideoAds.GameIds")),
            DuckVolume = F("Ads.DuckVolume", d.DuckVolume, 0f, 1f),
        };
    }

    /// <summary>The setting that names the list of house creatives.</summary>
    public const string CreativesSetting = "Ads.Creatives";

    public const string InterstitialUnit = "interstitial";
    public const string BannerUnit = "banner";
    public const string RewardedUnit = "rewarded";

    private static string[] List(string? text) =>
        text == null ? Array.Empty<string>() : text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    // "id=kind, id=kind"
    private static Dictionary<string, string> Pairs(string? text, Action<string> report)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var item in List(text))
        {
            int eq = item.IndexOf('=');
            string kind = eq < 0 ? "" : item[(eq + 1)..].Trim();
            if (eq <= 0 || kind is not (InterstitialUnit or BannerUnit or RewardedUnit))
            {
                report($"Setting PrimaryAds.AdUnits: \"{item}\" is not id=interstitial, id=banner or id=rewarded; ignored.");
                continue;
            }
            result[item[..eq].Trim()] = kind;
        }
        return result;
    }
}
