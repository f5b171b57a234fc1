using Roadwise.Engine.Content;
using Roadwise.Engine.Core;
using Roadwise.Engine.Diagnostics;

namespace Roadwise.App.Startup;

/// <summary>A world ready to run, with the things that must be closed after it.</summary>
internal sealed class GameHost : IDisposable
{
    private readonly LogFile? _logFile;
    private readonly IDisposable _stdoutSink;

    public GameHost(World world, SceneLoader loader, BuildList buildList, string preferenceFile, LogFile? logFile, IDisposable stdoutSink,
        IReadOnlyList<ContentProblem> buildListProblems)
    {
        BuildListProblems = buildListProblems;
        World = world;
        Loader = loader;
        BuildList = buildList;
        PreferenceFile = preferenceFile;
        _logFile = logFile;
        _stdoutSink = stdoutSink;
    }

    public World World { get; }
    public SceneLoader Loader { get; }
    public BuildList BuildList { get; }
    public string PreferenceFile { get; }

    /// <summary>What is wrong with the build list (already written to the log).</summary>
    public IReadOnlyList<ContentProblem> BuildListProblems { get; }

    public void Dispose()
    {
        _stdoutSink.Dispose();
        _logFile?.Dispose();
    }
}
