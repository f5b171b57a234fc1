using Raylib_cs;
using Names = Roadwise.Engine.Rendering.ProceduralTextureNames;

namespace Roadwise.Desktop.Rendering;

/// <summary>
/// The generated textures that materials name with a leading '#' (<see cref="Names"/>; the noise
/// pattern serves every name without a case of its own). They are near-white patterns
/// (the material's colour tints them) that tile seamlessly; the same name always gives the same
/// pixels.
/// </summary>
internal static class ProceduralTextures
{
    private const int Size = 256;

    public static Texture2D Make(string name) => name switch
    {
        Names.Checker => Gray((x, y) => ((x / 32) + (y / 32)) % 2 == 0 ? 1f : 0.6f),
        Names.Stripes => Gray((_, y) => (y / 16) % 2 == 0 ? 1f : 0.55f),
        Names.Asphalt => Gray((x, y) => 0.8f + 0.14f * Fbm(x, y, 32, 3) + Speckle(x, y, 0.06f, 0.2f)),
        Names.Pavement => Gray(Pavement),
        Names.Brick => TextureCache.FromPixels(Size, Size, Brick),
        Names.Facade => TextureCache.FromPixels(Size, Size, Facade),
        Names.Grass => TextureCache.FromPixels(Size, Size, (x, y) =>
        {
            float n = 0.75f + 0.25f * Fbm(x, y, 16, 3) + Speckle(x, y, 0.1f, 0.15f);
            return Rgb(n * 0.85f, n, n * 0.8f);
        }),
        Names.CarPaint => Gray((x, y) => 0.94f + 0.06f * Hash(x, y)),
        Names.SteeringWheel => TextureCache.FromPixels(Size, Size, SteeringWheel),
        Names.Disc => TextureCache.FromPixels(Size, Size, (x, y) => Round(x, y, 0f, 1f)),
        Names.Heart => TextureCache.FromPixels(Size, Size, Heart),
        Names.Roof => Gray((x, y) => 0.78f + 0.12f * Fbm(x, y, 64, 2) + ((y % 32) < 2 ? -0.2f : 0f)),
        _ => Gray((x, y) => 0.85f + 0.15f * Fbm(x, y, 32, 4)),
    };

    // A steering wheel seen from the driver's seat: rim, hub and three spokes on a clear background,
    // for the on-screen wheel control (the UI turns it with the control's rotation).
    private static Color SteeringWheel(int x, int y)
    {
        float dx = (x + 0.5f) / (Size / 2f) - 1f, dy = (y + 0.5f) / (Size / 2f) - 1f;
        float r = MathF.Sqrt(dx * dx + dy * dy);
        float rim = Band(r, 0.78f, 0.96f);
        float hub = Band(r, 0f, 0.26f);
        float spoke = 0f;
        if (r < 0.8f)
        {
            // Spokes to the left, the right and down, as on a road car.
            float across = MathF.Min(MathF.Abs(dy), dy > 0f ? MathF.Abs(dx) : 1f);
            spoke = Math.Clamp((0.09f - across) / 0.02f, 0f, 1f);
        }
        float a = MathF.Max(rim, MathF.Max(hub, spoke));
        float shade = 0.75f + 0.25f * (1f - (dy + 1f) / 2f);
        return RgbA(shade * 0.35f, shade * 0.36f, shade * 0.4f, a * 0.92f);
    }

    // A white heart on a clear background (the HUD tints it): the curve (x² + y² - 1)³ = x² y³.
    private static Color Heart(int x, int y)
    {
        float px = ((x + 0.5f) / Size - 0.5f) * 2.6f;
        float py = (0.5f - (y + 0.5f) / Size) * 2.6f + 0.15f;
        float q = px * px + py * py - 1f;
        float f = q * q * q - px * px * py * py * py;
        float edge = 2.6f / Size * 3f;
        float a = Math.Clamp(-f / edge + 0.5f, 0f, 1f);
        float shade = 0.82f + 0.18f * Math.Clamp(py, 0f, 1f);
        return RgbA(shade, shade, shade, a);
    }

    private static Color Round(int x, int y, float inner, float outer)
    {
        float dx = (x + 0.5f) / (Size / 2f) - 1f, dy = (y + 0.5f) / (Size / 2f) - 1f;
        return RgbA(1f, 1f, 1f, Band(MathF.Sqrt(dx * dx + dy * dy), inner, outer - 0.02f));
    }

