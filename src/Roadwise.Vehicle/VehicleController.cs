using System.Numerics;
using Roadwise.Engine;
using Roadwise.Engine.Core;
using Roadwise.Engine.Physics;
using Roadwise.Engine.Rendering;
using Roadwise.Platform;
using Roadwise.Engine.Content;

namespace Roadwise.Vehicle;

/// <summary>
/// The player's car: a rigid body on four ray-cast wheels (see <see cref="Wheel"/>), driven by
/// <see cref="Inputs"/>, which the player's controls or the autopilot set every frame.
/// <para>
/// Each fixed step the car casts its suspension rays, pushes the body up with springs, dampers and
/// anti-roll bars, turns the front wheels (the lock narrows with speed, see <see cref="Steering"/>),
/// and applies tyre forces at the contacts: engine force at the rear wheels, brakes at all four,
/// the handbrake at the rear (which also loses grip, so the tail slides), and lateral grip that
/// saturates and slides past its limit. Tyre forces act a little above the road, closer to the
/// centre of mass, so the car leans in corners without tripping over its wheels; a hard enough
/// knock still tips it over. A frozen body (all constraints set) gets no forces at all.
/// </para>
/// <para>
/// When the car has no wheels of its own when it wakes, it builds the default car around itself
/// (body, wheels, lamps, sounds; see <see cref="CarBuilder"/>), so a scene needs only this component.
/// </para>
/// </summary>
public sealed class VehicleController : Component, IPlayerVehicle
{
    [SceneRange(0, 1000)]
    public float TopSpeedKmh = 120f;
    [SceneRange(0, 1_000_000)]
    public float MaxTractiveForce = 5200f;
    [SceneRange(0, 1_000_000)]
    public float EnginePower = 62000f;

    /// <summary>Total brake force of all four wheels in newtons; 60 % of it acts at the front.</summary>
    [SceneRange(0, 1_000_000)]
    public float BrakeForce = 12000f;
    [SceneRange(0, 1_000_000)]
    public float HandbrakeForce = 5000f;

    /// <summary>
    /// Share of the front brakes the handbrake applies as well, so the key labelled brake stops the
    /// car within a few car lengths; the rear still locks and loses grip, so steering slides the tail.
    /// </summary>
    public float HandbrakeFrontBrake = 0.9f;

    /// <summary>Engine braking with the throttle released, in newtons over all driven wheels; the car rolls to a stop.</summary>
    public float EngineBraking = 1300f;

    /// <summary>Grip of the rear tyres while the handbrake is pulled, as a share of their normal grip.</summary>
    [SceneRange(0, 10)]
    public float HandbrakeGrip = 0.4f;

    /// <summary>Share of the tyres' grip that the road gives: 1 on a dry road, less on a wet one.</summary>
    [SceneRange(0, 10)]
    public float RoadGrip = 1f;

    [SceneRange(0, 90)]

    public float LowSpeedSteerAngle = 35f;
    [SceneRange(0, 90)]
    public float HighSpeedSteerAngle = 7f;

    /// <summary>How fast the front wheels turn, in degrees per second.</summary>
    [SceneRange(0, 10_000)]
    public float SteerRate = 130f;

    /// <summary>Anti-roll bar rate in newtons per metre of difference between the two sides of an axle.</summary>
    [SceneRange(0, 1_000_000)]
    public float AntiRoll = 14000f;

    /// <summary>Where the tyre forces act: 0 at the road, 1 at the height of the centre of mass.</summary>
    [SceneRange(-10, 10)]
    public float TyreForceHeight = 0.3f;

    /// <summary>Air drag in newtons per (m/s)².</summary>
    [SceneRange(0, 100)]
    public float AirDrag = 0.42f;

    /// <summary>
    /// When true (the default), the player's keyboard, gamepad and on-screen controls drive the car.
    /// A car nobody drives (a car on show) holds itself with its parking brake while its pedals are
    /// released, so a change of ride height or wheels does not set it rolling.
    /// </summary>
    public bool PlayerControlled = true;

    /// <summary>
    /// The body's paint. Left empty, the car uses the package's paint; a scene that has a paint
    /// screen gives the material that screen changes. Either way the chosen paint lasts across scene loads.
    /// </summary>
    public Material? Paint;

    /// <summary>What the driver asks for; kept until the driver sets it again.</summary>
    public DriverInputs Inputs;

