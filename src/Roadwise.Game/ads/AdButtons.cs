using Roadwise.Engine.Core;
using Roadwise.Game.Level;

namespace Roadwise.Game.Ads;

/// <summary>
/// The ad manager's two button operations for buttons of any scene. A button cannot be bound to the
/// manager itself: the copy in its own scene removes itself when an earlier one is already running,
/// so the running manager sits in no scene file. These write the same flags the manager's own
/// <see cref="AdCallerScript.ShowAd"/> and <see cref="AdCallerScript.RemoveAds"/> write.
/// </summary>
public sealed class AdButtons : Component
{
    /// <summary>Asks for a rewarded video ("Adss_Reward_Ad" := 1).</summary>
    public void ShowAd() => AdRequests.ShowAd(World);

    /// <summary>Removes the banner and switches ads off ("Adsss_Banner_Ad" := 2, then "Adsss_Remove_Ads" := 1).</summary>
    public void RemoveAds() => AdRequests.RemoveAds(World);
}

internal static class AdRequests
{
    public static void ShowAd(World world) => world.Prefs.SetInt(PrefKeys.AdsReward, 1);

    public static void RemoveAds(World world)
    {
        world.Prefs.SetInt(PrefKeys.AdsBanner, 2);
        world.Prefs.SetInt(PrefKeys.AdsRemoveAds, 1);
    }
}
