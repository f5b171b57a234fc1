/*
 * Checks how raw key, pointer, wheel and gamepad input turns into the values a game reads during a
 * frame. The tests feed input first, then call world.Step, and only then read: the edge getters
 * describe what arrived before that step. One test drives a bare InputState through BeginFrame
 * instead of a world. No state is shared between tests, since each builds its own world or input
 * object. The last test covers holding, where the ordinary getters go quiet while Raw and the UI
 * still receive input.
 */
using System.Numerics;
using Roadwise.Engine.Core;
using Roadwise.Engine.Input;

namespace Roadwise.Engine.Tests.Input;

public class InputStateTests
{
    /// <summary>
    /// One frame at 60 frames per second; the tests use it only to advance the input by a frame.
    /// </summary>
    private const float Frame = 1f / 60f;

    [Fact]
    public void Key_PressedAndReleasedBeforeOneFrame_BothEdgesSeenThatFrameOnly()
    {
        var world = new World();
        world.Input.SetKey(Key.Space, true);
        // The release arrives before any step, so the level is already false again. Both edges
        // must be remembered separately, or a quick tap between two slow frames would be lost.
        world.Input.SetKey(Key.Space, false);
        world.Step(Frame);
        Assert.True(world.Input.GetKeyDown(Key.Space));
        Assert.True(world.Input.GetKeyUp(Key.Space));
        Assert.False(world.Input.GetKey(Key.Space));
        // A second step with no new input has to clear both edges, otherwise one tap would trigger
        // twice.
        world.Step(Frame);
        Assert.False(world.Input.GetKeyDown(Key.Space));
        Assert.False(world.Input.GetKeyUp(Key.Space));
    }

    [Fact]
    public void Key_HeldOverFrames_DownOnFirstUpOnLast()
    {
        var world = new World();
        var seen = new List<(bool down, bool held, bool up)>();
        // Takes a reading after a step, so the list holds one (down, held, up) triple per frame,
        // compared as a whole at the end.
        void Sample() => seen.Add((world.Input.GetKeyDown(Key.W), world.Input.GetKey(Key.W), world.Input.GetKeyUp(Key.W)));
        world.Input.SetKey(Key.W, true);
        world.Step(Frame); Sample();
        world.Step(Frame); Sample();
        world.Input.SetKey(Key.W, false);
        world.Step(Frame); Sample();
        Assert.Equal(new[] { (true, true, false), (false, true, false), (false, false, true) }, seen);
    }

    [Fact]
    public void Fire1_MouseTapOrLeftCtrl_TouchCountFollowsPointer()
    {
        var world = new World();
        // A tap is a press and release inside one frame: the button edge is seen, yet no touch
        // remains afterwards, so TouchCount is 0 while the position stays readable.
        world.Input.Tap(new Vector2(10, 20));
        world.Step(Frame);
        Assert.True(world.Input.GetButtonDown("Fire1"));
        Assert.Equal(0, world.Input.TouchCount);
        Assert.Equal(new Vector2(10, 20), world.Input.PointerPosition);

        world.Input.SetPointer(new Vector2(5, 5), true);
        world.Step(Frame);
        Assert.Equal(1, world.Input.TouchCount);
        // The pointer lets go in the same frame that Ctrl goes down, so Fire1 passes from one
        // source to the other without a gap.
        world.Input.SetPointer(new Vector2(5, 5), false);
        world.Input.SetKey(Key.LeftControl, true);
        world.Step(Frame);
        Assert.True(world.Input.GetButton("Fire1"));
        // The next assert shows that GetButtonDown is true here, so this line really demands that
        // PointerPressed is false: the new edge comes from Ctrl alone.
        Assert.False(world.Input.GetButtonDown("Fire1") && world.Input.PointerPressed);
        Assert.True(world.Input.GetButtonDown("Fire1")); // Ctrl went down this frame
    }

    [Fact]
    public void GamepadButton_EdgesLikeKeys()
    {
        var world = new World();
        world.Input.SetGamepadButton(GamepadButton.Start, true);
        world.Step(Frame);
        Assert.True(world.Input.GetGamepadButtonDown(GamepadButton.Start));
        Assert.True(world.Input.GetButtonDown("Pause"));
        // ReleaseAll must leave an up edge for the next step rather than silently drop the held
        // state.
        world.Input.ReleaseAll();
        world.Step(Frame);
        Assert.True(world.Input.GetGamepadButtonUp(GamepadButton.Start));
    }

