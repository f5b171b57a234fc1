/*
 * Feeds unusable input scripts to a headless run and checks the refusal: exit code 2 and an error
 * text that is fit to print. Each test builds a one-object scene in its own `CliFixture`, so the
 * script is the only broken part.
 */
using Roadwise.App.Tests.Cli;

namespace Roadwise.App.Tests.Hardening;

/// <summary>A bad input script is quoted in the error, cut short and with its control characters escaped.</summary>
public sealed class InputScriptMessageTests
{
    /// <summary>
    /// Each script is a single line, which is why the test expects the position `input.txt:1:`.
    /// </summary>
    public static TheoryData<string, string> BadScripts => new()
    {
        { "a time of 1 MB", new string('9', 1_000_000) + "x tap A" },
        { "an action of 1 MB", "1 " + new string('z', 1_000_000) },
        { "an escape sequence as the action", "1 \u001b[2J\u001b[31m" },
        { "an escape sequence as a key", "1 key \u001b]0;title\u0007 down" },
        { "an escape sequence in a path", "0 tap Canvas/\u001b[5mBlink" },
    };

    [Theory]
    [MemberData(nameof(BadScripts))]
    public void Input_BadToken_IsQuotedShortAndEscaped(string what, string script)
    {
        using var f = new CliFixture();
        f.Scenes("{'objects': [{'name': 'Thing'}]}");
        string file = f.WriteOutside("input.txt", script);

        var (code, _, err) = f.Run("--headless", "--seconds", "0.1", "--input", file);

        Assert.True(code == 2, $"{what}: exit {code}");
        Assert.Contains("input.txt:1:", err);
        Assert.DoesNotContain('\u001b', err);
        Assert.DoesNotContain('\u0007', err);
        // The 1 MB tokens have a million characters, so quoting one whole would exceed this limit
        // a thousandfold.
        Assert.True(err.Length < 1000, $"{what}: the message is {err.Length} characters long");
    }

    [Fact]
    public void Input_ScriptIsAFolder_IsRefusedWithExit2()
    {
        using var f = new CliFixture();
        f.Scenes("{'objects': [{'name': 'Thing'}]}");
        // The fixture's own root serves as a path that exists but is a folder.
        var (code, _, err) = f.Run("--headless", "--seconds", "0.1", "--input", f.Root);
        Assert.Equal(2, code);
        Assert.Contains("folder", err);
    }
}
