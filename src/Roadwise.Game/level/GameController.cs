using Roadwise.Engine.Audio;
using Roadwise.Engine.Core;
using Roadwise.Engine.Physics;
using Roadwise.Engine.UI;
using Roadwise.Platform;
using Roadwise.Game.Record;
using static Roadwise.Game.Level.LevelScene;

namespace Roadwise.Game.Level;

/// <summary>
/// The hub of a level, on the object named "----GAMECONTROLLER----". It owns the level's screens
/// (driving controls, pause button, pause, settings, game-over and level-finished panels, the three
/// life indicators and the skip-level button), counts lives, freezes and releases the player's car,
/// applies the stored sound and music switches at start, sets the vehicle package's control mode,
/// loads scenes, raises ad-request flags and writes theme progress.
/// <para>
/// The level's buttons call its public operations; the outcome triggers and panels find it by name
/// and call <see cref="GameOver"/>, <see cref="LevelCleared"/>, <see cref="hideobjects"/> and
/// <see cref="showobjects"/>, or write <see cref="Lives"/>. There is no screen-state variable: the
/// state is what is shown, the car's constraints and the lives. Until <c>car</c> has found the
/// player's car (0.2 s after start), operations that touch the car do everything else and leave the
/// car alone.
/// </para>
/// </summary>
public sealed class GameController : Component
{
    public GameObject? UIControls;
    public GameObject? PauseMenu;
    public GameObject? SettingMenu;
    public GameObject? GameOverMenu;
    public GameObject? LevelFinishMenu;
    /// <summary>The continue button on the game-over panel; its action is <see cref="resume"/>.</summary>
    public GameObject? Resumebtn;
    public GameObject? pausebtn;
    /// <summary>The player's car; found by its tag 0.2 s after start, whatever the scene put here.</summary>
    public GameObject? PlayerCar;
    public GameObject? hitgreen;
    public GameObject? hityellow;
    public GameObject? hitred;
    public GameObject? skiplevelbtn;
    public GameObject? btnglow;
    public GameObject? steerglow;
    public GameObject? gyroglow;
    /// <summary>The message line of the game-over panel (carries a <see cref="Text"/>).</summary>
    public GameObject? gameovertxt;
    /// <summary>The message put on <see cref="gameovertxt"/> while one life is left.</summary>
    public string textforgameover = "";
    public int Lives = 3;
    /// <summary>Found by name "--clicksound" at start.</summary>
    public GameObject? clicksound;
    /// <summary>Found by name "--background" at start.</summary>
    public GameObject? backgroundmusic;

    /// <summary>Start steps, in this order: markers, sound objects, the car lookup, panels, sound and music switches.</summary>
    protected override void Start()
    {
        Show(btnglow);
        Hide(steerglow);
        Hide(gyroglow);
        Hide(skiplevelbtn);

        backgroundmusic = World.Find(SceneObjects.Background);
        clicksound = World.Find(SceneObjects.ClickSound);

        Invoke(nameof(car), 0.2f);

        Hide(PauseMenu);
        Hide(SettingMenu);
        Hide(GameOverMenu);
        Hide(LevelFinishMenu);

        switch (World.Prefs.GetInt(PrefKeys.Sound))
        {
            case 0: World.Audio.ListenerVolume = 1f; break;
            case 1: World.Audio.ListenerVolume = 0f; break;
        }
        switch (World.Prefs.GetInt(PrefKeys.Music))
        {
            case 0: Show(backgroundmusic); break;
            case 1: Hide(backgroundmusic); break;
        }

        // A new hub has shown no outcome yet (a restart starts the report over).
        var report = World.Services.Get<LevelReport>();
        if (report != null)
        {
            report.Decide("none", World.Clock.TimeAsDouble);
            report.Lives = Lives;
        }
        World.Services.Get<DrivingRecord>()?.Begin(World.Scenes.ActiveBuildIndex, World.Clock.TimeAsDouble);
    }

    private void car()
    {
        PlayerCar = World.FindWithTag(SceneTags.Player);
        // The driving record counts what the car runs into; the car carries the counter.
        if (PlayerCar != null && PlayerCar.GetComponent<TouchRecorder>() == null) PlayerCar.AddComponent<TouchRecorder>();
    }

