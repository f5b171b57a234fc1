namespace Roadwise.Desktop;

internal static class Program
{
    private static int Main(string[] args) => Cli.Cli.Run(args, Console.Out, Console.Error);
}
