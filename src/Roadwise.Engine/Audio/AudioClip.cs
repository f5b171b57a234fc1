namespace Roadwise.Engine.Audio;

/// <summary>A sound asset, named by its path under content/ ("sounds/click.wav").</summary>
public sealed class AudioClip
{
    public AudioClip(string path, float lengthSeconds = 0f)
    {
        Path = path;
        Length = lengthSeconds;
    }

    public string Path { get; }

    /// <summary>Length in seconds, when known (0 otherwise).</summary>
    public float Length { get; }

    public override string ToString() => Path;
}
