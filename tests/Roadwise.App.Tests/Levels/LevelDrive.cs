using System.Numerics;
using Roadwise.App.Cli;
using Roadwise.App.Startup;
using Roadwise.Engine.Content;
using Roadwise.Engine.Core;
using Roadwise.Engine.Physics;
using Roadwise.Platform;
using Roadwise.Game.Pedestrians;
using Roadwise.Game.Rules;
using Roadwise.Vehicle.Autopilot;

namespace Roadwise.App.Tests.Levels;

/// <summary>
/// A shipped level run in-process, frame by frame, that keeps the score a driving instructor would:
/// every rule warning shown (the warning messages of the rule checks, counted as they come on), and
/// every touch between the player's car and a traffic car or a pedestrian.
/// </summary>
public sealed class LevelDrive : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly ShippedContentRun _run;
    private readonly GameHost _host;
    private readonly List<(GameObject Message, string Rule)> _warnings = new();
    private readonly bool[] _shown;

    /// <param name="offerPrompts">A fresh install: the rate-us and remove-ads prompts come up 3 s into a level.</param>
    public LevelDrive(int scene, bool autopilot = true, bool offerPrompts = false)
    {
        _run = new ShippedContentRun(offerPrompts);
        var options = new RunOptions { Headless = true, Autopilot = autopilot, Scene = scene, Seconds = 1, PrefsFile = _run.PrefsFile };
        var env = new AppEnvironment { ContentRoot = ShippedContentRun.ContentRoot, Variable = _ => null };
        _host = Bootstrap.Create(new ContentFolder(ShippedContentRun.ContentRoot), options, TextWriter.Null, env);
        Assert.True(World.Scenes.LoadSceneNow(scene), World.Scenes.LastError);
        Player = World.FindWithTag("Player")!;
        Probe = Player.AddComponent<ContactProbe>();
        foreach (var c in World.ActiveScene.AllObjects().SelectMany(o => o.Components))
        {
            switch (c)
            {
                case RedLightCrossingTrig r: Add(r.RedLight_Text, "red light"); break;
                case LeftIndicatorCheck l: Add(l.Leftindicator_Off, "left indicator"); break;
                case RightIndicatorCheck r: Add(r.Rightindicator_Off, "right indicator"); break;
                case SpeedCheckingTrigger s: Add(s.OverSpeed_Txt, "speed"); break;
                case DoubleLineCrossing d: Add(d.DoubleLine_Txt, "double line"); break;
                case WrongWayTrigger w: Add(w.WrongWayText, "wrong way"); break;
            }
        }
        _shown = new bool[_warnings.Count];
    }

    private void Add(GameObject? message, string rule)
    {
        if (message != null && _warnings.All(w => w.Message != message)) _warnings.Add((message, rule));
    }

    public World World => _host.World;
    public GameObject Player { get; }
    public ContactProbe Probe { get; }
    public List<string> Warnings { get; } = new();

    /// <summary>"none", "cleared" or "gameover".</summary>
    public string Outcome => World.Services.Get<LevelReport>()?.Outcome ?? "none";

    public AutopilotDriver? Autopilot => World.ActiveScene.AllObjects().Select(o => o.GetComponent<AutopilotDriver>()).FirstOrDefault(d => d != null);

    /// <summary>Runs up to <paramref name="seconds"/>, stopping early once <paramref name="until"/> holds.</summary>
    public void Run(float seconds, Func<bool>? until = null, Action? eachFrame = null)
    {
        int frames = (int)MathF.Round(seconds / Frame);
        for (int f = 0; f < frames; f++)
        {
            World.Step(Frame);
            for (int i = 0; i < _warnings.Count; i++)
            {
                bool on = _warnings[i].Message.ActiveInHierarchy;
                if (on && !_shown[i]) Warnings.Add($"{_warnings[i].Rule} at {Where}");
                _shown[i] = on;
            }
            eachFrame?.Invoke();
            if (until != null && until()) return;
        }
    }

    public string Where
    {
        get
        {
            var p = Player.Transform.Position;
            return $"({p.X:0.0}, {p.Z:0.0}), {World.Clock.Time:0.0} s";
        }
    }

    public string LogTail(int lines = 25) =>
        string.Join("\n", World.Log.Lines.Where(l => !l.StartsWith(LocomotionScript.DestinationLine)).TakeLast(lines));

    public void Dispose()
    {
        _host.Dispose();
        _run.Dispose();
    }
}

/// <summary>Records what the player's car touches: traffic cars (solid contacts) and pedestrians (their trigger capsules).</summary>
public sealed class ContactProbe : Component
{
    public List<string> Touched { get; } = new();

    public override void OnCollisionEnter(Collision collision)
    {
        var go = collision.GameObject;
        if (go.Tag == "traffic") Touched.Add($"traffic car {go.Name} at {World.Clock.Time:0.0} s");
    }

    public override void OnTriggerEnter(Collider other)
    {
        for (var o = other.GameObject; o != null; o = o.Parent)
            if (o.GetComponent<LocomotionScript>() != null)
            {
                Touched.Add($"pedestrian {o.Name} at {World.Clock.Time:0.0} s");
                return;
            }
    }
}
