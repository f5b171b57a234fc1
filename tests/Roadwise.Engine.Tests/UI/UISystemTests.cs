/*
 * Checks pointer handling, layout, draw order and allocation of the UI by stepping a World by
 * hand. The single-button tests share OneButton, which writes pressed, released and click into one
 * list so that their order can be compared; the others build overlapping or nested elements and
 * count clicks with listeners. Rectangles and draw order are brought up to date by a step, so the
 * tests that click with the pointer step once after building. Draw order also settles who gets a
 * click, since the element drawn last lies on top.
 */
using System.Numerics;
using Roadwise.Engine.Core;
using Roadwise.Engine.UI;
using static Roadwise.Engine.Tests.UI.UITestKit;

namespace Roadwise.Engine.Tests.UI;

public class UISystemTests
{
    /// <summary>
    /// Builds a fresh world for each call, so no events leak between tests. The button covers x 100
    /// to 300 and y 100 to 180: the points (150,120) and (160,130) used by the tests are on it,
    /// (600,500) is not. The closing step lays it out before the first press.
    /// </summary>
    private static (World world, Button button, List<string> events) OneButton()
    {
        var world = new World();
        var b = Add<Button>(world, "btn", 100, 100, 200, 80);
        var events = new List<string>();
        b.AddClickListener(() => events.Add("click"));
        b.Pressed += () => events.Add("pressed");
        b.Released += () => events.Add("released");
        world.Step(Frame);
        return (world, b, events);
    }

    [Fact]
    public void Pointer_PressAndReleaseOverButton_PressedReleasedThenClick()
    {
        var (world, b, events) = OneButton();
        Press(world, new Vector2(150, 120));
        Assert.True(b.IsPressed);
        Assert.Same(b, world.UI.PressedButton);
        Release(world, new Vector2(160, 130));
        // The order is part of the contract: released is raised before click, so a click listener
        // runs when the button is already up.
        Assert.Equal(new[] { "pressed", "released", "click" }, events);
        Assert.False(b.IsPressed);
    }

    [Fact]
    public void Pointer_PressAndReleaseWithinOneFrame_StillClicks()
    {
        var (world, _, events) = OneButton();
        // Tap puts the press and the release into the same frame. Code that only looked at whether
        // the pointer is down at the end of the frame would miss both.
        world.Input.Tap(new Vector2(150, 120));
        world.Step(Frame);
        Assert.Equal(new[] { "pressed", "released", "click" }, events);
    }

    [Fact]
    public void Pointer_DraggedOffWhileHeld_ReleasesWithoutClick()
    {
        var (world, b, events) = OneButton();
        Press(world, new Vector2(150, 120));
        MoveHeld(world, new Vector2(600, 500));
        // The press is given up in the frame the pointer leaves, not later when it is let go.
        Assert.False(b.IsPressed);
        Assert.Equal(new[] { "pressed", "released" }, events);
        // Coming back and letting go over the button is not a click: the press was given up.
        MoveHeld(world, new Vector2(150, 120));
        Release(world, new Vector2(150, 120));
        Assert.Equal(new[] { "pressed", "released" }, events);
    }

    [Fact]
    public void Pointer_PressOutsideReleaseOver_NoClick()
    {
        var (world, _, events) = OneButton();
        Press(world, new Vector2(600, 500));
        // A pointer that arrives already held does not press the button; the press has to begin on
        // it.
        MoveHeld(world, new Vector2(150, 120));
        Release(world, new Vector2(150, 120));
        Assert.Empty(events);
    }

    [Fact]
    public void HeldButton_HiddenWhileHeld_RaisesReleasedOnce()
    {
        var (world, b, events) = OneButton();
        Press(world, new Vector2(150, 120));
        // Hiding takes the button away in mid-press, so no release over it can follow. Released
        // must still be raised, or a listener that started something on pressed would never stop
        // it, and the later pointer release must not raise it again.
        b.GameObject.SetActive(false);
        MoveHeld(world, new Vector2(150, 120));
        Release(world, new Vector2(150, 120));
        Assert.Equal(new[] { "pressed", "released" }, events);
    }

