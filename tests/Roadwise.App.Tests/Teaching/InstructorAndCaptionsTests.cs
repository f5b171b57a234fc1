/*
 * Drives level 1 with a recording audio back end to see which sounds, voice lines and captions a
 * broken rule produces, and checks the shipped voice and caption files for completeness. The
 * red-light tests build a world with Level1, carry the car through the light with RunTheRedLight,
 * then read the recorder or the caption board. The allocation test builds a small world of its
 * own, because it measures only the work done in each frame. The remaining tests read the content
 * folder and compare the tables, the sound files and the voice script with one another.
 */
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using Roadwise.App.Cli;
using Roadwise.App.Startup;
using Roadwise.App.Tests.Levels;
using Roadwise.Engine.Audio;
using Roadwise.Engine.Content;
using Roadwise.Engine.Core;
using Roadwise.Engine.Physics;
using Roadwise.Engine.Storage;
using Roadwise.Game.Captions;
using Roadwise.Game.Instructor;
using Roadwise.Game.Record;
using Roadwise.Platform;

namespace Roadwise.App.Tests.Teaching;

/// <summary>The instructor's voice and the captions on the shipped level 1, and the voice files against their script.</summary>
public class InstructorAndCaptionsTests
{
    private const float Frame = 1f / 60f;
    private static string Content => ShippedContentRun.ContentRoot;

    /// <summary>
    /// Looped and one-shot sounds go into one list in the order they were started, so a test can
    /// compare sequences. Stop leaves the list alone: it tells what was started, not what is still
    /// playing.
    /// </summary>
    private sealed class Recorder : IAudioBackend
    {
        public List<string> Played { get; } = new();
        public void Play(AudioSource source, AudioClip clip, bool loop, float volume) => Played.Add(clip.Path);
        public void PlayOneShot(AudioSource source, AudioClip clip, float volume) => Played.Add(clip.Path);
        public void Stop(AudioSource source) { }
        public void SetMasterVolume(float volume) { }
        public void Update() { }
    }

    /// <summary>
    /// The back end, the content and the services are all in place before the scene loads, so the
    /// level's objects can find them from their first frame. The settings are built without a file
    /// path, and both switches are set explicitly, so a test does not depend on their defaults.
    /// </summary>
    private static (World World, Recorder Audio) Level1(bool voice, bool captions)
    {
        var world = new World();
        var audio = new Recorder();
        world.Audio.Backend = audio;
        world.Content = new ContentFolder(Content);
        Packages.Register(world, new RunOptions { Headless = true });
        world.Services.Register(new LevelReport());
        world.Services.Register(new DrivingRecord());
        var settings = new PlayerSettings();
        settings.SetBool(InstructorVoice.Setting, voice);
        settings.SetBool(CaptionBoard.Setting, captions);
        world.Services.Register(settings);
        var loader = Bootstrap.CreateLoader(world.Content, []);
        world.Scenes.Source = new DelegateSceneSource().Add("scenes/level1.json", scene => loader.Load(scene, "scenes/level1.json"));
        Assert.True(world.Scenes.LoadSceneNow(0), world.Scenes.LastError);
        return (world, audio);
    }

