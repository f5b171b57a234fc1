/*
 * Checks how instantiating a GameObject copies its subtree, components and field values. Prefab
 * builds a small car hierarchy whose Walker refers to objects both inside and outside the copied
 * subtree, and the tests compare the copy with that original. Walker also logs its lifecycle
 * calls, which shows when a copy wakes and starts relative to Instantiate, SetActive and Step. The
 * remaining tests cover parenting, properties and copying while a scene is still being built.
 */
using System.Numerics;
using Roadwise.Engine.Content;
using Roadwise.Engine.Core;
using Roadwise.Engine.Rendering;

namespace Roadwise.Engine.Tests.Core;

public class InstantiateTests
{
    private sealed class Walker : Component
    {
        public float Speed = 1f;
        public string Label = "";
        public GameObject? Target;          // inside the copied subtree
        public GameObject? Outside;         // outside it
        public Transform? Point;
        public Halo? Glow;
        public GameObject[] Points = Array.Empty<GameObject>();
        public List<Transform> Route = new();
        public int[] Numbers = Array.Empty<int>();
        public Material? Shared;
        /// <summary>
        /// The initializer gives each Walker its own log, so a copy's entries can be told apart
        /// from those of the original.
        /// </summary>
        public readonly List<string> Calls = new();
        /// <summary>
        /// Captured in Awake because a later check of Target could not tell whether it was set
        /// before or after waking.
        /// </summary>
        public bool SawTargetInAwake;

        protected internal override void Awake()
        {
            Calls.Add("awake");
            SawTargetInAwake = Target != null;
        }

        protected internal override void Start() => Calls.Add("start");
        protected internal override void Update() => Calls.Add("update");
    }

    /// <summary>
    /// Builds Car &gt; Body &gt; Lamp, with Road outside the tree. Non-default values (layer 9, an
    /// inactive lamp, a disabled halo) are used so that a value the copy failed to carry over would
    /// differ from a fresh object.
    /// </summary>
    private static (World World, GameObject Car, Walker Walker, GameObject Outside) Prefab()
    {
        var world = new World();
        var outside = world.CreateObject("Road");
        var car = world.CreateObject("Car");
        car.Tag = "traffic";
        car.Layer = 9;
        car.Transform.LocalPosition = new Vector3(1, 2, 3);
        var body = world.CreateObject("Body", car);
        var lamp = world.CreateObject("Lamp", body);
        lamp.SetActive(false);
        lamp.Transform.LocalPosition = new Vector3(0, 1, 0);
        var halo = lamp.AddComponent<Halo>();
        halo.Size = 2f;
        halo.Enabled = false;
        var walker = car.AddComponent<Walker>();
        walker.Speed = 7f;
        walker.Label = "w";
        walker.Target = body;
        walker.Outside = outside;
        walker.Point = lamp.Transform;
        walker.Glow = halo;
        // Mixes an inner and an outer object in one array, so remapping has to be decided per
        // element and not for the array as a whole.
        walker.Points = new[] { body, outside };
        walker.Route = new List<Transform> { lamp.Transform, outside.Transform };
        walker.Numbers = new[] { 1, 2 };
        walker.Shared = new Material("paint");
        return (world, car, walker, outside);
    }

    /// <summary>
    /// References into the subtree must point at the copy's counterparts, while Road and the
    /// material stay the same instances. Arrays are new objects even when their elements are equal,
    /// so changing one Walker's array leaves the other's alone.
    /// </summary>
    [Fact]
    public void Instantiate_Subtree_CopiesObjectsComponentsAndRemapsInnerReferences()
    {
        var (world, car, walker, outside) = Prefab();

        var copy = world.Instantiate(car);

        Assert.NotSame(car, copy);
        Assert.Equal(("Car", "traffic", 9), (copy.Name, copy.Tag, copy.Layer));
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        // Assert.Single also returns the child, which then serves as the expected target of the
        // remapped references below.
        var body = Assert.Single(copy.Children);
        var lamp = copy.FindChild("Body/Lamp")!;
        Assert.False(lamp.ActiveSelf);
        var halo = lamp.GetComponent<Halo>()!;
        Assert.Equal(2f, halo.Size);
        Assert.False(halo.Enabled);

        var w = copy.GetComponent<Walker>()!;
        Assert.NotSame(walker, w);
        Assert.Equal((7f, "w"), (w.Speed, w.Label));
        Assert.Same(body, w.Target);
        Assert.Same(outside, w.Outside);
        Assert.Same(lamp.Transform, w.Point);
        Assert.Same(halo, w.Glow);
        Assert.Equal(new[] { body, outside }, w.Points);
        Assert.NotSame(walker.Points, w.Points);
        Assert.Equal(new[] { lamp.Transform, outside.Transform }, w.Route);
        Assert.Equal(new[] { 1, 2 }, w.Numbers);
        Assert.NotSame(walker.Numbers, w.Numbers);
        Assert.Same(walker.Shared, w.Shared);
        Assert.Equal(new[] { "awake" }, w.Calls);

        // The original is untouched.
        Assert.Same(car.FindChild("Body"), walker.Target);
        Assert.Same(walker, car.GetComponent<Walker>());
    }

