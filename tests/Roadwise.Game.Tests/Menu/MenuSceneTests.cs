using Roadwise.Engine.Core;
using Roadwise.Engine.Rendering;
using Roadwise.Engine.UI;
using Roadwise.Game.Menu;
using Roadwise.Game.Tests.Content;
using Roadwise.Platform;

namespace Roadwise.Game.Tests.Menu;

/// <summary>The shipped menu scene, driven through its buttons as a player would.</summary>
public class MenuSceneTests
{
    private static (World World, MainMenuController Menu) StartMenu()
    {
        var world = ShippedContent.NewWorld(w => w.Services.Register<IVehiclePackage>(new FakeVehicles()));
        Assert.True(world.Scenes.LoadSceneNow(0), world.Scenes.LastError);
        world.RunFor(0.5f);
        var menu = world.Find("MainMenu Controller")!.GetComponent<MainMenuController>()!;
        return (world, menu);
    }

    private static void Tap(World world, string path)
    {
        var button = world.ActiveScene.FindPath(path)?.GetComponent<Button>();
        Assert.True(button != null, $"no button at {path}");
        Assert.True(button!.Click(), $"{path} could not be clicked");
        world.Step(1 / 60f);
    }

    [Fact]
    public void MenuScene_FreshStart_PlayThemeOneShowsLevelOneOpenAndLevelTwoLocked()
    {
        var (world, menu) = StartMenu();
        Assert.True(menu.mainmenupanel!.ActiveInHierarchy);
        Tap(world, "Canvas/Main Menu/Play");
        Assert.False(menu.mainmenupanel.ActiveInHierarchy);
        Tap(world, "Canvas/Themes/Theme 1");
        Assert.True(menu.level1panel!.ActiveInHierarchy);
        Assert.True(menu.theme1levelbtn[0].GetComponent<Button>()!.CanBeClicked);
        Assert.False(menu.theme1levelbtn[1].GetComponent<Button>()!.CanBeClicked);
        Assert.True(menu.lockstheme1[1].ActiveSelf);
        // Theme 2 is locked: its button ignores the click.
        Tap(world, "Canvas/Theme 1 Levels/Back");
        Assert.False(world.ActiveScene.FindPath("Canvas/Themes/Theme 2")!.GetComponent<Button>()!.Click());
    }

    [Fact]
    public void MenuScene_PaintButton_RecoloursTheShowroomCar()
    {
        var (world, _) = StartMenu();
        var car = world.Find("Showroom Car")!.GetComponent<MeshRenderer>()!;
        Tap(world, "Canvas/Main Menu/Paint");
        Tap(world, "Canvas/Paint/Colour Blue");
        Assert.Equal(new Roadwise.Engine.Color(0, 0, 1), car.Material!.GetColor(Material.DiffuseColor));
        Assert.False(world.ActiveScene.FindPath("Canvas/Paint/Special 1")!.GetComponent<Button>()!.Click());
        Tap(world, "Canvas/Paint/Buy Special 1");
        Tap(world, "Canvas/Paint/Special 1");
        Assert.Equal(new Roadwise.Engine.Color(0.5568628f, 0.3960784f, 0.7294118f), car.Material!.GetColor(Material.DiffuseColor));
    }
}
