using Roadwise.Engine.Core;
using Roadwise.Game.Record;
using Roadwise.Platform;

namespace Roadwise.Game.Rules;

/// <summary>Placed at a left turn: was the left indicator on when the car went through?</summary>
public sealed class LeftIndicatorCheck : IndicatorCheck
{
    public GameObject? Leftindicator_On;
    public GameObject? Leftindicator_Off;

    private protected override IndicatorState Wanted => IndicatorState.Left;
    private protected override GameObject? OnMessage => Leftindicator_On;
    private protected override GameObject? OffMessage => Leftindicator_Off;
    private protected override WarningRule Missed => WarningRule.LeftIndicator;
}