    /// <summary>The lives display: indicators by the lives left, and the last-life form of the game-over panel at 1.</summary>
    protected override void Update()
    {
        switch (Lives)
        {
            case 3:
                Show(hitgreen); Show(hityellow); Show(hitred);
                break;
            case 2:
                Hide(hitgreen); Show(hityellow); Show(hitred);
                break;
            case 1:
                var text = gameovertxt?.GetComponent<Text>();
                if (text != null) text.Value = textforgameover;
                var button = Resumebtn?.GetComponent<Button>();
                if (button != null) button.Interactable = false;
                Show(skiplevelbtn);
                Hide(hitgreen); Hide(hityellow); Show(hitred);
                break;
            case 0:
                Hide(hitgreen); Hide(hityellow); Hide(hitred);
                break;
        }

        var report = World.Services.Get<LevelReport>();
        if (report != null) report.Lives = Lives;
        if (PlayerCar != null && !PlayerCar.IsDestroyed) World.Services.Get<DrivingRecord>()?.Sample(PlayerCar.Transform.Position);
    }

    protected override void OnDestroy()
    {
        var report = World.Services.Get<LevelReport>();
        if (report != null) report.Lives = null;
    }

    // Screens.

    /// <summary>The pause button: raises the pause ad flag, shows the pause panel and freezes the car.</summary>
    public void GamePause()
    {
        RaiseAdFlag(PrefKeys.AdsPause);
        PlayClick();
        Hide(UIControls);
        Hide(pausebtn);
        Show(PauseMenu);
        Hide(SettingMenu);
        Hide(GameOverMenu);
        Hide(LevelFinishMenu);
        Freeze(CarBody);
    }

    /// <summary>The pause panel's way back to driving; releases the car.</summary>
    public void PauseMenuOff()
    {
        PlayClick();
        Show(UIControls);
        Show(pausebtn);
        Hide(PauseMenu);
        Release(CarBody);
    }

    /// <summary>
    /// The continue button of the game-over panel: back to driving, one life less. With a
    /// <see cref="LastSafePoint"/> on this object the car first goes back to where it last drove safely.
    /// </summary>
    public void resume()
    {
        PlayClick();
        GetComponent<LastSafePoint>()?.PutBack(PlayerCar);
        ShowDrivingScreen();
        Lives -= 1;
        // The game over is behind the player now: the level is being driven again.
        World.Services.Get<LevelReport>()?.Decide("none", World.Clock.TimeAsDouble);
    }

    /// <summary>Shows the game-over panel and raises its ad flag. Does not freeze the car.</summary>
    public void GameOver()
    {
        RaiseAdFlag(PrefKeys.AdsGameOver);
        GetComponent<LastSafePoint>()?.OnGameOver(PlayerCar);
        Hide(UIControls);
        Hide(pausebtn);
        Hide(PauseMenu);
        Hide(SettingMenu);
        Show(GameOverMenu);
        Hide(LevelFinishMenu);
        var report = World.Services.Get<LevelReport>();
        report?.Decide("gameover", World.Clock.TimeAsDouble);
        World.Services.Get<DrivingRecord>()?.End("gameover");
    }

    /// <summary>Shows the level-finished panel and raises its ad flag.</summary>
    public void LevelCleared()
    {
        RaiseAdFlag(PrefKeys.AdsLevelClear);
        Hide(UIControls);
        Hide(pausebtn);
        Hide(PauseMenu);
        Hide(SettingMenu);
        Hide(GameOverMenu);
        Show(LevelFinishMenu);
        var report = World.Services.Get<LevelReport>();
        report?.Decide("cleared", World.Clock.TimeAsDouble);
        World.Services.Get<DrivingRecord>()?.End("cleared");
    }

    /// <summary>Opens the settings panel; the car's constraints stay as they are.</summary>
    public void Settingss()
    {
        PlayClick();
        Hide(UIControls);
        Hide(pausebtn);
        Hide(PauseMenu);
        Show(SettingMenu);
        Hide(GameOverMenu);
        Hide(LevelFinishMenu);
    }

    /// <summary>Closes the settings panel to the driving screen; the car's constraints stay as they are.</summary>
    public void SettingClose()
    {
        PlayClick();
        ShowDrivingScreen();
    }

    /// <summary>Hides the four panels, leaving the driving controls and the pause button as they are.</summary>
    public void GameControls()
    {
        Hide(PauseMenu);
        Hide(SettingMenu);
        Hide(GameOverMenu);
        Hide(LevelFinishMenu);
    }

    /// <summary>Clears the screen of the whole level interface and freezes the car, for a panel of its own.</summary>
    public void hideobjects()
    {
        Hide(UIControls);
        Hide(pausebtn);
        Hide(PauseMenu);
        Hide(SettingMenu);
        Hide(GameOverMenu);
        Hide(LevelFinishMenu);
        Freeze(CarBody);
    }

