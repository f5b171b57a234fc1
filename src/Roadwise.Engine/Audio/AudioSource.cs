using Roadwise.Engine.Core;

namespace Roadwise.Engine.Audio;

/// <summary>
/// Plays sounds from a scene object. <see cref="Play"/> restarts the source's own clip from the
/// beginning; <see cref="PlayOneShot(AudioClip?, float)"/> plays a clip once on top of whatever is
/// playing, so several may overlap. A disabled source, or one on an inactive object, is silent:
/// it ignores play requests, and disabling it stops everything it plays. With
/// <see cref="PlayOnAwake"/> the clip starts each time the source becomes active and enabled.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip;

    /// <summary>The source's volume, 0..1 (multiplied by the listener volume). Changes apply to what is playing.</summary>
    public float Volume = 1f;

    /// <summary>Playback speed of the own clip; 1 is normal.</summary>
    public float Pitch = 1f;

    public bool Loop;
    public bool PlayOnAwake;

    internal float SentVolume, SentPitch;
    private bool _awakePlayPending;

    /// <summary>True while anything from this source is sounding: its own clip (a looping one until stopped) or a one-shot.</summary>
    public bool IsPlaying => World.Audio.IsPlaying(this);

    /// <summary>Number of sounds from this source playing now (overlapping one-shots count one each).</summary>
    public int VoiceCount => World.Audio.VoiceCount(this);

    /// <summary>Number of plays started on this source (one-shots included); tests read it.</summary>
    public int PlayCount { get; private set; }

    /// <summary>The clip of the last play or one-shot.</summary>
    public AudioClip? LastPlayed { get; private set; }

    protected internal override void OnEnable()
    {
        _awakePlayPending = true;
        if (PlayOnAwake && Clip != null) Play();
    }

    // Code that adds a source to a live object sets its fields after OnEnable ran; play it now.
    protected internal override void Start()
    {
        if (_awakePlayPending && PlayOnAwake && Clip != null) Play();
    }

    protected internal override void OnDisable()
    {
        _awakePlayPending = false;
        World.Audio.Stop(this);
    }

    /// <summary>Restarts the source's own clip from the beginning (one-shots already sounding go on).</summary>
    public void Play()
    {
        if (!IsActiveAndEnabled || Clip == null) return;
        _awakePlayPending = false;
        PlayCount++;
        LastPlayed = Clip;
        World.Audio.Play(this, Clip);
    }

    /// <summary>Plays <paramref name="clip"/> once at <paramref name="volumeScale"/> times the source's volume, overlapping whatever is already playing.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (!IsActiveAndEnabled || clip == null) return;
        PlayCount++;
        LastPlayed = clip;
        World.Audio.PlayOneShot(this, clip, volumeScale);
    }

    /// <summary>Stops the own clip and every one-shot of this source.</summary>
    public void Stop()
    {
        _awakePlayPending = false;
        World.Audio.Stop(this);
    }
}
