/*
 * Checks the dashboard by running a small world rather than calling the meter's update code
 * directly. The tests build a fresh Dash, change the rig's vehicle, the speed trap or the controls
 * object, step the rig, and only then read texts, colours and active flags from the meter. The
 * limit in force comes from calling the trap's enter method by hand, so no driving is simulated.
 * The last test runs the same stepping in bulk to hold it to zero allocated bytes.
 */
using Roadwise.Engine.Core;
using Roadwise.Engine.UI;
using Roadwise.Game.Hud;
using Roadwise.Game.Rules;
using Roadwise.Game.Tests.Rules;
using Roadwise.Platform;

namespace Roadwise.Game.Tests.Hud;

public class SpeedometerTests
{
    /// <summary>
    /// Gauge is the parent of the texts, sign and lamps, while the Speedometer sits on the root
    /// above it. Switching the gauge off therefore leaves the meter's own object active, which it
    /// needs in order to show the gauge again.
    /// </summary>
    private sealed class Dash
    {
        public readonly RuleRig Rig = new();
        public readonly Speedometer Meter;
        public readonly GameObject Controls;
        public readonly SpeedCheckingTrigger Trap;

        public Dash()
        {
            Trap = Rig.Check<SpeedCheckingTrigger>("SpeedTrap");
            Controls = Rig.World.CreateObject("UIControls", Rig.Hud);
            var root = Rig.World.CreateObject("Dashboard", Rig.Hud);
            Meter = root.AddComponent<Speedometer>();
            Meter.ShowWith = Controls;
            Meter.Gauge = Rig.World.CreateObject("Gauge", root);
            Meter.SpeedText = Rig.World.CreateObject("Speed", Meter.Gauge).AddComponent<Text>();
            Meter.GearText = Rig.World.CreateObject("Gear", Meter.Gauge).AddComponent<Text>();
            Meter.LimitSign = Rig.World.CreateObject("Limit sign", Meter.Gauge);
            Meter.LimitText = Rig.World.CreateObject("Limit", Meter.LimitSign).AddComponent<Text>();
            Meter.LeftLamp = Rig.World.CreateObject("Left", Meter.Gauge).AddComponent<Image>();
            Meter.RightLamp = Rig.World.CreateObject("Right", Meter.Gauge).AddComponent<Image>();
            // The step comes after the last reference is assigned, so whatever the meter does on
            // its first frame finds them set.
            Rig.Step();
        }
    }

    /// <summary>
    /// The text is rounded to the nearest whole number, not cut: 63.4 shows 63 and 8.6 shows 9. A
    /// negative gear reads R, a positive one D plus its number.
    /// </summary>
    [Theory]
    // speed, trap entered first, gear: shown speed, red, limit sign shown, gear text
    [InlineData(0f, false, 1, "0", false, false, "D1")]
    [InlineData(63.4f, false, 3, "63", false, false, "D3")]   // no limit before the first trap
    [InlineData(40f, true, 2, "40", false, true, "D2")]       // exactly the limit is within it
    [InlineData(41.2f, true, 2, "41", true, true, "D2")]
    [InlineData(8.6f, true, -1, "9", false, true, "R")]
    public void Dashboard_ShowsSpeedGearAndTheLimitInForce(float kmh, bool trapFirst, int gear, string speed, bool red, bool sign, string gearText)
    {
        var d = new Dash();
        if (trapFirst)
        {
            // Entering at 20 keeps the entry itself under the trap's limit of 40, so red can only
            // come from the speed set afterwards.
            d.Rig.Vehicle.SpeedKmh = 20f;
            d.Trap.OnTriggerEnter(d.Rig.Player);
        }
        d.Rig.Vehicle.SpeedKmh = kmh;
        d.Rig.Vehicle.Gear = gear;
        d.Rig.Step();

        Assert.Equal(speed, d.Meter.SpeedText!.Value);
        Assert.Equal(red, d.Meter.OverLimit);
        Assert.Equal(red ? d.Meter.OverLimitColor : d.Meter.SpeedColor, d.Meter.SpeedText.Color);
        Assert.Equal(sign, d.Meter.LimitSign!.ActiveSelf);
        if (sign) Assert.Equal("40", d.Meter.LimitText!.Value);
        Assert.Equal(gearText, d.Meter.GearText!.Value);
    }

    [Theory]
    [InlineData(IndicatorState.Off, false, false)]
    [InlineData(IndicatorState.Left, true, false)]
    [InlineData(IndicatorState.Right, false, true)]
    [InlineData(IndicatorState.All, true, true)]
    public void IndicatorLamps_FlashWithTheIndicator(IndicatorState state, bool left, bool right)
    {
        var d = new Dash();
        d.Rig.Vehicle.Indicator = state;
        bool leftLit = false, rightLit = false, leftDark = false;
        // A flashing lamp is lit in only some frames, so one sample could miss it. The flags
        // gather over 60 steps with |=, and a single lit frame is enough.
        for (int i = 0; i < 60; i++)
        {
            d.Rig.Step();
            leftLit |= d.Meter.LeftLamp!.Color == d.Meter.LampOn;
            leftDark |= d.Meter.LeftLamp.Color == d.Meter.LampOff;
            rightLit |= d.Meter.RightLamp!.Color == d.Meter.LampOn;
        }
        Assert.Equal(left, leftLit);
        Assert.Equal(right, rightLit);
        Assert.True(leftDark); // flashing, or off
    }

    /// <summary>
    /// The gauge follows ShowWith in both directions, one step after the change.
    /// </summary>
    [Fact]
    public void Dashboard_HidesWithTheDrivingControls()
    {
        var d = new Dash();
        Assert.True(d.Meter.Gauge!.ActiveSelf);
        d.Controls.SetActive(false);
        d.Rig.Step();
        Assert.False(d.Meter.Gauge.ActiveSelf);
        d.Controls.SetActive(true);
        d.Rig.Step();
        Assert.True(d.Meter.Gauge.ActiveSelf);
    }

    [Fact]
    public void Dashboard_SteadyFrames_AllocateNothing()
    {
        var d = new Dash();
        d.Trap.OnTriggerEnter(d.Rig.Player);
        d.Rig.Vehicle.Indicator = IndicatorState.Left;
        void Frames()
        {
            for (int i = 0; i < 240; i++)
            {
                d.Rig.Vehicle.SpeedKmh = 30f + i % 50; // the speed keeps changing, and crosses the limit
                // Gears run from 1 to 4, one per 60 frames: the last frame gives 1 + 239 / 60 = 4.
                // The gear text thus changes within the measured frames too.
                d.Rig.Vehicle.Gear = 1 + i / 60;
                d.Rig.Step();
            }
        }
        // The quietest of several rounds: a one-off on the test thread (the runtime finishing its
        // warm-up while other tests run) shows in one round, a steady allocation in all of them.
        long allocated = AllocationProbe.SteadyState(Frames, warmUp: 1);
        Assert.True(allocated == 0, $"{allocated} bytes in 240 frames");
    }
}
