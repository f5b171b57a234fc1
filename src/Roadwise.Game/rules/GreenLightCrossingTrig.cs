using Roadwise.Engine.Core;

namespace Roadwise.Game.Rules;

/// <summary>The stop-line check that is active while its light is green.</summary>
public sealed class GreenLightCrossingTrig : StopLineCheck
{
    /// <summary>The text of the green-light message, restored by the wrong-way check.</summary>
    public const string MessageText = "GreenLight Crossing";

    public GameObject? GreenLight_Text;

    private protected override GameObject? Message => GreenLight_Text;
    private protected override string DelayName => nameof(GreenLight_Delay);

    /// <summary>Hides the message and re-arms the check; runs 1 s after a report.</summary>
    public void GreenLight_Delay() => HideAndRearm();
}
