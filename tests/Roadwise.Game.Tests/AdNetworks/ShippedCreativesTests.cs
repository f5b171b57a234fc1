using System.Security.Cryptography;
using Roadwise.AdNetworks;
using Roadwise.Game.Tests.Content;

namespace Roadwise.Game.Tests.AdNetworks;

public class ShippedCreativesTests
{
    [Fact]
    public void EveryShippedHouseAd_CanBeShown()
    {
        var catalog = CreativeCatalog.Load(ShippedContent.Root, "ads/creatives.json");

        Assert.Empty(catalog.Problems);
        Assert.True(catalog.Creatives.Count >= 4, "the networks need a few messages to vary");
        Assert.All(catalog.Creatives, c => Assert.False(string.IsNullOrWhiteSpace(c.Title) || string.IsNullOrWhiteSpace(c.Line)));
    }

    // The pictures and the list are made by content/ads/make-creatives.py, which leaves its own hash behind.
    [Fact]
    public void ThePictures_AreUpToDateWithTheScriptThatDrawsThem()
    {
        var ads = Path.Combine(ShippedContent.Root, "ads");
        string hash = Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(Path.Combine(ads, "make-creatives.py"))));

        Assert.True(hash == File.ReadAllText(Path.Combine(ads, "creatives.stamp")).Trim(),
            "content/ads/make-creatives.py changed since the pictures were drawn: run it in content/ads");
    }
}
