using Roadwise.Engine.Core;

namespace Roadwise.Engine.Audio;

/// <summary>
/// The global listener volume, the clips of the content folder, and the bookkeeping of what every
/// source is playing. Timing is the engine's own (game time and the clip lengths from the WAV
/// headers), so headless runs and tests see the same <see cref="AudioSource.IsPlaying"/> as the app.
/// </summary>
public sealed class AudioSystem
{
    /// <summary>Most sounds tracked at once; a further one-shot replaces the oldest one-shot.</summary>
    public const int MaxVoices = 64;

    private readonly World _world;
    // A fixed array rather than a list of a struct: a list's code for it would be compiled while
    // the level's first frames run, the precompiled code having no such instantiation.
    private readonly Voice[] _voices = new Voice[MaxVoices];
    private int _voiceCount;
    private float _listenerVolume = 1f;
    private float _duck = 1f;
    private IAudioBackend _backend = new SilentAudioBackend();

    internal AudioSystem(World world) => _world = world;

    /// <summary>The back end that makes the sound; silent until the app sets a real one.</summary>
    public IAudioBackend Backend
    {
        get => _backend;
        set
        {
            _backend = value ?? new SilentAudioBackend();
            _backend.SetMasterVolume(OutputVolume);
        }
    }

    /// <summary>
    /// Raised when a source starts a clip (its own clip or a one-shot), with the game time it will
    /// end at (infinity for a loop). The HUD's captions listen here; it is raised whatever the
    /// listener volume, so a player who hears nothing still reads what sounded.
    /// </summary>
    public event Action<AudioSource, AudioClip, double>? Started;

    /// <summary>Global volume 0..1 that every source is multiplied by (the sound switch sets 0 or 1). Values outside are clamped; NaN is ignored.</summary>
    public float ListenerVolume
    {
        get => _listenerVolume;
        set
        {
            if (float.IsNaN(value)) return;
            _listenerVolume = Math.Clamp(value, 0f, 1f);
            _backend.SetMasterVolume(OutputVolume);
        }
    }

    /// <summary>
    /// A factor 0..1 on top of <see cref="ListenerVolume"/> while something takes over the screen (a
    /// full-screen ad); 1 when nothing does. Kept apart so the sound switch is never overwritten.
    /// </summary>
    public float Duck
    {
        get => _duck;
        set
        {
            if (float.IsNaN(value)) return;
            _duck = Math.Clamp(value, 0f, 1f);
            _backend.SetMasterVolume(OutputVolume);
        }
    }

    /// <summary>What the sound output is set to: the listener volume times the duck factor.</summary>
    public float OutputVolume => _listenerVolume * _duck;

    /// <summary>Number of sounds playing now, from every source.</summary>
    public int PlayingCount
    {
        get
        {
            int n = 0;
            double now = Now;
            for (int i = 0; i < _voiceCount; i++) if (_voices[i].EndTime > now) n++;
            return n;
        }
    }

    private double Now => _world.Clock.TimeAsDouble;

    internal bool IsPlaying(AudioSource s)
    {
        double now = Now;
        for (int i = 0; i < _voiceCount; i++)
            if (_voices[i].Source == s && _voices[i].EndTime > now) return true;
        return false;
    }

    internal int VoiceCount(AudioSource s)
    {
        int n = 0;
        double now = Now;
        for (int i = 0; i < _voiceCount; i++)
            if (_voices[i].Source == s && _voices[i].EndTime > now) n++;
        return n;
    }

    internal void Play(AudioSource s, AudioClip clip)
    {
        RemoveVoices(s, mainOnly: true);
        double end = s.Loop ? double.PositiveInfinity : Now + Duration(clip, s.Pitch);
        AddVoice(new Voice(s, false, end));
        s.SentVolume = s.Volume;
        s.SentPitch = s.Pitch;
        _backend.Play(s, clip, s.Loop, Math.Clamp(s.Volume, 0f, 1f));
        Started?.Invoke(s, clip, end);
    }

    internal void PlayOneShot(AudioSource s, AudioClip clip, float volumeScale)
    {
        double end = Now + Duration(clip, 1f);
        AddVoice(new Voice(s, true, end));
        _backend.PlayOneShot(s, clip, Math.Clamp(s.Volume * volumeScale, 0f, 1f));
        Started?.Invoke(s, clip, end);
    }

    internal void Stop(AudioSource s)
    {
        if (RemoveVoices(s, mainOnly: false)) _backend.Stop(s);
    }

    internal void OnComponentLive(Component c) { }
    internal void OnComponentNotLive(Component c) { }

    internal void Update()
    {
        double now = Now;
        for (int i = _voiceCount - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (v.EndTime <= now) { RemoveVoiceAt(i); continue; }
            var s = v.Source;
            // Volume and pitch are plain fields (scenes set them); pass changes on while playing.
            if (s.Volume != s.SentVolume) { s.SentVolume = s.Volume; _backend.SetVolume(s, Math.Clamp(s.Volume, 0f, 1f)); }
            if (!v.OneShot && s.Pitch != s.SentPitch) { s.SentPitch = s.Pitch; _backend.SetPitch(s, s.Pitch); }
        }
        _backend.Update();
    }

    // Clips of unknown length count as one second, so a play is still observable.
    private static double Duration(AudioClip clip, float pitch)
    {
        double length = clip.Length > 0 ? clip.Length : 1.0;
        return pitch > 0.01f ? length / pitch : length;
    }

    private void AddVoice(Voice v)
    {
        if (_voiceCount >= MaxVoices)
        {
            int oldest = 0;
            while (oldest < _voiceCount && !_voices[oldest].OneShot) oldest++;
            RemoveVoiceAt(oldest < _voiceCount ? oldest : 0);
        }
        _voices[_voiceCount++] = v;
    }

    private void RemoveVoiceAt(int i)
    {
        _voiceCount--;
        Array.Copy(_voices, i + 1, _voices, i, _voiceCount - i);
        _voices[_voiceCount] = default;
    }

    private bool RemoveVoices(AudioSource s, bool mainOnly)
    {
        bool any = false;
        for (int i = _voiceCount - 1; i >= 0; i--)
        {
            if (_voices[i].Source != s || (mainOnly && _voices[i].OneShot)) continue;
            RemoveVoiceAt(i);
            any = true;
        }
        return any;
    }

    private readonly record struct Voice(AudioSource Source, bool OneShot, double EndTime);
}
