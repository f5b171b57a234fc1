namespace Roadwise.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        Console.Error.WriteLine("roadwise: the command line is not built yet.");
        return 1;
    }
}