    // Through light 1 while it is red (from 23 s), as in the record tests.
    private static void RunTheRedLight(World world)
    {
        // Waiting 30 s puts the crossing well past the 23 s at which the light turns red.
        world.RunFor(30f, Frame);
        var car = world.FindWithTag("Player")!;
        var body = car.GetComponent<Rigidbody>()!;
        // At 30 km/h the car moves 30 / 3.6 / 60, about 0.139 m, a frame, so the 12 m take 87
        // steps or roughly 1.4 s. Position and rotation are set again before each step to hold the
        // line whatever the physics did, and the velocity matches the movement for code that reads
        // the body's speed.
        for (float z = -44; z >= -56; z -= 30f / 3.6f * Frame)
        {
            car.Transform.Position = new Vector3(2.5f, 0.8f, z);
            car.Transform.Rotation = Quaternion.Identity;
            body.Velocity = new Vector3(0, 0, -30f / 3.6f);
            world.Step(Frame);
        }
        // Otherwise the body would keep its 8.3 m/s and coast on through the steps a test runs
        // afterwards.
        body.Velocity = Vector3.Zero;
        world.Step(Frame);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RedLight_VoiceSetting_DecidesWhetherTheLineReachesTheAudioBackEnd(bool voice)
    {
        var (world, audio) = Level1(voice, captions: false);
        RunTheRedLight(world);

        Assert.Contains("sounds/wrong.wav", audio.Played); // the check's own sound, either way
        var spoken = audio.Played.Where(p => p.StartsWith("voice/", StringComparison.Ordinal));
        // The whole sequence is compared, so a repeated line, an extra one or the wrong order
        // fails too. With the voice off, no path under voice/ may reach the back end at all.
        Assert.Equal(voice ? [VoiceLines.ClipPath("start"), VoiceLines.ClipPath("red_light")] : Array.Empty<string>(), spoken);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RedLight_CaptionsSetting_ShowsTheSoundAndTheInstructorWhileTheyPlay(bool captions)
    {
        var (world, _) = Level1(voice: true, captions);
        var board = world.Find("Canvas")!.FindChild("Captions")!.GetComponent<CaptionBoard>()!;
        RunTheRedLight(world);

        var lines = VoiceLines.Load(Content);
        var expected = new[] { "[buzzer: a rule was broken]", "Instructor: " + lines.Text["red_light"] };
        // Only the last two captions are compared, since earlier ones, such as the opening line's,
        // may still be showing. The buzzer has to come before the instructor.
        if (captions) Assert.Equal(expected, board.Showing.TakeLast(2));
        else Assert.Empty(board.Showing);
        Assert.Equal(captions, world.Find("Canvas")!.FindChild("Captions/Backdrop")!.ActiveSelf);

        // The car stands still by now, so 8 s must be enough for the captions to run out with no
        // new ones replacing them.
        world.RunFor(8f, Frame);
        Assert.Empty(board.Showing);
    }

    [Fact]
    public void RecordCaptionsAndBindings_PerFrameWork_AllocatesNothing()
    {
        var world = new World { Content = new ContentFolder(Content) };
        var record = new DrivingRecord();
        world.Services.Register(record);
        var settings = new PlayerSettings();
        settings.SetBool(CaptionBoard.Setting, true);
        world.Services.Register(settings);
        var hud = world.CreateObject("Captions");
        var board = hud.AddComponent<CaptionBoard>();
        board.Lines = world.CreateObject("Lines", hud).AddComponent<Roadwise.Engine.UI.Text>();
        var beeper = world.CreateObject("Beeper").AddComponent<AudioSource>();
        // One step before measuring gets the new components' first-frame work out of the way, so
        // it is not counted as work of every frame.
        world.Step(Frame);
        record.Begin(1, 0);
        // The chime gives the board a caption to handle, so the measured frames are not those of
        // an idle board.
        beeper.PlayOneShot(world.Content.Clip("sounds/chime.wav"));
        var position = Vector3.Zero;

        long bytes = Roadwise.Testing.AllocationProbe.SteadyState(() =>
        {
            // The position changes by half a metre a call, so the record is offered new points
            // rather than the same one again.
            position.Z -= 0.5f;
            record.Sample(position);
            Roadwise.Vehicle.Controls.InputMapping.FromKeyboard(world.Input);
            world.Step(Frame);
        }, calls: 30);

        Assert.Equal(0, bytes);
        // A record that stored nothing would also allocate nothing, so the route must show that
        // sampling really took place.
        Assert.NotEmpty(record.Route.ToArray());
    }

    [Fact]
    public void EveryMeaningfulSoundAndEveryVoiceLine_HasACaption()
    {
        var table = CaptionTable.Load(Content, out var problem);
        Assert.Null(problem);
        // The button click, the indicator tick, the engine and the music carry no meaning of their own.
        var ambient = new[] { "click", "tick", "engine", "music" };
        foreach (var wav in Directory.GetFiles(Path.Combine(Content, "sounds"), "*.wav"))
        {
            var name = Path.GetFileNameWithoutExtension(wav);
            if (ambient.Contains(name)) continue;
            Assert.True(table.CaptionOf(null, $"sounds/{name}.wav") != null, $"sounds/{name}.wav has no caption in captions.json");
        }
        // A pedestrian's fall plays the crash sound: its caption says what it means there.
        var world = new World();
        var walker = world.CreateObject("Walker");
        walker.AddComponent<Roadwise.Game.Pedestrians.LocomotionScript>();
        Assert.Equal("[a pedestrian cries out]", table.CaptionOf(walker, "sounds/crash.wav"));
        Assert.Equal("[crash]", table.CaptionOf(world.CreateObject("Car"), "sounds/crash.wav"));

        var voice = VoiceLines.Load(Content);
        Assert.NotEmpty(voice.Text);
        // Going through the enum's values makes a newly added rule fail here until it has a spoken
        // line.
        foreach (var rule in Enum.GetValues<WarningRule>()) Assert.True(voice.Text.ContainsKey(InstructorVoice.LineFor(rule)), $"no line for {rule}");
        foreach (var name in new[] { "start", "goal", "gameover" }) Assert.True(voice.Text.ContainsKey(name));
        foreach (var name in voice.Text.Keys) Assert.StartsWith("Instructor: ", table.CaptionOf(null, VoiceLines.ClipPath(name)));
    }

    [Fact]
    public void VoiceFiles_AreUpToDateWithTheScriptsLines()
    {
        string folder = Path.Combine(Content, "voice");
        string script = File.ReadAllText(Path.Combine(folder, "make-voice.sh"));
        // Reads a shell assignment that fills a whole line, quoted or not: both SPEED=5 and
        // SPEED="5" give 5. A name that is not found gives an empty string, which then shows up as
        // a differing checksum.
        string Setting(string name) => Regex.Match(script, $"^{name}=\"?([^\"\\n]*)\"?$", RegexOptions.Multiline).Groups[1].Value;
        string settings = $"voice={Setting("VOICE")} speed={Setting("SPEED")} pitch={Setting("PITCH")}\n";
        // The checksum covers the raw bytes of lines.txt followed by one line of settings, so a
        // changed line ending counts as a change. The order, the spacing and the final newline
        // must stay as the stored sum expects, or every comparison fails.
        var bytes = File.ReadAllBytes(Path.Combine(folder, "lines.txt")).Concat(Encoding.ASCII.GetBytes(settings)).ToArray();
        string sum = Convert.ToHexStringLower(SHA256.HashData(bytes));

        Assert.True(sum == File.ReadAllText(Path.Combine(folder, "made-from.txt")).Trim(),
            "content/voice is out of date with lines.txt or the voice settings: run sh content/voice/make-voice.sh");
        foreach (var name in VoiceLines.Load(Content).Text.Keys)
        {
            var wav = Path.Combine(folder, name + ".wav");
            Assert.True(File.Exists(wav), $"{name}.wav is missing: run sh content/voice/make-voice.sh");
            // The size floor catches a file that exists but holds little more than a header.
            Assert.True(new FileInfo(wav).Length > 10_000, $"{name}.wav is too short to be speech");
        }
    }
}
