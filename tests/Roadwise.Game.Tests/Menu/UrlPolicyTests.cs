/*
 * Pins down which addresses UrlPolicy accepts and, for the refused ones, which reason it gives.
 */
using Roadwise.Platform;

namespace Roadwise.Game.Tests.Menu;

public class UrlPolicyTests
{
    [Theory]
    [InlineData("https://example.com/roadwise")]
    [InlineData("http://shop.example.org:8080/app?id=7")]
    [InlineData("https://93.184.216.34/listing")]
    [InlineData("https://[2606:2800:220:1:248:1893:25c8:1946]/")]
    public void Accepts_HttpAndHttpsOnTheNetwork(string url) => Assert.True(UrlPolicy.TryAccept(url, out _));

    [Theory]
    [InlineData("file:///etc/passwd", "http or https")]
    [InlineData("javascript:alert(1)", "http or https")]
    [InlineData("not a url", "http or https")]
    [InlineData("http://localhost/admin", "this machine")]
    [InlineData("http://LOCALHOST./", "this machine")]
    [InlineData("http://shop.localhost/", "this machine")]
    [InlineData("http://127.0.0.1:631/", "this machine")]
    [InlineData("http://127.8.9.10/", "this machine")]
    [InlineData("http://2130706433/", "this machine")]
    [InlineData("http://0x7f.1/", "this machine")]
    [InlineData("http://[::1]/", "this machine")]
    [InlineData("http://[::ffff:127.0.0.1]/", "this machine")]
    [InlineData("http://0.0.0.0:8000/", "this machine")]
    [InlineData("http://169.254.169.254/latest/meta-data/", "local link")]
    [InlineData("http://[fe80::1]/", "local link")]
    public void Refuses_OtherSchemesAndHostsOfThisMachineOrLink(string url, string reason)
    {
        Assert.False(UrlPolicy.TryAccept(url, out _, out var why));
        // Matches only a fragment, so the wording around it may change.
        Assert.Contains(reason, why);
    }
}
