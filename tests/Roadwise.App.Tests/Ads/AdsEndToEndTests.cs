/*
 * Plays scripted key presses and taps through headless runs, then checks the ad counts in the JSON
 * summary and the request flags in the saved prefs. Each test makes its own ShippedContentRun, and
 * runs made through the same instance share its prefs file. Two tests depend on that order: a flag
 * raised or a purchase made in the first run must still be there when the second starts.
 */
using System.Text.Json;
using Roadwise.App.Tests.Levels;

namespace Roadwise.App.Tests.Ads;

/// <summary>The shipped menu and levels with both local networks, run headless through the command line.</summary>
public class AdsEndToEndTests
{
    private static readonly string[] RequestFlags =
        ["Adsss_Banner_Ad", "Adsss_Menu_Ad", "Adsss_LevelClear_Ad", "Adsss_GameOver_Ad", "Adsss_Pause_Ad", "Adss_Reward_Ad"];

    // Escape pauses and drives on again; four presses are two pauses (the prompt at 3 s clears the screen, so before it).
    private const string TwoPauses = """
        0.5  key Escape down
        0.55 key Escape up
        1.0  key Escape down
        1.05 key Escape up
        1.5  key Escape down
        1.55 key Escape up
        2.0  key Escape down
        2.05 key Escape up
        """;

    private static int Shown(JsonElement summary, string network, string what) =>
        summary.GetProperty("ads").GetProperty(network).GetProperty(what).GetInt32();

    /// <summary>
    /// Reads the file on disk, so call it after a run has ended. A flag that is absent counts as
    /// lowered, the same as a stored 0.
    /// </summary>
    private static void AssertFlagsLowered(ShippedContentRun run)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(run.PrefsFile));
        foreach (var flag in RequestFlags)
            Assert.True(!doc.RootElement.TryGetProperty(flag, out var v) || v.GetInt32() == 0, $"{flag} was left raised in prefs.json");
    }

    [Fact]
    public void TwoPausesInALevelThatServesAds_ShowOneAd_AndLeaveNoFlagRaised()
    {
        using var run = new ShippedContentRun();
        var (_, summary, _) = run.Run("--headless", "--seconds", "4", "--scene", "2", "--input", run.WriteScript(TwoPauses));

        // Either network may serve the pause ad, so the two counts are added: 1 + 0 and 0 + 1 both
        // pass, while an ad for each pause would give 2.
        Assert.Equal(1, Shown(summary, "primary", "interstitials") + Shown(summary, "video", "video"));
        Assert.Equal(1, summary.GetProperty("ads").GetProperty("closed").GetInt32());
        AssertFlagsLowered(run);
    }

    [Fact]
    public void TheFirstLevel_StaysFreeOfAds_AndItsPauseFlagIsClearedByTheNextManagerToWake()
    {
        using var run = new ShippedContentRun();
        var (_, summary, _) = run.Run("--headless", "--seconds", "3", "--scene", "1", "--input", run.WriteScript(TwoPauses));

        Assert.Equal(0, Shown(summary, "primary", "interstitials") + Shown(summary, "video", "video"));
        Assert.Equal(1, summary.GetProperty("prefs").GetProperty("Adsss_Pause_Ad").GetInt32());

        // Starts without --scene or input on the same prefs; this short run is what lowers the
        // pause flag left at 1 above.
        run.Run("--headless", "--seconds", "0.1");
        AssertFlagsLowered(run);
    }

    [Fact]
    public void AnInputScriptThatTapsTheAdScreen_KeepsTheAdUpUntilItsCloseButton()
    {
        using var run = new ShippedContentRun();
        // Only the first two script lines are kept, Escape down at 0.5 and up at 0.55, so the game
        // pauses once and no later key press comes before the tap on Close at 3.8.
        var script = TwoPauses.Split('\n')[0] + "\n" + TwoPauses.Split('\n')[1] + "\n3.8 tap --adscreen/Overlay/Close\n";
        // Ends at 3.5 s, before the tap, so nothing is closed yet; the 4 s run below reaches it
        // and counts one.
        var (_, summary, _) = run.Run("--headless", "--seconds", "3.5", "--scene", "2", "--input", run.WriteScript(script));
        Assert.Equal(0, summary.GetProperty("ads").GetProperty("closed").GetInt32());

        var (_, closed, _) = run.Run("--headless", "--seconds", "4", "--scene", "2", "--input", run.WriteScript(script));
        Assert.Equal(1, closed.GetProperty("ads").GetProperty("closed").GetInt32());
    }

    [Fact]
    public void AfterRemoveAdsInTheMenu_APauseShowsNothing_AndItsFlagStaysRaised()
    {
        using var run = new ShippedContentRun();
        var (_, menu, _) = run.Run("--headless", "--seconds", "1", "--input", run.WriteScript("0.5 tap Canvas/Main Menu/Remove Ads\n"));
        Assert.Equal(1, menu.GetProperty("prefs").GetProperty("Adsss_Remove_Ads").GetInt32());
        Assert.Equal(1, menu.GetProperty("prefs").GetProperty("REMOVEAD").GetInt32());

        var (_, level, _) = run.Run("--headless", "--seconds", "4", "--scene", "2", "--input", run.WriteScript(TwoPauses));

        Assert.Equal(0, Shown(level, "primary", "interstitials") + Shown(level, "video", "video"));
        // The flag stays at 1 because the pause still requests an ad, but with ads removed nothing
        // is shown and the request is not cleared.
        Assert.Equal(1, level.GetProperty("prefs").GetProperty("Adsss_Pause_Ad").GetInt32());
    }
}
