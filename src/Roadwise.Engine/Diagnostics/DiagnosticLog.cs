namespace Roadwise.Engine.Diagnostics;

/// <summary>
/// The game's diagnostic log: one line of text or one number per call. Lines go to every sink
/// (standard output and the log file in the app; a list in tests) and the latest ones stay in
/// <see cref="Lines"/>, so tests and the command line can read what was written.
/// <para>
/// Debug lines (<see cref="WriteDebug(string)"/>: what a walker heads for, which switch the menu
/// pressed) are kept in <see cref="Lines"/> like any other, but reach the sinks only while
/// <see cref="Verbose"/> is on, so the log file and standard output carry what a player or a
/// tester reads, not a line per step of every walker.
/// </para>
/// </summary>
public sealed class DiagnosticLog
{
    private readonly List<Action<string>> _sinks = new();
    private readonly List<string> _recent = new();
    private readonly object _gate = new();

    /// <summary>How many of the latest lines are kept in <see cref="Lines"/>.</summary>
    public int Keep { get; set; } = 10_000;

    /// <summary>When true, debug lines go to the sinks as well (the command line's --verbose, or the setting VerboseLog).</summary>
    public bool Verbose { get; set; }

    /// <summary>The latest lines, oldest first.</summary>
    public IReadOnlyList<string> Lines => _recent;

    /// <summary>Sends every later line to <paramref name="sink"/> as well; disposing the result removes it.</summary>
    public IDisposable AddSink(Action<string> sink)
    {
        lock (_gate) _sinks.Add(sink);
        return new Removal(this, sink);
    }

    public void RemoveSink(Action<string> sink)
    {
        lock (_gate) _sinks.Remove(sink);
    }

    /// <summary>
    /// Makes room for every line that is kept, so a walker's line a tick in the middle of a level
    /// never grows the list. Called when a scene has loaded.
    /// </summary>
    public void MakeRoom()
    {
        lock (_gate)
            if (_recent.Capacity < Keep) _recent.Capacity = Keep;
    }

    /// <summary>Writes one line (a line break inside it is kept as written).</summary>
    public void Write(string line) => Write(line, debug: false);

    /// <summary>Writes one debug line: kept in <see cref="Lines"/>, sent to the sinks only while <see cref="Verbose"/>.</summary>
    public void WriteDebug(string line) => Write(line, debug: true);

    public void WriteDebug(int number) => WriteDebug(number.ToString(System.Globalization.CultureInfo.InvariantCulture));

    private void Write(string line, bool debug)
    {
        lock (_gate)
        {
            if (_recent.Count >= Keep && _recent.Count > 0) _recent.RemoveRange(0, _recent.Count - Keep + 1);
            _recent.Add(line);
            if (debug && !Verbose) return;
            // A sink that throws must not stop the game or the other sinks.
            for (int i = 0; i < _sinks.Count; i++)
            {
                try { _sinks[i](line); }
                catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException) { }
            }
        }
    }

    public void Write(int number) => Write(number.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public bool Contains(string line)
    {
        lock (_gate) return _recent.Contains(line);
    }

    public int Count(string line)
    {
        lock (_gate)
        {
            int n = 0;
            foreach (var l in _recent) if (l == line) n++;
            return n;
        }
    }

    /// <summary>Forgets the kept lines (the sinks stay).</summary>
    public void Clear()
    {
        lock (_gate) _recent.Clear();
    }

    private sealed class Removal(DiagnosticLog log, Action<string> sink) : IDisposable
    {
        public void Dispose() => log.RemoveSink(sink);
    }
}
