/*
 * Checks the content that ships with the game rather than test data: the house-ad catalog must
 * load without problems, and generated files must still match their stamps. A stamp lists hashes
 * of both the script and its output, so editing either one without running the script again fails
 * the test with the command to run.
 */
using System.Security.Cryptography;
using Roadwise.AdNetworks;
using Roadwise.Testing;

namespace Roadwise.Game.Tests.AdNetworks;

public class ShippedCreativesTests
{
    [Fact]
    public void EveryShippedHouseAd_CanBeShown()
    {
        var catalog = CreativeCatalog.Load(new Roadwise.Engine.Content.ContentFolder(ShippedContent.Root), "ads/creatives.json");

        Assert.Empty(catalog.Problems);
        Assert.True(catalog.Creatives.Count >= 4, "the networks need a few messages to vary");
        Assert.All(catalog.Creatives, c => Assert.False(string.IsNullOrWhiteSpace(c.Title) || string.IsNullOrWhiteSpace(c.Line)));
    }

    // The house-ad pictures and the level's ad prefabs are written by checked-in scripts, which leave
    // the hashes of themselves and of what they wrote behind.
    [Theory]
    [InlineData("content/ads/creatives.stamp", "python3 make-creatives.py in content/ads")]
    [InlineData("content/prefabs/ads/generated.stamp", "python3 tools/scenes/make_ad_prompts.py")]
    public void GeneratedFiles_MatchTheScriptThatWroteThem(string stamp, string remedy)
    {
        string repo = Path.GetDirectoryName(ShippedContent.Root)!;
        foreach (var line in File.ReadAllLines(Path.Combine(repo, stamp)).Where(l => l.Length > 0))
        {
            // A stamp line is 64 hex digits, one separator character, then a path relative to the
            // repository root. The comparison is case-sensitive, so the digits must be lower case.
            var (hash, file) = (line[..64], line[65..]);
            string actual = Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(Path.Combine(repo, file))));
            Assert.True(hash == actual, $"{file} changed since it was generated: run {remedy}");
        }
    }
}
