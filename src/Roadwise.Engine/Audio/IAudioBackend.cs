namespace Roadwise.Engine.Audio;

/// <summary>
/// What actually makes sound: raylib in the app, silence headless. The engine keeps the timing
/// (what is playing, for how long) itself, so a back end only has to make the noise. All calls come
/// from the main thread.
/// <para>
/// Volumes: <c>volume</c> is the source's own volume, 0..1; the global listener volume comes through
/// <see cref="SetMasterVolume"/> and multiplies everything. <c>clip.FilePath</c> is the WAV file to
/// play; when it is empty, <c>clip.Path</c> is relative to the content folder (and a clip made in
/// code may have no file at all: play nothing). A back end may load clips lazily on first use and
/// should cache them per clip.
/// </para>
/// </summary>
public interface IAudioBackend
{
    /// <summary>Starts the source's own clip from the beginning, replacing whatever own clip it played; a looping play goes on until stopped.</summary>
    void Play(AudioSource source, AudioClip clip, bool loop, float volume);

    /// <summary>Plays a clip once on top of everything the source plays (several may overlap).</summary>
    void PlayOneShot(AudioSource source, AudioClip clip, float volume);

    /// <summary>Stops everything the source plays: its own clip and its one-shots.</summary>
    void Stop(AudioSource source);

    /// <summary>Changes the volume of what the source plays now. A back end without per-voice volume may ignore it.</summary>
    void SetVolume(AudioSource source, float volume) { }

    /// <summary>Changes the playback speed of the source's own clip (1 is normal; the engine hum rises with speed). May be ignored.</summary>
    void SetPitch(AudioSource source, float pitch) { }

    /// <summary>The global listener volume, 0..1.</summary>
    void SetMasterVolume(float volume);

    /// <summary>Called once per frame, after the game's callbacks (streams refill, finished voices are recycled).</summary>
    void Update();
}

/// <summary>The back end that plays nothing, for headless runs and machines without a sound device.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public void Play(AudioSource source, AudioClip clip, bool loop, float volume) { }
    public void PlayOneShot(AudioSource source, AudioClip clip, float volume) { }
    public void Stop(AudioSource source) { }
    public void SetVolume(AudioSource source, float volume) { }
    public void SetPitch(AudioSource source, float pitch) { }
    public void SetMasterVolume(float volume) { }
    public void Update() { }
}
