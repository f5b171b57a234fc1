using Roadwise.Desktop.Window;

namespace Roadwise.Desktop.Tests.Hardening;

public sealed class DisplayTests
{
    [SkippableFact]
    public void WindowRun_DisplayNamesNoServer_Exits3WithTheMessage()
    {
        Skip.IfNot(OperatingSystem.IsLinux() && System.Runtime.InteropServices.NativeLibrary.TryLoad("libX11.so.6", out _),
            "The display check needs libX11 (without it the window library cannot open an X window at all).");
        var env = new Dictionary<string, string?> { ["DISPLAY"] = ":7391", ["WAYLAND_DISPLAY"] = null, ["XAUTHORITY"] = null };
        string folder = Path.Combine(Path.GetTempPath(), "roadwise-display-" + Guid.NewGuid().ToString("N"));
        int code;
        string err;
        try { (code, _, err) = ExecutableRun.Run(env, "--seconds", "1", "--prefs", Path.Combine(folder, "prefs.json")); }
        finally { if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true); }

        Assert.True(code == WindowRunner.ExitNoDisplay, $"exit {code}: {err}");
        Assert.Contains("cannot open a window", err);
        Assert.Contains(":7391", err);
    }
}
