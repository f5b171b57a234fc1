using Roadwise.Engine.Core;
using Roadwise.Game.Level;

namespace Roadwise.Game.Ads;

/// <summary>
/// The in-level remove-ads offer: 3 s after the level starts it shows <see cref="removeaddpanel"/>
/// while "REMOVEAD" reads 0. Accepting only records the choice; it does not switch ads off (that is
/// the ad manager's "Adsss_Remove_Ads").
/// </summary>
public sealed class Removeadpanel : Component
{
    public GameObject? removeaddpanel;
    /// <summary>The level hub; found by name 0.2 s after start.</summary>
    public GameObject? Gamecntrlr;

    protected override void Start()
    {
        LevelScene.Hide(removeaddpanel);
        Invoke(nameof(remvad), OfferPrompt.ShowDelay);
        Invoke(nameof(dly), OfferPrompt.FindHubDelay);
    }

    private void dly() => Gamecntrlr = OfferPrompt.FindHub(World);

    private void remvad()
    {
        if (OfferPrompt.DrivingScreenUp(Gamecntrlr)) OfferPrompt.Show(World, PrefKeys.RemoveAd, removeaddpanel, Gamecntrlr);
        else _waiting = true;
    }

    // Due while another panel is up: shown once the driving screen is back.
    private bool _waiting;

    protected override void Update()
    {
        if (!_waiting || !OfferPrompt.DrivingScreenUp(Gamecntrlr)) return;
        _waiting = false;
        OfferPrompt.Show(World, PrefKeys.RemoveAd, removeaddpanel, Gamecntrlr);
    }

    /// <summary>The panel's accept button.</summary>
    public void setplayerpref() => OfferPrompt.Accept(World, PrefKeys.RemoveAd, removeaddpanel, Gamecntrlr);

    /// <summary>True while the offer is up.</summary>
    public bool IsShowing => removeaddpanel != null && removeaddpanel.ActiveInHierarchy;

    /// <summary>The panel's decline button.</summary>
    public void dontsetplayerpref() => OfferPrompt.Decline(removeaddpanel, Gamecntrlr);
}
