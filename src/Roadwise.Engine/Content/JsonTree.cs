using System.Globalization;
using System.Text.Json;

namespace Roadwise.Engine.Content;

/// <summary>The kind of one JSON value.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1720", Justification = "JSON's own names for its kinds.")]
public enum JsonKind { Object, Array, String, Number, True, False, Null }

/// <summary>One member of a JSON object, with the line its key is on.</summary>
public readonly record struct JsonMember(string Key, int Line, JsonValue Value);

/// <summary>
/// A parsed JSON value that remembers its line (1-based), so that content problems can point at
/// the line a designer has to fix. System.Text.Json's document model does not keep positions.
/// </summary>
public sealed class JsonValue
{
    private static readonly List<JsonMember> s_noMembers = new();
    private static readonly List<JsonValue> s_noItems = new();

    internal JsonValue(JsonKind kind, int line)
    {
        Kind = kind;
        Line = line;
    }

    public JsonKind Kind { get; }
    public int Line { get; }

    /// <summary>The text of a string, or the raw text of a number.</summary>
    public string? Text { get; internal init; }

    public double Number { get; internal init; }

    /// <summary>True for a number written without fraction or exponent.</summary>
    public bool IsInteger { get; internal init; }

    public List<JsonMember> Members { get; internal init; } = s_noMembers;
    public List<JsonValue> Items { get; internal init; } = s_noItems;

    /// <summary>The value of member <paramref name="key"/> of an object, or null.</summary>
    public JsonValue? this[string key]
    {
        get
        {
            foreach (var m in Members) if (m.Key == key) return m.Value;
            return null;
        }
    }

    /// <summary>A short description for messages: the value itself when short, else its kind.</summary>
    public string Describe() => Kind switch
    {
        JsonKind.String => Text!.Length <= 40 ? $"the string \"{JsonTree.Printable(Text)}\"" : "a string",
        JsonKind.Number => Text!.Length <= 24 ? $"the number {Text}" : $"the number {Text[..21]}...",
        JsonKind.True => "true",
        JsonKind.False => "false",
        JsonKind.Null => "null",
        JsonKind.Array => $"a list of {Items.Count}",
        _ => "an object",
    };
}

/// <summary>Malformed JSON: the message and the line it was found on.</summary>
public sealed class JsonSyntaxException : Exception
{
    public JsonSyntaxException(string message, int line) : base(message) => Line = line;
    public int Line { get; }
}

/// <summary>Reads JSON text into <see cref="JsonValue"/> trees, keeping line numbers.</summary>
public static class JsonTree
{
    /// <summary>Most keys one object may have; far more than any scene needs, and a bound on the work a file can cause.</summary>
    public const int MaxKeysPerObject = 1_000;

    // Objects up to this size are checked for repeated keys by a scan; larger ones keep a set.
    private const int ScanLimit = 16;

