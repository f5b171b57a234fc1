/*
 * Checks two components that drive a camera's depth-of-field focus: AutoDOF, which follows the
 * distance to what is in front, and lerpDOF, which eases between two distances. Camera and Menu
 * each build a world with the effect and one driver on the same object, and the tests step it at
 * 50 frames a second and read FocalDistance. The global switch is turned on before each test and
 * put back afterwards, and the collection at the end keeps these tests from running in parallel
 * with others.
 */
using System.Numerics;
using Roadwise.Engine.Core;
using Roadwise.Engine.Physics;
using Roadwise.Engine.Rendering;
using Roadwise.Game.Props;

namespace Roadwise.Game.Tests.Props;

// The run's depth-of-field setting is global: these tests change it, so they do not run beside each other.
[Collection(nameof(DepthOfFieldSetting))]
public sealed class DepthOfFieldDriverTests : IDisposable
{
    private const float Frame = 1f / 50f;
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the value from before the
    /// constructor sets the switch to true.
    /// </summary>
    private readonly bool _setting = DepthOfField.GloballyEnabled;

    public DepthOfFieldDriverTests() => DepthOfField.GloballyEnabled = true;

    public void Dispose() => DepthOfField.GloballyEnabled = _setting;

    /// <summary>
    /// The effect is added before AutoDOF, so it is already on the object when its driver arrives.
    /// </summary>
    private static (World world, DepthOfField dof, AutoDOF auto) Camera(bool effectOn, float focus = 10f)
    {
        var world = new World();
        var cam = world.CreateObject("Camera");
        var dof = cam.AddComponent(new DepthOfField { FocalDistance = focus, Enabled = effectOn }) as DepthOfField;
        var auto = (AutoDOF)cam.AddComponent(new AutoDOF());
        return (world, dof!, auto);
    }

