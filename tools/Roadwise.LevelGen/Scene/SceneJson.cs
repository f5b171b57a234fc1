/*
 * Turns a JsonObject tree into text through one StringBuilder that Write creates and passes down.
 * Write lays out the top level and hands the objects array to Objects, which calls Object for each
 * entry; Object calls itself for children, and other values go through Inline onto the current
 * line. Keys keep the order of the tree and line ends do not depend on the platform, so equal
 * trees give equal text.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Roadwise.LevelGen.Scene;

/// <summary>
/// Writes a scene as JSON that diffs well: each object on a line of its own, its children indented
/// below it, everything else of the object on its line.
/// </summary>
public static class SceneJson
{
    private static readonly JsonSerializerOptions s_inline = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static string Write(JsonObject scene)
    {
        var sb = new StringBuilder("{\n");
        int n = 0;
        foreach (var (key, value) in scene)
        {
            sb.Append("  ").Append(Str(key)).Append(": ");
            if (key == "objects" && value is JsonArray objects) Objects(sb, objects, 2);
            else sb.Append(Inline(value));
            sb.Append(++n < scene.Count ? ",\n" : "\n");
        }
        return sb.Append("}\n").ToString();
    }

    /// <summary>
    /// Elements must be JsonObjects; another kind of node makes the cast throw.
    /// </summary>
    private static void Objects(StringBuilder sb, JsonArray objects, int indent)
    {
        sb.Append("[\n");
        for (int i = 0; i < objects.Count; i++)
        {
            Object(sb, (JsonObject)objects[i]!, indent + 2);
            sb.Append(i + 1 < objects.Count ? ",\n" : "\n");
        }
        sb.Append(' ', indent).Append(']');
    }

    /// <summary>
    /// Children stand four deeper than their parent and the closing bracket two deeper: an object
    /// at indent 4 has children at 8 and the bracket at 6.
    /// </summary>
    private static void Object(StringBuilder sb, JsonObject o, int indent)
    {
        sb.Append(' ', indent).Append('{');
        int n = 0;
        foreach (var (key, value) in o)
        {
            sb.Append(n++ == 0 ? " " : ", ");
            sb.Append(Str(key)).Append(": ");
            if (key == "children" && value is JsonArray kids)
            {
                sb.Append('[').Append('\n');
                for (int i = 0; i < kids.Count; i++)
                {
                    Object(sb, (JsonObject)kids[i]!, indent + 4);
                    sb.Append(i + 1 < kids.Count ? ",\n" : "\n");
                }
                sb.Append(' ', indent + 2).Append(']');
            }
            else sb.Append(Inline(value));
        }
        sb.Append(" }");
    }

    /// <summary>
    /// The float and double cases must come before the last one, which would print their digits
    /// unrounded.
    /// </summary>
    private static string Inline(JsonNode? v) => v switch
    {
        null => "null",
        JsonArray a => "[" + string.Join(", ", a.Select(Inline)) + "]",
        JsonObject o => "{" + string.Join(", ", o.Select(kv => Str(kv.Key) + ": " + Inline(kv.Value))) + "}",
        JsonValue j when j.TryGetValue(out float f) => Num(f),
        JsonValue j when j.TryGetValue(out double d) => Num((float)d),
        _ => v.ToJsonString(s_inline),
    };

    /// <summary>
    /// Keeps at most three decimals: 0.005 stays 0.005, 1.0 becomes 1 and 0.0004 becomes 0. The
    /// invariant culture guarantees a decimal point, as JSON requires.
    /// </summary>
    public static string Num(float f)
    {
        if (f == 0) f = 0; // no "-0"
        return f.ToString("0.###", CultureInfo.InvariantCulture);
    }

    private static string Str(string s) => JsonSerializer.Serialize(s, s_inline);
}
