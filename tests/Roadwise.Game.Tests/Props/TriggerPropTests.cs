/*
 * Checks the trigger-driven road props: a turntable, a lift, a vanishing prop, a collider switch,
 * zone objects and a gate. A test builds its own PropRig, places an object with a trigger zone,
 * adds the component under test and runs the rig, so that start-up effects are in place before the
 * first touch. The turntable test and the last gate test move the car and let the physics world
 * find the overlap; elsewhere the trigger handlers, where needed, are called directly. The closing
 * test sends bodies that are not the player's car through the same props and expects no change.
 */
using System.Numerics;
using Roadwise.Engine.Animation;
using Roadwise.Engine.Core;
using Roadwise.Engine.Physics;
using Roadwise.Game.Props;

namespace Roadwise.Game.Tests.Props;

public sealed class TriggerPropTests
{
    /// <summary>
    /// Passes when the straight-line distance is strictly below the tolerance, so errors on several
    /// axes add up: 0.04 on two axes is about 0.057 apart and fails the default.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 0.05f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Follows one ride from contact to release, then a second pass. The animator and the
    /// component's timer are both set to four seconds, so the half turn ends as the car is let go.
    /// </summary>
    [Fact]
    public void Turntable_CarDrivesOn_CarriedFrozenForFourSecondsThenReleasedWhereItWasBrought_SecondEntryDoesNothing()
    {
        var rig = new PropRig(carAt: new Vector3(-10, 0, 0));
        var table = rig.Place("Turntable", zone: new Vector3(6, 4, 6));
        var animator = PropRig.Turning(table, 180, 4);
        var spin = table.AddComponent(new spinandrotate { timertofinishconstraints = 4 }) as spinandrotate;
        rig.Run(0.05f);
        // The animator has to be off before the car arrives, or the table would turn empty and the
        // half turn would be partly spent.
        Assert.False(animator.Enabled);

        rig.CarBody.Velocity = new Vector3(5, 0, 0);
        double entered = 0;
        // Zero stands for "not on the table yet", so the loop ends on the first frame that finds
        // the car parented to the table. The clock has already passed zero in the run above, and
        // 300 frames bound the wait if the car never gets there.
        for (int i = 0; i < 300 && entered == 0; i++)
        {
            rig.World.Step(PropRig.Frame);
            if (rig.Car.Parent == table) entered = rig.World.Clock.TimeAsDouble;
        }
        Assert.NotEqual(0, entered);
        var enteredAt = rig.Car.Transform.Position;
        // The zone edge lies at X = -3, half of its 6-unit width from the centre. The window
        // leaves room for the car's own length and for whole-frame steps, while a car snapped to
        // the table's centre would read near 0 and fail.
        Assert.True(enteredAt.X is > -4f and < -2.5f, $"the car jumped when it was put on the table: {enteredAt}");
        Assert.Same(rig.Car, spin!.car);
        Assert.True(animator.Enabled);
        Assert.Equal(RigidbodyConstraints.FreezeAll, rig.CarBody.Constraints);
        // The table's own shape goes off as soon as the car is taken, which is what makes the
        // later pass have no effect.
        Assert.False(table.GetComponent<BoxCollider>()!.Enabled);

        // The two readings at 3.95 and 4.05 seconds bracket the release: still parented and frozen
        // at the first, free at the second.
        rig.RunTo(entered + 3.95);
        Assert.Same(table, rig.Car.Parent);
        Assert.Equal(RigidbodyConstraints.FreezeAll, rig.CarBody.Constraints);
        rig.RunTo(entered + 4.05);
        Assert.Null(rig.Car.Parent);
        Assert.Equal(RigidbodyConstraints.None, rig.CarBody.Constraints);
        // Half a turn about the table's centre: the car stands on the far side, facing back.
        Near(new Vector3(-enteredAt.X, enteredAt.Y, -enteredAt.Z), rig.Car.Transform.Position, 0.3f);
        // A dot product above 0.95 allows about 18 degrees of error from facing straight along +Z.
        Assert.True(Vector3.Dot(rig.Car.Transform.Forward, Vector3.UnitZ) > 0.95f);

        // Driving over the table again: its shape is off, nothing carries the car.
        rig.Car.Transform.Position = new Vector3(-10, 0, 0);
        rig.CarBody.Velocity = new Vector3(5, 0, 0);
        // At 5 units per second for 4 seconds an unhindered car gets from X = -10 to about 10.
        // Requiring only X > 5 tolerates some slowing but not a stop on the table.
        rig.Run(4);
        Assert.Null(rig.Car.Parent);
        Assert.Equal(RigidbodyConstraints.None, rig.CarBody.Constraints);
        Assert.True(rig.Car.Transform.Position.X > 5f);
    }

