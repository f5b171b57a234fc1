namespace Roadwise.Platform;

/// <summary>
/// How the app was started, registered as a service before the first scene loads, so packages can
/// react to the command line (the vehicle package starts its autopilot when <see cref="Autopilot"/>
/// is set).
/// </summary>
public sealed class LaunchOptions
{
    /// <summary>True for a run without a window (<c>--headless</c>).</summary>
    public bool Headless { get; init; }

    /// <summary>True when <c>--autopilot</c> asks the player's car to drive the level's route by itself.</summary>
    public bool Autopilot { get; init; }

    /// <summary>The seed of the random sources (<c>--seed</c>, 0 by default).</summary>
    public int Seed { get; init; }

    /// <summary>Frames per second of a headless run (<c>--fps</c>).</summary>
    public int FramesPerSecond { get; init; } = 60;
}
