/*
 * Plays a level through the command line in a real window, pauses it with a scripted key and
 * judges the ad from two pixels of the saved screenshot. The run must end with code 0 before Pixel
 * opens the picture, and a display that refuses the window skips the test instead.
 */
using Raylib_cs;
using Roadwise.Desktop.Window;
using Xunit.Abstractions;

namespace Roadwise.Desktop.Tests.Window;

[Collection(RaylibCollection.Name)]
public sealed class AdScreenWindowTests
{
    private readonly ITestOutputHelper _out;

    public AdScreenWindowTests(ITestOutputHelper output) => _out = output;

    // Level 2 serves ads: the first pause brings up a house ad, whose close button is there once
    // its 3 s countdown has run. The picture is taken 3.5 s after the pause.
    [SkippableFact]
    public void FirstPauseInLevelTwo_ShowsAHouseAdWithItsCloseButton_OverTheLevel()
    {
        Skip.IfNot(WindowRunner.DisplayAvailable(out var why), "The window test needs a display: " + why);
        var content = ShippedContent.Root;
        using var temp = new TempFolder("roadwise-adshot-");
        var dir = temp.Path;
        var shot = Path.Combine(dir, "ad.png");
        var script = Path.Combine(dir, "pause.txt");
        // The pause comes at 1.0 s, so the 3 s countdown ends at about 4.0 s and the run of 4.5 s
        // leaves half a second to spare.
        File.WriteAllText(script, "1.0 key Escape down\n1.05 key Escape up\n");
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"RATEUS\": 2, \"REMOVEAD\": 2}");
        using var stdout = new StringWriter();
        using var stderr = new StringWriter();
        var env = new Roadwise.App.Cli.AppEnvironment { ContentRoot = content, Variable = _ => null, Window = new RaylibGameWindow() };

        int code = Roadwise.App.Cli.RoadwiseCommand.Run(
            ["--screenshot", shot, "--seconds", "4.5", "--scene", "2", "--input", script, "--prefs", Path.Combine(dir, "prefs.json")],
            stdout, stderr, env);
        _out.WriteLine(stderr.ToString());

        Skip.If(code == WindowRunner.ExitNoDisplay, "The display did not accept a window.");
        Assert.Equal(0, code);
        var close = Pixel(shot, 980, 30);
        var card = Pixel(shot, 260, 600);
        _out.WriteLine($"close button {close}, card {card}");
        // Orange needs the middle green: (240, 140, 30) passes, while white fails on green and
        // blue.
        Assert.True(close.R > 200 && close.G is > 100 and < 180 && close.B < 80, $"no orange close button at the top right: {close}");
        Assert.True(card.R < 50 && card.G < 55 && card.B < 65, $"the ad's dark card does not cover the level: {card}");
    }

    private static unsafe (byte R, byte G, byte B) Pixel(string png, int x, int y)
    {
        var image = Raylib.LoadImage(png);
        try
        {
            // The sample points are fixed, so they only hit the button and the card at this size.
            // The finally block frees the image when this assertion throws too.
            Assert.True(image.Width == 1280 && image.Height == 720, "the screenshot is not a 1280x720 PNG");
            var c = Raylib.GetImageColor(image, x, y);
            return (c.R, c.G, c.B);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
