using Roadwise.Engine.Core;
using Roadwise.Game.Level;
using Roadwise.Game.Menu;

namespace Roadwise.Game.Ads;

/// <summary>
/// The in-level rate-us prompt: 3 s after the level starts it shows <see cref="Rateuspanel"/> while
/// "RATEUS" reads 0. Accepting records the choice and opens the store listing (a setting, opened
/// only when it is an http or https address); declining leaves the key, so the prompt returns in
/// the next level that holds it.
/// </summary>
public sealed class RateUs : Component
{
    public GameObject? Rateuspanel;
    /// <summary>The level hub; found by name 0.2 s after start.</summary>
    public GameObject? Gamecntrlr;

    protected override void Start()
    {
        LevelScene.Hide(Rateuspanel);
        Invoke(nameof(showrateuspanel), OfferPrompt.ShowDelay);
        Invoke(nameof(dly), OfferPrompt.FindHubDelay);
    }

    private void dly() => Gamecntrlr = OfferPrompt.FindHub(World);

    private void showrateuspanel()
    {
        if (OfferPrompt.DrivingScreenUp(Gamecntrlr)) OfferPrompt.Show(World, PrefKeys.RateUs, Rateuspanel, Gamecntrlr);
        else _waiting = true;
    }

    // Due while another panel is up: shown once the driving screen is back.
    private bool _waiting;

    protected override void Update()
    {
        if (!_waiting || !OfferPrompt.DrivingScreenUp(Gamecntrlr)) return;
        _waiting = false;
        OfferPrompt.Show(World, PrefKeys.RateUs, Rateuspanel, Gamecntrlr);
    }

    /// <summary>The panel's accept button.</summary>
    public void setplayerpref()
    {
        OfferPrompt.Accept(World, PrefKeys.RateUs, Rateuspanel, Gamecntrlr);
        StoreListing.Open(World);
    }

    /// <summary>True while the offer is up.</summary>
    public bool IsShowing => Rateuspanel != null && Rateuspanel.ActiveInHierarchy;

    /// <summary>The panel's decline button.</summary>
    public void dontsetplayerpref() => OfferPrompt.Decline(Rateuspanel, Gamecntrlr);
}
