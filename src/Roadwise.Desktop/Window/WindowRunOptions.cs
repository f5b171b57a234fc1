using Roadwise.Engine;
using Roadwise.Engine.Core;

namespace Roadwise.Desktop.Window;

/// <summary>How <see cref="WindowRunner.Run"/> runs the game in its window.</summary>
public sealed class WindowRunOptions
{
    /// <summary>
    /// Run for this many seconds of game time and then end. The frame time is then fixed at 1/60 s,
    /// so the same run draws the same frames.
    /// </summary>
    public float? Seconds { get; init; }

    /// <summary>Save the last frame as a PNG file here before ending (needs <see cref="Seconds"/>).</summary>
    public string? ScreenshotPath { get; init; }

    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "Roadwise";

    /// <summary>
    /// When set, an input script plays the player's actions instead of the keyboard, mouse and
    /// gamepad: it is called before every frame, as in a headless run.
    /// </summary>
    public Action<World>? ScriptedInput { get; init; }

    /// <summary>
    /// When set, a summary of the run's frame rate and draw calls is written here at the end (without
    /// it, the environment variable ROADWISE_RENDER_STATS=1 sends the summary to <see cref="Errors"/>).
    /// </summary>
    public TextWriter? StatsWriter { get; init; }

    /// <summary>
    /// When set, the bytes the main thread allocated in each frame (the game's step, drawing and
    /// presenting, input and sound included) are written here, one entry a frame, as far as it reaches.
    /// </summary>
    public long[]? FrameAllocations { get; init; }

    /// <summary>Where the run's messages go: no window can be opened, the screenshot cannot be written, and the ROADWISE_RENDER_STATS summary.</summary>
    public TextWriter Errors { get; init; } = Console.Error;

    /// <summary>
    /// Reads an environment variable: the display to open and the window's own settings. The window
    /// library opens the display of the process's own environment, so only a test, naming a display
    /// that cannot be reached, gives another.
    /// </summary>
    internal Func<string, string?> Variable { get; init; } = EnvironmentVariables.Read;

    /// <summary>When set, the renderer counts into this object (draw calls, merged scenery), which the caller reads afterwards.</summary>
    public Rendering.RenderStats? Stats { get; init; }
}
