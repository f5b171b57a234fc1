/*
 * Checks slider and image values inside a real World. The pointer tests place elements with Add,
 * step once to lay them out, then set the pointer and step a frame at a time so the UI reacts. The
 * value tests assign properties and read them back without stepping, so clamping has to happen in
 * the property itself. The last test builds its slider during a scene load, where fitting waits
 * until the object wakes.
 */
using System.Numerics;
using Roadwise.Engine.Core;
using Roadwise.Engine.UI;
using static Roadwise.Engine.Tests.UI.UITestKit;

namespace Roadwise.Engine.Tests.UI;

public class SliderAndImageTests
{
    [Fact]
    public void Slider_DragAcrossTrack_ListenerGetsSliderWithEachValue()
    {
        var world = new World();
        var s = Add<Slider>(world, "wheels", 100, 100, 400, 40);
        s.MinValue = 0;
        s.MaxValue = 4;
        s.WholeNumbers = true;
        var seen = new List<(Slider, float)>();
        s.AddValueChangedListener(x => seen.Add((x, x.Value)));
        // Lays the track out from x 100 to 500, the span the pointer positions below are worked
        // out from: x 220 is 0.3 of it, and 0.3 * 4 = 1.2.
        world.Step(Frame);

        Press(world, new Vector2(100 + 400 * 0.3f, 120));   // 1.2 -> 1
        MoveHeld(world, new Vector2(100 + 400 * 0.8f, 300)); // off the track vertically: still dragging, 3.2 -> 3
        MoveHeld(world, new Vector2(900, 300));              // past the end: clamped to 4
        Release(world, new Vector2(900, 300));
        world.Input.MovePointer(new Vector2(100, 120));      // hovering without a press moves nothing
        world.Step(Frame);

        Assert.All(seen, p => Assert.Same(s, p.Item1));
        // Four pointer steps give three values, because the release at x 900 maps to 4 again and
        // an unchanged value is not announced.
        Assert.Equal(new[] { 1f, 3f, 4f }, seen.Select(p => p.Item2));
        Assert.False(s.IsDragged);
    }

    [Theory]
    [InlineData(0f, 1f, false, 1.5f, 1f)]
    [InlineData(0f, 1f, false, -3f, 0f)]
    [InlineData(0f, 3f, true, 2.9f, 3f)]
    [InlineData(0f, 3f, true, 1.2f, 1f)]
    [InlineData(-1f, 1f, false, 0.25f, 0.25f)]
    [InlineData(2f, 1f, false, 5f, 2f)] // an inverted range pins the value to the minimum
    public void Slider_Value_ClampedAndRounded(float min, float max, bool whole, float set, float expected)
    {
        var world = new World();
        var s = world.CreateObject("s").AddComponent<Slider>();
        // Range and rounding go in before the value, so the setter already has them: with 0 to 3
        // and whole numbers, 2.9 becomes 3 and 1.2 becomes 1.
        s.MinValue = min;
        s.MaxValue = max;
        s.WholeNumbers = whole;
        s.Value = set;
        Assert.Equal(expected, s.Value);
    }

    [Fact]
    public void Slider_SameValueOrNaN_DoesNotNotify()
    {
        var world = new World();
        var s = world.CreateObject("s").AddComponent<Slider>();
        int n = 0;
        s.AddValueChangedListener(_ => n++);
        // Only this assignment is heard. The repeat is no change, NaN raises nothing, and the last
        // call stores 0.7 silently.
        s.Value = 0.5f;
        s.Value = 0.5f;
        s.Value = float.NaN;
        s.SetValueWithoutNotify(0.7f);
        Assert.Equal(1, n);
        Assert.Equal(0.7f, s.Value);
    }

    [Fact]
    public void Slider_NonInteractable_IgnoresPointerButBlocksIt()
    {
        var world = new World();
        // Fills the screen beneath the slider, so a click that fell through would be counted.
        var behind = Add<Button>(world, "behind", 0, 0, 1280, 720);
        int clicks = 0;
        behind.AddClickListener(() => clicks++);
        var s = Add<Slider>(world, "s", 100, 100, 400, 40);
        s.Interactable = false;
        world.Step(Frame);
        Click(world, new Vector2(300, 120));
        Assert.Equal(0f, s.Value);
        Assert.Equal(0, clicks);
    }

    /// <summary>
    /// NaN has no order, so plain comparisons would let it through; it must end as 0, while
    /// positive infinity clamps to 1 like any large number.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 0.4f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Image_FillAmount_ClampedTo01(float set, float expected)
    {
        var world = new World();
        var img = world.CreateObject("bar").AddComponent<Image>();
        img.FillAmount = set;
        Assert.Equal(expected, img.FillAmount);
    }

    [Fact]
    public void Slider_ValueSetBeforeRangeWhileSceneNotLive_FittedToRangeOnWake()
    {
        var world = new World();
        Slider? s = null;
        int calls = 0;
        world.Scenes.Source = new DelegateSceneSource().Add("garage", scene =>
        {
            s = scene.CreateObject("height").AddComponent<Slider>();
            s.AddValueChangedListener(_ => calls++);
            s.Value = 7f;       // a scene file may give the value before the range
            s.MaxValue = 10f;
            s.WholeNumbers = true;
        });
        world.Scenes.LoadSceneAsync(0);
        // The scene delegate has run by the end of this step, so s is set. Had 7 been clamped to a
        // smaller range before MaxValue was given, it would be lost here.
        world.Step(Frame);
        Assert.Equal(7f, s!.Value);
        Assert.Equal(0, calls);
    }
}
