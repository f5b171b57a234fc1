/*
 * Checks the volume that switches pedestrian groups on and off as the player's car enters and
 * leaves. Place builds a rig with groups and one trigger whose lists are given as group indices.
 * Most cases call OnTriggerEnter and OnTriggerExit directly, without stepping the world; one lets
 * physics raise them by driving the car through the volume. The last test puts a real walker in
 * the group and follows it through a halt and a restart.
 */
using System.Numerics;
using Roadwise.Engine.Core;
using Roadwise.Engine.Physics;
using Roadwise.Game.Pedestrians;

namespace Roadwise.Game.Tests.Pedestrians;

public class TrafficPedestrainTriggerTests
{
    /// <summary>
    /// The numbers in enable and disable index startActive: with { false, false, true }, enable {
    /// 0, 1 } and disable { 2 }, the first two groups start off and the third is the one to switch
    /// off.
    /// </summary>
    private static (PedestrianRig Rig, TrafficPedestrainTrigger Trigger, GameObject[] Groups) Place(bool[] startActive, int[] enable, int[] disable)
    {
        var rig = new PedestrianRig();
        var groups = startActive.Select((on, i) =>
        {
            var g = rig.World.CreateObject("Group " + i);
            g.SetActive(on);
            return g;
        }).ToArray();
        var volume = rig.World.CreateObject("Group trigger");
        volume.Layer = Layers.IgnoreRaycast;
        volume.AddComponent<BoxCollider>().IsTrigger = true;
        var trigger = volume.AddComponent<TrafficPedestrainTrigger>();
        trigger.TrafficPedestrain_Enable = enable.Select(i => groups[i]).ToArray();
        trigger.TrafficPedestrain_Disable = disable.Select(i => groups[i]).ToArray();
        return (rig, trigger, groups);
    }

    private static bool[] States(GameObject[] groups) => groups.Select(g => g.ActiveSelf).ToArray();

    /// <summary>
    /// In the third row group 1 is in neither list, so it stays on throughout, while group 0 goes
    /// on and then off.
    /// </summary>
    [Theory]
    // groups at start, enable, disable, after the car enters, after it leaves
    [InlineData(new[] { false, false, true }, new[] { 0, 1 }, new[] { 2 }, new[] { true, true, false }, new[] { false, false, false })]
    [InlineData(new[] { true, false }, new int[0], new[] { 0 }, new[] { false, false }, new[] { false, false })]
    [InlineData(new[] { false, true }, new[] { 0 }, new int[0], new[] { true, true }, new[] { false, true })]
    // listed in both: switched on, then off again by the disable list
    [InlineData(new[] { false }, new[] { 0 }, new[] { 0 }, new[] { false }, new[] { false })]
    public void PlayerEntersAndLeaves_SwitchesEnableGroupsOnThenOff_DisableGroupsStayOff(
        bool[] start, int[] enable, int[] disable, bool[] afterEnter, bool[] afterLeave)
    {
        var (rig, trigger, groups) = Place(start, enable, disable);
        trigger.OnTriggerEnter(rig.Car);
        Assert.Equal(afterEnter, States(groups));
        trigger.OnTriggerExit(rig.Car);
        Assert.Equal(afterLeave, States(groups));
    }

    [Theory]
    [InlineData("traffic")]
    [InlineData("Untagged")]
    public void OtherBodies_AreIgnored(string tag)
    {
        var (rig, trigger, groups) = Place([false, true], [0], [1]);
        var other = rig.Block("Body", tag, new Vector3(50, 0, 0)).GetComponent<BoxCollider>()!;
        trigger.OnTriggerEnter(other);
        Assert.Equal([false, true], States(groups));
        // Group 0 is switched on by hand so that an exit wrongly acted upon would show, by turning
        // it off again.
        groups[0].SetActive(true);
        trigger.OnTriggerExit(other);
        Assert.Equal([true, true], States(groups));
    }

