using Roadwise.App.Cli;
using Roadwise.App.Startup;
using Roadwise.Engine.Core;
using Roadwise.Engine.Input;
using Roadwise.Engine.Physics;
using Roadwise.Platform;

namespace Roadwise.App.Tests.Cli;

/// <summary>A temporary content folder and preference file, and the command line run in-process on them.</summary>
public sealed class CliFixture : IDisposable
{
    private readonly TempFolder _temp = new("roadwise-cli-");

    public CliFixture()
    {
        Root = _temp.Path;
        Content = Path.Combine(Root, "content");
        Directory.CreateDirectory(Content);
        PrefsFile = Path.Combine(Root, "data", "prefs.json");
    }

    public string Root { get; }
    public string Content { get; }
    public string PrefsFile { get; }

    /// <summary>Writes a file under the content folder (single quotes become double quotes).</summary>
    public string Write(string relative, string text)
    {
        string full = Path.Combine(Content, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text.Replace('\'', '"'));
        return full;
    }

    /// <summary>Writes a file beside the content folder (input scripts, dumps).</summary>
    public string WriteOutside(string name, string text)
    {
        string full = Path.Combine(Root, name);
        File.WriteAllText(full, text);
        return full;
    }

    /// <summary>Writes the build list and the scenes, in build order.</summary>
    public void Scenes(params string[] scenes)
    {
        var names = new List<string>();
        for (int i = 0; i < scenes.Length; i++)
        {
            Write($"scenes/s{i}.json", scenes[i]);
            names.Add($"'scenes/s{i}.json'");
        }
        Write("build.json", "{'scenes': [" + string.Join(", ", names) + "]}");
    }

    public (int Code, string Out, string Err) Run(params string[] args)
    {
        var all = args.Contains("--validate") ? args : args.Append("--prefs").Append(PrefsFile).ToArray();
        using var stdout = new StringWriter();
        using var stderr = new StringWriter();
        var env = new AppEnvironment
        {
            ContentRoot = Content,
            ExtraComponentAssemblies = [typeof(CliFixture).Assembly],
            Variable = _ => null,
        };
        int code = RoadwiseCommand.Run(all, stdout, stderr, env);
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>The last line of standard output, parsed.</summary>
    public static System.Text.Json.JsonElement Summary(string stdout)
    {
        var last = stdout.TrimEnd('\n', '\r').Split('\n')[^1];
        return System.Text.Json.JsonDocument.Parse(last).RootElement;
    }

    public void Dispose() => _temp.Dispose();
}

/// <summary>Counts clicks in the preference store, so a run's summary shows them.</summary>
public sealed class TapCounter : Component
{
    public string Key = "taps";
    public void Count() => World.Prefs.SetInt(Key, World.Prefs.GetInt(Key) + 1);
}

/// <summary>Counts presses of W and how many frames it was held.</summary>
public sealed class KeyWatcher : Component
{
    protected override void Update()
    {
        if (World.Input.GetKeyDown(Key.W)) World.Prefs.SetInt("wDown", World.Prefs.GetInt("wDown") + 1);
        if (World.Input.GetKey(Key.W)) World.Prefs.SetInt("wFrames", World.Prefs.GetInt("wFrames") + 1);
    }
}

/// <summary>Writes a roll of the scene's random source, and reports an outcome after a while.</summary>
public sealed class Dice : Component
{
    public float ClearAt = 0.5f;

    protected override void Start() => World.Prefs.SetInt("roll", GameObject.Scene.Random.Next(1_000_000));

    protected override void Update()
    {
        var report = World.Services.Get<LevelReport>();
        if (report == null) return;
        report.Lives = 3;
        if (report.Outcome == "none" && World.Clock.Time >= ClearAt) report.Decide("cleared", World.Clock.TimeAsDouble);
    }
}

/// <summary>Counts the frames in which the button on its object is held down (a pedal).</summary>
public sealed class HoldWatcher : Component
{
    protected override void Update()
    {
        if (GetComponent<Roadwise.Engine.UI.Button>()!.IsPressed) World.Prefs.SetInt("held", World.Prefs.GetInt("held") + 1);
    }
}
