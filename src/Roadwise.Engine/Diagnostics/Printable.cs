using System.Globalization;
using System.Text;

namespace Roadwise.Engine.Diagnostics;

/// <summary>
/// Text from outside (a file, a flag) as a message may quote it: control characters written as
/// <c>\u001b</c> escapes so they cannot drive the terminal, and long text cut with "...", so one
/// bad token never floods the output.
/// </summary>
public static class Printable
{
    public const int DefaultLength = 60;

    public static string Of(string text, int max = DefaultLength)
    {
        var sb = new StringBuilder(Math.Min(text.Length, max) + 8);
        for (int i = 0; i < text.Length; i++)
        {
            if (sb.Length >= max) { sb.Append("..."); break; }
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) sb.Append(c).Append(text[++i]);
            else if (char.IsControl(c) || char.IsSurrogate(c)) sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        return sb.ToString();
    }
}
