/*
 * Turns the bytes of a content file into a damaged version plus a short description of the damage.
 * `Mutate` draws a kind and hands over to one method; three kinds work on bytes, and the rest
 * parse the file, edit the node tree and write it out again. All methods draw from the one
 * `Random` passed in, so adding, removing or reordering a draw changes the files that a known seed
 * gives.
 */
using System.Text;
using System.Text.Json.Nodes;

namespace Roadwise.App.Tests.Hardening;

/// <summary>
/// Makes broken variants of a content file: byte damage (truncation, flipped bytes, invalid UTF-8,
/// NUL), and damage to its structure (values swapped, replaced by extreme numbers or by values of
/// another kind, members dropped, subtrees copied). Each mutation is decided by the random source,
/// so a seed gives the same files again.
/// </summary>
internal static class SceneMutator
{
    /// <summary>Numbers that have broken the game, or could: beyond float, beyond int, tiny, negative.</summary>
    public static readonly string[] ExtremeNumbers =
        ["1e39", "-1e39", "1e308", "-1e308", "1e309", "-1e309", "2147483648", "-2147483649", "9223372036854775808", "1e-45", "-0", "0", "-1", "1e6", "-1e6", "3.5e38", "123456789012345678901234567890"];

    /// <summary>Strings that break text handling: escapes of NUL and lone surrogates, control characters, long text.</summary>
    public static readonly string[] NastyStrings =
        ["\\u0000", "a\\u0000b", "\\ud800", "\\udfff", "x\\ud800y", "\\u001b[31m", "../../../../etc/passwd", "/dev/zero", "", "prefabs/", "#", new string('x', 5000)];

    /// <summary>
    /// Draws 0, 1 and 2 pick byte damage and the other seven of ten pick structural damage. When
    /// `Structural` returns null, `FlipBytes` takes over and sets `what` anew. The input must not
    /// be empty, since `FlipBytes` indexes into it.
    /// </summary>
    public static byte[] Mutate(byte[] original, Random random, out string what)
    {
        int kind = random.Next(10);
        return kind switch
        {
            0 => Truncate(original, random, out what),
            1 => FlipBytes(original, random, out what),
            2 => InsertBytes(original, random, out what),
            _ => Structural(original, random, out what) ?? FlipBytes(original, random, out what),
        };
    }

    private static byte[] Truncate(byte[] b, Random r, out string what)
    {
        // The cut lies between 0 and length - 1, so the result is always shorter than the input
        // and may be empty.
        int at = r.Next(b.Length);
        what = $"truncated at byte {at}";
        return b[..at];
    }

    private static byte[] FlipBytes(byte[] b, Random r, out string what)
    {
        var copy = (byte[])b.Clone();
        // One to eight writes. A position may be drawn twice, and a new byte may equal the old
        // one.
        int n = 1 + r.Next(8);
        var at = new List<int>();
        for (int i = 0; i < n; i++)
        {
            int p = r.Next(copy.Length);
            copy[p] = (byte)r.Next(256);
            at.Add(p);
        }
        what = "bytes changed at " + string.Join(",", at);
        return copy;
    }

    private static readonly byte[][] s_badSequences =
        [[0xFF], [0xC0, 0x80], [0x80], [0xED, 0xA0, 0x80], [0xF5, 0x80, 0x80, 0x80], [0xE2, 0x82], [0x00], [0xEF, 0xBB, 0xBF]];

    private static byte[] InsertBytes(byte[] b, Random r, out string what)
    {
        var seq = s_badSequences[r.Next(s_badSequences.Length)];
        // Inside a string most of the time, where a reader accepts more before it fails.
        int quote = Array.IndexOf(b, (byte)'"', r.Next(b.Length));
        // The search starts at a random offset, so different strings get hit; if no quote follows
        // that offset, any position will do.
        int at = quote >= 0 ? quote + 1 : r.Next(b.Length);
        what = $"bytes {Convert.ToHexString(seq)} inserted at {at}";
        return [.. b[..at], .. seq, .. b[at..]];
    }

