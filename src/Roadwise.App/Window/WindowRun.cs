using Roadwise.Engine.Core;

namespace Roadwise.App.Window;

/// <summary>What the command line asks of a window run.</summary>
public sealed class WindowRun
{
    /// <summary>Game time to run with a fixed frame time, or null to run until the window closes.</summary>
    public float? Seconds { get; init; }

    /// <summary>Save the last frame as a PNG file here before ending (needs <see cref="Seconds"/>).</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>The window's size in pixels when it opens.</summary>
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;

    /// <summary>Called before every frame to play an input script instead of the desk's own input.</summary>
    public Action<World>? ScriptedInput { get; init; }

    /// <summary>Where the window's messages go (it cannot open, the screenshot cannot be written): the command's own error stream.</summary>
    public TextWriter Errors { get; init; } = Console.Error;
}
