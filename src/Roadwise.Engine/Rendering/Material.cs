namespace Roadwise.Engine.Rendering;

/// <summary>
/// A named set of colour and texture properties that the renderer's shader reads: "_DiffuseColor"
/// tints the surface, "_DiffuseMap" is its texture, "_DetailColor" and "_DetailMap" add a second
/// layer. A material is shared: changing it changes every object drawn with it.
/// </summary>
public sealed class Material
{
    public const string DiffuseColor = "_DiffuseColor";
    public const string DetailColor = "_DetailColor";
    public const string DiffuseMap = "_DiffuseMap";
    public const string DetailMap = "_DetailMap";

    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);

    public Material(string name) => Name = name;

    public string Name { get; }

    private float _emission, _glossiness, _textureScale = 1f;
    private bool _worldMapping;

    /// <summary>Light given off by the surface itself (0: none); lamps and blasts glow with it.</summary>
    public float Emission
    {
        get => _emission;
        set { _emission = value; Version++; }
    }

    /// <summary>Shine of the surface, 0 (matt) to 1 (polished paint, glass).</summary>
    public float Glossiness
    {
        get => _glossiness;
        set { _glossiness = value; Version++; }
    }

    /// <summary>
    /// How many times the textures repeat per mesh (or, with <see cref="WorldMapping"/>, per world
    /// unit).
    /// </summary>
    public float TextureScale
    {
        get => _textureScale;
        set { _textureScale = value; Version++; }
    }

    /// <summary>
    /// Maps the textures by world position instead of the mesh's own coordinates, so that roads,
    /// pavements and walls of any size keep the same texel size.
    /// </summary>
    public bool WorldMapping
    {
        get => _worldMapping;
        set { _worldMapping = value; Version++; }
    }

    /// <summary>Bumped on every change, so a renderer can cache what it built from the material.</summary>
    public int Version { get; private set; }

    /// <summary>The main colour, "_DiffuseColor".</summary>
    public Color Color
    {
        get => GetColor(DiffuseColor);
        set => SetColor(DiffuseColor, value);
    }

    public void SetColor(string property, Color value)
    {
        _colors[property] = value;
        Version++;
    }

    /// <summary>The colour of a property; white when it was never set.</summary>
    public Color GetColor(string property) => _colors.TryGetValue(property, out var c) ? c : Color.White;

    public bool HasColor(string property) => _colors.ContainsKey(property);

    public void SetTexture(string property, Texture? texture)
    {
        _textures[property] = texture;
        Version++;
    }

    public Texture? GetTexture(string property) => _textures.TryGetValue(property, out var t) ? t : null;

    public IReadOnlyDictionary<string, Color> Colors => _colors;
    public IReadOnlyDictionary<string, Texture?> Textures => _textures;

    /// <summary>A separate material with the same properties.</summary>
    public Material Clone(string? name = null)
    {
        var m = new Material(name ?? Name)
        {
            Emission = Emission, Glossiness = Glossiness, TextureScale = TextureScale, WorldMapping = WorldMapping,
        };
        foreach (var (k, v) in _colors) m._colors[k] = v;
        foreach (var (k, v) in _textures) m._textures[k] = v;
        return m;
    }

    public override string ToString() => Name;
}