    /// <summary>
    /// Applies one to three edits to the parsed tree. It returns null when the bytes are not JSON,
    /// when there is nothing below the root to edit, or when no edit took effect, and the caller
    /// then falls back to byte damage.
    /// </summary>
    private static byte[]? Structural(byte[] b, Random r, out string what)
    {
        what = "";
        JsonNode? root;
        try { root = JsonNode.Parse(b); }
        catch (System.Text.Json.JsonException) { return null; }
        // The JSON literal `null` parses to a null node.
        if (root == null) return null;
        var nodes = new List<JsonNode>();
        Collect(root, nodes);
        // `Collect` puts the root at index 0, and the draws below start at 1 because the root has
        // no parent in which it could be replaced. Two nodes are therefore the minimum.
        if (nodes.Count < 2) return null;
        int count = 1 + r.Next(3);
        var done = new List<string>();
        // Raw text goes in through placeholders, so that escapes the node model would refuse reach the file as written.
        var raw = new List<string>();
        JsonNode Raw(string text)
        {
            raw.Add(text);
            return JsonValue.Create($"@@raw{raw.Count - 1}@@")!;
        }
        for (int i = 0; i < count; i++)
        {
            var target = nodes[r.Next(1, nodes.Count)];
            // Read before the edit, because a node taken out of the tree no longer knows its
            // place.
            string path = target.GetPath();
            // A case whose `when` guard fails drops to `default`, so a draw of 0 on an object
            // still replaces it with a value of another kind.
            switch (r.Next(6))
            {
                case 0 when target is JsonValue:
                case 1 when target is JsonArray { Count: > 0 } a && a[0] is JsonValue:
                {
                    string number = ExtremeNumbers[r.Next(ExtremeNumbers.Length)];
                    if (target is JsonArray arr)
                    {
                        int k = r.Next(arr.Count);
                        Replace(arr[k]!, Raw(number));
                        done.Add($"{path}[{k}] = {number}");
                    }
                    else
                    {
                        Replace(target, Raw(number));
                        done.Add($"{path} = {number}");
                    }
                    break;
                }
                case 2 when target is JsonValue:
                {
                    string text = NastyStrings[r.Next(NastyStrings.Length)];
                    // The text brings its own quotes, since the marker's quotes are replaced along
                    // with it.
                    Replace(target, Raw("\"" + text + "\""));
                    done.Add($"{path} = \"{(text.Length > 20 ? text[..20] + "..." : text)}\"");
                    break;
                }
                case 3:
                {
                    var other = nodes[r.Next(1, nodes.Count)];
                    // Swapping a node with itself changes nothing, and swapping it with its own
                    // ancestor would overwrite the place it has to go to. The round is then spent
                    // without an edit.
                    if (other == target || IsAncestor(other, target) || IsAncestor(target, other)) break;
                    // A node can have only one parent, so copies are inserted; assigning an
                    // attached node elsewhere throws.
                    var a = target.DeepClone();
                    var c = other.DeepClone();
                    Replace(target, c);
                    Replace(other, a);
                    done.Add($"swapped {path} and {other.GetPath()}");
                    // The tree now holds the copies, so the list is rebuilt to let later rounds
                    // pick from them and not from the detached nodes.
                    nodes.Clear();
                    Collect(root, nodes);
                    break;
                }
                case 4 when target.Parent is JsonObject obj:
                {
                    string key = target.GetPropertyName();
                    obj.Remove(key);
                    done.Add($"removed {path}");
                    nodes.Clear();
                    Collect(root, nodes);
                    break;
                }
                case 5 when target is JsonArray arr && arr.Count > 0:
                {
                    int copies = 1 + r.Next(50);
                    var item = arr[r.Next(arr.Count)];
                    // The item is chosen once, before the array grows, and cloned for each of the
                    // 1 to 50 additions. A null item is added as null.
                    for (int k = 0; k < copies; k++) arr.Add(item?.DeepClone());
                    done.Add($"{copies} copies added to {path}");
                    nodes.Clear();
                    Collect(root, nodes);
                    break;
                }
                default:
                {
                    var kinds = new JsonNode?[] { null, JsonValue.Create(true), JsonValue.Create("text"), new JsonArray(), new JsonObject(), JsonValue.Create(7) };
                    var replacement = kinds[r.Next(kinds.Length)];
                    Replace(target, replacement);
                    done.Add($"{path} = {replacement?.ToJsonString() ?? "null"}");
                    break;
                }
            }
        }
        if (done.Count == 0) return null;
        what = string.Join("; ", done);
        var options = new System.Text.Json.JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping, WriteIndented = true };
        var output = new StringBuilder(root.ToJsonString(options));
        // The closing `@@` and quote keep marker 1 from matching inside marker 10. A marker that a
        // later edit removed is simply not found, and one that was copied is replaced everywhere.
        for (int k = 0; k < raw.Count; k++) output.Replace($"\"@@raw{k}@@\"", raw[k]);
        return Encoding.UTF8.GetBytes(output.ToString());
    }

    /// <summary>
    /// Lists a node before its children, which keeps the root first. JSON nulls have no node object
    /// and are skipped, so they are never drawn as a target.
    /// </summary>
    private static void Collect(JsonNode node, List<JsonNode> into)
    {
        into.Add(node);
        if (node is JsonObject o) foreach (var (_, v) in o) { if (v != null) Collect(v, into); }
        else if (node is JsonArray a) foreach (var v in a) { if (v != null) Collect(v, into); }
    }

    /// <summary>
    /// Climbs the parent chain from `node`; a node does not count as its own ancestor.
    /// </summary>
    private static bool IsAncestor(JsonNode maybeAncestor, JsonNode node)
    {
        for (var p = node.Parent; p != null; p = p.Parent) if (p == maybeAncestor) return true;
        return false;
    }

    /// <summary>
    /// Puts the new value in the same member or index, so the order of an array's other items is
    /// kept. A null `with` writes a JSON null, and a node without a parent is left alone.
    /// </summary>
    private static void Replace(JsonNode target, JsonNode? with)
    {
        switch (target.Parent)
        {
            case JsonObject o: o[target.GetPropertyName()] = with; break;
            case JsonArray a: a[target.GetElementIndex()] = with; break;
        }
    }

}
