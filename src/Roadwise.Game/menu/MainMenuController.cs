using Roadwise.Engine.Audio;
using Roadwise.Engine.Core;
using Roadwise.Engine.UI;
using Roadwise.Game.Level;
using Roadwise.Platform;

namespace Roadwise.Game.Menu;

/// <summary>
/// Runs the main menu: shows which themes and levels are open from the stored progress, starts a
/// level by its build index, switches sound, music and the control mode, quits, opens the store
/// listing and hides the rate-us and remove-ads buttons once they were used. It keeps nothing of
/// its own between visits; everything that lasts is in the preference store.
/// </summary>
public sealed class MainMenuController : Component
{
    /// <summary>Name of the setting that holds the store listing address.</summary>
    public const string StoreListingSetting = "StoreListingUrl";

    public GameObject? shadowpanel;
    public List<GameObject> theme1levelbtn = new();
    public List<GameObject> lockstheme1 = new();
    public List<GameObject> theme2levelbtn = new();
    public List<GameObject> lockstheme2 = new();
    public List<GameObject> theme3levelbtn = new();
    public List<GameObject> lockstheme3 = new();
    public List<GameObject> theme4levelbtn = new();
    public List<GameObject> lockstheme4 = new();
    public GameObject? mainmenupanel;
    public GameObject? level1panel;
    public GameObject? level2panel;
    public GameObject? level3panel;
    public GameObject? leve4panel;
    public GameObject? loadingpanel;
    public GameObject? theme2lock;
    public GameObject? theme3lock;
    public GameObject? theme4lock;
    public GameObject? themebtn1;
    public GameObject? themebtn2;
    public GameObject? themebtn3;
    public GameObject? backgroundmusic;
    public GameObject? musicimageon;
    public GameObject? musicimageoff;
    public GameObject? soundimageon;
    public GameObject? soundimageoff;
    public GameObject? clicksound;
    public GameObject? removeaddbtn;
    public GameObject? rateusbtn;
    public GameObject? selectglow1;
    public GameObject? selectglow2;
    public GameObject? selectglow3;

    /// <summary>Optional: where Rate us and Remove ads say what they did (carries a <see cref="ScreenNotice"/>).</summary>
    public GameObject? notice;

    public const string RemoveAdsNotice = "Thank you! We will not offer this again.";

    protected override void Start()
    {
        var prefs = World.Prefs;
        if (prefs.GetInt(PrefKeys.RemoveAd) == 1) Show(removeaddbtn, false);
        if (prefs.GetInt(PrefKeys.RateUs) == 1) Show(rateusbtn, false);

        if (prefs.GetInt(PrefKeys.FirstTime) == 0)
        {
            prefs.SetInt(PrefKeys.Levelclearedfortheme1, 1);
            prefs.SetInt(PrefKeys.FirstTime, 1);
        }

        Show(mainmenupanel, true);
        Show(level1panel, false);
        Show(level2panel, false);
        Show(level3panel, false);
        Show(leve4panel, false);
        Show(loadingpanel, false);

        levellockchecking();
        checkingthemelocks();

        Show(selectglow1, false);
        Show(selectglow2, false);
        Show(selectglow3, false);

        switch (prefs.GetInt(PrefKeys.Sound))
        {
            case 0: soundon(); break;
            case 1: soundoff(); break;
        }
        switch (prefs.GetInt(PrefKeys.Music))
        {
            case 0: musicon(); break;
            case 1: musicoff(); break;
        }

        Invoke(nameof(dlys), 0.2f);
    }

    private void dlys() => clicksound = World.Find(SceneObjects.ClickSound);

    /// <summary>Starts loading the level scene at build index <paramref name="lvl"/>.</summary>
    public void LoadLevel(int lvl)
    {
        // A button that points past the build list must not leave the player on a loading screen.
        if (lvl < 0 || lvl >= World.Scenes.Count)
        {
            World.Log.Write($"Level button asks for build index {lvl}, but the build list has {World.Scenes.Count} scenes; staying in the menu.");
            return;
        }
        PlayClick();
        Show(mainmenupanel, false);
        Show(level1panel, false);
        Show(level2panel, false);
        Show(level3panel, false);
        Show(leve4panel, false);
        Show(loadingpanel, true);
        Show(shadowpanel, false);
        World.Scenes.LoadSceneAsync(lvl);
    }

    public void BuyTheme2() => BuyTheme(PrefKeys.Levelclearedfortheme2, PrefKeys.Theme1);
    public void BuyTheme3() => BuyTheme(PrefKeys.Levelclearedfortheme3, PrefKeys.Theme2);
    public void BuyTheme4() => BuyTheme(PrefKeys.Levelclearedfortheme4, PrefKeys.Theme3);

