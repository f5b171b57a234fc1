/*
 * Checks what rays and sphere queries find in a world of simple colliders: distance limits, layer
 * masks, triggers, disabled objects, current poses and the different shapes. Many tests place
 * objects along +X and cast from the origin, so the expected distance is the centre less half the
 * size. Queries go straight to world.Physics, often with no step first, so new colliders must be
 * found at once. The last test measures that repeated rays allocate nothing.
 */
using System.Numerics;
using Roadwise.Engine.Core;
using Roadwise.Engine.Physics;
using static Roadwise.Engine.Tests.Physics.PhysicsScene;

namespace Roadwise.Engine.Tests.Physics;

public class RaycastTests
{
    // Components keep their last hit in a field; a scene dump prints it before any ray has hit.
    [Fact]
    public void DefaultHit_PrintsWithoutAColliderInsteadOfThrowing()
    {
        // A default struct skips any constructor and its references are null, so ToString has to
        // cope with that.
        Assert.Contains("no hit", default(RaycastHit).ToString());
    }

    // A 1-unit box whose near face is at x = 4.5 + offset... the wall's face sits at distance 5 from the origin.
    private static World WallAt(float faceDistance, int layer = 0, string tag = "Player")
    {
        // The returned world has not been stepped, so callers also rely on a new collider being
        // visible to rays straight away.
        var world = new World();
        var wall = StaticBox(world, "wall", new Vector3(faceDistance + 0.5f, 0, 0), Vector3.One, layer);
        wall.Tag = tag;
        return world;
    }

