/*
 * Starts the built program through dotnet with a throwaway preferences file and reads the JSON
 * summary from the end of its standard output.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Roadwise.Desktop.Tests;

/// <summary>The built <c>roadwise</c> executable, started as its own process.</summary>
public class ExecutableTests
{
    [Fact]
    public void Executable_HeadlessRun_PrintsTheSummaryAsItsLastLine()
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "roadwise.dll");
        using var temp = new TempFolder("roadwise-exe-");
        string prefs = temp.File("prefs.json");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { dll, "--headless", "--seconds", "1", "--prefs", prefs }) start.ArgumentList.Add(a);
        // A content folder set on the test machine would otherwise be inherited by the child and
        // decide which content it loads.
        start.Environment.Remove(Roadwise.Engine.EnvironmentVariables.Content);
        using var p = Process.Start(start)!;
        string stdout = p.StandardOutput.ReadToEnd();
        string stderr = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(60_000));

        Assert.True(p.ExitCode == 0, stderr);
        // Line ends are trimmed first, or the last piece of the split would be empty.
        var last = stdout.TrimEnd('\n', '\r').Split('\n')[^1];
        var s = JsonDocument.Parse(last).RootElement;
        // One second at 60 frames a second gives 60 frames.
        Assert.Equal(60, s.GetProperty("frames").GetInt32());
    }
}
