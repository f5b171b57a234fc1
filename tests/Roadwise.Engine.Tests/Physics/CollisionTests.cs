/*
 * Tests which collision callbacks physics bodies receive, and what those callbacks carry. Objects
 * from PhysicsScene get a CollisionLog component, Steps runs the simulation, and the test then
 * counts the recorded events by kind and object name. The log must be attached before stepping, as
 * it hears only what happens after that. The last test turns to layer pairs that ignore one
 * another and checks that rays are unaffected.
 */
using System.Numerics;
using Roadwise.Engine.Core;
using Roadwise.Engine.Physics;
using static Roadwise.Engine.Tests.Physics.PhysicsScene;

namespace Roadwise.Engine.Tests.Physics;

public class CollisionTests
{
    /// <summary>
    /// Records callbacks as "kind name" strings and keeps the details of the latest enter. A second
    /// enter overwrites those fields, so they are clear only where a single enter is expected.
    /// </summary>
    private sealed class CollisionLog : Component
    {
        public readonly List<string> Events = new();
        public Vector3 EnterNormal, EnterRelativeVelocity, EnterPoint;
        public string? EnterTag;

        /// <summary>
        /// Matches the whole string, so "box" does not also count "box2".
        /// </summary>
        public int Count(string kind, string name) => Events.Count(e => e == kind + " " + name);

        public override void OnCollisionEnter(Collision c)
        {
            Events.Add("enter " + c.GameObject.Name);
            EnterNormal = c.Normal;
            EnterRelativeVelocity = c.RelativeVelocity;
            EnterPoint = c.Point;
            EnterTag = c.GameObject.Tag;
        }

        public override void OnCollisionStay(Collision c) => Events.Add("stay " + c.GameObject.Name);
        public override void OnCollisionExit(Collision c) => Events.Add("exit " + c.GameObject.Name);
    }

    [Fact]
    public void Collision_BoxFallsOnGround_BothSidesHearTheOtherWithPointNormalAndVelocity()
    {
        var world = new World();
        var ground = Ground(world);
        var groundLog = ground.AddComponent<CollisionLog>();
        var (box, _) = DynamicBox(world, "box", new Vector3(0, 2, 0));
        box.Tag = "Player";
        var boxLog = box.AddComponent<CollisionLog>();
        // The box falls 1.5 units in about 0.55 s, some 28 steps; the rest of the 80 is spent in
        // contact and supplies the stay events.
        Steps(world, 80);

        // Exactly one enter, though the contact lasts many steps: later ones must arrive as stay.
        Assert.Equal(1, boxLog.Count("enter", "ground"));
        Assert.Equal(1, groundLog.Count("enter", "box"));
        Assert.Equal("Player", groundLog.EnterTag);
        Assert.True(boxLog.Count("stay", "ground") > 10);
        // The normal points from the other object towards the receiver.
        Assert.True(boxLog.EnterNormal.Y > 0.9f, $"box normal {boxLog.EnterNormal}");
        Assert.True(groundLog.EnterNormal.Y < -0.9f, $"ground normal {groundLog.EnterNormal}");
        // Falling 1.5 units gives about 5.4 u/s; the ground sees the box coming down.
        Assert.InRange(groundLog.EnterRelativeVelocity.Y, -6f, -4.5f);
        // The relative velocity is the other object's minus the receiver's own, so the same impact
        // has opposite signs on the two sides.
        Assert.InRange(boxLog.EnterRelativeVelocity.Y, 4.5f, 6f);
        Assert.InRange(boxLog.EnterPoint.Y, -0.1f, 0.1f);
    }

