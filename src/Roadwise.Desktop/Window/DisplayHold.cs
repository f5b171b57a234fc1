using System.Runtime.InteropServices;
using System.Text;

namespace Roadwise.Desktop.Window;

/// <summary>
/// An X connection of our own, held open while the window library opens its window. An X server
/// resets when its last client leaves and drops the connections that arrive meanwhile; on a busy
/// machine the reset takes long enough for a window opened right after another one closed (the next
/// run, the next window test) to lose its connection, and the window library then carries on
/// without a display and crashes the process. Opening the hold waits out such a reset, and while it
/// is open the server has a client and does not reset.
/// </summary>
internal sealed unsafe class DisplayHold : IDisposable
{
    private static readonly TimeSpan s_waitForReset = TimeSpan.FromSeconds(5);
    private static readonly TimeSpan s_retryEvery = TimeSpan.FromMilliseconds(10);

    // xcb_connection_has_error: a broken stream (the server dropped the connection), or a display
    // name the library cannot read, or a screen the display does not have.
    private const int StreamError = 1;

    private static readonly Xcb? s_xcb = Xcb.Load();

    private nint _connection;

    private DisplayHold(nint connection) => _connection = connection;

    /// <summary>True while an X connection is held (false where the X client library is missing).</summary>
    public bool Holding => _connection != 0;

    /// <summary>
    /// The hold for the window the process is about to open: on Linux and FreeBSD with DISPLAY set,
    /// a connection to that display; elsewhere, or without the X client library (the window library
    /// needs it too and then reports its own failure), a hold that holds nothing. Null with a reason
    /// when the display keeps refusing connections.
    /// </summary>
    public static DisplayHold? ForWindow(Func<string, string?> variable, out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return new DisplayHold(0);
        string? display = variable("DISPLAY");
        return string.IsNullOrEmpty(display) ? new DisplayHold(0) : Open(display, out reason);
    }

    /// <summary>Connects to <paramref name="display"/>, trying again for a few seconds while the server drops the connection.</summary>
    public static DisplayHold? Open(string display, out string reason)
    {
        reason = "";
        if (s_xcb is not { } xcb) return new DisplayHold(0);
        byte[] name = Encoding.UTF8.GetBytes(display + "\0");
        var deadline = DateTime.UtcNow + s_waitForReset;
        int error;
        while (true)
        {
            nint connection;
            fixed (byte* p = name) connection = xcb.Connect(p, null);
            error = xcb.HasError(connection);
            if (error == 0) return new DisplayHold(connection);
            xcb.Disconnect(connection);
            if (error != StreamError || DateTime.UtcNow >= deadline) break;
            Thread.Sleep(s_retryEvery);
        }
        reason = error == StreamError
            ? $"the X display \"{display}\" named by DISPLAY accepted no connection in {s_waitForReset.TotalSeconds:0} s of trying; the headless mode runs without one."
            : $"the X display \"{display}\" named by DISPLAY cannot be used (X client library error {error}); the headless mode runs without one.";
        return null;
    }

    public void Dispose()
    {
        if (_connection == 0) return;
        s_xcb!.Disconnect(_connection);
        _connection = 0;
    }

    private sealed class Xcb
    {
        public delegate* unmanaged<byte*, int*, nint> Connect;
        public delegate* unmanaged<nint, int> HasError;
        public delegate* unmanaged<nint, void> Disconnect;

        public static Xcb? Load()
        {
            if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
            if (!NativeLibrary.TryLoad("libxcb.so.1", out var lib)) return null;
            if (!NativeLibrary.TryGetExport(lib, "xcb_connect", out var connect)
                || !NativeLibrary.TryGetExport(lib, "xcb_connection_has_error", out var hasError)
                || !NativeLibrary.TryGetExport(lib, "xcb_disconnect", out var disconnect)) return null;
            return new Xcb
            {
                Connect = (delegate* unmanaged<byte*, int*, nint>)connect,
                HasError = (delegate* unmanaged<nint, int>)hasError,
                Disconnect = (delegate* unmanaged<nint, void>)disconnect,
            };
        }
    }
}
