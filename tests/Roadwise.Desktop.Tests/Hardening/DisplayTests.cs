/*
 * Checks that opening a window on an X display that no server answers ends in a message and an
 * exit code instead of a crash. The theory passes several spellings of the display to a separate
 * process through ExecutableRun, where a native crash could not take the test run down. The other
 * test calls the command in the test process and gives the window its own variable lookup, so the
 * real environment stays unchanged.
 */
using Roadwise.App.Cli;
using Roadwise.Desktop.Window;

namespace Roadwise.Desktop.Tests.Hardening;

// Run apart from the window tests, so their windows never share the machine with these runs.
[Collection(Window.RaylibCollection.Name)]
public sealed class DisplayTests
{
    [SkippableTheory]
    [InlineData(":7391")]
    [InlineData(":7391.0")]
    [InlineData("127.0.0.1:7391")]
    public void WindowRun_DisplayNamesNoServer_Exits3WithTheMessage(string display)
    {
        Skip.IfNot(OperatingSystem.IsLinux() && System.Runtime.InteropServices.NativeLibrary.TryLoad("libX11.so.6", out _),
            "Without libX11 the window library opens no X window at all, so there is no crash to guard against.");
        // A null value removes the variable from the child, so a Wayland session on the test
        // machine cannot offer another way to open a window.
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null, ["XAUTHORITY"] = null };
        // The folder is only named here, not created, so the cleanup has to check that it exists.
        string folder = Path.Combine(Path.GetTempPath(), "roadwise-display-" + Guid.NewGuid().ToString("N"));
        int code;
        string err;
        try { (code, _, err) = ExecutableRun.Run(env, "--seconds", "1", "--prefs", Path.Combine(folder, "prefs.json")); }
        finally { if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true); }

        Assert.True(code == WindowRunner.ExitNoDisplay, $"exit {code}: {err}");
        Assert.Contains("cannot open a window", err);
        Assert.Contains(display, err);
    }

    // In the process itself: the refusal goes to the error stream the command was given, before
    // raylib is touched, so no display is needed to see it.
    [SkippableFact]
    public void Command_DisplayNamesNoServer_WritesTheRefusalToItsOwnErrorStreamAndExits3()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "Only on Linux does the window name its display in DISPLAY.");
        using var dir = new TempFolder("roadwise-display-");
        using var stdout = new StringWriter();
        using var stderr = new StringWriter();
        var env = new AppEnvironment
        {
            ContentRoot = ShippedContent.Root,
            Variable = _ => null,
            Window = new RaylibGameWindow { Variable = name => name == "DISPLAY" ? ":7391" : null },
        };

        int code = RoadwiseCommand.Run(["--seconds", "1", "--prefs", dir.File("prefs.json")], stdout, stderr, env);

        Assert.Equal(WindowRunner.ExitNoDisplay, code);
        // The command and the window runner each have a constant for this exit code, and the two
        // must stay equal.
        Assert.Equal(RoadwiseCommand.NoDisplay, code);
        Assert.Contains("roadwise: cannot open a window: the X display \":7391\"", stderr.ToString());
    }
}
