using System.Text;
using Roadwise.Engine.Audio;
using Roadwise.Engine.Core;
using Roadwise.Engine.Storage;
using Roadwise.Engine.UI;

namespace Roadwise.Game.Captions;

/// <summary>
/// The HUD's caption lines: while a sound that carries meaning plays (a warning, the horn, an
/// explosion, a pedestrian's cry, the lift, the nitro, the instructor), its caption shows in
/// <see cref="Lines"/>, newest last, at least <see cref="MinSeconds"/> and at most
/// <see cref="MaxLines"/> at once. Only while the player's "Captions" setting is on (off unless
/// switched on); the sound switch does not matter, captions are for those who cannot hear.
/// </summary>
public sealed class CaptionBoard : Component
{
    public const string Setting = "Captions";

    public Text? Lines;
    public GameObject? Backdrop;
    public float MinSeconds = 2f;
    public int MaxLines = 3;

    // The lines and, beside them, the time each may go: not a list of tuples, whose code is not
    // precompiled and would be compiled while the level's first frame runs.
    private readonly List<string> _shown = new(8);
    private double[] _until = new double[8];
    private readonly StringBuilder _sb = new(256);
    private CaptionTable? _table;
    private string? _tableProblem;
    private bool _dirty = true;

    // The table is read while the level loads, not in its first frame; a problem with it is
    // reported when the board starts, as before.
    protected override void Awake() => _table = CaptionTable.Load(World.Content.Root, out _tableProblem);

    protected override void Start()
    {
        if (_tableProblem != null) World.Log.Write(_tableProblem);
        World.Audio.Started += OnSound;
        Show();
    }

    protected override void OnDestroy() => World.Audio.Started -= OnSound;

    private bool On => World.Services.Get<PlayerSettings>()?.GetBool(Setting, false) ?? false;

    private void OnSound(AudioSource source, AudioClip clip, double end)
    {
        if (_table == null || !On) return;
        var caption = _table.CaptionOf(source.GameObject, clip.Path);
        if (caption == null) return;
        double now = World.Clock.TimeAsDouble;
        double until = Math.Max(double.IsInfinity(end) ? now + MinSeconds : end, now + MinSeconds);
        // The same caption again (a repeated chime) stretches the line instead of doubling it.
        // A loop rather than FindIndex with a lambda: its closure would be made for every sound played.
        for (int i = 0; i < _shown.Count; i++)
            if (_shown[i] == caption) { RemoveLine(i); break; }
        if (_until.Length == _shown.Count)
        {
            var more = new double[_until.Length * 2];
            Array.Copy(_until, more, _shown.Count);
            _until = more;
        }
        _until[_shown.Count] = until;
        _shown.Add(caption);
        while (_shown.Count > MaxLines) RemoveLine(0);
        _dirty = true;
    }

    protected override void Update()
    {
        double now = World.Clock.TimeAsDouble;
        for (int i = _shown.Count - 1; i >= 0; i--)
            if (_until[i] <= now) { RemoveLine(i); _dirty = true; }
        if (_shown.Count > 0 && !On) { _shown.Clear(); _dirty = true; }
        if (_dirty) Show();
    }

    /// <summary>The captions showing now, oldest first.</summary>
    public IEnumerable<string> Showing => _shown;

    private void RemoveLine(int i)
    {
        Array.Copy(_until, i + 1, _until, i, _shown.Count - i - 1);
        _shown.RemoveAt(i);
    }

    private void Show()
    {
        _dirty = false;
        _sb.Clear();
        foreach (var text in _shown)
        {
            if (_sb.Length > 0) _sb.Append('\n');
            _sb.Append(text);
        }
        if (Lines != null) Lines.Value = _sb.ToString();
        Backdrop?.SetActive(_shown.Count > 0);
    }
}