    private readonly List<Wheel> _wheels = new();
    private readonly Drivetrain _drivetrain = new();
    private Rigidbody? _body;
    private VehiclePackage? _package;
    private float _steerAngle;
    private float _brakeDemand;
    /// <summary>Layers the suspension rays stand on. The car's own box is never hit: the rays start inside it.</summary>
    public int GroundLayers = Layers.DefaultRaycastLayers;

    /// <summary>The indicator switch; its state is what the indicator checks read.</summary>
    public IndicatorSwitch Indicators { get; } = new();

    public IReadOnlyList<Wheel> Wheels => _wheels;

    public Rigidbody Body => _body ??= GetComponent<Rigidbody>() ?? GameObject.AddComponent<Rigidbody>();

    public Drivetrain Drivetrain => _drivetrain;

    public SteeringCurve Steering => new(LowSpeedSteerAngle, HighSpeedSteerAngle, 110f);

    /// <summary>Speed in km/h: the magnitude of the body's velocity (units per second) times 3.6.</summary>
    public float SpeedKmh => Body.Velocity.Length() * 3.6f;

    /// <summary>Speed along the car's forward axis in m/s (negative when rolling backwards).</summary>
    public float ForwardSpeed => Vector3.Dot(Body.Velocity, Transform.Forward);

    public IndicatorState Indicator => Indicators.State;

    public int Gear => _drivetrain.Gear;

    /// <summary>Brake demand of the latest step (0..1), for the brake lamps.</summary>
    public float BrakeDemand => _brakeDemand;

    /// <summary>Current wheel angle of the front wheels in degrees, positive to the right.</summary>
    public float SteerAngle => _steerAngle;

    /// <summary>True while all of the body's constraints are set (the level froze the car).</summary>
    public bool Frozen => (Body.Constraints & RigidbodyConstraints.FreezeAll) == RigidbodyConstraints.FreezeAll;

    /// <summary>True when the car stands on its wheels (its up axis points mostly up).</summary>
    public bool Upright => Vector3.Dot(Transform.Up, Vector3.UnitY) > 0.5f;

    /// <summary>Number of wheels touching the ground in the latest step.</summary>
    public int GroundedWheels
    {
        get
        {
            int n = 0;
            foreach (var w in _wheels) if (w.IsGrounded) n++;
            return n;
        }
    }

    protected override void Awake()
    {
        _body = GetComponent<Rigidbody>();
        CollectWheels();
        if (_wheels.Count == 0)
        {
            CarBuilder.BuildDefaultParts(this);
            CollectWheels();
        }
        _body ??= Body;
        var package = _package = VehiclePackage.Of(World);
        if (Paint == null) Paint = package.PaintMaterial;
        else package.AdoptPaint(Paint);
        var body = GameObject.FindChild("Body")?.GetComponent<MeshRenderer>();
        if (body != null) body.Material = Paint;
    }

    protected override void OnEnable() => VehiclePackage.Of(World).Register(this);

    protected override void OnDisable() => VehiclePackage.Of(World).Unregister(this);

    protected override void OnDestroy() => VehiclePackage.Of(World).Unregister(this);

    private void CollectWheels()
    {
        _wheels.Clear();
        GameObject.GetComponentsInChildren(_wheels, includeInactive: true);
    }

