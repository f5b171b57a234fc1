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
        JsonKind.String => Text!.Length <= 40 ? $"the string \"{Text}\"" : "a string",
        JsonKind.Number => $"the number {Text}",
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
    /// <summary>Parses UTF-8 JSON (a leading byte order mark is skipped).</summary>
    /// <exception cref="JsonSyntaxException">The text is not valid JSON, or an object repeats a key.</exception>
    public static JsonValue Parse(byte[] utf8)
    {
        ReadOnlySpan<byte> span = utf8;
        if (span.Length >= 3 && span[0] == 0xEF && span[1] == 0xBB && span[2] == 0xBF) span = span[3..];
        var lines = new LineMap(span);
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
    }

    public static JsonValue Parse(string text) => Parse(System.Text.Encoding.UTF8.GetBytes(text));

    private static JsonValue ReadValue(ref Utf8JsonReader r, LineMap lines)
    {
        int line = lines.LineOf(r.TokenStartIndex);
        switch (r.TokenType)
        {
            case JsonTokenType.StartObject:
            {
                var members = new List<JsonMember>();
                while (r.Read() && r.TokenType != JsonTokenType.EndObject)
                {
                    string key = r.GetString()!;
                    int keyLine = lines.LineOf(r.TokenStartIndex);
                    foreach (var m in members)
                        if (m.Key == key) throw new JsonSyntaxException($"the key \"{key}\" appears twice in one object (first on line {m.Line})", keyLine);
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
                return new JsonValue(JsonKind.String, line) { Text = r.GetString() };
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
