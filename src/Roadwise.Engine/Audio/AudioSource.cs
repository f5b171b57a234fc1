using Roadwise.Engine.Core;

namespace Roadwise.Engine.Audio;

/// <summary>
/// Plays sounds from a scene object. <see cref="Play"/> restarts the source's own clip;
/// <see cref="PlayOneShot"/> plays a clip once on top of whatever is playing. A disabled source
/// (or one on an inactive object) is silent and ignores play requests.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip;
    public float Volume = 1f;
    public bool Loop;
    public bool PlayOnAwake;

    private double _playingUntil = -1;

    /// <summary>True while the source's own clip is playing.</summary>
    public bool IsPlaying => Loop ? _playingUntil >= 0 : _playingUntil >= 0 && World.Clock.TimeAsDouble < _playingUntil;

    /// <summary>Number of plays started on this source (one-shots included); tests read it.</summary>
    public int PlayCount { get; private set; }

    /// <summary>The clip of the last play or one-shot.</summary>
    public AudioClip? LastPlayed { get; private set; }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && Clip != null) Play();
    }

    protected internal override void OnDisable()
    {
        _playingUntil = -1;
        World.Audio.StopSource(this);
    }

    /// <summary>Restarts the source's own clip from the beginning.</summary>
    public void Play()
    {
        if (!IsActiveAndEnabled || Clip == null) return;
        PlayCount++;
        LastPlayed = Clip;
        _playingUntil = World.Clock.TimeAsDouble + (Clip.Length > 0 ? Clip.Length : 1.0);
        World.Audio.PlaySource(this, Clip, Loop);
    }

    /// <summary>Plays <paramref name="clip"/> once, overlapping whatever is already playing.</summary>
    public void PlayOneShot(AudioClip? clip)
    {
        if (!IsActiveAndEnabled || clip == null) return;
        PlayCount++;
        LastPlayed = clip;
        World.Audio.PlayOneShot(this, clip);
    }

    public void Stop()
    {
        _playingUntil = -1;
        World.Audio.StopSource(this);
    }
}
