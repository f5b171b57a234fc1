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
        Assert.Equal(expected, DepthOfField.ReadEnvironment(value));
    }

    [Fact]
    public void DepthOfField_GlobalSwitchOrComponentSwitch_EitherTurnsTheEffectOff()
    {
        var world = new World();
        var dof = world.CreateObject("cam").AddComponent<DepthOfField>();
        bool saved = DepthOfField.GloballyEnabled;
        try
        {
            DepthOfField.GloballyEnabled = true;
            Assert.True(dof.IsEffective);
            dof.Enabled = false;
            Assert.False(dof.IsEffective);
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

        halo.Enabled = false;
        Assert.DoesNotContain(halo, reg.Halos);
        Assert.Contains(renderer, reg.Renderers);

        lamp.SetActive(false);
        Assert.Empty(reg.Renderers);

        lamp.SetActive(true);
        halo.Enabled = true;
        world.Destroy(lamp);
        world.Step(1 / 60f);
        Assert.Empty(reg.Renderers);
        Assert.Empty(reg.Halos);
    }

    public static TheoryData<string> MeshNames => new(ProceduralMeshes.Names);

    [Theory]
    [MemberData(nameof(MeshNames))]
    public void ProceduralMesh_EveryTriangle_HasAUnitNormalThatAgreesWithItsWinding(string name)
    {
        var mesh = ProceduralMeshes.Get(name)!;
        Assert.True(mesh.TriangleCount > 0);
        Assert.Equal(0, mesh.VertexCount % 3);
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
        Assert.Equal(mesh.VertexCount, mesh.Colors.Length);
        Assert.Equal(mesh.VertexCount, mesh.Uvs.Length);
        for (int i = 0; i < mesh.VertexCount; i += 3)
        {
            var a = mesh.Positions[i];
            var b = mesh.Positions[i + 1];
            var c = mesh.Positions[i + 2];
            var face = Vector3.Cross(b - a, c - a);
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
    [InlineData("sphere")]
    [InlineData("cylinder")]
    [InlineData("cone")]
    [InlineData("wheel")]
    [InlineData("wheel_sport")]
    [InlineData("wheel_classic")]
    public void CoarseMesh_RoundPrimitives_HaveFewerFacesTheSameSizeAndOutwardWinding(string name)
    {
        var full = ProceduralMeshes.Get(name)!;
        var coarse = ProceduralMeshes.GetCoarse(name)!;

        Assert.InRange(coarse.TriangleCount, 1, full.TriangleCount - 1);
        Assert.True(Vector3.Distance(full.BoundsMin, coarse.BoundsMin) < 0.03f, $"{name}: {coarse.BoundsMin} against {full.BoundsMin}");
        Assert.True(Vector3.Distance(full.BoundsMax, coarse.BoundsMax) < 0.03f, $"{name}: {coarse.BoundsMax} against {full.BoundsMax}");
        for (int i = 0; i < coarse.VertexCount; i += 3)
        {
            var a = coarse.Positions[i];
            var face = Vector3.Cross(coarse.Positions[i + 1] - a, coarse.Positions[i + 2] - a);
            if (face.LengthSquared() < 1e-12f) continue;
            Assert.True(Vector3.Dot(face, coarse.Normals[i]) > 0, $"{name}: coarse triangle {i / 3} is wound against its normal");
        }
    }

    [Theory]
    [InlineData("sphere")]
    [InlineData("cylinder")]
    [InlineData("cone")]
    public void FarMesh_RoundPrimitives_HaveFewerFacesThanTheCoarseFormAndNearlyItsBounds(string name)
    {
        var coarse = ProceduralMeshes.GetCoarse(name)!;
        var far = ProceduralMeshes.GetFar(name)!;

        Assert.InRange(far.TriangleCount, 1, coarse.TriangleCount - 1);
        Assert.True(Vector3.Distance(coarse.BoundsMin, far.BoundsMin) < 0.1f, $"{name}: {far.BoundsMin} against {coarse.BoundsMin}");
        Assert.True(Vector3.Distance(coarse.BoundsMax, far.BoundsMax) < 0.1f, $"{name}: {far.BoundsMax} against {coarse.BoundsMax}");
        for (int i = 0; i < far.VertexCount; i += 3)
        {
            var a = far.Positions[i];
            var face = Vector3.Cross(far.Positions[i + 1] - a, far.Positions[i + 2] - a);
            if (face.LengthSquared() < 1e-12f) continue;
            Assert.True(Vector3.Dot(face, far.Normals[i]) > 0, $"{name}: far triangle {i / 3} is wound against its normal");
        }
    }

    [Theory]
    [InlineData("box")]
    [InlineData("car_body")]
    [InlineData("person")]
    public void CoarseMesh_ShapesWithoutACoarserForm_AreTheMeshItself(string name)
    {
        Assert.Same(ProceduralMeshes.Get(name), ProceduralMeshes.GetCoarse(name));
        Assert.Same(ProceduralMeshes.Get(name), ProceduralMeshes.GetFar(name));
    }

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
        Assert.True(body.BoundsMin.Y > 0f && body.BoundsMin.Y < ProceduralMeshes.CarWheelRadius * 1.5f);
        Assert.Equal(4, ProceduralMeshes.CarWheelPositions.Count);
        foreach (var w in ProceduralMeshes.CarWheelPositions)
        {
            Assert.Equal(ProceduralMeshes.CarWheelRadius, w.Y, 3);
            Assert.InRange(w.Z, body.BoundsMin.Z, body.BoundsMax.Z);
        }
        // Paintable body and unpainted glass are both there.
        Assert.Contains(body.Colors, c => c.A > 0.5f);
        Assert.Contains(body.Colors, c => c.A < 0.5f && c.R < 0.2f);
    }

    [Fact]
    public void ProceduralMesh_UnknownName_IsNull()
    {
        Assert.Null(ProceduralMeshes.Get("teapot"));
        Assert.False(ProceduralMeshes.Exists("teapot"));
    }
}
