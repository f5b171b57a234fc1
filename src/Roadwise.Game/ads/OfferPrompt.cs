using Roadwise.Engine.Core;
using Roadwise.Game.Level;
using Roadwise.Platform;

namespace Roadwise.Game.Ads;

/// <summary>
/// The pattern the in-level offers share: 3 s after the level starts (or, when another panel is
/// up then, as soon as the driving screen is back) the panel appears while its key reads 0 (1: taken, any other value: suppressed); while it is up the level's interface is
/// cleared and the car held through the level hub, and either button gives both back.
/// </summary>
internal static class OfferPrompt
{
    public const float ShowDelay = 3f;
    public const float FindHubDelay = 0.2f;

    public static GameObject? FindHub(World world) => world.Find(SceneObjects.GameController);

    public static void Show(World world, string key, GameObject? panel, GameObject? hub)
    {
        // A demonstration drive is the autopilot's; the offer waits for the player's own drive.
        if (world.Services.Get<IVehiclePackage>()?.DemoDrive == true) return;
        switch (world.Prefs.GetInt(key))
        {
            case 1:
                LevelScene.Hide(panel);
                break;
            case 0:
                Controller(hub)?.hideobjects();
                LevelScene.Show(panel);
                break;
        }
    }

    /// <summary>
    /// Whether the level's driving screen is up (the hub's pause button shows). An offer that falls
    /// due while a tutorial, the pause panel or a game over is up waits for the driving screen, so it
    /// never stacks on another panel and its buttons never give the car back under one.
    /// </summary>
    public static bool DrivingScreenUp(GameObject? hub)
    {
        var pause = Controller(hub)?.pausebtn;
        return pause == null || pause.ActiveInHierarchy;
    }

    public static void Accept(World world, string key, GameObject? panel, GameObject? hub)
    {
        Controller(hub)?.showobjects();
        LevelScene.Hide(panel);
        world.Prefs.SetInt(key, 1);
    }

    public static void Decline(GameObject? panel, GameObject? hub)
    {
        LevelScene.Hide(panel);
        Controller(hub)?.showobjects();
    }

    private static GameController? Controller(GameObject? hub) => hub?.GetComponent<GameController>();
}
