/*
 * Runs the command line's --validate over a small content folder and checks that two house ads
 * with unusable pictures are each reported by index, id and picture path.
 */
using Roadwise.App.Tests.Cli;

namespace Roadwise.App.Tests.Ads;

public class AdContentValidationTests
{
    [Fact]
    public void Validate_ReportsAHouseAdWhosePictureIsMissingOrNotAPng()
    {
        using var f = new CliFixture();
        f.Scenes("{'objects': []}");
        File.WriteAllText(Path.Combine(f.Content, "settings.json"), "{\"Ads.Creatives\": \"ads/list.json\"}");
        Directory.CreateDirectory(Path.Combine(f.Content, "ads"));
        File.WriteAllText(Path.Combine(f.Content, "ads", "fake.png"), "this is text, not a picture of anything");
        // gone.png is never written, so creatives[0] takes the missing case; fake.png exists but
        // holds plain text, so its extension alone does not pass creatives[1].
        File.WriteAllText(Path.Combine(f.Content, "ads", "list.json"), """
            {"creatives": [
              {"id": "gone", "image": "ads/gone.png", "title": "Belt up", "line": "Every seat."},
              {"id": "fake", "image": "ads/fake.png", "title": "Slow down", "line": "Near schools."}
            ]}
            """);

        var (code, stdout, _) = f.Run("--validate");

        // The exit code is 1 even though the messages say the ads are only left out.
        Assert.Equal(1, code);
        Assert.Contains("ads/list.json: creatives[0] (\"gone\"): the picture \"ads/gone.png\" is missing; left out.", stdout);
        Assert.Contains("ads/list.json: creatives[1] (\"fake\"): the picture \"ads/fake.png\" is not a PNG file; left out.", stdout);
    }
}
