using Roadwise.Engine.Core;
using Roadwise.Vehicle.Controls;

namespace Roadwise.Vehicle.Autopilot;

/// <summary>
/// The route a level offers the autopilot: the <see cref="AutopilotPoint"/> children of this object,
/// in order. When the package's autopilot switch is on as the route starts (the command line's
/// <c>--autopilot</c>), an <see cref="AutopilotDriver"/> takes over the player's car.
/// </summary>
public sealed class AutopilotRoute : Component
{
    /// <summary>Default distance in metres at which a point counts as reached.</summary>
    public float ReachRadius = 4f;

    /// <summary>Seconds without getting closer to the next point before the autopilot says it is stuck.</summary>
    public float StuckSeconds = 8f;

    /// <summary>Writes "Autopilot reached point K of N" for every point (while working on a route).</summary>
    public bool LogEachPoint;

    /// <summary>The highest speed limit along the route in km/h; the car keeps a little below it (0: none).</summary>
    public float SpeedLimitKmh;

    /// <summary>Paths of UI buttons to tap whenever they are shown, on the whole route (tutorial and lift panels).</summary>
    public List<string> PressWhenShown = new();

    private readonly List<AutopilotPoint> _points = new();
    private int _childCount = -1;

    /// <summary>The points in driving order (gathered again only when the children change).</summary>
    public IReadOnlyList<AutopilotPoint> Points
    {
        get
        {
            var children = GameObject.Children;
            if (children.Count == _childCount) return _points;
            _childCount = children.Count;
            _points.Clear();
            for (int i = 0; i < children.Count; i++)
            {
                var p = children[i].GetComponent<AutopilotPoint>();
                if (p != null) _points.Add(p);
            }
            return _points;
        }
    }

    protected override void Start()
    {
        var package = VehiclePackage.Of(World);
        if (package.Autopilot || package.DemoDrive) Engage();
    }

    /// <summary>Puts the autopilot in charge of the player's car (idempotent).</summary>
    public AutopilotDriver Engage()
    {
        var driver = GetComponent<AutopilotDriver>() ?? GameObject.AddComponent<AutopilotDriver>();
        driver.Route = this;
        driver.Enabled = true;
        return driver;
    }
}
