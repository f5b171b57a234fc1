using Roadwise.Engine;
using Roadwise.Engine.Core;
using Roadwise.Engine.Rendering;

namespace Roadwise.Game.Lights;

/// <summary>
/// A lamp on its own that alternates every 5 s: red with its first child object shown, then green
/// with that child hidden. It starts red, because the first change runs at once after the colour
/// was set to green.
/// </summary>
public sealed class TrafficLight : Component
{
    /// <summary>Seconds between two changes of colour.</summary>
    public const float ChangeSeconds = 5f;

    protected override void Start()
    {
        var light = GetComponent<Light>();
        if (light != null) light.Color = Color.Green;
        InvokeRepeating(nameof(ChangeTColors), 0f, ChangeSeconds);
    }

    /// <summary>Green becomes red with the first child shown; any other colour becomes green with it hidden.</summary>
    public void ChangeTColors()
    {
        var light = GetComponent<Light>();
        if (light == null) return;
        var child = GameObject.Children.Count > 0 ? GameObject.Children[0] : null;
        if (light.Color == Color.Green)
        {
            light.Color = Color.Red;
            child?.SetActive(true);
        }
        else
        {
            light.Color = Color.Green;
            child?.SetActive(false);
        }
    }
}
