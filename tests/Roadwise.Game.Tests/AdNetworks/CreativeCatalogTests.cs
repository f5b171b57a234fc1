/*
 * Checks that a broken list of ads, or a broken entry in it, ends up as a reported problem and not
 * as an exception. Each test has its own NetworkRig and spoils the files under its root, or points
 * a setting at a list that is not there. The first two tests then call CreativeCatalog.Load
 * themselves; the last goes through the networks, to show that having no ads leaves them quiet but
 * working.
 */
using Roadwise.AdNetworks;

namespace Roadwise.Game.Tests.AdNetworks;

public class CreativeCatalogTests
{
    [Theory]
    [InlineData("missing", "is missing")]
    [InlineData("text", "is not a PNG file")]
    [InlineData("damaged", "is damaged")]
    [InlineData("short", "cut short")]
    [InlineData("outside", "inside the content folder")]
    [InlineData("untitled", "needs the texts")]
    public void ABrokenEntry_IsReportedAndLeftOut_TheOthersStay(string fault, string problem)
    {
        using var rig = new NetworkRig();
        var ads = Path.Combine(rig.Root, "ads");
        string image = "ads/bad.png";
        // Two faults have no case. For "missing" it is enough that bad.png is never written;
        // "untitled" is made by the title below, and though its image is absent too, the one
        // problem expected is about the texts.
        switch (fault)
        {
            case "text": File.WriteAllText(Path.Combine(ads, "bad.png"), "not a picture at all, just some words here"); break;
            case "damaged":
                NetworkRig.WritePng(Path.Combine(ads, "bad.png"));
                var bytes = File.ReadAllBytes(Path.Combine(ads, "bad.png"));
                // A PNG keeps its width in bytes 16 to 19, highest first, so index 19 is the low
                // byte and 8 ^ 1 = 9. The stored checksum is left as it was and no longer matches.
                bytes[19] ^= 0x01; // the width 8 becomes 9, which the header's checksum does not cover
                File.WriteAllBytes(Path.Combine(ads, "bad.png"), bytes);
                break;
            case "short":
                NetworkRig.WritePng(Path.Combine(ads, "bad.png"));
                // Forty bytes keep the 8-byte signature and the 25-byte header chunk whole and
                // break off inside the next chunk.
                File.WriteAllBytes(Path.Combine(ads, "bad.png"), File.ReadAllBytes(Path.Combine(ads, "bad.png"))[..40]);
                break;
            case "outside": image = "../../outside.png"; break;
        }
        string title = fault == "untitled" ? "" : "Slow down";
        File.WriteAllText(Path.Combine(ads, "creatives.json"), $$"""
            {"creatives": [
              {"id": "good", "image": "ads/a.png", "title": "Phones down", "line": "Eyes on the road."},
              {"id": "bad", "image": "{{image}}", "title": "{{title}}", "line": "Near schools."}
            ]}
            """);

        var catalog = CreativeCatalog.Load(rig.World.Content, "ads/creatives.json");

        Assert.Equal(["good"], catalog.Creatives.Select(c => c.Id));
        var reported = Assert.Single(catalog.Problems).ToString();
        Assert.Contains(problem, reported);
        // The index counts from zero, so the report points at the second entry.
        Assert.Contains("creatives[1]", reported);
    }

    [Theory]
    [InlineData(null, "is missing")]
    [InlineData("{ not json", "cannot be read")]
    [InlineData("[1, 2]", "expected an object")]
    public void ABrokenList_IsReported_AndNoAdFills(string? content, string problem)
    {
        using var rig = new NetworkRig();
        var list = Path.Combine(rig.Root, "ads", "creatives.json");
        if (content == null) File.Delete(list);
        else File.WriteAllText(list, content);

        var catalog = CreativeCatalog.Load(rig.World.Content, "ads/creatives.json");

        Assert.Empty(catalog.Creatives);
        Assert.Contains(catalog.Problems, p => p.ToString().Contains(problem));
    }

    [Fact]
    public void WithoutCreatives_TheNetworksNeverFill_AndNothingBreaks()
    {
        using var rig = new NetworkRig(settings: new() { ["Ads.Creatives"] = "ads/none.json" });
        rig.Primary.Initialize("app-1");
        var ad = rig.Primary.CreateInterstitial("int-1");
        ad.Load(new Roadwise.Platform.Ads.AdRequest.Builder().Build());
        rig.Video.Initialize("game-1", false);
        // Long enough for any load to finish, so an ad that is not ready was refused and is not
        // merely late.
        rig.Advance(1);

        Assert.False(ad.IsLoaded());
        // Showing an ad that never loaded must do nothing; the screen is checked below.
        ad.Show();
        Assert.False(rig.Video.IsReady("video"));
        Assert.False(rig.Screen.IsShowing);
        Assert.Contains(rig.World.Log.Lines, l => l.Contains("list of house ads is missing"));
    }
}
