/*
 * Checks the timing of a junction controller that opens four approaches in turn by switching
 * arrays of objects on and off. The tests fill those arrays, run the world's clock to a chosen
 * moment and read which objects are active. The first approach opens after 1 s and the others
 * follow 10 s apart, so a full round takes 40 s.
 */
using Roadwise.Engine.Core;
using Roadwise.Game.Traffic;

namespace Roadwise.Game.Tests.Traffic;

public class ControllerTrafficTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The 1e-9 absorbs rounding in the summed frame times, which could otherwise cost one frame
    /// too many.
    /// </summary>
    private static void RunTo(World world, double start, double sinceStart)
    {
        while (world.Clock.TimeAsDouble < start + sinceStart - 1e-9) world.Step(Frame);
    }

    // Seconds since start, then which of the four "open" objects (back, left, forward, right) are on.
    [Theory]
    [InlineData(0.9, "----")]
    [InlineData(1.05, "B---")]
    [InlineData(10.95, "B---")]
    [InlineData(11.05, "-L--")]
    [InlineData(21.05, "--F-")]
    [InlineData(31.05, "---R")]
    [InlineData(41.05, "B---")]
    [InlineData(81.05, "B---")]
    [InlineData(91.05, "-L--")]
    public void Cycle_EachApproachOpensForTenSecondsInTurn(double at, string open)
    {
        var world = new World();
        var names = new[] { "Back", "Left", "Forward", "Right" };
        var objs = new GameObject[4];
        for (int i = 0; i < 4; i++)
        {
            objs[i] = world.CreateObject(names[i]);
            objs[i].SetActive(false);
        }
        var c = world.CreateObject("Junction").AddComponent<ControllerTraffic>();
        // Each approach switches its own object on and the one opened before it off.
        c.back_Enabled = [objs[0]];
        c.back_Disabled = [objs[3]];
        c.left_Enabled = [objs[1]];
        c.left_Disabled = [objs[0]];
        c.forward_Enabled = [objs[2]];
        c.forward_Disabled = [objs[1]];
        c.right_Enabled = [objs[3]];
        c.right_Disabled = [objs[2]];
        world.Step(Frame);
        // Read after the first frame, so the table's times count from there. Back opens at 1, 41
        // and 81 s, which is why 41.05 and 81.05 give the same state as 1.05.
        double start = world.Clock.TimeAsDouble;
        RunTo(world, start, at);
        // Builds one character per object, its initial when active, for example "-L--" while only
        // Left is open.
        var state = string.Concat(objs.Select((o, i) => o.ActiveSelf ? names[i][0] : '-'));
        Assert.Equal(open, state);
    }

    [Fact]
    public void Cycle_ObjectInTwoEnabledArraysOnly_StaysOnOnceSwitchedOn()
    {
        var world = new World();
        var shared = world.CreateObject("Shared");
        shared.SetActive(false);
        var c = world.CreateObject("Junction").AddComponent<ControllerTraffic>();
        c.left_Enabled = [shared];
        c.right_Enabled = [shared];
        // Left opens at about 11 s, so the object is still off at 10.5 s and on at 11.5 s. No
        // disabled array holds it, so later rounds leave it on.
        world.RunFor(10.5f);
        Assert.False(shared.ActiveSelf);
        world.RunFor(1f);
        Assert.True(shared.ActiveSelf);
        world.RunFor(60f);
        Assert.True(shared.ActiveSelf);
    }

    [Fact]
    public void Cycle_AllArraysEmpty_KeepsScheduling()
    {
        var world = new World();
        var c = world.CreateObject("Junction").AddComponent<ControllerTraffic>();
        world.RunFor(45f);
        // At 45 s Back has opened for the second time, near 41 s, so the pending call must be the
        // one that opens Left near 51 s.
        Assert.True(world.Scheduler.IsPending(c, "OpenLeft"));
    }
}
