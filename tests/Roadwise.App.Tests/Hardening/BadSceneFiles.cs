/*
 * Builds a catalogue of broken or extreme scenes as bytes in memory; it writes no files and loads
 * nothing. All first crosses tables of JSON templates with tables of bad values, then adds prefab
 * trees, oversized scenes and files that are not proper scenes. Scene wraps object text in a valid
 * outer document, Raw takes bytes as they are, and Expanding also makes the prefab files that the
 * scene refers to. Prefabs are keyed by the same relative path that the JSON uses, so they must be
 * in place under those paths before the scene is loaded.
 */
using System.Text;

namespace Roadwise.App.Tests.Hardening;

/// <summary>One hand-made broken scene: the scene file and the prefab files it brings along.</summary>
public sealed record BadScene(string Name, byte[] Scene, IReadOnlyDictionary<string, string> Prefabs)
{
    /// <summary>
    /// Replaces the text a record generates, which would list its properties, with the case name
    /// alone.
    /// </summary>
    public override string ToString() => Name;
}

/// <summary>
/// Scene files made to break the game in the ways it has broken before, and in their neighbours:
/// numbers it cannot run, text that is not text, trees that expand without end, piles of colliders
/// and keys, and files that are not JSON at all.
/// </summary>
internal static class BadSceneFiles
{
    public const string SceneFile = "scenes/handmade.json";

    /// <summary>
    /// Kept as text because 1e309 does not fit even a double and has to reach the parser as
    /// written. 1e39 fits a double but not a float, whose largest value is about 3.4e38, and
    /// 2147483648 is one more than the largest int. 1e-30 is a valid float, but its square is too
    /// small for one and becomes 0.
    /// </summary>
    private static readonly string[] s_numbers = ["1e39", "-1e308", "1e309", "2147483648", "-1", "1e6", "-1e6", "10000", "0", "1e-30"];

    // Each places one value, written as {0}, where the game once took it on trust.
    private static readonly (string Name, string Objects)[] s_numberSites =
    [
        ("scale", """{"name": "Box", "scale": [1, {0}, 1], "components": [{"type": "BoxCollider"}, {"type": "Rigidbody"}]}"""),
        ("position", """{"name": "Box", "position": [{0}, 0, 0], "components": [{"type": "BoxCollider"}, {"type": "Rigidbody"}]}"""),
        ("rotation", """{"name": "Box", "rotation": [0, {0}, 0], "components": [{"type": "BoxCollider"}, {"type": "Rigidbody"}]}"""),
        ("collider size", """{"name": "Box", "components": [{"type": "BoxCollider", "Size": [1, {0}, 1]}, {"type": "Rigidbody"}]}"""),
        ("collider centre", """{"name": "Box", "components": [{"type": "BoxCollider", "Center": [0, {0}, 0]}, {"type": "Rigidbody"}]}"""),
        ("mass", """{"name": "Box", "components": [{"type": "BoxCollider"}, {"type": "Rigidbody", "Mass": {0}}]}"""),
        ("drag", """{"name": "Box", "components": [{"type": "BoxCollider"}, {"type": "Rigidbody", "Drag": {0}}]}"""),
        ("sphere radius", """{"name": "Ball", "components": [{"type": "SphereCollider", "Radius": {0}}, {"type": "Rigidbody"}]}"""),
        ("capsule height", """{"name": "Walker", "components": [{"type": "CapsuleCollider", "Height": {0}}, {"type": "Rigidbody"}]}"""),
        ("walker speed", """{"name": "Walker", "components": [{"type": "NavAgent", "Speed": {0}}, {"type": "CapsuleCollider", "IsTrigger": true}]}"""),
        ("car air drag", """{"name": "Car", "position": [0, 0.8, 0], "components": [{"type": "VehicleController", "PlayerControlled": false, "AirDrag": {0}}]}"""),
        ("route speed", """{"name": "Route", "children": [{"name": "A"}, {"name": "B", "position": [0, 0, 20]}]}, {"name": "Rig", "components": [{"type": "AgentRig", "Route": "Route", "Speed": {0}}, {"type": "Rigidbody"}, {"type": "BoxCollider"}]}"""),
        ("layer", """{"name": "Box", "layer": {0}}"""),
        ("light range", """{"name": "Lamp", "components": [{"type": "Light", "Range": {0}}]}"""),
        ("camera far", """{"name": "Eye", "components": [{"type": "Camera", "Far": {0}}]}"""),
    ];

