namespace Roadwise.Platform;

/// <summary>
/// A stretch of road that a driver must not drive onto to get round a car standing in the way: a
/// double line, the no-entry end of a one-way street. The box collider on the same object marks
/// the stretch; the autopilot reads it when it looks for a way round.
/// </summary>
public interface INoPassing
{
    /// <summary>What the road has there, as a driver would say it ("a double line").</summary>
    string Reason { get; }
}
