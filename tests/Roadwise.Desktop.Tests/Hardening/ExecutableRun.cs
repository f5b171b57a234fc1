/*
 * Takes changes to the inherited environment and a list of arguments, and returns the exit code
 * with both output streams, or throws if the program runs for over a minute.
 */
using System.Diagnostics;

namespace Roadwise.Desktop.Tests.Hardening;

/// <summary>Runs the built executable as its own process, so a native crash shows as an exit code instead of ending the test run.</summary>
internal static class ExecutableRun
{
    public static (int Code, string Out, string Err) Run(IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "roadwise.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var (name, value) in environment)
        {
            // Null removes an inherited variable, which differs from setting it to an empty value.
            if (value == null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }
        using var p = Process.Start(start)!;
        // Both streams are read at once, because a child blocks when a pipe nobody reads fills up.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            // Child processes are ended too, so none outlives the test.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("roadwise did not end within a minute: " + string.Join(' ', args));
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}