    private static readonly (string Name, string Text)[] s_strings =
    [
        ("NUL", "a\\u0000b"),
        ("lone surrogate", "\\ud800"),
        ("control characters", "\\u001b[31mred"),
    ];

    // Each places one string, written as {0}.
    private static readonly (string Name, string Objects)[] s_stringSites =
    [
        ("name", """{"name": "{0}"}"""),
        ("tag", """{"name": "Box", "tag": "{0}"}"""),
        ("key", """{"name": "Box", "{0}": 1}"""),
        ("prefab path", """{"name": "Thing", "prefab": "{0}"}"""),
        ("clip path", """{"name": "Speaker", "components": [{"type": "AudioSource", "Clip": "{0}"}]}"""),
        ("material name", """{"name": "Shape", "components": [{"type": "MeshRenderer", "Mesh": "cube", "Material": "{0}"}]}"""),
        ("texture path", """{"name": "Shape", "components": [{"type": "MeshRenderer", "Mesh": "cube", "Material": {"texture": "{0}"}}]}"""),
        ("reference path", """{"name": "Rig", "components": [{"type": "AgentRig", "Route": "{0}"}]}"""),
        ("text", """{"name": "Label", "components": [{"type": "Text", "Value": "{0}"}]}"""),
    ];

    /// <summary>
    /// An iterator, so a case is built only when the caller reaches it, and the scenes of many
    /// megabytes need not all exist at once.
    /// </summary>
    public static IEnumerable<BadScene> All()
    {
        // 15 places times 10 numbers give 150 cases. Replace is used because string.Format would
        // read the braces of the JSON as format items.
        foreach (var (site, objects) in s_numberSites)
            foreach (var n in s_numbers)
                yield return Scene($"{site} = {n}", objects.Replace("{0}", n));
        // 9 places times 3 strings give 27 cases.
        foreach (var (site, objects) in s_stringSites)
            foreach (var (what, text) in s_strings)
                yield return Scene($"{site} with {what}", objects.Replace("{0}", text));
        foreach (var (site, objects) in s_stringSites)
        {
            // Gives two parts, because each template contains {0} once. A template with a second
            // {0} would lose its tail here.
            var parts = objects.Split("{0}");
            // The bytes 0xFF and 0xFE never occur in UTF-8. They are spliced in as bytes because a
            // C# string passed through the encoder could not produce them.
            yield return Raw($"{site} with an invalid UTF-8 byte", [.. Utf8(Open + parts[0]), 0xFF, 0xFE, .. Utf8(parts[1] + Close)]);
        }

        // Level i is placed 2^i times, so 16 small files expand to 2^16 - 1 = 65,535 prefab
        // instances.
        yield return Expanding("prefabs that include each other twice, 16 deep", depth: 16, copies: 2);
        // Eight more levels make 2^24 - 1 = 16,777,215 instances from only 24 files, so the size
        // of the files says nothing about the cost of loading them.
        yield return Expanding("prefabs that include each other twice, 24 deep", depth: 24, copies: 2);
        // With one copy per level the tree is a plain chain, which tests depth without growth in
        // number.
        yield return Expanding("prefabs 20 deep", depth: 20, copies: 1);
        yield return Expanding("prefabs 300 deep", depth: 300, copies: 1);
        yield return new BadScene("a prefab that includes itself", Wrap("""{"name": "Loop", "prefab": "prefabs/handmade/loop.json"}"""),
            new Dictionary<string, string> { ["prefabs/handmade/loop.json"] = """{"name": "Loop", "children": [{"name": "Again", "prefab": "prefabs/handmade/loop.json"}]}""" });
        // The cycle runs from a to b and back to a, so a check that only compares a prefab with
        // its direct parent would not see it.
        yield return new BadScene("two prefabs that include each other", Wrap("""{"name": "A", "prefab": "prefabs/handmade/a.json"}"""),
            new Dictionary<string, string>
            {
                ["prefabs/handmade/a.json"] = """{"name": "A", "children": [{"name": "B", "prefab": "prefabs/handmade/b.json"}]}""",
                ["prefabs/handmade/b.json"] = """{"name": "B", "children": [{"name": "A", "prefab": "prefabs/handmade/a.json"}]}""",
            });
        // With two dollar signs only doubled braces are filled in, so the single braces of the
        // JSON stay as text.
        yield return Scene("50,000 colliders on one object", $$"""{"name": "Heap", "components": [{{Repeat("""{"type": "BoxCollider"}""", 50_000)}}]}""");
        // No crate has a position, so they share one place and each overlaps all the others: 4,000
        // × 3,999 / 2 = 7,998,000 pairs. The next case has 1,124,250.
        yield return Scene("4,000 bodies stacked at one place", Repeat("""{"name": "Crate", "components": [{"type": "BoxCollider"}, {"type": "Rigidbody"}]}""", 4_000));
        yield return Scene("1,500 bodies stacked at one place", Repeat("""{"name": "Crate", "components": [{"type": "BoxCollider"}, {"type": "Rigidbody"}]}""", 1_500));
        // As many overlapping pairs as with the 4,000 crates, but of kinematic triggers, which
        // report overlaps and are not pushed apart.
        yield return Scene("4,000 trigger volumes stacked at one place", Repeat("""{"name": "Zone", "components": [{"type": "BoxCollider", "IsTrigger": true}, {"type": "Rigidbody", "IsKinematic": true}]}""", 4_000));
        // The keys k0 to k99999 are all different, so this tests their number and not repetition.
        yield return Scene("100,000 keys on one object", "{\"name\": \"Keys\", " + string.Join(", ", Enumerable.Range(0, 100_000).Select(i => $"\"k{i}\": {i}")) + "}");
        yield return Scene("100,000 keys on one component", "{\"name\": \"Keys\", \"components\": [{\"type\": \"BoxCollider\", " + string.Join(", ", Enumerable.Range(0, 100_000).Select(i => $"\"k{i}\": {i}")) + "}]}");
        // Each scale is 10,000, a value that the case name counts as in range, but parent and
        // child multiply to 100,000,000 on each axis. A check of single values alone does not
        // catch this.
        yield return Scene("scales in range that multiply past any size", """{"name": "Big", "scale": [10000, 10000, 10000], "children": [{"name": "Car", "position": [0, 1, 0], "scale": [10000, 10000, 10000], "components": [{"type": "VehicleController", "PlayerControlled": false}]}]}""");
        // Size and scale multiply to 10,000 × 10,000 = 100,000,000 along x and z.
        yield return Scene("a collider in range whose scale makes it too large", """{"name": "Ground", "scale": [10000, 1, 10000], "components": [{"type": "BoxCollider", "Size": [10000, 1, 10000]}]}""");
        // The child's local x of 1,000,000 becomes 1,000,000,000 in the world under the parent's
        // scale of 1,000.
        yield return Scene("a position in range under a large scale", """{"name": "Far", "scale": [1000, 1000, 1000], "children": [{"name": "Box", "position": [1000000, 0, 0], "components": [{"type": "BoxCollider"}, {"type": "Rigidbody"}]}]}""");
        yield return Scene("a collider centre far out under a scale", """{"name": "Box", "scale": [100, 100, 100], "components": [{"type": "BoxCollider", "Center": [1000000, 0, 0]}, {"type": "Rigidbody"}]}""");
        // The box is 10 × 10,000 = 100,000 wide, so from its centre at 950,000 it reaches exactly
        // 1,000,000. It also overlaps the ground, which brings a body of mass 0.001 into contact
        // at that distance.
        yield return Scene("everything at the edge of the limits", """{"name": "Ground", "position": [950000, -950000, 950000], "scale": [10000, 10, 10000], "components": [{"type": "BoxCollider", "Size": [10, 10, 10]}]}, {"name": "Box", "position": [950000, -949000, 950000], "scale": [10000, 10000, 10000], "components": [{"type": "BoxCollider", "Size": [10, 10, 10]}, {"type": "Rigidbody", "Mass": 0.001}]}, {"name": "Car", "position": [0, 1, 0], "scale": [5, 5, 5], "components": [{"type": "VehicleController", "PlayerControlled": false, "AirDrag": 100, "MaxTractiveForce": 1000000, "EnginePower": 1000000, "AntiRoll": 1000000}]}""");
        yield return Scene("a key twice", """{"name": "Box", "name": "Box"}""");
        yield return Scene("30,000 objects", Repeat("""{"name": "Dot"}""", 30_000));
        // O2999 is the root and comes last, so each object is listed before its parent. Every
        // other object names its parent by full path: for O2997 that is "O2999/O2998". The paths
        // hold about 4.5 million names in total, so looking each one up from the root is costly
        // too.
        yield return Scene("3,000 objects listed flat, each under the next", string.Join(", ", Enumerable.Range(0, 3_000).Select(i => i == 2_999
            ? $$"""{"name": "O{{i}}"}"""
            : $$"""{"name": "O{{i}}", "parent": "{{string.Join("/", Enumerable.Range(i + 1, 2_999 - i).Reverse().Select(k => "O" + k))}}"}""")));
        yield return Scene("children 60 deep", Nest(60));
        yield return Scene("children 2,000 deep", Nest(2_000));
        yield return Scene("a name of 10 MB", $$"""{"name": "{{new string('n', 10_000_000)}}"}""");
        // The number is well-formed JSON, but 1e39 fits neither an int nor a float, so it can only
        // fail when the argument is converted.
        yield return Scene("a binding argument beyond int", """{"name": "Canvas", "components": [{"type": "UIElement"}], "children": [{"name": "B", "components": [{"type": "Button", "onClick": [{"target": ".", "component": "Button", "operation": "Select", "argument": 1e39}]}]}]}""");
        yield return Scene("a colour beyond 1", """{"name": "Lamp", "components": [{"type": "Light", "Color": [1e39, 0, 0]}]}""");
        yield return Scene("a list of null", """{"name": "Rig", "components": [{"type": "Animator", "Clips": [null]}]}""");
        yield return Scene("a string set to null", """{"name": "Label", "components": [{"type": "Text", "Value": null}]}""");
        yield return Scene("a prefab path to a folder", """{"name": "Thing", "prefab": "prefabs/city"}""");
        // The path is absolute, and Path.Combine drops the folder before an absolute path. Reading
        // /dev/zero to its end would never finish.
        yield return Scene("a prefab path to a device", """{"name": "Thing", "prefab": "/dev/zero"}""");
        yield return Scene("a prefab path out of the content folder", """{"name": "Thing", "prefab": "../../../../etc/hostname"}""");
        yield return Scene("a clip path to a folder", """{"name": "Speaker", "components": [{"type": "AudioSource", "Clip": "sounds"}]}""");
        foreach (var (name, text) in s_wholeFiles) yield return Raw(name, Utf8(text));
        yield return Raw("only a byte order mark", [0xEF, 0xBB, 0xBF]);
        // Encoding.Unicode.GetBytes writes no byte order mark, so nothing announces the encoding,
        // and each ASCII character is followed by a zero byte.
        yield return Raw("UTF-16 text", Encoding.Unicode.GetBytes(Open + """{"name": "Box"}""" + Close));
        // 17 × 1024 × 1024 = 17,825,792 spaces inside an empty list. The JSON is valid, so only
        // its size can be objected to.
        yield return Raw("17 MB of spaces", [.. Utf8(Open), .. Enumerable.Repeat((byte)' ', 17 * 1024 * 1024), .. Utf8(Close)]);
    }

