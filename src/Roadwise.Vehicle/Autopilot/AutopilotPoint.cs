using Roadwise.Engine.Core;

namespace Roadwise.Vehicle.Autopilot;

/// <summary>
/// One point of an autopilot route, a child of the route's object (the route takes its children
/// in order). The autopilot drives to the object's position at <see cref="TargetSpeedKmh"/>.
/// </summary>
public sealed class AutopilotPoint : Component
{
    /// <summary>Speed to drive towards this point; the car slows down in time for the next point's speed.</summary>
    public float TargetSpeedKmh = 30f;

    /// <summary>"left" or "right": that indicator is switched on before this point and off after it; empty for none.</summary>
    public string Indicator = "";

    /// <summary>Distance before the point (metres) at which the indicator goes on.</summary>
    public float IndicatorDistance = 35f;

    /// <summary>How close counts as reached, in metres (0: the route's <see cref="AutopilotRoute.ReachRadius"/>).</summary>
    public float Radius;

    /// <summary>Seconds to stand still at this point once it is reached (a stop line, a panel).</summary>
    public float StopSeconds;

    /// <summary>Paths of UI buttons to tap whenever they are shown while the car heads for this point.</summary>
    public List<string> PressWhenShown = new();

    /// <summary>
    /// A stop line: the point stands on the line, and the car stops before it unless this object is
    /// active (the light's green crossing check, which its light switches on exactly while green).
    /// </summary>
    public GameObject? GoWhileActive;

    /// <summary>The same light's red crossing check; only tells the log whether the car waits at red or at yellow.</summary>
    public GameObject? RedWhileActive;

    /// <summary>
    /// A junction entry: the car waits before this point while a traffic car is moving within this
    /// many metres of it (0: no junction here).
    /// </summary>
    public float GiveWayRadius;

    /// <summary>
    /// For demonstrations and tests only: the name of a rule the car breaks on purpose on its way to
    /// this point (it ignores the light, the junction and the speed limit here, but still holds for
    /// whatever is in its way) and says so in the log. Shipped routes leave it empty.
    /// </summary>
    public string BreakRule = "";
}
