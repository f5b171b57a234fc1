using System.Drawing;
using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Roadwise.Engine.Core;
using Roadwise.Engine.UI;
using EngineColor = Roadwise.Engine.Color;
using Image = Roadwise.Engine.UI.Image;
using RlColor = Raylib_cs.Color;
using RlRectangle = Raylib_cs.Rectangle;

namespace Roadwise.Desktop.Rendering;

/// <summary>
/// Draws the HUD as the engine's UI system laid it out: every visible element in its draw order
/// (later ones on top), images with their fill, buttons in their current colour (normal, pressed,
/// disabled), sliders with track, fill and handle, and texts with a soft shadow.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    private readonly UiFont _font = new();
    private readonly Func<Roadwise.Engine.Rendering.Texture?, Texture2D> _textures;
    private readonly ConditionalWeakTable<Text, Lines> _lines = new();

    private sealed class Lines
    {
        public string Source = "";
        public string[] Parts = [];
    }

    public UiRenderer(Func<Roadwise.Engine.Rendering.Texture?, Texture2D> textures) => _textures = textures;

    /// <summary>Elements drawn in the last frame.</summary>
    public int ElementsDrawn { get; private set; }

    public void Draw(World world)
    {
        var order = world.UI.DrawOrder;
        float scale = world.UI.Scale;
        int drawn = 0;
        for (int i = 0; i < order.Length; i++)
        {
            var e = order[i];
            if (!e.IsVisible) continue;
            var r = ToRect(e.Rect);
            if (r.Width <= 0 && r.Height <= 0 && e is not Text) continue;
            switch (e)
            {
                case Image img: DrawImage(img, r); break;
                case Button b: DrawButton(b, r, scale); break;
                case Slider s: DrawSlider(s, r, scale); break;
                case Text t: DrawText(t, r, scale); break;
                default: continue;
            }
            drawn++;
        }
        ElementsDrawn = drawn;
    }

    private static RlRectangle ToRect(RectangleF r) => new(r.X, r.Y, r.Width, r.Height);

    private static RlColor ToColor(EngineColor c) => SceneRenderer.ToColor(c);

    private void DrawImage(Image img, RlRectangle r)
    {
        var col = ToColor(img.Color);
        float fill = img.FillAmount;
        if (fill <= 0f) return;
        var dest = new RlRectangle(r.X, r.Y, r.Width * fill, r.Height);
        if (img.Texture != null)
        {
            var tex = _textures(img.Texture);
            Raylib.DrawTexturePro(tex, new RlRectangle(0, 0, tex.Width * fill, tex.Height), dest, Vector2.Zero, 0, col);
        }
        else Raylib.DrawRectangleRec(dest, col);
    }

    private void DrawButton(Button b, RlRectangle r, float scale)
    {
        var col = ToColor(b.CurrentColor);
        if (b.Texture != null)
        {
            // A textured control (the steering wheel) turns with its object's roll.
            var tex = _textures(b.Texture);
            float roll = b.Transform.LocalEulerAngles.Z;
            var centre = new RlRectangle(r.X + r.Width / 2, r.Y + r.Height / 2, r.Width, r.Height);
            Raylib.DrawTexturePro(tex, new RlRectangle(0, 0, tex.Width, tex.Height), centre, new Vector2(r.Width / 2, r.Height / 2), roll, col);
            return;
        }
        float roundness = Math.Clamp(14f * scale / MathF.Max(1f, MathF.Min(r.Width, r.Height)), 0f, 1f);
        // A darker lip under the face, which the pressed look sinks into.
        var lip = new RlColor((byte)(col.R * 0.6f), (byte)(col.G * 0.6f), (byte)(col.B * 0.6f), col.A);
        float sink = b.IsPressed ? 2f * scale : 0f;
        float depth = 4f * scale;
        Raylib.DrawRectangleRounded(new RlRectangle(r.X, r.Y + depth, r.Width, r.Height - depth), roundness, 8, lip);
        Raylib.DrawRectangleRounded(new RlRectangle(r.X, r.Y + sink, r.Width, r.Height - depth), roundness, 8, col);
    }

    private static void DrawSlider(Slider s, RlRectangle r, float scale)
    {
        float t = s.NormalizedValue;
        float th = MathF.Max(4f, r.Height * 0.35f);
        var track = new RlRectangle(r.X, r.Y + (r.Height - th) / 2, r.Width, th);
        Raylib.DrawRectangleRounded(track, 1f, 8, ToColor(s.Color));
        if (t > 0f) Raylib.DrawRectangleRounded(new RlRectangle(track.X, track.Y, track.Width * t, track.Height), 1f, 8, ToColor(s.FillColor));
        float hw = s.HandleWidth * scale;
        var handle = new RlRectangle(r.X + r.Width * t - hw / 2, r.Y, hw, r.Height);
        Raylib.DrawRectangleRounded(handle, 0.5f, 8, ToColor(s.HandleColor));
        Raylib.DrawRectangleRoundedLinesEx(handle, 0.5f, 8, MathF.Max(1f, scale), new RlColor(0, 0, 0, 70));
    }

    private void DrawText(Text text, RlRectangle r, float scale)
    {
        if (string.IsNullOrEmpty(text.Value)) return;
        float size = MathF.Max(6f, text.FontSize * scale);
        var lines = SplitLines(text);
        float widest = 0f;
        foreach (var line in lines) widest = MathF.Max(widest, Raylib.MeasureTextEx(_font.Font, line, size, _font.Spacing * size / 20f).X);
        size = MathF.Max(4f, Text.FitSize(size, widest, lines.Length, r.Width, r.Height * 1.1f));
        float spacing = _font.Spacing * size / 20f;
        float lineHeight = size * Text.LineHeight;
        float total = lineHeight * lines.Length - (lineHeight - size);
        float y = text.VerticalAlignment switch
        {
            TextVerticalAlign.Top => r.Y,
            TextVerticalAlign.Bottom => r.Y + r.Height - total,
            _ => r.Y + (r.Height - total) / 2,
        };
        var c = ToColor(text.Color);
        var shadow = new RlColor((byte)0, (byte)0, (byte)0, (byte)(c.A * 0.5f));
        float off = MathF.Max(1f, 2f * scale);
        foreach (var line in lines)
        {
            var m = Raylib.MeasureTextEx(_font.Font, line, size, spacing);
            float x = text.Alignment switch
            {
                TextAlign.Left => r.X,
                TextAlign.Right => r.X + r.Width - m.X,
                _ => r.X + (r.Width - m.X) / 2,
            };
            Raylib.DrawTextEx(_font.Font, line, new Vector2(x + off, y + off), size, spacing, shadow);
            Raylib.DrawTextEx(_font.Font, line, new Vector2(x, y), size, spacing, c);
            y += lineHeight;
        }
    }

    // Each text keeps its lines until its value changes, so a steady HUD allocates nothing; a
    // one-line text that changes all the time (the speed, a countdown) keeps its one-line array.
    /// <summary>
    /// Makes the line cache of every text of the scene, shown or not, so a panel first shown in the
    /// middle of a level allocates nothing when it is drawn. Called in the frame a scene loaded.
    /// </summary>
    public void Prepare(World world)
    {
        foreach (var scene in new[] { world.ActiveScene, world.Kept })
        {
            if (scene == null) continue;
            foreach (var go in scene.AllObjects())
            {
                var comps = go.Components;
                for (int i = 0; i < comps.Count; i++)
                    if (comps[i] is Text text) SplitLines(text);
            }
        }
    }

    private string[] SplitLines(Text text)
    {
        var cache = _lines.GetOrCreateValue(text);
        if (!ReferenceEquals(cache.Source, text.Value))
        {
            cache.Source = text.Value;
            if (text.Value.Contains('\n', StringComparison.Ordinal)) cache.Parts = text.Value.Split('\n');
            else if (cache.Parts.Length == 1) cache.Parts[0] = text.Value;
            else cache.Parts = [text.Value];
        }
        return cache.Parts;
    }

    public void Dispose() => _font.Dispose();
}
