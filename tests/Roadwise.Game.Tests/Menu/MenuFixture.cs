/*
 * Sets up a menu world in memory, with fakes that record what the game asks of the vehicle package
 * and the URL opener. The constructor registers the fakes, adds the scenes and loads scene 0; that
 * load runs Build, which wires the controller's fields and stores it in Menu. Tests then advance
 * time with Frames and read the outcome from Menu, the stored preferences or the lists inside the
 * fakes.
 */
using Roadwise.Engine.Audio;
using Roadwise.Engine.Core;
using Roadwise.Engine.UI;
using Roadwise.Game.Menu;
using Roadwise.Platform;

namespace Roadwise.Game.Tests.Menu;

/// <summary>A main menu built in code the way the menu scene lays it out, with five level buttons per theme.</summary>
internal sealed class MenuFixture
{
    public const int LevelsPerTheme = 5;

    public readonly World World = new();
    public readonly FakeVehicles Vehicles = new();
    public readonly FakeUrlOpener Opener = new();
    public MainMenuController Menu = null!;
    public AudioSource Click = null!;

    /// <summary>
    /// The seed runs before the menu scene is loaded, so preferences it writes are already there
    /// when the controller starts. The scene count includes the menu: 3 gives the menu at index 0
    /// plus level1 and level2, and 1 gives no level at all.
    /// </summary>
    public MenuFixture(Action<World>? seed = null, int scenes = 3)
    {
        World.Services.Register<IVehiclePackage>(Vehicles);
        World.Services.Register<IUrlOpener>(Opener);
        World.Services.Register<IGameSettings>(new FakeSettings());
        var source = new DelegateSceneSource().Add("menu", Build);
        for (int i = 1; i < scenes; i++) source.Add($"level{i}", s => s.CreateObject("level"));
        World.Scenes.Source = source;
        seed?.Invoke(World);
        World.Scenes.LoadSceneNow(0);
    }

    /// <summary>
    /// Runs as the loader of scene 0, so loading that scene again makes a new controller and
    /// replaces Menu and Click; a reference kept from before then points at the old menu.
    /// </summary>
    private void Build(Scene s)
    {
        var go = s.CreateObject("menu");
        Menu = go.AddComponent<MainMenuController>();
        var click = s.CreateObject("--clicksound");
        Click = click.AddComponent<AudioSource>();
        Click.Clip = new AudioClip("sounds/click.wav");
        Menu.clicksound = click;
        GameObject Obj(string name, bool active = true)
        {
            var o = s.CreateObject(name);
            o.SetActive(active);
            return o;
        }
        Menu.shadowpanel = Obj("shadow");
        // The main panel starts hidden while the level and loading panels start shown, so a test
        // that finds them the other way round has seen the menu code switch them.
        Menu.mainmenupanel = Obj("main", false);
        Menu.level1panel = Obj("l1", true);
        Menu.level2panel = Obj("l2", true);
        Menu.level3panel = Obj("l3", true);
        Menu.leve4panel = Obj("l4", true);
        Menu.loadingpanel = Obj("loading", true);
        // The tuples hold references to the controller's own lists, so adding through Item1 and
        // Item2 fills the menu itself.
        var themeLists = new[] { (Menu.theme1levelbtn, Menu.lockstheme1), (Menu.theme2levelbtn, Menu.lockstheme2),
            (Menu.theme3levelbtn, Menu.lockstheme3), (Menu.theme4levelbtn, Menu.lockstheme4) };
        for (int t = 0; t < 4; t++)
            for (int j = 0; j < LevelsPerTheme; j++)
            {
                // Themes are named from 1 and buttons from 0: t = 1, j = 2 gives t2b2 with its
                // lock t2lock2, both at index 2 of the theme 2 lists.
                var b = Obj($"t{t + 1}b{j}");
                b.AddComponent<Button>().Interactable = false;
                themeLists[t].Item1.Add(b);
                themeLists[t].Item2.Add(Obj($"t{t + 1}lock{j}"));
            }
        Menu.theme2lock = Obj("theme2lock");
        Menu.theme3lock = Obj("theme3lock");
        Menu.theme4lock = Obj("theme4lock");
        Menu.themebtn1 = Obj("themebtn1");
        Menu.themebtn2 = Obj("themebtn2");
        Menu.themebtn3 = Obj("themebtn3");
        foreach (var tb in new[] { Menu.themebtn1, Menu.themebtn2, Menu.themebtn3 }) tb.AddComponent<Button>().Enabled = false;
        Menu.backgroundmusic = Obj("music", false);
        Menu.musicimageon = Obj("musicon", false);
        Menu.musicimageoff = Obj("musicoff", true);
        Menu.soundimageon = Obj("soundon", false);
        Menu.soundimageoff = Obj("soundoff", true);
        Menu.removeaddbtn = Obj("removeads");
        Menu.rateusbtn = Obj("rateus");
        Menu.selectglow1 = Obj("glow1");
        Menu.selectglow2 = Obj("glow2");
        Menu.selectglow3 = Obj("glow3");
    }

    public void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++) World.Step(1 / 60f);
    }

    public int Pref(string key) => World.Prefs.GetInt(key);

    public static bool Interactable(GameObject b) => b.GetComponent<Button>()!.Interactable;

    public static bool ButtonEnabled(GameObject b) => b.GetComponent<Button>()!.Enabled;
}

internal sealed class FakeVehicles : IVehiclePackage
{
    /// <summary>
    /// Starts outside the modes 0 to 3, so a test can tell a written mode from an untouched one.
    /// </summary>
    public int ControlMode { get; set; } = -1;
    public IPlayerVehicle? ActiveVehicle { get; set; }
    public List<WheelModelEntry> Wheels { get; } = new();
    public IReadOnlyList<WheelModelEntry> WheelModels => Wheels;
    public readonly List<GameObject> WheelChanges = new();
    public readonly List<float> SuspensionTargets = new();
    public void ChangeWheels(IPlayerVehicle vehicle, GameObject wheelModel) => WheelChanges.Add(wheelModel);
    public void SetRearSuspensionTarget(IPlayerVehicle vehicle, float value) => SuspensionTargets.Add(value);
}

internal sealed class FakeCar : IPlayerVehicle
{
    public FakeCar(GameObject go) => GameObject = go;
    public GameObject GameObject { get; }
    public float SpeedKmh { get; set; }
    public IndicatorState Indicator { get; set; }
}

internal sealed class FakeUrlOpener : IUrlOpener
{
    public readonly List<string> Opened = new();
    public bool Broken;
    public bool Open(string url)
    {
        // A broken opener or a refused address returns false and records nothing. An accepted one
        // is stored as its AbsoluteUri, which may be spelled differently from the argument.
        if (Broken || !UrlPolicy.TryAccept(url, out var uri)) return false;
        Opened.Add(uri.AbsoluteUri);
        return true;
    }
}

internal sealed class FakeSettings : IGameSettings
{
    public string? Url = "https://example.com/roadwise";
    public string? Get(string name) => name == MainMenuController.StoreListingSetting ? Url : null;
}
