using System.Numerics;
using Roadwise.Engine.Animation;
using Roadwise.Engine.Audio;
using Roadwise.Engine.Content;
using Roadwise.Engine.Core;
using Roadwise.Engine.Navigation;
using Roadwise.Engine.Physics;
using Roadwise.Engine.Scheduling;
using Roadwise.Game.Lights;
using Roadwise.Platform;

namespace Roadwise.Game.Pedestrians;

/// <summary>
/// A pedestrian that walks a looping list of points on its navigation agent. Five times a second it
/// decides whether to walk or stand: a street pedestrian stands while its look ray (from
/// <see cref="RaycastPoint"/> along that object's local -X) meets the player's car; a zebra-crossing
/// pedestrian stands while its light's <see cref="TrafficLightManger.EnableZebraCrossing"/> is false,
/// unless it is already on the crossing (more than <see cref="StepOffDistance"/> from where it last
/// stood and not yet at its point): then it walks on to the far kerb rather than stand in the lane.
/// When the player's car runs into it faster than <see cref="RunOverKmh"/> it plays "Death" and its
/// sound once and is removed <see cref="RemoveDelay"/> seconds later ("Destroy_Obj").
/// <para>
/// Every time the component is enabled (level start, or its group switched on again) the pedestrian
/// goes back to <see cref="ResetPosition"/>, heads for point 0 and starts a fresh walking loop;
/// switching it off ends the loop. A pending removal still happens while it is switched off.
/// </para>
/// <para>
/// A car touching it counts whether the pedestrian's collider is solid or a trigger; the shipped
/// prefab uses a trigger so that a pedestrian never stops or tips the car.
/// </para>
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "Its walking loop holds nothing to dispose.")]
public sealed class LocomotionScript : Component, ISceneValueCheck, IPreparedOnLoad
{
    /// <summary>Agent speed while walking, in units per second.</summary>
    public const float WalkSpeed = 0.3f;

    /// <summary>Seconds between two decisions.</summary>
    public const float TickSeconds = 0.2f;

    /// <summary>A street pedestrian closer than this to its destination moves on to the next point.</summary>
    public const float ArrivalDistance = 2f;

    /// <summary>A zebra-crossing pedestrian this far from where it last stood has stepped onto the crossing.</summary>
    public const float StepOffDistance = 1f;

    /// <summary>A zebra-crossing pedestrian this near its point has reached the far kerb.</summary>
    public const float KerbReachedDistance = 0.3f;

    /// <summary>Length of the look ray.</summary>
    public const float LookDistance = 500f;

    /// <summary>The player's car must be faster than this (km/h) to run a pedestrian over.</summary>
    public const float RunOverKmh = 20f;

    /// <summary>Seconds from a run-over to the removal.</summary>
    public const float RemoveDelay = 3f;


    /// <summary>Start of the log line written whenever the next point is chosen; the new index follows it directly.</summary>
    public const string DestinationLine = "Destination Point";

    /// <summary>The pedestrian's animator ("Walk" and "Death").</summary>
    public Animator? Animator_F;

    /// <summary>The walking points, visited in order and cyclically. At least one.</summary>
    public GameObject[] Locomotion_Points = [];

    /// <summary>Index of the point the next <see cref="Move_ToNext"/> sends the pedestrian to; kept when it is switched on again.</summary>
    public int Destination_point;

    /// <summary>The pedestrian's navigation agent, taken from its own object when the component is enabled.</summary>
    public NavAgent? AI_Agent;

    /// <summary>Plays the run-over sound.</summary>
    public AudioSource? Source;

    /// <summary>The run-over sound.</summary>
    public AudioClip? Clip;

    /// <summary>True until the run-over effects have happened (once).</summary>
    public bool Accident = true;

    /// <summary>Crosses at a zebra crossing by its light instead of looking out for the player's car.</summary>
    public bool IsZebraCrossing;

    /// <summary>The light whose zebra-crossing flag lets this pedestrian walk (zebra-crossing pedestrians only).</summary>
    public TrafficLightManger? TrafficLightManager_script;

    /// <summary>The walking loop goes on while set.</summary>
    public bool Repeat = true;

    /// <summary>Origin of the look ray; the ray runs along its local -X (street pedestrians only).</summary>
    public GameObject? RaycastPoint;

    /// <summary>Local position the pedestrian is put back to every time it is switched on.</summary>
    public Vector3 ResetPosition;

    private Sequence? _loop;
    private readonly WalkLoop _walk;
    private Sequence _loopHandle;

    public LocomotionScript()
    {
        _walk = new WalkLoop(this);
        _loopHandle = EndedCoroutine();
    }
    private Vector3 _stoodAt;
    private string?[] _lines = [];

    /// <summary>The last hit of the look ray.</summary>
    public RaycastHit info { get; private set; }

    protected override void OnEnable()
    {
        Transform.LocalPosition = ResetPosition;
        AI_Agent = GetComponent<NavAgent>();
        if (AI_Agent != null)
        {
            // At rest where it was put, with the path planned again from there (even to the same point).
            AI_Agent.Warp(Transform.Position);
            AI_Agent.AutoBraking = false;
            if (Locomotion_Points.Length > 0 && Locomotion_Points[0] != null)
                AI_Agent.SetDestination(Locomotion_Points[0].Transform.Position);
        }
        Animator_F?.SetBool(AnimatorParameters.Walk, true);
        _stoodAt = Transform.Position;
        _walk.Restart();
        _loop = StartCoroutine(_walk, _loopHandle);
        _loopHandle = _loop;
    }

