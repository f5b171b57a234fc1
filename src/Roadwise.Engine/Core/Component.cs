using Roadwise.Engine.Physics;
using Roadwise.Engine.Scheduling;

namespace Roadwise.Engine.Core;

/// <summary>
/// Base of everything that lives on a scene object and reacts to the engine.
/// <para>
/// Call order. When an object becomes active in the hierarchy for the first time, each enabled
/// component gets <see cref="Awake"/> and then <see cref="OnEnable"/>. <see cref="Start"/> runs once,
/// at the beginning of the first frame in which the component is active and enabled, before any
/// fixed step or per-frame callback of that frame. Then every frame calls <see cref="FixedUpdate"/>,
/// <see cref="Update"/> and <see cref="LateUpdate"/> in the order docs/architecture.md ("One frame")
/// gives for <see cref="World.Step"/>. Deactivating the object or disabling the component calls
/// <see cref="OnDisable"/> at once; destroying it calls <see cref="OnDisable"/> (when it was live)
/// and <see cref="OnDestroy"/> at the end of the frame. An inactive object or a disabled component
/// gets no callbacks, but its delayed calls and sequences still run on time (they are a schedule,
/// not a callback); destroying the owner or loading another scene cancels them.
/// </para>
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    internal bool Awoken;
    internal bool Started;
    internal bool Live; // awake and counted as enabled-in-hierarchy
    internal bool Destroyed;
    internal bool StartQueued;

    /// <summary>The scene object this component is attached to.</summary>
    public GameObject GameObject { get; internal set; } = null!;

    public Transform Transform => GameObject.Transform;
    public World World => GameObject.World;
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;

    /// <summary>The component's own switch; a disabled component gets no callbacks.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            GameObject?.RefreshComponentLiveness(this);
        }
    }

    /// <summary>True when the component is enabled and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && GameObject != null && GameObject.ActiveInHierarchy && !Destroyed;

    /// <summary>Called once, when the component's object is first active (or at once if it already is).</summary>
    protected internal virtual void Awake() { }

    /// <summary>Called each time the component becomes active and enabled.</summary>
    protected internal virtual void OnEnable() { }

    /// <summary>Called once, before the first frame in which the component is active and enabled.</summary>
    protected internal virtual void Start() { }

    /// <summary>Called once per frame while active and enabled.</summary>
    protected internal virtual void Update() { }

    /// <summary>Called before every fixed physics step (0.02 s of game time) while active and enabled.</summary>
    protected internal virtual void FixedUpdate() { }

    /// <summary>Called once per frame after the delayed calls and timed sequences that were due.</summary>
    protected internal virtual void LateUpdate() { }

    /// <summary>Called each time the component stops being active and enabled.</summary>
    protected internal virtual void OnDisable() { }

    /// <summary>Called once when the component or its object is destroyed, or its scene unloaded.</summary>
    protected internal virtual void OnDestroy() { }

    /// <summary>A collider entered a trigger volume on this object (or this object's collider entered one).</summary>
    public virtual void OnTriggerEnter(Collider other) { }

    /// <summary>Once per fixed step for each collider inside a trigger volume on this object.</summary>
    public virtual void OnTriggerStay(Collider other) { }

    /// <summary>A collider left a trigger volume on this object.</summary>
    public virtual void OnTriggerExit(Collider other) { }

    /// <summary>A solid contact with another body began.</summary>
    public virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>A solid contact went on through a fixed step.</summary>
    public virtual void OnCollisionStay(Collision collision) { }

    /// <summary>A solid contact ended.</summary>
    public virtual void OnCollisionExit(Collision collision) { }

    // Delayed calls by name.

    /// <summary>Runs this component's own parameterless operation <paramref name="methodName"/> once, after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string methodName, float delay) => World.Scheduler.Schedule(this, methodName, delay, -1f);

    /// <summary>Runs <paramref name="methodName"/> after <paramref name="firstDelay"/> seconds, then every <paramref name="interval"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float firstDelay, float interval) =>
        World.Scheduler.Schedule(this, methodName, firstDelay, interval);

    /// <summary>Cancels every pending delayed call of this component.</summary>
    public void CancelInvoke() => World.Scheduler.Cancel(this, null);

    /// <summary>Cancels the pending delayed calls of this component with that name.</summary>
    public void CancelInvoke(string methodName) => World.Scheduler.Cancel(this, methodName);

    public bool IsInvoking(string methodName) => World.Scheduler.IsPending(this, methodName);

    // Timed sequences.

    /// <summary>Starts a timed sequence; its first step runs at once, up to its first wait.</summary>
    public Sequence StartCoroutine(IEnumerator<Wait> routine) => World.Scheduler.StartSequence(this, routine);

    /// <summary>
    /// Starts <paramref name="routine"/> in the handle <paramref name="reuse"/> when that one has
    /// ended, so a sequence started again and again (each time an object is switched on) allocates
    /// no new handle; with a routine object that can be started over, nothing at all.
    /// </summary>
    public Sequence StartCoroutine(IEnumerator<Wait> routine, Sequence? reuse) => World.Scheduler.StartSequence(this, routine, reuse);

    /// <summary>A handle that has ended, for <see cref="StartCoroutine(IEnumerator{Wait}, Sequence?)"/> to start sequences in.</summary>
    protected Sequence EndedCoroutine() => new(this, Enumerable.Empty<Wait>().GetEnumerator()) { Stopped = true };

    public void StopCoroutine(Sequence sequence) => World.Scheduler.StopSequence(sequence);

    public void StopAllCoroutines() => World.Scheduler.StopSequences(this);

    // Lookups.

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public Component? GetComponent(string typeName) => GameObject.GetComponent(typeName);

    public override string ToString() => $"{GetType().Name} on {GameObject?.Path}";
}
