/*
 * Turns the arguments of roadwise into a RunOptions, or into one message that RoadwiseCommand
 * prints above the usage text. TryParse walks the arguments once, left to right, and the helpers
 * that read a value move its index past that value. CheckCombination then judges the flags
 * together, so their order on the command line does not matter. Every refusal goes through Fail,
 * and the options of a failed parse are only partly filled and must not be used.
 */
using System.Globalization;
using Roadwise.Engine.Core;

namespace Roadwise.App.Cli;

/// <summary>What the command line asked for.</summary>
internal sealed class RunOptions
{
    public bool Help;
    public bool Headless;
    public int Scene;
    /// <summary>
    /// Null means the flag was not given, which differs from 0: a headless run needs the flag but
    /// accepts 0, and a window run with a screenshot puts its own default in place of null.
    /// </summary>
    public float? Seconds;
    public int Fps = 60;
    public int Seed;
    public string? InputFile;
    public bool Autopilot;
    public string? PrefsFile;
    public string? DumpFile;
    public bool Validate;
    /// <summary>
    /// Empty means that the whole build list is checked.
    /// </summary>
    public readonly List<string> ValidateFiles = new();
    public string? ScreenshotFile;
    public bool Verbose;
    public int WindowWidth = 1280;
    public int WindowHeight = 720;

    /// <summary>Set when the input script presses the ad screen's buttons: a headless run then keeps each ad up for it.</summary>
    public bool AdsWaitForScript;
}

/// <summary>Parses the flags of <c>roadwise</c>; a bad flag gives a message for the usage text.</summary>
internal static class CommandLine
{
    /// <summary>The slowest headless frame rate whose frames the clock counts in full.</summary>
    public static readonly int MinimumFps = (int)Math.Round(1.0 / Clock.MaximumDeltaTime);

    /// <summary>
    /// The limits of --fps and --size are written out here by hand, while the parser has its own,
    /// with the lowest frame rate worked out from the clock. A change to either side must be
    /// carried over to the other.
    /// </summary>
    public const string Usage = """
        usage: roadwise [--scene N] [--seconds S] [--seed N] [--prefs FILE] [--screenshot FILE] [--size WxH] [--verbose]
               roadwise --headless --seconds S [--scene N] [--fps F] [--seed N] [--input FILE]
                        [--autopilot] [--prefs FILE] [--dump FILE] [--verbose]
               roadwise --validate [FILE...]

          (no flags)        open the window at the main menu (build index 0)
          --scene N         start at build index N
          --headless        run without a window, as fast as possible; ends with one JSON summary line
          --seconds S       game time to run, in seconds (required with --headless)
          --fps F           frames per second of a headless run, 10 to 1000 (default 60)
          --seed N          seed of the random sources (default 0)
          --input FILE      play an input script (see docs/input-script.md) during a headless run
          --autopilot       let the player's car drive the level's route by itself
          --prefs FILE      use this preference file (else $ROADWISE_PREFS, else the user's data folder)
          --dump FILE       at the end, write the state of the scene as JSON to FILE
          --validate        check every scene of the build list, or the given scene and prefab files
          --screenshot FILE save the last frame of the window to FILE (PNG) and close it
                            (after --seconds S, 1 s by default)
          --size WxH        the window's size in pixels (default 1280x720)
          --verbose         also log the debug lines (walkers' destinations, the menu's switches)
          --help            show this text
        """;

