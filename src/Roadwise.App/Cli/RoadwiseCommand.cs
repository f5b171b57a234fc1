using Roadwise.App.Headless;
using Roadwise.App.Startup;
using Roadwise.App.Window;
using Roadwise.Engine.Core;
using Roadwise.Engine.Content;
using Roadwise.Engine.Storage;
using Roadwise.Engine;

namespace Roadwise.App.Cli;

/// <summary>
/// The command line of <c>roadwise</c>. Exit codes: 0 success; 1 the run or the validation failed
/// (a scene that cannot be loaded, content with problems, a screenshot that cannot be saved); 2 a
/// bad flag or a bad line of the input script; 3 no window can be opened (no display).
/// </summary>
public static class RoadwiseCommand
{
    public const int Ok = 0;
    public const int Failed = 1;
    public const int BadUsage = 2;
    public const int NoDisplay = 3;

    /// <summary>Game time a window run with <c>--screenshot</c> and no <c>--seconds</c> shows before its picture.</summary>
    public const float DefaultScreenshotSeconds = 1f;

    /// <summary>Runs the command line with the process's environment and no window back end.</summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr) => Run(args, stdout, stderr, AppEnvironment.Process);

    /// <summary>Runs the command line; <paramref name="env"/> gives the content folder, the window back end and the environment.</summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr, AppEnvironment env)
    {
        if (!CommandLine.TryParse(args, out var options, out var error))
        {
            stderr.WriteLine($"roadwise: {error}");
            stderr.WriteLine(CommandLine.Usage);
            return BadUsage;
        }
        if (options.Help)
        {
            stdout.WriteLine(CommandLine.Usage);
            return Ok;
        }

        string searched = "";
        var content = env.ContentRoot != null ? new ContentFolder(env.ContentRoot) : ContentFolder.Find(env.Variable(EnvironmentVariables.Content), out searched);
        if (content == null)
        {
            stderr.WriteLine($"roadwise: cannot find the content folder (a folder \"content\" with {BuildList.FileName}); looked in {searched}. Set {EnvironmentVariables.Content} to its path.");
            return Failed;
        }
        if (options.Validate) return Validate(Bootstrap.CreateLoader(content, env.ExtraComponentAssemblies), options.ValidateFiles, stdout);

        // Files the run will write are checked before it starts: a folder, device or FIFO there is refused, never replaced.
        foreach (var (flag, file) in new[] { ("--dump", options.DumpFile), ("--screenshot", options.ScreenshotFile) })
        {
            if (file == null || AtomicFile.WriteTarget(file, out string refused) != null) continue;
            stderr.WriteLine($"roadwise: {flag} cannot write there: {refused}.");
            return Failed;
        }

        InputScript? script = null;
        if (options.InputFile != null)
        {
            try { script = InputScript.Load(options.InputFile); }
            catch (InputScriptException e)
            {
                stderr.WriteLine($"roadwise: {e.Message}");
                return BadUsage;
            }
            options.AdsWaitForScript = script.Names(AdNetworks.AdScreen.ObjectName);
        }

        using var host = Bootstrap.Create(content, options, stdout, env);
        var world = host.World;
        if (options.Scene >= world.Scenes.Count && host.BuildListProblems.Count > 0)
        {
            // A damaged build list is a content problem, not a wrong flag.
            stderr.WriteLine($"roadwise: the build list cannot give the scene at build index {options.Scene}:");
            foreach (var p in host.BuildListProblems) stderr.WriteLine(p.ToString());
            return Failed;
        }
        if (options.Scene >= world.Scenes.Count)
        {
            stderr.WriteLine($"roadwise: there is no scene with build index {options.Scene}; the build list has {world.Scenes.Count} (0 to {world.Scenes.Count - 1}).");
            return BadUsage;
        }
        if (!world.Scenes.LoadSceneNow(options.Scene))
        {
            stderr.WriteLine($"roadwise: the scene at build index {options.Scene} cannot be loaded:");
            stderr.WriteLine(world.Scenes.LastError);
            return Failed;
        }

        int code;
        if (options.Headless)
        {
            int frames;
            double wall;
            try { frames = HeadlessRunner.Run(host, options, script, out wall); }
            catch (InputScriptException e)
            {
                stderr.WriteLine($"roadwise: {e.Message}; the run stopped.");
                return BadUsage;
            }
            code = WriteDump(host, options, stderr);
            stdout.WriteLine(RunSummary.Build(world, frames, wall));
            return code;
        }

        InputScriptException? scriptFailure = null;
        Action<World>? scripted = script == null ? null : w =>
        {
            if (scriptFailure != null) return;
            try { script.BeforeFrame(w); }
            catch (InputScriptException e)
            {
                scriptFailure = e;
                w.Quit();
            }
        };
        if (env.Window == null)
        {
            stderr.WriteLine("roadwise: cannot open a window: this build has no window back end; the headless mode runs without one.");
            return NoDisplay;
        }
        code = env.Window.Run(world, new WindowRun
        {
            ScriptedInput = scripted,
            // A screenshot is taken of the last frame of a timed run.
            Seconds = options.Seconds ?? (options.ScreenshotFile != null ? DefaultScreenshotSeconds : null),
            ScreenshotPath = options.ScreenshotFile,
            Width = options.WindowWidth,
            Height = options.WindowHeight,
            Errors = stderr,
        });
        if (scriptFailure != null)
        {
            stderr.WriteLine($"roadwise: {scriptFailure.Message}; the run stopped.");
            return BadUsage;
        }
        int dump = WriteDump(host, options, stderr);
        return code != Ok ? code : dump;
    }

    private static int WriteDump(GameHost host, RunOptions options, TextWriter stderr)
    {
        if (options.DumpFile == null) return Ok;
        try
        {
            AtomicFile.Write(options.DumpFile, stream => SceneDump.Write(host.World, stream));
            return Ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"roadwise: the scene state cannot be written to {options.DumpFile}: {e.Message}");
            return Failed;
        }
    }

    private static int Validate(SceneLoader loader, List<string> files, TextWriter stdout)
    {
        var problems = new ContentProblems();
        var checkedFiles = new List<string>();
        if (files.Count == 0)
        {
            var list = BuildList.Read(loader.Content, problems);
            foreach (var scene in list.Scenes)
            {
                if (scene.Length == 0 || !File.Exists(loader.Content.Resolve(scene))) continue;
                checkedFiles.Add(scene);
                problems.AddRange(loader.Validate(scene));
            }
            // The house ads the networks serve: a missing or damaged picture would be left out at run time.
            var deployment = new Services.JsonGameSettings(loader.Content.Resolve("settings.json"), _ => { });
            if (deployment.Get(AdNetworks.AdNetworkSettings.CreativesSetting) is { } creatives)
                problems.AddRange(AdNetworks.CreativeCatalog.Load(loader.Content, creatives).Problems);
        }
        else
        {
            foreach (var file in files)
            {
                checkedFiles.Add(file);
                problems.AddRange(loader.Validate(Path.GetFullPath(file)));
            }
        }
        foreach (var p in problems.All) stdout.WriteLine(p.ToString());
        string what = files.Count == 0 ? $"{checkedFiles.Count} scene(s) of the build list" : $"{checkedFiles.Count} file(s)";
        stdout.WriteLine(problems.Count == 0 ? $"{what}: no problems." : $"{what}: {problems.Count} problem(s).");
        return problems.Count == 0 ? Ok : Failed;
    }
}
