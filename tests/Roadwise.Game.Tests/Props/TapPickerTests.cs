/*
 * Checks the picker that turns a tap or click into a new target for the orbit camera. Showroom
 * builds a world with a camera, a starting target and a fake input, and Pick calls the picker's
 * Update directly, so no frame moves the camera and screen positions map to fixed directions. A
 * pick records the object hit in hitted, then sets the target and Arrange only if the filter
 * accepts it. The last test steps the world instead, to check that the owning camera calls the
 * picker in the chosen phase.
 */
using System.Numerics;
using Roadwise.Engine.Core;
using Roadwise.Engine.Physics;
using Roadwise.Engine.Rendering;
using Roadwise.Game.Props;

namespace Roadwise.Game.Tests.Props;

public sealed class TapPickerTests
{
    private static readonly Vector2 Centre = new(640, 360);
    private static readonly Vector2 Left = new(160, 360);

    /// <summary>
    /// Input set by hand. FirstTouchPosition fails on an empty array, so it may be read only when
    /// TouchCount is above 0.
    /// </summary>
    private sealed class FakeInput : IPickerInput
    {
        public Vector2[] Touches = [];
        public bool Fire1Down { get; set; }
        public Vector2 MousePosition { get; set; }
        public int TouchCount => Touches.Length;
        public Vector2 FirstTouchPosition => Touches[0];
        public Vector2 ScreenSize => new(1280, 720);
    }

    private sealed class Showroom
    {
        public readonly World World = new();
        public readonly MyCamera Orbit;
        public readonly FakeInput Input = new();
        public readonly Transform Start;

        public Showroom(Action<Rays>? setup = null)
        {
            var cam = World.CreateObject("Camera");
            cam.Tag = Camera.MainCameraTag;
            cam.AddComponent<Camera>();
            var rays = new Rays { Input = Input, Frame = everyFrameOptions.PerFrame };
            setup?.Invoke(rays);
            // The starting target lies behind the untouched camera, so no tap can hit it by
            // accident until the camera turns.
            Start = Thing("Start", "Player", 8, new Vector3(0, 0, 30)).Transform;
            Orbit = (MyCamera)cam.AddComponent(new MyCamera { RaysCaster = rays, Rotation = new CamRotation { targetObject = Start } });
        }

        public Rays Rays => Orbit.RaysCaster;
        public CamRotation Rotation => Orbit.Rotation;

        // Straight ahead of the untouched camera (at the origin, looking along -Z) lies the centre of the screen.
        public GameObject Thing(string name, string tag, int layer, Vector3 at)
        {
            var go = World.CreateObject(name);
            go.Tag = tag;
            go.Layer = layer;
            go.Transform.Position = at;
            go.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);
            return go;
        }

