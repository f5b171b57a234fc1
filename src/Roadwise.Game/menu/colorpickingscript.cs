/*
 * Handles clicks from the paint screen's buttons. Each colour method passes two colours and a
 * texture to Paint, which writes them into the one shared material and plays the click. Buying a
 * special colour stores 1 under its preference key, and specialcolorchecking then reads the keys
 * back to set the buttons and lock images, as it also does on Start. The preference store is thus
 * the only record of what is unlocked, and a special colour is held back by its button's Enabled
 * flag, not by the method that paints it.
 */
using Roadwise.Engine;
using Roadwise.Engine.Audio;
using Roadwise.Engine.Core;
using Roadwise.Engine.Rendering;
using Roadwise.Engine.UI;
using Roadwise.Game.Level;
using Roadwise.Platform;

namespace Roadwise.Game.Menu;

/// <summary>
/// The paint screen: twelve plain colours and three special colours that stay locked until bought.
/// A colour rewrites the car's paint material itself (two colours and two maps), so everything
/// drawn with it changes at once. The paint is not stored; only the special colour unlocks are.
/// </summary>
public sealed class colorpickingscript : Component
{
    /// <summary>
    /// Changed in place by Paint; while it is null, a colour button only plays the click.
    /// </summary>
    public Material? orignalmaterial;
    public Texture? Cartexture1;
    public Texture? cartexture2;
    public Texture? cartexture3;
    public Texture? orignaltexture;
    public GameObject? lock1;
    public GameObject? lock2;
    public GameObject? lock3;
    public GameObject? splbtn1;
    public GameObject? splbtn2;
    public GameObject? splbtn3;
    /// <summary>
    /// Start replaces a value set in the scene with the result of its lookup; while this is null,
    /// clicks are silent.
    /// </summary>
    public GameObject? click;

    protected override void Start()
    {
        specialcolorchecking();
        click = World.Find(SceneObjects.ClickSound);
    }

    public void specialcolorchecking()
    {
        CheckSpecial(PrefKeys.Special1, splbtn1, lock1);
        CheckSpecial(PrefKeys.Special2, splbtn2, lock2);
        CheckSpecial(PrefKeys.Special3, splbtn3, lock3);
    }

    /// <summary>
    /// Stored 0 disables the button and shows the lock; stored 1 enables the button and hides the
    /// lock. Any other value leaves both as they are.
    /// </summary>
    private void CheckSpecial(string key, GameObject? buttonObject, GameObject? lockImage)
    {
        int v = World.Prefs.GetInt(key);
        if (v != 0 && v != 1) return;
        var button = buttonObject?.GetComponent<Button>();
        if (button != null) button.Enabled = v == 1;
        lockImage?.SetActive(v == 0);
    }

    public void buyspecialcolor1() => BuySpecial(PrefKeys.Special1);
    public void buyspecialcolor2() => BuySpecial(PrefKeys.Special2);
    public void buyspecialcolor3() => BuySpecial(PrefKeys.Special3);

    private void BuySpecial(string key)
    {
        PlayClick();
        // Must be stored before the check below, which reads the key again to open the button.
        World.Prefs.SetInt(key, 1);
        specialcolorchecking();
    }

    /// <summary>
    /// The plain colours differ only in the diffuse colour. They all pass orignaltexture, so
    /// picking one after a special colour also replaces the special texture in both maps.
    /// </summary>
    public void blackcolor() => Paint(Color.White, new Color(0.3529412f, 0f, 0f), orignaltexture);
    public void redcolor() => Paint(Color.White, new Color(1f, 0f, 0f), orignaltexture);
    public void purplecolor() => Paint(Color.White, new Color(0.4588235f, 0.2f, 1f), orignaltexture);
    public void lightgreencolor() => Paint(Color.White, new Color(0.2588235f, 0.8078431f, 0f), orignaltexture);
    public void darkgreencolor() => Paint(Color.White, new Color(0f, 0.6980392f, 0.2980392f), orignaltexture);
    public void bluecolor() => Paint(Color.White, new Color(0f, 0f, 1f), orignaltexture);
    public void goldencolor() => Paint(Color.White, new Color(1f, 0.8117647f, 0f), orignaltexture);
    public void whitecolor() => Paint(Color.White, new Color(1f, 1f, 1f), orignaltexture);
    public void silvercolor() => Paint(Color.White, new Color(0.772549f, 0.772549f, 0.772549f), orignaltexture);
    public void pinkcolor() => Paint(Color.White, new Color(1f, 0f, 0.682353f), orignaltexture);
    public void orangecolor() => Paint(Color.White, new Color(1f, 0.4745098f, 0f), orignaltexture);
    public void browncolor() => Paint(Color.White, new Color(0.3607843f, 0.2470588f, 0.07843138f), orignaltexture);
    public void specialblack() => Paint(Color.White, new Color(0.5568628f, 0.3960784f, 0.7294118f), Cartexture1);
    /// <summary>
    /// The only colour with a black detail colour; the others use white.
    /// </summary>
    public void specialperl() => Paint(Color.Black, new Color(1f, 0.8901961f, 0f), cartexture2);
    public void specialmint() => Paint(Color.White, new Color(0f, 0.7921569f, 1f), cartexture3);

    private void Paint(Color detail, Color diffuse, Texture? texture)
    {
        if (orignalmaterial != null)
        {
            orignalmaterial.SetColor(Material.DetailColor, detail);
            orignalmaterial.SetColor(Material.DiffuseColor, diffuse);
            orignalmaterial.SetTexture(Material.DetailMap, texture);
            orignalmaterial.SetTexture(Material.DiffuseMap, texture);
        }
        PlayClick();
    }

    private void PlayClick() => click?.GetComponent<AudioSource>()?.Play();
}
