/*
 * Plays the shipped levels in a headless world to check that the offers placed in the scenes work
 * from timer to saved answer. The offer tests load a level by build index, close its tutorials,
 * and run past the three-second delay before clicking a button or pressing Escape. Closing comes
 * first because an open tutorial holds the offer back, which one test checks directly. A further
 * test covers the rewarded-video button on the game-over panel.
 */
using Roadwise.Engine.Core;
using Roadwise.Engine.UI;
using Roadwise.Game.Ads;
using Roadwise.Game.Level;
using Roadwise.Testing;

namespace Roadwise.Game.Tests.Ads;

public class ShippedAdPromptTests
{
    // Level 1 offers the rate-us prompt, level 2 the remove-ads prompt; never both in one level.
    [Theory]
    [InlineData(1, "AdPrompts/RateUs/Panel", "AdPrompts/RemoveAds/Panel", PrefKeys.RateUs)]
    [InlineData(2, "AdPrompts/RemoveAds/Panel", "AdPrompts/RateUs/Panel", PrefKeys.RemoveAd)]
    public void ALevel_OffersItsPromptThreeSecondsIn_AndItsAcceptButtonRecordsIt(int level, string shown, string never, string key)
    {
        var (world, panel, controller) = LevelWithTutorialsClosed(level, shown);

        // The helper has already run 0.1 s, so these checks fall at about 2.9 s and 3.1 s, either
        // side of the three-second mark.
        world.RunFor(2.8f);
        Assert.False(panel.ActiveInHierarchy);
        world.RunFor(0.2f);
        Assert.True(panel.ActiveInHierarchy);
        Assert.False(world.ActiveScene.FindPath(never)!.ActiveInHierarchy);
        Assert.False(controller.pausebtn!.ActiveSelf);

        Assert.True(panel.FindChild("Yes")!.GetComponent<Button>()!.Click());
        world.RunFor(0.1f);

        Assert.False(panel.ActiveInHierarchy);
        Assert.True(controller.pausebtn!.ActiveSelf);
        Assert.Equal(1, world.Prefs.GetInt(key));
        Assert.NotNull(AdCallerScript.instance(world));
    }

    // Escape (or P, or the pad's Start) on an offer answers "not now": the driving screen comes
    // back, the game is not paused, and the offer is neither taken nor suppressed.
    [Theory]
    [InlineData(1, "AdPrompts/RateUs/Panel", PrefKeys.RateUs)]
    [InlineData(2, "AdPrompts/RemoveAds/Panel", PrefKeys.RemoveAd)]
    public void EscapeOnAnOffer_DeclinesItWithoutPausing(int level, string shown, string key)
    {
        var (world, panel, controller) = LevelWithTutorialsClosed(level, shown);
        world.RunFor(3.1f);
        Assert.True(panel.ActiveInHierarchy);

        // Held for 0.05 s and then released, so the press spans simulated frames; the 0.1 s after
        // it gives the driving screen time to return.
        world.Input.SetKey(Roadwise.Engine.Input.Key.Escape, true);
        world.RunFor(0.05f);
        world.Input.SetKey(Roadwise.Engine.Input.Key.Escape, false);
        world.RunFor(0.1f);

        Assert.False(panel.ActiveInHierarchy);
        Assert.True(controller.pausebtn!.ActiveInHierarchy);
        Assert.False(controller.PauseMenu!.ActiveInHierarchy);
        // Zero rules out both an acceptance, stored as 1, and a suppression, stored as 2.
        Assert.Equal(0, world.Prefs.GetInt(key));
    }

    // Level 1 opens on its how-to-drive panel: the rate-us prompt stays away until the player has
    // closed it, then comes up over the driving screen, never over the tutorial.
    [Fact]
    public void LevelOnesRateUsPrompt_WaitsForTheTutorialToClose()
    {
        var world = ShippedContent.NewWorld(w => Roadwise.Vehicle.VehiclePackage.Install(w));
        Assert.True(world.Scenes.LoadSceneNow(1), world.Scenes.LastError);
        var panel = world.ActiveScene.FindPath("AdPrompts/RateUs/Panel")!;
        var controller = world.Find(Roadwise.Platform.SceneObjects.GameController)!.GetComponent<GameController>()!;

        // Well past three seconds, so the open tutorial is what keeps the offer away.
        world.RunFor(5f);
        Assert.Contains(Tutorials(world), t => t.IsShowing);
        Assert.False(panel.ActiveInHierarchy);

        CloseTutorials(world);
        // The delay has already run out, so the offer needs just a few frames and not another
        // three seconds.
        world.RunFor(0.1f);
        Assert.True(panel.ActiveInHierarchy);
        Assert.False(controller.pausebtn!.ActiveSelf);

        Assert.True(panel.FindChild("No")!.GetComponent<Button>()!.Click());
        world.RunFor(0.1f);
        Assert.False(panel.ActiveInHierarchy);
        Assert.True(controller.pausebtn!.ActiveSelf);
        Assert.All(Tutorials(world), t => Assert.False(t.IsShowing));
    }

    // A level just started, its tutorial closed, and the offer panel it names.
    private static (World World, GameObject Panel, GameController Controller) LevelWithTutorialsClosed(int level, string panelPath)
    {
        var world = ShippedContent.NewWorld(w => Roadwise.Vehicle.VehiclePackage.Install(w));
        Assert.True(world.Scenes.LoadSceneNow(level), world.Scenes.LastError);
        var panel = world.ActiveScene.FindPath(panelPath)!;
        var controller = world.Find(Roadwise.Platform.SceneObjects.GameController)!.GetComponent<GameController>()!;
        // Gives the level a few frames to open its tutorial, as CloseTutorials skips those not
        // showing. Callers must count this 0.1 s in their timings.
        world.RunFor(0.1f);
        CloseTutorials(world);
        return (world, panel, controller);
    }

    /// <summary>
    /// Objects without the component yield null, which OfType drops; ToList fixes the set before
    /// callers act on it.
    /// </summary>
    private static List<tutorialswip> Tutorials(World world) =>
        world.ActiveScene.AllObjects().Select(o => o.GetComponent<tutorialswip>()).OfType<tutorialswip>().ToList();

    private static void CloseTutorials(World world)
    {
        // Here show() closes a tutorial that is open; the IsShowing check keeps it from being
        // called on one that is not.
        foreach (var tutorial in Tutorials(world))
            if (tutorial.IsShowing) tutorial.show();
    }

    [Fact]
    public void TheGameOverPanel_HasASafetyVideoButton_ThatAsksForARewardedVideo()
    {
        var world = ShippedContent.NewWorld(w => Roadwise.Vehicle.VehiclePackage.Install(w));
        Assert.True(world.Scenes.LoadSceneNow(2), world.Scenes.LastError);
        world.RunFor(0.1f);
        world.Find(Roadwise.Platform.SceneObjects.GameController)!.GetComponent<GameController>()!.GameOver();

        var button = world.ActiveScene.FindPath("Canvas/GameOverMenu/Watch video")!.GetComponent<Button>()!;
        // Cleared after GameOver and just before the click, so a 1 afterwards comes from the
        // button and not from an earlier request.
        world.Prefs.SetInt(PrefKeys.AdsReward, 0);
        Assert.True(button.Click());

        Assert.Equal(1, world.Prefs.GetInt(PrefKeys.AdsReward));
    }
}
