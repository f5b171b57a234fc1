using System.Text;
using Roadwise.Engine.Core;
using Roadwise.Engine.Input;
using Roadwise.Engine.UI;

namespace Roadwise.Game.Props;

/// <summary>
/// Writes a hint that names keys into the <see cref="Text"/> on its object, with the keys the player
/// has bound: each <c>{Action}</c> of <see cref="Template"/> ("{LeftIndicator}", "{SteerLeft}")
/// becomes that action's keys ("Q", "A or Left"), each time the object shows. An empty template
/// leaves the text alone.
/// </summary>
public sealed class KeyHint : Component
{
    public string Template = "";

    protected override void Start() => Apply();

    protected override void OnEnable() => Apply();

    public void Apply()
    {
        if (Template.Length == 0) return;
        var text = GetComponent<Text>();
        if (text != null) text.Value = Format(Template, World.Input.Bindings);
    }

    public static string Format(string template, ControlBindings bindings)
    {
        var sb = new StringBuilder(template.Length + 16);
        int i = 0;
        while (i < template.Length)
        {
            int open = template.IndexOf('{', i);
            int close = open < 0 ? -1 : template.IndexOf('}', open + 1);
            if (open < 0 || close < 0) { sb.Append(template, i, template.Length - i); break; }
            sb.Append(template, i, open - i);
            var name = template.AsSpan(open + 1, close - open - 1);
            // The untyped parse: the typed one is compiled for the action type on first use, in the
            // level's first frame.
            if (Enum.TryParse(typeof(ControlAction), name.ToString(), out var action)) sb.Append(Keys(bindings, (ControlAction)action!));
            else sb.Append(template, open, close - open + 1);
            i = close + 1;
        }
        return sb.ToString();
    }

    private static string Keys(ControlBindings bindings, ControlAction action)
    {
        var first = bindings.GetKey(action, 0);
        var second = bindings.GetKey(action, 1);
        if (first == Key.None && second == Key.None) return "(no key)";
        if (first == Key.None || second == Key.None) return ControlBindings.KeyName(first == Key.None ? second : first);
        return ControlBindings.KeyName(first) + " or " + ControlBindings.KeyName(second);
    }
}
