using Roadwise.Desktop.Window;

namespace Roadwise.Desktop.Tests.Window;

// One after another with the window tests: each of those opens and closes a display connection too.
[Collection(RaylibCollection.Name)]
public sealed class DisplayHoldTests
{
    // The X server resets each time its last client leaves and drops connections that come in
    // meanwhile; a window opened right after the last one closed must still get its display.
    [SkippableFact]
    public void Open_RightAfterTheLastClientLeft_WaitsOutTheServerResetEveryTime()
    {
        Skip.IfNot(WindowRunner.DisplayAvailable(out var why), "The test needs an X display: " + why);
        string display = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
        Skip.If(display.Length == 0, "The display is not an X display.");
        using (var first = DisplayHold.Open(display, out why))
        {
            Assert.True(first != null, why);
            Skip.IfNot(first!.Holding, "The X client library (libxcb) is not installed.");
        }

        for (int i = 0; i < 40; i++)
        {
            using var hold = DisplayHold.Open(display, out why);
            Assert.True(hold is { Holding: true }, $"connection {i + 1}: {why}");
        }
    }
}
