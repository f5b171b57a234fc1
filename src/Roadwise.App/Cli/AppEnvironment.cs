using Roadwise.App.Window;

namespace Roadwise.App.Cli;

/// <summary>Where the command line looks things up; tests give their own.</summary>
public sealed class AppEnvironment
{
    /// <summary>The content folder to use, or null to find it (see <see cref="Engine.Content.ContentFolder.Find"/>).</summary>
    public string? ContentRoot { get; init; }

    /// <summary>More assemblies whose component classes scene files may name (tests add their own).</summary>
    public IReadOnlyList<System.Reflection.Assembly> ExtraComponentAssemblies { get; init; } = [];

    /// <summary>Reads an environment variable.</summary>
    public Func<string, string?> Variable { get; init; } = Engine.EnvironmentVariables.Read;

    /// <summary>
    /// The window back end a run without <c>--headless</c> uses; null in a build without one (that
    /// run then ends with <see cref="RoadwiseCommand.NoDisplay"/>).
    /// </summary>
    public IGameWindow? Window { get; init; }

    /// <summary>The process's own environment, without a window back end.</summary>
    public static readonly AppEnvironment Process = new();
}
