/*
 * Checks when delayed calls, repeating calls and sequences fire, and when they are dropped. Small
 * components schedule their work in Start, so delays count from the clock time of the first Step
 * and not from zero. The tests then step the world by fixed amounts and compare the recorded times
 * or counts. PendingCount and SequenceCount show whether finished or cancelled work has left the
 * scheduler.
 */
using Roadwise.Engine.Core;
using Roadwise.Engine.Scheduling;

namespace Roadwise.Engine.Tests.Core;

public class SchedulerTests
{
    private sealed class Timer : Component
    {
        public readonly List<float> Fired = new();
        public float Delay;
        /// <summary>
        /// Negative selects a single call. NaN is not below zero, so a NaN interval goes down the
        /// InvokeRepeating path in Start.
        /// </summary>
        public float Interval = -1;
        protected internal override void Start()
        {
            if (Interval < 0) Invoke(nameof(dly), Delay);
            else InvokeRepeating(nameof(dly), Delay, Interval);
        }
        private void dly() => Fired.Add(World.Clock.Time);
    }

    [Theory]
    [InlineData(0.2f, 1 / 60f, 13)]   // started in frame 1 at t=1/60, due at 0.2167 = frame 13
    [InlineData(0.2f, 0.1f, 3)]       // t=0.1 start, due 0.3 = frame 3
    [InlineData(0f, 1 / 60f, 1)]      // at once: the same frame's scheduler pass
    [InlineData(1f, 0.05f, 21)]
    public void Invoke_Once_FiresOnExpectedFrame(float delay, float frame, int expectedFrame)
    {
        var world = new World();
        var t = world.CreateObject("t").AddComponent<Timer>();
        t.Delay = delay;
        // Runs five frames past the expected one, so a call that came early, late or twice would
        // fail.
        for (int i = 1; i <= expectedFrame + 5; i++)
        {
            world.Step(frame);
            if (i < expectedFrame) Assert.Empty(t.Fired);
            else Assert.Single(t.Fired);
        }
    }

    [Fact]
    public void InvokeRepeating_AtOnceThenEveryInterval()
    {
        var world = new World();
        var t = world.CreateObject("t").AddComponent<Timer>();
        t.Delay = 0; t.Interval = 5;
        // Started at 0.02 s, the calls fall 5 s apart; a fifth would be due at 20.02 s, after the
        // run has ended.
        world.RunFor(16f, 0.02f);
        Assert.Equal(4, t.Fired.Count);
        // Rounding to two places absorbs the error that builds up from adding 0.02 hundreds of
        // times.
        Assert.Equal(new[] { 0.02f, 5.02f, 10.02f, 15.02f }, t.Fired.Select(f => MathF.Round(f, 2)));
    }

    [Theory]
    [InlineData(float.NaN, -1f)]       // a NaN delay counts as none
    [InlineData(float.NaN, float.NaN)] // a NaN interval: once, not stuck pending for ever
    [InlineData(0f, float.NaN)]
    public void Invoke_NaNDelayOrInterval_RunsOnceAtOnceAndLeavesNothingPending(float delay, float interval)
    {
        var world = new World();
        var t = world.CreateObject("t").AddComponent<Timer>();
        t.Delay = delay;
        // The first row has interval -1 and so tests Invoke with a NaN delay; the other two test
        // InvokeRepeating with a NaN interval.
        t.Interval = interval;
        world.RunFor(1f);
        Assert.Single(t.Fired);
        Assert.Equal(0, world.Scheduler.PendingCount);
    }

    private sealed class NaNWait : Component
    {
        public int Steps;
        protected internal override void Start() => StartCoroutine(Run());
        private IEnumerator<Wait> Run()
        {
            Steps++;
            // A due time computed from NaN compares false with any clock time, so a plain "is it
            // due yet" test would not let the sequence go on.
            yield return Wait.Seconds(float.NaN);
            Steps++;
        }
    }

    [Fact]
    public void Sequence_NaNWait_ResumesInsteadOfHangingForEver()
    {
        var world = new World();
        var s = world.CreateObject("s").AddComponent<NaNWait>();
        world.RunFor(0.1f);
        Assert.Equal(2, s.Steps);
        Assert.Equal(0, world.Scheduler.SequenceCount);
    }

    [Fact]
    public void Invoke_UnknownName_FailsAtSchedulingTime()
    {
        var world = new World();
        var t = world.CreateObject("t").AddComponent<Timer>();
        // No Step has run, so the exception can only come from the Invoke call itself: the name is
        // looked up when scheduling, not when the call falls due.
        var e = Assert.Throws<InvalidOperationException>(() => t.Invoke("nope", 1));
        Assert.Contains("nope", e.Message);
    }

    private sealed class Sequencer : Component
    {
        public readonly List<(string, float)> Log = new();
        protected internal override void Start() => StartCoroutine(Run());
        private IEnumerator<Wait> Run()
        {
            Log.Add(("a", World.Clock.Time));
            yield return Wait.Seconds(1);
            Log.Add(("b", World.Clock.Time));
            yield return Wait.Seconds(5);
            Log.Add(("c", World.Clock.Time));
        }
    }

    [Fact]
    public void Sequence_WaitsExactly()
    {
        var world = new World();
        var s = world.CreateObject("s").AddComponent<Sequencer>();
        world.RunFor(7f, 0.02f);
        // Each wait counts from the moment the sequence resumed: 0.02 + 1 = 1.02, then 1.02 + 5 =
        // 6.02.
        Assert.Equal(new[] { ("a", 0.02f), ("b", 1.02f), ("c", 6.02f) }, s.Log.Select(x => (x.Item1, MathF.Round(x.Item2, 2))));
    }

    [Fact]
    public void SceneLoad_CancelsPendingWork()
    {
        var world = new World();
        Timer? first = null;
        // Delay is set while the scene is being built, before Start reads it.
        world.Scenes.Source = new DelegateSceneSource()
            .Add("a", s => { first = s.CreateObject("t").AddComponent<Timer>(); first.Delay = 1; })
            .Add("b", s => s.CreateObject("empty"));
        world.Scenes.LoadSceneNow(0);
        // Lets Start schedule the call at 0.5 s, due at 1.5 s. The run after the load request goes
        // well past that, so an uncancelled call would show up in Fired.
        world.Step(0.5f);
        world.Scenes.LoadSceneAsync(1);
        world.RunFor(3f);
        Assert.Empty(first!.Fired);
        Assert.Equal(1, world.Scenes.ActiveBuildIndex);
        Assert.Equal(0, world.Scheduler.PendingCount);
    }

    [Fact]
    public void Invoke_InactiveOwnerStillFires_DestroyedOwnerDoesNot()
    {
        var world = new World();
        var a = world.CreateObject("a").AddComponent<Timer>();
        var b = world.CreateObject("b").AddComponent<Timer>();
        a.Delay = b.Delay = 1;
        // Start must have run before one owner is switched off and the other destroyed, because it
        // is what schedules the calls, here due at 1.02 s.
        world.Step(0.02f);
        a.GameObject.SetActive(false);
        world.Destroy(b.GameObject);
        world.RunFor(2f, 0.02f);
        Assert.Single(a.Fired);
        Assert.Empty(b.Fired);
    }
}
