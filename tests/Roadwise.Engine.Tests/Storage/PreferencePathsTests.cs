/*
 * Checks which preference file wins when a flag, environment values and a data directory compete,
 * and where the log is put. The first test passes a lookup delegate over a dictionary, so the
 * variables of the process running the tests play no part. The second compares path strings only
 * and creates no file.
 */
using Roadwise.Engine.Storage;

namespace Roadwise.Engine.Tests.Storage;

public class PreferencePathsTests
{
    /// <summary>
    /// Empty strings count as unset and a relative data directory is passed over, so the last two
    /// rows both end under the home directory.
    /// </summary>
    [Theory]
    [InlineData("/cli/p.json", "/env/p.json", "/xdg", "/home/u", "/cli/p.json")]
    [InlineData(null, "/env/p.json", "/xdg", "/home/u", "/env/p.json")]
    [InlineData(null, null, "/xdg", "/home/u", "/xdg/roadwise/prefs.json")]
    [InlineData(null, "", "", "/home/u", "/home/u/.local/share/roadwise/prefs.json")]
    [InlineData(null, null, "relative/xdg", "/home/u", "/home/u/.local/share/roadwise/prefs.json")]
    public void ResolvePreferenceFile_ChoosesFlagThenEnvironmentThenDataDirectory(
        string? flag, string? envPrefs, string? xdg, string home, string expected)
    {
        if (OperatingSystem.IsWindows()) return; // the data-directory rules tested here are the Unix ones
        var env = new Dictionary<string, string?>
        {
            [Roadwise.Engine.EnvironmentVariables.Prefs] = envPrefs, ["XDG_DATA_HOME"] = xdg, ["HOME"] = home,
        };
        Assert.Equal(expected, PreferencePaths.ResolvePreferenceFile(flag, k => env.GetValueOrDefault(k)));
    }

    [Fact]
    public void LogFileFor_IsBesideThePreferenceFile()
    {
        var prefs = Path.Combine(Path.GetTempPath(), "a", "custom.json");
        Assert.Equal(Path.Combine(Path.GetTempPath(), "a", "roadwise.log"), PreferencePaths.LogFileFor(prefs));
    }
}
