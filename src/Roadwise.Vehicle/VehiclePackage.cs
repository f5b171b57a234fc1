using Roadwise.Engine;
using Roadwise.Engine.Core;
using Roadwise.Engine.Rendering;
using Roadwise.Platform;
using Roadwise.Vehicle.Controls;

namespace Roadwise.Vehicle;

/// <summary>
/// The vehicle package of one running game: the global control mode, the cars it drives (the last
/// one to come alive is the active player vehicle), the garage's wheel models, the car paint and the
/// autopilot switch. It lives as long as the world, across scene loads; register it once with
/// <see cref="Install"/>.
/// </summary>
public sealed class VehiclePackage : IVehiclePackage
{
    private readonly World _world;
    private readonly List<VehicleController> _vehicles = new();
    private readonly List<OnScreenControls> _controls = new();
    private List<WheelModelEntry>? _wheelModels;
    private int _controlMode;

    public VehiclePackage(World world)
    {
        _world = world;
        PaintMaterial = CarBuilder.CreatePaintMaterial();
        // Scenes name the paint "car_paint" (the menu's paint shop changes it for every level).
        world.Materials.Register(PaintMaterial);
    }

    /// <summary>Creates the package and registers it as the world's <see cref="IVehiclePackage"/>.</summary>
    public static VehiclePackage Install(World world)
    {
        var package = new VehiclePackage(world);
        world.Services.Register<IVehiclePackage>(package);
        return package;
    }

    /// <summary>
    /// The package registered with the world at start-up (the app does it; a test or a tool calls
    /// <see cref="Install"/>); a clear error when there is none.
    /// </summary>
    public static VehiclePackage Of(World world) =>
        world.Services.Get<IVehiclePackage>() as VehiclePackage ??
        throw new InvalidOperationException("The vehicle package is not installed in this world (VehiclePackage.Install at start-up).");

    /// <summary>Global touch control mode, 0 to 3; other values are ignored. The on-screen controls follow at once.</summary>
    public int ControlMode
    {
        get => _controlMode;
        set
        {
            if (value < ControlModes.TouchButtons || value > ControlModes.Joystick || value == _controlMode) return;
            _controlMode = value;
            foreach (var c in _controls) c.ApplyMode(value);
        }
    }

    /// <summary>
    /// When true, the autopilot drives the player's car along the route of the loaded scene, through
    /// the same inputs a player uses (the command line's <c>--autopilot</c> sets it before the first scene loads).
    /// </summary>
    public bool Autopilot { get; set; }

    public bool DemoDrive { get; set; }

    /// <summary>The paint shared by every player car: the paint screen changes this material itself.</summary>
    public Material PaintMaterial { get; }

    /// <summary>The car that came alive last, while it lives.</summary>
    public VehicleController? ActiveController => _vehicles.Count > 0 ? _vehicles[^1] : null;

    public IPlayerVehicle? ActiveVehicle => ActiveController;

    /// <summary>The on-screen controls that are shown, newest last.</summary>
    public OnScreenControls? ActiveControls => _controls.Count > 0 ? _controls[^1] : null;

    public IReadOnlyList<WheelModelEntry> WheelModels => _wheelModels ??= WheelModelLibrary.Create(_world);

    public void ChangeWheels(IPlayerVehicle vehicle, GameObject wheelModel)
    {
        if (vehicle is not VehicleController car || wheelModel == null) return;
        // The suspension stands on the new tyre, so a larger wheel lifts the car instead of sinking
        // into the road, and a smaller one lets it down instead of leaving it floating.
        float radius = WheelModelLibrary.RadiusOf(wheelModel);
        foreach (var wheel in car.Wheels)
        {
            wheel.SetModel(wheelModel);
            wheel.Radius = radius;
        }
    }

    public void SetRearSuspensionTarget(IPlayerVehicle vehicle, float value)
    {
        if (vehicle is not VehicleController car || float.IsNaN(value)) return;
        float target = MathUtil.Clamp01(value);
        foreach (var wheel in car.Wheels)
            if (!wheel.Front) wheel.SuspensionTarget = target;
    }

    private static readonly string[] s_paintColors = { Material.DiffuseColor, Material.DetailColor };
    private static readonly string[] s_paintMaps = { Material.DiffuseMap, Material.DetailMap };
    private readonly Color[] _paintColorState = new Color[2];
    private readonly Texture?[] _paintMapState = new Texture?[2];
    private bool _hasPaintState;
    private Material? _paintSeen;
    private int _paintSeenVersion = -1;

    /// <summary>
    /// A car painted with a scene's own material (the one the paint screen of that scene changes)
    /// takes on the paint chosen earlier in the run, so the colour lasts across scene loads.
    /// </summary>
    internal void AdoptPaint(Material material)
    {
        if (_hasPaintState && material != _paintSeen)
        {
            for (int i = 0; i < 2; i++) material.SetColor(s_paintColors[i], _paintColorState[i]);
            for (int i = 0; i < 2; i++) material.SetTexture(s_paintMaps[i], _paintMapState[i]);
        }
        _paintSeen = material;
        _paintSeenVersion = material.Version;
    }

    /// <summary>Remembers the paint of a live car whenever its material has changed.</summary>
    internal void WatchPaint(Material material)
    {
        if (material == _paintSeen && material.Version == _paintSeenVersion) return;
        for (int i = 0; i < 2; i++) _paintColorState[i] = material.GetColor(s_paintColors[i]);
        for (int i = 0; i < 2; i++) _paintMapState[i] = material.GetTexture(s_paintMaps[i]);
        _hasPaintState = true;
        _paintSeen = material;
        _paintSeenVersion = material.Version;
    }

    internal void Register(VehicleController car)
    {
        _vehicles.Remove(car);
        _vehicles.Add(car);
    }

    internal void Unregister(VehicleController car) => _vehicles.Remove(car);

    internal void Register(OnScreenControls controls)
    {
        _controls.Remove(controls);
        _controls.Add(controls);
        controls.ApplyMode(_controlMode);
    }

    internal void Unregister(OnScreenControls controls) => _controls.Remove(controls);
}
