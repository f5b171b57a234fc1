/*
 * Checks rotation, position and parenting of a Transform against values worked out by hand. Angles
 * are in degrees and are compared around the circle, while vectors are compared by distance, since
 * both go through floating-point rotation. The tests set local or world values on objects in a
 * fresh World and read them back without stepping it, so the results must be up to date as soon as
 * a value is set.
 */
using System.Numerics;
using Roadwise.Engine.Core;

namespace Roadwise.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Largest distance between two vectors that still counts as equal.
    /// </summary>
    private const float Eps = 1e-3f;

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(0f, 270f, 0f)]
    [InlineData(45f, 180f, 350f)]
    [InlineData(300f, 90f, 120f)]
    [InlineData(89f, 359f, 1f)]
    [InlineData(271f, 10f, 200f)]
    public void EulerAngles_SetThenRead_ReturnsSameAnglesInZeroTo360(float x, float y, float z)
    {
        var world = new World();
        var t = world.CreateObject("a").Transform;

        t.EulerAngles = new Vector3(x, y, z);

        // The object has no parent, so its world and local angles must be the same.
        AssertAngles(new Vector3(x, y, z), t.EulerAngles);
        AssertAngles(new Vector3(x, y, z), t.LocalEulerAngles);
    }

    [Theory]
    [InlineData(-10f, 370f, -90f, 350f, 10f, 270f)]
    [InlineData(0f, -0.00001f, 360f, 0f, 0f, 0f)]
    [InlineData(0f, 720f, -360f, 0f, 0f, 0f)]
    public void EulerAngles_OutOfRange_ReadBackNormalised(float x, float y, float z, float ex, float ey, float ez)
    {
        var t = new World().CreateObject("a").Transform;
        t.LocalEulerAngles = new Vector3(x, y, z);
        // Expected angles are the input brought into one turn: -10 + 360 = 350, 370 - 360 = 10 and
        // -90 + 360 = 270.
        AssertAngles(new Vector3(ex, ey, ez), t.LocalEulerAngles);
    }

    // Right-handed, Y up, forward is -Z; positive angles turn counter-clockwise seen from the axis tip.
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, -1f, 1f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 90f, 0f, -1f, 0f, 0f, 0f, 0f, -1f, 0f, 1f, 0f)]
    [InlineData(0f, 180f, 0f, 0f, 0f, 1f, -1f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(90f, 0f, 0f, 0f, 1f, 0f, 1f, 0f, 0f, 0f, 0f, 1f)]
    [InlineData(0f, 0f, 90f, 0f, 0f, -1f, 0f, 1f, 0f, -1f, 0f, 0f)]
    public void Axes_AfterRotation_PointWhereExpected(float x, float y, float z,
        float fx, float fy, float fz, float rx, float ry, float rz, float ux, float uy, float uz)
    {
        // Each row gives the angles, then the expected forward, right and up vectors. A yaw of 90
        // degrees, for example, turns forward from -Z to -X and right from +X to -Z, and leaves up
        // alone.
        var t = new World().CreateObject("a").Transform;
        t.EulerAngles = new Vector3(x, y, z);
        AssertVector(new Vector3(fx, fy, fz), t.Forward);
        AssertVector(new Vector3(rx, ry, rz), t.Right);
        AssertVector(new Vector3(ux, uy, uz), t.Up);
    }

    [Fact]
    public void ChildOfRotatedScaledParent_WorldAndLocalAgree()
    {
        var world = new World();
        var parent = world.CreateObject("p");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = world.CreateObject("c", parent);
        // With the parent turned by 90 degrees its forward is -X, so the child lands at (10, 0, 0)
        // + 2 * (-1, 0, 0) = (8, 0, 0) in the world.
        child.Transform.LocalPosition = new Vector3(0, 0, -1);

        // One unit forward of the parent, scaled by 2.
        AssertVector(parent.Transform.Position + parent.Transform.Forward * 2, child.Transform.Position);
        AssertVector(parent.Transform.Forward, child.Transform.Forward);
        AssertVector(new Vector3(0, 0, -1), child.Transform.LocalPosition);
        AssertVector(new Vector3(0, 0, -1), parent.Transform.InverseTransformPoint(child.Transform.Position));
        AssertVector(child.Transform.Position, parent.Transform.TransformPoint(new Vector3(0, 0, -1)));

        // Setting the world position has to be converted back to a local one: the offset from the
        // parent is (0, 4, 0), the turn about Y leaves it alone, and the scale of 2 halves it to
        // (0, 2, 0).
        child.Transform.Position = new Vector3(10, 4, 0);
        AssertVector(new Vector3(10, 4, 0), child.Transform.Position);
        AssertVector(new Vector3(0, 2, 0), child.Transform.LocalPosition);

        // Moving the parent moves the child with it.
        parent.Transform.LocalPosition = new Vector3(0, 0, 0);
        // The local position (0, 2, 0) is what stays fixed, so the child follows to 2 * 2 = 4
        // above the parent's new place at the origin.
        AssertVector(new Vector3(0, 4, 0), child.Transform.Position);
    }

    [Fact]
    public void SetParent_KeepsLocalValues()
    {
        var world = new World();
        var parent = world.CreateObject("p");
        parent.Transform.LocalPosition = new Vector3(5, 0, 0);
        var child = world.CreateObject("c");
        child.Transform.LocalPosition = new Vector3(1, 0, 0);

        child.SetParent(parent);

        // The local position (1, 0, 0) is kept and now counts from the parent, so the child jumps
        // from 1 to 5 + 1 = 6 in the world.
        AssertVector(new Vector3(6, 0, 0), child.Transform.Position);
        // Making a parent the child of its own child would close a loop in the hierarchy, so it is
        // refused.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
    }

    [Fact]
    public void LookAt_TurnsForwardTowardsTheTarget()
    {
        var t = new World().CreateObject("a").Transform;
        t.LocalPosition = new Vector3(1, 0, 1);
        // The target lies straight along +Z, the opposite of the unrotated forward, so this is a
        // half turn; the up check makes sure that it does not tip the object over.
        t.LookAt(new Vector3(1, 0, 11));
        AssertVector(Vector3.UnitZ, t.Forward);
        AssertVector(Vector3.UnitY, t.Up);
    }

    /// <summary>
    /// The closeness test ignores whole turns, so 360 would match 0 and -10 would match 350. The
    /// range checks are what rejects angles that were not normalised; both ends are allowed.
    /// </summary>
    private static void AssertAngles(Vector3 expected, Vector3 actual)
    {
        Assert.True(AngleClose(expected.X, actual.X) && AngleClose(expected.Y, actual.Y) && AngleClose(expected.Z, actual.Z),
            $"expected {expected}, got {actual}");
        Assert.InRange(actual.X, 0f, 360f);
        Assert.InRange(actual.Y, 0f, 360f);
        Assert.InRange(actual.Z, 0f, 360f);
    }

    /// <summary>
    /// DeltaAngle gives the shortest way round the circle, so 359.999 and 0 count as close.
    /// </summary>
    private static bool AngleClose(float a, float b) => MathF.Abs(Engine.MathUtil.DeltaAngle(a, b)) < 0.01f;

    private static void AssertVector(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < Eps, $"expected {expected}, got {actual}");
}
