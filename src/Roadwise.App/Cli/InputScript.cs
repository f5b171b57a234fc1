/*
 * Reads a text script of timed key and pointer actions and plays it into a world's input. Load
 * decodes the file and Parse turns its lines into actions sorted by time, so faults of form show
 * up before the run begins. BeforeFrame must then be called once before each frame; it plays what
 * has come due and finds UI elements by path only at that moment, so a missing element fails
 * during the run. The position in the list only moves forward, so an instance plays its script
 * once.
 */
using System.Globalization;
using Roadwise.Engine.Diagnostics;
using Roadwise.Engine.Storage;
using System.Numerics;
using Roadwise.Engine.Core;
using Roadwise.Engine.Input;
using Roadwise.Engine.UI;

namespace Roadwise.App.Cli;

/// <summary>A line of an input script that cannot be read or carried out.</summary>
internal sealed class InputScriptException : Exception
{
    /// <summary>
    /// Lines count from 1; Load passes 0 when the file as a whole cannot be read.
    /// </summary>
    public InputScriptException(string file, int line, string message) : base($"{file}:{line}: {message}") { }
}

/// <summary>
/// A timed list of player actions for a headless run (docs/input-script.md). An action at TIME
/// takes effect in the first frame that starts at or after TIME seconds of game time. A tap or a
/// click presses the pointer in that frame and releases it in the next one.
/// </summary>
internal sealed class InputScript
{
    private enum Kind { Key, Tap, Press, Release, Touch, Click }

    /// <summary>
    /// Fields that a kind does not use hold their defaults: a key has no path, a tap has no point.
    /// The line number is kept for errors found while the script plays.
    /// </summary>
    private sealed record Action(int Line, double Time, Kind Kind, string Path, Key Key, bool Down, Vector2 Point);

    private readonly List<Action> _actions;
    private readonly string _file;
    /// <summary>
    /// Index of the first action not yet played. This works only because the list is sorted by
    /// time.
    /// </summary>
    private int _next;
    /// <summary>
    /// Where a tap or click pressed the pointer, while its release is still owed; null otherwise.
    /// </summary>
    private Vector2? _releaseNextFrame;

    private InputScript(string file, List<Action> actions)
    {
        _file = file;
        _actions = actions;
    }

    /// <summary>Largest input script read; a real one is a few lines.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    public static InputScript Load(string path)
    {
        var bytes = AtomicFile.TryRead(path, MaxFileBytes, out string problem, out var kind)
            ?? throw new InputScriptException(path, 0, kind == FileKind.Missing ? "the input script does not exist" : "the input script cannot be read: " + problem);
        // Decoding keeps a byte order mark as a character. It is not white space, so it would
        // stick to the first word and make the first time unreadable.
        var text = System.Text.Encoding.UTF8.GetString(bytes);
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        // Splitting at the line feed and trimming the carriage return handles both common line
        // endings.
        return Parse(path, text.Split('\n').Select(l => l.TrimEnd('\r')).ToArray());
    }

    public static InputScript Parse(string file, IReadOnlyList<string> lines)
    {
        var actions = new List<Action>();
        for (int i = 0; i < lines.Count; i++)
        {
            string text = lines[i];
            // A hash sign starts a comment wherever it stands, so a scene path in a script cannot
            // contain one.
            int hash = text.IndexOf('#');
            if (hash >= 0) text = text[..hash];
            var words = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;
            // Skipped blank and comment lines still count, so the number matches what an editor
            // shows.
            actions.Add(ParseLine(file, i + 1, words, RestAfterTwoWords(text)));
        }
        // Stable: actions at the same time keep the order of the file.
        var ordered = actions.Select((a, index) => (a, index)).OrderBy(p => p.a.Time).ThenBy(p => p.index).Select(p => p.a).ToList();
        return new InputScript(file, ordered);
    }

    // Scene paths may hold spaces ("Canvas/Pause Menu/Resume"): a path is the rest of the line.
    private static string RestAfterTwoWords(string text)
    {
        // Skips white space and then a word, twice. From "2.5 tap Canvas/Pause Menu/Resume" it
        // returns "Canvas/Pause Menu/Resume", with the spaces inside the path as written, which
        // joining the split words again would not ensure. A line with fewer words gives an empty
        // string.
        int i = 0;
        for (int word = 0; word < 2; word++)
        {
            while (i < text.Length && char.IsWhiteSpace(text[i])) i++;
            while (i < text.Length && !char.IsWhiteSpace(text[i])) i++;
        }
        return text[i..].Trim();
    }