    [Fact]
    public void HeldButton_MadeNonInteractableWhileHeld_Releases()
    {
        var (world, b, events) = OneButton();
        Press(world, new Vector2(150, 120));
        b.Interactable = false;
        // The pointer has not left the button, so it is the lost interactability alone that ends
        // the press, by the next frame and before the pointer goes up.
        MoveHeld(world, new Vector2(150, 120));
        Assert.False(b.IsPressed);
        Release(world, new Vector2(150, 120));
        Assert.Equal(new[] { "pressed", "released" }, events);
    }

    /// <summary>
    /// Says what lies over the bottom button. None is a plain working button on top, and the next
    /// three values are that same button in another state; Panel and TextLabel put a different kind
    /// of element there.
    /// </summary>
    public enum Blocker { None, Hidden, NonInteractable, DisabledComponent, Panel, TextLabel }

    // A second button drawn over the first decides by its state whether the one beneath gets the click.
    [Theory]
    [InlineData(Blocker.None, 0, 1)]
    [InlineData(Blocker.Hidden, 1, 0)]
    [InlineData(Blocker.NonInteractable, 0, 0)]
    [InlineData(Blocker.DisabledComponent, 0, 0)]
    [InlineData(Blocker.Panel, 0, 0)]
    [InlineData(Blocker.TextLabel, 1, 0)]
    public void Click_OverlappingElements_GoesToTopmostThatCanTakeIt(Blocker top, int bottomClicks, int topClicks)
    {
        var world = new World();
        var bottom = Add<Button>(world, "bottom", 100, 100, 200, 80);
        int topCount = 0;
        switch (top)
        {
            case Blocker.Panel:
                Add<Panel>(world, "panel", 0, 0, 1280, 720);
                break;
            case Blocker.TextLabel:
                // A text takes no clicks, so the button under the label still gets this one. The
                // panel above does take them, though it has no listener.
                Add<Text>(world, "label", 100, 100, 200, 80).Value = "Go";
                break;
            default:
                // Spans x 120 to 320 and y 90 to 170, so the click at (150,120) lies on both
                // buttons and only the stacking decides.
                var t = Add<Button>(world, "top", 120, 90, 200, 80);
                t.AddClickListener(() => topCount++);
                // A hidden button is out of the way and lets the click through. A non-interactable
                // or disabled one still covers what is beneath, so neither button counts a click.
                if (top == Blocker.Hidden) t.GameObject.SetActive(false);
                if (top == Blocker.NonInteractable) t.Interactable = false;
                if (top == Blocker.DisabledComponent) t.Enabled = false;
                break;
        }
        int bottomCount = 0;
        bottom.AddClickListener(() => bottomCount++);
        world.Step(Frame);

        Click(world, new Vector2(150, 120));

        Assert.Equal(bottomClicks, bottomCount);
        Assert.Equal(topClicks, topCount);
        // Hidden and TextLabel satisfy this whatever the property says; in the other cases it must
        // be true, even when the click was blocked and nobody heard it.
        Assert.True(world.UI.IsPointerOverUI || top == Blocker.Hidden || top == Blocker.TextLabel);
    }

    [Fact]
    public void Click_ChildDrawnAfterParent_ChildIsOnTop()
    {
        var world = new World();
        var parent = Add<Button>(world, "parent", 0, 0, 400, 400);
        var child = Add<Button>(world, "child", 10, 10, 50, 50, parent.GameObject);
        int p = 0, c = 0;
        parent.AddClickListener(() => p++);
        child.AddClickListener(() => c++);
        world.Step(Frame);

        // The point (20,20) lies inside both buttons. The final count of one each shows that a
        // click on the child is not passed on to its parent as well.
        Click(world, new Vector2(20, 20));   // on the child
        Click(world, new Vector2(300, 300)); // on the parent only

        Assert.Equal((1, 1), (p, c));
    }

