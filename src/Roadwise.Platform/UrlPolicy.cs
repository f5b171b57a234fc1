using System.Net;
using System.Net.Sockets;

namespace Roadwise.Platform;

/// <summary>
/// Which addresses the game may hand to the system's opener: absolute http and https URLs whose
/// host is out on the network. Hosts of this machine (localhost, loopback addresses) and link-local
/// or unspecified addresses are refused, so a setting cannot point the browser at a service
/// listening only on the player's own machine or local link.
/// </summary>
public static class UrlPolicy
{
    public static bool TryAccept(string? text, out Uri uri) => TryAccept(text, out uri, out _);

    /// <summary>As above, with the reason an address is refused.</summary>
    public static bool TryAccept(string? text, out Uri uri, out string reason)
    {
        uri = null!;
        reason = "";
        if (string.IsNullOrWhiteSpace(text)) { reason = "it is empty"; return false; }
        if (!Uri.TryCreate(text.Trim(), UriKind.Absolute, out var parsed)) { reason = "it is not an http or https URL"; return false; }
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) { reason = "it is not an http or https URL"; return false; }
        if (string.IsNullOrEmpty(parsed.Host)) { reason = "it names no host"; return false; }
        if (IsLocal(parsed)) { reason = "its host is this machine or its local link"; return false; }
        uri = parsed;
        return true;
    }

    private static bool IsLocal(Uri uri)
    {
        if (uri.IsLoopback) return true;
        string host = uri.IdnHost.TrimEnd('.');
        if (host.Equals("localhost", StringComparison.OrdinalIgnoreCase) || host.EndsWith(".localhost", StringComparison.OrdinalIgnoreCase)) return true;
        if (!IPAddress.TryParse(uri.HostNameType == UriHostNameType.IPv6 ? host.Trim('[', ']') : host, out var ip)) return false;
        if (ip.IsIPv4MappedToIPv6) ip = ip.MapToIPv4();
        if (IPAddress.IsLoopback(ip) || ip.Equals(IPAddress.Any) || ip.Equals(IPAddress.IPv6Any)) return true;
        if (ip.AddressFamily == AddressFamily.InterNetworkV6) return ip.IsIPv6LinkLocal || ip.IsIPv6SiteLocal;
        var b = ip.GetAddressBytes();
        return b[0] == 169 && b[1] == 254 || b[0] == 0;
    }
}
