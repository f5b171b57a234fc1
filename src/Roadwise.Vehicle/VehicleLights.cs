using Roadwise.Engine.Audio;
using Roadwise.Engine.Core;
using Roadwise.Engine.Rendering;

namespace Roadwise.Vehicle;

/// <summary>
/// The car's lamps: the indicator lamps of each side blink while the indicator switch says so (a
/// lit lamp has its halo on and its material glowing), each blink ticks on <see cref="Tick"/>, and
/// the brake lamps light while the brakes are applied.
/// </summary>
public sealed class VehicleLights : Component
{
    public List<GameObject> LeftLamps = new();
    public List<GameObject> RightLamps = new();
    public List<GameObject> BrakeLamps = new();
    public Material? LeftMaterial;
    public Material? RightMaterial;
    public Material? BrakeMaterial;
    public AudioSource? Tick;

    private VehicleController? _car;
    private bool _leftLit, _rightLit, _brakeLit, _lit;

    /// <summary>True while the left lamps are lit in this frame.</summary>
    public bool LeftLit => _leftLit;

    public bool RightLit => _rightLit;

    public bool BrakeLit => _brakeLit;

    protected override void Start()
    {
        _car = GetComponent<VehicleController>();
        Apply(LeftLamps, LeftMaterial, false, 1.5f);
        Apply(RightLamps, RightMaterial, false, 1.5f);
        Apply(BrakeLamps, BrakeMaterial, false, 1.2f);
    }

    protected override void Update()
    {
        if (_car == null) return;
        var indicators = _car.Indicators;
        bool lit = indicators.LampsLit(World.Clock.TimeAsDouble);
        bool left = lit && indicators.LeftOn, right = lit && indicators.RightOn;
        if (lit != _lit && indicators.State != Platform.IndicatorState.Off) Tick?.PlayOneShot(Tick.Clip);
        _lit = lit;
        if (left != _leftLit) Apply(LeftLamps, LeftMaterial, _leftLit = left, 1.5f);
        if (right != _rightLit) Apply(RightLamps, RightMaterial, _rightLit = right, 1.5f);
        bool brake = _car.BrakeDemand > 0.05f && !_car.Frozen;
        if (brake != _brakeLit) Apply(BrakeLamps, BrakeMaterial, _brakeLit = brake, 1.2f);
    }

    private static void Apply(List<GameObject> lamps, Material? material, bool on, float glow)
    {
        if (material != null) material.Emission = on ? glow : 0f;
        foreach (var lamp in lamps)
        {
            var halo = lamp.GetComponent<Halo>();
            if (halo != null) halo.Enabled = on;
        }
    }
}
