using Roadwise.Engine.Core;
using Roadwise.Game.Record;

namespace Roadwise.Game.Rules;

/// <summary>The stop-line check that is active while its light is red.</summary>
public sealed class RedLightCrossingTrig : StopLineCheck
{
    /// <summary>The text of the red-light message, restored by the wrong-way check.</summary>
    public const string MessageText = "RedLight  Crossing";

    public GameObject? RedLight_Text;

    private protected override GameObject? Message => RedLight_Text;
    private protected override string DelayName => nameof(RedLight_Delay);
    private protected override WarningRule? Rule => WarningRule.RedLight;

    /// <summary>Hides the message and re-arms the check; runs 1 s after a report.</summary>
    public void RedLight_Delay() => HideAndRearm();
}