    private static void Wall(World world, float distance)
    {
        var wall = world.CreateObject("Wall");
        // The box is 1 deep, so moving its centre back by 0.5 puts the near face exactly at the
        // distance: for 30 the centre is at z -30.5 and the face at -30.
        wall.Transform.Position = new Vector3(0, 0, -distance - 0.5f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(10, 10, 1);
    }

    [Fact]
    public void Auto_FocusTrailsTheHitDistanceByStepTimeTimesDelay()
    {
        var (world, dof, auto) = Camera(effectOn: true);
        Wall(world, 30);
        world.Step(Frame);
        Assert.True(auto.Enabled);
        Assert.True(dof.Enabled);
        // One step closes 0.02 of the gap: 10 + 20 * 0.02 = 10.4.
        Assert.Equal(10f + (30f - 10f) * 0.02f, dof.FocalDistance, 3);
        for (int i = 0; i < 500; i++) world.Step(Frame);
        // Each step leaves 0.98 of the gap, so after 501 steps about 0.001 of the first 20
        // remains, well within one decimal.
        Assert.Equal(30f, dof.FocalDistance, 1);
    }

    [Fact]
    public void Auto_NothingInFront_LeavesTheFocus()
    {
        var (world, dof, _) = Camera(effectOn: true, focus: 7f);
        for (int i = 0; i < 20; i++) world.Step(Frame);
        Assert.Equal(7f, dof.FocalDistance);
    }

    [Fact]
    public void Auto_EffectOffInTheScene_SwitchesItselfOffAndNothingChangesTheFocus()
    {
        var (world, dof, auto) = Camera(effectOn: false);
        // The wall gives the ray something to hit, so an unchanged focus shows that the driver is
        // off and not that it found nothing.
        Wall(world, 30);
        for (int i = 0; i < 20; i++) world.Step(Frame);
        Assert.False(auto.Enabled);
        Assert.False(dof.Enabled);
        Assert.Equal(10f, dof.FocalDistance);
    }

    [Fact]
    public void Auto_DepthOfFieldSwitchedOffForTheRun_SwitchesItselfAndTheEffectOff()
    {
        // Set before the camera is built, so the driver meets the switch already off; the effect
        // itself still starts enabled and has to be turned off.
        DepthOfField.GloballyEnabled = false;
        var (world, dof, auto) = Camera(effectOn: true);
        Wall(world, 30);
        for (int i = 0; i < 20; i++) world.Step(Frame);
        Assert.False(auto.Enabled);
        Assert.False(dof.Enabled);
        Assert.Equal(10f, dof.FocalDistance);
    }

    [Fact]
    public void Auto_EnablingAndDisablingTheComponent_SwitchesTheEffect()
    {
        var (world, dof, auto) = Camera(effectOn: true);
        world.Step(Frame);
        // No step runs between setting the driver and reading the effect, so the effect must
        // follow at once.
        auto.Enabled = false;
        Assert.False(dof.Enabled);
        auto.Enabled = true;
        Assert.True(dof.Enabled);
    }

    private static (World world, DepthOfField dof, lerpDOF lerp) Menu(float focus, bool pingPong = true)
    {
        var world = new World();
        var cam = world.CreateObject("Camera");
        var dof = cam.AddComponent(new DepthOfField { FocalDistance = focus }) as DepthOfField;
        var lerp = (lerpDOF)cam.AddComponent(new lerpDOF { PingPong = pingPong });
        return (world, dof!, lerp);
    }

    [Fact]
    public void Lerp_FromTwo_EasesToEightSwapsAbove775_BackToTwoSwapsBelow225()
    {
        var (world, dof, lerp) = Menu(2f);
        Assert.Equal(2f, lerp.startFL);
        float previous = dof.FocalDistance;
        int frames = 0;
        // The cap of 5000 frames, 100 s of game time, ends the loop if the target never swaps; the
        // asserts then fail instead of the test hanging.
        while (lerp.lerpTo == 8f && frames++ < 5000)
        {
            previous = dof.FocalDistance;
            world.Step(Frame);
        }
        // The frame before the swap must be at or below 7.75 and the swap frame above it, which
        // shows that the swap comes on the first frame past the edge, 0.25 short of 8.
        Assert.True(previous <= 7.75f && dof.FocalDistance > 7.75f, $"{previous} -> {dof.FocalDistance}");
        Assert.Equal((2f, 8f), (lerp.lerpTo, lerp.startFL));
        frames = 0;
        while (lerp.lerpTo == 2f && frames++ < 5000)
        {
            previous = dof.FocalDistance;
            world.Step(Frame);
        }
        Assert.True(previous >= 2.25f && dof.FocalDistance < 2.25f, $"{previous} -> {dof.FocalDistance}");
        Assert.Equal((8f, 2f), (lerp.lerpTo, lerp.startFL));
        Assert.True(lerp.Enabled);
    }

    [Fact]
    public void Lerp_WithoutPingPong_StopsForGoodAtTheFirstFrameInsideTheBand()
    {
        var (world, dof, lerp) = Menu(2f, pingPong: false);
        int frames = 0;
        while (lerp.Enabled && frames++ < 5000) world.Step(Frame);
        float stopped = dof.FocalDistance;
        Assert.InRange(stopped, 7.75f, 8.25f);
        for (int i = 0; i < 100; i++) world.Step(Frame);
        Assert.Equal(stopped, dof.FocalDistance);
        // Without ping-pong the target stays 8: arriving disables the component instead of
        // swapping the two distances.
        Assert.Equal(8f, lerp.lerpTo);
    }

    /// <summary>
    /// The target is 8 and the band is a distance of less than 0.25. 7.75 and 8.25 are exactly 0.25
    /// away and have exact float values, so they test the edge itself; 7.76 is 0.24 away and swaps
    /// the target to 2.
    /// </summary>
    [Theory]
    [InlineData(7.75f, false)]  // exactly at the band's edge is not inside it
    [InlineData(8.25f, false)]
    [InlineData(7.76f, true)]
    public void Lerp_BandIsStrict(float focus, bool arrived)
    {
        var world = new World();
        var cam = world.CreateObject("Camera");
        var dof = (DepthOfField)cam.AddComponent(new DepthOfField { FocalDistance = focus });
        // No easing: the distance stays where it is, so only the arrival test decides.
        var lerp = (lerpDOF)cam.AddComponent(new lerpDOF { startFL = 2f, damping = 0f });
        world.Step(Frame);
        Assert.Equal(focus, dof.FocalDistance);
        Assert.Equal(arrived ? 2f : 8f, lerp.lerpTo);
    }

    [Fact]
    public void Lerp_DepthOfFieldSwitchedOffForTheRun_LeavesTheFocusAlone()
    {
        DepthOfField.GloballyEnabled = false;
        var (world, dof, _) = Menu(2f);
        // These 100 frames are 2 s in which an active driver would have moved the focus from 2
        // towards 8.
        for (int i = 0; i < 100; i++) world.Step(Frame);
        Assert.Equal(2f, dof.FocalDistance);
    }
}

/// <summary>
/// Holds no fixture; it only gives the collection its name and turns parallel running off. The test
/// class joins through the same nameof, so renaming the type keeps the two in step.
/// </summary>
[CollectionDefinition(nameof(DepthOfFieldSetting), DisableParallelization = true)]
public sealed class DepthOfFieldSetting;