    /// <summary>Parses UTF-8 JSON (a leading byte order mark is skipped).</summary>
    /// <exception cref="JsonSyntaxException">
    /// The text is not valid JSON or not valid UTF-8, a string holds a NUL or a lone surrogate, an
    /// object repeats a key or has more than <see cref="MaxKeysPerObject"/> keys.
    /// </exception>
    public static JsonValue Parse(byte[] utf8)
    {
        ReadOnlySpan<byte> span = utf8;
        if (span.Length >= 3 && span[0] == 0xEF && span[1] == 0xBB && span[2] == 0xBF) span = span[3..];
        var lines = new LineMap(span);
        int bad = FirstInvalidUtf8(span);
        if (bad >= 0) throw new JsonSyntaxException($"the file is not valid UTF-8 text (byte 0x{span[bad]:X2} at offset {bad})", lines.LineOf(bad));
        var reader = new Utf8JsonReader(span, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow });
        try
        {
            if (!reader.Read()) throw new JsonSyntaxException("the file is empty", 1);
            var root = ReadValue(ref reader, lines);
            if (reader.Read()) throw new JsonSyntaxException("unexpected text after the end of the JSON value", lines.LineOf(reader.TokenStartIndex));
            return root;
        }
        catch (JsonException e)
        {
            throw new JsonSyntaxException(Clean(e.Message), (int)(e.LineNumber ?? 0) + 1);
        }
        catch (InvalidOperationException)
        {
            // The reader refuses to turn an escaped lone surrogate ("\ud800") into a string.
            throw new JsonSyntaxException("a string holds an escaped lone surrogate (such as \"\\ud800\"), which is not text", lines.LineOf(reader.TokenStartIndex));
        }
    }

    private static int FirstInvalidUtf8(ReadOnlySpan<byte> span)
    {
        if (System.Text.Unicode.Utf8.IsValid(span)) return -1;
        Span<char> chars = stackalloc char[512];
        int at = 0;
        while (at < span.Length)
        {
            var status = System.Text.Unicode.Utf8.ToUtf16(span[at..], chars, out int read, out _, replaceInvalidSequences: false, isFinalBlock: true);
            if (status == System.Buffers.OperationStatus.InvalidData) return at + read;
            if (read == 0) return at;
            at += read;
        }
        return -1;
    }

    private static string ReadString(ref Utf8JsonReader r, LineMap lines)
    {
        string text = r.GetString()!;
        if (text.Contains('\0'))
            throw new JsonSyntaxException($"the string \"{Printable(text)}\" holds a NUL character (\\u0000), which no name, path or text may contain", lines.LineOf(r.TokenStartIndex));
        return text;
    }

    /// <summary>A string as a message may quote it: control characters escaped, long ones cut.</summary>
    public static string Printable(string text, int max = Diagnostics.Printable.DefaultLength) => Diagnostics.Printable.Of(text, max);

    public static JsonValue Parse(string text) => Parse(System.Text.Encoding.UTF8.GetBytes(text));

    private static JsonValue ReadValue(ref Utf8JsonReader r, LineMap lines)
    {
        int line = lines.LineOf(r.TokenStartIndex);
        switch (r.TokenType)
        {
            case JsonTokenType.StartObject:
            {
                var members = new List<JsonMember>();
                Dictionary<string, int>? seen = null;
                while (r.Read() && r.TokenType != JsonTokenType.EndObject)
                {
                    string key = ReadString(ref r, lines);
                    int keyLine = lines.LineOf(r.TokenStartIndex);
                    if (members.Count == MaxKeysPerObject)
                        throw new JsonSyntaxException($"an object has more than {MaxKeysPerObject} keys", keyLine);
                    // Line numbers start at 1, so 0 means the key is new.
                    int first = 0;
                    if (seen != null) seen.TryGetValue(key, out first);
                    else foreach (var m in members) if (m.Key == key) { first = m.Line; break; }
                    if (first > 0)
                        throw new JsonSyntaxException($"the key \"{Printable(key)}\" appears twice in one object (first on line {first})", keyLine);
                    if (seen == null && members.Count == ScanLimit)
                    {
                        seen = new Dictionary<string, int>(StringComparer.Ordinal);
                        foreach (var m in members) seen[m.Key] = m.Line;
                    }
                    seen?.Add(key, keyLine);
                    r.Read();
                    members.Add(new JsonMember(key, keyLine, ReadValue(ref r, lines)));
                }
                return new JsonValue(JsonKind.Object, line) { Members = members };
            }
            case JsonTokenType.StartArray:
            {
                var items = new List<JsonValue>();
                while (r.Read() && r.TokenType != JsonTokenType.EndArray) items.Add(ReadValue(ref r, lines));
                return new JsonValue(JsonKind.Array, line) { Items = items };
            }
            case JsonTokenType.String:
                return new JsonValue(JsonKind.String, line) { Text = ReadString(ref r, lines) };
            case JsonTokenType.Number:
            {
                string raw = System.Text.Encoding.UTF8.GetString(r.ValueSpan);
                bool integer = raw.IndexOfAny(['.', 'e', 'E']) < 0;
                return new JsonValue(JsonKind.Number, line)
                {
                    Text = raw,
                    Number = double.Parse(raw, NumberStyles.Float, CultureInfo.InvariantCulture),
                    IsInteger = integer,
                };
            }
            case JsonTokenType.True: return new JsonValue(JsonKind.True, line);
            case JsonTokenType.False: return new JsonValue(JsonKind.False, line);
            case JsonTokenType.Null: return new JsonValue(JsonKind.Null, line);
            default: throw new JsonSyntaxException($"unexpected {r.TokenType}", line);
        }
    }

    // The reader's messages end with its own position suffix; the line is reported separately.
    private static string Clean(string message)
    {
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut < 0) cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        string m = (cut >= 0 ? message[..cut] : message).Trim();
        return "malformed JSON: " + m.TrimEnd('.');
    }

    private readonly struct LineMap
    {
        private readonly List<long> _starts;

        public LineMap(ReadOnlySpan<byte> text)
        {
            _starts = new List<long> { 0 };
            for (int i = 0; i < text.Length; i++) if (text[i] == (byte)'\n') _starts.Add(i + 1);
        }

        public int LineOf(long offset)
        {
            int i = _starts.BinarySearch(offset);
            return (i >= 0 ? i : ~i - 1) + 1;
        }
    }
}
