using Roadwise.Desktop.Audio;
using Roadwise.Engine.Audio;
using Roadwise.Engine.Core;
using Roadwise.Engine.Diagnostics;
using Xunit.Abstractions;

namespace Roadwise.Desktop.Tests.Audio;

[Collection(Roadwise.Desktop.Tests.Window.RaylibCollection.Name)]
public sealed class RaylibAudioBackendTests
{
    private readonly ITestOutputHelper _out;

    public RaylibAudioBackendTests(ITestOutputHelper output) => _out = output;

    // Whether this machine has a sound device decides which half runs; either way the contract holds:
    // with a device the clips play and overlap, without one the game is silent and says so once.
    [Fact]
    public void Open_WithOrWithoutADevice_PlaysOrRunsSilentWithOneLogLine()
    {
        var content = ShippedContent.Root;
        var log = new DiagnosticLog();
        var backend = RaylibAudioBackend.Open(new Roadwise.Engine.Content.ContentFolder(content), log);
        try
        {
            if (backend is SilentAudioBackend)
            {
                _out.WriteLine("no sound device here: checked the silent path");
                var only = Assert.Single(log.Lines);
                Assert.Contains("silent", only.ToString(), StringComparison.OrdinalIgnoreCase);
                return;
            }

            _out.WriteLine("a sound device is here: checked playing");
            var world = new World();
            world.Audio.Backend = backend;
            var source = world.CreateObject("--clicksound").AddComponent<AudioSource>();
            var click = new AudioClip("sounds/click.wav", 0.1f, Path.Combine(content, "sounds", "click.wav"));
            var missing = new AudioClip("sounds/none.wav");
            for (int i = 0; i < 3; i++) backend.PlayOneShot(source, click, 1f);
            backend.Play(source, click, loop: true, volume: 0.5f);
            backend.SetPitch(source, 1.5f);
            backend.PlayOneShot(source, missing, 1f);
            backend.PlayOneShot(source, missing, 1f);
            backend.Update();
            backend.Stop(source);
            backend.Update();

            // The missing clip is reported once, however often it is asked for.
            var line = Assert.Single(log.Lines);
            Assert.Contains("sounds/none.wav", line.ToString());
        }
        finally
        {
            (backend as IDisposable)?.Dispose();
        }
    }
}
