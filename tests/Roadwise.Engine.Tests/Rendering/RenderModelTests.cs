/*
 * Checks the data side of rendering: the depth of field switches, the registry of live renderers
 * and halos, and the triangle data of the built-in meshes. The switch and registry tests build a
 * small World, change component or object state and look at what is then reported. The mesh tests
 * fetch shapes by name from ProceduralMeshes and walk their vertices three at a time, comparing
 * the cross product of two edges with a stored normal or an outward direction. The depth of field
 * test changes a static switch, so it must put the old value back.
 */
using System.Numerics;
using Roadwise.Engine.Core;
using Roadwise.Engine.Rendering;

namespace Roadwise.Engine.Tests.Rendering;

public sealed class RenderModelTests
{
    [Theory]
    [InlineData(null, true)]
    [InlineData("", true)]
    [InlineData("1", true)]
    [InlineData("on", true)]
    [InlineData("0", false)]
    [InlineData(" off ", false)]
    [InlineData("FALSE", false)]
    public void DepthOfFieldSetting_FromEnvironment_OnlyZeroFalseOrOffSwitchItOff(string? value, bool expected)
    {
        // Null and empty text mean the setting was not given, and the effect stays on. The input "
        // off " shows that blanks around the word are ignored, and "FALSE" that case is too.
        Assert.Equal(expected, DepthOfField.ReadEnvironment(value));
    }

    [Fact]
    public void DepthOfField_GlobalSwitchOrComponentSwitch_EitherTurnsTheEffectOff()
    {
        var world = new World();
        var dof = world.CreateObject("cam").AddComponent<DepthOfField>();
        // The switch is static and outlives this test, so its value is saved here and restored in
        // the finally block even when an assertion throws.
        bool saved = DepthOfField.GloballyEnabled;
        try
        {
            DepthOfField.GloballyEnabled = true;
            Assert.True(dof.IsEffective);
            dof.Enabled = false;
            Assert.False(dof.IsEffective);
            // The component is switched on again first, so that the last check can fail the effect
            // through the global switch alone.
            dof.Enabled = true;
            DepthOfField.GloballyEnabled = false;
            Assert.False(dof.IsEffective);
        }
        finally
        {
            DepthOfField.GloballyEnabled = saved;
        }
    }

    [Fact]
    public void Registry_RenderersAndHalos_FollowEnabledAndActive()
    {
        var world = new World();
        var lamp = world.CreateObject("lamp");
        var renderer = lamp.AddComponent<MeshRenderer>();
        var halo = lamp.AddComponent<Halo>();
        var reg = world.Rendering;
        Assert.Contains(renderer, reg.Renderers);
        Assert.Contains(halo, reg.Halos);

        // Both components sit on one object. Disabling the halo must take out the halo and leave
        // its neighbour registered.
        halo.Enabled = false;
        Assert.DoesNotContain(halo, reg.Halos);
        Assert.Contains(renderer, reg.Renderers);

        lamp.SetActive(false);
        Assert.Empty(reg.Renderers);

        lamp.SetActive(true);
        // The halo has been disabled since the earlier step. Without enabling it again, the final
        // check on Halos would pass whether or not Destroy unregisters it.
        halo.Enabled = true;
        world.Destroy(lamp);
        // The lists are read after one step of a sixtieth of a second, so the test does not demand
        // that Destroy itself empties them.
        world.Step(1 / 60f);
        Assert.Empty(reg.Renderers);
        Assert.Empty(reg.Halos);
    }

    /// <summary>
    /// The theory takes its cases from the mesh list itself, so a name added there is tested
    /// without a change here.
    /// </summary>
    public static TheoryData<string> MeshNames => new(ProceduralMeshes.Names);

