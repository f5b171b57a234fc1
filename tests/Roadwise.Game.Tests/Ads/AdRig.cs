/*
 * Sets up the ad manager with fake networks so a test can raise a request flag, run frames and see
 * what was served. The constructor registers the networks and settings, defines four scenes, loads
 * one and steps a single frame, so a manager in the start scene has already requested its first
 * ads when the test begins. Preferences belong to the rig's world and not to a scene, which lets
 * flags and the manager's replies to them carry across loads.
 */
using Roadwise.Engine.Core;
using Roadwise.Engine.Storage;
using Roadwise.Game.Ads;
using Roadwise.Game.Level;
using Roadwise.Platform;
using Roadwise.Platform.Ads;

namespace Roadwise.Game.Tests.Ads;

/// <summary>
/// A world with fake networks and scenes 0 to 3 built in code. Scenes listed in
/// <c>withManager</c> hold a copy of the ad manager (as the menu and the levels do); the rest are empty.
/// </summary>
internal sealed class AdRig
{
    public const float Frame = 1f / 60f;

    public AdRig(Action<AdCallerScript>? configure = null, int startScene = 0, int[]? withManager = null, IGameSettings? settings = null)
    {
        withManager ??= [0];
        World = new World(Prefs);
        World.Services.Register<IPrimaryAdNetwork>(Primary);
        World.Services.Register<IVideoAdNetwork>(Video);
        // Services go in before any scene is loaded, because the manager looks for them once it
        // starts running.
        World.Services.Register(settings ?? Settings);
        var source = new DelegateSceneSource();
        for (int i = 0; i < 4; i++)
        {
            // Declared inside the loop, so each scene's callback captures its own value; the loop
            // variable itself would be 4 by the time a scene is built.
            bool holds = withManager.Contains(i);
            source.Add("scene" + i, scene =>
            {
                if (!holds) return;
                var m = scene.CreateObject("AdManager").AddComponent<AdCallerScript>();
                // Runs after the component has woken but before its first frame, so it can set
                // fields that start-up reads, not ones used on waking. It runs again for each copy
                // that a scene load creates.
                configure?.Invoke(m);
            });
        }
        World.Scenes.Source = source;
        Assert.True(World.Scenes.LoadSceneNow(startScene));
        Step();
    }

    /// <summary>
    /// One instance is shared by all rigs. Ids differ between the three sets so a test can tell
    /// which was chosen, except the app id, which is the same in each.
    /// </summary>
    public static IGameSettings Settings { get; } = new DictionarySettings(new()
    {
        ["AdIds.Release.AppId"] = "app-release",
        ["AdIds.Release.BannerId"] = "banner-release",
        ["AdIds.Release.InterstitialId"] = "interstitial-release",
        ["AdIds.Release.RewardVideoId"] = "rewarded-release",
        ["AdIds.Release.VideoGameId"] = "game-release",
        ["AdIds.AndroidTest.AppId"] = "app-release",
        ["AdIds.AndroidTest.BannerId"] = "banner-android-test",
        ["AdIds.AndroidTest.InterstitialId"] = "interstitial-android-test",
        ["AdIds.AndroidTest.RewardVideoId"] = "rewarded-android-test",
        ["AdIds.AndroidTest.VideoGameId"] = "game-android",
        ["AdIds.IOSTest.AppId"] = "app-release",
        ["AdIds.IOSTest.BannerId"] = "banner-ios-test",
        ["AdIds.IOSTest.InterstitialId"] = "interstitial-ios-test",
        ["AdIds.IOSTest.RewardVideoId"] = "rewarded-ios-test",
        ["AdIds.IOSTest.VideoGameId"] = "game-ios",
    });

    public MemoryPreferenceStore Prefs { get; } = new();
    public World World { get; }
    public FakePrimaryNetwork Primary { get; } = new();
    public FakeVideoNetwork Video { get; } = new();

    /// <summary>
    /// Looks the manager up on each call, so it follows whichever copy is current, and throws when
    /// a rig has none.
    /// </summary>
    public AdCallerScript Manager => AdCallerScript.instance(World) ?? throw new InvalidOperationException("no running ad manager");

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(Frame);
    }

    /// <summary>
    /// 0 means lowered and 1 raised; the banner flag also uses 2, to ask for removal.
    /// </summary>
    public int Flag(string key) => Prefs.GetInt(key);

    public void Raise(string key) => Prefs.SetInt(key, 1);

    /// <summary>Loads a scene and runs its first frame.</summary>
    public void Load(int buildIndex)
    {
        // The load is only requested here; the frame that follows carries it out, and a refused
        // request fails the test at once.
        Assert.True(World.Scenes.LoadSceneAsync(buildIndex));
        Step();
    }

    /// <summary>Ads served so far through either network's full-screen formats.</summary>
    public int Served => Primary.InterstitialsShown + Video.Shown.Count;
}
