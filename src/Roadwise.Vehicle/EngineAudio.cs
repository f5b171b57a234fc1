using Roadwise.Engine.Audio;
using Roadwise.Engine.Core;

namespace Roadwise.Vehicle;

/// <summary>The engine's hum: a looping clip that plays while the car can drive and rises in pitch and volume with the revs.</summary>
public sealed class EngineAudio : Component
{
    public AudioSource? Source;
    public float IdleVolume = 0.18f;
    public float FullVolume = 0.5f;
    public float IdlePitch = 0.8f;
    public float RedlinePitch = 1.9f;

    private VehicleController? _car;

    protected override void Start() => _car = GetComponent<VehicleController>();

    protected override void Update()
    {
        if (_car == null || Source == null) return;
        // A car on show (the menu's) or frozen by the level stays quiet.
        if (_car.Frozen || !_car.PlayerControlled)
        {
            if (Source.IsPlaying) Source.Stop();
            return;
        }
        float t = (_car.Drivetrain.Rpm - Drivetrain.IdleRpm) / (Drivetrain.RedlineRpm - Drivetrain.IdleRpm);
        t = Math.Clamp(t, 0f, 1f);
        Source.Volume = IdleVolume + (FullVolume - IdleVolume) * t;
        Source.Pitch = IdlePitch + (RedlinePitch - IdlePitch) * t;
        if (!Source.IsPlaying) Source.Play();
    }
}
