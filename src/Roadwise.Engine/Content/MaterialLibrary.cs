/*
 * Turns JSON material definitions into Material instances and reports bad ones through SceneBuild.
 * AddSceneDefinitions stores the scene's raw definitions without building them, so it has to run
 * before Resolve can find them by name. Resolve takes a field value and returns the inline,
 * already known, scene-defined or file-defined material, building through Make on first use. Make
 * collects the problems of a whole definition and yields null if there were any. The results, null
 * included, are kept in _made, which CheckAllSceneMaterials also fills for definitions that
 * nothing asked for.
 */
using Roadwise.Engine.Core;
using Roadwise.Engine.Rendering;

namespace Roadwise.Engine.Content;

/// <summary>
/// The materials of one scene load. A name is looked up in the scene's "materials" section, then
/// in the shared file materials/NAME.json; each name gives one shared instance per scene, so that
/// changing it changes every object drawn with it.
/// </summary>
internal sealed class MaterialLibrary
{
    /// <summary>
    /// Used just for the wording of the unknown-key message. The switch in Make decides what is
    /// accepted, so a key added there has to be added here too.
    /// </summary>
    private static readonly string[] s_keys = ["color", "texture", "detailColor", "detailTexture", "emission", "glossiness", "textureScale", "worldMapping", "colors", "textures"];

    private readonly SceneBuild _build;
    /// <summary>
    /// Each definition keeps the file it came from, because it may be built much later, on behalf
    /// of a field in another file, and its problems must name the defining file.
    /// </summary>
    private readonly Dictionary<string, (JsonValue Definition, string File)> _sceneDefinitions = new(StringComparer.Ordinal);
    /// <summary>
    /// A null value means the definition was tried and had problems. Keeping it stops a broken
    /// material from being built and reported again at each use.
    /// </summary>
    private readonly Dictionary<string, Material?> _made = new(StringComparer.Ordinal);

    public MaterialLibrary(SceneBuild build) => _build = build;

    public void AddSceneDefinitions(JsonValue section, string file)
    {
        if (section.Kind != JsonKind.Object)
        {
            _build.Problem(file, section.Line, null, null, "materials", $"expected an object from material names to definitions, got {section.Describe()}");
            return;
        }
        // Keys starting with "//" are comments in the JSON. A name added a second time replaces
        // the earlier definition.
        foreach (var m in section.Members)
            if (!m.Key.StartsWith("//", StringComparison.Ordinal)) _sceneDefinitions[m.Key] = (m.Value, file);
    }

    /// <summary>A material field value: a name, or an object defining a material just for this field.</summary>
    public Material? Resolve(JsonValue v, SceneBuild.Site site, string field)
    {
        // An inline definition is built afresh and never enters _made, so it is not shared by
        // name. Its name is the object's path plus the field, which also makes its problem
        // messages traceable.
        if (v.Kind == JsonKind.Object) return Make($"{site.Self?.Path}.{field}", v, site.File, site.Self);
        if (v.Kind != JsonKind.String || v.Text!.Length == 0)
        {
            _build.Problem(site.File, v.Line, site.Self?.Path, site.Component, field, $"expected a material name or definition, got {v.Describe()}");
            return null;
        }
        string name = v.Text;
        // The world's own materials come first, so a scene definition with the same name is not
        // used for fields.
        if (_build.Scene.World.Materials.TryGet(name, out var shared)) return shared;
        if (_made.TryGetValue(name, out var known))
        {
            // The details were reported when the definition was built; a later use adds one short
            // problem at its own place, so that each affected field is still listed.
            if (known == null) _build.Problem(site.File, v.Line, site.Self?.Path, site.Component, field, $"the material \"{name}\" has problems (reported on its definition)");
            return known;
        }
        Material? material;
        if (_sceneDefinitions.TryGetValue(name, out var def)) material = Make(name, def.Definition, def.File, null);
        else
        {
            string file = $"materials/{name}.json";
            // The name becomes part of a file path, so separators and a leading dot are ruled out
            // before the disk is touched: "../x" is refused while "brick" leads to
            // materials/brick.json.
            if (name.Contains('/') || name.Contains('\\') || name.StartsWith('.') || !File.Exists(_build.Loader.FullPathOf(file)))
            {
                _build.Problem(site.File, v.Line, site.Self?.Path, site.Component, field,
                    $"no material named \"{name}\" (define it in the scene's \"materials\" or in {file})");
                // Returns without storing anything in _made, so a second field using the same
                // missing name gets the full message again at its own line.
                return null;
            }
            var root = _build.ParseFile(file, out string display);
            material = root == null ? null : Make(name, root, display, null);
        }
        // Stored for both sources and also when null. The next Resolve of this name then ends at
        // the _made lookup above.
        _made[name] = material;
        return material;
    }

