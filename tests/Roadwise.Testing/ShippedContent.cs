using Roadwise.Engine.Content;
using Roadwise.Engine.Core;
using Roadwise.Platform;

namespace Roadwise.Testing;

/// <summary>The content folder that ships in the repository, and headless worlds that load its scenes.</summary>
public static class ShippedContent
{
    /// <summary>The repository's content/ folder (beside src/), not the copy a build puts beside an executable.</summary>
    public static string Root { get; } = FindRoot();

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, BuildList.FileName)) && Directory.Exists(Path.Combine(dir.FullName, "src"))) return candidate;
        }
        throw new InvalidOperationException("The repository's content folder was not found above the test's folder.");
    }

    /// <summary>The component classes scene files may name: the engine's and those of every component assembly.</summary>
    public static ComponentTypes ComponentTypes() => new(ComponentAssemblies.Load());

    /// <summary>
    /// A world whose scenes come from the shipped build list, with the game's components;
    /// <paramref name="setUp"/> registers what the test needs (the vehicle package) first.
    /// </summary>
    public static World NewWorld(Action<World>? setUp = null)
    {
        var world = new World();
        setUp?.Invoke(world);
        var loader = new SceneLoader(Root, ComponentTypes());
        var problems = new ContentProblems();
        var list = BuildList.Read(loader.Content, problems);
        if (problems.Count > 0) throw new InvalidOperationException("The shipped build list has problems:\n" + problems);
        world.Scenes.Source = new SceneFileSource(loader, list);
        return world;
    }
}
