using Roadwise.Engine.Audio;
using Roadwise.Engine.Rendering;

namespace Roadwise.Engine.Content;

/// <summary>
/// The sound and texture assets under the content folder, one shared instance per path. A path is
/// relative to the content folder and uses '/' ("sounds/click.wav", "textures/asphalt.png").
/// </summary>
public sealed class ContentAssets
{
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture> _textures = new(StringComparer.Ordinal);

    public ContentAssets(string contentRoot) => ContentRoot = Path.GetFullPath(contentRoot);

    public string ContentRoot { get; }

    /// <summary>The full file path of a content-relative path, or null when the path leaves the content folder.</summary>
    public string? FullPath(string relative)
    {
        if (relative.Length == 0 || Path.IsPathRooted(relative) || relative.Contains('\\') || relative.Contains('\0')) return null;
        string full = Path.GetFullPath(Path.Combine(ContentRoot, relative));
        string root = ContentRoot.EndsWith(Path.DirectorySeparatorChar) ? ContentRoot : ContentRoot + Path.DirectorySeparatorChar;
        return full.StartsWith(root, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>
    /// The clip at a content path ("sounds/click.wav"; a bare name "click" means sounds/click.wav);
    /// null with <paramref name="error"/> when the file is not there or is not a WAV file. Clips come
    /// from <paramref name="library"/> when it serves the same content folder, so that scenes and
    /// code share one clip per path.
    /// </summary>
    public AudioClip? Clip(string path, out string error, AudioClipLibrary? library = null)
    {
        error = "";
        path = path.Trim();
        if (!path.Contains('/') && !path.Contains('.') && path.Length > 0) path = "sounds/" + path + ".wav";
        if (_clips.TryGetValue(path, out var clip)) return clip;
        string? full = FullPath(path);
        if (full == null) { error = $"the sound path \"{path}\" must be relative to the content folder, with '/' between names"; return null; }
        var kind = Storage.FileKinds.Of(full, out _);
        if (kind == Storage.FileKind.Missing) { error = $"no sound file \"{path}\" in the content folder"; return null; }
        if (kind != Storage.FileKind.Regular) { error = $"the sound path \"{path}\" is {Storage.FileKinds.Describe(kind)}"; return null; }
        if (library != null && library.ContentRoot.Length > 0 && Path.GetFullPath(library.ContentRoot).TrimEnd(Path.DirectorySeparatorChar) == ContentRoot.TrimEnd(Path.DirectorySeparatorChar))
        {
            if (!library.TryGet(path, out clip, out var why)) { error = why; return null; }
        }
        else
        {
            try
            {
                using var stream = File.OpenRead(full);
                if (!WavHeader.TryRead(stream, out var info, out var why)) { error = $"the sound file \"{path}\" cannot be played: {why}"; return null; }
                clip = new AudioClip(path, info.LengthSeconds, full);
            }
            catch (IOException e) { error = $"the sound file \"{path}\" cannot be read: {e.Message}"; return null; }
        }
        _clips[path] = clip;
        return clip;
    }

    /// <summary>A texture: a PNG at a content path, or a procedural one named "#name".</summary>
    public Texture? Texture(string path, out string error)
    {
        error = "";
        if (_textures.TryGetValue(path, out var tex)) return tex;
        if (!path.StartsWith('#'))
        {
            string? full = FullPath(path);
            if (full == null) { error = $"the texture path \"{path}\" must be relative to the content folder, with '/' between names"; return null; }
            var kind = Storage.FileKinds.Of(full, out _);
            if (kind == Storage.FileKind.Missing) { error = $"no texture file \"{path}\" in the content folder (procedural textures start with '#')"; return null; }
            if (kind != Storage.FileKind.Regular) { error = $"the texture path \"{path}\" is {Storage.FileKinds.Describe(kind)}"; return null; }
        }
        else if (path.Length == 1) { error = "a procedural texture needs a name after '#'"; return null; }
        tex = new Texture(path);
        _textures[path] = tex;
        return tex;
    }
}
