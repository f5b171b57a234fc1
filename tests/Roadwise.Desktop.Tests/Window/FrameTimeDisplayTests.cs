/*
 * Feeds six scripted F3 states to a World and checks that FrameTimeDisplay.HandleInput flips
 * ShowFrameTime only on a new press.
 */
using Roadwise.Desktop.Rendering;
using Roadwise.Engine.Core;
using Roadwise.Engine.Input;

namespace Roadwise.Desktop.Tests.Window;

public sealed class FrameTimeDisplayTests
{
    [Fact]
    public void F3_EachPress_SwitchesTheFrameTimeDisplayOnceWhileHeldKeysDoNot()
    {
        var world = new World();
        bool[] seen = new bool[6];
        // press, hold, release, press again, release, nothing
        bool[] keyDown = [true, true, false, true, false, false];
        for (int frame = 0; frame < keyDown.Length; frame++)
        {
            // Key state, step, then HandleInput: frames 0 and 3 go from up to down, so only they
            // flip the flag.
            world.Input.SetKey(Key.F3, keyDown[frame]);
            world.Step(1f / 60f);
            FrameTimeDisplay.HandleInput(world);
            seen[frame] = world.Graphics.ShowFrameTime;
        }
        Assert.Equal([true, true, true, false, false, false], seen);
    }
}
