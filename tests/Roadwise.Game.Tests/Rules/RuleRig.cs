using Roadwise.Engine.Audio;
using Roadwise.Engine.Core;
using Roadwise.Engine.Physics;
using Roadwise.Engine.Storage;
using Roadwise.Engine.UI;
using Roadwise.Platform;

namespace Roadwise.Game.Tests.Rules;

/// <summary>The player's car as the vehicle package reports it; tests set speed and indicator.</summary>
internal sealed class FakeVehicle : IPlayerVehicle
{
    public FakeVehicle(GameObject go) => GameObject = go;
    public GameObject GameObject { get; }
    public float SpeedKmh { get; set; }
    public IndicatorState Indicator { get; set; }
    public int Gear { get; set; } = 1;
}

internal sealed class FakeVehiclePackage : IVehiclePackage
{
    public int ControlMode { get; set; }
    public IPlayerVehicle? ActiveVehicle { get; set; }
    public IReadOnlyList<WheelModelEntry> WheelModels { get; } = Array.Empty<WheelModelEntry>();
    public void ChangeWheels(IPlayerVehicle vehicle, GameObject wheelModel) { }
    public void SetRearSuspensionTarget(IPlayerVehicle vehicle, float value) { }
}

/// <summary>Remembers every write, even one that stores the value already there.</summary>
internal sealed class RecordingPreferenceStore : IPreferenceStore
{
    private readonly MemoryPreferenceStore _inner = new();
    public readonly List<string> Writes = new();
    public int GetInt(string key) => _inner.GetInt(key);
    public void SetInt(string key, int value)
    {
        Writes.Add(key);
        _inner.SetInt(key, value);
    }
    public IReadOnlyDictionary<string, int> Snapshot() => _inner.Snapshot();
}

/// <summary>Writes every play of every source into a shared list of events, in order.</summary>
internal sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly List<string> _events;
    public RecordingAudioBackend(List<string> events) => _events = events;
    public void Play(AudioSource source, AudioClip clip, bool loop, float volume) => _events.Add("play:" + clip.Path);
    public void PlayOneShot(AudioSource source, AudioClip clip, float volume) => _events.Add("clip:" + clip.Path);
    public void Stop(AudioSource source) { }
    public void SetMasterVolume(float volume) { }
    public void Update() { }
}

/// <summary>
/// A tiny level for the rule checks: a player's car with a collider, a traffic car, the vehicle
/// package, HUD message objects and audio sources. Events (log lines and sounds) are recorded in
/// order in <see cref="Events"/>.
/// </summary>
internal sealed class RuleRig
{
    public const float Frame = 1f / 60f;

    public RuleRig()
    {
        World = new World(Prefs);
        World.Services.Register<IVehiclePackage>(Package);
        World.Services.Register(Report);
        World.Audio.Backend = new RecordingAudioBackend(Events);
        World.Log.AddSink(line => Events.Add("log:" + line));

        var car = World.CreateObject("PlayerCar");
        car.Tag = "Player";
        Player = car.AddComponent<BoxCollider>();
        Vehicle = new FakeVehicle(car);
        Package.ActiveVehicle = Vehicle;

        var traffic = World.CreateObject("TrafficCar");
        traffic.Tag = "traffic";
        Traffic = traffic.AddComponent<BoxCollider>();
        Untagged = World.CreateObject("Crate").AddComponent<BoxCollider>();

        Hud = World.CreateObject("HUD");
    }

    public readonly RecordingPreferenceStore Prefs = new();
    public readonly FakeVehiclePackage Package = new();
    public readonly LevelReport Report = new();
    public readonly List<string> Events = new();
    public World World { get; }
    public FakeVehicle Vehicle { get; }
    public BoxCollider Player { get; }
    public BoxCollider Traffic { get; }
    public BoxCollider Untagged { get; }
    public GameObject Hud { get; }

    public double Now => World.Clock.TimeAsDouble;

    /// <summary>A hidden HUD message object, with a text component reading <paramref name="text"/>.</summary>
    public GameObject Message(string name, string text = "")
    {
        var go = World.CreateObject(name, Hud);
        go.AddComponent<Text>().Value = text;
        go.SetActive(false);
        return go;
    }

    /// <summary>An audio source whose own clip is named after it.</summary>
    public AudioSource Source(string name)
    {
        var src = World.CreateObject(name).AddComponent<AudioSource>();
        src.Clip = new AudioClip($"sounds/{name}.wav", 1f);
        return src;
    }

    /// <summary>An object with a trigger box volume and the check <typeparamref name="T"/> on it.</summary>
    public T Check<T>(string name) where T : Component, new()
    {
        var go = World.CreateObject(name);
        go.Layer = Layers.IgnoreRaycast;
        go.AddComponent<BoxCollider>().IsTrigger = true;
        return go.AddComponent<T>();
    }

    /// <summary>Runs frames until <paramref name="seconds"/> have passed since <paramref name="from"/>.</summary>
    public void RunUntil(double from, double seconds)
    {
        while (World.Clock.TimeAsDouble < from + seconds - 1e-9) World.Step(Frame);
    }

    public void Step() => World.Step(Frame);
}
