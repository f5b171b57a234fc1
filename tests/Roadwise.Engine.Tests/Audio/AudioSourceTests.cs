/*
 * Checks how an AudioSource counts and ends its voices, and how the world's listener volume and
 * duck reach the audio backend. RecordingBackend plays nothing: it writes each source call down as
 * text and keeps the last master volume, and the tests compare against that record. Since it never
 * reports that a sound ended, voices must run out by simulated time, which the tests advance with
 * world.RunFor and world.Step.
 */
using Roadwise.Engine.Audio;
using Roadwise.Engine.Core;

namespace Roadwise.Engine.Tests.Audio;

public class AudioSourceTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Entries keep call order and include the clip's text form and volume, as in "play
    /// sounds/click.wav 1". Tests compare these strings exactly, so changing a format here breaks
    /// them.
    /// </summary>
    private sealed class RecordingBackend : IAudioBackend
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// Starts outside the 0 to 1 range, so a test can tell "never set" from a real volume of 0.
        /// </summary>
        public float Master = -1;
        public void Play(AudioSource source, AudioClip clip, bool loop, float volume) => Calls.Add($"play {clip} {volume}");
        public void PlayOneShot(AudioSource source, AudioClip clip, float volume) => Calls.Add($"oneshot {clip} {volume}");
        public void Stop(AudioSource source) => Calls.Add("stop");
        public void SetVolume(AudioSource source, float volume) => Calls.Add($"volume {volume}");
        public void SetPitch(AudioSource source, float pitch) => Calls.Add($"pitch {pitch}");
        public void SetMasterVolume(float volume) => Master = volume;
        public void Update() { }
    }

    /// <summary>
    /// clipLength decides when a voice of the source's own clip runs out, so tests choose it to
    /// suit their timeline.
    /// </summary>
    private static (World, AudioSource, RecordingBackend) Source(float clipLength = 1f)
    {
        var world = new World();
        var backend = new RecordingBackend();
        world.Audio.Backend = backend;
        var s = world.CreateObject("--clicksound").AddComponent<AudioSource>();
        s.Clip = new AudioClip("sounds/click.wav", clipLength);
        return (world, s, backend);
    }

    [Fact]
    public void PlayOneShot_TwiceQuickly_BothSoundUntilTheirOwnEnds()
    {
        var (world, s, backend) = Source();
        var chime = new AudioClip("sounds/chime.wav", 0.5f);
        s.PlayOneShot(chime);
        world.RunFor(0.25f);
        // The second chime starts at 0.25 s and ends at 0.75 s, overlapping the first, which ends
        // at 0.5 s.
        s.PlayOneShot(chime);
        Assert.Equal(2, s.VoiceCount);
        world.RunFor(0.35f); // first ended at 0.5 s
        Assert.Equal(1, s.VoiceCount);
        Assert.True(s.IsPlaying);
        // Now at 0.85 s, past the end of the second chime too.
        world.RunFor(0.25f);
        Assert.False(s.IsPlaying);
        Assert.Equal(2, backend.Calls.Count(c => c.StartsWith("oneshot")));
    }

    [Fact]
    public void Play_Again_RestartsOwnClipButKeepsOneShots()
    {
        var (world, s, _) = Source(clipLength: 1f);
        s.Play();
        s.PlayOneShot(new AudioClip("sounds/horn.wav", 2f));
        world.RunFor(0.5f);
        // The source's own voice is replaced, not doubled, so the count stays at two: the click
        // and the horn.
        s.Play();
        Assert.Equal(2, s.VoiceCount);
        // At 1.25 s the first click would already have ended at 1.0 s, so two voices prove the
        // restart. The horn lasts until 2 s.
        world.RunFor(0.75f); // the restarted clip runs to 1.5 s
        Assert.Equal(2, s.VoiceCount);
        Assert.Equal(3, s.PlayCount); // two plays and one one-shot
    }

    [Fact]
    public void Loop_PlaysUntilStopped()
    {
        var (world, s, backend) = Source(clipLength: 0.2f);
        s.Loop = true;
        s.Play();
        // That is 25 times the clip's length, so a voice that did not loop would be long gone.
        world.RunFor(5f);
        Assert.True(s.IsPlaying);
        s.Stop();
        Assert.False(s.IsPlaying);
        Assert.Contains("stop", backend.Calls);
    }

    [Fact]
    public void DisabledSource_IgnoresPlayAndStopsWhatItPlays()
    {
        var (world, s, backend) = Source();
        s.Loop = true;
        s.Play();
        // Disabling silences the source at once; no frame is stepped before the check.
        s.Enabled = false;
        Assert.False(s.IsPlaying);
        s.Play();
        s.PlayOneShot(s.Clip);
        Assert.False(s.IsPlaying);
        // Plays refused while disabled are not counted.
        Assert.Equal(1, s.PlayCount);
        // The full list is compared, so a refused Play or PlayOneShot must not reach the backend
        // at all.
        Assert.Equal(new[] { "play sounds/click.wav 1", "stop" }, backend.Calls);

        s.Enabled = true;
        s.Play();
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void InactiveObject_SourceIsSilent()
    {
        var (world, s, _) = Source();
        // The component itself is still enabled; an inactive object is enough to refuse the play.
        s.GameObject.SetActive(false);
        s.Play();
        Assert.False(s.IsPlaying);
        Assert.Equal(0, s.PlayCount);
    }

    [Fact]
    public void PlayOnAwake_StartsWhenActivatedAgain()
    {
        var world = new World();
        var music = world.CreateObject("--background");
        var s = music.AddComponent<AudioSource>();
        s.Clip = new AudioClip("sounds/music.wav", 12f);
        s.Loop = true;
        s.PlayOnAwake = true; // set after AddComponent, as code does: the first frame plays it
        world.Step(Frame);
        Assert.True(s.IsPlaying);
        // Both changes of active state take effect without a frame: deactivating stops the music,
        // activating starts it anew. PlayCount is therefore 2, one from the first frame and one
        // from the reactivation.
        music.SetActive(false);
        Assert.False(s.IsPlaying);
        music.SetActive(true);
        Assert.True(s.IsPlaying);
        Assert.Equal(2, s.PlayCount);
    }

    [Fact]
    public void VolumeChangedWhilePlaying_ReachesBackend()
    {
        var (world, s, backend) = Source();
        s.Loop = true;
        s.Play();
        s.Volume = 0.25f;
        world.Step(Frame);
        // The second step shows that a volume is sent when it changes, not once per frame: the
        // count must stay at one.
        world.Step(Frame);
        Assert.Equal(1, backend.Calls.Count(c => c == "volume 0.25"));
    }

    /// <summary>
    /// In the NaN row both values are 1, the volume before the call. Master is not left at -1
    /// because assigning the backend already hands it the current volume.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-1f, 0f)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 1f)] // ignored: stays at the previous value
    public void ListenerVolume_ClampedAndPassedOn(float set, float expected)
    {
        var world = new World();
        var backend = new RecordingBackend();
        world.Audio.Backend = backend;
        world.Audio.ListenerVolume = set;
        Assert.Equal(expected, world.Audio.ListenerVolume);
        Assert.Equal(expected, backend.Master);
    }

    /// <summary>
    /// The backend receives the product, for example 0.5 * 1 = 0.5, while ListenerVolume keeps what
    /// was set. Setting Duck back to 1 therefore restores the exact earlier output, and a listener
    /// at 0 stays silent under any duck.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.25f, 0.25f)]
    [InlineData(0f, 0.25f, 0f)]
    [InlineData(0.5f, 1f, 0.5f)]
    public void Duck_MultipliesTheOutput_AndLeavesTheSoundSwitchAlone(float listener, float duck, float output)
    {
        var world = new World();
        var backend = new RecordingBackend();
        world.Audio.Backend = backend;
        world.Audio.ListenerVolume = listener;
        world.Audio.Duck = duck;
        Assert.Equal(output, backend.Master);
        Assert.Equal(listener, world.Audio.ListenerVolume);

        world.Audio.Duck = 1f;
        Assert.Equal(listener, backend.Master);
    }

    [Fact]
    public void NewBackend_GetsCurrentListenerVolume()
    {
        var world = new World();
        // Set while the recording backend is not yet attached, so the 0 can only arrive through
        // the Backend assignment.
        world.Audio.ListenerVolume = 0f;
        var backend = new RecordingBackend();
        world.Audio.Backend = backend;
        Assert.Equal(0f, backend.Master);
    }
}
