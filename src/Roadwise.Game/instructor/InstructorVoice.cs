using Roadwise.Engine.Audio;
using Roadwise.Engine.Core;
using Roadwise.Engine.Storage;
using Roadwise.Game.Record;

namespace Roadwise.Game.Instructor;

/// <summary>
/// The driving instructor's voice in a level: a short spoken line when the level starts, with every
/// warning (at the moment its banner shows), and at the goal or the game over. The lines play on
/// the <see cref="AudioSource"/> of this object, one at a time (a new line cuts the one before).
/// The player's "Voice" setting (on unless switched off) is read each time, so switching it takes
/// effect at once.
/// </summary>
public sealed class InstructorVoice : Component
{
    public const string Setting = "Voice";

    private DrivingRecord? _record;
    private AudioSource? _source;

    /// <summary>The name of the line spoken last (for the tests and the log), or null.</summary>
    public string? LastLine { get; private set; }

    public static string LineFor(WarningRule rule) => rule switch
    {
        WarningRule.RedLight => "red_light",
        WarningRule.LeftIndicator => "left_indicator",
        WarningRule.RightIndicator => "right_indicator",
        WarningRule.Speeding => "speeding",
        WarningRule.DoubleLine => "double_line",
        WarningRule.WrongWay => "wrong_way",
        _ => "",
    };

    protected override void Start()
    {
        _source = GetComponent<AudioSource>();
        _record = World.Services.Get<DrivingRecord>();
        if (_record == null) return;
        _record.WarningAdded += OnWarning;
        _record.Ended += OnEnded;
        Say("start");
    }

    protected override void OnDestroy()
    {
        if (_record == null) return;
        _record.WarningAdded -= OnWarning;
        _record.Ended -= OnEnded;
    }

    private void OnWarning(RecordedWarning w) => Say(LineFor(w.Rule));

    private void OnEnded(DrivingRecord record) => Say(record.Outcome == "cleared" ? "goal" : "gameover");

    /// <summary>Speaks the line <paramref name="name"/> (voice/NAME.wav) unless the player switched the voice off.</summary>
    public void Say(string name)
    {
        if (_source == null || name.Length == 0 || !IsActiveAndEnabled) return;
        if (!(World.Services.Get<PlayerSettings>()?.GetBool(Setting, true) ?? true)) return;
        var clip = World.Content.Clip(VoiceLines.ClipPath(name));
        LastLine = name;
        _source.Clip = clip;
        _source.Play();
    }
}