    [Fact]
    public void Click_OnImageInsideButton_GoesToTheButton()
    {
        var world = new World();
        var b = Add<Button>(world, "btn", 0, 0, 200, 100);
        // The icon is drawn over the button and covers (20,20), yet it does not swallow the click
        // as a nested button would; the click goes to the button it sits in.
        Add<Image>(world, "icon", 10, 10, 40, 40, b.GameObject);
        int clicks = 0;
        b.AddClickListener(() => clicks++);
        world.Step(Frame);
        Click(world, new Vector2(20, 20));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Click_ListenerHidesItsPanel_ButtonBehindIsReachableNextClick()
    {
        var world = new World();
        var behind = Add<Button>(world, "behind", 0, 0, 400, 400);
        var panel = Add<Panel>(world, "panel", 0, 0, 1280, 720);
        var close = Add<Button>(world, "close", 10, 10, 100, 100, panel.GameObject);
        // The listener changes the hierarchy while the click is being handled, so the UI has to
        // cope with its own elements vanishing at that moment.
        close.AddClickListener(() => panel.GameObject.SetActive(false));
        int behindClicks = 0;
        behind.AddClickListener(() => behindClicks++);
        world.Step(Frame);

        Click(world, new Vector2(50, 50));
        // The click that closes the panel is used up by it. Only the second click, at the same
        // point, finds the panel gone and reaches the button behind.
        Assert.Equal(0, behindClicks);
        Click(world, new Vector2(50, 50));
        Assert.Equal(1, behindClicks);
    }

    [Fact]
    public void Button_Click_CalledFromCode_RespectsInteractableAndEnabled()
    {
        var world = new World();
        var b = Add<Button>(world, "btn", 0, 0, 10, 10);
        int n = 0;
        b.AddClickListener(() => n++);
        // Click returns whether the listeners were run. It needs neither a pointer nor a step, and
        // it obeys the same two switches as a real click.
        Assert.True(b.Click());
        b.Interactable = false;
        Assert.False(b.Click());
        b.Interactable = true;
        b.Enabled = false;
        Assert.False(b.Click());
        Assert.Equal(1, n);
        // Interactable is true again here, so a disabled component is enough by itself to give the
        // disabled look.
        Assert.Equal(b.DisabledColor, b.CurrentColor);
    }

    [Fact]
    public void Button_PressedLook_ShowsWhileHeld()
    {
        var (world, b, _) = OneButton();
        Assert.Equal(b.Color, b.CurrentColor);
        Press(world, new Vector2(150, 120));
        Assert.Equal(b.PressedColor, b.CurrentColor);
    }

    [Theory]
    // window size, expected scale, expected rectangle of a box at (100,100,200,80) anchored top left
    // and of a bottom-right anchored 100×50 box with a 20-pixel margin
    [InlineData(1280, 720, 1.0f, 100, 100, 200, 80, 1160, 650, 100, 50)]
    [InlineData(2560, 1440, 2.0f, 200, 200, 400, 160, 2320, 1300, 200, 100)]
    [InlineData(1920, 720, 1.0f, 100, 100, 200, 80, 1800, 650, 100, 50)]
    [InlineData(640, 720, 0.5f, 50, 50, 100, 40, 580, 685, 50, 25)]
    public void Layout_OtherWindowSize_ScalesOffsetsAndKeepsAnchors(
        int w, int h, float scale, float x, float y, float bw, float bh, float cx, float cy, float cw, float ch)
    {
        var world = new World();
        // The scale is the smaller of width / 1280 and height / 720, so the reference area fits
        // the window both ways. 640×720 gives min(0.5, 1) = 0.5, and 1920×720 gives min(1.5, 1) =
        // 1.
        world.Input.ScreenSize = new Vector2(w, h);
        var box = Add<Image>(world, "box", 100, 100, 200, 80);
        var corner = world.CreateObject("corner").AddComponent<Image>();
        // Both anchors sit on the bottom-right corner, so negative offsets reach inwards and their
        // difference is the size, 100×50. At 640×720 the left edge is 640 - 120 * 0.5 = 580 and
        // the top is 720 - 70 * 0.5 = 685.
        corner.AnchorMin = corner.AnchorMax = Vector2.One;
        corner.OffsetMin = new Vector2(-120, -70);
        corner.OffsetMax = new Vector2(-20, -20);
        world.Step(Frame);

        Assert.Equal(scale, world.UI.Scale, 4);
        AssertRect(box.Rect, x, y, bw, bh);
        AssertRect(corner.Rect, cx, cy, cw, ch);
    }

    [Fact]
    public void Layout_ChildAnchors_AreFractionsOfParentRect()
    {
        var world = new World();
        var parent = Add<Panel>(world, "p", 100, 100, 400, 200);
        var child = world.CreateObject("c", parent.GameObject).AddComponent<Image>();
        // The left edge is 100 + 0.5 * 400 + 10 = 310 and the top 100 + 0 + 10 = 110. OffsetMax is
        // left unset and adds nothing, so the right edge is 500 and the bottom 200, which makes
        // 190×90 with its centre at (405,155).
        child.AnchorMin = new Vector2(0.5f, 0f);
        child.AnchorMax = new Vector2(1f, 0.5f);
        child.OffsetMin = new Vector2(10, 10);
        // An object without a UI element in between does not break the chain.
        var plain = world.CreateObject("plain", parent.GameObject);
        // With no anchors or offsets given, an element fills its parent, here the panel two levels
        // up.
        var grandchild = world.CreateObject("g", plain).AddComponent<Image>();
        world.Step(Frame);

        AssertRect(child.Rect, 310, 110, 190, 90);
        AssertRect(grandchild.Rect, 100, 100, 400, 200);
        Assert.True(world.UI.TryGetScreenCenter(child, out var centre));
        Assert.Equal(new Vector2(405, 155), centre);
    }

    [Fact]
    public void TryGetScreenRect_HiddenElement_False()
    {
        var world = new World();
        var img = Add<Image>(world, "img", 0, 0, 10, 10);
        img.GameObject.SetActive(false);
        Assert.False(world.UI.TryGetScreenRect(img, out _));
    }

    [Fact]
    public void DrawOrder_ActiveSceneThenKept_ParentsBeforeChildren_HiddenLeftOut()
    {
        var world = new World();
        // Created first but expected last: being moved to the kept objects decides its place, not
        // its age.
        var kept = Add<Image>(world, "kept", 0, 0, 10, 10);
        world.DontDestroyOnLoad(kept.GameObject);
        var a = Add<Panel>(world, "a", 0, 0, 10, 10);
        var a1 = Add<Text>(world, "a1", 0, 0, 10, 10, a.GameObject);
        var hidden = Add<Image>(world, "hidden", 0, 0, 10, 10);
        hidden.GameObject.SetActive(false);
        var b = Add<Button>(world, "b", 0, 0, 10, 10);
        world.Step(Frame);

        Assert.Equal(new UIElement[] { a, a1, b, kept }, world.UI.DrawOrder.ToArray());

        // Moving an object in the hierarchy changes the order.
        b.GameObject.SetParent(a.GameObject);
        // The hidden image held its place among its siblings while inactive, so it comes back
        // after the whole subtree of a, which now ends with b.
        hidden.GameObject.SetActive(true);
        world.Step(Frame);
        Assert.Equal(new UIElement[] { a, a1, b, hidden, kept }, world.UI.DrawOrder.ToArray());
    }

    [Fact]
    public void UIPass_SteadyState_AllocatesNothing()
    {
        var world = new World();
        var panel = Add<Panel>(world, "hud", 0, 0, 1280, 720);
        for (int i = 0; i < 20; i++)
        {
            var b = Add<Button>(world, "b" + i, 10 + i * 60, 600, 50, 50, panel.GameObject);
            Add<Text>(world, "label", 0, 0, 50, 50, b.GameObject);
        }
        var slider = Add<Slider>(world, "s", 100, 100, 400, 30, panel.GameObject);
        slider.AddValueChangedListener(_ => { });
        // Holds the pointer down on the slider so that a drag is under way when measuring starts.
        // The ten frames that follow let buffers grow and first-time work finish.
        world.Input.SetPointer(new Vector2(300, 110), true);
        for (int i = 0; i < 10; i++) world.Step(Frame);

        int n = 0;
        Assert.Equal(0, AllocationProbe.SteadyState(() =>
        {
            // Moves x through 120 to 219 and round again, all on the track, so the value keeps
            // changing and the notification path is measured too. Update and Layout are called
            // directly to keep the rest of a world step out of the count.
            world.Input.SetPointer(new Vector2(120 + n++ % 100, 110), true);
            world.UI.Update();
            world.UI.Layout();
        }, calls: 100));
    }

    private static void AssertRect(System.Drawing.RectangleF r, float x, float y, float w, float h)
    {
        Assert.Equal(x, r.X, 3);
        Assert.Equal(y, r.Y, 3);
        Assert.Equal(w, r.Width, 3);
        Assert.Equal(h, r.Height, 3);
    }
}
