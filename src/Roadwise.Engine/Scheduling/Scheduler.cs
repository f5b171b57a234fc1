using System.Reflection;
using Roadwise.Engine.Core;

namespace Roadwise.Engine.Scheduling;

/// <summary>
/// Delayed calls by name and timed sequences, advanced by the game time it is given.
/// <para>
/// When things fire: a delayed call scheduled at game time T with delay D is due at T + D and runs
/// in the first scheduler pass whose time is at least that (within a microsecond). A repeating call
/// is due again one interval after its previous due time, and runs at most once per pass. Calls due
/// in the same pass run in order of due time, then in the order they were scheduled. A call
/// scheduled during the pass that is already due (delay 0) runs in the same pass. Within a pass
/// the due delayed calls run first, then the due sequence steps, then the calls that those steps
/// scheduled with no delay.
/// </para>
/// <para>
/// Owners: pending calls and sequences keep running while their owner is disabled or its object
/// inactive; destroying the owner, or unloading its scene, cancels them.
/// </para>
/// </summary>
public sealed class Scheduler
{
    private const double Tolerance = 1e-6;

    private struct Entry
    {
        public Component Owner;
        public string Name;
        public Action<Component> Call;
        public double Due;
        public float Interval; // < 0: once
        public long Seq;
        public long LastPass;
        public bool Dead;
    }

    private static readonly Dictionary<(Type, string), Action<Component>> s_methods = new();
    private static readonly MethodInfo s_wrap = typeof(Scheduler).GetMethod(nameof(Wrap), BindingFlags.NonPublic | BindingFlags.Static)!;

    private readonly List<Entry> _entries = new();
    private readonly List<int> _due = new();
    private readonly List<Sequence> _sequences = new();
    private readonly Comparison<int> _byDue;
    private long _seq;
    private long _pass;
    private double _now;
    private long _frame;
    private bool _inPass;
    private bool _addedSinceCheck;

    // Sorting with a Comparison kept here allocates nothing; List.Sort(IComparer) wraps it anew each time.
    public Scheduler() => _byDue = CompareDue;

    /// <summary>
    /// Makes room for the delayed calls and sequences a world of <paramref name="components"/>
    /// components may have pending at once (a quarter of them), so calls scheduled in the middle of
    /// a level grow no list.
    /// </summary>
    internal void MakeRoom(int components)
    {
        int room = Math.Max(16, components / 4);
        _entries.EnsureCapacity(room);
        _due.EnsureCapacity(room);
        _sequences.EnsureCapacity(room);
    }

    /// <summary>Number of delayed calls that are still pending.</summary>
    public int PendingCount
    {
        get
        {
            int n = 0;
            foreach (var e in _entries) if (!e.Dead) n++;
            return n;
        }
    }

    /// <summary>Number of timed sequences still running.</summary>
    public int SequenceCount => _sequences.Count;

    /// <summary>Schedules <paramref name="owner"/>'s parameterless operation <paramref name="name"/>.</summary>
    /// <exception cref="InvalidOperationException">The owner's type has no such operation.</exception>
    public void Schedule(Component owner, string name, float delay, float interval)
    {
        var call = Resolve(owner.GetType(), name);
        if (owner.Destroyed) return; // nothing runs for a destroyed owner
        _addedSinceCheck = true;
        _entries.Add(new Entry
        {
            Owner = owner, Name = name, Call = call, Due = _now + NonNegative(delay),
            // A NaN interval (a broken scene value) would never come due again: the call runs once.
            Interval = interval < 0f || float.IsNaN(interval) ? -1f : interval, Seq = _seq++, LastPass = -1,
        });
    }

