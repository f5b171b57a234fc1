using System.Numerics;
using Roadwise.Engine.Core;
using Roadwise.Platform;

namespace Roadwise.Game.Record;

/// <summary>One rule warning: which check, which rule, where the car was (x, z), when (seconds into the run) and how fast.</summary>
public readonly record struct RecordedWarning(
    WarningRule Rule, string Check, Vector2 Position, float Time, float SpeedKmh, IndicatorState Turn);

/// <summary>One life lost: how, where and when.</summary>
public readonly record struct RecordedLoss(LossCause Cause, string Source, Vector2 Position, float Time);

/// <summary>
/// The driving record of the current level run, registered with the world at start-up. The level
/// hub begins a run when it starts and ends it on "cleared" or "gameover"; the rule checks and the
/// outcome triggers add what happened beside their own work, never instead of it. A game over that
/// the player continues from ends the run's first part only: the run goes on and can still end
/// cleared. The route is sampled about every <see cref="RouteSpacing"/> metres into a fixed buffer,
/// so driving adds nothing to the heap.
/// </summary>
public sealed class DrivingRecord
{
    public const float RouteSpacing = 2f;
    public const int RouteCapacity = 4096;

    private readonly List<RecordedWarning> _warnings = new(32);
    private readonly List<RecordedLoss> _losses = new(8);
    // Whether either list has had anything since the last begin: clearing lists of these structs
    // is code compiled on first use, which an empty record at a level's start need not run.
    private bool _anyRecorded;
    private readonly Vector2[] _route = new Vector2[RouteCapacity];
    private int _routeCount;
    private double _startTime;

    /// <summary>The build index of the level being recorded, or -1 before the first level.</summary>
    public int Level { get; private set; } = -1;

    /// <summary>"none" while driving, then "cleared" or "gameover" (the latest end shown).</summary>
    public string Outcome { get; private set; } = "none";

    public IReadOnlyList<RecordedWarning> Warnings => _warnings;

    /// <summary>How many times the car has run into a traffic car or a walker in this run.</summary>
    public int Touches { get; private set; }
    public IReadOnlyList<RecordedLoss> Losses => _losses;
    public ReadOnlySpan<Vector2> Route => _route.AsSpan(0, _routeCount);

    /// <summary>Raised when a warning is added (the instructor's voice speaks then).</summary>
    public event Action<RecordedWarning>? WarningAdded;

    /// <summary>Raised when the run shows an outcome, after <see cref="Outcome"/> is set.</summary>
    /// <remarks>
    /// The handlers are kept in a list, called in the order added: the instructor and the debrief
    /// both listen, and a combined delegate of two makes the runtime build its calling code in the
    /// level's first frame.
    /// </remarks>
    public event Action<DrivingRecord>? Ended
    {
        add { if (value != null) _ended.Add(value); }
        remove
        {
            if (value == null) return;
            int i = _ended.LastIndexOf(value);
            if (i >= 0) _ended.RemoveAt(i);
        }
    }

    private readonly List<Action<DrivingRecord>> _ended = new(2);

    /// <summary>Raised when a run begins.</summary>
    public event Action<DrivingRecord>? Began;

    /// <summary>Seconds into the run at game time <paramref name="now"/>.</summary>
    public float RunTime(double now) => (float)(now - _startTime);

    public void Begin(int level, double now)
    {
        Level = level;
        Outcome = "none";
        _startTime = now;
        if (_anyRecorded)
        {
            _warnings.Clear();
            _losses.Clear();
            _anyRecorded = false;
        }
        Touches = 0;
        _routeCount = 0;
        Began?.Invoke(this);
    }

    public void AddWarning(WarningRule rule, string check, Vector3 position, double now, float speedKmh, IndicatorState turn = IndicatorState.Off)
    {
        var w = new RecordedWarning(rule, check, new Vector2(position.X, position.Z), RunTime(now), speedKmh, turn);
        _warnings.Add(w);
        _anyRecorded = true;
        WarningAdded?.Invoke(w);
    }

    public void AddTouch() => Touches++;

    public void AddLoss(LossCause cause, string source, Vector3 position, double now)
    {
        _losses.Add(new RecordedLoss(cause, source, new Vector2(position.X, position.Z), RunTime(now)));
        _anyRecorded = true;
    }

    /// <summary>Tells the world's record, when there is one, that <paramref name="source"/> is costing the run a life; the place is the car's.</summary>
    public static void NoteLoss(Component source, LossCause cause)
    {
        var world = source.World;
        var record = world.Services.Get<DrivingRecord>();
        if (record == null) return;
        var car = world.FindWithTag(SceneTags.Player);
        var at = car != null && !car.IsDestroyed ? car.Transform.Position : source.Transform.Position;
        record.AddLoss(cause, source.GameObject.Name, at, world.Clock.TimeAsDouble);
    }

    /// <summary>Adds the car's position to the route when it has moved far enough from the last point.</summary>
    public void Sample(Vector3 position)
    {
        var p = new Vector2(position.X, position.Z);
        if (_routeCount > 0 && Vector2.DistanceSquared(_route[_routeCount - 1], p) < RouteSpacing * RouteSpacing) return;
        if (_routeCount == RouteCapacity) return;
        _route[_routeCount++] = p;
    }

    public void End(string outcome)
    {
        Outcome = outcome;
        for (int i = 0; i < _ended.Count; i++) _ended[i](this);
    }

    /// <summary>How many warnings there are of each rule, in the order of <see cref="WarningRule"/>, rules without any left out.</summary>
    public IEnumerable<(WarningRule Rule, int Count)> CountByRule() =>
        Enum.GetValues<WarningRule>()
            .Select(r => (r, _warnings.Count(w => w.Rule == r)))
            .Where(p => p.Item2 > 0);
}
