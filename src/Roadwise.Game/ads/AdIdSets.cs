using Roadwise.Platform;

namespace Roadwise.Game.Ads;

/// <summary>The five ids the ad manager hands to the two networks.</summary>
public readonly record struct AdIdSet(string AppId, string BannerId, string InterstitialId, string RewardVideoId, string VideoGameId)
{
    /// <summary>
    /// The set named <paramref name="name"/> ("Release", "AndroidTest", "IOSTest") from the deployment
    /// settings: "AdIds.NAME.AppId", ".BannerId", ".InterstitialId", ".RewardVideoId", ".VideoGameId".
    /// A missing setting reads as an empty id, which the networks never fill.
    /// </summary>
    public static AdIdSet FromSettings(IGameSettings? settings, string name)
    {
        string Get(string field) => settings?.Get($"AdIds.{name}.{field}") ?? "";
        return new AdIdSet(Get("AppId"), Get("BannerId"), Get("InterstitialId"), Get("RewardVideoId"), Get("VideoGameId"));
    }

    public const string Release = "Release";
    public const string AndroidTest = "AndroidTest";
    public const string IOSTest = "IOSTest";
}
