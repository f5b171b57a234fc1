using Roadwise.Engine.Audio;
using Roadwise.Engine.Core;
using Roadwise.Engine.Physics;
using Roadwise.Engine.Storage;
using Roadwise.Engine.UI;
using Roadwise.Game.Level;
using Roadwise.Platform;

namespace Roadwise.Game.Tests.Level;

/// <summary>A vehicle package that only remembers the control mode it was given.</summary>
internal sealed class FakeVehiclePackage : IVehiclePackage
{
    public int ControlMode { get; set; }
    public IPlayerVehicle? ActiveVehicle => null;
    public IReadOnlyList<WheelModelEntry> WheelModels { get; } = Array.Empty<WheelModelEntry>();
    public void ChangeWheels(IPlayerVehicle vehicle, GameObject wheelModel) { }
    public void SetRearSuspensionTarget(IPlayerVehicle vehicle, float value) { }
}

/// <summary>
/// A tiny level built in code: the controller with every interface object, the two sound objects,
/// and a player's car with a body and a box collider. Build index 0 is an empty menu, 1 the level,
/// so loading and restarting go through the scene manager as in the game.
/// </summary>
internal sealed class TestLevel
{
    public const float Frame = 0.01f;
    public const string GameOverText = "No lives left";

    public TestLevel(IPreferenceStore? prefs = null, Action<Scene>? extra = null, bool withCar = true)
    {
        World = new World(prefs);
        World.Services.Register<IVehiclePackage>(Package);
        World.Services.Register(Report);
        World.Scenes.Source = new DelegateSceneSource()
            .Add("menu", _ => { })
            .Add("level", scene => { Build(scene, withCar); extra?.Invoke(scene); });
        Assert.True(World.Scenes.LoadSceneNow(1));
    }

    public World World { get; }
    public FakeVehiclePackage Package { get; } = new();
    public LevelReport Report { get; } = new();

    public GameObject Get(string name) => World.Find(name) ?? throw new InvalidOperationException($"no object '{name}'");

    public GameController Controller => Get(SceneObjects.GameController).GetComponent<GameController>()!;
    public GameObject Car => Get("Car");
    public Rigidbody CarBody => Car.GetComponent<Rigidbody>()!;
    public Collider CarCollider => Car.GetComponent<BoxCollider>()!;
    public AudioSource Click => Get(SceneObjects.ClickSound).GetComponent<AudioSource>()!;
    public Button ResumeButton => Get("Resume").GetComponent<Button>()!;
    public Text GameOverLine => Get("GameOverText").GetComponent<Text>()!;

    public bool Shown(string name) => Get(name).ActiveSelf;

    /// <summary>Runs frames as long as the game clock stays at or before <paramref name="time"/>.</summary>
    public void AdvanceTo(double time)
    {
        while (World.Clock.TimeAsDouble + Frame <= time + 1e-5) World.Step(Frame);
    }

    public void Advance(double seconds) => AdvanceTo(World.Clock.TimeAsDouble + seconds);

    /// <summary>Runs the first frames so that start has run and the car has been found.</summary>
    public TestLevel Started()
    {
        Advance(0.3);
        return this;
    }

    public static readonly string[] Interface =
        { "UIControls", "PauseButton", "PauseMenu", "SettingMenu", "GameOverMenu", "LevelFinishMenu" };

    private static void Build(Scene scene, bool withCar)
    {
        var hud = scene.CreateObject("Canvas");
        GameObject Ui(string name, GameObject? parent = null) => scene.CreateObject(name, parent ?? hud);

        var gc = scene.CreateObject(SceneObjects.GameController).AddComponent<GameController>();
        gc.UIControls = Ui("UIControls");
        gc.pausebtn = Ui("PauseButton");
        gc.PauseMenu = Ui("PauseMenu");
        gc.SettingMenu = Ui("SettingMenu");
        gc.GameOverMenu = Ui("GameOverMenu");
        gc.LevelFinishMenu = Ui("LevelFinishMenu");
        gc.Resumebtn = Ui("Resume", gc.GameOverMenu);
        gc.Resumebtn.AddComponent<Button>();
        gc.gameovertxt = Ui("GameOverText", gc.GameOverMenu);
        gc.gameovertxt.AddComponent<Text>().Value = "Crashed!";
        gc.textforgameover = GameOverText;
        gc.skiplevelbtn = Ui("SkipLevel", gc.GameOverMenu);
        gc.hitgreen = Ui("LifeGreen");
        gc.hityellow = Ui("LifeYellow");
        gc.hitred = Ui("LifeRed");
        gc.btnglow = Ui("ButtonsGlow", gc.SettingMenu);
        gc.steerglow = Ui("SteeringGlow", gc.SettingMenu);
        gc.gyroglow = Ui("TiltGlow", gc.SettingMenu);
        // Start overwrites these three, whatever the scene says.
        gc.PlayerCar = scene.CreateObject("Decoy");
        gc.clicksound = gc.PlayerCar;

        scene.CreateObject(SceneObjects.ClickSound).AddComponent<AudioSource>().Clip = new AudioClip("sounds/click.wav", 0.1f);
        scene.CreateObject(SceneObjects.Background);

        if (withCar)
        {
            var car = scene.CreateObject("Car");
            car.Tag = SceneTags.Player;
            // Far from the zones at the origin and weightless, so real physics never overlaps them:
            // the tests drive the notifications by hand.
            car.Transform.Position = new System.Numerics.Vector3(500, 0, 500);
            car.AddComponent<Rigidbody>().UseGravity = false;
            car.AddComponent<BoxCollider>();
        }
    }

    private int _madeColliders;

    /// <summary>A collider on a new object with the given tag, for driving notifications by hand.</summary>
    public Collider MakeCollider(string name, string tag)
    {
        var go = World.CreateObject(name);
        go.Tag = tag;
        go.Transform.Position = new System.Numerics.Vector3(-500 - 10 * _madeColliders++, 0, -500);
        return go.AddComponent<BoxCollider>();
    }
}
