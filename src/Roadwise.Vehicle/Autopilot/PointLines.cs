namespace Roadwise.Vehicle.Autopilot;

/// <summary>
/// One kind of log line that names a route point ("... before point 13"), made once per point:
/// a line written each time the car waits at the same light allocates nothing after the first.
/// </summary>
internal sealed class PointLines(Func<int, string> make)
{
    private string?[] _lines = [];

    /// <summary>The line for the point at <paramref name="index"/> (0-based).</summary>
    public string For(int index)
    {
        if (index >= _lines.Length) Array.Resize(ref _lines, Math.Max(index + 1, _lines.Length * 2));
        return _lines[index] ??= make(index);
    }

    /// <summary>Makes the lines of the first <paramref name="count"/> points now.</summary>
    public void Prepare(int count)
    {
        for (int i = 0; i < count; i++) For(i);
    }
}
