/*
 * Tests a trigger that shows a message object while at least one body is inside its box. Zone
 * builds a fresh world with the message and a 4-unit trigger box at the origin, and the tests move
 * bodies in and out by setting their positions. Overlaps are found by the physics during
 * World.Step, so each move is followed by a few frames before the message or the inside count is
 * read.
 */
using System.Numerics;
using Roadwise.Engine.Core;
using Roadwise.Engine.Physics;
using Roadwise.Engine.UI;
using Roadwise.Game.TestDrive;

namespace Roadwise.Game.Tests.TestDrive;

public sealed class ShowWhileInsideTests
{
    private const float Frame = 1f / 60f;

    private sealed class Zone
    {
        public readonly World World = new();
        public readonly GameObject Message;
        public readonly ShowWhileInside Trigger;

        public Zone()
        {
            // Without gravity the bodies stay where a test puts them; the falling-box test sets
            // its own gravity afterwards.
            World.Physics.Gravity = Vector3.Zero;
            Message = World.CreateObject("Message");
            Message.AddComponent<Text>().Value = "inside";
            var zone = World.CreateObject("Zone");
            var box = zone.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(4, 4, 4);
            Trigger = zone.AddComponent<ShowWhileInside>();
            Trigger.Message = Message;
        }

        public GameObject Body(string name, Vector3 at)
        {
            var go = World.CreateObject(name);
            go.Transform.Position = at;
            go.AddComponent<BoxCollider>();
            // Kinematic, so the physics does not push the two bodies apart when they overlap in
            // the zone.
            go.AddComponent<Rigidbody>().IsKinematic = true;
            return go;
        }

        public void Run(int frames)
        {
            for (int i = 0; i < frames; i++) World.Step(Frame);
        }
    }

    [Fact]
    public void Start_NothingInside_HidesTheMessage()
    {
        // The fixture never hides the message itself, so finding it hidden after two frames is the
        // trigger's doing.
        var zone = new Zone();
        zone.Run(2);
        Assert.False(zone.Message.ActiveSelf);
    }

    [Fact]
    public void TwoBodies_MessageShowsUntilTheLastOneLeaves()
    {
        var zone = new Zone();
        var a = zone.Body("a", new Vector3(20, 0, 0));
        var b = zone.Body("b", new Vector3(-20, 0, 0));
        zone.Run(3);
        Assert.False(zone.Message.ActiveSelf);

        a.Transform.Position = Vector3.Zero;
        zone.Run(3);
        Assert.True(zone.Message.ActiveSelf);

        // At x = 0.5 body b is inside the zone together with a, so the count must reach 2 rather
        // than stay at a plain inside flag.
        b.Transform.Position = new Vector3(0.5f, 0, 0);
        zone.Run(3);
        Assert.Equal(2, zone.Trigger.InsideCount);

        a.Transform.Position = new Vector3(20, 0, 0);
        zone.Run(3);
        // One body is still inside; a trigger that hid the message on the first exit would fail
        // here.
        Assert.True(zone.Message.ActiveSelf);

        b.Transform.Position = new Vector3(-20, 0, 0);
        zone.Run(3);
        Assert.False(zone.Message.ActiveSelf);
        Assert.Equal(0, zone.Trigger.InsideCount);
    }

    [Fact]
    public void FallingBox_LandsInTheZone_ShowsTheMessage()
    {
        var zone = new Zone();
        zone.World.Physics.Gravity = new Vector3(0, -9.81f, 0);
        var floor = zone.World.CreateObject("Floor");
        // The floor's top is at -2.5 + 0.5 = -2, level with the bottom of the zone, so a crate
        // resting on it lies inside.
        floor.Transform.Position = new Vector3(0, -2.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
        var crate = zone.World.CreateObject("Crate");
        crate.Transform.Position = new Vector3(0, 8, 0);
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<Rigidbody>();

        // In 30 frames (0.5 s) the crate falls about 1.2 units, from 8 to roughly 6.8, still well
        // above the zone's top at 2.
        zone.Run(30);
        Assert.False(zone.Message.ActiveSelf);
        zone.Run(90);
        Assert.True(zone.Message.ActiveSelf);
        Assert.InRange(crate.Transform.Position.Y, -2f, -1.4f);
    }
}
