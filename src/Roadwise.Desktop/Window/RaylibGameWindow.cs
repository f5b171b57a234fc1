using Roadwise.App.Window;
using Roadwise.Engine;
using Roadwise.Engine.Core;

namespace Roadwise.Desktop.Window;

/// <summary>The raylib window back end the <c>roadwise</c> executable hands to the app.</summary>
public sealed class RaylibGameWindow : IGameWindow
{
    /// <summary>Reads the process's environment; a test names a display that cannot be reached.</summary>
    internal Func<string, string?> Variable { get; init; } = EnvironmentVariables.Read;

    public int Run(World world, WindowRun run) => WindowRunner.Run(world, new WindowRunOptions
    {
        Seconds = run.Seconds,
        ScreenshotPath = run.ScreenshotPath,
        ScriptedInput = run.ScriptedInput,
        Width = run.Width,
        Height = run.Height,
        Errors = run.Errors,
        Variable = Variable,
    });
}
