/*
 * Checks finding objects by name or tag, finding components by type name, and keeping objects
 * alive across scene loads. The lookup tests build small hierarchies and change activity or
 * destroy members to see which match wins. The persistence tests use Manager, whose counters
 * advance through Update, a repeating invoke and a coroutine, so a lost or restarted schedule
 * shows up as a wrong count.
 */
using Roadwise.Engine.Core;
using Roadwise.Engine.Rendering;
using Roadwise.Engine.Scheduling;

namespace Roadwise.Engine.Tests.Core;

public class LookupTests
{
    private class Lamp : Component { }
    private sealed class BlinkingLamp : Lamp { }

    /// <summary>
    /// An active match beats an inactive one, but an inactive object is still returned when nothing
    /// active matches. Destroyed objects stop matching once the step has completed.
    /// </summary>
    [Fact]
    public void Find_ByNameAndTag_PrefersActiveAndSkipsDestroyed()
    {
        var world = new World();
        // Created first and at the root, so a search that simply took the first match would return
        // this inactive object instead of the active one under Road.
        var hidden = world.CreateObject("----GAMECONTROLLER----");
        hidden.SetActive(false);
        var road = world.CreateObject("Road");
        var shown = world.CreateObject("----GAMECONTROLLER----", road);
        var car = world.CreateObject("Car", road);
        car.Tag = "Player";

        Assert.Same(shown, world.Find("----GAMECONTROLLER----"));
        Assert.Same(car, world.FindWithTag("Player"));
        Assert.Null(world.Find("nothing"));
        Assert.Null(world.FindWithTag("traffic"));

        // Hides both the second controller and the car through their parent. Neither controller is
        // active now, so the earlier one wins, and the car is still found as the only match for
        // its tag.
        road.SetActive(false);
        Assert.Same(hidden, world.Find("----GAMECONTROLLER----"));
        Assert.Same(car, world.FindWithTag("Player"));

        world.Destroy(car);
        world.Step(1 / 60f);
        Assert.Null(world.FindWithTag("Player"));
        Assert.Same(shown, road.FindChild("----GAMECONTROLLER----"));
    }

    [Fact]
    public void Find_ByNameAndTag_ThroughANestedScene_AllocatesNothing()
    {
        // Components look the player up while the game runs; a lookup must not cost a frame its
        // zero allocations, whether it finds something or walks the whole scene in vain.
        var world = new World();
        // Each block holds five Holder objects with one Part each, giving 11 objects per block and
        // 220 in total before the car is added.
        for (int i = 0; i < 20; i++)
        {
            var block = world.CreateObject("Block" + i);
            for (int j = 0; j < 5; j++) world.CreateObject("Part", world.CreateObject("Holder", block));
        }
        // Placed deep in the last block, so the tag lookup has to go through nested children and
        // not just the roots.
        var car = world.CreateObject("Car", world.Find("Block19")!.Children[0]);
        car.Tag = "Player";
        GameObject? found = null, missing = null;
        // Results go to captured locals so the assertions stay outside the measured delegate and
        // their own allocations are not counted.
        long allocated = AllocationProbe.SteadyState(() =>
        {
            found = world.FindWithTag("Player");
            missing = world.Find("nothing");
        }, calls: 50);
        Assert.Equal(0, allocated);
        Assert.Same(car, found);
        Assert.Null(missing);
    }

    /// <summary>
    /// The name is matched case-sensitively against the component's class and its base classes, so
    /// "Lamp" finds a BlinkingLamp. The search stops short of Component itself, which would
    /// otherwise match everything.
    /// </summary>
    [Fact]
    public void GetComponent_ByTypeName_FindsTheClassOrABaseClass()
    {
        var world = new World();
        var go = world.CreateObject("TrafficLight");
        var blinking = go.AddComponent<BlinkingLamp>();
        var halo = go.AddComponent<Halo>();

        Assert.Same(halo, go.GetComponent("Halo"));
        Assert.Same(blinking, go.GetComponent("BlinkingLamp"));
        Assert.Same(blinking, go.GetComponent("Lamp"));
        Assert.Same(blinking, go.GetComponent<Lamp>());
        Assert.Null(go.GetComponent("halo"));
        Assert.Null(go.GetComponent("Component"));

        world.Destroy(halo);
        world.Step(1 / 60f);
        Assert.Null(go.GetComponent("Halo"));
        Assert.Null(go.GetComponent<Halo>());
    }

