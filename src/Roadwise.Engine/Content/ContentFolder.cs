using Roadwise.Engine.Audio;
using Roadwise.Engine.Rendering;

namespace Roadwise.Engine.Content;

/// <summary>
/// The game's content folder: where it is, the paths inside it, and its sound clips and textures,
/// one shared instance per path. Paths are relative to the folder and use '/' ("sounds/click.wav",
/// "textures/asphalt.png"); a path that is absolute or leads outside the folder is refused, so
/// content never reaches elsewhere on the disk. The app finds the folder once (<see cref="Find"/>)
/// and hands this object to the world, the scene loader and the back ends.
/// </summary>
public sealed class ContentFolder
{
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _clipErrors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture> _textures = new(StringComparer.Ordinal);
    private readonly string _rootWithSeparator;

    public ContentFolder(string root)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(root);
        Root = Path.GetFullPath(root).TrimEnd(Path.DirectorySeparatorChar);
        _rootWithSeparator = Root + Path.DirectorySeparatorChar;
    }

    private ContentFolder()
    {
        Root = "";
        _rootWithSeparator = "";
    }

    /// <summary>A folder object for a world without content (most tests): nothing resolves, clips have no length.</summary>
    public static ContentFolder Unset() => new();

    /// <summary>The full path of the folder, or empty for <see cref="Unset"/>.</summary>
    public string Root { get; }

    public bool IsSet => Root.Length > 0;

    /// <summary>
    /// Finds the content folder, a folder named "content" holding the build list: the folder
    /// <paramref name="configured"/> names when it is set (the ROADWISE_CONTENT variable), else the
    /// copy beside the executable, else the first one above the executable's folder or the current
    /// folder (a run from the source tree). Null, with the places tried in <paramref name="searched"/>,
    /// when there is none.
    /// </summary>
    public static ContentFolder? Find(string? configured, out string searched)
    {
        if (!string.IsNullOrWhiteSpace(configured))
        {
            searched = configured;
            return HasBuildList(configured) ? new ContentFolder(configured) : null;
        }
        var tried = new List<string>();
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                string candidate = Path.Combine(dir.FullName, "content");
                tried.Add(candidate);
                if (HasBuildList(candidate))
                {
                    searched = "";
                    return new ContentFolder(candidate);
                }
            }
        }
        var distinct = tried.Distinct().ToList();
        searched = string.Join(", ", distinct.Take(6)) + (distinct.Count > 6 ? ", ..." : "");
        return null;
    }

    private static bool HasBuildList(string folder) => File.Exists(Path.Combine(folder, BuildList.FileName));

    /// <summary>The full file path of a content-relative path, or null when the path is not inside the folder.</summary>
    public string? Resolve(string relative)
    {
        if (!IsSet || string.IsNullOrWhiteSpace(relative) || Path.IsPathRooted(relative) || relative.Contains('\\') || relative.Contains('\0')) return null;
        string full = Path.GetFullPath(Path.Combine(Root, relative));
        return full.StartsWith(_rootWithSeparator, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>
    /// The clip for <paramref name="name"/>: a content path ("sounds/click.wav") or a bare name
    /// ("click", meaning sounds/click.wav). A missing or unreadable file gives a clip of unknown
    /// length (0 s) without a file, so a level still runs; <see cref="TryGetClip"/> says why.
    /// </summary>
    public AudioClip Clip(string name)
    {
        TryGetClip(name, out var clip, out _);
        return clip;
    }

    /// <summary>The clip for <paramref name="name"/>; false, with a message naming the path, when it cannot be played.</summary>
    public bool TryGetClip(string name, out AudioClip clip, out string error)
    {
        string path = ClipPath(name);
        if (_clips.TryGetValue(path, out clip!))
        {
            error = _clipErrors.GetValueOrDefault(path, "");
            return error.Length == 0;
        }
        error = ReadClip(path, out clip);
        _clips[path] = clip;
        if (error.Length > 0) _clipErrors[path] = error;
        return error.Length == 0;
    }

    private string ReadClip(string path, out AudioClip clip)
    {
        clip = new AudioClip(path);
        if (!IsSet) return $"sound \"{path}\": no content folder is set";
        string? full = Resolve(path);
        if (full == null) return $"the sound path \"{path}\" must be relative to the content folder and inside it, with '/' between names";
        var kind = Storage.FileKinds.Of(full, out _);
        if (kind == Storage.FileKind.Missing) return $"no sound file \"{path}\" in the content folder";
        if (kind != Storage.FileKind.Regular) return $"the sound path \"{path}\" is {Storage.FileKinds.Describe(kind)}";
        try
        {
            using var stream = File.OpenRead(full);
            if (!WavHeader.TryRead(stream, out var info, out var why)) return $"the sound file \"{path}\" cannot be played: {why}";
            clip = new AudioClip(path, info.LengthSeconds, full);
            return "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the sound file \"{path}\" cannot be read: {e.Message}";
        }
    }

    private static string ClipPath(string name)
    {
        string p = name.Trim();
        if (p.Length > 0 && !p.Contains('/') && !p.Contains('.')) p = "sounds/" + p + ".wav";
        return p;
    }

    /// <summary>
    /// A texture: a PNG at a content path, or a procedural one named "#name" from
    /// <see cref="ProceduralTextureNames"/>; null with <paramref name="error"/> otherwise.
    /// </summary>
    public Texture? Texture(string path, out string error)
    {
        error = "";
        if (_textures.TryGetValue(path, out var tex)) return tex;
        if (!path.StartsWith('#'))
        {
            string? full = Resolve(path);
            if (full == null) { error = $"the texture path \"{path}\" must be relative to the content folder and inside it, with '/' between names"; return null; }
            var kind = Storage.FileKinds.Of(full, out _);
            if (kind == Storage.FileKind.Missing) { error = $"no texture file \"{path}\" in the content folder (procedural textures start with '#')"; return null; }
            if (kind != Storage.FileKind.Regular) { error = $"the texture path \"{path}\" is {Storage.FileKinds.Describe(kind)}"; return null; }
        }
        else if (!ProceduralTextureNames.IsKnown(path))
        {
            error = $"there is no procedural texture \"{path}\" (known: {string.Join(", ", ProceduralTextureNames.All)})";
            return null;
        }
        tex = new Texture(path);
        _textures[path] = tex;
        return tex;
    }
}