    protected override void FixedUpdate()
    {
        const float dt = Clock.FixedDeltaTime;
        var body = Body;
        if (Frozen || body.IsKinematic)
        {
            foreach (var w in _wheels) { w.ClearContact(); w.SpinSpeed = 0f; }
            _brakeDemand = 0f;
            return;
        }

        var inputs = Inputs.Clamped();
        var t = Transform;
        Vector3 up = t.Up, forward = t.Forward;
        var velocity = body.Velocity;
        float forwardSpeed = Vector3.Dot(velocity, forward);
        float kmh = velocity.Length() * 3.6f;

        float targetAngle = inputs.Steer * Steering.MaxAngle(kmh);
        // Centring is quicker than turning in, as a self-aligning wheel is.
        float rate = MathF.Abs(targetAngle) < MathF.Abs(_steerAngle) ? SteerRate * 1.6f : SteerRate;
        _steerAngle = MathUtil.MoveTowards(_steerAngle, targetAngle, rate * dt);

        _drivetrain.TopSpeedKmh = TopSpeedKmh;
        _drivetrain.MaxTractiveForce = MaxTractiveForce;
        _drivetrain.Power = EnginePower;
        var drive = _drivetrain.Update(inputs.Throttle, inputs.Brake, forwardSpeed);
        _brakeDemand = inputs.Handbrake ? MathF.Max(drive.Brake, HandbrakeFrontBrake) : drive.Brake;

        float gravity = World.Physics.Gravity.Length();
        float staticLoad = body.Mass * gravity / MathF.Max(_wheels.Count, 1);
        var physics = World.Physics;
        int drivenOnGround = 0;
        foreach (var w in _wheels)
        {
            w.Load = w.UpdateSuspension(physics, up, staticLoad, dt, GroundLayers);
            if (w.IsGrounded && w.Driven) drivenOnGround++;
        }
        ApplyAntiRoll();

        bool parked = !PlayerControlled && inputs.Throttle < 0.05f && inputs.Brake < 0.05f && !inputs.Handbrake;
        var centre = t.Position;
        foreach (var w in _wheels)
        {
            w.SteerAngle = w.Front ? _steerAngle : 0f;
            if (!w.IsGrounded)
            {
                w.LateralSlip = 0f;
                w.SpinSpeed *= 0.98f;
                continue;
            }
            var contact = w.ContactPoint;
            var normal = w.ContactNormal;
            body.AddForceAtPosition(up * w.Load, contact);

            var heading = w.Front
                ? MathUtil.Rotate(forward, Quaternion.CreateFromAxisAngle(up, -_steerAngle * MathUtil.Deg2Rad))
                : forward;
            var along = TyreModel.OnSurface(heading, normal);
            var side = Vector3.Normalize(Vector3.Cross(along, normal));
            var pointVelocity = body.GetPointVelocity(contact);
            float rolling = Vector3.Dot(pointVelocity, along);
            float lateral = Vector3.Dot(pointVelocity, side);
            w.LateralSlip = lateral;

            bool handbrake = inputs.Handbrake && !w.Front;
            float grip = w.Grip * RoadGrip * (handbrake ? HandbrakeGrip : 1f);
            float fy = TyreModel.LateralForce(lateral, rolling, w.Load, grip);

            float fx = -rolling * 12f; // rolling resistance
            if (w.Driven && drivenOnGround > 0) fx += drive.DriveForce / drivenOnGround;
            if (w.Driven && inputs.Throttle < 0.05f && !_drivetrain.InReverse && drivenOnGround > 0)
                fx += TyreModel.BrakeForce(rolling, EngineBraking / drivenOnGround);
            float share = w.Front ? 0.6f : 0.4f;
            float brake = w.Front && inputs.Handbrake ? MathF.Max(drive.Brake, HandbrakeFrontBrake) : drive.Brake;
            if (parked) brake = 1f;
            fx += TyreModel.BrakeForce(rolling, brake * BrakeForce * share * 0.5f);
            if (handbrake) fx += TyreModel.BrakeForce(rolling, HandbrakeForce * 0.5f);
            fx = TyreModel.LimitLongitudinal(fx, fy, w.Load, grip);

            float lift = Vector3.Dot(centre - contact, up) * TyreForceHeight;
            body.AddForceAtPosition(along * fx + side * fy, contact + up * lift);

            w.SpinSpeed = handbrake ? 0f : rolling / w.Radius;
        }

        float speed = velocity.Length();
        if (speed > 0.01f) body.AddForce(-velocity * speed * AirDrag);
    }

    private void ApplyAntiRoll()
    {
        // Pair each left wheel with the right wheel of the same axle.
        for (int i = 0; i < _wheels.Count; i++)
        {
            var a = _wheels[i];
            if (!a.Left) continue;
            for (int j = 0; j < _wheels.Count; j++)
            {
                var b = _wheels[j];
                if (b.Left || b.Front != a.Front) continue;
                float compA = a.IsGrounded ? a.Compression : 0f;
                float compB = b.IsGrounded ? b.Compression : 0f;
                float force = (compA - compB) * AntiRoll;
                if (a.IsGrounded) a.Load = MathF.Max(a.Load + force, 0f);
                if (b.IsGrounded) b.Load = MathF.Max(b.Load - force, 0f);
                break;
            }
        }
    }

    protected override void LateUpdate()
    {
        float dt = World.Clock.DeltaTime;
        foreach (var w in _wheels) w.UpdateVisual(dt);
        if (Paint != null) _package?.WatchPaint(Paint);
    }

    /// <summary>Stops the car where it is: no speed, no spin, pedals released, first gear.</summary>
    public void ResetMotion()
    {
        Body.Velocity = Vector3.Zero;
        Body.AngularVelocity = Vector3.Zero;
        Inputs = default;
        _steerAngle = 0f;
        _drivetrain.Reset();
    }
}
