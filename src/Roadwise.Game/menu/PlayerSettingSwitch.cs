using Roadwise.Engine.Audio;
using Roadwise.Engine.Core;
using Roadwise.Engine.Storage;
using Roadwise.Engine.UI;

namespace Roadwise.Game.Menu;

/// <summary>
/// A settings button that switches one of the player's own settings (voice, captions) on and off;
/// the value lasts between runs in the player settings file. Its label says the current state
/// ("Voice: on").
/// </summary>
public sealed class PlayerSettingSwitch : Component
{
    /// <summary>The setting's name in the player settings.</summary>
    public string Setting = "";
    public string Caption = "";
    public bool Default = true;
    public Text? Label;

    protected override void Start() => ShowState();

    protected override void OnEnable() => ShowState();

    /// <summary>The button: flips the setting.</summary>
    public void Toggle()
    {
        var settings = World.Services.Get<PlayerSettings>();
        if (settings == null || Setting.Length == 0) return;
        World.Find(Platform.SceneObjects.ClickSound)?.GetComponent<AudioSource>()?.Play();
        settings.SetBool(Setting, !settings.GetBool(Setting, Default));
        ShowState();
    }

    private void ShowState()
    {
        bool on = World.Services.Get<PlayerSettings>()?.GetBool(Setting, Default) ?? Default;
        if (Label != null) Label.Value = $"{Caption}: {(on ? "on" : "off")}";
    }
}
