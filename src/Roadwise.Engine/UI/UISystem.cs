using System.Drawing;
using System.Numerics;
using System.Runtime.InteropServices;
using Roadwise.Engine.Core;

namespace Roadwise.Engine.UI;

/// <summary>
/// Lays out the HUD and turns the pointer into button clicks and slider drags.
/// <para>
/// Layout: the HUD is designed on a 1280×720 reference screen. The window is covered by a reference
/// rectangle scaled by <see cref="Scale"/> = min(width / 1280, height / 720), so nothing designed
/// for the reference screen falls outside a window of another shape; anchors stretch with the
/// window and offsets scale with <see cref="Scale"/>.
/// </para>
/// <para>
/// Draw order: the active scene, then the objects kept across loads; within each, objects depth
/// first in child order (a parent before its children), and on one object its UI components in the
/// order they were added. Later elements are drawn on top. The order is rebuilt only when UI
/// elements appear, disappear or move in the hierarchy.
/// </para>
/// <para>
/// Pointer (the mouse, which is also the first touch): the topmost element under the pointer that
/// is a raycast target decides. Its nearest button or slider (on its own object or an ancestor)
/// takes the press if it can; if it cannot (non-interactable, disabled) the press is swallowed, never
/// passed to what lies underneath. Inactive elements take no part. A press and a release over the
/// same button is a click, also when both happen within one frame.
/// </para>
/// <para>
/// In the frame, <see cref="World.Step"/> runs the pointer pass after input is sampled, the pending
/// scene load completes and Start has run, before the fixed steps and Update; so click listeners see
/// started components, and game code sees this frame's clicks in Update. A second layout pass runs at
/// the end of the frame so the renderer sees what the frame's callbacks changed.
/// </para>
/// </summary>
public sealed class UISystem
{
    /// <summary>The size of the reference screen the HUD is designed on.</summary>
    public static readonly Vector2 ReferenceSize = new(1280f, 720f);

    private readonly World _world;
    private readonly List<UIElement> _drawOrder = new();
    private bool _orderDirty = true;
    private Button? _pressedButton;
    private Slider? _draggedSlider;

    internal UISystem(World world) => _world = world;

    /// <summary>Window pixels per reference pixel.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>The window size the latest layout used (the input's screen size).</summary>
    public Vector2 ScreenSize { get; private set; } = ReferenceSize;

    /// <summary>True when the pointer is over an element that stops it (the 3D scene should not take the pointer then).</summary>
    public bool IsPointerOverUI { get; private set; }

    /// <summary>The topmost element under the pointer that stops it, or null.</summary>
    public UIElement? PointerTarget { get; private set; }

    /// <summary>The button the pointer holds down, or null.</summary>
    public Button? PressedButton => _pressedButton;

    /// <summary>The slider the pointer drags, or null.</summary>
    public Slider? DraggedSlider => _draggedSlider;

    /// <summary>
    /// Every UI element on an active object, in draw order (bottom first), as of the latest layout.
    /// Elements whose <see cref="UIElement.IsVisible"/> is false are listed but not drawn. The span
    /// is valid until the next frame.
    /// </summary>
    public ReadOnlySpan<UIElement> DrawOrder => CollectionsMarshal.AsSpan(_drawOrder);

    /// <summary>
    /// The rectangle of <paramref name="element"/> in window pixels, computed now from its anchors;
    /// false when its object is not active (a hidden element has no place on the screen).
    /// </summary>
    public bool TryGetScreenRect(UIElement element, out RectangleF rect)
    {
        rect = default;
        if (element.IsDestroyed || element.GameObject == null || !element.GameObject.ActiveInHierarchy) return false;
        rect = ComputeRect(element, ScaleFor(_world.Input.ScreenSize));
        return true;
    }

    /// <summary>The centre of <paramref name="element"/> in window pixels (where an input script taps it).</summary>
    public bool TryGetScreenCenter(UIElement element, out Vector2 centre)
    {
        centre = default;
        if (!TryGetScreenRect(element, out var r)) return false;
        centre = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        return true;
    }

    /// <summary>The topmost element at <paramref name="point"/> (window pixels) that stops the pointer, as of the latest layout.</summary>
    public UIElement? HitTest(Vector2 point)
    {
        for (int i = _drawOrder.Count - 1; i >= 0; i--)
        {
            var e = _drawOrder[i];
            if (!e.BlocksPointer) continue;
            var r = e.LaidOutRect;
            if (point.X >= r.X && point.X < r.Right && point.Y >= r.Y && point.Y < r.Bottom) return e;
        }
        return null;
    }

    /// <summary>Recomputes the draw order (if needed) and every rectangle.</summary>
    public void Layout()
    {
        if (_orderDirty) RebuildOrder();
        var size = _world.Input.ScreenSize;
        Scale = ScaleFor(size);
        ScreenSize = size;
        var screen = new RectangleF(0f, 0f, size.X, size.Y);
        for (int i = 0; i < _drawOrder.Count; i++)
        {
            var e = _drawOrder[i];
            if (e.IsDestroyed) { _orderDirty = true; continue; }
            // Parents come before children, so their rectangles are already this frame's.
            var parent = e.LayoutParent;
            e.LaidOutRect = e.Place(parent == null ? screen : parent.LaidOutRect, Scale);
        }
    }

