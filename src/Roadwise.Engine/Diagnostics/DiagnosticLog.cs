namespace Roadwise.Engine.Diagnostics;

/// <summary>
/// The game's diagnostic log: one line of text or one number per call. Lines go to every sink
/// (standard output and the log file in the app; a list in tests).
/// </summary>
public sealed class DiagnosticLog
{
    private readonly List<Action<string>> _sinks = new();
    private readonly List<string> _recent = new();

    /// <summary>How many of the latest lines are kept in <see cref="Lines"/>.</summary>
    public int Keep { get; set; } = 10_000;

    /// <summary>The latest lines, oldest first.</summary>
    public IReadOnlyList<string> Lines => _recent;

    public void AddSink(Action<string> sink) => _sinks.Add(sink);

    public void Write(string line)
    {
        if (_recent.Count >= Keep) _recent.RemoveAt(0);
        _recent.Add(line);
        foreach (var s in _sinks) s(line);
    }

    public void Write(int number) => Write(number.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public bool Contains(string line) => _recent.Contains(line);

    public int Count(string line)
    {
        int n = 0;
        foreach (var l in _recent) if (l == line) n++;
        return n;
    }
}
