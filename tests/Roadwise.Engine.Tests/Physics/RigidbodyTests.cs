/*
 * Drives single rigid bodies and small groups through short simulations and checks where they end
 * up. Each test builds its own World, adds boxes through the PhysicsScene helpers, sets velocity,
 * forces or flags on the Rigidbody, advances time with Steps or World.Step, and then reads
 * Transform and Rigidbody back. No state passes between tests. Step counts convert to time through
 * the fixed step of 0.02 s, so 50 steps are one second. Setup comes before the step that should
 * feel it, because loads given as Force or Acceleration act only when the world steps.
 */
using System.Numerics;
using Roadwise.Engine.Core;
using Roadwise.Engine.Physics;
using static Roadwise.Engine.Tests.Physics.PhysicsScene;

namespace Roadwise.Engine.Tests.Physics;

public class RigidbodyTests
{
    [Fact]
    public void DynamicBox_DroppedOnStaticGround_LandsAndComesToRest()
    {
        var world = new World();
        Ground(world);
        var (box, rb) = DynamicBox(world, "box", new Vector3(0, 3, 0));

        Steps(world, 20);
        // 20 steps are 0.4 s. With gravity near 9.81 that is a fall of about 0.8, so the box is
        // near 2.2 and still well above the ground.
        Assert.True(box.Transform.Position.Y < 2.8f, "the box falls");

        Steps(world, 200);
        // A unit box resting on a ground whose top is at y = 0 has its centre at 0.5. The range
        // leaves room for slight sinking or a contact gap in the solver.
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.56f);
        Assert.True(rb.Velocity.Length() < 0.05f, $"at rest, velocity {rb.Velocity}");
    }

    [Fact]
    public void Freeze_UnderGravityAndForce_HoldsStillUntilReleased()
    {
        var world = new World();
        var (box, rb) = DynamicBox(world, "car", new Vector3(0, 5, 0));
        // Ten steps of falling give the body a velocity, so the zero after Freeze shows that
        // Freeze cleared it.
        Steps(world, 10);
        rb.Freeze();
        Assert.Equal(Vector3.Zero, rb.Velocity);
        var held = box.Transform.Position;
        var heldRotation = box.Transform.Rotation;

        // Every step adds a central force, an off-centre force and a torque, so a freeze that
        // blocked only movement or only rotation would show up below.
        for (int i = 0; i < 50; i++)
        {
            rb.AddForce(new Vector3(100, 50, 0));
            rb.AddForceAtPosition(new Vector3(0, 0, 30), box.Transform.Position + Vector3.UnitX);
            rb.AddTorque(new Vector3(5, 5, 5));
            world.Step(Fixed);
        }
        // Position and rotation are compared without tolerance: a frozen body may not drift even
        // by rounding.
        Assert.Equal(held, box.Transform.Position);
        Assert.Equal(heldRotation, box.Transform.Rotation);
        Assert.Equal(Vector3.Zero, rb.Velocity);

        rb.Release();
        // The drop also shows that loads added during the freeze were not saved up. Fifty stored
        // upward pushes of 50 would send a light body up on release instead of letting it fall.
        Steps(world, 10);
        Assert.True(box.Transform.Position.Y < held.Y - 0.1f, "released, the body falls again");
    }

    /// <summary>
    /// The second argument is the index of the frozen axis in the array d below: 0 for X, 1 for Y.
    /// Z is frozen in neither case and serves as the control.
    /// </summary>
    [Theory]
    [InlineData(RigidbodyConstraints.FreezePositionY, 1)]
    [InlineData(RigidbodyConstraints.FreezePositionX, 0)]
    public void Constraints_FrozenAxis_DoesNotMoveWhileOthersDo(RigidbodyConstraints frozen, int frozenAxis)
    {
        var world = new World();
        var (box, rb) = DynamicBox(world, "b", new Vector3(0, 5, 0));
        rb.Constraints = frozen;
        var start = box.Transform.Position;
        for (int i = 0; i < 30; i++)
        {
            // The force loads X and Z while gravity loads Y, so whichever axis is frozen has
            // something pulling on it.
            rb.AddForce(new Vector3(20, 0, 20));
            world.Step(Fixed);
        }
        var moved = box.Transform.Position - start;
        float[] d = { moved.X, moved.Y, moved.Z };
        Assert.Equal(0f, d[frozenAxis], 4);
        Assert.True(MathF.Abs(moved.Z) > 0.5f, "an axis that is not frozen still moves");
    }

    [Theory]
    [InlineData(ForceMode.Force, 10f, 2f, 0.1f)]       // a = F/m over one step: 10/2*0.02 = 0.1
    [InlineData(ForceMode.Acceleration, 10f, 2f, 0.2f)] // a over one step, mass ignored
    [InlineData(ForceMode.Impulse, 10f, 2f, 5f)]        // dv = J/m at once
    [InlineData(ForceMode.VelocityChange, 10f, 2f, 10f)]
    public void AddForce_Modes_ChangeVelocityAsDefined(ForceMode mode, float amount, float mass, float expected)
    {
        var world = new World();
        var (_, rb) = DynamicBox(world, "b", new Vector3(0, 5, 0), mass);
        rb.UseGravity = false;
        // One step without load puts the body into the simulation at rest, so the velocity read
        // later comes from AddForce alone.
        world.Step(Fixed);
        rb.AddForce(new Vector3(amount, 0, 0), mode);
        // Force and Acceleration are collected until the next step, so velocity is still zero
        // here. Impulse and VelocityChange act inside the call and need no step before the check.
        if (mode is ForceMode.Force or ForceMode.Acceleration)
        {
            Assert.Equal(0f, rb.Velocity.X, 4); // waits for the step
            world.Step(Fixed);
        }
        Assert.Equal(expected, rb.Velocity.X, 3);
        world.Step(Fixed);
        Assert.Equal(expected, rb.Velocity.X, 3); // forces do not carry over into later steps
    }

    [Fact]
    public void AddForceAtPosition_OffCentre_SpinsBodyAndPointVelocityFollows()
    {
        var world = new World();
        var (box, rb) = DynamicBox(world, "b", new Vector3(0, 5, 0));
        rb.UseGravity = false;
        world.Step(Fixed);
        // The torque is arm times push: (0.5, 0, 0) x (0, 0, -1) = (0, 0.5, 0), hence a spin about
        // +Y. An impulse acts at once, so no step is needed before reading the result.
        rb.AddForceAtPosition(new Vector3(0, 0, -1), box.Transform.Position + new Vector3(0.5f, 0, 0), ForceMode.Impulse);
        Assert.True(rb.AngularVelocity.Y > 0.1f, $"spins about +Y, got {rb.AngularVelocity}");
        var edge = rb.WorldCenterOfMass + new Vector3(0.5f, 0, 0);
        // Point velocity is the linear velocity plus spin x arm. With spin w about +Y and an arm
        // of 0.5 on X this adds -0.5w on Z, the direction of the push.
        var pv = rb.GetPointVelocity(edge);
        Assert.True(pv.Z < rb.Velocity.Z - 0.1f, "the pushed edge moves faster along the push");
    }

    [Fact]
    public void Velocity_SetByCode_MovesBodyAndObjectFollows()
    {
        var world = new World();
        var (box, rb) = DynamicBox(world, "b", Vector3.Zero);
        rb.UseGravity = false;
        // Velocity is set before the first step, so it has to survive the body entering the
        // simulation. One second at 2 units per second then gives x = 2.
        rb.Velocity = new Vector3(2, 0, 0);
        Steps(world, 50);
        Assert.Equal(2f, box.Transform.Position.X, 1);
        // The exact match also requires that a body with default settings loses no speed to
        // damping.
        Assert.Equal(new Vector3(2, 0, 0), rb.Velocity);
    }

    [Fact]
    public void Transform_MovedByCode_TeleportsDynamicBody()
    {
        var world = new World();
        Ground(world);
        var (box, rb) = DynamicBox(world, "b", new Vector3(0, 0.5f, 0));
        // The box settles on the ground first, so the teleport has to break an existing contact.
        Steps(world, 30);
        box.Transform.Position = new Vector3(20, 10, 0);
        world.Step(Fixed);
        Assert.Equal(20f, box.Transform.Position.X, 2);
        // One step of falling from y = 10 costs only about 0.004. The narrow range shows that the
        // new pose was taken over whole and that gravity still acts on it.
        Assert.InRange(box.Transform.Position.Y, 9.9f, 10f);
        // Three seconds are enough for the fall of 9.5, which takes about 1.4 s. Landing at 0.5
        // needs ground under x = 20 as well.
        Steps(world, 150);
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.56f);
    }

    [Fact]
    public void KinematicBody_MovedByTransform_PushesDynamicBox()
    {
        var world = new World();
        Ground(world);
        var pusher = world.CreateObject("pusher");
        pusher.Transform.Position = new Vector3(-2, 0.5f, 0);
        pusher.AddComponent<BoxCollider>();
        var k = pusher.AddComponent<Rigidbody>();
        k.IsKinematic = true;
        var (box, _) = DynamicBox(world, "box", new Vector3(0, 0.5f, 0));
        Steps(world, 5);

        // The pusher advances 0.04 per step, which is 2 units per second, and covers 4 units in
        // all, from x = -2 to x = 2. Small moves between steps keep it in contact with the box.
        for (int i = 0; i < 100; i++)
        {
            pusher.Transform.Position += new Vector3(0.04f, 0, 0);
            world.Step(Fixed);
        }
        Assert.Equal(2f, pusher.Transform.Position.X, 3); // the kinematic body goes exactly where it is put
        // The pusher's front face ends at x = 2.5, so a pushed unit box has its centre near 3. The
        // limit allows for some overlap in the contact.
        Assert.True(box.Transform.Position.X > 2.5f, $"pushed along, at {box.Transform.Position}");
    }

    [Fact]
    public void Compound_ChildColliders_BelongToParentBodyAndCentreOfMassFollows()
    {
        var world = new World();
        // The car has no collider of its own; mass and shape come from the two children alone.
        var car = world.CreateObject("car");
        var rb = car.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        var left = world.CreateObject("l", car);
        left.Transform.LocalPosition = new Vector3(-1, 0, 0);
        left.AddComponent<BoxCollider>();
        var right = world.CreateObject("r", car);
        right.Transform.LocalPosition = new Vector3(3, 0, 0);
        right.AddComponent<BoxCollider>();
        world.Step(Fixed);

        // Two equal boxes at x = -1 and x = 3 balance at (-1 + 3) / 2 = 1.
        Assert.Equal(1f, rb.CenterOfMass.X, 4);
        Assert.Same(rb, left.GetComponent<BoxCollider>()!.AttachedRigidbody);
        Assert.Equal(1, world.Physics.BodyCount);

        // A centre of mass set by code replaces the computed one and must outlast the next step.
        rb.CenterOfMass = new Vector3(0, -0.5f, 0);
        world.Step(Fixed);
        Assert.Equal(new Vector3(0, -0.5f, 0), rb.CenterOfMass);
        // Local and world centre are equal here only because the car sits at the origin, unrotated
        // and unscaled.
        Assert.Equal(new Vector3(0, -0.5f, 0), rb.WorldCenterOfMass);
        Assert.Equal(Vector3.Zero, car.Transform.Position); // the object stays put
    }

    [Fact]
    public void Drag_SlowsBodyDown()
    {
        var world = new World();
        var (_, slow) = DynamicBox(world, "a", new Vector3(0, 0, 0));
        // Ten units apart on Z, the two bodies cannot touch, so drag is the only difference
        // between them.
        var (_, free) = DynamicBox(world, "b", new Vector3(0, 0, 10));
        slow.UseGravity = free.UseGravity = false;
        slow.Drag = 2f;
        slow.Velocity = free.Velocity = new Vector3(10, 0, 0);
        Steps(world, 50);
        Assert.Equal(10f, free.Velocity.X, 3);
        // One second at drag 2 leaves about 10 * e^-2 = 1.35. The wide range does not tie the test
        // to one exact damping formula.
        Assert.InRange(slow.Velocity.X, 1f, 5f);
    }

    [Fact]
    public void InactiveObject_TakesNoPartAndComesBackWhenActivated()
    {
        var world = new World();
        Ground(world);
        var (box, _) = DynamicBox(world, "b", new Vector3(0, 3, 0));
        // One step puts the body into the simulation, so deactivating has something to take out.
        world.Step(Fixed);
        box.SetActive(false);
        Steps(world, 30);
        Assert.True(box.Transform.Position.Y > 2.9f, "an inactive body does not fall");
        // The ray runs from y = 10 down to y = 2. It would hit the box, whose top is near 3.5, but
        // ends above the ground, so a miss means the inactive collider is gone from queries too.
        Assert.False(world.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit, 8f));

        box.SetActive(true);
        Steps(world, 30);
        Assert.True(box.Transform.Position.Y < 2.5f);
    }

    [Fact]
    public void Step_SameSceneTwice_GivesBitIdenticalPoses()
    {
        // Builds everything anew on each call, so two calls can agree only if stepping depends on
        // nothing but the scene and its inputs.
        static Vector3[] Run()
        {
            var world = new World();
            Ground(world);
            var bodies = new List<Rigidbody>();
            for (int i = 0; i < 30; i++)
            {
                // Columns 0.7 apart and rows 0.6 apart are narrower than the unit boxes, while
                // each box starts 1.1 higher than the last. They start clear of each other and
                // then pile up, which gives many contacts whose solving order matters.
                var (_, rb) = DynamicBox(world, "b" + i, new Vector3(i % 5 * 0.7f, 1 + i * 1.1f, i % 3 * 0.6f));
                bodies.Add(rb);
            }
            for (int i = 0; i < 150; i++)
            {
                // Each body is pushed five times in 150 frames, one unit above its centre, so it
                // turns as well as slides.
                bodies[i % 30].AddForceAtPosition(new Vector3(3, 0, 1), bodies[i % 30].Transform.Position + Vector3.UnitY);
                world.Step(1f / 60f);
            }
            return bodies.Select(b => b.Transform.Position).ToArray();
        }
        // Compared without tolerance, since a small difference in one contact would grow over
        // later steps.
        Assert.Equal(Run(), Run());
    }
}
