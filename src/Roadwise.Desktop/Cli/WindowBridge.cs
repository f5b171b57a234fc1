using System.Reflection;
using Roadwise.Engine.Core;

namespace Roadwise.Desktop.Cli;

/// <summary>
/// Starts the window runner, <c>Roadwise.Desktop.Window.WindowRunner.Run(World, WindowRunOptions)</c>,
/// found by name so the command line builds and runs headless while the window is not part of the
/// app yet.
/// </summary>
internal static class WindowBridge
{
    private const string RunnerType = "Roadwise.Desktop.Window.WindowRunner";
    private const string OptionsType = "Roadwise.Desktop.Window.WindowRunOptions";

    /// <summary>Runs the window until it closes; false when the app has no window runner.</summary>
    public static bool TryRun(World world, float? seconds, string? screenshotPath, out int exitCode)
    {
        exitCode = 1;
        var assembly = typeof(WindowBridge).Assembly;
        var runner = assembly.GetType(RunnerType);
        var optionsType = assembly.GetType(OptionsType);
        var run = runner?.GetMethod("Run", BindingFlags.Public | BindingFlags.Static, [typeof(World), optionsType!]);
        if (runner == null || optionsType == null || run == null || run.ReturnType != typeof(int)) return false;

        var options = Activator.CreateInstance(optionsType)!;
        optionsType.GetProperty("Seconds")?.SetValue(options, seconds);
        optionsType.GetProperty("ScreenshotPath")?.SetValue(options, screenshotPath);
        try { exitCode = (int)run.Invoke(null, [world, options])!; }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
        return true;
    }
}
