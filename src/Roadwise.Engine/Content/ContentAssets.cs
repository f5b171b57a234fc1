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
        if (relative.Length == 0 || Path.IsPathRooted(relative) || relative.Contains('\\')) return null;
        string full = Path.GetFullPath(Path.Combine(ContentRoot, relative));
        string root = ContentRoot.EndsWith(Path.DirectorySeparatorChar) ? ContentRoot : ContentRoot + Path.DirectorySeparatorChar;
        return full.StartsWith(root, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>The clip at a content path; null with <paramref name="error"/> when the file is not there.</summary>
    public AudioClip? Clip(string path, out string error)
    {
        error = "";
        if (_clips.TryGetValue(path, out var clip)) return clip;
        string? full = FullPath(path);
        if (full == null) { error = $"the sound path \"{path}\" must be relative to the content folder, with '/' between names"; return null; }
        if (!File.Exists(full)) { error = $"no sound file \"{path}\" in the content folder"; return null; }
        clip = new AudioClip(path, WavLength(full), full);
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
            if (!File.Exists(full)) { error = $"no texture file \"{path}\" in the content folder (procedural textures start with '#')"; return null; }
        }
        else if (path.Length == 1) { error = "a procedural texture needs a name after '#'"; return null; }
        tex = new Texture(path);
        _textures[path] = tex;
        return tex;
    }

    // Length of a PCM WAV file from its header (0 when it is not one), so IsPlaying ends on time headless.
    private static float WavLength(string file)
    {
        try
        {
            using var s = File.OpenRead(file);
            using var r = new BinaryReader(s);
            if (s.Length < 12 || r.ReadUInt32() != 0x46464952 /* RIFF */) return 0f;
            r.ReadUInt32();
            if (r.ReadUInt32() != 0x45564157 /* WAVE */) return 0f;
            uint byteRate = 0;
            while (s.Position + 8 <= s.Length)
            {
                uint id = r.ReadUInt32();
                uint size = r.ReadUInt32();
                long next = s.Position + size + (size & 1);
                if (id == 0x20746D66 /* fmt  */ && size >= 16)
                {
                    r.ReadUInt16(); r.ReadUInt16(); r.ReadUInt32();
                    byteRate = r.ReadUInt32();
                }
                else if (id == 0x61746164 /* data */)
                    return byteRate > 0 ? (float)size / byteRate : 0f;
                s.Position = next;
            }
        }
        catch (IOException) { }
        return 0f;
    }
}
