/*
 * Runs the game as a child process and the raylib floor in this one, by turns, and prints a
 * Markdown table row per scene. Run reads the options, checks for a display and the game, then
 * loops over scenes and rounds. RunGame starts one child and returns the JSON object found on its
 * standard error, or null when there is none to read. The visible count from each game run sets
 * the size of the floor run that follows it.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Roadwise.Bench.WindowFrames;

/// <summary>
/// The frame benchmark of the window: opens every scene of the build list in the game's own
/// executable for a fixed number of frames (autopilot driving, the frame time fixed, no vertical
/// sync), reads the frame statistics the game writes at the end, and right after each run draws the
/// plain-raylib floor for the same number of visible objects, so the two are measured side by side
/// on a machine whose load may change. Repeats the pair, reports medians, and times each pass in a
/// run of its own (waiting for the GPU between passes slows the frame down).
/// Needs a display: run it under a virtual one with software OpenGL, as bench/README.md shows.
/// </summary>
internal static class WindowFrameBenchmark
{
    private const int Width = 1280, Height = 720;

    /// <summary>
    /// Returns 2 for an unknown option, no display, no game found or a scene index out of range. A
    /// scene that yields no statistics only gets a "did not run" row, and the result is still 0.
    /// </summary>
    public static int Run(string[] args)
    {
        int frames = 300, rounds = 3;
        string quality = "medium";
        int[]? only = null;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--frames": frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--rounds": rounds = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--quality": quality = args[i + 1]; break;
                case "--scenes": only = args[i + 1].Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray(); break;
                default:
                    Console.Error.WriteLine($"window-frames: unknown option {args[i]}");
                    return 2;
            }
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("window-frames: needs a display; run it under xvfb-run (see bench/README.md).");
            return 2;
        }
        if (!GameBeside.TryFind("window-frames", out var game, out var scenes)) return 2;
        var prefs = GameBeside.PrefsFile;
        // The game is told its run length in seconds, so frames are converted at 60 a second: 300
        // frames become 331 / 60, about 5.52 s.
        float seconds = (frames + 31) / 60f;

        Console.WriteLine($"window frames: {frames} frames a run, {rounds} rounds, quality {quality}, {Width}x{Height}");
        Console.WriteLine("| Scene | fps | floor fps | ratio | draw calls | visible | draws/visible | bytes/frame | first frame after load, drawing (ms) | median frame, drawing (ms) | passes (ms) |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|");
        try
        {
            // Scenes given by option run in the order listed. Each index is checked only when its
            // turn comes, so rows for earlier scenes may already be printed before a bad one ends
            // the run.
            foreach (int index in only ?? Enumerable.Range(0, scenes.Length).ToArray())
            {
                if (index < 0 || index >= scenes.Length)
                {
                    Console.Error.WriteLine($"window-frames: there is no scene {index} in the build list (0 to {scenes.Length - 1})");
                    return 2;
                }
                var runs = new List<JsonObject>();
                var floors = new List<double>();
                var ratios = new List<double>();
                for (int r = 0; r < rounds; r++)
                {
                    // A failed run ends this scene's rounds, but the rounds already measured still
                    // count. Stopping before the lists are touched keeps them equally long.
                    var stats = RunGame(game, index, seconds, prefs, quality, timePasses: false);
                    if (stats == null) break;
                    runs.Add(stats);
                    int visible = (int)Math.Round((double)stats["visible"]!);
                    var floor = PlainRaylibFloor.Run(visible, frames, Width, Height);
                    floors.Add(floor.Fps);
                    // Each ratio uses the floor of its own round, and the median is taken over the
                    // ratios. With 50/100, 60/200 and 70/100 that gives 0.50, while dividing the
                    // medians would give 0.60.
                    ratios.Add((double)stats["fps"]! / floor.Fps);
                }
                if (runs.Count == 0)
                {
                    Console.WriteLine($"| {scenes[index]} | did not run | | | | | | | | | |");
                    continue;
                }
                // Only the pass times are taken from this extra run; its slower frames stay out of
                // the medians. If it fails, the column is left empty.
                var passes = RunGame(game, index, seconds, prefs, quality, timePasses: true)?["passMs"]?.AsObject();
                string passText = passes == null ? "" : string.Join(", ", passes.Select(p => $"{p.Key} {(double)p.Value!:F1}"));
                // Takes the upper middle value of an even count: of 4 values, the third smallest.
                // An empty list would throw, which the runs.Count check above rules out.
                double Median(IEnumerable<double> v) { var a = v.OrderBy(x => x).ToArray(); return a[a.Length / 2]; }
                // Each key gets its own median, so one row can combine figures from different
                // rounds.
                double M(string key) => Median(runs.Select(j => (double)j[key]!));
                double draws = M("drawCalls"), visibleObjects = M("visible");
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"| {scenes[index]} | {M("fps"):F1} | {Median(floors):F1} | {Median(ratios):F2} | {draws:F0} | {visibleObjects:F0} | {(visibleObjects > 0 ? draws / visibleObjects : 0):F2} | {M("bytesPerFrame"):F0} | {M("firstFrameAfterLoadMs"):F0}, {M("firstFrameAfterLoadDrawMs"):F0} | {M("medianFrameMs"):F0}, {M("medianDrawMs"):F0} | {passText} |"));
            }
        }
        finally
        {
            // Every run was given this same preferences path, so it is removed once, on early
            // returns and exceptions too. Deleting a file that does not exist is no error.
            File.Delete(prefs);
        }
        return 0;
    }

    private static JsonObject? RunGame(string game, int scene, float seconds, string prefs, string quality, bool timePasses)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // ArgumentList passes each entry as one argument, so paths with spaces need no quoting.
        foreach (var a in new[] { game, "--scene", scene.ToString(CultureInfo.InvariantCulture), "--seconds", seconds.ToString(CultureInfo.InvariantCulture), "--autopilot", "--prefs", prefs })
            start.ArgumentList.Add(a);
        // These variables are set for the child only; this process keeps its own environment.
        start.Environment["ROADWISE_RENDER_STATS"] = "1";
        start.Environment["ROADWISE_RENDER_PASSES"] = timePasses ? "1" : "0";
        start.Environment["ROADWISE_QUALITY"] = quality;
        using var process = Process.Start(start)!;
        // Both pipes must be drained at once. If standard output were left unread, a full pipe
        // would block the child, and the read of standard error below would never end.
        var stdout = process.StandardOutput.ReadToEndAsync();
        string stderr = process.StandardError.ReadToEnd();
        process.WaitForExit();
        _ = stdout.Result;
        const string tag = "render-json: ";
        // The last tagged line wins if there are several. A trailing carriage return does no harm,
        // as JSON allows it as white space.
        var line = stderr.Split('\n').LastOrDefault(l => l.StartsWith(tag, StringComparison.Ordinal));
        if (line == null)
        {
            Console.Error.WriteLine($"window-frames: scene {scene} wrote no frame statistics (exit {process.ExitCode}).");
            return null;
        }
        try { return JsonNode.Parse(line[tag.Length..])!.AsObject(); }
        catch (JsonException e)
        {
            Console.Error.WriteLine($"window-frames: scene {scene}: unreadable statistics: {e.Message}");
            return null;
        }
    }
}