    /// <summary>
    /// Gets the line both as words and as the untouched rest: actions of a fixed form use the
    /// words, while those that name a path use the rest. Every fault is thrown with the file and
    /// line number.
    /// </summary>
    private static Action ParseLine(string file, int line, string[] w, string rest)
    {
        InputScriptException Bad(string message) => new(file, line, message);

        if (!double.TryParse(w[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double time) || !double.IsFinite(time) || time < 0)
            throw Bad($"the line must start with a time in seconds (0 or more), not \"{Printable.Of(w[0])}\"");
        if (w.Length < 2) throw Bad("an action is missing after the time (key, tap, press, release, touch or click)");

        string action = w[1];
        void Count(int n, string form)
        {
            // The count includes the time and the action, so "1 key W down" has 4 words.
            if (w.Length != n) throw Bad($"\"{Printable.Of(action)}\" takes this form: TIME {form}");
        }
        bool DownUp(string word) => word switch
        {
            "down" => true,
            "up" => false,
            _ => throw Bad($"expected down or up, not \"{Printable.Of(word)}\""),
        };
        Vector2 Point(string xs, string ys)
        {
            if (!float.TryParse(xs, NumberStyles.Float, CultureInfo.InvariantCulture, out float x) || !float.IsFinite(x) ||
                !float.TryParse(ys, NumberStyles.Float, CultureInfo.InvariantCulture, out float y) || !float.IsFinite(y))
                throw Bad($"expected window coordinates X Y in pixels, not \"{Printable.Of(xs)} {Printable.Of(ys)}\"");
            return new Vector2(x, y);
        }

        switch (action)
        {
            case "key":
                Count(4, "key NAME down|up");
                // Enum parsing also takes numbers and comma lists ("A,B" would be C); only plain names count.
                if (w[2].Contains(',') || int.TryParse(w[2], out _) || !Enum.TryParse<Key>(w[2], ignoreCase: true, out var key) || key == Key.None)
                    throw Bad($"unknown key \"{Printable.Of(w[2])}\" (keys are named as A, W, Space, Escape, Enter, Up, Left, LeftShift, F1, Num1, ...)");
                return new Action(line, time, Kind.Key, "", key, DownUp(w[3]), default);
            case "tap":
            case "press":
            case "release":
                // There is no word count here, because a path with spaces makes any number of
                // words valid.
                if (rest.Length == 0) throw Bad($"\"{action}\" takes this form: TIME {action} PATH (the scene path of a UI element)");
                var kind = action == "tap" ? Kind.Tap : action == "press" ? Kind.Press : Kind.Release;
                return new Action(line, time, kind, rest, default, false, default);
            case "touch":
                Count(5, "touch X Y down|up");
                return new Action(line, time, Kind.Touch, "", default, DownUp(w[4]), Point(w[2], w[3]));
            case "click":
                Count(4, "click X Y");
                return new Action(line, time, Kind.Click, "", default, false, Point(w[2], w[3]));
            default:
                throw Bad($"unknown action \"{Printable.Of(action)}\" (expected key, tap, press, release, touch or click)");
        }
    }

    /// <summary>Feeds the actions due by the start of the coming frame into the world's input.</summary>
    /// <exception cref="InputScriptException">An action names a UI element that is not there.</exception>
    /// <summary>True when an action taps, presses or releases an object under the root object named <paramref name="rootName"/>.</summary>
    public bool Names(string rootName)
    {
        // Looks through the whole script, played or not. Touches and clicks carry no path, so they
        // do not count even if they would land on such an object. Adding the slash keeps a root
        // named "Menu" from matching "MenuBar/Play".
        foreach (var a in _actions)
        {
            if (a.Kind is not (Kind.Tap or Kind.Press or Kind.Release)) continue;
            string path = a.Path.TrimStart('/');
            if (path == rootName || path.StartsWith(rootName + "/", StringComparison.Ordinal)) return true;
        }
        return false;
    }

    public void BeforeFrame(World world)
    {
        var input = world.Input;
        // The owed release comes before the actions of this frame, so a press that is due now is
        // not undone by it.
        if (_releaseNextFrame is { } at)
        {
            input.SetPointer(at, false);
            _releaseNextFrame = null;
        }
        // The small allowance absorbs rounding in the clock. Ten steps of 0.1 add up to
        // 0.9999999999999999, and without it an action at 1 would slip to the next frame.
        double now = world.Clock.TimeAsDouble + 1e-9;
        while (_next < _actions.Count && _actions[_next].Time <= now)
        {
            // Moves on before the action is carried out, so one that throws is not tried again.
            var a = _actions[_next++];
            switch (a.Kind)
            {
                case Kind.Key: input.SetKey(a.Key, a.Down); break;
                case Kind.Touch: input.SetPointer(a.Point, a.Down); break;
                case Kind.Click:
                    input.SetPointer(a.Point, true);
                    // The pointer must stay down for one whole frame, so the release waits for the
                    // next call.
                    _releaseNextFrame = a.Point;
                    break;
                case Kind.Tap:
                {
                    var centre = CentreOf(world, a);
                    input.SetPointer(centre, true);
                    _releaseNextFrame = centre;
                    break;
                }
                case Kind.Press: input.SetPointer(CentreOf(world, a), true); break;
                case Kind.Release: input.SetPointer(CentreOf(world, a), false); break;
            }
        }
    }

    /// <summary>
    /// Gives the point on the screen where the pointer should act for an action that names a path.
    /// It throws when the object is missing, is not a UI element or has no centre to give at this
    /// moment.
    /// </summary>
    private Vector2 CentreOf(World world, Action a)
    {
        string path = a.Path.TrimStart('/');
        // The active scene comes first, so its object wins when the kept objects have one at the
        // same path. A leading slash in the script makes no difference.
        var go = world.ActiveScene.FindPath(path) ?? world.Kept.FindPath(path)
            ?? throw new InputScriptException(_file, a.Line, $"no object at the scene path \"{Printable.Of(a.Path)}\" (at {world.Clock.Time:0.###} s)");
        // An object can carry several UI components, so the ones a player operates, Button and
        // then Slider, are preferred to whichever would be found first.
        var element = (UIElement?)go.GetComponent<Button>() ?? (UIElement?)go.GetComponent<Slider>() ?? go.GetComponent<UIElement>()
            ?? throw new InputScriptException(_file, a.Line, $"the object \"{go.Path}\" is not a UI element (it has no Button, Slider or other UI component)");
        // Lays out the UI before asking for the centre, so that the point fits the elements as
        // they are now.
        world.UI.Layout();
        if (!world.UI.TryGetScreenCenter(element, out var centre))
            throw new InputScriptException(_file, a.Line, $"the UI element \"{go.Path}\" is not active at {world.Clock.Time:0.###} s, so it cannot be {(a.Kind == Kind.Tap ? "tapped" : a.Kind == Kind.Press ? "pressed" : "released")}");
        return centre;
    }
}
