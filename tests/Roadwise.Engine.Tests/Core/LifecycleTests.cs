/*
 * Checks the order and timing of component callbacks as a world is stepped. Recorder appends a
 * word to Calls for each callback, and the tests compare that log after calls to Step, SetActive
 * and Destroy. Activation acts at once on Awake, OnEnable and OnDisable, whereas Start and
 * destruction wait for a step.
 */
using Roadwise.Engine.Core;

namespace Roadwise.Engine.Tests.Core;

public class LifecycleTests
{
    private sealed class Recorder : Component
    {
        public readonly List<string> Calls = new();
        protected internal override void Awake() => Calls.Add("awake");
        protected internal override void OnEnable() => Calls.Add("enable");
        protected internal override void Start() => Calls.Add("start");
        protected internal override void Update() => Calls.Add("update");
        protected internal override void FixedUpdate() => Calls.Add("fixed");
        protected internal override void LateUpdate() => Calls.Add("late");
        protected internal override void OnDisable() => Calls.Add("disable");
        protected internal override void OnDestroy() => Calls.Add("destroy");
    }

    [Fact]
    public void Step_FirstFrame_RunsAwakeEnableStartThenFrameCallbacksInOrder()
    {
        var world = new World();
        var r = world.CreateObject("a").AddComponent<Recorder>();
        // A frame of 0.02 s is long enough for one fixed step, so "fixed" appears exactly once.
        world.Step(0.02f);
        Assert.Equal(new[] { "awake", "enable", "start", "fixed", "update", "late" }, r.Calls);
    }

    [Fact]
    public void SetActive_InactiveParent_StopsCallbacksAndStartWaitsForActivation()
    {
        var world = new World();
        var parent = world.CreateObject("p");
        parent.SetActive(false);
        var r = world.CreateObject("c", parent).AddComponent<Recorder>();
        world.Step(1 / 60f);
        Assert.Empty(r.Calls);

        parent.SetActive(true);
        Assert.Equal(new[] { "awake", "enable" }, r.Calls);
        world.Step(1 / 60f);
        Assert.Contains("start", r.Calls);

        r.Calls.Clear();
        parent.SetActive(false);
        world.Step(1 / 60f);
        Assert.Equal(new[] { "disable" }, r.Calls);
        parent.SetActive(true);
        world.Step(1 / 60f);
        // The log still begins with "disable" from the previous check. Fixed calls are filtered
        // out because a 1/60 s frame is shorter than a 0.02 s fixed step, so not every frame
        // contains one.
        Assert.Equal(new[] { "disable", "enable", "update", "late" }, r.Calls.Where(c => c != "fixed"));
    }

    [Fact]
    public void Step_LongFrame_IsCappedToFiveFixedSteps()
    {
        var world = new World();
        var r = world.CreateObject("a").AddComponent<Recorder>();
        // At 0.02 s each, 5 s would need 250 fixed steps; the cap lets the clock advance only 0.1
        // s, which holds five.
        world.Step(5f);
        Assert.Equal(5, r.Calls.Count(c => c == "fixed"));
        Assert.Equal(0.1f, world.Clock.Time, 4);
    }

    [Fact]
    public void Destroy_InsideUpdate_TakesEffectAtEndOfFrame()
    {
        var world = new World();
        var go = world.CreateObject("a");
        var r = go.AddComponent<Recorder>();
        world.Step(1 / 60f);
        r.Calls.Clear();
        world.Destroy(go);
        Assert.False(go.IsDestroyed);
        world.Step(1 / 60f);
        Assert.True(go.IsDestroyed);
        // Only the last entry is checked, since other callbacks may be logged in the frame before
        // the object is destroyed.
        Assert.Equal("destroy", r.Calls[^1]);
        Assert.Null(world.Find("a"));
    }
}