    [Theory]
    [MemberData(nameof(MeshNames))]
    public void ProceduralMesh_EveryTriangle_HasAUnitNormalThatAgreesWithItsWinding(string name)
    {
        var mesh = ProceduralMeshes.Get(name)!;
        Assert.True(mesh.TriangleCount > 0);
        // Triangles do not go through an index list: vertices 0 to 2 form the first, 3 to 5 the
        // second. A count such as 35 would leave an incomplete triangle.
        Assert.Equal(0, mesh.VertexCount % 3);
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
        Assert.Equal(mesh.VertexCount, mesh.Colors.Length);
        Assert.Equal(mesh.VertexCount, mesh.Uvs.Length);
        for (int i = 0; i < mesh.VertexCount; i += 3)
        {
            var a = mesh.Positions[i];
            var b = mesh.Positions[i + 1];
            var c = mesh.Positions[i + 2];
            // With a at the origin, b at (1,0,0) and c at (0,1,0) this gives (0,0,1); swapping b
            // and c gives (0,0,-1). The sign thus shows the winding, and the length is twice the
            // area.
            var face = Vector3.Cross(b - a, c - a);
            // A triangle collapsed to a line or point has a near-zero cross product and no usable
            // direction, so the strict test below could fail on it for no reason.
            if (face.LengthSquared() < 1e-12f) continue;
            Assert.Equal(1f, mesh.Normals[i].Length(), 3);
            // The winding agrees with the stored normal (what back-face culling keeps).
            Assert.True(Vector3.Dot(face, mesh.Normals[i]) > 0, $"{name}: triangle {i / 3} is wound against its normal");
        }
    }

    [Theory]
    [InlineData("box")]
    [InlineData("plane")]
    [InlineData("quad")]
    [InlineData("cylinder")]
    [InlineData("sphere")]
    [InlineData("cone")]
    public void ProceduralMesh_ConvexPrimitives_FaceAwayFromTheirCentre(string name)
    {
        var mesh = ProceduralMeshes.Get(name)!;
        for (int i = 0; i < mesh.VertexCount; i += 3)
        {
            var a = mesh.Positions[i];
            var face = Vector3.Cross(mesh.Positions[i + 1] - a, mesh.Positions[i + 2] - a);
            var mid = (a + mesh.Positions[i + 1] + mesh.Positions[i + 2]) / 3f;
            // The vector from the centre of the bounds to the triangle's middle points outwards on
            // a convex shape, which is why concave meshes are not listed. For the flat plane it
            // lies in the surface and the product is about 0, hence the small negative allowance.
            Assert.True(Vector3.Dot(face, mid - mesh.BoundsCenter) >= -1e-6f, $"{name}: triangle {i / 3} faces inwards");
        }
    }

    [Theory]
    [InlineData("box", 1f, 1f, 1f)]
    [InlineData("plane", 1f, 0f, 1f)]
    [InlineData("cylinder", 1f, 1f, 1f)]
    [InlineData("sphere", 1f, 1f, 1f)]
    public void ProceduralMesh_Primitives_AreOneUnitAcrossAroundTheOrigin(string name, float x, float y, float z)
    {
        var mesh = ProceduralMeshes.Get(name)!;
        Assert.Equal(x, mesh.BoundsSize.X, 2);
        Assert.Equal(y, mesh.BoundsSize.Y, 2);
        Assert.Equal(z, mesh.BoundsSize.Z, 2);
        Assert.True(mesh.BoundsCenter.Length() < 1e-3f);
    }

