using Roadwise.App.Window;
using Roadwise.Engine.Core;

namespace Roadwise.Desktop.Window;

/// <summary>The raylib window back end the <c>roadwise</c> executable hands to the app.</summary>
public sealed class RaylibGameWindow : IGameWindow
{
    public int Run(World world, WindowRun run) => WindowRunner.Run(world, new WindowRunOptions
    {
        Seconds = run.Seconds,
        ScreenshotPath = run.ScreenshotPath,
        ScriptedInput = run.ScriptedInput,
        Width = run.Width,
        Height = run.Height,
    });
}
