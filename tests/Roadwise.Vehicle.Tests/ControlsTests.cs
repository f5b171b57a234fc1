/*
 * Feeds pointer, keyboard and gamepad input into a world and checks the driver inputs that come
 * out, first at the on-screen controls and then at the car. Rig builds the usual scene: package,
 * car and controls, stepped once. Its Centre method finds a control's screen position and Pointer
 * holds or releases a finger there while the world advances. Input state stays set until it is
 * changed, so a test must release a key or finger itself. The last test runs SteerRamp alone,
 * without a world.
 */
using System.Numerics;
using Roadwise.Engine.Core;
using Roadwise.Engine.Input;
using Roadwise.Engine.UI;
using Roadwise.Platform;
using Roadwise.Vehicle;
using Roadwise.Vehicle.Controls;

namespace Roadwise.Vehicle.Tests;

public class ControlsTests
{
    private sealed class Rig
    {
        public readonly World World;
        public readonly VehiclePackage Package;
        public readonly OnScreenControls Controls;
        public readonly VehicleController Car;

        /// <summary>
        /// The mode is set before the controls exist, so they start up in it. Rig lays no ground,
        /// which is why its tests judge the car's Inputs and not its motion.
        /// </summary>
        public Rig(int mode = 0)
        {
            (World, Package) = TestKit.NewWorld();
            Package.ControlMode = mode;
            Car = TestKit.Car(World, settle: false);
            var hud = World.CreateObject("UIControls");
            Controls = World.CreateObject("VehicleControls", hud).AddComponent<OnScreenControls>();
            // One step runs before a test looks up controls or asks for their screen positions.
            World.Step(TestKit.Frame);
        }

        /// <summary>
        /// The assert makes a hidden or misspelt control fail here with its path, so a position has
        /// to be asked for while the control's mode is showing.
        /// </summary>
        public Vector2 Centre(string path)
        {
            var e = Controls.GameObject.FindChild(path)!.GetComponent<UIElement>()!;
            Assert.True(World.UI.TryGetScreenCenter(e, out var c), path + " is not on screen");
            return c;
        }

        public void Pointer(Vector2 at, bool down, int frames = 1)
        {
            // The pointer state is set before each step, so a count above 1 is a finger held, or
            // kept off, for that many steps.
            for (int i = 0; i < frames; i++)
            {
                World.Input.SetPointer(at, down);
                World.Step(TestKit.Frame);
            }
        }
    }

