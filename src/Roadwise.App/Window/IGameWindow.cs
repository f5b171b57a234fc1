using Roadwise.Engine.Core;

namespace Roadwise.App.Window;

/// <summary>
/// A window back end: it runs a world's frame loop in a window with its own renderer, audio and
/// input. The app knows no window library; the desktop build hands one in.
/// </summary>
public interface IGameWindow
{
    /// <summary>
    /// Runs <paramref name="world"/> in a window until the run ends. Returns 0, 1 when the
    /// screenshot could not be written, or 3 when no window can be opened.
    /// </summary>
    int Run(World world, WindowRun run);
}
