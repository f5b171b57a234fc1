/*
 * Turns parsed JSON values into boxed values of the type a field asks for, and reports what does
 * not fit. TryRead picks a reader by type. Lists and plain records call back into it for their
 * contents, so the field text grows into a path such as "wheels[2].radius". Results are handed
 * back through out parameters and components are not touched here. References are looked up among
 * the objects of the scene, so those have to exist before such a field is read.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Roadwise.Engine.Audio;
using Roadwise.Engine.Core;
using Roadwise.Engine.Rendering;

namespace Roadwise.Engine.Content;

// Converting JSON values into field values of the field's type.
internal sealed partial class SceneBuild
{
    /// <summary>
    /// The order of the tests matters: Nullable is unwrapped first, then null is settled, then
    /// exact types come before the general array, list and record shapes. A true result may carry a
    /// null value, so callers must go by the returned bool. The range reaches numbers, vectors,
    /// angles and list items, but not colours, enums or references, and record members bring their
    /// own.
    /// </summary>
    internal bool TryRead(JsonValue v, Type type, Site site, string field, out object? value, SceneRangeAttribute? range = null)
    {
        // Branches of the form "TryX && Ok" never reach Ok when the first part fails, so this null
        // is what the caller then receives.
        value = null;
        var underlying = Nullable.GetUnderlyingType(type);
        // An int? field takes null here and is otherwise read as a plain int. That suits the
        // setter, because a boxed int? with a value is simply a boxed int.
        if (underlying != null)
        {
            if (v.Kind == JsonKind.Null) return true;
            type = underlying;
        }
        if (v.Kind == JsonKind.Null)
        {
            // Null means "no reference"; text, lists and records are always there, as code expects them to be.
            if (!type.IsValueType && !IsAlwaysPresent(type)) return true;
            return Fail(v, site, field, $"expected {Expected(type)}, got null");
        }

        if (type == typeof(string))
            return v.Kind == JsonKind.String ? Ok(v.Text, out value) : Fail(v, site, field, $"expected a string, got {v.Describe()}");
        if (type == typeof(bool))
            return v.Kind is JsonKind.True or JsonKind.False ? Ok(v.Kind == JsonKind.True, out value) : Fail(v, site, field, $"expected true or false, got {v.Describe()}");
        if (type == typeof(float) || type == typeof(double))
        {
            if (v.Kind != JsonKind.Number) return Fail(v, site, field, $"expected a number, got {v.Describe()}");
            if (!InRange(v, site, field, range)) return false;
            return type == typeof(float) ? Ok((float)v.Number, out value) : Ok(v.Number, out value);
        }
        if (IsInteger(type, out double min, out double max))
        {
            // Going by the value lets 3.0 through as a whole number, while 3.5 is refused.
            if (v.Kind != JsonKind.Number || v.Number != Math.Floor(v.Number))
                return Fail(v, site, field, $"expected a whole number, got {v.Describe()}");
            // The type's own bounds are tested before the field's range, so 300 for a byte is
            // reported against 0 to 255.
            if (v.Number < min || v.Number > max)
                return Fail(v, site, field, $"the number {v.Text} is out of range for {type.Name} ({min} to {max})");
            // InRange is skipped without a range because it would fall back to the general limit
            // for scene numbers, which integer fields are not held to.
            if (range != null && !InRange(v, site, field, range)) return false;
            // The number is held as a double, and a boxed double cannot be stored in an int field
            // or array element, so it is converted to the exact type.
            value = Convert.ChangeType(v.Number, type, CultureInfo.InvariantCulture);
            return true;
        }
        if (type.IsEnum) return TryReadEnum(v, type, site, field, out value);
        if (type == typeof(Vector2)) return TryNumbers(v, 2, site, field, out var n2, range: range) && Ok(new Vector2(n2[0], n2[1]), out value);
        if (type == typeof(Vector3)) return TryNumbers(v, 3, site, field, out var n3, range: range) && Ok(new Vector3(n3[0], n3[1], n3[2]), out value);
        if (type == typeof(Vector4)) return TryNumbers(v, 4, site, field, out var n4, range: range) && Ok(new Vector4(n4[0], n4[1], n4[2], n4[3]), out value);
        // The file gives three angles, not four quaternion components, so a field's range applies
        // to each angle in degrees.
        if (type == typeof(Quaternion))
            return TryNumbers(v, 3, site, field, out var e, "Euler angles in degrees", range) && Ok(MathUtil.FromEulerDegrees(new Vector3(e[0], e[1], e[2])), out value);
        if (type == typeof(Color)) return TryReadColor(v, site, field, out value);

        // These must be caught before the record test further down: a concrete component class
        // with a public parameterless constructor would pass it, and a loose new instance would be
        // made instead of finding the one in the scene.
        if (type == typeof(GameObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type))
            return TryReadReference(v, type, site, field, out value);
        if (type == typeof(AudioClip))
        {
            if (v.Kind != JsonKind.String) return Fail(v, site, field, $"expected a sound path such as \"sounds/click.wav\", got {v.Describe()}");
            return _loader.Content.TryGetClip(v.Text!, out var clip, out var error) ? Ok(clip, out value) : Fail(v, site, field, error);
        }
        if (type == typeof(Texture))
        {
            if (v.Kind != JsonKind.String) return Fail(v, site, field, $"expected a texture path such as \"textures/road.png\" or \"#checker\", got {v.Describe()}");
            var tex = _loader.Content.Texture(v.Text!, out var error);
            return tex != null ? Ok(tex, out value) : Fail(v, site, field, error);
        }
        if (type == typeof(Material))
        {
            // Resolve is given the site and the field, so this branch adds no message of its own
            // when it returns null.
            var material = _materials.Resolve(v, site, field);
            return material != null && Ok(material, out value);
        }

        // Jagged arrays work through recursion. An int[,] falls through to the last Fail, since
        // IsPlainRecord refuses enumerable types.
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            var element = type.GetElementType()!;
            if (!TryReadItems(v, element, site, field, out var items, range)) return false;
            // The items arrive as a list of objects, which cannot be assigned to a float[] field,
            // so an array of the real element type is created and filled.
            var array = Array.CreateInstance(element, items.Count);
            for (int i = 0; i < items.Count; i++) array.SetValue(items[i], i);
            value = array;
            return true;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            if (!TryReadItems(v, type.GetGenericArguments()[0], site, field, out var items, range)) return false;
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in items) list.Add(item);
            value = list;
            return true;
        }
        if (IsPlainRecord(type)) return TryReadRecord(v, type, site, field, out value);
        return Fail(v, site, field, $"a field of type {type.Name} cannot be set from a scene file");
    }

    /// <summary>
    /// Decides whether null is refused for a reference type. The exclusions are needed because
    /// IsPlainRecord judges by shape alone, and a component or asset class can have the shape of a
    /// record although null is a valid "no reference" for it.
    /// </summary>
    private static bool IsAlwaysPresent(Type type) =>
        type == typeof(string) || type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) ||
        (IsPlainRecord(type) && !typeof(Component).IsAssignableFrom(type) && type != typeof(GameObject) && type != typeof(Transform) &&
         type != typeof(AudioClip) && type != typeof(Texture) && type != typeof(Material));

    private static bool Ok(object? result, out object? value)
    {
        value = result;
        return true;
    }

    /// <summary>
    /// Returns false so that a reader can report and give up in one expression. The line comes from
    /// the value passed in, so passing a list item instead of its list gives a more exact position.
    /// </summary>
    private bool Fail(JsonValue v, Site site, string field, string message)
    {
        Problem(site.File, v.Line, site.Self?.Path, site.Component, field, message);
        return false;
    }

    /// <summary>
    /// Both bounds are NaN for a type that is not an integer, and they mean nothing to the caller
    /// when the result is false.
    /// </summary>
    private static bool IsInteger(Type t, out double min, out double max)
    {
        (min, max) = Type.GetTypeCode(t) switch
        {
            TypeCode.Int32 => (int.MinValue, int.MaxValue),
            TypeCode.Int64 => (long.MinValue, (double)long.MaxValue),
            TypeCode.Int16 => (short.MinValue, short.MaxValue),
            TypeCode.Byte => (byte.MinValue, byte.MaxValue),
            TypeCode.SByte => (sbyte.MinValue, sbyte.MaxValue),
            TypeCode.UInt16 => (ushort.MinValue, ushort.MaxValue),
            TypeCode.UInt32 => (uint.MinValue, uint.MaxValue),
            TypeCode.UInt64 => (ulong.MinValue, (double)ulong.MaxValue),
            _ => (double.NaN, double.NaN),
        };
        // An enum reports the type code of its underlying integer, so without the IsEnum test it
        // would be read as a number instead of by name.
        return !double.IsNaN(min) && !t.IsEnum;
    }

    /// <summary>
    /// Words the message for a refused null. Types without a case of their own, such as Vector4,
    /// end at the last line with their type name.
    /// </summary>
    private static string Expected(Type type)
    {
        if (type == typeof(bool)) return "true or false";
        if (type == typeof(float) || type == typeof(double)) return "a number";
        if (IsInteger(type, out _, out _)) return "a whole number";
        if (type.IsEnum) return $"one of {string.Join(", ", Enum.GetNames(type))}";
        if (type == typeof(Vector2)) return "a list of 2 numbers";
        if (type == typeof(Vector3) || type == typeof(Quaternion)) return "a list of 3 numbers";
        if (type == typeof(Color)) return "a colour ([r, g, b], [r, g, b, a] or \"#RRGGBB\")";
        if (type == typeof(string)) return "a string";
        if (type.IsArray || type.IsGenericType) return "a list";
        return "a value of type " + type.Name;
    }

    /// <summary>
    /// The count must match n exactly. Checking stops at the first number out of range, so a list
    /// yields one problem at most, and numbers stays null on failure.
    /// </summary>
    internal bool TryNumbers(JsonValue v, int n, Site site, string field, out float[] numbers, string? what = null, SceneRangeAttribute? range = null)
    {
        numbers = null!;
        if (v.Kind != JsonKind.Array || v.Items.Count != n || v.Items.Any(i => i.Kind != JsonKind.Number))
            return Fail(v, site, field, $"expected a list of {n} numbers{(what != null ? $" ({what})" : "")}, got {v.Describe()}");
        foreach (var item in v.Items)
            if (!InRange(item, site, field, range)) return false;
        numbers = v.Items.Select(i => (float)i.Number).ToArray();
        return true;
    }

    /// <summary>
    /// True when the number is one the game can run with: inside the field's range, or without one
    /// inside the general limit (which also keeps every value finite as a float).
    /// </summary>
    internal bool InRange(JsonValue v, Site site, string field, SceneRangeAttribute? range)
    {
        // A field's range replaces the general limit; the two are not combined.
        double min = range?.Min ?? -SceneNumbers.Limit, max = range?.Max ?? SceneNumbers.Limit;
        if (v.Number >= min && v.Number <= max) return true;
        string what = range != null ? $"\"{field}\" goes from" : "numbers in a scene file go from";
        return Fail(v, site, field, $"the number {Short(v.Text!)} is out of range: {what} {SceneNumbers.Format(min)} to {SceneNumbers.Format(max)}");
    }

    /// <summary>
    /// Text over 24 characters keeps its first 21 plus three dots, so the result is never longer
    /// than 24.
    /// </summary>
    private static string Short(string text) => text.Length <= 24 ? text : text[..21] + "...";

    private bool TryReadEnum(JsonValue v, Type type, Site site, string field, out object? value)
    {
        value = null;
        string names = string.Join(", ", Enum.GetNames(type));
        if (v.Kind != JsonKind.String) return Fail(v, site, field, $"expected the name of a {type.Name} value ({names}), got {v.Describe()}");
        bool flags = type.IsDefined(typeof(FlagsAttribute), false);
        // Empty parts are kept, so "A,,B" on a flags enum fails the name check below instead of
        // passing as "A,B".
        var parts = v.Text!.Split(',', StringSplitOptions.TrimEntries);
        if (parts.Length > 1 && !flags) return Fail(v, site, field, $"{type.Name} takes one value ({names})");
        ulong bits = 0;
        foreach (var part in parts)
        {
            // The exact name is required before parsing because Enum.Parse also accepts digits,
            // which would let "3" through as a value.
            if (!Enum.GetNames(type).Contains(part))
                return Fail(v, site, field, $"\"{part}\" is not a {type.Name} value (expected {(flags ? "names joined by commas from " : "one of ")}{names})");
            // Flags combine by OR: names worth 1 and 4 give 5.
            bits |= Convert.ToUInt64(Enum.Parse(type, part), CultureInfo.InvariantCulture);
        }
        value = Enum.ToObject(type, bits);
        return true;
    }

    internal bool TryReadColor(JsonValue v, Site site, string field, out object? value)
    {
        value = null;
        // A string that is no valid hex colour falls through to the last Fail, which lists the
        // accepted forms.
        if (v.Kind == JsonKind.String && ParseHexColor(v.Text!) is { } hex) return Ok(hex, out value);
        if (v.Kind == JsonKind.Array && v.Items.Count is 3 or 4 && v.Items.All(i => i.Kind == JsonKind.Number))
        {
            var c = v.Items.Select(i => (float)i.Number).ToArray();
            if (c.Any(x => x < 0f || x > 1f))
                return Fail(v, site, field, "colour channels go from 0 to 1 (write \"#RRGGBB\" for 0..255 values)");
            // Three channels make an opaque colour: [1, 0.5, 0] gets alpha 1.
            return Ok(new Color(c[0], c[1], c[2], c.Length == 4 ? c[3] : 1f), out value);
        }
        return Fail(v, site, field, $"expected a colour ([r, g, b], [r, g, b, a] with channels 0..1, or \"#RRGGBB\" / \"#RRGGBBAA\"), got {v.Describe()}");
    }

    private static Color? ParseHexColor(string s)
    {
        if (s.Length is not (7 or 9) || s[0] != '#') return null;
        if (!uint.TryParse(s.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint bits)) return null;
        // Six digits are moved up one byte and given full alpha, so both lengths unpack alike:
        // FF8000 becomes FF8000FF, which gives the bytes 255, 128, 0, 255.
        if (s.Length == 7) bits = (bits << 8) | 0xFF;
        return Color.FromBytes((byte)(bits >> 24), (byte)(bits >> 16), (byte)(bits >> 8), (byte)bits);
    }

    private bool TryReadReference(JsonValue v, Type type, Site site, string field, out object? value)
    {
        value = null;
        if (v.Kind != JsonKind.String) return Fail(v, site, field, $"expected the scene path of an object, got {v.Describe()}");
        var go = ResolvePath(v.Text!, site.Self);
        // Succeeds with a null value. A relative path is not excused, as it has to resolve within
        // the prefab itself.
        if (go == null && IsUncheckedScenePath(v.Text!)) return true;
        if (go == null) return Fail(v, site, field, $"the path \"{v.Text}\" resolves to no object of the scene");
        if (type == typeof(GameObject)) return Ok(go, out value);
        if (type == typeof(Transform)) return Ok(go.Transform, out value);
        // The first match in component order wins, and derived types count, so a field of a base
        // component type can take a subclass.
        foreach (var c in go.Components)
            if (type.IsInstanceOfType(c)) return Ok(c, out value);
        return Fail(v, site, field, $"the object \"{go.Path}\" has no {type.Name}");
    }

    /// <summary>
    /// Goes on after a bad item so that one load reports them all. On failure the list lacks the
    /// bad items and its positions no longer match the file, so callers drop it.
    /// </summary>
    private bool TryReadItems(JsonValue v, Type element, Site site, string field, out List<object?> items, SceneRangeAttribute? range)
    {
        items = new List<object?>();
        if (v.Kind != JsonKind.Array) return Fail(v, site, field, $"expected a list, got {v.Describe()}");
        bool ok = true;
        for (int i = 0; i < v.Items.Count; i++)
        {
            if (TryRead(v.Items[i], element, site, $"{field}[{i}]", out var item, range)) items.Add(item);
            else ok = false;
        }
        return ok;
    }

    // A plain class or struct of public fields (a waypoint record, a wheel setting), read from an object.
    private static bool IsPlainRecord(Type type) =>
        !type.IsAbstract && !type.IsPrimitive && !typeof(Delegate).IsAssignableFrom(type) && type != typeof(object) &&
        !typeof(IEnumerable).IsAssignableFrom(type) &&
        (type.IsValueType || type.GetConstructor(Type.EmptyTypes) != null) &&
        type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true;

    private bool TryReadRecord(JsonValue v, Type type, Site site, string field, out object? value)
    {
        value = null;
        if (v.Kind != JsonKind.Object) return Fail(v, site, field, $"expected an object with the fields of {type.Name}, got {v.Describe()}");
        // Members the file leaves out keep what the new instance starts with. Holding the record
        // as object keeps a struct in one box, so the values set in the loop end up in the result.
        var record = Activator.CreateInstance(type)!;
        bool ok = true;
        foreach (var m in v.Members)
        {
            if (m.Key.StartsWith("//", StringComparison.Ordinal)) continue;
            var member = SceneMembers.Find(type, m.Key);
            if (member == null)
            {
                // Calls Problem directly to report the line of the key rather than that of the
                // whole record, then carries on to check the remaining keys.
                Problem(site.File, m.Line, site.Self?.Path, site.Component, $"{field}.{m.Key}", $"{type.Name} has no public field \"{m.Key}\"");
                ok = false;
                continue;
            }
            if (TryRead(m.Value, member.Type, site, $"{field}.{m.Key}", out var memberValue, member.Range)) member.SetValue(record, memberValue);
            else ok = false;
        }
        // The record is handed back even when a member failed, possibly half filled, so the
        // returned bool decides whether it may be used.
        value = record;
        return ok;
    }
}
