/*
 * Turns object state into JSON through one recursive dispatcher. WriteFields takes a component's
 * members from SceneMembers and hands each value to WriteValue, which writes the types it knows
 * directly and walks collections and other objects item by item, calling itself one level deeper.
 * Path, Numbers and Number write the leaves. No state is kept between calls: output goes straight
 * to the caller's writer, which must already be inside an open JSON object when WriteFields is
 * called.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json;
using Roadwise.Engine.Audio;
using Roadwise.Engine.Core;
using Roadwise.Engine.Rendering;

namespace Roadwise.Engine.Content;

/// <summary>
/// Writes field values as JSON in the form scene files use (vectors as lists, references as scene
/// paths, assets as their content paths, materials by name), for state dumps and tools.
/// </summary>
public static class SceneValueWriter
{
    /// <summary>
    /// Bounds the recursion, since objects can refer back to each other. Containers at depths 0 to
    /// 3 are opened; one met at depth 4 is written as its ToString text.
    /// </summary>
    private const int MaxDepth = 4;

    /// <summary>Writes every scene member of <paramref name="component"/> as properties of the current object.</summary>
    public static void WriteFields(Utf8JsonWriter writer, object component)
    {
        foreach (var member in SceneMembers.Of(component.GetType()))
        {
            object? value;
            // A getter that throws costs only its own member, which is written as null, and the
            // dump goes on.
            try { value = member.GetValue(component); }
            catch (Exception e) when (e is not OutOfMemoryException) { value = null; }
            writer.WritePropertyName(member.Name);
            WriteValue(writer, value, 0);
        }
    }

    public static void WriteValue(Utf8JsonWriter w, object? value, int depth = 0)
    {
        // These cases must come before the IEnumerable test and the member walk below: a string,
        // for example, is also a sequence and would come out as a list of characters.
        switch (value)
        {
            case null: w.WriteNullValue(); return;
            case string s: w.WriteStringValue(s); return;
            case bool b: w.WriteBooleanValue(b); return;
            case float f: Number(w, f); return;
            case double d: Number(w, d); return;
            case Enum e: w.WriteStringValue(e.ToString()); return;
            case int or long or short or byte or sbyte or ushort or uint:
                w.WriteNumberValue(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture)); return;
            // Kept apart from the other integers because Convert.ToInt64 throws for values above
            // long.MaxValue.
            case ulong ul: w.WriteNumberValue(ul); return;
            case Vector2 v2: Numbers(w, v2.X, v2.Y); return;
            case Vector3 v3: Numbers(w, v3.X, v3.Y, v3.Z); return;
            case Vector4 v4: Numbers(w, v4.X, v4.Y, v4.Z, v4.W); return;
            case Quaternion q:
                var e3 = MathUtil.ToEulerDegrees(q);
                Numbers(w, e3.X, e3.Y, e3.Z);
                return;
            case Color c: Numbers(w, c.R, c.G, c.B, c.A); return;
            case GameObject go: Path(w, go.IsDestroyed ? null : go); return;
            case Transform t: Path(w, t.GameObject.IsDestroyed ? null : t.GameObject); return;
            // A component is written as the path of its object, so two components on one object
            // give the same text. Detached or destroyed ones become null.
            case Component comp: Path(w, comp.GameObject == null || comp.GameObject.IsDestroyed ? null : comp.GameObject); return;
            case AudioClip clip: w.WriteStringValue(clip.Path); return;
            case Texture tex: w.WriteStringValue(tex.Path); return;
            case Material m: w.WriteStringValue(m.Name); return;
            case Delegate: w.WriteNullValue(); return;
        }
        // Tested after the switch, so simple values are still written in full at the depth limit.
        if (depth >= MaxDepth) { w.WriteStringValue(value.ToString()); return; }
        if (value is IEnumerable list)
        {
            w.WriteStartArray();
            foreach (var item in list) WriteValue(w, item, depth + 1);
            w.WriteEndArray();
            return;
        }
        var members = SceneMembers.Of(value.GetType());
        if (members.Count == 0) { w.WriteStringValue(value.ToString()); return; }
        w.WriteStartObject();
        foreach (var m in members)
        {
            w.WritePropertyName(m.Name);
            object? inner;
            try { inner = m.GetValue(value); }
            catch (Exception e) when (e is not OutOfMemoryException) { inner = null; }
            WriteValue(w, inner, depth + 1);
        }
        w.WriteEndObject();
    }

    private static void Path(Utf8JsonWriter w, GameObject? go)
    {
        if (go == null) w.WriteNullValue();
        else w.WriteStringValue(go.Path);
    }

    private static void Numbers(Utf8JsonWriter w, params float[] values)
    {
        w.WriteStartArray();
        foreach (var v in values) Number(w, v);
        w.WriteEndArray();
    }

    // JSON has no NaN or infinity; write them as strings rather than fail the whole dump.
    private static void Number(Utf8JsonWriter w, double v)
    {
        // Rounding hides the noise of widening a float: 0.1f becomes 0.10000000149 as a double and
        // is written as 0.1. Sizes below 0.000005 become 0.
        if (double.IsFinite(v)) w.WriteNumberValue(Math.Round(v, 5));
        else w.WriteStringValue(v.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
