using System.Reflection;
using Roadwise.Engine.Content;
using Roadwise.Engine.Core;

namespace Roadwise.Engine.Tests.Content;

/// <summary>A temporary content folder that tests write scene, prefab and material files into.</summary>
public sealed class TempContentFolder : IDisposable
{
    private readonly TempFolder _temp = new("roadwise-content-");

    public TempContentFolder()
    {
        Root = _temp.Path;
        Loader = new SceneLoader(Root, new ComponentTypes(Assembly.GetExecutingAssembly()));
    }

    public string Root { get; }
    public SceneLoader Loader { get; }

    /// <summary>Writes a file under the folder; single quotes become double quotes so JSON reads well in C#.</summary>
    public string Write(string relative, string json)
    {
        string full = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, json.Replace('\'', '"'));
        return relative;
    }

    public void WriteBytes(string relative, byte[] bytes)
    {
        string full = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    /// <summary>Loads a scene file into a world as its active scene (build index 0).</summary>
    public World LoadWorld(string relative, string json)
    {
        Write(relative, json);
        var world = new World();
        world.Scenes.Source = new DelegateSceneSource().Add(relative, scene => Loader.Load(scene, relative));
        Assert.True(world.Scenes.LoadSceneNow(0), world.Scenes.LastError);
        return world;
    }

    public void Dispose() => _temp.Dispose();
}