    [Fact]
    public void CarDrivesThroughTheVolume_GroupIsOnOnlyWhileItIsInside()
    {
        var (rig, trigger, groups) = Place([false], [0], []);
        // Centred on the origin, the volume spans z -10 to 10. The car's centre starts at z 20 and
        // moves 10 m/s towards negative z: it is at 5 after 1.5 s and at -15 after 3.5 s, its rear
        // then at -12.9.
        trigger.GetComponent<BoxCollider>()!.Size = new Vector3(10, 4, 20);
        var body = rig.Car.GameObject.AddComponent<Rigidbody>();
        body.UseGravity = false;
        rig.Car.Transform.Position = new Vector3(0, 1, 20);
        body.Velocity = new Vector3(0, 0, -10);

        rig.RunFor(1.5); // front at z 10 - 2.1: inside
        Assert.True(groups[0].ActiveSelf);
        rig.RunFor(2); // past z -10
        Assert.False(groups[0].ActiveSelf);
    }

    [Fact]
    public void GroupSwitchedOffAndOn_WalkerHaltsThenRestartsFromResetPositionTowardsPointZero()
    {
        var rig = new PedestrianRig();
        var group = rig.World.CreateObject("Group");
        var points = rig.Points(new Vector3(0, 0, -2.5f), new Vector3(0, 0, -7.5f), new Vector3(5, 0, -7.5f));
        var walker = rig.Pedestrian(new Vector3(0, 0, 0), points, group);
        var trigger = AddTrigger(rig, group);

        rig.RunFor(10);
        int index = walker.Destination_point;
        // Ten seconds must take the walker past its first point; otherwise the restart towards
        // point zero below would prove nothing.
        Assert.NotEqual(0, index);
        trigger.OnTriggerExit(rig.Car);
        // The log count and position are taken after the group goes off; both must stand still for
        // five seconds, which shows that neither the walker's loop nor its agent runs on.
        int logged = rig.Logs.Count();
        var haltedAt = walker.Transform.Position;
        rig.RunFor(5);
        Assert.Equal(logged, rig.Logs.Count());
        Assert.Equal(haltedAt, walker.Transform.Position);

        trigger.OnTriggerEnter(rig.Car);
        Assert.Equal(Vector3.Zero, walker.Transform.LocalPosition);
        Assert.Equal(points[0].Transform.Position, walker.AI_Agent!.Destination);
        Assert.True(walker.AI_Agent.PathPending);
        Assert.Equal(Vector3.Zero, walker.AI_Agent.Velocity);
        // The restart heads for point zero but leaves the stored index as it was.
        Assert.Equal(index, walker.Destination_point);
        Assert.True(PedestrianRig.Walking(walker));
        // One fresh loop: five ticks a second, not ten.
        rig.Car.Transform.Position = new Vector3(0, 1.4f, -100);
        rig.RunFor(1.01);
        Assert.Equal(0f, walker.AI_Agent.Speed);
        // With a tick every 0.2 s the fifth has passed by 1.01 s and the sixth is due near 1.2 s.
        // A speed of 7 written between them must last 0.1 s; a second loop ticking in that gap
        // would set it back to 0, as the car ahead does.
        walker.AI_Agent.Speed = 7f;
        rig.RunFor(0.1);
        Assert.Equal(7f, walker.AI_Agent.Speed);
    }

    /// <summary>
    /// Sets only the enable list; the caller raises enter and exit by hand, so the box is given no
    /// size.
    /// </summary>
    private static TrafficPedestrainTrigger AddTrigger(PedestrianRig rig, GameObject group)
    {
        var volume = rig.World.CreateObject("Group trigger");
        volume.AddComponent<BoxCollider>().IsTrigger = true;
        var trigger = volume.AddComponent<TrafficPedestrainTrigger>();
        trigger.TrafficPedestrain_Enable = [group];
        return trigger;
    }
}
