/*
 * Checks the shipped menu scene for what is visible after each tap: the dark band, theme and level
 * locks, the glow on the chosen control mode and the text of notices. StartMenu loads the scene
 * with the real vehicle package but its own opener and settings, so that Rate us works on a known
 * address and no browser is started. Each test then goes through the screens with Tap, in the
 * order a player has to, because a button on a closed screen is refused.
 */
using Roadwise.Engine.Core;
using Roadwise.Engine.UI;
using Roadwise.Game.Menu;
using Roadwise.Game.Tests.Content;
using Roadwise.Platform;

namespace Roadwise.Game.Tests.Menu;

/// <summary>What the player sees on the shipped menu's screens: locks, the backdrop, the control modes and the answers of Rate us and Remove ads.</summary>
public class MenuScreensTests
{
    private sealed class Opener(bool works) : IUrlOpener
    {
        public readonly List<string> Opened = new();
        /// <summary>
        /// Records the address before answering, even when it reports failure, so the Rate us test
        /// can check the address in both of its cases.
        /// </summary>
        public bool Open(string url)
        {
            Opened.Add(url);
            return works;
        }
    }

    private sealed class Settings : IGameSettings
    {
        public string? Get(string name) => name == MainMenuController.StoreListingSetting ? "https://example.com/roadwise" : null;
    }

    private static (World World, MainMenuController Menu, Opener Opener) StartMenu(bool browserWorks = true)
    {
        var opener = new Opener(browserWorks);
        // The package and both services go in through this callback, ahead of the scene load, so
        // the menu can find them when it starts.
        var world = ShippedContent.NewWorld(w =>
        {
            Roadwise.Vehicle.VehiclePackage.Install(w);
            w.Services.Register<IUrlOpener>(opener);
            w.Services.Register<IGameSettings>(new Settings());
        });
        Assert.True(world.Scenes.LoadSceneNow(0), world.Scenes.LastError);
        world.RunFor(0.5f);
        return (world, world.Find("MainMenu Controller")!.GetComponent<MainMenuController>()!, opener);
    }

    private static void Tap(World world, string path)
    {
        var button = world.ActiveScene.FindPath(path)?.GetComponent<Button>();
        Assert.True(button != null, $"no button at {path}");
        // Asks for visibility as well as clickability, so a test cannot press a button that the
        // player would not see on the current screen.
        Assert.True(button!.CanBeClicked && button.IsVisible, $"{path} cannot be clicked");
        button.Click();
        world.Step(1 / 60f);
    }

    private static bool Visible(World world, string path) => world.ActiveScene.FindPath(path)!.ActiveInHierarchy;

    [Theory]
    [InlineData("Canvas/Main Menu/Play", true)]        // the themes screen
    [InlineData("Canvas/Main Menu/Settings", false)]
    [InlineData("Canvas/Main Menu/Garage", false)]
    [InlineData("Canvas/Main Menu/Paint", false)]
    public void DarkBand_OnlyBehindTheMainPanel(string button, bool themes)
    {
        var (world, menu, _) = StartMenu();
        Assert.True(menu.shadowpanel!.ActiveInHierarchy);
        Tap(world, button);
        // Play leads to the themes screen first, and this case goes one screen further: the band
        // is checked with the levels of theme 1 open.
        if (themes) Tap(world, "Canvas/Themes/Theme 1");
        Assert.False(menu.shadowpanel.ActiveInHierarchy);
    }

    [Fact]
    public void UnlockButton_GoesWithTheLockWhenTheThemeOpens()
    {
        var (world, menu, _) = StartMenu();
        Tap(world, "Canvas/Main Menu/Play");
        Tap(world, "Canvas/Themes/Theme 2 Lock/Unlock Theme 2");
        Assert.False(Visible(world, "Canvas/Themes/Theme 2 Lock/Unlock Theme 2"));
        Assert.False(menu.theme2lock!.ActiveInHierarchy);
        // Opening theme 2 must leave the lock of theme 3 in place.
        Assert.True(Visible(world, "Canvas/Themes/Theme 3 Lock/Unlock Theme 3"));
        Tap(world, "Canvas/Themes/Theme 2");
        Assert.True(menu.level2panel!.ActiveInHierarchy);
    }

    [Fact]
    public void LevelLock_HidesTheLevelNumberUnderIt()
    {
        var (_, menu, _) = StartMenu();
        var lockPanel = menu.lockstheme1[1];
        Assert.True(lockPanel.ActiveSelf);
        // Full opacity is what hides the level number: with an alpha below 1 it would show through
        // the panel.
        Assert.Equal(1f, lockPanel.GetComponent<Panel>()!.Color.A);
        var label = lockPanel.FindChild("Lock Label")!.GetComponent<Text>()!;
        Assert.Equal("LOCKED", label.Value);
    }

    [Theory]
    [InlineData("Joystickcontrol", ControlModes.Joystick, "Glow Joystick")]
    [InlineData("Buttoncontrol", ControlModes.TouchButtons, "Glow Buttons")]
    [InlineData("Steeringcontrol", ControlModes.SteeringWheel, "Glow Steering")]
    [InlineData("Gyrocontrol", ControlModes.Tilt, "Glow Tilt")]
    public void Settings_OfferAllFourControlModes_AndHighlightTheCurrentOne(string button, int mode, string glow)
    {
        var (world, _, _) = StartMenu();
        Tap(world, "Canvas/Main Menu/Settings");
        // Shown from the start: the mode the package holds (buttons, on a fresh start).
        Assert.True(Visible(world, "Canvas/Settings/Glow Buttons"));
        Tap(world, "Canvas/Settings/" + button);
        Assert.Equal(mode, world.Services.Get<IVehiclePackage>()!.ControlMode);
        // Checks all four glows, so the old one must go out when the new one lights up. For Tilt,
        // only Glow Tilt may be visible and the other three must be hidden.
        foreach (var g in new[] { "Glow Buttons", "Glow Tilt", "Glow Steering", "Glow Joystick" })
            Assert.Equal(g == glow, Visible(world, "Canvas/Settings/" + g));
    }

    [Theory]
    [InlineData(true, "opening in your browser")]
    [InlineData(false, "No browser could be opened")]
    public void RateUs_SaysWhatHappened(bool browserWorks, string said)
    {
        var (world, _, opener) = StartMenu(browserWorks);
        Tap(world, "Canvas/Main Menu/Rate Us");
        // Compares the whole list, so a single tap must open exactly one address, the one from the
        // settings.
        Assert.Equal(new[] { "https://example.com/roadwise" }, opener.Opened);
        var notice = world.Find("Canvas")!.FindChild("Notice")!.GetComponent<ScreenNotice>()!;
        Assert.Contains(said, notice.Current);
        // The notice clears itself once its own Seconds have passed; the extra 0.2 s keeps the
        // check clear of the exact moment.
        world.RunFor(notice.Seconds + 0.2f);
        Assert.Null(notice.Current);
    }

    [Fact]
    public void RemoveAds_SaysItWasTaken()
    {
        var (world, menu, _) = StartMenu();
        Tap(world, "Canvas/Main Menu/Remove Ads");
        var notice = world.Find("Canvas")!.FindChild("Notice")!.GetComponent<ScreenNotice>()!;
        Assert.Equal(MainMenuController.RemoveAdsNotice, notice.Current);
        // After 0.3 s the button is gone but the notice must still be up, so the message may not
        // depend on the button that caused it.
        world.RunFor(0.3f);
        Assert.False(menu.removeaddbtn!.ActiveSelf);
        Assert.NotNull(notice.Current);
    }
}
