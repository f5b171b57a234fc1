using Raylib_cs;
using Roadwise.Engine.Audio;
using Roadwise.Engine.Content;
using Roadwise.Engine.Diagnostics;

namespace Roadwise.Desktop.Audio;

/// <summary>
/// Plays the engine's audio through raylib. Each clip file is loaded once. A source's own clip plays
/// on a sound of its own (an alias sharing the clip's samples), so stopping or re-pitching one source
/// leaves the others alone; one-shots take a free alias from the clip's pool, so they overlap.
/// Looping plays start again as soon as they end. The master volume is the listener volume.
/// </summary>
internal sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private const int MaxOneShotVoices = 8;

    private readonly ContentFolder _content;
    private readonly DiagnosticLog _log;
    private readonly Dictionary<string, Sound?> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<OneShot>> _oneShots = new(StringComparer.Ordinal);
    private readonly Dictionary<AudioSource, Voice> _voices = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> _ended = new();

    private sealed class Voice
    {
        public string Path = "";
        public Sound Sound;
        public bool Loop;
    }

    private sealed class OneShot
    {
        public Sound Sound;
        public AudioSource? Owner;
    }

    private RaylibAudioBackend(ContentFolder content, DiagnosticLog log)
    {
        _content = content;
        _log = log;
    }

    /// <summary>
    /// Opens the sound device. Without one the game runs silent: the silent back end is returned and
    /// one line saying so goes to the log.
    /// </summary>
    public static IAudioBackend Open(ContentFolder content, DiagnosticLog log, TraceLogLevel restoreLogLevel = TraceLogLevel.Warning)
    {
        // raylib would warn about a missing device itself; the one line about it is ours.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(restoreLogLevel);
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Write("No audio device is available; the game runs silent.");
            return new SilentAudioBackend();
        }
        return new RaylibAudioBackend(content, log);
    }

    public void Play(AudioSource source, AudioClip clip, bool loop, float volume)
    {
        if (LoadClip(clip) is not { } sound) return;
        if (_voices.TryGetValue(source, out var v) && v.Path != clip.Path)
        {
            Raylib.StopSound(v.Sound);
            Raylib.UnloadSoundAlias(v.Sound);
            _voices.Remove(source);
            v = null;
        }
        if (v == null)
        {
            v = new Voice { Path = clip.Path, Sound = Raylib.LoadSoundAlias(sound) };
            _voices[source] = v;
        }
        v.Loop = loop;
        Raylib.SetSoundVolume(v.Sound, Math.Clamp(volume, 0f, 1f));
        Raylib.StopSound(v.Sound);
        Raylib.PlaySound(v.Sound);
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volume)
    {
        if (LoadClip(clip) is not { } sound) return;
        if (!_oneShots.TryGetValue(clip.Path, out var pool))
        {
            pool = new List<OneShot>();
            _oneShots[clip.Path] = pool;
        }
        OneShot? free = null;
        foreach (var s in pool)
        {
            if (Raylib.IsSoundPlaying(s.Sound)) continue;
            free = s;
            break;
        }
        if (free == null)
        {
            if (pool.Count >= MaxOneShotVoices) return; // enough of the same sound at once
            free = new OneShot { Sound = Raylib.LoadSoundAlias(sound) };
            pool.Add(free);
        }
        free.Owner = source;
        Raylib.SetSoundVolume(free.Sound, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(free.Sound, 1f);
        Raylib.PlaySound(free.Sound);
    }

    public void Stop(AudioSource source)
    {
        if (_voices.TryGetValue(source, out var v))
        {
            v.Loop = false;
            Raylib.StopSound(v.Sound);
        }
        foreach (var pool in _oneShots.Values)
            foreach (var s in pool)
                if (ReferenceEquals(s.Owner, source))
                {
                    Raylib.StopSound(s.Sound);
                    s.Owner = null;
                }
    }

    public void SetVolume(AudioSource source, float volume)
    {
        if (_voices.TryGetValue(source, out var v)) Raylib.SetSoundVolume(v.Sound, Math.Clamp(volume, 0f, 1f));
    }

    public void SetPitch(AudioSource source, float pitch)
    {
        if (_voices.TryGetValue(source, out var v)) Raylib.SetSoundPitch(v.Sound, Math.Clamp(pitch, 0.05f, 8f));
    }

    public void SetMasterVolume(float volume) => Raylib.SetMasterVolume(Math.Clamp(volume, 0f, 1f));

    public void Update()
    {
        foreach (var (source, v) in _voices)
        {
            if (Raylib.IsSoundPlaying(v.Sound)) continue;
            if (source.GameObject == null || source.GameObject.IsDestroyed) _ended.Add(source);
            else if (v.Loop && source.IsActiveAndEnabled) Raylib.PlaySound(v.Sound);
        }
        foreach (var s in _ended)
        {
            Raylib.UnloadSoundAlias(_voices[s].Sound);
            _voices.Remove(s);
        }
        _ended.Clear();
    }

    private Sound? LoadClip(AudioClip clip)
    {
        if (_clips.TryGetValue(clip.Path, out var cached)) return cached;
        Sound? result = null;
        var full = clip.FilePath.Length > 0 ? clip.FilePath : _content.Resolve(clip.Path);
        if (full == null || !File.Exists(full))
        {
            // A clip made in code without a file plays nothing, quietly.
            if (clip.FilePath.Length > 0 || _content.IsSet) _log.Write($"Sound \"{clip.Path}\" was not found; it stays silent.");
        }
        else
        {
            var s = Raylib.LoadSound(full);
            if (Raylib.IsSoundValid(s)) result = s;
            else _log.Write($"Sound \"{clip.Path}\" could not be read; it stays silent.");
        }
        _clips[clip.Path] = result;
        return result;
    }

    public void Dispose()
    {
        foreach (var v in _voices.Values)
        {
            Raylib.StopSound(v.Sound);
            Raylib.UnloadSoundAlias(v.Sound);
        }
        _voices.Clear();
        foreach (var pool in _oneShots.Values)
            foreach (var s in pool)
            {
                Raylib.StopSound(s.Sound);
                Raylib.UnloadSoundAlias(s.Sound);
            }
        _oneShots.Clear();
        foreach (var s in _clips.Values)
            if (s is { } sound) Raylib.UnloadSound(sound);
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