    // 1 between the two radii, with a soft edge of about two pixels.
    private static float Band(float r, float inner, float outer) =>
        Math.Clamp((r - inner) / 0.015f + 1f, 0f, 1f) * Math.Clamp((outer - r) / 0.015f, 0f, 1f);

    private static Color RgbA(float r, float g, float b, float a) => new(
        (byte)Math.Clamp(r * 255f, 0, 255), (byte)Math.Clamp(g * 255f, 0, 255), (byte)Math.Clamp(b * 255f, 0, 255),
        (byte)Math.Clamp(a * 255f, 0, 255));

    private static Texture2D Gray(Func<int, int, float> f) => TextureCache.FromPixels(Size, Size, (x, y) =>
    {
        float v = f(x, y);
        return Rgb(v, v, v);
    });

    private static Color Rgb(float r, float g, float b) => new(
        (byte)Math.Clamp(r * 255f, 0, 255), (byte)Math.Clamp(g * 255f, 0, 255), (byte)Math.Clamp(b * 255f, 0, 255), (byte)255);

    // Four slabs across, each a slightly different shade, with darker joints.
    private static float Pavement(int x, int y)
    {
        int sx = x / 64, sy = y / 64;
        int lx = x % 64, ly = y % 64;
        bool joint = lx < 2 || ly < 2;
        float slab = 0.86f + 0.08f * Hash(sx * 13 + 7, sy * 29 + 3);
        return joint ? 0.58f : slab + 0.05f * Fbm(x, y, 16, 2) + Speckle(x, y, 0.05f, 0.1f);
    }

    private static Color Brick(int x, int y)
    {
        int row = y / 16;
        int bx = (x + (row % 2) * 16) / 32;
        bool mortar = y % 16 < 2 || (x + (row % 2) * 16) % 32 < 2;
        if (mortar) return Rgb(0.82f, 0.8f, 0.76f);
        float v = 0.8f + 0.15f * Hash(bx * 31 + row, row * 17) + 0.06f * Fbm(x, y, 8, 2);
        return Rgb(v, v * 0.93f, v * 0.9f);
    }

    // Two by two windows with frames and sills on a plain wall; glass reflects a little sky.
    private static Color Facade(int x, int y)
    {
        int lx = x % 128, ly = y % 128;
        float wall = 0.92f + 0.05f * Fbm(x, y, 32, 2);
        bool inWindow = lx >= 28 && lx < 100 && ly >= 22 && ly < 100;
        bool frame = lx >= 24 && lx < 104 && ly >= 18 && ly < 104 && !inWindow;
        bool sill = lx >= 20 && lx < 108 && ly >= 104 && ly < 110;
        if (sill) return Rgb(0.98f, 0.98f, 0.96f);
        if (frame) return Rgb(0.35f, 0.34f, 0.33f);
        if (inWindow)
        {
            bool mullion = Math.Abs(lx - 64) < 2 || Math.Abs(ly - 58) < 2;
            if (mullion) return Rgb(0.35f, 0.34f, 0.33f);
            float g = 0.22f + 0.25f * (1f - (ly - 22) / 78f) + 0.1f * Hash(x / 128 * 5 + 1, y / 128 * 3 + 2);
            // glass is not tinted much by the wall colour: keep it dark and bluish
            return Rgb(g * 0.7f, g * 0.82f, g);
        }
        return Rgb(wall, wall, wall);
    }

    private static float Speckle(int x, int y, float chance, float amount)
    {
        float h = Hash(x * 3 + 11, y * 5 + 17);
        return h < chance ? -amount : h > 1f - chance ? amount * 0.5f : 0f;
    }

    private static float Hash(int x, int y)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0x1000000;
        }
    }

    // Tileable value noise: the lattice wraps at the texture size.
    private static float Noise(int x, int y, int cell)
    {
        int cells = Size / cell;
        int cx = x / cell, cy = y / cell;
        float fx = (x % cell) / (float)cell, fy = (y % cell) / (float)cell;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        float a = Hash(cx % cells, cy % cells), b = Hash((cx + 1) % cells, cy % cells);
        float c = Hash(cx % cells, (cy + 1) % cells), d = Hash((cx + 1) % cells, (cy + 1) % cells);
        return (a + (b - a) * fx) * (1 - fy) + (c + (d - c) * fx) * fy;
    }

    private static float Fbm(int x, int y, int cell, int octaves)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        for (int o = 0; o < octaves && cell >= 1; o++, cell /= 2, amp *= 0.5f)
        {
            sum += (Noise(x, y, cell) - 0.5f) * 2f * amp;
            norm += amp;
        }
        return norm > 0 ? sum / norm : 0;
    }
}
