using System.Globalization;
using System.Net.Sockets;

namespace Roadwise.Desktop.Window;

/// <summary>
/// Asks whether the X server named by DISPLAY is there, before the window library tries: that
/// library does not check, and an unreachable server ends the process in a crash instead of a
/// message. It only connects to the server's socket and closes the connection again; it does not
/// talk X (calling into libX11 here would disturb the window library's own use of it later).
/// </summary>
internal static class DisplayProbe
{
    private static readonly TimeSpan s_timeout = TimeSpan.FromSeconds(2);

    /// <summary>
    /// False with a reason when nothing answers at the display's socket; true when something does,
    /// or when the display is written in a form this check does not know (the window library then
    /// reports its own failure).
    /// </summary>
    public static bool CanOpenX11(string display, out string reason)
    {
        reason = "";
        int colon = display.LastIndexOf(':');
        if (colon < 0) return true;
        string host = display[..colon];
        string rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.');
        if (!int.TryParse(dot < 0 ? rest : rest[..dot], NumberStyles.None, CultureInfo.InvariantCulture, out int number)) return true;
        // A host written as a path is a socket some systems hand out; nothing to check here.
        if (host.StartsWith('/')) return true;

        bool reached = host.Length == 0 || host == "unix"
            ? ConnectsLocal(number)
            : ConnectsTcp(host, 6000 + number);
        if (reached) return true;
        reason = $"the X display \"{display}\" named by DISPLAY cannot be reached (is an X server running there?); the headless mode runs without one.";
        return false;
    }

    private static bool ConnectsLocal(int number)
    {
        string path = "/tmp/.X11-unix/X" + number.ToString(CultureInfo.InvariantCulture);
        // The file in /tmp, or on Linux the same name in the abstract socket namespace.
        return Connects(new UnixDomainSocketEndPoint(path)) ||
               (OperatingSystem.IsLinux() && Connects(new UnixDomainSocketEndPoint("\0" + path)));
    }

    private static bool Connects(UnixDomainSocketEndPoint endPoint)
    {
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(endPoint);
            return true;
        }
        catch (SocketException) { return false; }
    }

    private static bool ConnectsTcp(string host, int port)
    {
        try
        {
            using var client = new TcpClient();
            return client.ConnectAsync(host, port).Wait(s_timeout) && client.Connected;
        }
        catch (Exception e) when (e is SocketException or AggregateException) { return false; }
    }
}