    /// <summary>
    /// Complete file texts, passed to Raw without the outer document. The 100 nested lists are
    /// balanced but go past the 64 levels that System.Text.Json reads by default. Strict JSON
    /// allows neither the comment nor the second value after the first.
    /// </summary>
    private static readonly (string, string)[] s_wholeFiles =
    [
        ("an empty file", ""),
        ("null", "null"),
        ("a list", "[]"),
        ("a number", "1e39"),
        ("an object without objects", "{}"),
        ("objects that is not a list", """{"objects": 7}"""),
        ("JSON cut short", """{"objects": [{"name": "Box", "components": [{"type": "BoxCo"""),
        ("JSON nested 100 deep", new string('[', 100) + new string(']', 100)),
        ("a comment", """{"objects": []} // done"""),
        ("two values", """{"objects": []} {"objects": []}"""),
    ];

    private const string Open = "{\"objects\": [";
    private const string Close = "]}";

    /// <summary>
    /// Takes the entries of the objects list without the brackets around them; several entries must
    /// already be joined by commas. The scene comes with no prefab files.
    /// </summary>
    private static BadScene Scene(string name, string objects) => new(name, Wrap(objects), new Dictionary<string, string>());

    private static BadScene Raw(string name, byte[] bytes) => new(name, bytes, new Dictionary<string, string>());

