/*
 * Passes the arguments, console streams and a raylib window to RoadwiseCommand, whose result
 * becomes the exit code.
 */
using Roadwise.App.Cli;
using Roadwise.Desktop.Window;

namespace Roadwise.Desktop;

internal static class Program
{
    private static int Main(string[] args) =>
        RoadwiseCommand.Run(args, Console.Out, Console.Error, new AppEnvironment { Window = new RaylibGameWindow() });
}
