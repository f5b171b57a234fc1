using System.Globalization;
using System.Numerics;
using System.Text;
using Roadwise.Engine.Core;
using Roadwise.Platform;
using Roadwise.Engine.Storage;
using Roadwise.Engine.UI;
using Roadwise.Game.Record;

namespace Roadwise.Game.Debrief;

/// <summary>
/// The debrief shown over the level-finished and game-over panels when a run ends: what went wrong,
/// in order, each with its rule in plain words, a map of the drive with numbered markers, and the
/// score with its stars. A cleared run offers its score to the best scores. "Continue" (or Enter)
/// hides it and leaves the panel underneath as it was. It sits on an object that stays active and
/// switches <see cref="Screen"/>, so it hears the end of a run even while nothing of it shows.
/// </summary>
public sealed class DebriefScreen : Component
{
    public GameObject? Screen;
    public Text? Title;
    public Text? Score;
    public Text? Best;
    public Text? Entries;
    public GameObject[] Stars = Array.Empty<GameObject>();
    public DebriefMap? Map;
    /// <summary>How many mistakes the list spells out; the rest are counted in one line.</summary>
    public int MaxEntries = 4;
    /// <summary>Characters per line of the list (the HUD's text does not wrap by itself).</summary>
    public int WrapColumns = 74;

    private DrivingRecord? _record;

    /// <summary>The score and stars shown last.</summary>
    public int ShownScore { get; private set; }
    public int ShownStars { get; private set; }

    protected override void Start()
    {
        Screen?.SetActive(false);
        _record = World.Services.Get<DrivingRecord>();
        if (_record != null) _record.Ended += Show;
    }

    protected override void OnDestroy()
    {
        if (_record != null) _record.Ended -= Show;
    }

    protected override void Update()
    {
        if (Screen != null && Screen.ActiveSelf && World.Input.GetKeyDown(Engine.Input.Key.Enter)) Continue();
    }

    /// <summary>The "Continue" button: hides the debrief.</summary>
    public void Continue() => Screen?.SetActive(false);

    private void Show(DrivingRecord record)
    {
        bool cleared = record.Outcome == "cleared";
        ShownScore = RunScore.Score(record);
        ShownStars = RunScore.Stars(ShownScore);

        if (Title != null) Title.Value = cleared ? "Level cleared: your drive" : "Game over: what happened";
        if (Score != null) Score.Value = ShownScore.ToString(CultureInfo.InvariantCulture) + " / 100";
        for (int i = 0; i < Stars.Length; i++)
        {
            var image = Stars[i]?.GetComponent<Image>();
            if (image != null) image.Color = i < ShownStars ? new Engine.Color(1f, 0.8f, 0.2f) : new Engine.Color(0.3f, 0.32f, 0.36f);
        }
        if (Best != null) Best.Value = BestLine(record, cleared);

        var marks = Marks(record);
        if (Entries != null) Entries.Value = List(record, marks);
        Map?.Draw(record, marks);
        Screen?.SetActive(true);
    }

    private string BestLine(DrivingRecord record, bool cleared)
    {
        var best = World.Services.Get<BestScores>();
        if (best == null) return "";
        // The autopilot drove the demonstration: its score is shown, but the best stays the player's own.
        if (World.Services.Get<IVehiclePackage>()?.DemoDrive == true) return "A demo drive sets no best score.";
        if (!cleared)
            return best.TryGet(record.Level, out var kept) ? $"Your best here: {kept.Score} ({StarWord(kept.Stars)})" : "Clear the level to set a best score.";
        bool improved = best.Offer(record.Level, ShownScore, ShownStars);
        best.TryGet(record.Level, out var now);
        return improved ? "A new best for this level!" : $"Your best here: {now.Score} ({StarWord(now.Stars)})";
    }

    private static string StarWord(int n) => n == 1 ? "1 star" : $"{n} stars";

    /// <summary>Warnings and lives lost, in the order they happened.</summary>
    private static List<(float Time, Vector2 Position, bool IsLoss)> Marks(DrivingRecord record)
    {
        var marks = new List<(float, Vector2, bool)>();
        foreach (var w in record.Warnings) marks.Add((w.Time, w.Position, false));
        foreach (var l in record.Losses) marks.Add((l.Time, l.Position, true));
        marks.Sort((a, b) => a.Item1.CompareTo(b.Item1));
        return marks;
    }

    private string List(DrivingRecord record, List<(float Time, Vector2 Position, bool IsLoss)> marks)
    {
        if (marks.Count == 0) return "A clean drive: no warnings at all. Well done!";
        var items = new List<(float Time, string Title, string Why)>();
        foreach (var w in record.Warnings) items.Add((w.Time, $"{RuleLessons.Title(w)} ({w.Check})", RuleLessons.Explanation(w.Rule)));
        foreach (var l in record.Losses) items.Add((l.Time, RuleLessons.Title(l), RuleLessons.Explanation(l.Cause)));
        items.Sort((a, b) => a.Time.CompareTo(b.Time));

        var sb = new StringBuilder();
        for (int i = 0; i < items.Count && i < MaxEntries; i++)
        {
            if (i > 0) sb.Append('\n');
            sb.Append(i + 1).Append(".  ").Append(RuleLessons.Clock(items[i].Time)).Append("  ").Append(items[i].Title).Append('\n');
            Wrap(sb, items[i].Why, WrapColumns, "     ");
        }
        if (items.Count > MaxEntries)
            sb.Append("\n\n...and ").Append(items.Count - MaxEntries).Append(items.Count - MaxEntries == 1 ? " more mistake on the map." : " more mistakes on the map.");
        return sb.ToString();
    }

    private static void Wrap(StringBuilder sb, string text, int columns, string indent)
    {
        int line = 0;
        sb.Append(indent);
        foreach (var word in text.Split(' '))
        {
            if (line > 0 && line + 1 + word.Length > columns)
            {
                sb.Append('\n').Append(indent);
                line = 0;
            }
            else if (line > 0)
            {
                sb.Append(' ');
                line++;
            }
            sb.Append(word);
            line += word.Length;
        }
    }
}
