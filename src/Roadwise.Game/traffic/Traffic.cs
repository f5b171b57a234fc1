using System.Numerics;
using Roadwise.Engine;
using Roadwise.Engine.Audio;
using Roadwise.Engine.Core;
using Roadwise.Engine.Physics;
using Roadwise.Platform;

namespace Roadwise.Game.Traffic;

/// <summary>
/// A computer-driven traffic car. The AI agent package drives it (the rig on <see cref="AI"/>);
/// this component binds the car as the agent's body, looks 5 units ahead with three rays, and
/// switches the rig object off while the player's car ("Player") or another traffic car
/// ("traffic") is in front, on again once <see cref="tym"/> has run out, 2 s after the way is
/// clear; held by the player's car it sounds <see cref="horn"/>, at most once every 3 s. It spins the four wheel meshes while the car counts as moving and puts the car back on
/// its wheels after it has lain on its side for more than a second in total.
/// <para>
/// Every frame, in this order: <c>lookForObstacles</c>, <c>wheelRot</c> (only while
/// <see cref="isCarMoving"/>), <c>ResetCar</c>.
/// </para>
/// </summary>
public sealed class Traffic : Component
{
    /// <summary>Length of each look-ahead ray.</summary>
    public const float RayLength = 5f;

    /// <summary>Seconds a held car waits after the last frame in which a ray met a tagged object.</summary>
    public const float ResumeSeconds = 2f;

    /// <summary>Seconds the horn latch stays set.</summary>
    public const float HornSeconds = 3f;

    /// <summary>Accumulated seconds on its side after which the car is put back on its wheels.</summary>
    public const float ResetAfterSeconds = 1f;

    /// <summary>Height the car is lifted by when it is put back on its wheels.</summary>
    public const float ResetLift = 3f;

    /// <summary>The object carrying the AI package's agent rig; switched off to hold the car, on to let it drive.</summary>
    public GameObject? AI;

    /// <summary>Origin of all three rays and direction (its local -X in world space) of the first.</summary>
    public GameObject? raycastPoint;

    /// <summary>Direction of the second ray; must be set whenever <see cref="raycastPoint"/> is.</summary>
    public GameObject? raycastPoint2;

    /// <summary>Direction of the third ray; must be set whenever <see cref="raycastPoint"/> is.</summary>
    public GameObject? raycastPoint3;

    /// <summary>The wheel meshes; entries 0 to 3 are spun about their local X axis.</summary>
    public GameObject[] WheelArrays = Array.Empty<GameObject>();

    /// <summary>Wheel spin rate in degrees per second of the fixed-step clock.</summary>
    public float WheelSpeed;

    /// <summary>Seconds left before a held car may drive again.</summary>
    public float tym = 10f;

    /// <summary>Seconds accumulated while the car lay rolled over.</summary>
    public float resetTime;

    /// <summary>The car counts as moving; only then do the wheels spin.</summary>
    public bool isCarMoving = true;

    /// <summary>The car's own audio source (found at start).</summary>
    public AudioSource? audSource;

    /// <summary>Horn latch: set when the car stops for an obstacle, cleared 3 s later.</summary>
    public bool hornDelay;

    // Game time at which the latch opens again: a plain time, not a timed sequence, because cars
    // are held all the time in traffic and a frame allocates nothing.
    private double _hornLatchEnds;

    public AudioClip? horn;
    public AudioClip? crash;

    protected override void Start()
    {
        var rig = AI?.GetComponent<IAgentRig>();
        if (rig != null) rig.Agent.Body = GameObject;
        audSource = GetComponent<AudioSource>();
    }

    protected override void Update()
    {
        lookForObstacles();
        if (isCarMoving) wheelRot();
        ResetCar();
        if (hornDelay && World.Clock.TimeAsDouble >= _hornLatchEnds) hornDelay = false;
    }

    private void lookForObstacles()
    {
        if (raycastPoint == null) return;

        var origin = raycastPoint.Transform.Position;
        bool hit = Cast(origin, raycastPoint, out var info)
                   || Cast(origin, raycastPoint2, out info)
                   || Cast(origin, raycastPoint3, out info);

        if (hit && (info.Tag == SceneTags.Player || info.Tag == SceneTags.Traffic))
        {
            AI?.SetActive(false);
            isCarMoving = false;
            tym = ResumeSeconds;
            if (!hornDelay)
            {
                hornDelay = true;
                _hornLatchEnds = World.Clock.TimeAsDouble + HornSeconds;
                // A car held by the player's car sounds its horn, at most once per latch.
                if (info.Tag == SceneTags.Player) audSource?.PlayOneShot(horn);
            }
            return;
        }

        tym -= hit ? World.Clock.DeltaTime : World.Clock.UnscaledDeltaTime;
        if (tym <= 0f)
        {
            isCarMoving = true;
            AI?.SetActive(true);
        }
    }

    private bool Cast(Vector3 origin, GameObject? direction, out RaycastHit hit)
    {
        if (direction == null)
        {
            hit = default;
            return false;
        }
        return World.Physics.Raycast(origin, -direction.Transform.Right, out hit, RayLength);
    }

    private void wheelRot()
    {
        // From the absolute clock, not accumulated: a car that drives again jumps to the current angle.
        // The four wheels share one angle: turned into a rotation once, not once a wheel.
        var rotation = MathUtil.FromEulerDegrees(new Vector3(World.Clock.FixedTime * WheelSpeed, 0f, 0f));
        for (int i = 0; i < 4 && i < WheelArrays.Length; i++)
            if (WheelArrays[i] != null) WheelArrays[i].Transform.LocalRotation = rotation;
    }

    private void ResetCar()
    {
        float roll = Transform.EulerAngles.Z;
        if (roll > 60f && roll < 300f) resetTime += World.Clock.UnscaledDeltaTime;
        if (resetTime > ResetAfterSeconds)
        {
            Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(0f, Transform.EulerAngles.Y, 0f));
            Transform.Position += new Vector3(0f, ResetLift, 0f);
            resetTime = 0f;
        }
    }
}
