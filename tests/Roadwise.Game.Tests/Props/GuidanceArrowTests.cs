/*
 * Checks the two behaviours of a guidance arrow: lookAtDest, which turns it towards a target, and
 * Arrow_movement, which slides it between two local positions. The turning tests build a small
 * world with the Arrow helper, step it by hand in frames of a 60th of a second and compare the
 * rotation. The sliding tests check the pure PingPong curve first and then its use on objects in a
 * stepped world. Results depend on how many frames have run, so the step counts are part of each
 * expectation.
 */
using System.Numerics;
using Roadwise.Engine.Core;
using Roadwise.Game.Props;

namespace Roadwise.Game.Tests.Props;

public sealed class GuidanceArrowTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Angle in degrees between two rotations, as twice the arc cosine of their dot product. The
    /// absolute value is needed because q and -q are the same rotation, and the clamp because
    /// rounding can push the dot just past 1, where Acos gives NaN.
    /// </summary>
    private static float Angle(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 0f, 1f)) * 180f / MathF.PI;

    private static (World world, Transform arrow, Transform goal) Arrow(Vector3 goalAt, Action<lookAtDest> setup)
    {
        var world = new World();
        var arrow = world.CreateObject("Arrow");
        var goal = world.CreateObject("Goal");
        goal.Transform.Position = goalAt;
        var look = new lookAtDest { Target = goal.Transform };
        // Settings are applied before the component joins the object, so it runs with them from
        // its first frame.
        setup(look);
        arrow.AddComponent(look);
        return (world, arrow.Transform, goal.Transform);
    }

    /// <summary>
    /// One frame closes 6/60, a tenth, of the gap, so 81 of the 90 degrees remain. Each further
    /// frame keeps nine tenths of the rest, which leaves practically nothing after 240. The goal's
    /// height of 5 must not show in the arrow's forward direction.
    /// </summary>
    [Fact]
    public void Smooth_TurnsUprightTowardsTheTargetByFrameTimeTimesDamping()
    {
        var (world, arrow, _) = Arrow(new Vector3(10, 5, 0), _ => { });
        world.Step(Frame);
        // Facing -Z, the target lies 90 degrees to the right (and above: no tilt).
        Assert.Equal(90f * (1f - 6f * Frame), Angle(arrow.Rotation, Roadwise.Engine.MathUtil.LookRotation(Vector3.UnitX, Vector3.UnitY)), 1);
        for (int i = 0; i < 240; i++) world.Step(Frame);
        Assert.True(Vector3.Dot(arrow.Forward, Vector3.UnitX) > 0.9999f);
        Assert.Equal(0f, arrow.Forward.Y, 4);
    }

    /// <summary>
    /// With smooth off there is no remainder to close: a single step must reach the direction,
    /// height included. Moving the goal from up ahead to down on the right shows that it is worked
    /// out afresh in each frame.
    /// </summary>
    [Fact]
    public void Instant_FacesTheTargetExactlyEveryFrame_TiltingUpAndDown()
    {
        var (world, arrow, goal) = Arrow(new Vector3(0, 10, -10), l => l.smooth = false);
        world.Step(Frame);
        Assert.True(Vector3.Dot(arrow.Forward, Vector3.Normalize(new Vector3(0, 1, -1))) > 0.9999f);
        goal.Position = new Vector3(5, -5, 0);
        world.Step(Frame);
        Assert.True(Vector3.Dot(arrow.Forward, Vector3.Normalize(new Vector3(1, -1, 0))) > 0.9999f);
    }

    [Theory]
    [InlineData(true, 0, 20, 0)]   // straight above
    [InlineData(true, 0, 0, 0)]    // the same place
    [InlineData(false, 0, 0, 0)]
    [InlineData(true, float.NaN, 0, 0)] // no target at all
    public void NoHorizontalDirection_OrNoTarget_KeepsTheRotation(bool smooth, float x, float y, float z)
    {
        // NaN in x is only a marker for the row without a target. It is replaced by 0 here so that
        // it never reaches a position, and the target is cleared below.
        var (world, arrow, goal) = Arrow(new Vector3(float.IsNaN(x) ? 0 : x, y, z), l => l.smooth = smooth);
        // A start of 0.7 radians, about 40 degrees, makes a reset to the identity rotation visible
        // as well as a turn.
        var start = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        arrow.Rotation = start;
        if (float.IsNaN(x)) arrow.GameObject.GetComponent<lookAtDest>()!.Target = null;
        for (int i = 0; i < 10; i++) world.Step(Frame);
        Assert.True(Angle(start, arrow.Rotation) < 0.01f);
        Assert.False(float.IsNaN(arrow.Rotation.W));
    }

    [Fact]
    public void TargetDestroyed_KeepsTheRotation()
    {
        var (world, arrow, goal) = Arrow(new Vector3(10, 0, 0), _ => { });
        world.Destroy(goal.GameObject);
        world.Step(Frame); // removed at the end of this frame
        // Read only after the frame in which the goal still existed, since the arrow may have
        // turned in it. From here on the rotation has to stay exactly equal.
        var r = arrow.Rotation;
        for (int i = 0; i < 10; i++) world.Step(Frame);
        Assert.Equal(r, arrow.Rotation);
    }

    [Fact]
    public void Turn_RunsLate_AfterTheFrameMovedTheTarget()
    {
        var (world, arrow, goal) = Arrow(new Vector3(0, 0, -10), l => l.smooth = false);
        // The mover changes the goal during Update of the very frame that is checked. An arrow
        // that turned before that would still face -Z, and its dot product with +X would be 0.
        goal.GameObject.AddComponent(new Mover { To = new Vector3(10, 0, 0) });
        world.Step(Frame);
        Assert.True(Vector3.Dot(arrow.Forward, Vector3.UnitX) > 0.9999f);
    }

    private sealed class Mover : Component
    {
        public Vector3 To;
        protected override void Update() => Transform.Position = To;
    }

    /// <summary>
    /// The curve rises from 0 to 1 and falls back over an argument of 2. With time doubled, 0.75 s
    /// gives 1.5, which is on the way down at 0.5, and 1.125 s gives 2.25, which is 0.25 into the
    /// next round.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0f)]
    [InlineData(0.25, 0.5f)]
    [InlineData(0.5, 1f)]
    [InlineData(0.75, 0.5f)]
    [InlineData(1.0, 0f)]
    [InlineData(1.125, 0.25f)]
    public void Bob_PingPongsOverGameTime_OneSweepInHalfASecondAtSpeedTwo(double time, float expected)
    {
        Assert.Equal(expected, Arrow_movement.PingPong(time * 2), 4);
    }

    /// <summary>
    /// B appears 17 frames after A, yet both must be at the same place. That holds only if the
    /// position comes from the world's clock and not from a time counted per component. With ends
    /// at 0 and 1 on Y, the height is the PingPong value itself.
    /// </summary>
    [Fact]
    public void Bob_ArrowsStartedAtDifferentTimesMoveInStep()
    {
        var world = new World();
        var a = world.CreateObject("A").AddComponent(new Arrow_movement { var1 = Vector3.Zero, var2 = Vector3.UnitY });
        for (int i = 0; i < 17; i++) world.Step(Frame);
        var b = world.CreateObject("B").AddComponent(new Arrow_movement { var1 = Vector3.Zero, var2 = Vector3.UnitY });
        for (int i = 0; i < 5; i++) world.Step(Frame);
        Assert.Equal(a.Transform.LocalPosition, b.Transform.LocalPosition);
        Assert.Equal(Arrow_movement.PingPong(world.Clock.TimeAsDouble * 2), a.Transform.LocalPosition.Y, 4);
    }

    [Theory]
    [InlineData(2f, 1, 2, 3, 1, 2, 3)] // both ends the same: it stays there
    [InlineData(0f, 1, 2, 3, 4, 5, 6)] // speed 0: it stays at the first
    public void Bob_DegenerateSettings_StayAtOnePlace(float speed, float x1, float y1, float z1, float x2, float y2, float z2)
    {
        var world = new World();
        var parent = world.CreateObject("Car");
        // The parent stands away from the origin, so a position written in world space would show
        // up as a wrong local one.
        parent.Transform.Position = new Vector3(100, 0, 0);
        var bob = world.CreateObject("Arrow", parent).AddComponent(new Arrow_movement { var1 = new(x1, y1, z1), var2 = new(x2, y2, z2), speed = speed });
        for (int i = 0; i < 50; i++)
        {
            world.Step(Frame);
            Assert.Equal(new Vector3(x1, y1, z1), bob.Transform.LocalPosition);
        }
    }
}
