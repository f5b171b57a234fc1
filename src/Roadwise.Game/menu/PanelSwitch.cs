using Roadwise.Engine.Audio;
using Roadwise.Engine.Core;
using Roadwise.Platform;

namespace Roadwise.Game.Menu;

/// <summary>
/// Moves the menu from one panel to another: a button binds its click to <see cref="Apply"/>,
/// which hides the objects of <see cref="Hide"/>, shows those of <see cref="Show"/> and plays the
/// click. The menu controller itself never switches to the level panels; the scene does, with this.
/// </summary>
public sealed class PanelSwitch : Component
{
    public List<GameObject> Show = new();
    public List<GameObject> Hide = new();

    /// <summary>Plays the click on "--clicksound" when true.</summary>
    public bool Click = true;

    public void Apply()
    {
        foreach (var go in Hide) go?.SetActive(false);
        foreach (var go in Show) go?.SetActive(true);
        if (Click) World.Find(SceneObjects.ClickSound)?.GetComponent<AudioSource>()?.Play();
    }
}
