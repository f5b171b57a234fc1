using Roadwise.Engine.Core;
using Roadwise.Platform;

namespace Roadwise.Game.Level;

/// <summary>
/// The "Watch demo" button's operation and the banner of a demonstration drive. <see cref="WatchDemo"/>
/// restarts the level with the autopilot driving by the rules (the level raises no ad flag meanwhile);
/// <see cref="Banner"/> shows on the driving screen while the demonstration lasts, until any driving
/// key or control hands the car back to the player. The button shows together with the pause panel.
/// </summary>
public sealed class DemoDrive : Component
{
    /// <summary>Shown while the autopilot drives the demonstration.</summary>
    public GameObject? Banner;

    /// <summary>The "Watch demo" button, shown while <see cref="ShowWith"/> is (the pause panel).</summary>
    public GameObject? WatchButton;

    public GameObject? ShowWith;

    private GameController? _controller;

    protected override void Start() => _controller = LevelScene.ControllerOn(LevelScene.FindController(World));

    protected override void Update()
    {
        // The banner is part of the driving screen: it steps aside for the pause panel and the end screens.
        var pause = _controller?.pausebtn;
        bool demo = World.Services.Get<IVehiclePackage>()?.DemoDrive == true && (pause == null || pause.ActiveInHierarchy);
        if (Banner != null && Banner.ActiveSelf != demo) Banner.SetActive(demo);
        bool button = ShowWith != null && ShowWith.ActiveInHierarchy;
        if (WatchButton != null && WatchButton.ActiveSelf != button) WatchButton.SetActive(button);
    }

    /// <summary>Restarts the current level with the autopilot at the wheel.</summary>
    public void WatchDemo()
    {
        var package = World.Services.Get<IVehiclePackage>();
        if (package == null) return;
        package.DemoDrive = true;
        World.Log.Write("Watch demo: restarting the level with the autopilot at the wheel");
        World.Scenes.LoadSceneAsync(World.Scenes.ActiveBuildIndex);
    }
}
