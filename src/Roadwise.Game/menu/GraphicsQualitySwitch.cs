using Roadwise.Engine.Audio;
using Roadwise.Engine.Core;
using Roadwise.Engine.Rendering;
using Roadwise.Platform;

namespace Roadwise.Game.Menu;

/// <summary>
/// The settings' graphics quality buttons: low, medium or high detail in the window (shadow map,
/// lamp glows, resolution). The choice is kept between runs by the app; the glow of the current
/// level's button is shown.
/// </summary>
public sealed class GraphicsQualitySwitch : Component
{
    public GameObject? lowglow;
    public GameObject? mediumglow;
    public GameObject? highglow;

    protected override void Start() => ShowState();

    public void Low() => Set(GraphicsQuality.Low);

    public void Medium() => Set(GraphicsQuality.Medium);

    public void High() => Set(GraphicsQuality.High);

    private void Set(GraphicsQuality quality)
    {
        World.Find(SceneObjects.ClickSound)?.GetComponent<AudioSource>()?.Play();
        World.Graphics.Quality = quality;
        ShowState();
    }

    private void ShowState()
    {
        var q = World.Graphics.Quality;
        lowglow?.SetActive(q == GraphicsQuality.Low);
        mediumglow?.SetActive(q == GraphicsQuality.Medium);
        highglow?.SetActive(q == GraphicsQuality.High);
    }
}
