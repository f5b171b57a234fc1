/*
 * Checks how keys and gamepad buttons are tied to control actions: rebinding, conflicts, saving,
 * loading and resetting. A key or button belongs to one action at a time, and an attempt to take
 * one from another action is refused and names the holder. Most tests start from the default
 * bindings, so the expected values rely on those defaults. Loading reports its problems as a list
 * of texts instead of throwing, and one test follows a rebound key through a World's input to the
 * steering axis.
 */
using Roadwise.Engine.Input;
using Roadwise.Engine.Storage;

namespace Roadwise.Engine.Tests.Input;

public class ControlBindingsTests
{
    [Theory]
    [InlineData(ControlAction.SteerLeft, 0, Key.Q, ControlAction.LeftIndicator)]
    [InlineData(ControlAction.Throttle, 1, Key.S, ControlAction.Brake)]
    [InlineData(ControlAction.Pause, 0, Key.Space, ControlAction.Handbrake)]
    public void TryBindKey_KeyOfAnotherAction_IsRefusedNamingItAndChangesNothing(ControlAction action, int slot, Key key, ControlAction holder)
    {
        var bindings = new ControlBindings();
        // Taken before the attempt, so that the refused slot can be shown to keep its key.
        var before = bindings.GetKey(action, slot);

        Assert.False(bindings.TryBindKey(action, slot, key, out var conflict));

        Assert.Equal(holder, conflict);
        Assert.Equal(before, bindings.GetKey(action, slot));
        Assert.Equal(holder, bindings.ActionOf(key));
    }

    [Fact]
    public void TryBindPad_ButtonOfAnotherAction_IsRefused()
    {
        var bindings = new ControlBindings();
        Assert.False(bindings.TryBindPad(ControlAction.Camera, GamepadButton.Start, out var conflict));
        Assert.Equal(ControlAction.Pause, conflict);
        Assert.Equal(GamepadButton.Back, bindings.GetPadButton(ControlAction.Camera));
        // No action holds this button by default, so the same call that was refused for Start now
        // succeeds.
        Assert.True(bindings.TryBindPad(ControlAction.Camera, GamepadButton.DPadUp, out _));
        Assert.Equal(ControlAction.Camera, bindings.ActionOf(GamepadButton.DPadUp));
    }

    [Fact]
    public void ReboundKey_DrivesTheActionAndTheOldKeyNoLonger()
    {
        var world = new Engine.Core.World();
        Assert.True(world.Input.Bindings.TryBindKey(ControlAction.SteerLeft, 0, Key.J, out _));

        world.Input.SetKey(Key.J, true);
        // The Step lets the world take in the key change before the action and the axis are read.
        world.Step(1f / 60f);
        Assert.True(world.Input.Bindings.Held(world.Input, ControlAction.SteerLeft));
        Assert.Equal(-1f, world.Input.GetAxis("Horizontal"));

        world.Input.SetKey(Key.J, false);
        // A is the default key that J replaced in slot 0, so pressing it must no longer steer.
        world.Input.SetKey(Key.A, true);
        world.Step(1f / 60f);
        Assert.False(world.Input.Bindings.Held(world.Input, ControlAction.SteerLeft));
        Assert.Equal(0f, world.Input.GetAxis("Horizontal"));
    }

    [Fact]
    public void SaveThenLoad_ThroughTheSettingsFile_GivesTheSameBindings()
    {
        using var dir = new TempFolder();
        var path = dir.File(PlayerSettings.FileName);
        var bindings = new ControlBindings();
        Assert.True(bindings.TryBindKey(ControlAction.Throttle, 0, Key.I, out _));
        Assert.True(bindings.TryBindKey(ControlAction.Brake, 0, Key.K, out _));
        Assert.True(bindings.TryBindKey(ControlAction.Throttle, 1, Key.W, out _)); // W is free now that throttle moved
        Assert.True(bindings.TryBindPad(ControlAction.Nitro, GamepadButton.A, out _));
        bindings.SetDeadZone(0.3f);
        bindings.SaveTo(new PlayerSettings(path));

        var loaded = new ControlBindings();
        // Uses a second PlayerSettings on the same path and new bindings, so the changes have to
        // come back from what SaveTo stored. An empty result means that no stored value was
        // rejected.
        Assert.Empty(loaded.LoadFrom(new PlayerSettings(path)));

        foreach (var action in Enum.GetValues<ControlAction>())
        {
            for (int s = 0; s < ControlBindings.KeySlots; s++) Assert.Equal(bindings.GetKey(action, s), loaded.GetKey(action, s));
            Assert.Equal(bindings.GetPadButton(action), loaded.GetPadButton(action));
        }
        // Compared to three decimal places, as the value passes through storage.
        Assert.Equal(0.3f, loaded.DeadZone, 3);
    }

    [Fact]
    public void Load_StoredSwapOfTwoActions_IsNoConflict()
    {
        var settings = new PlayerSettings();
        // S belongs to Brake by default. Checking this entry against the defaults would refuse it,
        // so loading has to judge the stored bindings together, where Brake has given S up.
        settings.SetString("Key.Throttle", "S,Down");
        settings.SetString("Key.Brake", "W,Up");
        var bindings = new ControlBindings();
        Assert.Empty(bindings.LoadFrom(settings));
        Assert.Equal(ControlAction.Throttle, bindings.ActionOf(Key.S));
        Assert.Equal(ControlAction.Brake, bindings.ActionOf(Key.Up));
    }

    [Theory]
    [InlineData("Key.SteerLeft", "Jay", "not one or two key names")]
    [InlineData("Key.SteerLeft", "J,K,L", "not one or two key names")]
    [InlineData("Key.SteerLeft", "Q", "already LeftIndicator")]
    [InlineData("Pad.Hazard", "Z", "not a gamepad button")]
    public void Load_BadOrConflictingValue_KeepsThatDefaultAndSaysWhy(string name, string value, string problem)
    {
        var settings = new PlayerSettings();
        settings.SetString(name, value);
        var bindings = new ControlBindings();

        var problems = bindings.LoadFrom(settings);

        // Single also requires that the one bad value gives exactly one problem, and hands that
        // text on to Contains.
        Assert.Contains(problem, Assert.Single(problems));
        // In the row that gives SteerLeft the key Q, this shows that the current holder wins over
        // the stored value.
        Assert.Equal(ControlAction.LeftIndicator, bindings.ActionOf(Key.Q));
        Assert.Equal(GamepadButton.Y, bindings.GetPadButton(ControlAction.Hazard));
    }

    [Fact]
    public void ResetToDefaults_UndoesEveryChange()
    {
        var bindings = new ControlBindings();
        bindings.TryBindKey(ControlAction.Camera, 0, Key.V, out _);
        // A null button leaves the action without one, so the reset has to bring a binding back
        // and not just swap it.
        bindings.TryBindPad(ControlAction.Camera, null, out _);
        // Out of range on purpose: the value is limited to MaxDeadZone and not refused.
        bindings.SetDeadZone(2f);
        Assert.Equal(ControlBindings.MaxDeadZone, bindings.DeadZone);

        bindings.ResetToDefaults();

        Assert.Equal(Key.C, bindings.GetKey(ControlAction.Camera, 0));
        Assert.Equal(GamepadButton.Back, bindings.GetPadButton(ControlAction.Camera));
        Assert.Equal(ControlBindings.DefaultDeadZone, bindings.DeadZone);
    }
}
