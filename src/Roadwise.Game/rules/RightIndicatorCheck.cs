using Roadwise.Engine.Core;
using Roadwise.Game.Record;
using Roadwise.Platform;

namespace Roadwise.Game.Rules;

/// <summary>Placed at a right turn: was the right indicator on when the car went through?</summary>
public sealed class RightIndicatorCheck : IndicatorCheck
{
    public GameObject? Rightindicator_On;
    public GameObject? Rightindicator_Off;

    private protected override IndicatorState Wanted => IndicatorState.Right;
    private protected override GameObject? OnMessage => Rightindicator_On;
    private protected override GameObject? OffMessage => Rightindicator_Off;
    private protected override WarningRule Missed => WarningRule.RightIndicator;
}