    protected override void OnDisable()
    {
        // Delayed sequences outlive a switched-off object; the walker must not.
        if (_loop != null) StopCoroutine(_loop);
        _loop = null;
    }

    // The walking loop, every TickSeconds while Repeat holds (while (Repeat) { wait; walk; }), as
    // an object that starts over: a walker switched on again and again (by its crossing's trigger)
    // walks without a new sequence each time.
    private sealed class WalkLoop(LocomotionScript walker) : IEnumerator<Wait>
    {
        private bool _waited;

        public Wait Current { get; private set; }
        object System.Collections.IEnumerator.Current => Current;

        public void Restart() => _waited = false;

        public bool MoveNext()
        {
            if (_waited)
            {
                _waited = false;
                walker.WalkingPedestrain();
            }
            if (!walker.Repeat) return false;
            Current = Wait.Seconds(TickSeconds);
            _waited = true;
            return true;
        }

        void System.Collections.IEnumerator.Reset() => Restart();

        public void Dispose() { }
    }

    private void WalkingPedestrain()
    {
        if (IsZebraCrossing)
        {
            if (TrafficLightManager_script != null && TrafficLightManager_script.EnableZebraCrossing)
            {
                Animator_F?.SetBool(AnimatorParameters.Walk, true);
                Move_ToNext();
                SetSpeed(WalkSpeed);
            }
            else if (OnTheCrossing())
            {
                // Caught half way over when the light changed: finish crossing instead of standing in the lane.
                Animator_F?.SetBool(AnimatorParameters.Walk, true);
                SetSpeed(WalkSpeed);
            }
            else
            {
                Animator_F?.SetBool(AnimatorParameters.Walk, false);
                SetSpeed(0f);
                _stoodAt = Transform.Position;
            }
            return;
        }

        if (AI_Agent != null && !AI_Agent.PathPending && AI_Agent.RemainingDistance < ArrivalDistance) Move_ToNext();

        if (RaycastPoint == null) return;
        var ray = RaycastPoint.Transform;
        if (!World.Physics.Raycast(ray.Position, -ray.Right, out var hit, LookDistance)) return;
        info = hit;
        bool playerAhead = hit.Tag == SceneTags.Player;
        Animator_F?.SetBool(AnimatorParameters.Walk, !playerAhead);
        SetSpeed(playerAhead ? 0f : WalkSpeed);
    }

    private bool OnTheCrossing()
    {
        if (AI_Agent == null) return false;
        var here = Transform.Position;
        if (Vector3.DistanceSquared(here, _stoodAt) <= StepOffDistance * StepOffDistance) return false;
        if (!AI_Agent.PathPending && AI_Agent.RemainingDistance > KerbReachedDistance) return true;
        // At the far kerb: from here on it waits where it is.
        _stoodAt = here;
        return false;
    }

    private void Move_ToNext()
    {
        int count = Locomotion_Points.Length;
        if (count == 0) return;
        // A scene may start the index anywhere; keep it inside the list.
        int index = ((Destination_point % count) + count) % count;
        var point = Locomotion_Points[index];
        if (point != null) AI_Agent?.SetDestination(point.Transform.Position);
        Destination_point = (index + 1) % count;
        World.Log.WriteDebug(DestinationText(Destination_point));
    }

    // The lines are made while the level loads, so the ticks write them without allocating.
    void IPreparedOnLoad.PrepareOnLoad()
    {
        for (int i = 0; i < Locomotion_Points.Length; i++) DestinationText(i);
    }

    // The lines are built once per index, so the ticks write them without allocating.
    private string DestinationText(int index)
    {
        if (_lines.Length != Locomotion_Points.Length) _lines = new string?[Locomotion_Points.Length];
        return _lines[index] ??= DestinationLine + index.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private void SetSpeed(float speed)
    {
        if (AI_Agent != null) AI_Agent.Speed = speed;
    }

    public override void OnCollisionEnter(Collision collision) => RunOver(collision.GameObject);

    public override void OnTriggerEnter(Collider other) => RunOver(other.GameObject);

    private void RunOver(GameObject other)
    {
        if (other.Tag != SceneTags.Player) return;
        float speed = World.Services.Get<IVehiclePackage>()?.ActiveVehicle?.SpeedKmh ?? 0f;
        if (!(speed > RunOverKmh)) return;
        if (Accident)
        {
            Animator_F?.SetBool(AnimatorParameters.Death, true);
            SetSpeed(0f);
            if (Source != null && Clip != null) Source.PlayOneShot(Clip);
            Accident = false;
        }
        Invoke(nameof(Destroy_Obj), RemoveDelay);
    }

    private void Destroy_Obj() => World.Destroy(GameObject);

    string? ISceneValueCheck.CheckSceneValue(string field, object? value) => field switch
    {
        nameof(Locomotion_Points) when value is GameObject[] { Length: 0 } => "a pedestrian needs at least one walking point",
        nameof(Destination_point) when value is int and < 0 => "the index of the next point cannot be negative",
        _ => null,
    };
}
