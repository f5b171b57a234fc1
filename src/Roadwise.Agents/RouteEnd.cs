namespace Roadwise.Agents;

/// <summary>What a route agent does when it reaches the last waypoint.</summary>
public enum RouteEnd
{
    /// <summary>Drive on to the first waypoint (a closed circuit).</summary>
    Loop,

    /// <summary>Jump back to the first waypoint, facing the second, and drive the route again.</summary>
    Restart,

    /// <summary>Stop at the last waypoint for good.</summary>
    Stop,
}