    [Fact]
    public void Collision_BodyLifted_Exits()
    {
        var world = new World();
        Ground(world);
        // Half the unit box's height puts it exactly on the ground, so contact begins without a
        // fall.
        var (box, rb) = DynamicBox(world, "box", new Vector3(0, 0.5f, 0));
        var log = box.AddComponent<CollisionLog>();
        Steps(world, 10);
        Assert.Equal(1, log.Count("enter", "ground"));
        // Sets the speed directly. After 0.4 s the box is still well over 2 units up, so it cannot
        // have landed again.
        rb.Velocity = new Vector3(0, 8, 0);
        Steps(world, 20);
        Assert.Equal(1, log.Count("exit", "ground"));
    }

    [Fact]
    public void Collision_TwoDynamicBodies_ReportEachOther()
    {
        var world = new World();
        var (a, ra) = DynamicBox(world, "a", new Vector3(-2, 0, 0));
        var (b, rb) = DynamicBox(world, "b", new Vector3(2, 0, 0));
        ra.UseGravity = rb.UseGravity = false;
        // The facing sides are 3 units apart, which takes 0.75 s at 4 u/s; the 40 steps end just
        // after the hit.
        ra.Velocity = new Vector3(4, 0, 0);
        var la = a.AddComponent<CollisionLog>();
        var lb = b.AddComponent<CollisionLog>();
        Steps(world, 40);
        Assert.Equal(1, la.Count("enter", "b"));
        Assert.Equal(1, lb.Count("enter", "a"));
        // Body a is on the left, so a normal pointing towards it runs along -X.
        Assert.True(la.EnterNormal.X < -0.9f);
        Assert.True(rb.Velocity.X > 1f, "momentum passed on");
    }

    [Fact]
    public void Collision_ObjectDestroyedWhileTouching_OtherSideGetsExit()
    {
        var world = new World();
        var ground = Ground(world);
        var log = ground.AddComponent<CollisionLog>();
        var (box, _) = DynamicBox(world, "box", new Vector3(0, 0.5f, 0));
        Steps(world, 10);
        // The ground must still hear an exit that names the box, even though the box itself is
        // gone.
        world.Destroy(box);
        Steps(world, 3);
        Assert.Equal(1, log.Count("exit", "box"));
    }

    [Fact]
    public void Collision_RestingContactAsleep_DoesNotExit()
    {
        var world = new World();
        Ground(world);
        var (box, rb) = DynamicBox(world, "box", new Vector3(0, 0.5f, 0));
        var log = box.AddComponent<CollisionLog>();
        Steps(world, 300);
        // Makes sure the body really fell asleep in these 6 s; without that, the two counts below
        // would say nothing about sleeping contacts.
        Assert.True(rb.IsSleeping);
        Assert.Equal(0, log.Count("exit", "ground"));
        Assert.Equal(1, log.Count("enter", "ground"));
    }

    [Fact]
    public void IgnoreLayerCollision_LayersIgnored_BodyFallsThroughAndRaysStillHit()
    {
        var world = new World();
        var ground = Ground(world);
        ground.Layer = 9;
        var (box, _) = DynamicBox(world, "ghost", new Vector3(0, 1, 0));
        box.Layer = 10;
        // Stays on the default layer as a control: it has to land on the same ground that the
        // ghost falls through.
        var (solid, _) = DynamicBox(world, "solid", new Vector3(5, 1, 0));
        world.Physics.IgnoreLayerCollision(9, 10);
        // Asked with the layers swapped, because the setting belongs to the pair and not to an
        // order.
        Assert.True(world.Physics.GetIgnoreLayerCollision(10, 9));
        Steps(world, 60);
        Assert.True(box.Transform.Position.Y < -1f, "falls through the ground");
        Assert.InRange(solid.Transform.Position.Y, 0.45f, 0.56f);
        // The ray comes down at x = 20, clear of both boxes but over the slab, which reaches to x
        // = 50.
        Assert.True(world.Physics.Raycast(new Vector3(20, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Same(ground, hit.GameObject);

        world.Physics.IgnoreLayerCollision(9, 10, false);
        Assert.False(world.Physics.GetIgnoreLayerCollision(9, 10));
    }
}