    /// <summary>The frame's pointer pass: layout, hover, press, drag and release.</summary>
    internal void Update()
    {
        Layout();
        // The HUD reads the pointer past a holder: what the holder puts on top takes the clicks.
        var input = _world.Input.Raw;
        var pos = input.PointerPosition;
        PointerTarget = HitTest(pos);
        IsPointerOverUI = PointerTarget != null;

        // A release and a new press may both have happened since the last frame; the release came first.
        if (input.PointerReleased && input.PointerHeld) EndGesture(pos);
        if (input.PointerPressed) BeginGesture(pos);
        if (!input.PointerHeld) EndGesture(pos);
        else ContinueGesture(pos);
    }

    private void BeginGesture(Vector2 pos)
    {
        EndGesture(pos);
        var target = HitTest(pos);
        if (target == null) return;
        var handler = FindHandler(target);
        if (handler is Button b && b.CanBeClicked)
        {
            _pressedButton = b;
            b.Press();
        }
        else if (handler is Slider s && s.CanBeDragged)
        {
            _draggedSlider = s;
            s.IsDragged = true;
            DragSlider(s, pos);
        }
    }

    private void ContinueGesture(Vector2 pos)
    {
        if (_pressedButton is { } b)
        {
            if (b.IsDestroyed) { _pressedButton = null; return; }
            // Sliding off the button, or the button going away, lets it go without a click.
            if (!b.CanBeClicked || HandlerAt(pos) != b)
            {
                _pressedButton = null;
                b.Release();
            }
        }
        if (_draggedSlider is { } s)
        {
            if (!s.CanBeDragged || s.IsDestroyed) { _draggedSlider = null; s.IsDragged = false; return; }
            DragSlider(s, pos);
        }
    }

    private void EndGesture(Vector2 pos)
    {
        if (_pressedButton is { } b)
        {
            _pressedButton = null;
            if (!b.IsDestroyed)
            {
                bool over = b.CanBeClicked && HandlerAt(pos) == b;
                b.Release();
                if (over) b.Click();
            }
        }
        if (_draggedSlider is { } s)
        {
            _draggedSlider = null;
            if (!s.IsDestroyed && s.CanBeDragged) DragSlider(s, pos);
            s.IsDragged = false;
        }
    }

    private void DragSlider(Slider s, Vector2 pos)
    {
        if (!TryGetScreenRect(s, out var r) || r.Width <= 0f) return;
        s.SetNormalizedValue((pos.X - r.X) / r.Width);
    }

    private Component? HandlerAt(Vector2 pos)
    {
        var target = HitTest(pos);
        return target == null ? null : FindHandler(target);
    }

    // The nearest button or slider on the hit element's object or above it.
    private static Component? FindHandler(UIElement hit)
    {
        if (hit is Button or Slider) return hit;
        for (var go = hit.GameObject; go != null; go = go.Parent)
        {
            var comps = go.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Button or Slider && !comps[i].Destroyed) return comps[i];
        }
        return null;
    }

    private static float ScaleFor(Vector2 size)
    {
        float s = MathF.Min(size.X / ReferenceSize.X, size.Y / ReferenceSize.Y);
        return s > 0f && float.IsFinite(s) ? s : 1f;
    }

    private static RectangleF ComputeRect(UIElement e, float scale)
    {
        var parent = FindLayoutParent(e);
        var size = e.World.Input.ScreenSize;
        var outer = parent == null ? new RectangleF(0f, 0f, size.X, size.Y) : ComputeRect(parent, scale);
        return e.Place(outer, scale);
    }

    private static UIElement? FindLayoutParent(UIElement e)
    {
        for (var go = e.GameObject.Parent; go != null; go = go.Parent)
        {
            var comps = go.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is UIElement u && !u.Destroyed) return u;
        }
        return null;
    }

    private void RebuildOrder()
    {
        _orderDirty = false;
        _drawOrder.Clear();
        AddScene(_world.ActiveScene);
        AddScene(_world.Kept);
    }

    private void AddScene(Scene scene)
    {
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) AddObject(roots[i], null);
    }

    private void AddObject(GameObject go, UIElement? parent)
    {
        if (!go.ActiveInHierarchy) return;
        UIElement? own = null;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not UIElement u || u.Destroyed) continue;
            u.LayoutParent = parent;
            own ??= u;
            _drawOrder.Add(u);
        }
        var children = go.Children;
        for (int i = 0; i < children.Count; i++) AddObject(children[i], own ?? parent);
    }

    internal void MarkOrderDirty() => _orderDirty = true;

    internal void OnComponentChanged(Component c)
    {
        if (c is UIElement) _orderDirty = true;
    }

    internal void OnActiveChanged(GameObject go)
    {
        if (_orderDirty) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is UIElement) { _orderDirty = true; return; }
    }
}
