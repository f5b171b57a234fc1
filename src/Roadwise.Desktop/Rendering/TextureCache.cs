using Raylib_cs;
using Roadwise.Engine.Content;
using Roadwise.Engine.Diagnostics;
using EngineTexture = Roadwise.Engine.Rendering.Texture;

namespace Roadwise.Desktop.Rendering;

/// <summary>
/// GPU textures of the engine's texture assets: PNG files under the content folder, and the
/// procedural ones (names starting with '#') generated here. A file that cannot be loaded is
/// reported once and drawn white.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);
    private readonly ContentFolder _content;
    private readonly DiagnosticLog _log;

    public TextureCache(ContentFolder content, DiagnosticLog log)
    {
        _content = content;
        _log = log;
        White = FromPixels(1, 1, (_, _) => new Color(255, 255, 255, 255), mipmaps: false);
        Glow = FromPixels(64, 64, (x, y) =>
        {
            float dx = (x + 0.5f) / 32f - 1f, dy = (y + 0.5f) / 32f - 1f;
            float r2 = dx * dx + dy * dy;
            float a = MathF.Max(0f, MathF.Exp(-r2 * 5.5f) - 0.004f) + MathF.Max(0f, 1f - r2 * 7f) * 0.6f;
            byte b = (byte)Math.Clamp(a * 255f, 0, 255);
            return new Color(b, b, b, b);
        }, mipmaps: false);
    }

    public Texture2D White { get; }

    /// <summary>A soft round blob, white in the middle fading out, for glows.</summary>
    public Texture2D Glow { get; }

    public Texture2D Get(EngineTexture? texture)
    {
        if (texture == null) return White;
        if (_textures.TryGetValue(texture.Path, out var t)) return t;
        t = texture.IsProcedural ? ProceduralTextures.Make(texture.Path) : LoadFile(texture.Path);
        if (t.Id != White.Id && t.Mipmaps > 1) Raylib.SetTextureFilter(t, _filter);
        _textures[texture.Path] = t;
        return t;
    }

    private TextureFilter _filter = TextureFilter.Trilinear;

    /// <summary>
    /// Blends between mipmap levels (smoother far away) or takes the nearest level (one lookup
    /// fewer per pixel on a software renderer), for every scenery texture now and later.
    /// </summary>
    public void SetFiltering(bool trilinear)
    {
        var filter = trilinear ? TextureFilter.Trilinear : TextureFilter.Bilinear;
        if (filter == _filter) return;
        _filter = filter;
        foreach (var t in _textures.Values)
            if (t.Id != White.Id && t.Mipmaps > 1) Raylib.SetTextureFilter(t, filter);
    }

    private Texture2D LoadFile(string path)
    {
        var full = _content.Resolve(path);
        if (full == null)
        {
            _log.Write($"Texture \"{path}\" is not a path inside the content folder; drawn white.");
            return White;
        }
        if (!File.Exists(full))
        {
            _log.Write($"Texture \"{path}\" was not found in the content folder; drawn white.");
            return White;
        }
        var tex = Raylib.LoadTexture(full);
        if (tex.Id == 0)
        {
            _log.Write($"Texture \"{path}\" could not be read; drawn white.");
            return White;
        }
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, _filter);
        Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
        return tex;
    }

    public static unsafe Texture2D FromPixels(int w, int h, Func<int, int, Color> pixel, bool mipmaps = true)
    {
        var img = Raylib.GenImageColor(w, h, new Color(255, 255, 255, 255));
        var px = (Color*)img.Data;
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
            px[y * w + x] = pixel(x, y);
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        if (mipmaps)
        {
            Raylib.GenTextureMipmaps(ref tex);
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        }
        else
        {
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        }
        Raylib.SetTextureWrap(tex, mipmaps ? TextureWrap.Repeat : TextureWrap.Clamp);
        return tex;
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values)
            if (t.Id != White.Id) Raylib.UnloadTexture(t);
        _textures.Clear();
        Raylib.UnloadTexture(White);
        Raylib.UnloadTexture(Glow);
    }
}
