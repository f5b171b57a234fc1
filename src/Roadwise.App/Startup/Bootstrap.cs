using System.Reflection;
using Roadwise.App.Cli;
using Roadwise.App.Services;
using Roadwise.Engine.Content;
using Roadwise.Engine.Core;
using Roadwise.Engine.Diagnostics;
using Roadwise.Engine.Storage;
using Roadwise.Game.Record;
using Roadwise.Platform;

namespace Roadwise.App.Startup;

/// <summary>
/// Builds the world the app runs: the log (standard output and the log file beside the preference
/// file), the preference store, the scenes of the build list, the seed, and the services of the
/// platform and the packages.
/// </summary>
internal static class Bootstrap
{
    public static SceneLoader CreateLoader(ContentFolder content, IEnumerable<Assembly> extra) =>
        new(content, new ComponentTypes(ComponentAssemblies.Load().Concat(extra)))
        {
            // Validation sees what the packages add to a world (the car paint every scene may name).
            PrepareWorld = world => Packages.Register(world, new RunOptions { Headless = true }),
        };

    public static GameHost Create(ContentFolder content, RunOptions options, TextWriter stdout, AppEnvironment env)
    {
        var environment = env.Variable;
        var gameSettings = new JsonGameSettings(content.Resolve("settings.json"), stdout.WriteLine, environment);
        var log = new DiagnosticLog { Verbose = options.Verbose || IsOn(gameSettings.Get(VerboseSetting)) };
        var stdoutSink = log.AddSink(stdout.WriteLine);
        string prefsFile = PreferencePaths.ResolvePreferenceFile(options.PrefsFile, environment);
        // A preference path that is not a file (a device, say) gets no log file beside it either.
        var logFile = AtomicFile.WriteTarget(prefsFile, out _) == null ? null : LogFile.Open(PreferencePaths.LogFileFor(prefsFile), log);
        var prefs = new FilePreferenceStore(prefsFile, log);

        var world = new World(prefs, log) { Seed = options.Seed, Content = content };

        var loader = CreateLoader(content, env.ExtraComponentAssemblies);
        var problems = new ContentProblems();
        var buildList = BuildList.Read(content, problems);
        foreach (var p in problems.All) log.Write(p.ToString());
        world.Scenes.Source = new SceneFileSource(loader, buildList);

        var scores = new BestScores(BestScores.FileFor(prefsFile), log);
        var settings = new PlayerSettings(PlayerSettings.FileFor(prefsFile), log);
        foreach (var problem in world.Input.Bindings.LoadFrom(settings))
            log.Write($"The player settings file {settings.FilePath}: {problem}; the default is used.");
        GraphicsQualitySetting.Attach(world.Graphics, settings, log.Write);
        RegisterServices(world, options, gameSettings, scores, settings, options.Headless ? new LoggingUrlOpener(log) : new SystemUrlOpener(log));

        return new GameHost(world, loader, buildList, prefsFile, logFile, stdoutSink, problems.All);
    }

    private static void RegisterServices(World world, RunOptions options, IGameSettings gameSettings, BestScores scores, PlayerSettings settings, IUrlOpener urlOpener)
    {
        world.Services.Register(new LevelReport());
        world.Services.Register(new DrivingRecord());
        world.Services.Register(new Game.Level.TutorialsSeen());
        world.Services.Register(scores);
        world.Services.Register(settings);
        world.Services.Register(gameSettings);
        world.Services.Register(urlOpener);
        Packages.Register(world, options);
    }

    /// <summary>The setting that switches the debug lines on, as --verbose does ("true" or "1").</summary>
    public const string VerboseSetting = "VerboseLog";

    private static bool IsOn(string? value) =>
        value != null && (value.Trim() == "1" || value.Trim().Equals("true", StringComparison.OrdinalIgnoreCase));
}
