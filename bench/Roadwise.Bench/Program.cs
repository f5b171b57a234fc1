using BenchmarkDotNet.Running;

namespace Roadwise.Bench;

/// <summary>
/// Runs the benchmarks (BenchmarkDotNet's own command line, e.g. <c>--filter '*' --job short</c>),
/// or, with <c>--alloc-check</c>, a quick count of the bytes each benchmark allocates per call, or,
/// with <c>--window-frames</c>, the frame benchmark of the window against a plain-raylib floor, or,
/// with <c>--headless-speed</c>, how many times real time the headless game runs each level.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 1 && args[0] == "--window-floor")
        {
            var floor = WindowFrames.PlainRaylibFloor.Run(int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture), 300, 1280, 720);
            Console.WriteLine($"plain raylib floor: {floor.Objects} objects, one merged mesh, {floor.Fps:F1} frames per second");
            return 0;
        }
        if (args.Length > 0 && args[0] == "--window-frames")
            return WindowFrames.WindowFrameBenchmark.Run(args[1..]);
        if (args.Length > 0 && args[0] == "--headless-speed")
            return HeadlessSpeed.HeadlessSpeedBenchmark.Run(args[1..]);
        if (args.Length > 0 && args[0] == "--alloc-check")
            return AllocationCheck.Run(args.Length > 1 ? args[1] : null);
        // The game's project builds for this machine's runtime (its Release build is precompiled),
        // which the projects BenchmarkDotNet generates cannot restore: the benchmarks run in this process.
        if (!args.Contains("--inProcess", StringComparer.OrdinalIgnoreCase)) args = [.. args, "--inProcess"];
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
