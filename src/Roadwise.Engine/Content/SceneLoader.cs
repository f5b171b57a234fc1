using Roadwise.Engine.Core;

namespace Roadwise.Engine.Content;

/// <summary>
/// Builds scenes from scene files (docs/scene-format.md). Objects are created in a scene that is
/// not live yet, so every field and binding is wired before any Awake. A file with problems is
/// refused as a whole; the loader goes on after each problem so that all of them are reported.
/// </summary>
public sealed class SceneLoader
{
    /// <param name="content">The content folder; scene, prefab, material and asset paths are relative to it.</param>
    /// <param name="types">The component classes that files may name.</param>
    public SceneLoader(ContentFolder content, ComponentTypes types)
    {
        Content = content;
        Types = types;
    }

    /// <summary>A loader of its own content folder object at <paramref name="contentRoot"/> (tests, tools).</summary>
    public SceneLoader(string contentRoot, ComponentTypes types) : this(new ContentFolder(contentRoot), types) { }

    public ComponentTypes Types { get; }

    /// <summary>
    /// Prepares the scratch world that <see cref="Validate"/> builds in, as the app prepares its own
    /// (the packages' run-wide materials, for one), so that a file is judged as the game would load it.
    /// </summary>
    public Action<World>? PrepareWorld { get; set; }
    public ContentFolder Content { get; }

    /// <summary>Fills <paramref name="scene"/> from a scene file.</summary>
    /// <param name="scene">A scene that is not live yet.</param>
    /// <param name="file">A path relative to the content folder, or an absolute path.</param>
    /// <exception cref="SceneLoadException">The file has problems; the message lists every one, one a line.</exception>
    public void Load(Scene scene, string file)
    {
        var problems = Populate(scene, file);
        if (problems.Count > 0) throw new SceneLoadException(Describe(file, problems));
    }

    /// <summary>
    /// Fills <paramref name="scene"/> from a scene file and returns its problems. When there are any,
    /// the objects that were created are removed again and the scene is left empty.
    /// </summary>
    public IReadOnlyList<ContentProblem> Populate(Scene scene, string file)
    {
        if (scene.IsLive) throw new InvalidOperationException("Scene files are loaded into a scene that is not live yet.");
        var build = new SceneBuild(this, scene);
        build.BuildSceneFile(file);
        if (build.Problems.Count > 0) build.Discard();
        return build.Problems.All;
    }

    /// <summary>
    /// Checks a scene file, or a prefab file (one object without an "objects" list), by building
    /// it in a scratch world that never goes live. Returns every problem found.
    /// </summary>
    public IReadOnlyList<ContentProblem> Validate(string file)
    {
        var world = new World { Content = Content };
        PrepareWorld?.Invoke(world);
        var scene = world.NewScene(Path.GetFileNameWithoutExtension(file), -1);
        var build = new SceneBuild(this, scene);
        build.BuildAnyFile(file);
        build.Discard();
        return build.Problems.All;
    }

    /// <summary>The display name of a file: relative to the content folder when inside it.</summary>
    public string DisplayName(string file)
    {
        string full = FullPathOf(file);
        string root = Content.Root + Path.DirectorySeparatorChar;
        return full.StartsWith(root, StringComparison.Ordinal) ? full[root.Length..].Replace('\\', '/') : file;
    }

    internal string FullPathOf(string file) =>
        Path.IsPathRooted(file) ? Path.GetFullPath(file) : Path.GetFullPath(Path.Combine(Content.Root, file));

    internal static string Describe(string file, IReadOnlyList<ContentProblem> problems)
    {
        string head = problems.Count == 1
            ? $"The scene \"{file}\" was not loaded because of a problem:"
            : $"The scene \"{file}\" was not loaded because of {problems.Count} problems:";
        return head + "\n" + string.Join("\n", problems);
    }
}