    /// <summary>
    /// Keys win over the stick per axis, and only when they give a non-zero sum. With D held and
    /// the stick at -0.3 the result is 1; with Left and Right held the keys sum to 0, so the
    /// stick's 0.9 comes through.
    /// </summary>
    [Theory]
    [InlineData(new Key[0], 0.5f, -0.5f, 0.5f, 0.5f)]
    [InlineData(new[] { Key.D }, -0.3f, 0f, 1f, 0f)]
    [InlineData(new[] { Key.A, Key.W }, 0f, 0f, -1f, 1f)]
    [InlineData(new[] { Key.Left, Key.Right }, 0.9f, 0f, 0.9f, 0f)] // opposite keys cancel; the stick speaks
    public void Axis_KeysOverStick(Key[] keys, float stickX, float stickY, float h, float v)
    {
        var world = new World();
        foreach (var k in keys) world.Input.SetKey(k, true);
        world.Input.GamepadLeftStick = new Vector2(stickX, stickY);
        world.Step(Frame);
        Assert.Equal(h, world.Input.GetAxis("Horizontal"), 4);
        Assert.Equal(v, world.Input.GetAxis("Vertical"), 4);
        // An unknown axis name reads as 0 and does not throw.
        Assert.Equal(0f, world.Input.GetAxis("Nonsense"));
    }

    [Fact]
    public void MouseWheel_NotchesFedBetweenFramesAddUp_ForOneFrameOnly()
    {
        var input = new InputState();
        input.AddMouseWheel(1);
        input.AddMouseWheel(2);
        // NaN has to be dropped, because adding it would turn the whole sum into NaN; the expected
        // total is 1 + 2 = 3.
        input.AddMouseWheel(float.NaN);
        input.BeginFrame();
        Assert.Equal(3f, input.MouseWheel);
        input.BeginFrame();
        Assert.Equal(0f, input.MouseWheel);
    }

    [Fact]
    public void Held_TheGameReadsNothing_TheRawViewAndTheHudStillSeeInput_AndOnlyTheHolderGivesItBack()
    {
        var world = new World();
        var button = world.CreateObject("B").AddComponent<Roadwise.Engine.UI.Button>();
        int clicks = 0;
        button.AddClickListener(() => clicks++);
        var input = world.Input;
        var holder = new object();
        // The hold is tied to this object's identity, which is needed again to release it.
        input.Hold(holder);
        input.SetKey(Key.W, true);
        input.SetGamepadButton(GamepadButton.B, true);
        input.GamepadLeftStick = new Vector2(1f, 0f);
        input.GamepadRightTrigger = 1f;
        // The tap lands on the UI button, which is how the click count can prove that the HUD
        // still gets input during a hold.
        input.Tap(new Vector2(640, 360));
        world.Step(Frame);

        Assert.False(input.GetKey(Key.W) || input.GetKeyDown(Key.W) || input.GetGamepadButtonDown(GamepadButton.B));
        Assert.Equal(0f, input.GetAxis("Vertical"));
        Assert.Equal(0f, input.GetAxis("Horizontal"));
        Assert.Equal(0f, input.GamepadRightTrigger);
        Assert.False(input.PointerPressed || input.GetButtonDown("Fire1") || input.GetButtonDown("Cancel"));
        Assert.True(input.Raw.GetKeyDown(Key.W) && input.Raw.GetGamepadButtonDown(GamepadButton.B) && input.Raw.PointerPressed);
        Assert.Equal(1, clicks);

        // A stranger's Unhold is ignored, so one holder cannot end another's hold by accident.
        input.Unhold(new object());
        Assert.True(input.IsHeld);
        input.Unhold(holder);
        // No step runs after the release: keys and triggers that are still down become readable at
        // once.
        Assert.True(input.GetKey(Key.W));
        Assert.Equal(1f, input.GetAxis("Vertical"));
        Assert.Equal(1f, input.GamepadRightTrigger);
    }
}
