/*
 * Builds a temporary folder that looks like the shipped content, and runs the command line
 * in-process against it. The constructor fills the folder, a test then overwrites files through
 * `PathOf` and calls `Run` as often as it likes, and `Dispose` deletes the folder. Preferences
 * persist between runs on one instance, because they share one preference file.
 */
using Roadwise.App.Cli;
using Roadwise.App.Tests.Levels;

namespace Roadwise.App.Tests.Hardening;

/// <summary>
/// A throw-away copy of the shipped content folder that a test may break: the scenes, prefabs,
/// build list and settings are copied; sounds, textures and materials are linked.
/// </summary>
public sealed class ContentCopy : IDisposable
{
    /// <summary>
    /// Files under these folders are the shipped ones reached through a link, so a test must not
    /// write to them.
    /// </summary>
    private static readonly string[] s_linked = ["sounds", "textures", "materials"];

    public ContentCopy()
    {
        Root = Path.Combine(Path.GetTempPath(), "roadwise-copy-" + Guid.NewGuid().ToString("N"));
        Content = Path.Combine(Root, "content");
        string from = ShippedContentRun.ContentRoot;
        foreach (var dir in Directory.EnumerateDirectories(from))
        {
            string name = Path.GetFileName(dir);
            string to = Path.Combine(Content, name);
            if (s_linked.Contains(name))
            {
                // A link needs its parent folder, and a linked folder may be enumerated before any
                // `CopyTree` call has created it.
                Directory.CreateDirectory(Content);
                Directory.CreateSymbolicLink(to, dir);
            }
            else CopyTree(dir, to);
        }
        foreach (var file in Directory.EnumerateFiles(from)) File.Copy(file, Path.Combine(Content, Path.GetFileName(file)));
        PrefsFile = Path.Combine(Root, "data", "prefs.json");
    }

    public string Root { get; }
    public string Content { get; }
    public string PrefsFile { get; }

    public string PathOf(string relative) => Path.Combine(Content, relative);

    /// <summary>Runs the command line in-process on this copy (with its own preference file unless validating).</summary>
    public (int Code, string Out, string Err) Run(params string[] args)
    {
        var all = args.Contains("--validate") ? args : args.Append("--prefs").Append(PrefsFile).ToArray();
        using var stdout = new StringWriter();
        using var stderr = new StringWriter();
        // Each environment variable reads as unset, so the settings of the machine cannot change a
        // result.
        int code = RoadwiseCommand.Run(all, stdout, stderr, new AppEnvironment { ContentRoot = Content, Variable = _ => null });
        return (code, stdout.ToString(), stderr.ToString());
    }

    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.EnumerateDirectories(from)) CopyTree(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    public void Dispose()
    {
        // The links are removed without following them, so the shipped folders survive; an
        // `IOException` leaves the folder behind rather than failing the test.
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
