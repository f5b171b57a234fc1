using Roadwise.Engine.Core;
using Roadwise.Engine.UI;
using Roadwise.Platform;

namespace Roadwise.Vehicle.Controls;

/// <summary>
/// The on-screen driving controls, operated by touch (the mouse on a desktop). One group of
/// children per control mode is shown, the one of the package's current mode, and swapped at once
/// when the mode changes:
/// <list type="bullet">
/// <item>0 "Buttons": left and right steering buttons, gas and brake pedals, all acting while held;</item>
/// <item>1 "Tilt": gas and brake pedals; steering follows the finger's horizontal position on the
/// screen, standing in for tilting the phone;</item>
/// <item>2 "SteeringWheel": a wheel to drag, gas and brake pedals;</item>
/// <item>3 "Joystick": one stick for steering, throttle and brake.</item>
/// </list>
/// Shown in every mode: the indicator buttons ("IndicatorLeft", "Hazard", "IndicatorRight"), the
/// handbrake ("Handbrake") and the HUD arrows ("ArrowLeft", "ArrowRight") that blink with the
/// car's indicators. Hiding this object (the level does while a panel is up) stops all of it.
/// With no children when it wakes, it builds the default layout (<see cref="ControlsBuilder"/>).
/// </summary>
public sealed class OnScreenControls : UIElement
{
    public static readonly string[] ModeGroupNames = { "Buttons", "Tilt", "SteeringWheel", "Joystick" };

    /// <summary>Half-width of the centre band (as a share of the screen) in which tilting does not steer.</summary>
    public float TiltDeadZone = 0.08f;

    /// <summary>Share of the half screen at which tilting reaches full lock.</summary>
    public float TiltFullAt = 0.75f;

    private readonly GameObject?[] _groups = new GameObject?[4];

    // The block covers the screen but only its controls take the pointer; elsewhere a tap goes
    // to what lies underneath (the level's own buttons, the 3D scene).
    public OnScreenControls() => RaycastTarget = false;
    private HoldButton? _left, _right, _gas0, _brake0, _gas1, _brake1, _gas2, _brake2, _handbrake;
    private SteeringWheelControl? _wheel;
    private JoystickControl? _joystick;
    private GameObject? _arrowLeft, _arrowRight;
    private VehiclePackage? _package;
    private int _mode = -1;

    /// <summary>The control mode whose group is shown.</summary>
    public int Mode => _mode;

    /// <summary>What the on-screen controls ask of the car this frame.</summary>
    public DriverInputs Current { get; private set; }

    protected override void Awake()
    {
        if (GameObject.Children.Count == 0) ControlsBuilder.Build(GameObject);
        for (int i = 0; i < 4; i++) _groups[i] = GameObject.FindChild(ModeGroupNames[i]);
        _left = Hold("Buttons/SteerLeft");
        _right = Hold("Buttons/SteerRight");
        _gas0 = Hold("Buttons/Gas");
        _brake0 = Hold("Buttons/Brake");
        _gas1 = Hold("Tilt/Gas");
        _brake1 = Hold("Tilt/Brake");
        _gas2 = Hold("SteeringWheel/Gas");
        _brake2 = Hold("SteeringWheel/Brake");
        _wheel = GameObject.FindChild("SteeringWheel/Wheel")?.GetComponent<SteeringWheelControl>();
        _joystick = GameObject.FindChild("Joystick/Stick")?.GetComponent<JoystickControl>();
        _handbrake = Hold("Handbrake");
        _arrowLeft = GameObject.FindChild("ArrowLeft");
        _arrowRight = GameObject.FindChild("ArrowRight");
        Listen("IndicatorLeft", car => car.Indicators.PressLeft(World.Clock.TimeAsDouble));
        Listen("IndicatorRight", car => car.Indicators.PressRight(World.Clock.TimeAsDouble));
        Listen("Hazard", car => car.Indicators.PressHazard(World.Clock.TimeAsDouble));
    }

    protected override void OnEnable()
    {
        _package = VehiclePackage.Of(World);
        _package.Register(this);
    }

    protected override void OnDisable()
    {
        _package?.Unregister(this);
        Current = default;
    }

    /// <summary>Shows the group of <paramref name="mode"/> and hides the others.</summary>
    internal void ApplyMode(int mode)
    {
        _mode = mode;
        for (int i = 0; i < 4; i++) _groups[i]?.SetActive(i == mode);
    }

    protected override void Update()
    {
        Current = Read().Clamped();
        var car = _package?.ActiveController;
        bool lit = car != null && car.Indicators.LampsLit(World.Clock.TimeAsDouble);
        _arrowLeft?.SetActive(lit && car!.Indicators.LeftOn);
        _arrowRight?.SetActive(lit && car!.Indicators.RightOn);
    }

    private DriverInputs Read()
    {
        bool handbrake = Held(_handbrake);
        switch (_mode)
        {
            case ControlModes.TouchButtons:
                return new DriverInputs(Pedal(_gas0), Pedal(_brake0), (Held(_right) ? 1f : 0f) - (Held(_left) ? 1f : 0f), handbrake);
            case ControlModes.Tilt:
                return new DriverInputs(Pedal(_gas1), Pedal(_brake1), TiltSteer(), handbrake);
            case ControlModes.SteeringWheel:
                return new DriverInputs(Pedal(_gas2), Pedal(_brake2), _wheel?.Steer ?? 0f, handbrake);
            case ControlModes.Joystick:
                var stick = _joystick?.Inputs ?? default;
                stick.Handbrake = handbrake;
                return stick;
            default:
                return default;
        }
    }

    /// <summary>
    /// Steering from the finger's horizontal position while it is on the screen and not on a
    /// control: the centre band is straight ahead, full lock is reached towards the edges.
    /// </summary>
    public float TiltSteer()
    {
        var input = World.Input;
        // A finger on a control (a pedal, the handbrake, an indicator) is not tilting the phone.
        if (!input.PointerHeld || World.UI.PressedButton != null) return 0f;
        float width = MathF.Max(input.ScreenSize.X, 1f);
        float x = input.PointerPosition.X / width * 2f - 1f;
        float a = MathF.Abs(x);
        if (a <= TiltDeadZone) return 0f;
        return MathF.CopySign(Math.Clamp((a - TiltDeadZone) / (TiltFullAt - TiltDeadZone), 0f, 1f), x);
    }

    private static bool Held(HoldButton? b) => b != null && b.IsHeld && b.IsActiveAndEnabled;

    private static float Pedal(HoldButton? b) => Held(b) ? 1f : 0f;

    private HoldButton? Hold(string path) => GameObject.FindChild(path)?.GetComponent<HoldButton>();

    private void Listen(string path, Action<VehicleController> press)
    {
        var button = GameObject.FindChild(path)?.GetComponent<Button>();
        button?.AddClickListener(() =>
        {
            var car = VehiclePackage.Of(World).ActiveController;
            if (car != null) press(car);
        });
    }
}