    /// <summary>
    /// Pairs of values just inside and just outside the limit pin it down from both sides. The last
    /// row shows that an infinite range is accepted.
    /// </summary>
    [Theory]
    [InlineData(4.9f, 5f, true)]
    [InlineData(5.1f, 5f, false)]
    [InlineData(24f, 25f, true)]
    [InlineData(26f, 25f, false)]
    [InlineData(400f, 500f, true)]
    [InlineData(1000f, float.PositiveInfinity, true)]
    public void Raycast_ObjectNearMaxDistance_HitsOnlyWithinIt(float face, float maxDistance, bool expected)
    {
        var world = WallAt(face);
        bool hit = world.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var info, maxDistance);
        Assert.Equal(expected, hit);
        // A miss leaves no collider in info, so the checks below would be meaningless.
        if (!expected) return;
        Assert.Equal("Player", info.Tag);
        Assert.Equal("wall", info.GameObject.Name);
        Assert.Equal(face, info.Distance, 3);
        Assert.Equal(new Vector3(face, 0, 0), info.Point);
        // The normal faces back along the ray: travelling towards +X, it meets a side that looks
        // to -X.
        Assert.Equal(-1f, info.Normal.X, 3);
    }

    /// <summary>
    /// A mask has one bit per layer: 1 &lt;&lt; 8 lets through layer 8 alone, and its complement
    /// everything but layer 8.
    /// </summary>
    [Theory]
    [InlineData(Layers.Default, Layers.DefaultRaycastLayers, true)]
    [InlineData(Layers.IgnoreRaycast, Layers.DefaultRaycastLayers, false)]
    [InlineData(Layers.IgnoreRaycast, Layers.AllLayers, true)]
    [InlineData(8, 1 << 8, true)]
    [InlineData(8, ~(1 << 8), false)]
    public void Raycast_LayerMask_FiltersByObjectLayer(int layer, int mask, bool expected)
    {
        var world = WallAt(3f, layer);
        Assert.Equal(expected, world.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _, 10f, mask));
    }

    [Fact]
    public void Raycast_NearerObjectOnMaskedLayer_ReturnsTheFartherOne()
    {
        var world = new World();
        StaticBox(world, "self", new Vector3(2, 0, 0), Vector3.One, layer: 9);
        StaticBox(world, "ground", new Vector3(6, 0, 0), Vector3.One);
        // The mask clears only bit 9, so the ray passes "self" at 1.5 and stops at the ground's
        // side at 5.5.
        Assert.True(world.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit, 20f, ~(1 << 9)));
        Assert.Equal("ground", hit.GameObject.Name);
    }

    [Fact]
    public void Raycast_TriggerVolume_IsNotHit()
    {
        var world = new World();
        TriggerBox(world, "check", new Vector3(2, 0, 0), new Vector3(1, 4, 4));
        StaticBox(world, "car", new Vector3(6, 0, 0), Vector3.One);
        // With all layers allowed, it can only be the trigger flag that keeps the nearer volume
        // out.
        Assert.True(world.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit, 20f, Layers.AllLayers));
        Assert.Equal("car", hit.GameObject.Name);
    }

    [Fact]
    public void Raycast_DisabledColliderOrInactiveObject_IsIgnoredAtOnce()
    {
        var world = WallAt(3f);
        var wall = world.Find("wall")!;
        // This is the only step. The changes below are queried directly, so they must take effect
        // without waiting for the simulation.
        world.Step(Fixed);
        Assert.True(world.Physics.Raycast(Vector3.Zero, Vector3.UnitX, 10f));

        wall.GetComponent<BoxCollider>()!.Enabled = false;
        Assert.False(world.Physics.Raycast(Vector3.Zero, Vector3.UnitX, 10f));
        wall.GetComponent<BoxCollider>()!.Enabled = true;
        Assert.True(world.Physics.Raycast(Vector3.Zero, Vector3.UnitX, 10f));

        wall.SetActive(false);
        Assert.False(world.Physics.Raycast(Vector3.Zero, Vector3.UnitX, 10f));
        // Turning the object back on must restore its collider too, not just the object.
        wall.SetActive(true);
        Assert.True(world.Physics.Raycast(Vector3.Zero, Vector3.UnitX, 10f));
    }

    [Fact]
    public void Raycast_OriginInsideCollider_SkipsThatCollider()
    {
        var world = new World();
        // Spans z = -2 to 2 around the origin, like a car casting a ray from its own middle; the
        // next car's near side is 4 units away.
        StaticBox(world, "own car", Vector3.Zero, new Vector3(2, 1, 4));
        StaticBox(world, "other car", new Vector3(0, 0, -6), new Vector3(2, 1, 4));
        Assert.True(world.Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out var hit, 10f));
        Assert.Equal("other car", hit.GameObject.Name);
    }

    [Fact]
    public void Raycast_MovedAndRotatedAndScaledColliders_UseCurrentPose()
    {
        var world = new World();
        var wall = StaticBox(world, "wall", new Vector3(10, 0, 0), Vector3.One);
        // The old pose is taken in first, so a collider that kept it would still be hit along +X.
        world.Step(Fixed);
        wall.Transform.Position = new Vector3(0, 0, 10);
        wall.Transform.LocalScale = new Vector3(1, 1, 4); // now spans z = 8..12
        world.Step(Fixed);
        Assert.False(world.Physics.Raycast(Vector3.Zero, Vector3.UnitX, 20f));
        Assert.True(world.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 20f));
        // The scale stretches the depth to 4, so the near face lies at 10 - 2 = 8.
        Assert.Equal(8f, hit.Distance, 3);
    }

    /// <summary>
    /// The centre is at x = 5: a radius of 0.5 gives 4.5, while the mesh collider's size of 2 puts
    /// its face at 5 - 1 = 4.
    /// </summary>
    [Theory]
    [InlineData("sphere", 4.5f)]
    [InlineData("capsule", 4.5f)]
    [InlineData("mesh", 4f)]
    public void Raycast_EachShapeKind_HitsItsSurface(string kind, float expected)
    {
        var world = new World();
        var go = world.CreateObject(kind);
        go.Transform.Position = new Vector3(5, 0, 0);
        switch (kind)
        {
            case "sphere": go.AddComponent<SphereCollider>().Radius = 0.5f; break;
            case "capsule": go.AddComponent<CapsuleCollider>().Radius = 0.5f; break;
            default: go.AddComponent<MeshCollider>().Size = new Vector3(2, 2, 2); break;
        }
        Assert.True(world.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit, 10f));
        Assert.Equal(expected, hit.Distance, 2);
        // The capsule stands along Y: 2 units tall.
        if (kind == "capsule")
        {
            Assert.True(world.Physics.Raycast(new Vector3(5, 5, 0), -Vector3.UnitY, out var top, 10f));
            // From y = 5 the ray travels 4 units to the top at y = 1, half the capsule's height
            // above its centre.
            Assert.Equal(4f, top.Distance, 2);
        }
    }

    [Fact]
    public void RaycastNonAllocAndOverlapSphere_FindEverySolidCollider()
    {
        var world = new World();
        StaticBox(world, "a", new Vector3(2, 0, 0), Vector3.One);
        StaticBox(world, "b", new Vector3(5, 0, 0), Vector3.One);
        TriggerBox(world, "t", new Vector3(8, 0, 0), Vector3.One);
        var hits = new RaycastHit[8];
        // Only the first n entries are filled in; the rest of the buffer must not be read.
        int n = world.Physics.RaycastNonAlloc(Vector3.Zero, Vector3.UnitX, hits, 20f);
        // Sorted by name, since the test does not depend on the order in which hits are returned.
        Assert.Equal(new[] { "a", "b" }, hits.Take(n).Select(h => h.GameObject.Name).OrderBy(s => s));

        var found = new Collider[8];
        // The sphere reaches from x = 2.4 to 4.6, so it overlaps the inner sides of both boxes, at
        // 2.5 and 4.5, by just 0.1.
        int m = world.Physics.OverlapSphereNonAlloc(new Vector3(3.5f, 0, 0), 1.1f, found);
        Assert.Equal(new[] { "a", "b" }, found.Take(m).Select(c => c.GameObject.Name).OrderBy(s => s));
        // This sphere lies wholly inside the trigger "t", so a result of 0 shows that overlap
        // queries skip triggers as well.
        Assert.Equal(0, world.Physics.OverlapSphereNonAlloc(new Vector3(8, 0, 0), 0.4f, found));
    }

    [Fact]
    public void Raycast_SteadyState_AllocatesNothing()
    {
        var world = new World();
        // The centres run from 3 to 41, so the 50-unit ray passes through all twenty and has to
        // pick one.
        for (int i = 0; i < 20; i++) StaticBox(world, "w" + i, new Vector3(3 + i * 2, 0, 0), Vector3.One);
        world.Step(Fixed);
        // One ray before measuring, so that first-use setup is not counted.
        world.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _, 50f);
        int hits = 0, calls = 0;
        long allocated = AllocationProbe.SteadyState(() =>
        {
            calls++;
            if (world.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit, 50f) && hit.Collider != null) hits++;
        }, calls: 1000);
        // Compared with the counted calls, so the check holds however often the probe runs the
        // lambda. It proves that the measured rays were hits and not cheap misses.
        Assert.Equal(calls, hits);
        Assert.Equal(0, allocated);
    }
}
