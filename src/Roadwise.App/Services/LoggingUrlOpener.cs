using Roadwise.Engine.Diagnostics;
using Roadwise.Platform;

namespace Roadwise.App.Services;

/// <summary>Headless runs open nothing; they write the address they would have opened to the log.</summary>
public sealed class LoggingUrlOpener : IUrlOpener
{
    private readonly DiagnosticLog _log;

    public LoggingUrlOpener(DiagnosticLog log) => _log = log;

    public bool Open(string url)
    {
        if (!UrlPolicy.TryAccept(url, out var uri)) return false;
        _log.Write($"Open URL {uri.AbsoluteUri}");
        return true;
    }
}
