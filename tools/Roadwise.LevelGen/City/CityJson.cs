/*
 * Holds the generated city as a tree of scene objects and turns that tree into JSON text. Callers
 * build the tree from a root with Add, then pass the root to Write, which walks it depth first
 * into one shared StringBuilder. Both the walk and Count recurse through Children, so the tree
 * must have no cycles.
 */
using System.Globalization;
using System.Text;

namespace Roadwise.LevelGen.City;

/// <summary>One scene object of the generated city: name, pose, components and children.</summary>
public sealed class Obj
{
    public string Name = "";
    /// <summary>
    /// Null leaves the key out of the JSON, whereas a zero vector is written.
    /// </summary>
    public float[]? Position, Rotation, Scale;
    public List<Dictionary<string, object>> Components = new();
    public List<Obj> Children = new();

    /// <summary>
    /// Returns the child, not this object, so a chained Add goes one level deeper.
    /// </summary>
    public Obj Add(Obj child) { Children.Add(child); return child; }
}


/// <summary>Compact JSON: one object per line, so the files diff well and stay readable.</summary>
public static class CityJson
{
    public static int Count(Obj o) => 1 + o.Children.Sum(Count);

    public static string Write(Obj root)
    {
        var sb = new StringBuilder();
        WriteObj(sb, root, 0);
        return sb.ToString();
    }

    private static void WriteObj(StringBuilder sb, Obj o, int indent)
    {
        string pad = new(' ', indent);
        sb.Append(pad).Append("{ \"name\": ").Append(Str(o.Name));
        if (o.Position != null) sb.Append(", \"position\": ").Append(Vec(o.Position));
        if (o.Rotation != null) sb.Append(", \"rotation\": ").Append(Vec(o.Rotation));
        if (o.Scale != null) sb.Append(", \"scale\": ").Append(Vec(o.Scale));
        if (o.Components.Count > 0)
            sb.Append(", \"components\": [ ").Append(string.Join(", ", o.Components.Select(Comp))).Append(" ]");
        if (o.Children.Count > 0)
        {
            sb.Append(",\n").Append(pad).Append("  \"children\": [\n");
            for (int i = 0; i < o.Children.Count; i++)
            {
                // Four more spaces per level, because the "children" key itself sits two in from
                // its parent.
                WriteObj(sb, o.Children[i], indent + 4);
                sb.Append(i + 1 < o.Children.Count ? ",\n" : "\n");
            }
            sb.Append(pad).Append("  ] }");
        }
        else sb.Append(" }");
    }

    private static string Comp(Dictionary<string, object> c) =>
        "{ " + string.Join(", ", c.Select(kv => Str(kv.Key) + ": " + Value(kv.Value))) + " }";

    private static string Value(object v) => v switch
    {
        string s => Str(s),
        float f => f.ToString("0.###", CultureInfo.InvariantCulture),
        float[] a => Vec(a),
        _ => Convert.ToString(v, CultureInfo.InvariantCulture)!,
    };

    /// <summary>
    /// Negative zero equals 0, so it is replaced by plain 0 and does not print as "-0"; 1.23456
    /// becomes 1.235.
    /// </summary>
    private static string Vec(float[] a) => "[" + string.Join(", ", a.Select(f => (f == 0 ? 0f : f).ToString("0.###", CultureInfo.InvariantCulture))) + "]";

    /// <summary>
    /// Backslashes must be doubled first, or those added before quotes would be doubled too.
    /// </summary>
    private static string Str(string s) => "\"" + s.Replace("\\", "\\\\").Replace("\"", "\\\"") + "\"";
}