    /// <summary>Gives the driving screen back after <see cref="hideobjects"/>: the controls and the pause button, and releases the car. Never re-shows a panel.</summary>
    public void showobjects()
    {
        Show(UIControls);
        Show(pausebtn);
        Release(CarBody);
    }

    private void fade()
    {
        World.Log.Write("levelchange");
        Hide(LevelFinishMenu);
    }

    private void ShowDrivingScreen()
    {
        Show(UIControls);
        Show(pausebtn);
        Hide(PauseMenu);
        Hide(SettingMenu);
        Hide(GameOverMenu);
        Hide(LevelFinishMenu);
    }

    // Control modes.

    /// <summary>Touch buttons (mode 0).</summary>
    public void Buttoncontrol()
    {
        Show(btnglow);
        Hide(steerglow);
        Hide(gyroglow);
        PlayClick();
        SetControlMode(ControlModes.TouchButtons);
    }

    /// <summary>Tilt (mode 1).</summary>
    public void Gyrocontrol()
    {
        Hide(btnglow);
        Hide(steerglow);
        Show(gyroglow);
        PlayClick();
        SetControlMode(ControlModes.Tilt);
    }

    /// <summary>Steering wheel (mode 2).</summary>
    public void Steeringcontrol()
    {
        Hide(btnglow);
        Show(steerglow);
        Hide(gyroglow);
        PlayClick();
        SetControlMode(ControlModes.SteeringWheel);
    }

    /// <summary>Joystick (mode 3); it has no highlight marker, so the markers stay as they are.</summary>
    public void Joystickcontrol()
    {
        PlayClick();
        SetControlMode(ControlModes.Joystick);
    }

    private void SetControlMode(int mode)
    {
        var package = World.Services.Get<IVehiclePackage>();
        if (package != null) package.ControlMode = mode;
    }

    // Scene loading (the button passes the index; nothing is computed here).

    public void mainmenuaftercompletinglevel() => Load(0);

    public void Restartlevel() => Load(World.Scenes.ActiveBuildIndex);

    public void restartlvl() => Load(World.Scenes.ActiveBuildIndex);

    public void NextLevel(int level) => Load(level);

    /// <summary>The skip-level button.</summary>
    public void nextlevelforskiplevel(int lvl) => Load(lvl);

    private void Load(int buildIndex)
    {
        PlayClick();
        // Restarting, leaving or moving on ends a demonstration drive: the next level is the player's.
        var package = World.Services.Get<IVehiclePackage>();
        if (package != null) package.DemoDrive = false;
        World.Scenes.LoadSceneAsync(buildIndex);
    }

    // A demonstration drive shows no ads.
    private void RaiseAdFlag(string key)
    {
        if (World.Services.Get<IVehiclePackage>()?.DemoDrive == true) return;
        World.Prefs.SetInt(key, 1);
    }

    // Car constraints.

    /// <summary>Holds the car frozen for 0.2 s, then releases it.</summary>
    public void constraintsforcar()
    {
        Freeze(CarBody);
        Invoke(nameof(freeconstraints), 0.2f);
    }

    private void freeconstraints() => Release(CarBody);

    // Progress and unlocks: a level count is only ever raised, so no button locks an earned level.

    public void playerpreffortheme1(int value) => Progress.RaiseLevelCount(World.Prefs, PrefKeys.Levelclearedfortheme1, value);

    public void playerpreffortheme2(int value) => Progress.RaiseLevelCount(World.Prefs, PrefKeys.Levelclearedfortheme2, value);

    public void playerpreffortheme3(int value) => Progress.RaiseLevelCount(World.Prefs, PrefKeys.Levelclearedfortheme3, value);

    public void playerpreffortheme4(int value) => Progress.RaiseLevelCount(World.Prefs, PrefKeys.Levelclearedfortheme4, value);

    /// <summary>Unlocks theme 2 in the main menu.</summary>
    public void BuyTheme1()
    {
        PlayClick();
        World.Prefs.SetInt(PrefKeys.Theme1, 1);
    }

    /// <summary>Unlocks theme 3 in the main menu.</summary>
    public void BuyTheme2()
    {
        PlayClick();
        World.Prefs.SetInt(PrefKeys.Theme2, 1);
    }

    /// <summary>Unlocks theme 4 in the main menu.</summary>
    public void BuyTheme3()
    {
        PlayClick();
        World.Prefs.SetInt(PrefKeys.Theme3, 1);
    }

    private Rigidbody? CarBody => PlayerCar?.GetComponent<Rigidbody>();

    private void PlayClick() => clicksound?.GetComponent<AudioSource>()?.Play();
}
