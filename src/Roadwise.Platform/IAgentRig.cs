using Roadwise.Engine.Core;

namespace Roadwise.Platform;

/// <summary>
/// The AI agent package's rig, as the game sees it: a component on a scene object whose agent
/// drives a body along the behaviour the scene set up. While the rig's object is active the agent
/// drives; while it is inactive the agent does nothing and the body stands where it is.
/// </summary>
public interface IAgentRig
{
    /// <summary>The agent this rig holds.</summary>
    IAgent Agent { get; }
}

/// <summary>An agent of the AI package: it moves one body.</summary>
public interface IAgent
{
    /// <summary>The scene object the agent moves, or null while it has none (then it does nothing).</summary>
    GameObject? Body { get; set; }
}
