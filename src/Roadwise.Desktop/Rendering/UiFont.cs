using Raylib_cs;

namespace Roadwise.Desktop.Rendering;

/// <summary>
/// The HUD's font: DejaVu Sans from the system's shared fonts when it is there (found through the
/// XDG data directories), else raylib's built-in font, which reads well at the sizes the HUD uses.
/// </summary>
internal sealed class UiFont : IDisposable
{
    private const int LoadSize = 64;
    private readonly bool _owned;

    public UiFont()
    {
        var path = FindSystemFont();
        if (path != null)
        {
            var f = Raylib.LoadFontEx(path, LoadSize, null!, 0);
            if (Raylib.IsFontValid(f) && f.Texture.Id != Raylib.GetFontDefault().Texture.Id)
            {
                Raylib.GenTextureMipmaps(ref f.Texture);
                Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
                Font = f;
                _owned = true;
                Spacing = 0f;
                return;
            }
        }
        Font = Raylib.GetFontDefault();
        Spacing = 2f;
    }

    public Font Font { get; }

    /// <summary>Extra space between letters, per unit of font size / 20.</summary>
    public float Spacing { get; }

    public static string? FindSystemFont()
    {
        var dirs = Roadwise.Engine.EnvironmentVariables.Read("XDG_DATA_DIRS");
        if (string.IsNullOrWhiteSpace(dirs)) dirs = "/usr/local/share:/usr/share";
        foreach (var d in dirs.Split(':', StringSplitOptions.RemoveEmptyEntries))
        foreach (var name in new[] { "DejaVuSans-Bold.ttf", "DejaVuSans.ttf" })
        {
            var p = Path.Combine(d, "fonts", "truetype", "dejavu", name);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    public void Dispose()
    {
        if (_owned) Raylib.UnloadFont(Font);
    }
}
