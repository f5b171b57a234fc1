using Roadwise.Engine.Audio;
using Roadwise.Engine.Core;
using Roadwise.Engine.Rendering;
using Roadwise.Platform;

namespace Roadwise.Game.Menu;

/// <summary>
/// The settings' depth-of-field switch: turns the camera blur on or off for the rest of the run.
/// It is not stored (the preference store keeps only the game's own keys); ROADWISE_DOF=0 starts a
/// run with it off.
/// </summary>
public sealed class DepthOfFieldSwitch : Component
{
    public GameObject? onimage;
    public GameObject? offimage;

    protected override void Start() => ShowState();

    public void On() => Set(true);

    public void Off() => Set(false);

    private void Set(bool on)
    {
        World.Find(SceneObjects.ClickSound)?.GetComponent<AudioSource>()?.Play();
        DepthOfField.GloballyEnabled = on;
        ShowState();
    }

    private void ShowState()
    {
        onimage?.SetActive(DepthOfField.GloballyEnabled);
        offimage?.SetActive(!DepthOfField.GloballyEnabled);
    }
}
