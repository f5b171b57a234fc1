namespace Roadwise.Engine.Audio;

/// <summary>
/// Finds sound clips under the content folder and remembers them: one <see cref="AudioClip"/> per
/// path, its length read from the WAV header. A clip may be named by its content path
/// ("sounds/click.wav") or by its bare name ("click"), which means sounds/click.wav.
/// </summary>
public sealed class AudioClipLibrary
{
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _errors = new(StringComparer.Ordinal);
    private string _contentRoot = "";

    /// <summary>The content folder the paths are relative to; empty while none is known (clips are then timed at 0 s).</summary>
    public string ContentRoot
    {
        get => _contentRoot;
        set
        {
            _contentRoot = value ?? "";
            _clips.Clear();
            _errors.Clear();
        }
    }

    /// <summary>
    /// The clip for <paramref name="name"/>. A missing file gives a clip of unknown length (0 s)
    /// without a file, so a level still runs; <see cref="TryGet"/> says why.
    /// </summary>
    public AudioClip Get(string name)
    {
        TryGet(name, out var clip, out _);
        return clip;
    }

    /// <summary>The clip for <paramref name="name"/>; false, with a message naming the file, when it cannot be read.</summary>
    public bool TryGet(string name, out AudioClip clip, out string error)
    {
        string path = Normalise(name);
        if (_clips.TryGetValue(path, out clip!))
        {
            error = _errors.GetValueOrDefault(path, "");
            return error.Length == 0;
        }
        if (path.Contains("..", StringComparison.Ordinal) || System.IO.Path.IsPathRooted(path))
        {
            clip = new AudioClip(path);
            error = $"sound '{name}': only paths inside the content folder are allowed";
            return false;
        }
        if (_contentRoot.Length == 0)
        {
            error = $"sound '{path}': no content folder is set";
            clip = Remember(new AudioClip(path), error);
            return false;
        }
        string file = System.IO.Path.Combine(_contentRoot, path);
        var kind = Storage.FileKinds.Of(file, out _);
        if (kind != Storage.FileKind.Regular)
        {
            error = kind == Storage.FileKind.Missing ? $"sound '{path}': file not found" : $"sound '{path}': it is {Storage.FileKinds.Describe(kind)}";
            clip = Remember(new AudioClip(path), error);
            return false;
        }
        try
        {
            using var stream = File.OpenRead(file);
            if (!WavHeader.TryRead(stream, out var info, out var why))
            {
                error = $"sound '{path}': {why}";
                clip = Remember(new AudioClip(path), error);
                return false;
            }
            error = "";
            clip = Remember(new AudioClip(path, info.LengthSeconds, System.IO.Path.GetFullPath(file)), error);
            return true;
        }
        catch (IOException e)
        {
            error = $"sound '{path}': {e.Message}";
            clip = Remember(new AudioClip(path), error);
            return false;
        }
    }

    private AudioClip Remember(AudioClip clip, string error)
    {
        _clips[clip.Path] = clip;
        if (error.Length > 0) _errors[clip.Path] = error;
        return clip;
    }

    private static string Normalise(string name)
    {
        string p = name.Replace('\\', '/').Trim();
        if (!p.Contains('/') && !p.Contains('.')) p = "sounds/" + p + ".wav";
        return p;
    }
}
