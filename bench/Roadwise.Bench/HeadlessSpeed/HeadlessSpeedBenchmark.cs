/*
 * Times the headless game by launching it as a child process for each scene, duration and repeat,
 * and prints the medians as a Markdown table with one row per scene. Run reads the options, picks
 * the scenes and collects the samples; RunGame makes one launch and takes the frame time from the
 * JSON on the last line the game prints. The runs share one preference file, deleted once the
 * measuring ends, whether or not it succeeded. The exit code is 0 for a full table, 1 when a run
 * gives no summary, and 2 for a rejected option or scene index, or a missing game.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Roadwise.Bench.HeadlessSpeed;

/// <summary>
/// How many times real time the headless game runs: every level of the build list (the menu left
/// out) in the game's own executable, for a few game durations, several runs each, medians. The
/// frames' time is the summary's <c>wallSeconds</c> (from the first frame to the last); what the
/// whole process took beyond it is start-up and the scene load. Runs one process at a time, so
/// the figures follow the machine's load: the load average is printed before and after.
/// </summary>
internal static class HeadlessSpeedBenchmark
{
    public static int Run(string[] args)
    {
        int runs = 5;
        float[] durations = { 1f, 10f, 60f };
        int[]? only = null;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--runs": runs = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--seconds": durations = args[i + 1].Split(',').Select(s => float.Parse(s, CultureInfo.InvariantCulture)).ToArray(); break;
                case "--scenes": only = args[i + 1].Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray(); break;
                default:
                    Console.Error.WriteLine($"headless-speed: unknown option {args[i]}");
                    return 2;
            }
        }
        // Written as a negated comparison so that NaN, which float.Parse accepts, is rejected
        // along with zero and negatives. Median relies on this check for at least one sample.
        if (runs < 1 || durations.Length == 0 || durations.Any(d => !(d > 0f)))
        {
            Console.Error.WriteLine("headless-speed: --runs must be at least 1 and every duration above 0.");
            return 2;
        }
        if (!GameBeside.TryFind("headless-speed", out var game, out var scenes)) return 2;
        // Index 0 is the menu, so a build list of four scenes gives 1, 2 and 3; --scenes can still
        // ask for 0.
        var indices = only ?? Enumerable.Range(1, scenes.Length - 1).ToArray();
        var prefs = GameBeside.PrefsFile;

        Console.WriteLine($"headless speed: {runs} runs each, medians; load average {LoadAverage()}");
        Console.WriteLine("| Scene | " + string.Join(" | ", durations.Select(d => $"{d:0.#} s: frames (times real time)")) + " | start-up and load |");
        Console.WriteLine("|---|" + string.Concat(durations.Select(_ => "---|")) + "---|");
        try
        {
            foreach (int index in indices)
            {
                if (index < 0 || index >= scenes.Length)
                {
                    Console.Error.WriteLine($"headless-speed: there is no scene {index}.");
                    return 2;
                }
                var cells = new List<string>();
                // Shared by all durations of the scene, since start-up and load come before the
                // first frame: the defaults give 3 x 5 = 15 samples for one median.
                var rest = new List<double>();
                foreach (float seconds in durations)
                {
                    var frames = new List<double>();
                    for (int r = 0; r < runs; r++)
                    {
                        if (!RunGame(game, index, seconds, prefs, out double wall, out double process)) return 1;
                        frames.Add(wall);
                        rest.Add(process - wall);
                    }
                    double median = Median(frames);
                    // Simulated seconds over measured seconds: 10 s of game in a median of 0.050 s
                    // prints as 0.050 s (200).
                    cells.Add(string.Create(CultureInfo.InvariantCulture, $"{median:F3} s ({seconds / median:F0})"));
                }
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {scenes[index]} | {string.Join(" | ", cells)} | {Median(rest):F2} s |"));
            }
        }
        finally
        {
            File.Delete(prefs);
        }
        Console.WriteLine($"load average {LoadAverage()}");
        return 0;
    }

    /// <summary>
    /// Sorts the caller's list in place and needs at least one value. An even count averages the
    /// middle two: 1, 2, 3, 10 gives 2.5.
    /// </summary>
    private static double Median(List<double> values)
    {
        values.Sort();
        int n = values.Count;
        return n % 2 == 1 ? values[n / 2] : (values[n / 2 - 1] + values[n / 2]) / 2;
    }

    private static bool RunGame(string game, int scene, float seconds, string prefs, out double wallSeconds, out double processSeconds)
    {
        wallSeconds = processSeconds = 0;
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { game, "--headless", "--scene", scene.ToString(CultureInfo.InvariantCulture), "--seconds", seconds.ToString(CultureInfo.InvariantCulture), "--prefs", prefs })
            start.ArgumentList.Add(a);
        // Started before the launch, so the process time includes the runtime's own start-up.
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        // Drained in the background while standard output is read; otherwise a child that filled
        // the error pipe would block, and both processes would wait forever.
        var stderr = process.StandardError.ReadToEndAsync();
        string stdout = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        processSeconds = clock.Elapsed.TotalSeconds;
        _ = stderr.Result;
        var line = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault();
        try
        {
            // A last line that is not JSON throws and ends in the same failure message as a
            // non-zero exit or a missing figure.
            if (process.ExitCode == 0 && line != null && JsonNode.Parse(line)?["wallSeconds"] is JsonValue wall)
            {
                wallSeconds = (double)wall;
                return true;
            }
        }
        catch (JsonException)
        {
        }
        Console.Error.WriteLine($"headless-speed: scene {scene} for {seconds} s gave no summary (exit {process.ExitCode}).");
        return false;
    }

    private static string LoadAverage()
    {
        // The first three fields are the 1, 5 and 15 minute averages; a system without this file
        // gives "unknown".
        try { return string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "unknown"; }
        catch (UnauthorizedAccessException) { return "unknown"; }
    }
}