    [Theory]
    [InlineData(0, "Buttons")]
    [InlineData(1, "Tilt")]
    [InlineData(2, "SteeringWheel")]
    [InlineData(3, "Joystick")]
    public void ControlMode_Value_ShowsOnlyThatModesControls(int mode, string group)
    {
        var rig = new Rig();
        // No step follows the change, so the groups have to switch as soon as the mode is set.
        rig.Package.ControlMode = mode;
        foreach (var name in OnScreenControls.ModeGroupNames)
            Assert.Equal(name == group, rig.Controls.GameObject.FindChild(name)!.ActiveSelf);
        Assert.True(rig.Controls.GameObject.FindChild("IndicatorLeft")!.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    public void ControlMode_OutOfRange_IsIgnored(int value)
    {
        // Values -1 and 4 lie just outside the modes 0 to 3. Starting from 2 tells an ignored
        // value from one that is clamped or reset, which would end at 0 or 3.
        var rig = new Rig(mode: 2);
        rig.Package.ControlMode = value;
        Assert.Equal(2, rig.Package.ControlMode);
        Assert.Equal(2, rig.Controls.Mode);
    }

    // Holding the finger where the touch buttons' left-steer button is: in mode 0 it steers left,
    // in tilt mode the finger's position on the left of the screen steers left as well, while the
    // wheel and the stick that lie there only act once dragged.
    [Theory]
    [InlineData(0, -1f)]
    [InlineData(1, -1f)]
    [InlineData(2, 0f)]
    [InlineData(3, 0f)]
    public void HoldLeftButtonSpot_EachMode_SteersAsThatModesControlsDo(int mode, float steer)
    {
        var rig = new Rig();
        // The spot is taken while mode 0 shows the button, because Centre would fail once another
        // mode has hidden it.
        var spot = rig.Centre("Buttons/SteerLeft");
        rig.Package.ControlMode = mode;
        rig.Pointer(spot, down: true, frames: 3);
        Assert.Equal(steer, rig.Controls.Current.Steer, 3);
        Assert.Equal(steer, rig.Car.Inputs.Steer, 3);

        rig.Pointer(spot, down: false);
        Assert.Equal(0f, rig.Controls.Current.Steer);
    }

    [Fact]
    public void Pedals_HeldInButtonMode_GiveThrottleAndBrake()
    {
        var rig = new Rig(mode: 0);
        rig.Pointer(rig.Centre("Buttons/Gas"), down: true, frames: 2);
        Assert.Equal(1f, rig.Car.Inputs.Throttle);
        // The finger is lifted before it goes to the brake, so the second touch starts on that
        // pedal instead of being dragged over from the gas.
        rig.Pointer(rig.Centre("Buttons/Gas"), down: false);
        rig.Pointer(rig.Centre("Buttons/Brake"), down: true, frames: 2);
        Assert.Equal(0f, rig.Car.Inputs.Throttle);
        Assert.Equal(1f, rig.Car.Inputs.Brake);
    }

    [Fact]
    public void ModeChange_WhilePedalHeld_LetsThePedalGoAtOnce()
    {
        var rig = new Rig(mode: 0);
        rig.Pointer(rig.Centre("Buttons/Gas"), down: true, frames: 2);
        Assert.Equal(1f, rig.Controls.Current.Throttle);

        // The finger isn't released before the switch; the throttle has to drop because its pedal
        // is gone, not because the touch ended.
        rig.Package.ControlMode = ControlModes.Joystick;
        rig.Pointer(rig.Centre("Joystick/Stick"), down: true); // the finger is still down elsewhere
        Assert.Equal(0f, rig.Controls.Current.Throttle);
    }

    [Fact]
    public void SteeringWheel_DraggedRightAndReleased_TurnsRightThenCentres()
    {
        var rig = new Rig(mode: 2);
        var start = rig.Centre("SteeringWheel/Wheel");
        // Drag lengths are in UI units and the scale turns them into screen pixels, so the
        // expected steering doesn't depend on the screen size.
        float px = rig.World.UI.Scale;
        rig.Pointer(start, down: true);
        // Far enough to leave the wheel's own rectangle: dragging keeps hold of it.
        rig.Pointer(start + new Vector2(200f * px, 0f), down: true, frames: 2);
        Assert.Equal(1f, rig.Controls.Current.Steer, 3);
        // With 75 units giving half lock, 200 units would give about 1.33 on a straight line; the
        // assert above shows it held at 1.
        rig.Pointer(start + new Vector2(75f * px, 0f), down: true);
        Assert.Equal(0.5f, rig.Controls.Current.Steer, 2);

        // The wheel gets 40 steps to turn back after release, and has to end at exactly 0.
        rig.Pointer(start, down: false, frames: 40);
        Assert.Equal(0f, rig.Controls.Current.Steer);
    }

    [Theory]
    [InlineData(0f, -90f, 1f, 0f, 0f)]   // up: throttle
    [InlineData(0f, 90f, 0f, 1f, 0f)]    // down: brake
    [InlineData(90f, 0f, 0f, 0f, 1f)]    // right: steer right
    [InlineData(-300f, 0f, 0f, 0f, -1f)] // beyond the stick's reach: full left
    public void Joystick_Dragged_MapsToPedalsAndSteering(float dx, float dy, float throttle, float brake, float steer)
    {
        var rig = new Rig(mode: 3);
        var start = rig.Centre("Joystick/Stick");
        float px = rig.World.UI.Scale;
        // The first touch takes hold of the stick at its centre and the second moves it. Screen Y
        // grows downwards, so a drag of -90 is a push up, which gives throttle.
        rig.Pointer(start, down: true);
        rig.Pointer(start + new Vector2(dx, dy) * px, down: true);
        var c = rig.Controls.Current;
        Assert.Equal(throttle, c.Throttle, 2);
        Assert.Equal(brake, c.Brake, 2);
        Assert.Equal(steer, c.Steer, 2);
    }

    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(0.52f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(0f, -1f)]
    [InlineData(0.7f, 0.5f)]
    public void Tilt_PointerAcrossTheScreen_SteersFromItsHorizontalPosition(float across, float steer)
    {
        var rig = new Rig(mode: 1);
        var size = rig.World.Input.ScreenSize;
        // Subtracting 1 maps 0 to 1 onto the first to the last pixel column. Steering is compared
        // to one decimal: a straight line from centre to edge would give 0.4 at 0.7 across, so the
        // expected 0.5 asks for a stronger response than that.
        rig.Pointer(new Vector2(across * (size.X - 1f), size.Y * 0.4f), down: true, frames: 2);
        Assert.Equal(steer, rig.Controls.Current.Steer, 1);
    }

    [Fact]
    public void ControlsBlock_ButtonOfTheLevelUnderIt_StillTakesTheTap()
    {
        var (world, package) = TestKit.NewWorld();
        TestKit.Car(world, settle: false);
        var pause = world.CreateObject("Pause").AddComponent<Button>();
        pause.SetBox(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120f, 60f));
        world.CreateObject("UIControls").AddComponent<OnScreenControls>(); // drawn on top, covering the screen
        world.Step(TestKit.Frame);
        Assert.True(world.UI.TryGetScreenCenter(pause, out var at));

        // A tap takes two steps, one with the pointer down and one with it up, before the click is
        // counted.
        world.Input.SetPointer(at, true);
        world.Step(TestKit.Frame);
        world.Input.SetPointer(at, false);
        world.Step(TestKit.Frame);
        Assert.Equal(1, pause.ClickCount);
    }

    [Fact]
    public void Tilt_FingerOnTheHandbrakeAtTheRight_DoesNotSteer()
    {
        var rig = new Rig(mode: 1);
        // In tilt mode a finger this far right would steer right, so the touch has to belong to
        // the handbrake and be left out of the steering.
        rig.Pointer(rig.Centre("Handbrake"), down: true, frames: 2);
        Assert.True(rig.Controls.Current.Handbrake);
        Assert.Equal(0f, rig.Controls.Current.Steer);
    }

    [Fact]
    public void HiddenControls_PointerDown_DoNotDriveTheCar()
    {
        var rig = new Rig(mode: 0);
        rig.Controls.GameObject.Parent!.SetActive(false);
        // A fixed position is used because Centre would fail for controls that are hidden.
        rig.Pointer(new Vector2(100f, 650f), down: true, frames: 2);
        Assert.Equal(default, rig.Car.Inputs);
    }

    [Fact]
    public void Keyboard_And_Gamepad_AlwaysDriveWhatever_The_Mode()
    {
        var rig = new Rig(mode: 3);
        rig.World.Input.SetKey(Key.W, true);
        rig.World.Input.SetKey(Key.A, true);
        // The extra 0.05 s carries the ramp past its full turn-in time, so steering can be
        // compared with exactly -1.
        rig.World.RunFor(SteerRamp.TurnInSeconds + 0.05f, TestKit.Frame);
        Assert.Equal(new DriverInputs(1f, 0f, -1f), rig.Car.Inputs);

        rig.World.Input.SetKey(Key.W, false);
        rig.World.Input.SetKey(Key.A, false);
        rig.World.RunFor(SteerRamp.CentreSeconds + 0.05f, TestKit.Frame);
        rig.World.Input.GamepadConnected = true;
        // The stick value is reshaped on its way to the car, 0.56 arriving as 0.50, while the
        // trigger's 0.7 arrives unchanged as brake.
        rig.World.Input.GamepadLeftStick = new Vector2(0.56f, 0f);
        rig.World.Input.GamepadLeftTrigger = 0.7f;
        rig.World.Step(TestKit.Frame);
        Assert.Equal(0.7f, rig.Car.Inputs.Brake, 3);
        Assert.Equal(0.5f, rig.Car.Inputs.Steer, 2);
    }

    [Fact]
    public void ReboundSteeringKey_SteersTheCar_AndTheOldKeyNoLonger()
    {
        var rig = new Rig();
        Assert.True(rig.World.Input.Bindings.TryBindKey(ControlAction.SteerLeft, 0, Key.J, out _));
        rig.World.Input.SetKey(Key.J, true);
        rig.World.RunFor(SteerRamp.TurnInSeconds + 0.05f, TestKit.Frame);
        Assert.Equal(-1f, rig.Car.Inputs.Steer);

        rig.World.Input.SetKey(Key.J, false);
        rig.World.Input.SetKey(Key.A, true);
        // The wait covers the return to centre from the J press and more, with A held throughout;
        // if A still steered, the value would be away from 0.
        rig.World.RunFor(SteerRamp.CentreSeconds + 0.3f, TestKit.Frame);
        Assert.Equal(0f, rig.Car.Inputs.Steer);
    }

    [Theory]
    // key held (s), then released (s): steering value at the end
    [InlineData(0.1, 0.0, 0.22, 0.23)]  // a tap is a small correction, not full lock
    [InlineData(0.25, 0.0, 0.54, 0.57)]
    [InlineData(0.6, 0.0, 1.0, 1.0)]    // held long enough it reaches full lock
    [InlineData(0.6, 0.1, 0.45, 0.52)]  // let go, it centres quicker than it turned in
    [InlineData(0.6, 0.25, 0.0, 0.0)]
    public void KeyboardSteering_RampsInWhileHeld_AndOutWhenLetGo(double heldSeconds, double releasedSeconds, double min, double max)
    {
        var rig = new Rig();
        var driver = rig.Car.GetComponent<PlayerDriver>()!;
        rig.World.Input.SetKey(Key.D, true);
        // Rounding matters: a quotient such as 5.9999 would lose a step if it were only cast to
        // int.
        for (int i = 0; i < (int)Math.Round(heldSeconds / TestKit.Frame); i++) rig.World.Step(TestKit.Frame);
        rig.World.Input.SetKey(Key.D, false);
        for (int i = 0; i < (int)Math.Round(releasedSeconds / TestKit.Frame); i++) rig.World.Step(TestKit.Frame);
        Assert.InRange(driver.KeyboardSteer, (float)min - 0.01f, (float)max + 0.01f);
        Assert.Equal(driver.KeyboardSteer, rig.Car.Inputs.Steer, 4);
    }

    [Fact]
    public void KeyboardSteering_OtherKeyAtFullLock_CentresFirstThenTurnsTheOtherWay()
    {
        var ramp = new SteerRamp();
        for (int i = 0; i < 40; i++) ramp.Update(1f, TestKit.Frame);
        Assert.Equal(1f, ramp.Value);
        bool stoppedAtCentre = false;
        // The non-short-circuit |= keeps calling Update after the centre has been seen. Comparing
        // with exactly 0 means that the ramp must stop on the centre for a step, not jump from
        // positive to negative.
        for (int i = 0; i < 16; i++) stoppedAtCentre |= ramp.Update(-1f, TestKit.Frame) == 0f;
        Assert.True(stoppedAtCentre);   // passes the centre before leaning the other way
        Assert.True(ramp.Value < 0f);
        for (int i = 0; i < 40; i++) ramp.Update(-1f, TestKit.Frame);
        Assert.Equal(-1f, ramp.Value);
    }
}