    /// <summary>
    /// Leaving the zone must not stop the motion. The animation takes one second, so 1.2 seconds
    /// after the exit it has finished and holds its end angle of 80 degrees, compared to one
    /// decimal place.
    /// </summary>
    [Fact]
    public void LiftOrBarrier_AnimationWaitsForTheCarAndKeepsRunningAfterItLeaves()
    {
        var rig = new PropRig();
        var lift = rig.Place("Lift", zone: Vector3.One);
        var animator = PropRig.Turning(lift, 80, 1);
        var trigger = lift.AddComponent<triggerforupdown>();
        rig.Run(0.05f);
        Assert.False(animator.Enabled);

        trigger.OnTriggerEnter(rig.CarShape);
        Assert.True(animator.Enabled);
        trigger.OnTriggerExit(rig.CarShape);
        rig.Run(1.2f);
        Assert.True(animator.Enabled);
        Assert.Equal(80f, lift.Transform.LocalEulerAngles.Y, 1);
    }

    /// <summary>
    /// The two cases sit 0.01 seconds either side of the one-second delay, measured from the clock
    /// value read just before the touch.
    /// </summary>
    [Theory]
    [InlineData(0.99, true)]
    [InlineData(1.01, false)]
    public void VanishingProp_OneSecondAfterTheTouch_HiddenNotRemoved(double after, bool stillShown)
    {
        var rig = new PropRig();
        var prop = rig.Place("Cardboard boxes", zone: Vector3.One);
        var trigger = prop.AddComponent<triggerdestroyobject>();
        rig.Run(0.1f);
        double touched = rig.World.Clock.TimeAsDouble;
        trigger.OnTriggerEnter(rig.CarShape);
        rig.RunTo(touched + after);
        Assert.Equal(stillShown, prop.ActiveSelf);
        // Carries the 0.99 case past the hiding moment too, so in both cases the object is
        // examined after it was hidden. It must still exist and be found by name, which rules out
        // destruction.
        rig.Run(0.1f);
        Assert.False(prop.IsDestroyed);
        Assert.Same(prop, rig.World.Find("Cardboard boxes"));
    }

    /// <summary>
    /// Disable is applied after enable, so with both flags set the shape ends up off whatever it
    /// was before. With neither flag set the entry leaves the shape as it was, shown by the last
    /// row, where it stays off.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, true)]
    [InlineData(false, true, true, false)]
    [InlineData(true, true, true, false)]
    [InlineData(true, true, false, false)]
    [InlineData(false, false, true, true)]
    [InlineData(false, false, false, false)]
    public void ColliderSwitch_EveryEntryOfTheCar_AppliesEnableThenDisable(bool enable, bool disable, bool shapeOnBefore, bool shapeOnAfter)
    {
        var rig = new PropRig();
        var wall = rig.Place("Passage shape").AddComponent<BoxCollider>();
        var trigger = rig.Place("Passage switch", zone: Vector3.One).AddComponent(
            new EnableColliderTrig { Collider_Box = wall, ColliderEnable = enable, ColliderDisable = disable }) as EnableColliderTrig;
        rig.Run(0.05f);
        for (int entry = 0; entry < 2; entry++)
        {
            // Resetting the shape before each entry makes the second pass prove that the switch
            // works again and is not used up by the first.
            wall.Enabled = shapeOnBefore;
            trigger!.OnTriggerEnter(rig.CarShape);
            Assert.Equal(shapeOnAfter, wall.Enabled);
        }
    }

