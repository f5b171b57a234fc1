/*
 * Drives a World through fixed time steps and checks what happens when callbacks, delayed calls or
 * sequences change that world while it is running. Probe components append their callbacks to one
 * journal list shared through the test class, so a comparison of that list checks both which
 * callbacks ran and in what order. Tests usually step once to get Start out of the way, install a
 * hook, clear the journal and step again. Chain covers sequences and delayed calls that schedule
 * further work, and logs clock times instead.
 */
using Roadwise.Engine.Core;
using Roadwise.Engine.Scheduling;

namespace Roadwise.Engine.Tests.Core;

/// <summary>Changes made from inside callbacks, delayed calls and sequences.</summary>
public class ReentrancyTests
{
    private readonly List<string> Journal = new();

    /// <summary>
    /// Writes its journal entry before running the hook, so whatever the hook causes is listed
    /// after the callback that caused it.
    /// </summary>
    private class Probe : Component
    {
        public string Id = "";
        /// <summary>
        /// Attach replaces this list with the test's own; the initial value only keeps the field
        /// non-null until then.
        /// </summary>
        public List<string> Journal = new();
        public Action<Probe>? OnStart, OnUpdate, OnDestroyed;
        protected internal override void Start() { Journal.Add(Id + ":start"); OnStart?.Invoke(this); }
        protected internal override void Update() { Journal.Add(Id + ":update"); OnUpdate?.Invoke(this); }
        protected internal override void LateUpdate() => Journal.Add(Id + ":late");
        protected internal override void OnDestroy() { Journal.Add(Id + ":destroy"); OnDestroyed?.Invoke(this); }
        /// <summary>
        /// Scheduled by name through nameof. The entry carries the frame number, which counts from
        /// 1 for the first Step, so a test can tell exactly when the call ran.
        /// </summary>
        public void dly() => Journal.Add(Id + ":dly@" + World.Clock.FrameCount);
        public void selfdestruct() { Journal.Add(Id + ":selfdestruct"); World.Destroy(GameObject); }
    }

    private World NewWorld() => new();

    private Probe Add(World world, string id, GameObject? parent = null) => Attach(world.CreateObject(id, parent), id);

    /// <summary>
    /// Id and Journal are set after AddComponent returns. That is early enough because Start runs
    /// in a later start pass and not inside AddComponent, so even the "start" entry has the right
    /// id and lands in the shared list.
    /// </summary>
    private Probe Attach(GameObject go, string id)
    {
        var p = go.AddComponent<Probe>();
        p.Id = id;
        p.Journal = Journal;
        return p;
    }

    [Fact]
    public void Destroy_OwnObjectInsideUpdate_FrameFinishesThenObjectIsGone()
    {
        var world = NewWorld();
        var a = Add(world, "a");
        var b = Add(world, "b");
        world.Step(1 / 60f);
        // Destroys the object twice in one update; the single "a:destroy" expected below shows
        // that the second request adds nothing.
        a.OnUpdate = p => { p.World.Destroy(p.GameObject); p.World.Destroy(p.GameObject); };
        Journal.Clear();

        world.Step(1 / 60f);
        world.Step(1 / 60f);

        // The first four entries and "a:destroy" belong to the frame that asked for the
        // destruction: a still gets its LateUpdate, and OnDestroy comes after b's. The last two
        // entries are the following frame, with b alone.
        Assert.Equal(new[] { "a:update", "b:update", "a:late", "b:late", "a:destroy", "b:update", "b:late" }, Journal);
        Assert.True(a.GameObject.IsDestroyed);
        Assert.Null(world.Find("a"));
    }

    [Fact]
    public void Destroy_InsideItsOwnDelayedCall_CancelsTheRestOfItsSchedule()
    {
        var world = NewWorld();
        var a = Add(world, "a");
        a.OnStart = p =>
        {
            // Without the destruction the third repeat would come at 0.35 s. The owner goes at
            // 0.30 s, so only two repeats are logged.
            p.InvokeRepeating(nameof(Probe.dly), 0.1f, 0.1f);
            p.Invoke(nameof(Probe.selfdestruct), 0.25f);
        };

        world.RunFor(1f, 0.05f);

        // Started at 0.05 s: calls at 0.15 and 0.25 s (frames 3 and 5), destroyed at 0.30 s before the next.
        Assert.Equal(new[] { "a:dly@3", "a:dly@5", "a:selfdestruct", "a:destroy" },
            Journal.Where(j => !j.EndsWith("update") && !j.EndsWith("late") && !j.EndsWith("start")));
        // The repeating call has no end of its own, so a count of zero shows that destroying the
        // owner removed it from the scheduler.
        Assert.Equal(0, world.Scheduler.PendingCount);
    }

