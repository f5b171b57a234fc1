namespace Roadwise.Engine.Audio;

/// <summary>
/// A sound asset, named by its path under content/ ("sounds/click.wav"). <see cref="FilePath"/> is
/// where the back end finds the file (empty for clips made in code, which are timed but silent).
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string path, float lengthSeconds = 0f, string filePath = "")
    {
        Path = path;
        Length = lengthSeconds;
        FilePath = filePath;
    }

    /// <summary>The content path the clip is known by.</summary>
    public string Path { get; }

    /// <summary>The file on disk, or empty when there is none.</summary>
    public string FilePath { get; }

    /// <summary>Length in seconds, when known (0 otherwise).</summary>
    public float Length { get; }

    public override string ToString() => Path;
}
