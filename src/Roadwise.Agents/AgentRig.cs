using Roadwise.Engine.Core;
using Roadwise.Platform;
using Roadwise.Engine.Content;

namespace Roadwise.Agents;

/// <summary>
/// The rig of the AI agent package: put it on an object of its own (usually a child of the car)
/// and give it a route, an object whose children are the waypoints in order. The agent it holds
/// drives its body (<see cref="IAgent.Body"/>, bound by the car's own component) along the route on
/// every fixed step while the rig's object is active; switched off, the body stands where it is,
/// and switched on again the agent starts from rest towards the waypoint it was driving to.
/// <para>
/// The body is moved through its transform: give it a kinematic rigid body so that it pushes what it
/// meets and sets off trigger volumes. It turns about the world up axis only and follows the
/// waypoints' heights, so place the waypoints where the car's origin should pass.
/// </para>
/// </summary>
public sealed class AgentRig : Component, IAgentRig
{
    /// <summary>Parent object whose children are the waypoints, in order.</summary>
    public GameObject? Route;

    /// <summary>Top speed in units per second.</summary>
    [SceneRange(0, 1000)]
    public float Speed = 8f;

    /// <summary>Largest change of speed per second.</summary>
    [SceneRange(0, 1000)]
    public float Acceleration = 4f;

    /// <summary>Fastest turn in degrees per second.</summary>
    [SceneRange(0, 100_000)]
    public float TurnRate = 90f;

    /// <summary>A waypoint counts as reached this near, height ignored.</summary>
    [SceneRange(0, 1000)]
    public float ReachDistance = 1.5f;

    /// <summary>Slowest speed, as a share of <see cref="Speed"/>, while facing well away from the waypoint (so a car never circles one).</summary>
    [SceneRange(0, 1)]
    public float TurnSlowdown = 0.25f;

    /// <summary>What the agent does at the last waypoint.</summary>
    public RouteEnd AtEnd = RouteEnd.Loop;

    /// <summary>The waypoint driven to first, for a car that the scene places part way along its route.</summary>
    public int FirstWaypoint;

    private readonly RouteAgent _agent = new();

    /// <summary>The agent; set its body to the object it should drive.</summary>
    public IAgent Agent => _agent;

    /// <summary>Index of the waypoint being driven to.</summary>
    public int CurrentWaypoint => _agent.Waypoint;

    /// <summary>Current speed in units per second.</summary>
    public float CurrentSpeed => _agent.CurrentSpeed;

    /// <summary>True once a <see cref="RouteEnd.Stop"/> route has been driven to its end.</summary>
    public bool Finished => _agent.Finished;

    /// <summary>Times the route was driven to its end (laps of a loop, restarts).</summary>
    public int Laps => _agent.Laps;

    protected override void FixedUpdate() => _agent.Step(this, Clock.FixedDeltaTime);

    // A rig that is switched off leaves the car standing; it pulls away from rest when switched on.
    protected override void OnDisable() => _agent.CurrentSpeed = 0f;
}
