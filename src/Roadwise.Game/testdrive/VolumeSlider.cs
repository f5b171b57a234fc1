using Roadwise.Engine.Core;
using Roadwise.Engine.UI;

namespace Roadwise.Game.TestDrive;

/// <summary>
/// Lets a HUD slider set the global listener volume (0..1) and shows it as a percentage on a
/// label. Bind the slider's value-changed list to <see cref="SetVolume"/>.
/// </summary>
public sealed class VolumeSlider : Component
{
    /// <summary>The label that shows the volume, optional.</summary>
    public Text? Label;

    public string Caption = "Volume";

    /// <summary>Sets the listener volume from the slider's value.</summary>
    public void SetVolume(Slider slider)
    {
        World.Audio.ListenerVolume = slider.Value;
        if (Label != null) Label.Value = $"{Caption} {(int)MathF.Round(World.Audio.ListenerVolume * 100f)}%";
    }
}
