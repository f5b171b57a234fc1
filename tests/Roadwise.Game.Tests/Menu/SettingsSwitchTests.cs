/*
 * Tests two settings components on a bare world: the depth of field switch, which sets a static
 * flag and swaps its on and off images, and the control mode picker, which writes to the vehicle
 * package.
 */
using Roadwise.Engine.Core;
using Roadwise.Engine.Rendering;
using Roadwise.Game.Menu;
using Roadwise.Game.TestDrive;
using Roadwise.Platform;

namespace Roadwise.Game.Tests.Menu;

/// <summary>
/// Test classes in one xUnit collection do not run in parallel, which matters because the flag is
/// shared by the whole run.
/// </summary>
[Collection(nameof(Props.DepthOfFieldSetting))]
public class SettingsSwitchTests
{
    [Fact]
    public void DepthOfFieldSwitch_OffThenOn_SetsTheRunWideSwitchAndItsImages()
    {
        // Kept so that the finally block can put the flag back even when an assertion fails;
        // otherwise later tests would inherit it.
        bool before = DepthOfField.GloballyEnabled;
        try
        {
            var world = new World();
            var dof = world.CreateObject("dof").AddComponent<DepthOfFieldSwitch>();
            dof.onimage = world.CreateObject("on");
            dof.offimage = world.CreateObject("off");
            world.Step(1 / 60f);
            dof.Off();
            Assert.False(DepthOfField.GloballyEnabled);
            Assert.False(dof.onimage.ActiveSelf);
            Assert.True(dof.offimage.ActiveSelf);
            dof.On();
            Assert.True(DepthOfField.GloballyEnabled);
            Assert.True(dof.onimage.ActiveSelf);
            Assert.False(dof.offimage.ActiveSelf);
        }
        finally
        {
            DepthOfField.GloballyEnabled = before;
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void ControlModePicker_SetMode_WritesThePackageMode(int mode)
    {
        var world = new World();
        var vehicles = new FakeVehicles();
        world.Services.Register<IVehiclePackage>(vehicles);
        var picker = world.CreateObject("picker").AddComponent<ControlModePicker>();
        world.Step(1 / 60f);
        // FakeVehicles starts at -1, so even mode 0 proves that a write took place.
        picker.SetMode(mode);
        Assert.Equal(mode, vehicles.ControlMode);
    }
}
