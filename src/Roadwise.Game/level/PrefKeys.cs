namespace Roadwise.Game.Level;

/// <summary>
/// The keys of the preference store, spelled exactly as stored. Every value is a 32-bit integer and
/// an absent key reads as 0. Nothing else is kept across runs: not the paint, not the control mode,
/// not the lives of a level.
/// </summary>
public static class PrefKeys
{
    /// <summary>1 once the main menu's first-run set-up has run.</summary>
    public const string FirstTime = "FirstTime";

    /// <summary>Number of open levels of theme 1.</summary>
    public const string Levelclearedfortheme1 = "Levelclearedfortheme1";
    /// <summary>Number of open levels of theme 2.</summary>
    public const string Levelclearedfortheme2 = "Levelclearedfortheme2";
    /// <summary>Number of open levels of theme 3.</summary>
    public const string Levelclearedfortheme3 = "Levelclearedfortheme3";
    /// <summary>Number of open levels of theme 4.</summary>
    public const string Levelclearedfortheme4 = "Levelclearedfortheme4";

    /// <summary>1: theme 2 is open (theme 1 always is). Any other value: locked.</summary>
    public const string Theme1 = "Theme1";
    /// <summary>1: theme 3 is open.</summary>
    public const string Theme2 = "Theme2";
    /// <summary>1: theme 4 is open.</summary>
    public const string Theme3 = "Theme3";

    /// <summary>0: sound on (listener volume 1); 1: off (volume 0); other values are ignored.</summary>
    public const string Sound = "sound";
    /// <summary>0: background music on; 1: off; other values are ignored.</summary>
    public const string Music = "music";

    /// <summary>1: special paint colour 1 is unlocked.</summary>
    public const string Special1 = "special1";
    /// <summary>1: special paint colour 2 is unlocked.</summary>
    public const string Special2 = "special2";
    /// <summary>1: special paint colour 3 is unlocked.</summary>
    public const string Special3 = "special3";

    /// <summary>1: the player took the rate-us offer; it is not made again.</summary>
    public const string RateUs = "RATEUS";
    /// <summary>1: the player took the remove-ads offer; it is not shown again. This does not switch ads off.</summary>
    public const string RemoveAd = "REMOVEAD";

    /// <summary>1: ads are switched off; only the reward flag is still honoured.</summary>
    public const string AdsRemoveAds = "Adsss_Remove_Ads";
    /// <summary>0: nothing pending; 1: load and show a fresh banner; 2: remove the banner.</summary>
    public const string AdsBanner = "Adsss_Banner_Ad";
    /// <summary>1: show a video ad of the second network.</summary>
    public const string AdsMenu = "Adsss_Menu_Ad";
    /// <summary>1: a level was cleared.</summary>
    public const string AdsLevelClear = "Adsss_LevelClear_Ad";
    /// <summary>1: a game over happened.</summary>
    public const string AdsGameOver = "Adsss_GameOver_Ad";
    /// <summary>1: the game was paused.</summary>
    public const string AdsPause = "Adsss_Pause_Ad";
    /// <summary>1: show a rewarded video. Spelled with two s, unlike the other ad keys.</summary>
    public const string AdsReward = "Adss_Reward_Ad";

    /// <summary>Every key of the store, in the order of the table above.</summary>
    public static readonly IReadOnlyList<string> All = new[]
    {
        FirstTime,
        Levelclearedfortheme1, Levelclearedfortheme2, Levelclearedfortheme3, Levelclearedfortheme4,
        Theme1, Theme2, Theme3,
        Sound, Music,
        Special1, Special2, Special3,
        RateUs, RemoveAd,
        AdsRemoveAds, AdsBanner, AdsMenu, AdsLevelClear, AdsGameOver, AdsPause, AdsReward,
    };

    /// <summary>The six ad-request flags that the ad manager lowers when it wakes (not the remove-ads switch).</summary>
    public static readonly IReadOnlyList<string> AdRequestFlags = new[]
    {
        AdsBanner, AdsMenu, AdsLevelClear, AdsGameOver, AdsPause, AdsReward,
    };

    /// <summary>The level-count key of a theme, 1 to 4.</summary>
    public static string LevelsClearedFor(int theme) => theme switch
    {
        1 => Levelclearedfortheme1,
        2 => Levelclearedfortheme2,
        3 => Levelclearedfortheme3,
        4 => Levelclearedfortheme4,
        _ => throw new ArgumentOutOfRangeException(nameof(theme), theme, "Themes are numbered 1 to 4."),
    };
}
