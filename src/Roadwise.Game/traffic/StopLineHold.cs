using Roadwise.Engine.Core;

namespace Roadwise.Game.Traffic;

/// <summary>
/// Makes traffic cars wait at a signalled stop line. Traffic cars do not read lights; they hold
/// for anything tagged "traffic" in their rays, so this shows <see cref="Hold"/> (a "traffic"
/// object across the lane, seen only by rays) whenever the light's green crossing check
/// (<see cref="GreenCheck"/>, which the light switches on exactly while it is green) is off: at red
/// and at both yellows. A car already past the line when the light changes drives on.
/// </summary>
public sealed class StopLineHold : Component
{
    /// <summary>The light's green crossing check object (its <c>GreenlightTrigger</c>).</summary>
    public GameObject? GreenCheck;

    /// <summary>The object that holds the cars; give it the tag "traffic" and a <c>LookTarget</c> on the traffic-hold layer.</summary>
    public GameObject? Hold;

    protected override void Update()
    {
        if (GreenCheck == null || Hold == null) return;
        bool hold = !GreenCheck.ActiveInHierarchy;
        if (Hold.ActiveSelf != hold) Hold.SetActive(hold);
    }
}
