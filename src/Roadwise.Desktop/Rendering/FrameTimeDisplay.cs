using System.Text;
using Raylib_cs;
using Roadwise.Engine.Core;
using Roadwise.Engine.Input;

namespace Roadwise.Desktop.Rendering;

/// <summary>
/// The frame-time display a player switches on and off with F3: the average time of a frame, the
/// frames per second, draw calls and the quality level, refreshed four times a second in the bottom
/// right corner (the top left holds the level's lives). Its text is written into a fixed buffer, so
/// showing it allocates nothing.
/// </summary>
internal sealed class FrameTimeDisplay
{
    public const Key ToggleKey = Key.F3;
    private const double RefreshSeconds = 0.25;
    private const int Width = 330, Height = 28;

    private readonly byte[] _text = new byte[128];
    private double _sum;
    private int _frames;
    private double _sinceRefresh;
    private bool _hasText;

    /// <summary>Switches the display when the player pressed F3 this frame.</summary>
    public static void HandleInput(World world)
    {
        if (world.Input.GetKeyDown(ToggleKey)) world.Graphics.ShowFrameTime = !world.Graphics.ShowFrameTime;
    }

    /// <summary>Counts a frame of <paramref name="seconds"/> (wall clock) and refreshes the text when due.</summary>
    public void Record(double seconds, RenderStats stats, World world)
    {
        _sum += seconds;
        _frames++;
        _sinceRefresh += seconds;
        if (_sinceRefresh < RefreshSeconds && _hasText) return;
        double ms = _frames == 0 ? 0 : _sum / _frames * 1000.0;
        double fps = ms > 0 ? 1000.0 / ms : 0;
        var span = _text.AsSpan(0, _text.Length - 1);
        int n = 0;
        Append(span, ref n, ms, "F1");
        Append(span, ref n, " ms  ");
        Append(span, ref n, fps, "F0");
        Append(span, ref n, " fps  ");
        Append(span, ref n, stats.DrawCalls, null);
        Append(span, ref n, " draws  ");
        Append(span, ref n, Roadwise.Engine.Rendering.GraphicsSettings.NameOf(world.Graphics.Quality));
        _text[n] = 0;
        _sum = 0;
        _frames = 0;
        _sinceRefresh = 0;
        _hasText = true;
    }

    public unsafe void Draw()
    {
        if (!_hasText) return;
        int x = Math.Max(0, Raylib.GetScreenWidth() - Width - 8), y = Math.Max(0, Raylib.GetScreenHeight() - Height - 2);
        Raylib.DrawRectangle(x, y, Width, Height, new Color(0, 0, 0, 150));
        fixed (byte* p = _text) Raylib.DrawText((sbyte*)p, x + 8, y + 6, 18, new Color(255, 255, 140, 255));
    }

    private static void Append(Span<byte> span, ref int n, double value, string? format)
    {
        if (value.TryFormat(span[n..], out int written, format, System.Globalization.CultureInfo.InvariantCulture)) n += written;
    }

    private static void Append(Span<byte> span, ref int n, int value, string? format)
    {
        if (value.TryFormat(span[n..], out int written, format, System.Globalization.CultureInfo.InvariantCulture)) n += written;
    }

    private static void Append(Span<byte> span, ref int n, string text) =>
        n += Encoding.ASCII.GetBytes(text.AsSpan(0, Math.Min(text.Length, span.Length - n)), span[n..]);
}