    [Fact]
    public void OnDestroy_DestroyingAnotherObject_IsHandledInTheSameFrame()
    {
        var world = NewWorld();
        var a = Add(world, "a");
        var b = Add(world, "b");
        // Queues b while a's destruction is being carried out, so the destroy pass has to pick up
        // objects added during the pass. One Step must be enough for both.
        a.OnDestroyed = p => p.World.Destroy(b.GameObject);
        world.Step(1 / 60f);

        world.Destroy(a.GameObject);
        world.Step(1 / 60f);

        Assert.True(b.GameObject.IsDestroyed);
        Assert.Equal(new[] { "a:destroy", "b:destroy" }, Journal.Where(j => j.EndsWith("destroy")));
    }

    [Theory]
    [InlineData(0f, 1)]      // scheduled in Update, due at once: this frame's scheduler pass
    [InlineData(0.05f, 2)]   // one frame of 0.05 s later
    [InlineData(0.06f, 3)]
    public void Invoke_ScheduledInsideUpdate_FiresOnExpectedFrame(float delay, int framesLater)
    {
        var world = NewWorld();
        var a = Add(world, "a");
        // Uses up frame 1 at 0.05 s, so the hook first runs in frame 2 at 0.10 s. A delay of 0.06
        // s is then due at 0.16 s, which the frame at 0.15 s misses and frame 4 at 0.20 s meets: 1
        // + 3.
        world.Step(0.05f);
        bool scheduled = false;
        a.OnUpdate = p =>
        {
            // The hook runs in each later update too; without this guard it would schedule a call
            // per frame and the Single check would fail.
            if (scheduled) return;
            scheduled = true;
            p.Invoke(nameof(Probe.dly), delay);
        };

        world.RunFor(0.5f, 0.05f);

        Assert.Contains($"a:dly@{1 + framesLater}", Journal);
        Assert.Single(Journal, j => j.Contains("dly"));
    }

    /// <summary>
    /// Outer starts Inner part way through, and Inner ends by scheduling a delayed call, so one run
    /// nests a sequence in a sequence and a call in a sequence.
    /// </summary>
    private sealed class Chain : Component
    {
        public readonly List<string> Steps = new();
        public bool RepeatInsideCall;

        protected internal override void Start() => StartCoroutine(Outer());

        private IEnumerator<Wait> Outer()
        {
            Steps.Add($"outer0@{World.Clock.Time:0.00}");
            yield return Wait.Seconds(0.1f);
            // Inner runs up to its first yield inside this call, which is why "inner0" is logged
            // before "outer1" at the same time of 0.15 s.
            StartCoroutine(Inner());
            Steps.Add($"outer1@{World.Clock.Time:0.00}");
            yield return Wait.Seconds(0.1f);
            Steps.Add($"outer2@{World.Clock.Time:0.00}");
        }

        private IEnumerator<Wait> Inner()
        {
            Steps.Add($"inner0@{World.Clock.Time:0.00}");
            yield return Wait.NextFrame;
            Steps.Add($"inner1@{World.Clock.Time:0.00}");
            yield return Wait.Seconds(0.2f);
            Steps.Add($"inner2@{World.Clock.Time:0.00}");
            // A zero delay from inside a sequence still fires at the same clock time, so "call"
            // shares 0.40 s with "inner2".
            Invoke(nameof(now), 0f);
        }

        private void now()
        {
            Steps.Add($"call@{World.Clock.Time:0.00}");
            // The flag is cleared before scheduling, so the repeats that follow only log and do
            // not start further repeating calls.
            if (RepeatInsideCall) { RepeatInsideCall = false; InvokeRepeating(nameof(now), 0f, 0.1f); }
        }
    }

