/*
 * Checks how key hints turn a template with action names in braces into text that names the bound
 * keys. Format is tested alone against the default bindings, then the component is tested in a
 * world whose bindings were changed before the hint appeared.
 */
using Roadwise.Engine.Core;
using Roadwise.Engine.Input;
using Roadwise.Engine.UI;
using Roadwise.Game.Props;

namespace Roadwise.Game.Tests.Props;

public class KeyHintTests
{
    /// <summary>
    /// Two keys of one action are joined with "or". A name that matches no action and a brace that
    /// is never closed are left as they stand.
    /// </summary>
    [Theory]
    [InlineData("Switch on the left indicator ({LeftIndicator}).", "Switch on the left indicator (Q).")]
    [InlineData("{SteerLeft}, {SteerRight}: steer", "A or Left, D or Right: steer")]
    [InlineData("{Nitro} boosts, {Unknown} stays, { unclosed", "Left Shift boosts, {Unknown} stays, { unclosed")]
    public void Format_DefaultBindings_NamesTheKeys(string template, string expected) =>
        Assert.Equal(expected, KeyHint.Format(template, new ControlBindings()));

    [Fact]
    public void Hint_ShownAfterARebinding_NamesTheNewKeys()
    {
        var world = new World();
        Assert.True(world.Input.Bindings.TryBindKey(ControlAction.SteerLeft, 0, Key.J, out _));
        // The second slot is emptied too, otherwise its default key would still be listed after J.
        Assert.True(world.Input.Bindings.TryBindKey(ControlAction.SteerLeft, 1, Key.None, out _));
        var go = world.CreateObject("Hint");
        // The object stays inactive until text and template are set, so activation finds both in
        // place. The old wording in the text proves that it gets replaced.
        go.SetActive(false);
        var text = go.AddComponent<Text>();
        text.Value = "A or Left: steer left";
        go.AddComponent<KeyHint>().Template = "{SteerLeft}: steer left";

        go.SetActive(true);
        world.Step(1f / 60f);

        Assert.Equal("J: steer left", text.Value);
    }
}
