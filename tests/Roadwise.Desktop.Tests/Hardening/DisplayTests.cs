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
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null, ["XAUTHORITY"] = null };
        string folder = Path.Combine(Path.GetTempPath(), "roadwise-display-" + Guid.NewGuid().ToString("N"));
        int code;
        string err;
        try { (code, _, err) = ExecutableRun.Run(env, "--seconds", "1", "--prefs", Path.Combine(folder, "prefs.json")); }
        finally { if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true); }

        Assert.True(code == WindowRunner.ExitNoDisplay, $"exit {code}: {err}");
        Assert.Contains("cannot open a window", err);
        Assert.Contains(display, err);
    }
}