    [Fact]
    public void StartCoroutine_FromASequence_RunsItsFirstStepAtOnceAndKeepsOwnTime()
    {
        var world = NewWorld();
        var c = world.CreateObject("c").AddComponent<Chain>();

        world.RunFor(0.6f, 0.05f);

        // Outer's second wait runs from 0.15 s to 0.25 s while Inner goes its own way: the next
        // frame at 0.20 s, then 0.2 s more to 0.40 s.
        Assert.Equal(new[]
        {
            "outer0@0.05", "inner0@0.15", "outer1@0.15", "inner1@0.20", "outer2@0.25", "inner2@0.40", "call@0.40",
        }, c.Steps);
        Assert.Equal(0, world.Scheduler.SequenceCount);
    }

    [Fact]
    public void InvokeRepeating_AtOnceFromInsideADelayedCall_RunsOncePerPass()
    {
        var world = NewWorld();
        var c = world.CreateObject("c").AddComponent<Chain>();
        c.RepeatInsideCall = true;

        world.RunFor(0.6f, 0.05f);

        // The first 0.40 is the single call from Inner and the second is the repeating call's
        // first run, due at once. After that it keeps to its interval of 0.1 s instead of running
        // again at 0.40 s.
        Assert.Equal(new[] { "call@0.40", "call@0.40", "call@0.50", "call@0.60" }, c.Steps.Where(s => s.StartsWith("call")));
    }

    [Fact]
    public void AddComponent_DuringStart_StartsInTheSamePassBeforeTheFirstUpdate()
    {
        var world = NewWorld();
        var a = Add(world, "a");
        a.OnStart = p =>
        {
            Attach(p.GameObject, "added");
        };

        world.Step(1 / 60f);

        Assert.Equal(new[] { "a:start", "added:start", "a:update", "added:update", "a:late", "added:late" }, Journal);
    }

    [Fact]
    public void AddComponent_DuringUpdate_StartsNextFrameBeforeItsFirstUpdate()
    {
        var world = NewWorld();
        var a = Add(world, "a");
        world.Step(1 / 60f);
        a.OnUpdate = p =>
        {
            // Removes the hook first so that just one component is added, although a is updated
            // again in the next frame.
            p.OnUpdate = null;
            Attach(p.GameObject, "added");
        };
        Journal.Clear();

        world.Step(1 / 60f);
        world.Step(1 / 60f);

        // The new component has no entry in the frame that added it. In the next frame its Start
        // comes before even a's update.
        Assert.Equal(new[] { "a:update", "a:late", "added:start", "a:update", "added:update", "a:late", "added:late" }, Journal);
    }

    [Fact]
    public void SetActive_FalseOnALaterObjectDuringUpdate_SkipsItsCallbacksThisFrame()
    {
        var world = NewWorld();
        var a = Add(world, "a");
        var b = Add(world, "b");
        world.Step(1 / 60f);
        // Relies on a being updated before b, the order in which they were created; b is switched
        // off before its turn comes.
        a.OnUpdate = _ => b.GameObject.SetActive(false);
        Journal.Clear();

        world.Step(1 / 60f);

        Assert.Equal(new[] { "a:update", "a:late" }, Journal);
    }

    [Fact]
    public void LoadSceneAsync_InsideUpdate_CompletesAtTheStartOfTheNextFrame()
    {
        var world = NewWorld();
        world.Scenes.Source = new DelegateSceneSource()
            .Add("menu", s => Attach(s.CreateObject("old"), "old"))
            .Add("level", s => Attach(s.CreateObject("new"), "new"));
        world.Scenes.LoadSceneNow(0);
        world.Step(1 / 60f);
        var old = world.Find("old")!.GetComponent<Probe>()!;
        old.OnUpdate = p => p.World.Scenes.LoadSceneAsync(1);
        Journal.Clear();

        world.Step(1 / 60f);
        Assert.Equal(new[] { "old:update", "old:late" }, Journal);
        Assert.Equal(0, world.Scenes.ActiveBuildIndex);

        world.Step(1 / 60f);
        // The journal was not cleared between the two steps, so the first two entries are from the
        // earlier frame. The old scene is destroyed before its probe gets another update, and the
        // new one starts and updates within that same frame.
        Assert.Equal(new[] { "old:update", "old:late", "old:destroy", "new:start", "new:update", "new:late" }, Journal);
        Assert.Equal(1, world.Scenes.ActiveBuildIndex);
    }
}