    private static byte[] Wrap(string objects) => Utf8(Open + objects + Close);

    private static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    private static string Repeat(string item, int n) => string.Join(", ", Enumerable.Repeat(item, n));

    /// <summary>
    /// Puts each object in the children list of the one before. Nest(2) gives N0 holding N1 holding
    /// Leaf, so there is always one object more than the depth. Each level also adds two levels of
    /// JSON nesting, the object and its list.
    /// </summary>
    private static string Nest(int depth)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < depth; i++) sb.Append("{\"name\": \"N").Append(i).Append("\", \"children\": [");
        sb.Append("{\"name\": \"Leaf\"}");
        // Closes one list and one object for each level opened above.
        for (int i = 0; i < depth; i++) sb.Append("]}");
        return sb.ToString();
    }

    /// <summary>Prefab level i places level i + 1 <paramref name="copies"/> times; the last level holds a collider.</summary>
    private static BadScene Expanding(string name, int depth, int copies)
    {
        var prefabs = new Dictionary<string, string>();
        for (int i = 0; i < depth; i++)
        {
            // The last level gets no children, which ends the expansion. With depth 3 and 2
            // copies, level0 holds two of level1 and each of those two of level2, 7 instances in
            // all.
            string children = i == depth - 1
                ? ""
                : ", \"children\": [" + string.Join(", ", Enumerable.Range(0, copies).Select(c => $"{{\"name\": \"C{c}\", \"prefab\": \"prefabs/handmade/level{i + 1}.json\"}}")) + "]";
            // Every level has a BoxCollider of its own, so the colliders grow in number with the
            // instances.
            prefabs[$"prefabs/handmade/level{i}.json"] = $"{{\"name\": \"L{i}\", \"components\": [{{\"type\": \"BoxCollider\"}}]{children}}}";
        }
        // The scene itself holds a single object; all the growth comes from following level0.
        return new BadScene(name, Wrap("""{"name": "Root", "prefab": "prefabs/handmade/level0.json"}"""), prefabs);
    }
}
