/*
 * Loads the shipped menu scene and plays it from the outside: finds buttons and sliders by their
 * path in the canvas, clicks or moves them, and checks the panels, locks, car height and paint
 * that result. StartMenu builds a new world for each test and lets it run for half a second; Tap
 * then does one click and one frame. The tests depend on the object names in the scene, so
 * renaming an object there means changing the paths here.
 */
using Roadwise.Engine.Core;
using Roadwise.Engine.Rendering;
using Roadwise.Engine.UI;
using Roadwise.Game.Menu;
using Roadwise.Platform;

namespace Roadwise.Game.Tests.Menu;

/// <summary>The shipped menu scene, driven through its buttons as a player would.</summary>
public class MenuSceneTests
{
    private static (World World, MainMenuController Menu) StartMenu()
    {
        var world = ShippedContent.NewWorld(w => Roadwise.Vehicle.VehiclePackage.Install(w));
        Assert.True(world.Scenes.LoadSceneNow(0), world.Scenes.LastError);
        world.RunFor(0.5f);
        var menu = world.Find("MainMenu Controller")!.GetComponent<MainMenuController>()!;
        return (world, menu);
    }

    /// <summary>
    /// Fails with the path when the object or its Button is missing, or when the button refuses the
    /// click. A test that expects a refusal therefore calls Click itself and checks for false.
    /// </summary>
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
    public void MenuScene_EveryLevelButton_PointsInsideTheBuildList()
    {
        var (world, menu) = StartMenu();
        // Getters instead of the lists themselves, because the scene is loaded again after each
        // click and the lists must then be read from the new controller.
        var lists = new Func<MainMenuController, List<GameObject>>[] { m => m.theme1levelbtn, m => m.theme2levelbtn, m => m.theme3levelbtn, m => m.theme4levelbtn };
        int buttons = 0;
        foreach (var list in lists)
            for (int j = 0; j < list(menu).Count; j++)
            {
                var b = list(menu)[j];
                b.Parent!.SetActive(true); // its level panel
                b.GetComponent<Button>()!.Interactable = true;
                Assert.True(b.GetComponent<Button>()!.Click());
                Assert.True(world.Scenes.IsLoading, $"{b.Path} does not load a scene in the build list");
                buttons++;
                // Back to a fresh menu instead of the level.
                world.Scenes.LoadSceneNow(0);
                world.RunFor(0.3f);
                menu = world.Find("MainMenu Controller")!.GetComponent<MainMenuController>()!;
            }
        // Without this the test would pass on empty lists, as the loop body would not run.
        Assert.True(buttons >= 2);
    }

    [Fact]
    public void MenuScene_GarageSliders_ChangeTheShowroomCar()
    {
        var (world, _) = StartMenu();
        var vehicles = world.Services.Require<IVehiclePackage>();
        var car = (Roadwise.Vehicle.VehicleController)vehicles.ActiveVehicle!;
        Assert.Equal("Showroom Car", car.GameObject.Name);
        // Gives the car two seconds to settle before its posture is checked and its starting
        // height is read.
        world.RunFor(2f);
        Assert.True(car.Upright);
        Tap(world, "Canvas/Main Menu/Garage");
        var wheels = world.ActiveScene.FindPath("Canvas/Garage/Wheel Slider")!.GetComponent<Slider>()!;
        wheels.Value = 2;
        Assert.True(vehicles.WheelModels.Count >= 4);
        var height = world.ActiveScene.FindPath("Canvas/Garage/Height Slider")!.GetComponent<Slider>()!;
        float before = car.Transform.Position.Y;
        height.Value = 1;
        world.RunFor(2f);
        float atOne = car.Transform.Position.Y;
        height.Value = 0;
        world.RunFor(2f);
        float atZero = car.Transform.Position.Y;
        // Only the size of the change counts, not its direction. Both heights are read two seconds
        // after their slider move, so the suspension has had time to reach them.
        Assert.True(MathF.Abs(atOne - atZero) > 0.03f, $"rear target 1 left the car at {atOne}, 0 at {atZero} (start {before})");
    }

    [Fact]
    public void MenuScene_PaintButton_RecoloursTheShowroomCar()
    {
        var (world, _) = StartMenu();
        var car = world.ActiveScene.FindPath("Showroom Car/Body")!.GetComponent<MeshRenderer>()!;
        Tap(world, "Canvas/Main Menu/Paint");
        Tap(world, "Canvas/Paint/Colour Blue");
        Assert.Equal(new Roadwise.Engine.Color(0, 0, 1), car.Material!.GetColor(Material.DiffuseColor));
        // Special 1 must refuse the click before it is bought; the same button accepts the Tap
        // further down.
        Assert.False(world.ActiveScene.FindPath("Canvas/Paint/Special 1")!.GetComponent<Button>()!.Click());
        // The buy button is a child of the lock, so hiding the lock takes the button with it,
        // while the lock of Special 2 has to stay.
        Tap(world, "Canvas/Paint/Special 1 Lock/Buy Special 1");
        // The Unlock button went with the lock.
        Assert.False(world.ActiveScene.FindPath("Canvas/Paint/Special 1 Lock/Buy Special 1")!.ActiveInHierarchy);
        Assert.True(world.ActiveScene.FindPath("Canvas/Paint/Special 2 Lock/Buy Special 2")!.ActiveInHierarchy);
        Tap(world, "Canvas/Paint/Special 1");
        // The shade is 142, 101, 186 on a scale of 255, written as fractions.
        Assert.Equal(new Roadwise.Engine.Color(0.5568628f, 0.3960784f, 0.7294118f), car.Material!.GetColor(Material.DiffuseColor));
    }
}
