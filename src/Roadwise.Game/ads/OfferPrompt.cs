using Roadwise.Engine.Core;
using Roadwise.Game.Level;
using Roadwise.Platform;

namespace Roadwise.Game.Ads;

/// <summary>
/// The pattern the in-level offers share: 3 s after the level starts the panel appears while its
/// key reads 0 (1: taken, any other value: suppressed); while it is up the level's interface is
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