    /// <summary>Builds every scene-defined material, so that unused definitions are checked too.</summary>
    public void CheckAllSceneMaterials()
    {
        // Looks at _made alone, so a definition hidden by a world material of the same name is
        // still built and checked here. Running it after the fields are resolved leaves just the
        // unused definitions to build.
        foreach (var (name, def) in _sceneDefinitions)
            if (!_made.ContainsKey(name)) _made[name] = Make(name, def.Definition, def.File, null);
    }

    /// <summary>
    /// The owner is given for inline definitions only; a named material has none, so its problems
    /// carry no object path.
    /// </summary>
    private Material? Make(string name, JsonValue def, string file, GameObject? owner)
    {
        string field(string key) => $"materials.{name}.{key}";
        if (def.Kind != JsonKind.Object)
        {
            _build.Problem(file, def.Line, owner?.Path, null, field(""), $"expected a material definition object, got {def.Describe()}");
            return null;
        }
        // Remembered so that the end of the method can tell whether this definition added
        // problems. The loop goes on after a bad key, so one load reports all of them.
        int before = _build.Problems.Count;
        var material = new Material(name);
        // Values inside a material do not refer to objects; the site only names the file for messages.
        var site = new SceneBuild.Site(file, owner, null);
        foreach (var m in def.Members)
        {
            if (m.Key.StartsWith("//", StringComparison.Ordinal)) continue;
            switch (m.Key)
            {
                case "color": SetColor(material, Material.DiffuseColor, m.Value, site, field(m.Key)); break;
                case "detailColor": SetColor(material, Material.DetailColor, m.Value, site, field(m.Key)); break;
                case "texture": SetTexture(material, Material.DiffuseMap, m.Value, site, field(m.Key)); break;
                case "detailTexture": SetTexture(material, Material.DetailMap, m.Value, site, field(m.Key)); break;
                case "emission":
                    if (m.Value.Kind == JsonKind.Number && m.Value.Number >= 0 && m.Value.Number <= 1000) material.Emission = (float)m.Value.Number;
                    else Report(site, m.Value, field(m.Key), $"expected a number from 0 to 1000, got {m.Value.Describe()}");
                    break;
                case "glossiness":
                    if (m.Value.Kind == JsonKind.Number && m.Value.Number >= 0 && m.Value.Number <= 1) material.Glossiness = (float)m.Value.Number;
                    else Report(site, m.Value, field(m.Key), $"expected a number from 0 to 1, got {m.Value.Describe()}");
                    break;
                case "textureScale":
                    // Zero is refused here, unlike for emission and glossiness, whose ranges
                    // include it. The upper bound 10000 itself passes.
                    if (m.Value.Kind == JsonKind.Number && m.Value.Number > 0 && m.Value.Number <= 10000) material.TextureScale = (float)m.Value.Number;
                    else Report(site, m.Value, field(m.Key), $"expected a number above 0, up to 10000, got {m.Value.Describe()}");
                    break;
                case "worldMapping":
                    if (m.Value.Kind is JsonKind.True or JsonKind.False) material.WorldMapping = m.Value.Kind == JsonKind.True;
                    else Report(site, m.Value, field(m.Key), $"expected true or false, got {m.Value.Describe()}");
                    break;
                case "colors":
                case "textures":
                    if (m.Value.Kind != JsonKind.Object) { Report(site, m.Value, field(m.Key), $"expected an object from property names to values, got {m.Value.Describe()}"); break; }
                    // The inner keys are handed on as property names without a check against a
                    // known list. A bad entry "X" under "colors" is reported as
                    // materials.NAME.colors.X.
                    foreach (var p in m.Value.Members)
                    {
                        if (m.Key == "colors") SetColor(material, p.Key, p.Value, site, field($"{m.Key}.{p.Key}"));
                        else SetTexture(material, p.Key, p.Value, site, field($"{m.Key}.{p.Key}"));
                    }
                    break;
                default:
                    Report(site, m.Value, field(m.Key), $"unknown material key (expected {string.Join(", ", s_keys)})");
                    break;
            }
        }
        // Any problem since the start discards the whole material, so callers never receive one
        // that is only partly set up.
        return _build.Problems.Count == before ? material : null;
    }

    private void SetColor(Material material, string property, JsonValue v, SceneBuild.Site site, string field)
    {
        if (_build.TryReadColor(v, site, field, out var c)) material.SetColor(property, (Color)c!);
    }

    private void SetTexture(Material material, string property, JsonValue v, SceneBuild.Site site, string field)
    {
        // An explicit null clears the property and is not an error, whereas leaving the key out
        // keeps whatever the new Material starts with.
        if (v.Kind == JsonKind.Null) { material.SetTexture(property, null); return; }
        if (v.Kind != JsonKind.String) { Report(site, v, field, $"expected a texture path or \"#name\", got {v.Describe()}"); return; }
        var tex = _build.Loader.Content.Texture(v.Text!, out var error);
        if (tex == null) Report(site, v, field, error);
        else material.SetTexture(property, tex);
    }

    private void Report(SceneBuild.Site site, JsonValue v, string field, string message) =>
        _build.Problem(site.File, v.Line, site.Self?.Path, null, field, message);
}