    private sealed class Manager : Component
    {
        public int Ticks, Calls, Steps, Starts;
        protected internal override void Start()
        {
            Starts++;
            // The method is passed by name, so nameof keeps the string in step if tick is renamed.
            InvokeRepeating(nameof(tick), 0.5f, 0.5f);
            StartCoroutine(Loop());
        }
        protected internal override void Update() => Ticks++;
        private void tick() => Calls++;
        private IEnumerator<Wait> Loop()
        {
            while (true)
            {
                Steps++;
                yield return Wait.Seconds(1);
            }
        }
    }

    /// <summary>
    /// Over the 2 s after the load request, 0.05 s frames give 40 updates, the 0.5 s invoke fires 4
    /// times and the 1 s coroutine resumes twice. Exact differences show that the load neither
    /// skips a frame for the kept object nor restarts its schedule.
    /// </summary>
    [Fact]
    public void DontDestroyOnLoad_KeptObjectSurvivesLoadsWithItsScheduleAndIsStillFound()
    {
        var world = new World();
        Manager? kept = null;
        world.Scenes.Source = new DelegateSceneSource()
            .Add("menu", s =>
            {
                var root = s.CreateObject("AdManager");
                kept = s.CreateObject("Inner", root).AddComponent<Manager>();
                s.CreateObject("MenuOnly");
            })
            .Add("level", s => s.CreateObject("LevelOnly"));
        world.Scenes.LoadSceneNow(0);
        world.DontDestroyOnLoad(kept!.GameObject); // a child: its whole root is kept
        world.RunFor(1f, 0.05f);
        // Taken before the load, so the later checks measure only what was added and do not depend
        // on when the first ticks fell.
        int ticks = kept.Ticks, calls = kept.Calls, steps = kept.Steps;

        world.Scenes.LoadSceneAsync(1);
        world.RunFor(2f, 0.05f);

        Assert.False(kept.GameObject.IsDestroyed);
        Assert.Equal(1, kept.Starts);
        Assert.Equal(ticks + 40, kept.Ticks);
        Assert.Equal(calls + 4, kept.Calls);
        Assert.Equal(steps + 2, kept.Steps);
        Assert.Same(kept.GameObject.Parent, world.Find("AdManager"));
        Assert.NotNull(world.Find("LevelOnly"));
        Assert.Null(world.Find("MenuOnly"));
        Assert.Same(world.Kept, kept.GameObject.Scene);

        // Loading the menu runs its builder again, which assigns a new Manager to kept. The checks
        // after this therefore look objects up by name and do not use kept.
        world.Scenes.LoadSceneAsync(0);
        world.Step(0.05f);
        Assert.Null(world.Find("LevelOnly"));
        Assert.NotNull(world.Find("MenuOnly"));
    }

    [Fact]
    public void DontDestroyOnLoad_WhileTheSceneIsBuilt_ObjectStillWakesAndStarts()
    {
        var world = new World();
        Manager? kept = null;
        world.Scenes.Source = new DelegateSceneSource().Add("menu", s =>
        {
            kept = s.CreateObject("AdManager").AddComponent<Manager>();
            // Moves the object out of the scene while it is still being built, before it has gone
            // live; it must still wake, start and update in the first step.
            world.DontDestroyOnLoad(kept.GameObject);
        });

        world.Scenes.LoadSceneNow(0);
        world.Step(0.05f);

        Assert.True(kept!.GameObject.ActiveInHierarchy);
        Assert.Equal(1, kept.Starts);
        Assert.Equal(1, kept.Ticks);
    }
}
