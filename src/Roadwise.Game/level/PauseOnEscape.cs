using Roadwise.Engine.Core;
using Roadwise.Game.Ads;

namespace Roadwise.Game.Level;

/// <summary>
/// The desktop's ways to pause: the "Pause" virtual button (Escape, P, or the pad's Start) works as
/// the pause button while the driving screen is up (the pause button is visible), and pressing it
/// again on the pause panel drives on. Losing the
/// window's focus pauses the same way, once per loss. While a tutorial panel is up, the key closes
/// it instead, as its button does; on an offer (rate the game, remove ads) it answers "not now", as
/// the panel's decline button does. Placed in a level scene next to the
/// <see cref="GameController"/>, or anywhere (it then finds the controller by name).
/// </summary>
public sealed class PauseOnEscape : Component
{
    private GameController? _controller;
    private bool _hadFocus = true;
    private readonly List<tutorialswip> _tutorials = new();
    private readonly List<Removeadpanel> _removeAdOffers = new();
    private readonly List<RateUs> _rateOffers = new();

    protected override void Start()
    {
        _controller = GetComponent<GameController>() ?? LevelScene.ControllerOn(LevelScene.FindController(World));
        _hadFocus = World.Input.HasFocus;
        foreach (var go in World.ActiveScene.AllObjects())
        {
            var tutorial = go.GetComponent<tutorialswip>();
            if (tutorial != null) _tutorials.Add(tutorial);
            var removeAds = go.GetComponent<Removeadpanel>();
            if (removeAds != null) _removeAdOffers.Add(removeAds);
            var rate = go.GetComponent<RateUs>();
            if (rate != null) _rateOffers.Add(rate);
        }
    }

    protected override void Update()
    {
        var controller = _controller;
        if (controller == null) return;
        var input = World.Input;

        bool focusLost = _hadFocus && !input.HasFocus;
        _hadFocus = input.HasFocus;

        if (input.GetButtonDown("Pause"))
        {
            foreach (var tutorial in _tutorials)
                if (tutorial.IsShowing)
                {
                    tutorial.show();
                    return;
                }
            foreach (var offer in _removeAdOffers)
                if (offer.IsShowing)
                {
                    offer.dontsetplayerpref();
                    return;
                }
            foreach (var offer in _rateOffers)
                if (offer.IsShowing)
                {
                    offer.dontsetplayerpref();
                    return;
                }
        }

        bool driving = controller.pausebtn != null && controller.pausebtn.ActiveInHierarchy;
        if (driving && (focusLost || input.GetButtonDown("Pause")))
        {
            controller.GamePause();
            return;
        }

        bool paused = controller.PauseMenu != null && controller.PauseMenu.ActiveInHierarchy;
        if (paused && input.GetButtonDown("Pause")) controller.PauseMenuOff();
    }
}