    /// <summary>
    /// Enable acts first and disable second, so both flags together leave the signs hidden. The
    /// first row shows that no flag means no change.
    /// </summary>
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, true)]
    [InlineData(false, true, false)]
    [InlineData(true, true, false)]
    public void ZoneObjects_AtStart_ShownThenHiddenByTheFlags(bool enableOnStart, bool disableOnStart, bool shownAtStart)
    {
        var rig = new PropRig();
        var signs = new[] { rig.Place("Sign A"), rig.Place("Sign B") };
        // Objects the flags do not touch keep the state the scene gave them (shown here).
        rig.Place("School zone", zone: Vector3.One).AddComponent(
            new EnableDisable_obj { EnabledObj = signs, EnableOnStart = enableOnStart, DisableOnStart = disableOnStart });
        // Hiding the signs first makes the enable flag's effect visible; signs that were already
        // shown would pass without it. This has to precede the first run, when the start flags
        // take effect.
        if (enableOnStart) foreach (var s in signs) s.SetActive(false);
        rig.Run(0.05f);
        Assert.All(signs, s => Assert.Equal(shownAtStart, s.ActiveSelf));
    }

    /// <summary>
    /// The signs begin hidden, so the first check proves the start flag, and the exit and entry
    /// that follow prove that the handlers work in both directions.
    /// </summary>
    [Fact]
    public void ZoneObjects_ShownAtStart_HiddenWhenTheCarLeavesAndShownAgainOnTheNextEntry()
    {
        var rig = new PropRig();
        var signs = new[] { rig.Place("Sign A"), rig.Place("Sign B") };
        foreach (var s in signs) s.SetActive(false);
        var zone = rig.Place("School zone", zone: Vector3.One).AddComponent(new EnableDisable_obj { EnabledObj = signs, EnableOnStart = true }) as EnableDisable_obj;
        rig.Run(0.05f);
        Assert.All(signs, s => Assert.True(s.ActiveSelf));
        zone!.OnTriggerExit(rig.CarShape);
        Assert.All(signs, s => Assert.False(s.ActiveSelf));
        zone.OnTriggerEnter(rig.CarShape);
        Assert.All(signs, s => Assert.True(s.ActiveSelf));
    }

    /// <summary>
    /// There are no assertions: the test passes if start, entry and exit all get through without an
    /// exception. Both start flags are set so that neither start step is skipped for a null or
    /// empty array.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ZoneObjects_EmptyOrMissingArray_DoNothing(bool missing)
    {
        var rig = new PropRig();
        var zone = rig.Place("Zone", zone: Vector3.One).AddComponent(
            new EnableDisable_obj { EnabledObj = missing ? null! : [], EnableOnStart = true, DisableOnStart = true }) as EnableDisable_obj;
        rig.Run(0.05f);
        zone!.OnTriggerEnter(rig.CarShape);
        zone.OnTriggerExit(rig.CarShape);
    }

    /// <summary>
    /// The animator has no clips here; only its two parameters are read. They must stay opposite,
    /// because each handler sets one and clears the other, and the second stay shows that a closed
    /// gate can be opened again.
    /// </summary>
    [Fact]
    public void Gate_OpensOnEveryStayAndClosesOnAnyExit()
    {
        var rig = new PropRig();
        var gate = rig.Place("Gate").AddComponent<Animator>();
        var zone = rig.Place("Gate zone", zone: Vector3.One).AddComponent(new StopingObj { GateAnimator = gate }) as StopingObj;
        rig.Run(0.05f);

        zone!.OnTriggerStay(rig.CarShape);
        Assert.True(gate.GetBool("Open"));
        Assert.False(gate.GetBool("Close"));
        zone.OnTriggerExit(rig.CarShape);
        Assert.True(gate.GetBool("Close"));
        Assert.False(gate.GetBool("Open"));
        zone.OnTriggerStay(rig.CarShape);
        Assert.True(gate.GetBool("Open"));
        Assert.False(gate.GetBool("Close"));
    }

    [Fact]
    public void Gate_CarWaitsInTheZone_GateSwingsOpenAndClosesBehindIt()
    {
        var rig = new PropRig(carAt: new Vector3(0, 0, 8));
        var gate = rig.Place("Gate");
        var animator = gate.AddComponent<Animator>();
        // Each clip runs for one second and is chosen by the parameter of its own name. Close
        // starts from the 90 degrees where Open ends, so the gate does not jump when the clips
        // change over.
        animator.Clips =
        [
            new AnimationClip { Name = "Open", Condition = new AnimationCondition { Param = "Open" }, Keys = [new AnimationKey(), new AnimationKey { Time = 1, Rotation = new Vector3(0, 90, 0) }] },
            new AnimationClip { Name = "Close", Condition = new AnimationCondition { Param = "Close" }, Keys = [new AnimationKey { Rotation = new Vector3(0, 90, 0) }, new AnimationKey { Time = 1 }] },
        ];
        // The zone is 6 deep around Z = 3 and so spans Z = 0 to 6, which leaves the car at Z = 8
        // outside for the first reading.
        rig.Place("Gate zone", new Vector3(0, 0, 3), new Vector3(4, 4, 6)).AddComponent(new StopingObj { GateAnimator = animator });
        rig.Run(1.5f);
        Assert.Equal(0f, gate.Transform.LocalEulerAngles.Y, 1);

        rig.Car.Transform.Position = new Vector3(0, 0, 3); // waiting before the gate
        // Longer than the one-second clip, so the angle is read after the swing has ended.
        rig.Run(1.5f);
        Assert.Equal(90f, gate.Transform.LocalEulerAngles.Y, 1);

        rig.Car.Transform.Position = new Vector3(0, 0, -10); // drove through and on
        rig.Run(1.5f);
        Assert.Equal(0f, gate.Transform.LocalEulerAngles.Y, 1);
        // An angle of 0 alone would also fit a gate at rest, so the parameter confirms that the
        // exit closed it.
        Assert.True(animator.GetBool("Close"));
    }

    /// <summary>
    /// Each prop is set up so that a wrong reaction would show: the wall starts enabled with only
    /// the disable flag, the sign starts visible, and the timers last one second.
    /// </summary>
    [Theory]
    [InlineData("traffic")]
    [InlineData("Untagged")]
    [InlineData("Pedestrian")]
    public void OtherRoadUsers_EnteringStayingOrLeavingAnyProp_ChangeNothing(string tag)
    {
        var rig = new PropRig();
        var table = rig.Place("Turntable", zone: Vector3.One);
        var tableAnimator = PropRig.Turning(table, 90, 1);
        var spin = table.AddComponent(new spinandrotate { timertofinishconstraints = 1 }) as spinandrotate;
        var lift = rig.Place("Lift", zone: Vector3.One);
        var liftAnimator = PropRig.Turning(lift, 90, 1);
        var up = lift.AddComponent<triggerforupdown>();
        var boxes = rig.Place("Boxes", zone: Vector3.One);
        var vanish = boxes.AddComponent<triggerdestroyobject>();
        var wall = rig.Place("Wall").AddComponent<BoxCollider>();
        var passage = rig.Place("Passage", zone: Vector3.One).AddComponent(new EnableColliderTrig { Collider_Box = wall, ColliderDisable = true }) as EnableColliderTrig;
        var sign = rig.Place("Sign");
        var zone = rig.Place("Zone", zone: Vector3.One).AddComponent(new EnableDisable_obj { EnabledObj = [sign] }) as EnableDisable_obj;
        var gateAnimator = rig.Place("Gate").AddComponent<Animator>();
        var gate = rig.Place("Gate zone", zone: Vector3.One).AddComponent(new StopingObj { GateAnimator = gateAnimator }) as StopingObj;
        rig.Run(0.05f);

        var other = rig.Other(tag);
        // Calling through the base type lets one loop send enter and stay to props that handle
        // different events.
        Component[] all = [spin!, up, vanish, passage!, zone!, gate!];
        foreach (var c in all)
        {
            c.OnTriggerEnter(other);
            c.OnTriggerStay(other);
        }
        // Outlasts the one-second delays, so a late release or a delayed hiding would have
        // happened before the checks.
        rig.Run(1.5f);
        zone!.OnTriggerExit(other);
        gate!.OnTriggerExit(other);

        Assert.False(tableAnimator.Enabled);
        Assert.Null(other.GameObject.Parent);
        Assert.Null(spin!.car);
        Assert.True(table.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(liftAnimator.Enabled);
        Assert.True(boxes.ActiveSelf);
        Assert.True(wall.Enabled);
        Assert.True(sign.ActiveSelf);
        Assert.False(gateAnimator.GetBool("Open"));
        Assert.False(gateAnimator.GetBool("Close"));
    }
}
