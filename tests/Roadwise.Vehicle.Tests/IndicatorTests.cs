/*
 * Checks the indicator switch through key presses and through taps on the on-screen buttons, and
 * then the blinking that follows from it. Run plays a string of presses into a new world and
 * returns the state the car ends in, so both ways of input can be held to the same expected
 * result. The lamp test presses the switch directly and compares the car's lamps, their halo, the
 * tick sound and the HUD arrow step by step.
 */
using Roadwise.Engine.Input;
using Roadwise.Engine.UI;
using Roadwise.Platform;
using Roadwise.Vehicle;
using Roadwise.Vehicle.Controls;

namespace Roadwise.Vehicle.Tests;

public class IndicatorTests
{
    // L, R, H: left, right, hazard presses in order.
    [Theory]
    [InlineData("", IndicatorState.Off)]
    [InlineData("L", IndicatorState.Left)]
    [InlineData("LL", IndicatorState.Off)]
    [InlineData("LR", IndicatorState.Right)]
    [InlineData("RRR", IndicatorState.Right)]
    [InlineData("H", IndicatorState.All)]
    [InlineData("HH", IndicatorState.Off)]
    [InlineData("LH", IndicatorState.All)]
    [InlineData("HL", IndicatorState.Left)]
    [InlineData("HR", IndicatorState.Right)]
    [InlineData("RHH", IndicatorState.Off)]
    public void Presses_FromKeysAndFromButtons_EndInTheLastSwitchedOnState(string presses, IndicatorState expected)
    {
        // A second press of the lit side switches it off, and another side replaces it. Hazard
        // doesn't remember what it replaced: RHH ends in Off, not Right.
        Assert.Equal(expected, Run(presses, viaButtons: false));
        Assert.Equal(expected, Run(presses, viaButtons: true));
    }

    private static IndicatorState Run(string presses, bool viaButtons)
    {
        var (world, package) = TestKit.NewWorld();
        TestKit.Car(world, settle: false);
        var controls = world.CreateObject("UIControls").AddComponent<OnScreenControls>();
        world.Step(TestKit.Frame);
        foreach (char p in presses)
        {
            if (viaButtons)
            {
                string name = p switch { 'L' => "IndicatorLeft", 'R' => "IndicatorRight", _ => "Hazard" };
                var button = controls.GameObject.FindChild(name)!.GetComponent<Button>()!;
                Assert.True(world.UI.TryGetScreenCenter(button, out var at));
                // Down and up take one step each, so a repeated letter such as LL arrives as two
                // separate presses and not as one long hold.
                world.Input.SetPointer(at, true);
                world.Step(TestKit.Frame);
                world.Input.SetPointer(at, false);
                world.Step(TestKit.Frame);
            }
            else
            {
                var key = p switch { 'L' => Key.Q, 'R' => Key.E, _ => Key.H };
                world.Input.SetKey(key, true);
                world.Step(TestKit.Frame);
                world.Input.SetKey(key, false);
                world.Step(TestKit.Frame);
            }
        }
        return package.ActiveVehicle!.Indicator;
    }

    [Fact]
    public void Lamps_IndicatorOn_BlinkOnTheirSideWithATickAndTheHudArrow()
    {
        var (world, package) = TestKit.NewWorld();
        var car = TestKit.Car(world, settle: false);
        var controls = world.CreateObject("UIControls").AddComponent<OnScreenControls>();
        var lights = car.GetComponent<VehicleLights>()!;
        var arrow = controls.GameObject.FindChild("ArrowLeft")!;
        world.Step(TestKit.Frame);
        // The count so far is the baseline, so that only ticks played after the press are
        // measured.
        int ticks = lights.Tick!.PlayCount;

        car.Indicators.PressLeft(world.Clock.TimeAsDouble);
        // Three blink periods are watched. Lit about half the time, the lamp changes twice in a
        // period, which makes six ticks; the range 5 to 7 allows for one more or less at the ends.
        int litFrames = 0, arrowFrames = 0, frames = (int)(IndicatorSwitch.BlinkPeriod * 3 / TestKit.Frame);
        for (int i = 0; i < frames; i++)
        {
            world.Step(TestKit.Frame);
            if (lights.LeftLit) litFrames++;
            if (arrow.ActiveSelf) arrowFrames++;
            Assert.False(lights.RightLit);
            // The halo on the front left lamp has to agree with LeftLit in every step, not just in
            // the total.
            Assert.Equal(lights.LeftLit, car.GameObject.FindChild("IndicatorFL")!.GetComponent<Engine.Rendering.Halo>()!.Enabled);
        }
        // Lit about half of the time, in step with the HUD arrow, ticking on every change.
        Assert.InRange(litFrames, frames * 0.4, frames * 0.6);
        Assert.Equal(litFrames, arrowFrames);
        Assert.InRange(lights.Tick.PlayCount - ticks, 5, 7);

        // The second press of the same side switches it off, and one step is enough for lamp and
        // arrow to go dark, even in the middle of a blink.
        car.Indicators.PressLeft(world.Clock.TimeAsDouble);
        world.Step(TestKit.Frame);
        Assert.False(lights.LeftLit);
        Assert.False(arrow.ActiveSelf);
    }
}