    public static bool TryParse(string[] args, out RunOptions options, out string error)
    {
        options = new RunOptions();
        error = "";
        // Holds the flags as they were typed. Besides catching repeats, it tells CheckCombination
        // that a flag was given even when its value equals the default, as in --fps 60, which the
        // options alone cannot show.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Length; i++)
        {
            string flag = args[i];
            // Values are consumed together with their flag, so a bare word that turns up here
            // belongs to nothing.
            if (!flag.StartsWith("--", StringComparison.Ordinal) && flag != "-h")
                return Fail($"unexpected argument \"{flag}\"", out error);
            if (!seen.Add(flag)) return Fail($"{flag} is given twice", out error);
            switch (flag)
            {
                case "--help":
                case "-h":
                    options.Help = true;
                    break;
                case "--headless": options.Headless = true; break;
                case "--autopilot": options.Autopilot = true; break;
                case "--verbose": options.Verbose = true; break;
                case "--size":
                {
                    if (!TryValue(args, ref i, flag, out var text, out error)) return false;
                    // "800x600" gives two parts. "800x" gives an empty second part, which fails to
                    // parse, and "1x2x3" gives three. NumberStyles.None also refuses signs and
                    // spaces, so only plain digits pass.
                    var parts = text!.Split('x', 'X');
                    if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w) ||
                        !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) ||
                        w < 320 || h < 240 || w > 7680 || h > 4320)
                        return Fail($"--size needs the window's width and height in pixels, such as 800x600 (from 320x240 to 7680x4320), not \"{text}\"", out error);
                    options.WindowWidth = w;
                    options.WindowHeight = h;
                    break;
                }
                case "--scene":
                    if (!TryInt(args, ref i, flag, 0, int.MaxValue, out options.Scene, out error)) return false;
                    break;
                case "--seed":
                    if (!TryInt(args, ref i, flag, int.MinValue, int.MaxValue, out options.Seed, out error)) return false;
                    break;
                case "--fps":
                    // The lower bound keeps each frame within the clock's largest step. A slower
                    // rate would have part of every frame's time cut off, and the run would cover
                    // less game time than was asked for. That reason is added to the message from
                    // TryInt.
                    if (!TryInt(args, ref i, flag, MinimumFps, 1000, out options.Fps, out error))
                        return Fail($"{error} (a frame counts at most {Clock.MaximumDeltaTime} s of game time, so slower rates would run short)", out error);
                    break;
                case "--seconds":
                {
                    if (!TryValue(args, ref i, flag, out var text, out error)) return false;
                    // Float parsing accepts "NaN" and "Infinity". NaN would slip through both
                    // range comparisons, since each of them is false for it, so finiteness is
                    // tested separately.
                    if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) || !float.IsFinite(s) || s < 0 || s > 1e6f)
                        return Fail($"--seconds needs a number of seconds from 0 to 1000000, not \"{text}\"", out error);
                    options.Seconds = s;
                    break;
                }
                case "--input":
                    if (!TryValue(args, ref i, flag, out options.InputFile, out error)) return false;
                    break;
                case "--prefs":
                    if (!TryValue(args, ref i, flag, out options.PrefsFile, out error)) return false;
                    break;
                case "--dump":
                    if (!TryValue(args, ref i, flag, out options.DumpFile, out error)) return false;
                    break;
                case "--screenshot":
                    if (!TryValue(args, ref i, flag, out options.ScreenshotFile, out error)) return false;
                    break;
                case "--validate":
                    // Takes the words that follow as files, up to the next argument starting with
                    // "--". This is the one flag with an optional list instead of exactly one
                    // value or none.
                    options.Validate = true;
                    while (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) options.ValidateFiles.Add(args[++i]);
                    break;
                default:
                    return Fail($"unknown flag \"{flag}\"", out error);
            }
        }
        return CheckCombination(options, seen, out error);
    }

    /// <summary>
    /// Runs after all flags are read. The checks go from the strongest mode down: help, validate,
    /// headless, then the window, and the first broken rule is the one reported.
    /// </summary>
    private static bool CheckCombination(RunOptions o, HashSet<string> seen, out string error)
    {
        error = "";
        // Help wins over any combination, so a command line that would otherwise be refused here
        // still shows the usage text.
        if (o.Help) return true;
        if (o.Validate)
        {
            // Validation starts no run, so any other flag would have no effect; the message names
            // one of them.
            var other = seen.FirstOrDefault(f => f != "--validate");
            return other == null || Fail($"--validate cannot be combined with {other}", out error);
        }
        if (o.Headless)
        {
            if (o.Seconds == null) return Fail("--headless needs --seconds S (the game time to run)", out error);
            if (o.ScreenshotFile != null) return Fail("--screenshot needs the window; it cannot be combined with --headless", out error);
            // Asks the set of given flags, because the window size has a default and its fields
            // cannot tell whether --size was used.
            if (seen.Contains("--size")) return Fail("--size is the window's size; it cannot be combined with --headless", out error);
            return true;
        }
        if (seen.Contains("--fps")) return Fail("--fps is for headless runs: add --headless --seconds S", out error);
        // Only --seconds counts here: --screenshot alone also gives the window run a length, but
        // that does not satisfy this rule.
        if (seen.Contains("--input") && o.Seconds == null) return Fail("--input in the window needs --seconds S (a scripted run ends after S seconds)", out error);
        return true;
    }

    /// <summary>
    /// On success the index stands on the value, so the loop in TryParse goes on with the argument
    /// after it. When the value is missing the index stays where it was.
    /// </summary>
    private static bool TryValue(string[] args, ref int i, string flag, out string? value, out string error)
    {
        value = null;
        error = "";
        // Only a following "--name" counts as a missing value. A single dash is let through so
        // that "--seed -5" works, and so is a bare "--".
        if (i + 1 >= args.Length || (args[i + 1].StartsWith("--", StringComparison.Ordinal) && args[i + 1].Length > 2))
            return Fail($"{flag} needs a value", out error);
        value = args[++i];
        if (value.Length == 0) return Fail($"{flag} needs a value", out error);
        return true;
    }

    /// <summary>
    /// The bounds are inclusive. Callers pass an options field as the result, so a number out of
    /// range is left in that field even though the method returns false.
    /// </summary>
    private static bool TryInt(string[] args, ref int i, string flag, int min, int max, out int value, out string error)
    {
        value = 0;
        if (!TryValue(args, ref i, flag, out var text, out error)) return false;
        // The parse itself refuses numbers that do not fit an int, as well as spaces, decimals and
        // thousands separators.
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value) || value < min || value > max)
            return Fail(min == int.MinValue ? $"{flag} needs a whole number, not \"{text}\"" : $"{flag} needs a whole number from {min} to {max}, not \"{text}\"", out error);
        return true;
    }

    /// <summary>
    /// Returns false so that a check can set its message and leave in one return statement.
    /// </summary>
    private static bool Fail(string message, out string error)
    {
        error = message;
        return false;
    }
}
