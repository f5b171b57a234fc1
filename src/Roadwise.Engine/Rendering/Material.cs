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

    // A material has a few colours, kept in two arrays searched in order: a dictionary of colours
    // would have its lookups compiled while a level's first frames run, as the precompiled code has
    // no such instantiation.
    private string[] _colorNames = [];
    private Color[] _colorValues = [];
    private int _colorCount;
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
        PutColor(property, value);
        Version++;
    }

    private void PutColor(string property, Color value)
    {
        int i = ColorIndex(property);
        if (i < 0)
        {
            if (_colorCount == _colorNames.Length)
            {
                int size = Math.Max(4, _colorCount * 2);
                var names = new string[size];
                var values = new Color[size];
                Array.Copy(_colorNames, names, _colorCount);
                Array.Copy(_colorValues, values, _colorCount);
                _colorNames = names;
                _colorValues = values;
            }
            i = _colorCount++;
            _colorNames[i] = property;
        }
        _colorValues[i] = value;
    }

    /// <summary>The colour of a property; white when it was never set.</summary>
    public Color GetColor(string property)
    {
        int i = ColorIndex(property);
        return i >= 0 ? _colorValues[i] : Color.White;
    }

    public bool HasColor(string property) => ColorIndex(property) >= 0;

    private int ColorIndex(string property)
    {
        ArgumentNullException.ThrowIfNull(property);
        for (int i = 0; i < _colorCount; i++)
            if (string.Equals(_colorNames[i], property, StringComparison.Ordinal)) return i;
        return -1;
    }

    public void SetTexture(string property, Texture? texture)
    {
        _textures[property] = texture;
        Version++;
    }

    public Texture? GetTexture(string property) => _textures.TryGetValue(property, out var t) ? t : null;

    /// <summary>The colours set, by property (a copy).</summary>
    public IReadOnlyDictionary<string, Color> Colors
    {
        get
        {
            var colors = new Dictionary<string, Color>(_colorCount, StringComparer.Ordinal);
            for (int i = 0; i < _colorCount; i++) colors[_colorNames[i]] = _colorValues[i];
            return colors;
        }
    }
    public IReadOnlyDictionary<string, Texture?> Textures => _textures;

    /// <summary>A separate material with the same properties.</summary>
    public Material Clone(string? name = null)
    {
        var m = new Material(name ?? Name)
        {
            Emission = Emission, Glossiness = Glossiness, TextureScale = TextureScale, WorldMapping = WorldMapping,
        };
        for (int i = 0; i < _colorCount; i++) m.PutColor(_colorNames[i], _colorValues[i]);
        foreach (var (k, v) in _textures) m._textures[k] = v;
        return m;
    }

    public override string ToString() => Name;
}
