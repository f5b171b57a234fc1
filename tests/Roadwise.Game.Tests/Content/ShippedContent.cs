using Roadwise.Engine.Content;
using Roadwise.Engine.Core;

namespace Roadwise.Game.Tests.Content;

/// <summary>Loads the scenes that ship in the repository's content folder into a headless world.</summary>
internal static class ShippedContent
{
    public static string Root { get; } = FindRoot();

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, BuildList.FileName))) return candidate;
        }
        throw new InvalidOperationException("The content folder was not found above the test's folder.");
    }

    /// <summary>A world whose scenes come from the shipped build list, with the game's components.</summary>
    public static World NewWorld(Action<World>? setUp = null)
    {
        var world = new World();
        setUp?.Invoke(world);
        var loader = new SceneLoader(Root, new ComponentTypes(typeof(Component).Assembly, typeof(Roadwise.Game.Level.GameController).Assembly,
            typeof(Roadwise.Vehicle.VehicleController).Assembly, typeof(Roadwise.Agents.AgentRig).Assembly));
        var problems = new ContentProblems();
        var list = BuildList.Read(loader.Content, problems);
        Assert.True(problems.Count == 0, problems.ToString());
        world.Scenes.Source = new SceneFileSource(loader, list);
        return world;
    }
}