    /// <summary>Cancels the owner's pending calls with that name, or all of them when it is null.</summary>
    public void Cancel(Component owner, string? name)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_entries);
        for (int i = 0; i < span.Length; i++)
            if (span[i].Owner == owner && (name == null || span[i].Name == name)) span[i].Dead = true;
    }

    public bool IsPending(Component owner, string name)
    {
        foreach (var e in _entries)
            if (!e.Dead && e.Owner == owner && e.Name == name) return true;
        return false;
    }

    /// <summary>Starts a sequence: its first step runs now, up to its first wait.</summary>
    public Sequence StartSequence(Component owner, IEnumerator<Wait> routine) => StartSequence(owner, routine, null);

    /// <summary>
    /// Starts a sequence in the handle <paramref name="reuse"/> when that is the owner's and has
    /// ended (finished or stopped, and out of the pass), instead of in a new handle.
    /// </summary>
    public Sequence StartSequence(Component owner, IEnumerator<Wait> routine, Sequence? reuse)
    {
        Sequence seq;
        if (reuse != null && reuse.Owner == owner && reuse.Stopped && !_sequences.Contains(reuse))
        {
            seq = reuse;
            seq.Routine = routine;
            seq.ResumeAt = 0;
            seq.ResumeFrame = 0;
            seq.Stopped = false;
        }
        else seq = new Sequence(owner, routine);
        if (owner.Destroyed) { seq.Stopped = true; return seq; }
        if (Advance(seq)) _sequences.Add(seq);
        return seq;
    }

    public void StopSequence(Sequence? seq)
    {
        if (seq != null) seq.Stopped = true;
    }

    public void StopSequences(Component owner)
    {
        foreach (var s in _sequences) if (s.Owner == owner) s.Stopped = true;
    }

    /// <summary>Cancels every call and sequence owned by a component of <paramref name="scene"/>.</summary>
    public void CancelScene(Scene scene)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_entries);
        for (int i = 0; i < span.Length; i++)
            if (span[i].Owner.GameObject.Scene == scene) span[i].Dead = true;
        foreach (var s in _sequences) if (s.Owner.GameObject.Scene == scene) s.Stopped = true;
        Compact();
    }

    /// <summary>Cancels everything owned by one component (it is being destroyed).</summary>
    public void CancelOwner(Component owner)
    {
        Cancel(owner, null);
        StopSequences(owner);
    }

    /// <summary>Sets the current time without running anything (used before the first pass).</summary>
    internal void SetTime(double now, long frame)
    {
        _now = now;
        _frame = frame;
    }

    /// <summary>Runs every delayed call and sequence step that is due at <paramref name="now"/>.</summary>
    public void RunDue(double now, long frame)
    {
        _now = now;
        _frame = frame;
        _pass++;
        _inPass = true;
        try
        {
            RunDueCalls(now);
            _addedSinceCheck = false;
            RunSequences(now, frame);
            // Calls that the sequence steps scheduled with no delay belong to this pass too.
            if (_addedSinceCheck) RunDueCalls(now);
        }
        finally
        {
            _inPass = false;
        }
        Compact();
    }

    private void RunDueCalls(double now)
    {
        // Calls scheduled by the calls of this pass with no delay run in the same pass.
        for (int round = 0; round < 64; round++)
        {
            _due.Clear();
            for (int i = 0; i < _entries.Count; i++)
            {
                var e = _entries[i];
                if (!e.Dead && e.LastPass != _pass && e.Due <= now + Tolerance) _due.Add(i);
            }
            if (_due.Count == 0) break;
            _due.Sort(_byDue);
            for (int k = 0; k < _due.Count; k++) Fire(_due[k]);
        }
    }

    private void Fire(int index)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_entries);
        ref var e = ref span[index];
        if (e.Dead) return;
        e.LastPass = _pass;
        var owner = e.Owner;
        var call = e.Call;
        if (e.Interval < 0f) e.Dead = true;
        else e.Due += Math.Max(e.Interval, 1e-4);
        if (owner.Destroyed) { e.Dead = true; return; }
        call(owner);
    }

    private void RunSequences(double now, long frame)
    {
        // Sequences started during this loop were already advanced once by StartSequence.
        int count = _sequences.Count;
        for (int i = 0; i < count; i++)
        {
            var s = _sequences[i];
            if (s.Stopped) continue;
            bool due = s.ResumeFrame > 0 ? frame >= s.ResumeFrame : s.ResumeAt <= now + Tolerance;
            if (due) Advance(s);
        }
    }

    private bool Advance(Sequence s)
    {
        if (s.Stopped || s.Owner.Destroyed) { s.Stopped = true; return false; }
        if (!s.Routine.MoveNext()) { s.Stopped = true; return false; }
        var wait = s.Routine.Current;
        if (wait.IsNextFrame) { s.ResumeFrame = _frame + 1; s.ResumeAt = 0; }
        else { s.ResumeFrame = 0; s.ResumeAt = _now + NonNegative(wait.SecondsToWait); }
        return true;
    }

    // Math.Max passes NaN through, and a NaN due time never comes: treat it as no wait.
    private static float NonNegative(float seconds) => seconds > 0f ? seconds : 0f;

    private void Compact()
    {
        if (_inPass) return;
        int w = 0;
        for (int r = 0; r < _entries.Count; r++)
        {
            if (_entries[r].Dead) continue;
            if (w != r) _entries[w] = _entries[r];
            w++;
        }
        if (w < _entries.Count) _entries.RemoveRange(w, _entries.Count - w);
        w = 0;
        for (int r = 0; r < _sequences.Count; r++)
        {
            if (_sequences[r].Stopped) continue;
            if (w != r) _sequences[w] = _sequences[r];
            w++;
        }
        if (w < _sequences.Count) _sequences.RemoveRange(w, _sequences.Count - w);
    }

    private static readonly HashSet<Type> s_prepared = new();

    /// <summary>
    /// Resolves every operation of a component type that a delayed call could name (its own
    /// parameterless instance methods and those it inherits from game types), so that the first
    /// <c>Invoke</c> of each in the middle of a level finds it ready instead of reflecting then.
    /// The frame callbacks it overrides are left out: nothing calls those by name.
    /// </summary>
    internal static void Prepare(Type type)
    {
        lock (s_methods)
        {
            if (!s_prepared.Add(type)) return;
            for (var t = type; t != null && t != typeof(Component) && typeof(Component).IsAssignableFrom(t); t = t.BaseType)
            {
                foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (m.ReturnType != typeof(void) || m.IsAbstract || m.IsGenericMethodDefinition || m.IsSpecialName) continue;
                    if (m.GetParameters().Length != 0 || m.GetBaseDefinition().DeclaringType == typeof(Component)) continue;
                    if (s_methods.ContainsKey((type, m.Name))) continue;
                    try { Resolve(type, m.Name); }
                    catch (Exception e) when (e is InvalidOperationException or ArgumentException) { }
                }
            }
        }
    }

    /// <summary>Looks up (once per type and name) a parameterless instance method to call by name.</summary>
    public static Action<Component> Resolve(Type type, string name)
    {
        lock (s_methods)
        {
            if (s_methods.TryGetValue((type, name), out var cached)) return cached;
            MethodInfo? method = null;
            for (var t = type; t != null && method == null; t = t.BaseType)
                method = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                    null, Type.EmptyTypes, null);
            if (method == null || method.ReturnType != typeof(void))
                throw new InvalidOperationException($"{type.Name} has no parameterless operation named '{name}' to call by name.");
            // A delegate to the typed wrapper rather than a reflected call of it: the runtime builds
            // a call stub for a reflected method on its second call, and a level's first frame
            // resolves many names.
            var wrap = s_wrap.MakeGenericMethod(method.DeclaringType!).CreateDelegate<Func<MethodInfo, Action<Component>>>();
            var call = wrap(method);
            s_methods[(type, name)] = call;
            return call;
        }
    }

    private static Action<Component> Wrap<T>(MethodInfo method) where T : Component
    {
        var typed = method.CreateDelegate<Action<T>>();
        return c => typed((T)c);
    }

    private int CompareDue(int a, int b)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_entries);
        int c = span[a].Due.CompareTo(span[b].Due);
        return c != 0 ? c : span[a].Seq.CompareTo(span[b].Seq);
    }
}