    [Fact]
    public void Instantiate_Clone_GoesLiveWithFieldsAlreadyCopied()
    {
        var (world, car, _, _) = Prefab();
        // Lets the original wake, start and update first, so its log is not empty when the copy is
        // made.
        world.Step(1 / 60f);

        var w = world.Instantiate(car).GetComponent<Walker>()!;
        // A single entry shows that the copy did not inherit the original's log, and that Awake
        // runs inside Instantiate while Start waits for the next step.
        Assert.Equal(new[] { "awake" }, w.Calls);
        Assert.True(w.SawTargetInAwake);

        world.Step(1 / 60f);
        Assert.Equal(new[] { "awake", "start", "update" }, w.Calls);
    }

    [Fact]
    public void Instantiate_InactiveOriginal_CopyStaysInactiveUntilShown()
    {
        var (world, car, _, _) = Prefab();
        // Deactivated after Prefab has built it, so the copy takes over the inactive state from
        // the root object.
        car.SetActive(false);

        var copy = world.Instantiate(car);
        var w = copy.GetComponent<Walker>()!;
        world.Step(1 / 60f);
        Assert.Empty(w.Calls);

        copy.SetActive(true);
        world.Step(1 / 60f);
        Assert.Equal(new[] { "awake", "start", "update" }, w.Calls);
    }

    /// <summary>
    /// The child sits at local (0, 0, -2) under a holder at (10, 0, 0), so its world position is
    /// (10, 0, -2). A copy under the holder keeps the local value; a copy without a parent becomes
    /// a root placed at the world value.
    /// </summary>
    [Fact]
    public void Instantiate_UnderParent_KeepsLocalPoseAndOtherwiseUsesWorldPose()
    {
        var world = new World();
        var holder = world.CreateObject("Holder");
        holder.Transform.LocalPosition = new Vector3(10, 0, 0);
        var child = world.CreateObject("Child", holder);
        child.Transform.LocalPosition = new Vector3(0, 0, -2);

        var underParent = world.Instantiate(child, holder);
        var atRoot = world.Instantiate(child);

        Assert.Same(holder, underParent.Parent);
        Assert.Equal(new Vector3(0, 0, -2), underParent.Transform.LocalPosition);
        Assert.Null(atRoot.Parent);
        Assert.Contains(atRoot, world.ActiveScene.Roots);
        Assert.Equal(new Vector3(10, 0, -2), atRoot.Transform.Position);
    }

    private sealed class Gauge : Component
    {
        private float _level;

        /// <summary>
        /// The value 0.25 used below lies inside the 0..1 clamp, so it passes through the setter
        /// unchanged.
        /// </summary>
        [SceneField]
        public float Level { get => _level; set => _level = Math.Clamp(value, 0f, 1f); }

        public int NotForScenes { get; set; }
    }

    /// <summary>
    /// Level carries [SceneField] and is copied. NotForScenes lacks it, so the copy keeps the
    /// default 0 although the original holds 5.
    /// </summary>
    [Fact]
    public void Instantiate_Properties_CopiesOnlyThoseThatScenesSet()
    {
        var world = new World();
        var go = world.CreateObject("g");
        var gauge = go.AddComponent<Gauge>();
        gauge.Level = 0.25f;
        gauge.NotForScenes = 5;

        var copy = world.Instantiate(go).GetComponent<Gauge>()!;

        Assert.Equal(0.25f, copy.Level);
        Assert.Equal(0, copy.NotForScenes);
    }

    [Fact]
    public void SceneInstantiate_WhileTheSceneIsBuilt_CopyBelongsToTheNewScene()
    {
        var world = new World();
        world.Scenes.Source = new DelegateSceneSource().Add("level", s =>
        {
            var prefab = s.CreateObject("Car");
            // Target refers to the copied root itself, so remapping must cover the root as well as
            // its descendants.
            prefab.AddComponent<Walker>().Target = prefab;
            s.Instantiate(prefab).Name = "Car2";
        });
        // Created before the load runs the builder, so it belongs to the scene being replaced and
        // must be gone afterwards.
        world.CreateObject("old");

        world.Scenes.LoadSceneNow(0);
        world.Step(1 / 60f);

        var copy = world.Find("Car2")!;
        Assert.Same(world.ActiveScene, copy.Scene);
        Assert.Same(copy, copy.GetComponent<Walker>()!.Target);
        Assert.Equal(new[] { "awake", "start", "update" }, copy.GetComponent<Walker>()!.Calls);
        Assert.Null(world.Find("old"));
    }
}
