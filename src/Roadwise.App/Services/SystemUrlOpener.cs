using System.Diagnostics;
using Roadwise.Engine.Diagnostics;
using Roadwise.Platform;

namespace Roadwise.App.Services;

/// <summary>
/// Opens web addresses with the desktop's own opener, started with an argument list and never
/// through a shell, so nothing in the address can run as a command.
/// </summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    private readonly DiagnosticLog _log;

    public SystemUrlOpener(DiagnosticLog log) => _log = log;

    public bool Open(string url)
    {
        if (!UrlPolicy.TryAccept(url, out var uri)) return false;
        var start = new ProcessStartInfo { UseShellExecute = false };
        if (OperatingSystem.IsWindows())
        {
            start.FileName = "rundll32";
            start.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else start.FileName = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        start.ArgumentList.Add(uri.AbsoluteUri);
        try
        {
            using var process = Process.Start(start);
            return process != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            _log.Write($"Could not start the system's URL opener: {e.Message}");
            return false;
        }
    }
}
