using Roadwise.Engine.Core;

namespace Roadwise.Engine.Content;

/// <summary>
/// The build list, content/build.json: <c>{"scenes": ["scenes/menu.json", "scenes/level1.json"]}</c>.
/// A scene's build index is its position in the list; index 0 is the main menu.
/// </summary>
public sealed class BuildList
{
    public const string FileName = "build.json";

    private BuildList(IReadOnlyList<string> scenes, IReadOnlyList<int> lines)
    {
        Scenes = scenes;
        Lines = lines;
    }

    /// <summary>Scene files by build index, relative to the content folder.</summary>
    public IReadOnlyList<string> Scenes { get; }

    /// <summary>The JSON line of each entry, for messages.</summary>
    public IReadOnlyList<int> Lines { get; }

    /// <summary>Reads the build list of a content folder; problems (including missing scene files) go to <paramref name="problems"/>.</summary>
    public static BuildList Read(ContentFolder content, ContentProblems problems)
    {
        var scenes = new List<string>();
        var lines = new List<int>();
        string? full = content.Resolve(FileName);
        string why = "it is outside the content folder";
        var kind = Storage.FileKind.Missing;
        var bytes = full == null ? null : Storage.RegularFile.TryRead(full, SceneLimits.MaxFileBytes, out why, out kind);
        if (bytes == null)
        {
            problems.Add(new ContentProblem(FileName, 0, null, null, null, kind == Storage.FileKind.Missing
                ? $"the build list is missing from the content folder ({content.Root})"
                : "the build list cannot be used: " + why));
            return new BuildList(scenes, lines);
        }
        JsonValue root;
        try { root = JsonTree.Parse(bytes); }
        catch (JsonSyntaxException e)
        {
            problems.Add(new ContentProblem(FileName, e.Line, null, null, null, e.Message));
            return new BuildList(scenes, lines);
        }
        var list = root.Kind == JsonKind.Object ? root["scenes"] : null;
        if (list == null || list.Kind != JsonKind.Array)
        {
            problems.Add(new ContentProblem(FileName, list?.Line ?? root.Line, null, null, "scenes", "the build list is an object with a \"scenes\" list of scene files"));
            return new BuildList(scenes, lines);
        }
        for (int i = 0; i < list.Items.Count; i++)
        {
            var item = list.Items[i];
            string entry = $"scenes[{i}]";
            if (item.Kind != JsonKind.String || content.Resolve(item.Text!) == null)
            {
                problems.Add(new ContentProblem(FileName, item.Line, null, null, entry, $"expected the path of a scene file inside the content folder, got {item.Describe()}"));
                scenes.Add("");
            }
            else
            {
                if (Storage.FileKinds.Of(content.Resolve(item.Text!)!, out _) != Storage.FileKind.Regular)
                    problems.Add(new ContentProblem(FileName, item.Line, null, null, entry, $"build index {i}: the scene file \"{item.Text}\" does not exist"));
                scenes.Add(item.Text!);
            }
            lines.Add(item.Line);
        }
        return new BuildList(scenes, lines);
    }
}

/// <summary>The scenes of the build list, loaded from their files when the game asks for a build index.</summary>
public sealed class SceneFileSource : ISceneSource
{
    private readonly SceneLoader _loader;

    public SceneFileSource(SceneLoader loader, BuildList list)
    {
        _loader = loader;
        List = list;
    }

    public BuildList List { get; }

    public int Count => List.Scenes.Count;

    public string NameOf(int buildIndex) => Path.GetFileNameWithoutExtension(List.Scenes[buildIndex]);

    public void Populate(Scene scene, int buildIndex)
    {
        string file = List.Scenes[buildIndex];
        if (file.Length == 0)
            throw new SceneLoadException($"{BuildList.FileName}:{List.Lines[buildIndex]}: build index {buildIndex} names no scene file.");
        _loader.Load(scene, file);
    }
}