        public void Pick() => Rays.Update(Orbit.Transform);
    }

    /// <summary>
    /// A filterLayer of 0 admits other layers, so "Player" on layer 13 passes, whereas a filter of
    /// 8 refuses the same tag on layer 0. The tag still counts: "Wheel" is refused by "Player"
    /// whatever its layer.
    /// </summary>
    [Theory]
    [InlineData("Player", 8, "Player", 8, true)]
    [InlineData("Player", 8, "Player", 0, false)]
    [InlineData("Player", 8, "Wheel", 8, false)]
    [InlineData("Player", 0, "Player", 0, true)]
    [InlineData("Player", 0, "Player", 13, true)]
    [InlineData("Player", 0, "Wheel", 0, false)]
    [InlineData("", 8, "Wheel", 8, true)]
    [InlineData("", 8, "Player", 8, true)]
    [InlineData("", 8, "Player", 3, false)]
    [InlineData("", 0, "", 0, true)]
    [InlineData("", 0, "Untagged", 0, false)]
    public void Filter_DecidesWhetherATappedObjectBecomesTheTarget_ButItIsHitEitherWay(
        string filterTag, int filterLayer, string objectTag, int objectLayer, bool accepted)
    {
        var room = new Showroom(r => { r.Tag = filterTag; r.layer = filterLayer; });
        var thing = room.Thing("Thing", objectTag, objectLayer, new Vector3(0, 0, -10));
        room.Input.Touches = [Centre];
        room.Pick();
        // The hit is recorded before the filter has its say, so it is set for refused objects too.
        Assert.Same(thing.Transform, room.Rays.hitted);
        Assert.Equal(accepted ? thing.Transform : room.Start, room.Rotation.targetObject);
        Assert.Equal(accepted, room.Rotation.Arrange);
        Assert.Equal(accepted, room.Rays.Accepts(objectTag, objectLayer));
    }

    /// <summary>
    /// Picking the same object again must not request a new framing, which would undo the player's
    /// zoom. The hit is still recorded.
    /// </summary>
    [Fact]
    public void TapOnTheCurrentTarget_ChangesNeitherTargetNorArrange()
    {
        var room = new Showroom();
        var car = room.Thing("Car", "Player", 8, new Vector3(0, 0, -10));
        room.Rotation.targetObject = car.Transform;
        room.Input.Touches = [Centre];
        room.Pick();
        Assert.Same(car.Transform, room.Rotation.targetObject);
        Assert.False(room.Rotation.Arrange);
        Assert.Same(car.Transform, room.Rays.hitted);
    }

    [Fact]
    public void TapThatHitsNothingWithin100Units_ClearsHitAndKeepsTheTarget()
    {
        var room = new Showroom();
        // With a box of 2 units the near face is at 104, just out of reach. The hit is preset so
        // that clearing it can be seen.
        room.Thing("Far car", "Player", 8, new Vector3(0, 0, -105));
        room.Rays.hitted = room.Start;
        room.Input.Touches = [Centre];
        room.Pick();
        Assert.Null(room.Rays.hitted);
        Assert.Same(room.Start, room.Rotation.targetObject);
        Assert.False(room.Rotation.Arrange);
    }

    [Fact]
    public void TwoFingers_OnlyTheFirstCounts()
    {
        var room = new Showroom();
        var ahead = room.Thing("Ahead", "Player", 8, new Vector3(0, 0, -10));
        room.Thing("Left", "Player", 8, room.Orbit.GameObject.GetComponent<Camera>()!.ScreenPointToRay(Left, new Vector2(1280, 720)).GetPoint(10));
        // The second finger and the mouse both point at the other object, so only the first touch
        // can lead to the one ahead.
        room.Input.Touches = [Centre, Left];
        room.Input.MousePosition = Left;
        room.Pick();
        Assert.Same(ahead.Transform, room.Rotation.targetObject);
    }

    [Fact]
    public void ClickWithoutTouches_UsesTheMousePosition()
    {
        var room = new Showroom();
        // Placed 10 units along the ray through that screen point. The second object in the centre
        // would be picked if the mouse position were ignored.
        var left = room.Thing("Left", "Player", 8, room.Orbit.GameObject.GetComponent<Camera>()!.ScreenPointToRay(Left, new Vector2(1280, 720)).GetPoint(10));
        room.Thing("Ahead", "Player", 8, new Vector3(0, 0, -10));
        room.Input.Fire1Down = true;
        room.Input.MousePosition = Left;
        room.Pick();
        Assert.Same(left.Transform, room.Rotation.targetObject);
        Assert.True(room.Rotation.Arrange);
    }

    [Fact]
    public void NoTouchAndNoNewPress_ChangesNothingNotEvenTheHit()
    {
        var room = new Showroom();
        room.Thing("Ahead", "Player", 8, new Vector3(0, 0, -10));
        room.Rays.hitted = room.Start;
        room.Input.MousePosition = Centre;
        room.Pick();
        Assert.Same(room.Start, room.Rays.hitted);
        Assert.Same(room.Start, room.Rotation.targetObject);
        // The default ray shows that none was even built. This differs from a tap into empty
        // space, which clears the hit.
        Assert.Equal(default, room.Rays.ray);
    }

    [Fact]
    public void ForwardCheck_ReturnsWhatLiesAhead_AndAMissLeavesTheLastHit()
    {
        var room = new Showroom();
        var wall = room.Thing("Wall", "Untagged", 0, new Vector3(0, 0, -10));
        // The cast needs a world, and no frame or Pick has run here that could have supplied one.
        room.Rays.Bind(room.World);
        Assert.Same(wall.Transform, room.Rays.castray(Vector3.Zero, -Vector3.UnitZ));
        // The object's centre is 10 away and its box is 2 deep, so the near face is at 9.
        Assert.Equal(9f, room.Rays.hit.Distance, 2);
        // A miss returns null to the caller but, unlike a missed tap, leaves hitted alone.
        Assert.Null(room.Rays.castray(Vector3.Zero, Vector3.UnitX));
        Assert.Same(wall.Transform, room.Rays.hitted);
    }

    [Theory]
    [InlineData(everyFrameOptions.PerFrame)]
    [InlineData(everyFrameOptions.PerFrameLate)]
    [InlineData(everyFrameOptions.PerPhysicsStep)]
    public void Owner_RunsThePickerInThePhaseItsFrameSelects(everyFrameOptions phase)
    {
        var room = new Showroom(r => r.Frame = phase);
        // No touch is set yet, so this frame only aims the camera, whichever phase the picker
        // uses.
        room.World.Step(0.02f); // the camera turns to its target, which now fills the middle of the view
        Assert.Null(room.Rays.hitted);
        room.Input.Touches = [Centre];
        // The frame contains a physics step, without which the PerPhysicsStep row would never run
        // the picker.
        room.World.Step(0.02f); // one physics step in this frame
        Assert.Same(room.Start, room.Rays.hitted);
    }
}
