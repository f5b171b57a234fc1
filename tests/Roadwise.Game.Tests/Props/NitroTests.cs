/*
 * Drives the nitro component on a gravity-free test car and checks its store of points, push,
 * flame, sound and gauge. nosOn and nosOff stand for the button and take effect on force and flame
 * only in the component's next update, so tests step the world after calling them. Within a frame
 * the physics step comes before that update, which shifts the push by one frame. The static
 * Refilled method is also tested alone, because its division needs care when the divisor is not
 * positive.
 */
using System.Numerics;
using Roadwise.Engine.Audio;
using Roadwise.Engine.Core;
using Roadwise.Engine.Input;
using Roadwise.Engine.Physics;
using Roadwise.Engine.UI;
using Roadwise.Game.Props;

namespace Roadwise.Game.Tests.Props;

public sealed class NitroTests
{
    private const float Frame = 1f / 50f; // one physics step a frame

    /// <summary>
    /// Car with everything the component refers to. Without gravity, and with a mass of 1, the
    /// body's velocity shows the nitro push directly.
    /// </summary>
    private sealed class Car
    {
        public readonly World World = new();
        public readonly GameObject Object;
        public readonly Rigidbody Body;
        public readonly nossystem Nos;
        public readonly Image Gauge;
        public readonly GameObject Flame;
        public readonly AudioSource Sound;

        public Car(Action<nossystem>? setup = null)
        {
            World.Physics.Gravity = Vector3.Zero;
            Object = World.CreateObject("Car");
            Object.Tag = "Player";
            Body = Object.AddComponent<Rigidbody>();
            Body.Mass = 1;
            Body.UseGravity = false;
            Object.AddComponent<BoxCollider>();
            Flame = World.CreateObject("Flame", Object);
            Flame.SetActive(false);
            Sound = World.CreateObject("Nitro sound", Object).AddComponent<AudioSource>();
            Sound.Clip = new AudioClip("sounds/nitro.wav", 1f);
            Sound.Loop = true;
            Gauge = World.CreateObject("Gauge").AddComponent<Image>();
            var nos = new nossystem { nosUI = Gauge, Lnitro = Flame, aud = Sound };
            // Test settings go in before the component is added. The step at the end of the
            // constructor then runs one idle frame, in which the store may already refill.
            setup?.Invoke(nos);
            Nos = (nossystem)Object.AddComponent(nos);
            Step();
        }

        public void Step(int frames = 1)
        {
            for (int i = 0; i < frames; i++) World.Step(Frame);
        }

        public void Shift(bool down) => World.Input.SetKey(Key.LeftShift, down);
    }

