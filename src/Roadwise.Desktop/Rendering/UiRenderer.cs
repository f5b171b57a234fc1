using System.Numerics;
using Raylib_cs;
using Roadwise.Engine.Core;
using Roadwise.Engine.UI;
using EngineColor = Roadwise.Engine.Color;
using Image = Roadwise.Engine.UI.Image;

namespace Roadwise.Desktop.Rendering;

/// <summary>
/// Draws the HUD: every live UI element of the scene in hierarchy order (parents first, so later
/// siblings draw on top), laid out from its anchors on the window. Reference pixels (a 1280×720
/// screen) scale with the window's height.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    private readonly UiFont _font = new();
    private readonly TextureCacheView _textures;
    private readonly List<(UIElement Element, Rectangle Rect)> _drawn = new();
    private Button? _pressed;
    private Slider? _dragging;

    public UiRenderer(Func<Roadwise.Engine.Rendering.Texture?, Texture2D> textures) => _textures = new TextureCacheView(textures);

    public int ElementsDrawn { get; private set; }

    /// <summary>Lays out and draws the HUD of <paramref name="world"/> on the whole window.</summary>
    public void Draw(World world)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        float scale = h / 720f;
        _drawn.Clear();
        var root = new Rectangle(0, 0, w, h);
        foreach (var go in world.ActiveScene.Roots) Visit(go, root, scale);
        foreach (var go in world.Kept.Roots) Visit(go, root, scale);
        ElementsDrawn = _drawn.Count;
    }

    /// <summary>
    /// Pointer handling for buttons and sliders: a press on the topmost element under the pointer,
    /// a click when released over the same button. Uses the rectangles of the last drawn frame.
    /// </summary>
    public void HandlePointer(World world)
    {
        var input = world.Input;
        var p = input.PointerPosition;
        if (input.PointerPressed)
        {
            for (int i = _drawn.Count - 1; i >= 0; i--)
            {
                var (el, rect) = _drawn[i];
                if (!Raylib.CheckCollisionPointRec(p, rect)) continue;
                if (el is Button b && b.CanBeClicked) { _pressed = b; break; }
                if (el is Slider s && s.IsActiveAndEnabled) { _dragging = s; break; }
                if (el is Button) break;
            }
        }
        if (_dragging != null)
        {
            var rect = RectOf(_dragging);
            if (rect.Width > 0) _dragging.Value = _dragging.MinValue + (_dragging.MaxValue - _dragging.MinValue) * Math.Clamp((p.X - rect.X) / rect.Width, 0, 1);
            if (!input.PointerHeld) _dragging = null;
        }
        if (_pressed != null && input.PointerReleased)
        {
            var b = _pressed;
            _pressed = null;
            if (Raylib.CheckCollisionPointRec(p, RectOf(b))) b.Click();
        }
    }

    private Rectangle RectOf(UIElement el)
    {
        foreach (var (e, r) in _drawn)
            if (ReferenceEquals(e, el)) return r;
        return default;
    }

    private void Visit(GameObject go, Rectangle parent, float scale)
    {
        if (!go.ActiveInHierarchy) return;
        var rect = parent;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not UIElement el) continue;
            rect = Layout(el, parent, scale);
            DrawObject(go, rect, scale);
            break;
        }
        var children = go.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i], rect, scale);
    }

    private static Rectangle Layout(UIElement el, Rectangle parent, float scale)
    {
        float x0 = parent.X + el.AnchorMin.X * parent.Width + el.OffsetMin.X * scale;
        float y0 = parent.Y + el.AnchorMin.Y * parent.Height + el.OffsetMin.Y * scale;
        float x1 = parent.X + el.AnchorMax.X * parent.Width + el.OffsetMax.X * scale;
        float y1 = parent.Y + el.AnchorMax.Y * parent.Height + el.OffsetMax.Y * scale;
        return new Rectangle(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    // An object's image (or plain button face), slider and text share its rectangle, in that order.
    private void DrawObject(GameObject go, Rectangle r, float scale)
    {
        var button = go.GetComponent<Button>();
        var img = go.GetComponent<Image>();
        if (img != null && img.IsActiveAndEnabled) DrawImage(img, r, button);
        else if (button != null && button.IsActiveAndEnabled) DrawButtonFace(button, r);
        if (button != null) _drawn.Add((button, r));
        var slider = go.GetComponent<Slider>();
        if (slider != null && slider.IsActiveAndEnabled)
        {
            DrawSlider(slider, r, scale);
            _drawn.Add((slider, r));
        }
        var text = go.GetComponent<Text>();
        if (text != null && text.IsActiveAndEnabled) DrawText(text, r, scale);
    }

    private void DrawImage(Image img, Rectangle r, Button? button)
    {
        var c = img.Color;
        if (button != null)
        {
            if (!button.CanBeClicked) c = new EngineColor(c.R * 0.55f, c.G * 0.55f, c.B * 0.55f, c.A * 0.8f);
            else if (ReferenceEquals(_pressed, button)) c = new EngineColor(c.R * 0.78f, c.G * 0.78f, c.B * 0.78f, c.A);
        }
        var col = SceneRenderer.ToColor(c);
        float fill = img.FillAmount;
        if (img.Texture != null)
        {
            var tex = _textures.Get(img.Texture);
            var src = new Rectangle(0, 0, tex.Width * fill, tex.Height);
            Raylib.DrawTexturePro(tex, src, new Rectangle(r.X, r.Y, r.Width * fill, r.Height), Vector2.Zero, 0, col);
        }
        else if (button != null)
        {
            Raylib.DrawRectangleRounded(new Rectangle(r.X, r.Y, r.Width * fill, r.Height), 0.3f, 8, col);
        }
        else
        {
            Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y, r.Width * fill, r.Height), col);
        }
    }

    private void DrawButtonFace(Button b, Rectangle r)
    {
        var c = !b.CanBeClicked ? new Color(90, 90, 96, 200) : ReferenceEquals(_pressed, b) ? new Color(32, 120, 200, 255) : new Color(44, 150, 240, 255);
        Raylib.DrawRectangleRounded(r, 0.3f, 8, c);
    }

    private void DrawSlider(Slider s, Rectangle r, float scale)
    {
        float t = s.MaxValue > s.MinValue ? (s.Value - s.MinValue) / (s.MaxValue - s.MinValue) : 0f;
        float th = MathF.Max(4, r.Height * 0.3f);
        var track = new Rectangle(r.X, r.Y + (r.Height - th) / 2, r.Width, th);
        Raylib.DrawRectangleRounded(track, 1f, 8, new Color(0, 0, 0, 120));
        Raylib.DrawRectangleRounded(new Rectangle(track.X, track.Y, track.Width * t, track.Height), 1f, 8, new Color(255, 196, 40, 255));
        float knob = MathF.Max(8, r.Height * 0.45f);
        Raylib.DrawCircleV(new Vector2(r.X + r.Width * t, r.Y + r.Height / 2), knob, new Color(250, 250, 250, 255));
        Raylib.DrawCircleLinesV(new Vector2(r.X + r.Width * t, r.Y + r.Height / 2), knob, new Color(0, 0, 0, 90));
    }

    private void DrawText(Text text, Rectangle r, float scale)
    {
        if (string.IsNullOrEmpty(text.Value)) return;
        float size = text.FontSize * scale;
        float spacing = _font.Spacing * size / 20f;
        var measure = Raylib.MeasureTextEx(_font.Font, text.Value, size, spacing);
        float x = text.Alignment switch
        {
            TextAlign.Left => r.X,
            TextAlign.Right => r.X + r.Width - measure.X,
            _ => r.X + (r.Width - measure.X) / 2,
        };
        float y = r.Y + (r.Height - measure.Y) / 2;
        var c = SceneRenderer.ToColor(text.Color);
        // A soft shadow keeps white text readable over a bright sky.
        Raylib.DrawTextEx(_font.Font, text.Value, new Vector2(x + 2 * scale, y + 2 * scale), size, spacing, new Color(0, 0, 0, (int)(c.A * 0.45f)));
        Raylib.DrawTextEx(_font.Font, text.Value, new Vector2(x, y), size, spacing, c);
    }

    public void Dispose() => _font.Dispose();

    private sealed class TextureCacheView
    {
        private readonly Func<Roadwise.Engine.Rendering.Texture?, Texture2D> _get;
        public TextureCacheView(Func<Roadwise.Engine.Rendering.Texture?, Texture2D> get) => _get = get;
        public Texture2D Get(Roadwise.Engine.Rendering.Texture? t) => _get(t);
    }
}
