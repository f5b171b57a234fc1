/*
 * Checks when trigger volumes send enter, stay and exit, and to whom. Tests place a trigger box
 * and bodies in a fresh World, attach a listening component to the zone and sometimes to the body,
 * step the world, and compare the recorded calls. The counting rests on one rule: the first step
 * with an overlap gives the enter, each further overlapping fixed step gives a stay, and the first
 * step without it gives the exit. Three steps inside are therefore one enter and two stays.
 * Listeners must be attached before the step whose events they should hear.
 */
using System.Numerics;
using Roadwise.Engine.Core;
using Roadwise.Engine.Physics;
using static Roadwise.Engine.Tests.Physics.PhysicsScene;

namespace Roadwise.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>Counts trigger notifications per other collider's object name.</summary>
    private sealed class TriggerLog : Component
    {
        /// <summary>
        /// Kept in call order as "kind name", so tests can check the sequence as well as the
        /// counts.
        /// </summary>
        public readonly List<string> Events = new();
        public int Count(string kind, string name) => Events.Count(e => e == kind + " " + name);
        public override void OnTriggerEnter(Collider other) => Events.Add("enter " + other.GameObject.Name);
        public override void OnTriggerStay(Collider other) => Events.Add("stay " + other.GameObject.Name);
        public override void OnTriggerExit(Collider other) => Events.Add("exit " + other.GameObject.Name);
    }

    /// <summary>
    /// Changes the scene from inside a trigger callback, while the notifications of that step are
    /// still being delivered.
    /// </summary>
    private sealed class DestroySelfOnEnter : Component
    {
        public int Enters;
        public override void OnTriggerEnter(Collider other)
        {
            Enters++;
            // The destroy takes effect at the end of the frame, while SetActive on the next line
            // works at once. That is why this component can still receive another enter in the
            // same step.
            World.Destroy(GameObject);
            other.GameObject.SetActive(false);
        }
    }

    /// <summary>A box that moves across a trigger at a constant speed without gravity.</summary>
    private static (GameObject go, Rigidbody rb) Mover(World world, string name, Vector3 start, Vector3 velocity)
    {
        var (go, rb) = DynamicBox(world, name, start);
        // Without gravity the path stays straight and the speed constant, so the steps spent
        // inside a zone can be worked out by hand.
        rb.UseGravity = false;
        rb.Velocity = velocity;
        return (go, rb);
    }

    [Fact]
    public void Trigger_OneColliderPassesThrough_EnterStaysThenExitOnce()
    {
        var world = new World();
        var zone = TriggerBox(world, "zone", Vector3.Zero, new Vector3(2, 2, 2));
        var log = zone.GameObject.AddComponent<TriggerLog>();
        var (car, _) = Mover(world, "car", new Vector3(-3, 0, 0), new Vector3(5, 0, 0));
        var carLog = car.AddComponent<TriggerLog>();

        Steps(world, 100); // 10 units at 5 u/s: in and out again

        Assert.Equal(1, log.Count("enter", "car"));
        Assert.Equal(1, log.Count("exit", "car"));
        // Overlap while |x| < 1.5 (half box + half zone): 3 units at 0.1 per step = 30 steps, one of them the enter.
        Assert.InRange(log.Count("stay", "car"), 28, 30);
        Assert.Equal("enter car", log.Events[0]);
        Assert.Equal("exit car", log.Events[^1]);
        // The other side hears about it too, with the trigger as argument.
        Assert.Equal(1, carLog.Count("enter", "zone"));
        Assert.Equal(1, carLog.Count("exit", "zone"));
        // Both sides must hear the same number of stays; neither may miss a step that the other
        // one got.
        Assert.Equal(log.Count("stay", "car"), carLog.Count("stay", "zone"));
        Assert.Equal(car.GetComponent<BoxCollider>()!.AttachedRigidbody, car.GetComponent<Rigidbody>());
        Assert.Equal(new Vector3(-3 + 10, 0, 0).X, car.Transform.Position.X, 2); // the trigger did not push
    }

    [Fact]
    public void Trigger_LongFrames_OneStayPerFixedStep()
    {
        var world = new World();
        var zone = TriggerBox(world, "zone", Vector3.Zero, new Vector3(4, 4, 4));
        var log = zone.GameObject.AddComponent<TriggerLog>();
        var (_, rb) = DynamicBox(world, "car", Vector3.Zero);
        rb.UseGravity = false;
        world.Step(Fixed); // enter
        // A stay per frame would give 10 here; a stay per fixed step gives 10 * 5 = 50. The car
        // rests at the centre of the zone, so no step is lost at an edge.
        for (int i = 0; i < 10; i++) world.Step(0.1f); // 50 fixed steps in 10 frames
        Assert.Equal(1, log.Count("enter", "car"));
        Assert.Equal(50, log.Count("stay", "car"));
    }

    [Fact]
    public void Trigger_TwoColliders_EachGetsItsOwnEnterStayExit()
    {
        var world = new World();
        var zone = TriggerBox(world, "zone", Vector3.Zero, new Vector3(2, 2, 2));
        var log = zone.GameObject.AddComponent<TriggerLog>();
        // At y = -0.6 and y = 0.6 the unit boxes pass each other with a gap of 0.2. They cross the
        // zone at the same time without colliding, which would change their speed and the counts.
        Mover(world, "a", new Vector3(-3, -0.6f, 0), new Vector3(5, 0, 0));
        Mover(world, "b", new Vector3(3, 0.6f, 0), new Vector3(-5, 0, 0));
        Steps(world, 100);
        foreach (var name in new[] { "a", "b" })
        {
            Assert.Equal(1, log.Count("enter", name));
            Assert.Equal(1, log.Count("exit", name));
            Assert.InRange(log.Count("stay", name), 28, 30);
        }
    }

    [Fact]
    public void Trigger_CompoundBodyWithTwoColliders_ReportsEachCollider()
    {
        var world = new World();
        var zone = TriggerBox(world, "zone", Vector3.Zero, new Vector3(4, 4, 4));
        var log = zone.GameObject.AddComponent<TriggerLog>();
        // The body's object carries no collider, and the events are expected under the children's
        // names: the argument is the collider that entered, not its rigid body.
        var car = world.CreateObject("car");
        var rb = car.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        var front = world.CreateObject("front", car);
        front.Transform.LocalPosition = new Vector3(0, 0, -1);
        front.AddComponent<BoxCollider>();
        var back = world.CreateObject("back", car);
        back.Transform.LocalPosition = new Vector3(0, 0, 1);
        back.AddComponent<BoxCollider>();
        world.Step(Fixed);
        Assert.Equal(1, log.Count("enter", "front"));
        Assert.Equal(1, log.Count("enter", "back"));
    }

    [Fact]
    public void Trigger_StaticColliderInsideStaticVolume_IsNotReported()
    {
        var world = new World();
        Ground(world);
        var zone = TriggerBox(world, "zone", Vector3.Zero, new Vector3(4, 4, 4)); // overlaps the ground
        var log = zone.GameObject.AddComponent<TriggerLog>();
        Steps(world, 5);
        // Neither side has a rigid body, so the overlap counts for nothing. A trigger that sits on
        // a rigid body does report static colliders.
        Assert.Empty(log.Events);
    }

    [Fact]
    public void Trigger_RestingBodyThatFallsAsleep_KeepsGettingStays()
    {
        var world = new World();
        Ground(world);
        // The zone spans y = 0 to 2 and the resting box y = 0 to 1, so the box is inside from the
        // first step on.
        var zone = TriggerBox(world, "bay", new Vector3(0, 1, 0), new Vector3(4, 2, 4));
        var log = zone.GameObject.AddComponent<TriggerLog>();
        var (_, rb) = DynamicBox(world, "car", new Vector3(0, 0.5f, 0));
        Steps(world, 300);
        // Makes sure that the body did fall asleep; without that the stay count would say nothing
        // about sleeping bodies.
        Assert.True(rb.IsSleeping);
        Assert.Equal(1, log.Count("enter", "car"));
        Assert.Equal(0, log.Count("exit", "car"));
        // 300 steps less the one that gave the enter. The exact count leaves no gap at the moment
        // of falling asleep.
        Assert.Equal(299, log.Count("stay", "car"));
    }

    /// <summary>
    /// Public because it is a parameter type of a public test method, which C# does not allow to be
    /// less accessible than the method.
    /// </summary>
    public enum Removal { DeactivateObject, DisableCollider, DestroyObject }

    [Theory]
    [InlineData(Removal.DeactivateObject)]
    [InlineData(Removal.DisableCollider)]
    [InlineData(Removal.DestroyObject)]
    public void Trigger_ColliderInsideGoesAway_VolumeGetsExitAtNextStep(Removal removal)
    {
        var world = new World();
        var zone = TriggerBox(world, "zone", Vector3.Zero, new Vector3(4, 4, 4));
        var log = zone.GameObject.AddComponent<TriggerLog>();
        var (car, rb) = DynamicBox(world, "car", Vector3.Zero);
        rb.UseGravity = false;
        var carLog = car.AddComponent<TriggerLog>();
        // Gives one enter and two stays before the collider goes away.
        Steps(world, 3);

        switch (removal)
        {
            case Removal.DeactivateObject: car.SetActive(false); break;
            case Removal.DisableCollider: car.GetComponent<BoxCollider>()!.Enabled = false; break;
            case Removal.DestroyObject: world.Destroy(car); break;
        }
        // The first of these steps delivers the exit; the others show that it is not repeated.
        Steps(world, 3);

        Assert.Equal(1, log.Count("exit", "car"));
        // A destroy takes effect at the end of its frame, so that frame's step still counts a stay.
        Assert.Equal(removal == Removal.DestroyObject ? 3 : 2, log.Count("stay", "car"));
        // A deactivated or destroyed object's own components hear nothing more; with only its
        // collider disabled they are still live and get the exit too.
        Assert.Equal(removal == Removal.DisableCollider ? 1 : 0, carLog.Count("exit", "zone"));

        // A destroyed object cannot come back, so only the other two cases go on to test re-entry.
        if (removal == Removal.DestroyObject) return;
        if (removal == Removal.DeactivateObject) car.SetActive(true);
        else car.GetComponent<BoxCollider>()!.Enabled = true;
        world.Step(Fixed);
        // Coming back counts as a new overlap, with a second enter and not a resumed stay.
        Assert.Equal(2, log.Count("enter", "car"));
    }

    [Fact]
    public void Trigger_DisabledWithSomethingInside_BothSidesGetExitAndItReentersWhenEnabled()
    {
        var world = new World();
        var zone = TriggerBox(world, "zone", Vector3.Zero, new Vector3(4, 4, 4));
        var log = zone.GameObject.AddComponent<TriggerLog>();
        var (car, rb) = DynamicBox(world, "car", Vector3.Zero);
        rb.UseGravity = false;
        var carLog = car.AddComponent<TriggerLog>();
        Steps(world, 3);

        // Only the zone's collider is switched off. Its object and listener stay active, so both
        // sides can still hear the exit.
        zone.Enabled = false;
        Steps(world, 3);
        Assert.Equal(1, log.Count("exit", "car"));
        Assert.Equal(1, carLog.Count("exit", "zone"));
        // The two stays come from the three steps before disabling; a disabled volume adds none.
        Assert.Equal(2, log.Count("stay", "car"));

        zone.Enabled = true;
        world.Step(Fixed);
        Assert.Equal(2, log.Count("enter", "car"));
    }

    [Fact]
    public void Trigger_DestroyingObjectInsideItsOwnCallback_DoesNotCrashAndFiresOnce()
    {
        var world = new World();
        var zone = TriggerBox(world, "mine", Vector3.Zero, new Vector3(4, 4, 4));
        var bomb = zone.GameObject.AddComponent<DestroySelfOnEnter>();
        var (a, ra) = DynamicBox(world, "a", Vector3.Zero);
        var (b, rb) = DynamicBox(world, "b", new Vector3(0.5f, 0, 0));
        ra.UseGravity = rb.UseGravity = false;
        // A 0.1 frame runs five fixed steps; the destroy lands at the end of the frame.
        world.Step(0.1f);
        // These steps give a late or repeated callback the chance to show itself before the count
        // is checked.
        Steps(world, 5);
        Assert.True(zone.GameObject.IsDestroyed);
        Assert.False(a.ActiveSelf);
        // Both colliders entered in the same step. The destroy waits for the end of the frame, so the
        // component is still live for the second enter; nothing fires after that.
        Assert.Equal(2, bomb.Enters);
        Assert.False(b.ActiveSelf);
    }

    [Fact]
    public void Trigger_MovedByCode_DetectsAtItsNewPlace()
    {
        var world = new World();
        var zone = TriggerBox(world, "zone", new Vector3(50, 0, 0), Vector3.One);
        var log = zone.GameObject.AddComponent<TriggerLog>();
        var (_, rb) = DynamicBox(world, "car", Vector3.Zero);
        rb.UseGravity = false;
        // Zone and car are 50 apart, so an empty log here shows that the later enter comes from
        // the move alone.
        Steps(world, 2);
        Assert.Empty(log.Events);
        zone.Transform.Position = Vector3.Zero;
        world.Step(Fixed);
        Assert.Equal(1, log.Count("enter", "car"));
    }

    [Fact]
    public void Trigger_OnRigidbody_DoesNotAddMassOrCollide()
    {
        var world = new World();
        Ground(world);
        var (car, rb) = DynamicBox(world, "car", new Vector3(0, 0.5f, 0));
        // The sphere is centred on the car with radius 5, so it reaches the ground and the wall at
        // x = 3. As a solid shape it would lift the car far above 0.5.
        var sensor = car.AddComponent<SphereCollider>();
        sensor.IsTrigger = true;
        sensor.Radius = 5f;
        var wall = StaticBox(world, "wall", new Vector3(3, 0.5f, 0), Vector3.One);
        var log = car.AddComponent<TriggerLog>();
        Steps(world, 60);
        Assert.InRange(car.Transform.Position.Y, 0.45f, 0.56f); // rests on its box, not on the sphere
        Assert.Equal(0f, rb.CenterOfMass.Y, 4);
        // A trigger on a rigid body does report static colliders (the ground and the wall).
        Assert.Equal(1, log.Count("enter", "wall"));
        Assert.Equal(1, log.Count("enter", "ground"));
        Assert.Equal(wall.Transform.Position, new Vector3(3, 0.5f, 0));
    }

    [Fact]
    public void Trigger_KinematicBodyEnteringStaticVolume_IsReported()
    {
        var world = new World();
        var zone = TriggerBox(world, "zone", Vector3.Zero, new Vector3(2, 2, 2));
        var log = zone.GameObject.AddComponent<TriggerLog>();
        var walker = world.CreateObject("walker");
        walker.Transform.Position = new Vector3(-5, 0, 0);
        walker.AddComponent<CapsuleCollider>();
        walker.AddComponent<Rigidbody>().IsKinematic = true;
        // The walker goes from x = -5 to x = 5 in steps of 0.1, right through the zone. Its
        // transform is the only thing that moves it, and its kinematic body is enough for a static
        // volume to notice it.
        for (int i = 0; i < 100; i++)
        {
            walker.Transform.Position += new Vector3(0.1f, 0, 0);
            world.Step(Fixed);
        }
        Assert.Equal(1, log.Count("enter", "walker"));
        Assert.Equal(1, log.Count("exit", "walker"));
    }

    [Fact]
    public void Trigger_SteadyStateStays_AllocateNothing()
    {
        var world = new World();
        // The pairs stand 10 apart and each zone is 4 wide, so every zone sees only its own car.
        for (int i = 0; i < 10; i++)
        {
            var zone = TriggerBox(world, "zone" + i, new Vector3(i * 10, 0, 0), new Vector3(4, 4, 4));
            zone.GameObject.AddComponent<Counter>();
            var (_, rb) = DynamicBox(world, "car" + i, new Vector3(i * 10, 0, 0));
            rb.UseGravity = false;
        }
        Steps(world, 100); // past the one-time cost of the bodies falling asleep
        // No warm-up inside the probe, as the 100 steps above have done it. The measured steps
        // still deliver stays, so zero covers the whole path from overlap to callback.
        Assert.Equal(0, AllocationProbe.SteadyState(() => Steps(world, 50), warmUp: 0));
    }

    [Fact]
    public void Trigger_VolumeSweptOverCarsInTurn_ReportsEachAndReusesEndedPairsWithoutAllocating()
    {
        var world = new World();
        // x = 50 is the parking place, clear of both cars at x = 0 and x = 10.
        var zone = TriggerBox(world, "zone", new Vector3(50, 0, 0), Vector3.One);
        zone.GameObject.AddComponent<Counter>();
        for (int i = 0; i < 2; i++)
        {
            var (_, rb) = DynamicBox(world, "car" + i, new Vector3(i * 10, 0, 0));
            rb.UseGravity = false;
        }
        var log = zone.GameObject.AddComponent<TriggerLog>();
        // Makes one full pair: two steps over the car give enter and stay, then two steps at the
        // parking place give the exit and one quiet step.
        void Visit(int car)
        {
            zone.Transform.Position = new Vector3(car * 10, 0, 0);
            Steps(world, 2);
            zone.Transform.Position = new Vector3(50, 0, 0);
            Steps(world, 2);
        }

        Visit(0);
        Visit(1);
        Assert.Equal(new[] { "enter car0", "stay car0", "exit car0", "enter car1", "stay car1", "exit car1" }, log.Events);

        // The log builds strings; the counter alone listens while allocations are measured.
        log.Enabled = false;
        var counter = zone.GameObject.GetComponent<Counter>()!;
        Visit(0); // past the one-time growth of the caches
        Visit(1);
        int staysBefore = counter.Stays, visits = 0;
        // The counter alternates between car 0 and car 1, so each call begins a different pair
        // from the one that just ended. Storage for ended pairs has to be reused for this to stay
        // at zero.
        long allocated = AllocationProbe.SteadyState(() => Visit(visits++ % 2), calls: 20, warmUp: 0);
        // Each visit gives exactly one stay, so the two numbers match however often the probe
        // calls the lambda. It also shows that events really fired while nothing was allocated.
        Assert.Equal(visits, counter.Stays - staysBefore);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Trigger_ResizedOrColliderResizedWhileInside_KeepsThePairWithoutExit()
    {
        var world = new World();
        var zone = TriggerBox(world, "zone", Vector3.Zero, new Vector3(4, 4, 4));
        var log = zone.GameObject.AddComponent<TriggerLog>();
        var (car, rb) = DynamicBox(world, "car", Vector3.Zero);
        rb.UseGravity = false;
        Steps(world, 3);
        // These three changes alter the size of the zone and of the car's collider while the two
        // keep overlapping. A new shape must not be taken for a new collider, which would give an
        // exit and a second enter.
        zone.Size = new Vector3(5, 5, 5);
        car.GetComponent<BoxCollider>()!.Size = new Vector3(1.5f, 1, 1);
        zone.Transform.LocalScale = new Vector3(2, 1, 1);
        Steps(world, 3);
        Assert.Equal(1, log.Count("enter", "car"));
        Assert.Equal(0, log.Count("exit", "car"));
        // Two stays before the changes and three after them; the first step after resizing counts
        // as a stay like the others.
        Assert.Equal(5, log.Count("stay", "car"));

        // The counterpart: shrunk and shifted 10 up, the zone no longer touches the car, so this
        // change does end the pair.
        zone.Size = new Vector3(0.1f, 0.1f, 0.1f);
        zone.Center = new Vector3(0, 10, 0);
        world.Step(Fixed);
        Assert.Equal(1, log.Count("exit", "car"));
    }

    /// <summary>
    /// Only adds to an integer, so a listener is present in the allocation tests without allocating
    /// anything itself.
    /// </summary>
    private sealed class Counter : Component
    {
        public int Stays;
        public override void OnTriggerStay(Collider other) => Stays++;
    }
}
