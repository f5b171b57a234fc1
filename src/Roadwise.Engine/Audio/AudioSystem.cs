using Roadwise.Engine.Core;

namespace Roadwise.Engine.Audio;

/// <summary>What actually makes sound: raylib in the app, silence headless.</summary>
public interface IAudioBackend
{
    /// <summary>Plays a clip for a source; a looping play goes on until stopped.</summary>
    void Play(AudioSource source, AudioClip clip, bool loop, float volume);
    void PlayOneShot(AudioSource source, AudioClip clip, float volume);
    void Stop(AudioSource source);
    void SetMasterVolume(float volume);
    void Update();
}

/// <summary>The back end that plays nothing, for headless runs and machines without a sound device.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public void Play(AudioSource source, AudioClip clip, bool loop, float volume) { }
    public void PlayOneShot(AudioSource source, AudioClip clip, float volume) { }
    public void Stop(AudioSource source) { }
    public void SetMasterVolume(float volume) { }
    public void Update() { }
}

/// <summary>The global listener volume and the routing of sources to the back end.</summary>
public sealed class AudioSystem
{
    private readonly World _world;
    private float _listenerVolume = 1f;

    internal AudioSystem(World world) => _world = world;

    public IAudioBackend Backend { get; set; } = new SilentAudioBackend();

    /// <summary>Global volume 0..1 that every source is multiplied by (the sound switch sets 0 or 1).</summary>
    public float ListenerVolume
    {
        get => _listenerVolume;
        set
        {
            _listenerVolume = Math.Clamp(value, 0f, 1f);
            Backend.SetMasterVolume(_listenerVolume);
        }
    }

    internal void PlaySource(AudioSource s, AudioClip clip, bool loop) => Backend.Play(s, clip, loop, s.Volume);
    internal void PlayOneShot(AudioSource s, AudioClip clip) => Backend.PlayOneShot(s, clip, s.Volume);
    internal void StopSource(AudioSource s) => Backend.Stop(s);
    internal void OnComponentLive(Component c) { }
    internal void OnComponentNotLive(Component c) { }
    internal void Update() => Backend.Update();
}