    [Fact]
    public void ButtonWithAFullStore_PushesAlongTheHeadingEveryStep_Drains30ASecond_ShowsTheFlame()
    {
        var car = new Car(n => n.nitropower = 50);
        car.Object.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2); // facing -X
        car.Nos.nosOn();
        Assert.True(car.Sound.IsPlaying);
        car.Step();
        // The idle frames refilled past 100; the first boosting frame limits the store to 100.
        Assert.Equal(100f, car.Nos.nospoints);
        // Together with the step above this makes 50 frames. The force acts in 49 of them, each
        // adding 50 N x 0.02 s / 1 kg = 1 m/s, so about 49 m/s. The drain likewise counts 49
        // frames: 30 x 49 / 50 = 29.4 points.
        car.Step(49);
        // 1 s of 50 N on 1 kg along the heading; the first step had no force yet.
        var v = car.Body.Velocity;
        Assert.InRange(-v.X, 48f, 50.5f);
        Assert.InRange(MathF.Abs(v.Z) + MathF.Abs(v.Y), 0f, 0.01f);
        Assert.Equal(100f - 30f * 49 * Frame, car.Nos.nospoints, 2);
        Assert.True(car.Flame.ActiveSelf);
        Assert.True(car.Nos.applyforce);
        Assert.Equal(1f, car.Gauge.FillAmount); // a tenth of 70, limited by the image
    }

    /// <summary>
    /// The key alone neither starts a boost nor uses points; the button has to be on as well.
    /// </summary>
    [Fact]
    public void LeftShiftWithoutTheButton_DoesNothing()
    {
        var car = new Car();
        car.Shift(true);
        car.Step(30);
        Assert.False(car.Nos.Boosting);
        Assert.False(car.Flame.ActiveSelf);
        Assert.Equal(Vector3.Zero, car.Body.Velocity);
        Assert.True(car.Nos.nospoints >= 100f);
    }

    [Fact]
    public void ExactlyOnePoint_ShiftHeldWithTheButton_BoostsThenStopsBelowOne()
    {
        // A maximum of 0 keeps the constructor's idle frame from refilling the store, so the test
        // really starts at 1 point. That is still enough to boost, and a drain of 30 a second
        // takes 0.6 in one frame, which puts the store below the limit for the next.
        var car = new Car(n => { n.nospoints = 1f; n.maxnospoints = 0f; });
        car.Nos.nosOn();
        car.Shift(true);
        car.Step();
        Assert.True(car.Nos.Boosting);
        Assert.True(car.Nos.nospoints < 1f);
        car.Step();
        Assert.False(car.Nos.Boosting);
        Assert.False(car.Flame.ActiveSelf);
        // BoostEnabled follows the button, while Boosting also needs points, so the two differ
        // here.
        Assert.True(car.Nos.BoostEnabled);
        Assert.True(car.Sound.IsPlaying); // the button is still held
    }

    [Fact]
    public void ReleasingTheButton_StopsTheSoundAtOnce_ForceAndFlameFromTheNextFrame_ThenRefills()
    {
        var car = new Car();
        car.Nos.nosOn();
        car.Step(20);
        car.Nos.nosOff();
        Assert.False(car.Sound.IsPlaying);
        Assert.True(car.Flame.ActiveSelf);
        Assert.True(car.Nos.applyforce);
        car.Step();
        Assert.False(car.Flame.ActiveSelf);
        Assert.False(car.Nos.applyforce);
        // That frame's physics step came before its update and still pushed; none does after it.
        var before = car.Body.Velocity;
        car.Step(3);
        Assert.Equal(before.Length(), car.Body.Velocity.Length(), 3);
        // Twenty boosting frames leave roughly 89 points, and one idle frame at the default rates
        // adds about 83. A refill may therefore overshoot 100.
        Assert.True(car.Nos.nospoints > 100f);
    }

    /// <summary>
    /// A frame adds fillRate + 0.05 / (regeneration + fillRate x frameTime). At 60 frames a second
    /// that is 0.03 + 0.05 / 0.0005, about 100. At 30 it is about 50, hence two frames. Shorter
    /// frames add more, not less.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 1)]
    [InlineData(1f / 30f, 2)]
    [InlineData(1f / 144f, 1)]
    public void DefaultRates_StoreIsFullAgainWithinOneOrTwoFrames(float frameTime, int frames)
    {
        float points = 0f;
        for (int i = 0; i < frames; i++) points = nossystem.Refilled(points, 0.03f, 0f, frameTime);
        Assert.True(points >= 99f, $"{points}");
    }

    [Fact]
    public void BoostEnded_WithTheDefaults_GaugeAndStoreFullWithinTwoFrames()
    {
        var car = new Car();
        // Three boosting frames use 1.8 of the 5 points, so the refill starts from a nearly empty
        // store.
        car.Nos.nospoints = 5f;
        car.Nos.nosOn();
        car.Step(3);
        car.Nos.nosOff();
        car.Step(2);
        Assert.True(car.Nos.nospoints >= 100f);
        Assert.Equal(1f, car.Gauge.FillAmount);
    }

    /// <summary>
    /// The divisor is regeneration + fillRate x frameTime. Besides exact zero, the rows make it
    /// negative (-1 + 0.0005) or NaN. In each case the store is set to 100, unless it already holds
    /// more: 150 stays 150.
    /// </summary>
    [Theory]
    [InlineData(0.03f, 0f, 0f)]      // a frame without time: the divisor is zero
    [InlineData(0.03f, -1f, 1f / 60f)]
    [InlineData(0f, 0f, 1f / 60f)]
    [InlineData(-0.5f, 0f, 1f / 60f)]
    [InlineData(0.03f, float.NaN, 1f / 60f)]
    public void ZeroRefillDivisor_NeverPutsInfinityOrNaNIntoTheStoreOrGauge(float fillRate, float regeneration, float frameTime)
    {
        float points = nossystem.Refilled(40f, fillRate, regeneration, frameTime);
        Assert.True(float.IsFinite(points));
        Assert.Equal(100f, points);
        Assert.Equal(150f, nossystem.Refilled(150f, fillRate, regeneration, frameTime));
    }

    [Fact]
    public void ZeroRefillDivisorInTheScene_StoreAndGaugeStayFinite()
    {
        var car = new Car(n => { n.NosRegenarationRate = -1f; n.nospoints = 4f; });
        car.Step(3);
        Assert.True(float.IsFinite(car.Nos.nospoints));
        Assert.Equal(1f, car.Gauge.FillAmount);
    }

    /// <summary>
    /// With a large regeneration value the divisor is about 3.3, so a frame adds only 0.005 +
    /// 0.0152, about 0.02 points. A larger NosRegenarationRate thus means a slower refill.
    /// </summary>
    [Fact]
    public void SlowRegeneration_AddsFillRatePlusAFractionOfTheRateEachFrame()
    {
        var car = new Car(n => { n.nospoints = 2f; n.maxnospoints = 10f; n.nosfillrate = 0.005f; n.NosRegenarationRate = 3.3f; });
        float before = car.Nos.nospoints;
        car.Step();
        float step = car.Nos.nospoints - before;
        Assert.Equal(0.005f + 0.05f / (3.3f + 0.005f * Frame), step, 4);
        Assert.Equal(car.Nos.nospoints / 10f, car.Gauge.FillAmount, 4);
    }

    [Fact]
    public void StoreRunsLowWhileTheButtonIsHeld_ShiftResumesOnlyAfterARefill()
    {
        var car = new Car(n => { n.nospoints = 10f; n.maxnospoints = 10f; n.nosuserate = 30f; n.nosfillrate = 0.005f; n.NosRegenarationRate = 0.5f; });
        car.Nos.nosOn();
        // At 0.6 points a frame the 10 points last about 16 frames. In the rest the store regains
        // about 0.1 a frame and passes 1 again, but the held button alone does not restart the
        // boost.
        car.Step(30);
        Assert.False(car.Nos.Boosting);
        Assert.True(car.Nos.BoostEnabled);
        car.Step(5);
        Assert.False(car.Nos.Boosting); // refilled past 1 point, but nothing asks for a new boost
        car.Shift(true);
        bool resumed = false;
        for (int i = 0; i < 20 && !resumed; i++)
        {
            car.Step();
            resumed = car.Nos.Boosting;
        }
        Assert.True(resumed);
        // A boost resumed with the key lasts only while the key is down, even though the button is
        // still on.
        car.Shift(false);
        car.Step();
        Assert.False(car.Nos.Boosting);
    }
}