    private void BuyTheme(string countKey, string themeKey)
    {
        PlayClick();
        World.Prefs.SetInt(countKey, 1);
        World.Prefs.SetInt(themeKey, 1);
        checkingthemelocks();
        levellockchecking();
    }

    public void Buttoncontrol() => ChooseControl(selectglow1, ControlModes.TouchButtons);
    public void Steeringcontrol() => ChooseControl(selectglow2, ControlModes.SteeringWheel);
    public void Gyrocontrol() => ChooseControl(selectglow3, ControlModes.Tilt);

    /// <summary>The joystick (mode 3); none of the three highlights belongs to it, so all three go.</summary>
    public void Joystickcontrol() => ChooseControl(null, ControlModes.Joystick);

    private void ChooseControl(GameObject? glow, int mode)
    {
        Show(selectglow1, glow == selectglow1);
        Show(selectglow2, glow == selectglow2);
        Show(selectglow3, glow == selectglow3);
        PlayClick();
        var vehicles = World.Services.Get<IVehiclePackage>();
        if (vehicles != null) vehicles.ControlMode = mode;
    }

    public void soundon()
    {
        PlayClick();
        World.Log.WriteDebug(3);
        World.Audio.ListenerVolume = 1f;
        World.Prefs.SetInt(PrefKeys.Sound, 0);
        Show(soundimageon, true);
        Show(soundimageoff, false);
    }

    public void soundoff()
    {
        PlayClick();
        World.Log.WriteDebug(4);
        World.Audio.ListenerVolume = 0f;
        World.Prefs.SetInt(PrefKeys.Sound, 1);
        Show(soundimageon, false);
        Show(soundimageoff, true);
    }

    public void musicon()
    {
        PlayClick();
        World.Log.WriteDebug(1);
        World.Prefs.SetInt(PrefKeys.Music, 0);
        Show(backgroundmusic, true);
        Show(musicimageon, true);
        Show(musicimageoff, false);
    }

    public void musicoff()
    {
        PlayClick();
        World.Log.WriteDebug(2);
        Show(backgroundmusic, false);
        World.Prefs.SetInt(PrefKeys.Music, 1);
        Show(musicimageon, false);
        Show(musicimageoff, true);
    }

    public void Quit()
    {
        PlayClick();
        World.Quit();
    }

    /// <summary>Records the rating offer as taken and opens the store listing.</summary>
    public void RateUS()
    {
        World.Prefs.SetInt(PrefKeys.RateUs, 1);
        string said = StoreListing.Open(World);
        notice?.GetComponent<ScreenNotice>()?.Show(said);
    }

    public void RemoveADs()
    {
        World.Prefs.SetInt(PrefKeys.RemoveAd, 1);
        notice?.GetComponent<ScreenNotice>()?.Show(RemoveAdsNotice);
        Invoke(nameof(dlysssssss), 0.2f);
    }

    private void dlysssssss() => Show(removeaddbtn, false);

    /// <summary>Unlocks the first N level buttons of each theme, N being the theme's stored count.</summary>
    public void levellockchecking()
    {
        UnlockLevels(PrefKeys.Levelclearedfortheme1, theme1levelbtn, lockstheme1);
        UnlockLevels(PrefKeys.Levelclearedfortheme2, theme2levelbtn, lockstheme2);
        UnlockLevels(PrefKeys.Levelclearedfortheme3, theme3levelbtn, lockstheme3);
        UnlockLevels(PrefKeys.Levelclearedfortheme4, theme4levelbtn, lockstheme4);
    }

    private void UnlockLevels(string key, List<GameObject> buttons, List<GameObject> locks)
    {
        // A count above the number of buttons opens every button; the surplus is ignored.
        int n = World.Prefs.GetInt(key);
        for (int j = 0; j < n && j < buttons.Count; j++)
        {
            var button = buttons[j].GetComponent<Button>();
            if (button != null) button.Interactable = true;
            if (j < locks.Count) Show(locks[j], false);
        }
    }

    public void checkingthemelocks()
    {
        UnlockTheme(PrefKeys.Theme1, theme2lock, themebtn1);
        UnlockTheme(PrefKeys.Theme2, theme3lock, themebtn2);
        UnlockTheme(PrefKeys.Theme3, theme4lock, themebtn3);
    }

    private void UnlockTheme(string key, GameObject? themeLock, GameObject? themeButton)
    {
        if (World.Prefs.GetInt(key) != 1) return;
        Show(themeLock, false);
        var button = themeButton?.GetComponent<Button>();
        if (button != null) button.Enabled = true;
    }

    private void PlayClick() => clicksound?.GetComponent<AudioSource>()?.Play();

    private static void Show(GameObject? go, bool value) => go?.SetActive(value);
}
