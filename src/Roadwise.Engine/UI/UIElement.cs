using System.Drawing;
using System.Numerics;
using Roadwise.Engine.Core;

namespace Roadwise.Engine.UI;

/// <summary>
/// A rectangle of the HUD, laid out on a 1280×720 reference screen that is scaled to the window
/// (see <see cref="UISystem"/>). <see cref="AnchorMin"/> and <see cref="AnchorMax"/> are fractions
/// of the parent rectangle, (0,0) at its top left and (1,1) at its bottom right; <see cref="OffsetMin"/>
/// and <see cref="OffsetMax"/> are reference pixels added to the two anchored corners. The parent
/// rectangle is that of the first UI element on the nearest ancestor object that carries one, or the
/// whole window when there is none. The defaults fill the parent.
/// <para>
/// A 200×80 element centred on its parent: AnchorMin = AnchorMax = (0.5, 0.5),
/// OffsetMin = (-100, -40), OffsetMax = (100, 40).
/// </para>
/// </summary>
public class UIElement : Component
{
    public Vector2 AnchorMin = Vector2.Zero;
    public Vector2 AnchorMax = Vector2.One;
    public Vector2 OffsetMin;
    public Vector2 OffsetMax;

    /// <summary>
    /// Whether the element stops the pointer: a click on it goes to the nearest button or slider on
    /// its object or above it, and never to anything drawn underneath.
    /// </summary>
    public bool RaycastTarget = true;

    // Written by the UI system's layout pass; read through Rect.
    internal RectangleF LaidOutRect;
    internal UIElement? LayoutParent;

    /// <summary>The element's rectangle in window pixels as of the latest layout pass.</summary>
    public RectangleF Rect => LaidOutRect;

    /// <summary>
    /// Whether the renderer draws this element. Graphics are drawn while active and enabled; a
    /// button or slider whose component is disabled is still drawn (it only stops reacting).
    /// </summary>
    public virtual bool IsVisible => IsActiveAndEnabled;

    internal bool BlocksPointer => RaycastTarget && IsVisible;

    internal bool IsDestroyed => Destroyed;

    /// <summary>Places the element inside <paramref name="parent"/>, with offsets scaled by <paramref name="scale"/>.</summary>
    internal RectangleF Place(RectangleF parent, float scale)
    {
        float x0 = parent.X + AnchorMin.X * parent.Width + OffsetMin.X * scale;
        float y0 = parent.Y + AnchorMin.Y * parent.Height + OffsetMin.Y * scale;
        float x1 = parent.X + AnchorMax.X * parent.Width + OffsetMax.X * scale;
        float y1 = parent.Y + AnchorMax.Y * parent.Height + OffsetMax.Y * scale;
        return new RectangleF(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    /// <summary>Sets the anchors and offsets for a fixed-size box of reference pixels around an anchor point.</summary>
    public void SetBox(Vector2 anchor, Vector2 centreOffset, Vector2 size)
    {
        AnchorMin = AnchorMax = anchor;
        OffsetMin = centreOffset - size / 2f;
        OffsetMax = centreOffset + size / 2f;
    }
}