    [Theory]
    [InlineData("sphere", false)]
    [InlineData("cylinder", false)]
    [InlineData("cone", false)]
    [InlineData("wheel", false)]
    [InlineData("wheel_sport", false)]
    [InlineData("wheel_classic", false)]
    [InlineData("sphere", true)]
    [InlineData("cylinder", true)]
    [InlineData("cone", true)]
    public void CoarserForms_OfRoundPrimitives_HaveFewerFacesNearlyTheSameSizeAndOutwardWinding(string name, bool far)
    {
        // The coarse form against the full mesh; the far form against the coarse one.
        var finer = far ? ProceduralMeshes.GetCoarse(name)! : ProceduralMeshes.Get(name)!;
        // Each step is measured against the one before it, so the far form must be smaller than
        // the coarse form, not merely smaller than the full mesh.
        var coarser = far ? ProceduralMeshes.GetFar(name)! : ProceduralMeshes.GetCoarse(name)!;
        float tolerance = far ? 0.1f : 0.03f;

        Assert.InRange(coarser.TriangleCount, 1, finer.TriangleCount - 1);
        // The distance covers three axes together: a corner off by 0.02 on each is about 0.035
        // away and fails the 0.03 limit.
        Assert.True(Vector3.Distance(finer.BoundsMin, coarser.BoundsMin) < tolerance, $"{name}: {coarser.BoundsMin} against {finer.BoundsMin}");
        Assert.True(Vector3.Distance(finer.BoundsMax, coarser.BoundsMax) < tolerance, $"{name}: {coarser.BoundsMax} against {finer.BoundsMax}");
        for (int i = 0; i < coarser.VertexCount; i += 3)
        {
            var a = coarser.Positions[i];
            var face = Vector3.Cross(coarser.Positions[i + 1] - a, coarser.Positions[i + 2] - a);
            if (face.LengthSquared() < 1e-12f) continue;
            Assert.True(Vector3.Dot(face, coarser.Normals[i]) > 0, $"{name}: triangle {i / 3} of the coarser form is wound against its normal");
        }
    }

    [Theory]
    [InlineData("box")]
    [InlineData("car_body")]
    [InlineData("person")]
    public void CoarseMesh_ShapesWithoutACoarserForm_AreTheMeshItself(string name)
    {
        // Same compares references, so a copy with equal contents would fail.
        Assert.Same(ProceduralMeshes.Get(name), ProceduralMeshes.GetCoarse(name));
        Assert.Same(ProceduralMeshes.Get(name), ProceduralMeshes.GetFar(name));
    }

    /// <summary>
    /// The wheel has a coarse form but no separate far one, so GetFar must fall back to the coarse
    /// mesh and not to the full one.
    /// </summary>
    [Fact]
    public void FarMesh_OfAWheel_IsItsCoarseForm() => Assert.Same(ProceduralMeshes.GetCoarse("wheel"), ProceduralMeshes.GetFar("wheel"));

    [Fact]
    public void CoarseMesh_UnknownName_IsNull()
    {
        Assert.Null(ProceduralMeshes.GetCoarse("no such mesh"));
        Assert.Null(ProceduralMeshes.GetFar("no such mesh"));
    }

    [Fact]
    public void CarBody_StandsOnTheGround_WithWheelsInsideItsLength()
    {
        var body = ProceduralMeshes.Get(ProceduralMeshes.CarBody)!;
        // The ground is at height 0. With a wheel radius of 0.3, the underside would have to lie
        // between 0 and 0.45.
        Assert.True(body.BoundsMin.Y > 0f && body.BoundsMin.Y < ProceduralMeshes.CarWheelRadius * 1.5f);
        Assert.Equal(4, ProceduralMeshes.CarWheelPositions.Count);
        foreach (var w in ProceduralMeshes.CarWheelPositions)
        {
            // A wheel centre exactly one radius up puts the bottom of the wheel at height 0.
            Assert.Equal(ProceduralMeshes.CarWheelRadius, w.Y, 3);
            Assert.InRange(w.Z, body.BoundsMin.Z, body.BoundsMax.Z);
        }
        // Paintable body and unpainted glass are both there.
        Assert.Contains(body.Colors, c => c.A > 0.5f);
        // Alpha tells the two kinds apart: above 0.5 is paintable, while glass is below 0.5 and
        // also dark, with red under 0.2.
        Assert.Contains(body.Colors, c => c.A < 0.5f && c.R < 0.2f);
    }

    [Fact]
    public void ProceduralMesh_UnknownName_IsNull()
    {
        Assert.Null(ProceduralMeshes.Get("teapot"));
        Assert.False(ProceduralMeshes.Exists("teapot"));
    }
}
