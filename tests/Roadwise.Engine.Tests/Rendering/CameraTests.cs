/*
 * Checks the camera's conversion between screen and world and the rule that picks a world's main
 * camera. The screen tests pass a pixel and the screen size, get a ray, and compare it with the
 * camera's transform or project a point of it back. The selection tests fill a world with cameras
 * through MakeCamera or scene loading and ask Camera.Main, which needs no world step. An enabled,
 * active camera with the main tag comes first, then the one with the highest depth.
 */
using System.Numerics;
using Roadwise.Engine.Core;
using Roadwise.Engine.Rendering;

namespace Roadwise.Engine.Tests.Rendering;

public sealed class CameraTests
{
    private static readonly Vector2 Screen = new(1280, 720);

    /// <summary>
    /// A null tag leaves the object's default tag in place, so such a camera competes by depth
    /// alone.
    /// </summary>
    private static Camera MakeCamera(World world, string name, float depth = 0, string? tag = null)
    {
        var go = world.CreateObject(name);
        if (tag != null) go.Tag = tag;
        var cam = go.AddComponent<Camera>();
        cam.Depth = depth;
        return cam;
    }

    [Fact]
    public void ScreenPointToRay_ScreenCentre_PointsAlongForward()
    {
        var world = new World();
        var cam = MakeCamera(world, "cam");
        cam.Transform.Position = new Vector3(1, 2, 3);
        // The turn moves Forward off the default -Z axis, so a ray that ignored the camera's
        // rotation would fail.
        cam.Transform.EulerAngles = new Vector3(0, 90, 0);

        var ray = cam.ScreenPointToRay(Screen / 2, Screen);

        AssertClose(cam.Transform.Forward, ray.Direction);
        // The ray starts on the near plane, not at the camera's position.
        AssertClose(cam.Transform.Position + cam.Transform.Forward * cam.Near, ray.Origin);
    }

    /// <summary>
    /// Covers two opposite corners and two inner points. The round trip catches a flipped or
    /// stretched axis that the screen centre would hide.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1280f, 720f)]
    [InlineData(100f, 650f)]
    [InlineData(1000f, 30f)]
    public void ScreenPointToRay_AnyPixel_HitsTheWorldPointThatProjectsThere(float x, float y)
    {
        var world = new World();
        var cam = MakeCamera(world, "cam");
        cam.FieldOfView = 50;
        cam.Transform.Position = new Vector3(0, 5, 10);
        cam.Transform.LookAt(new Vector3(2, 0, -4));

        var ray = cam.ScreenPointToRay(new Vector2(x, y), Screen);
        Assert.Equal(1f, ray.Direction.Length(), 3);
        var back = cam.WorldToScreenPoint(ray.GetPoint(25f), Screen);

        Assert.Equal(x, back.X, 1);
        Assert.Equal(y, back.Y, 1);
        // A point behind the camera can project to the same pixel, so the sign of Z is checked
        // too.
        Assert.True(back.Z > 0);
    }

    [Fact]
    public void ScreenPointToRay_TopOfScreen_LeansUpByHalfTheFieldOfView()
    {
        var world = new World();
        var cam = MakeCamera(world, "cam");
        cam.FieldOfView = 60;

        var ray = cam.ScreenPointToRay(new Vector2(640, 0), Screen);

        // An unrotated camera looks along -Z, so this is the ray's angle above the horizon. The
        // top edge, y = 0, gives 60 / 2 = 30 degrees, which makes FieldOfView the full vertical
        // angle.
        float angle = MathF.Atan2(ray.Direction.Y, -ray.Direction.Z) * MathUtil.Rad2Deg;
        Assert.Equal(30f, angle, 2);
    }

    [Fact]
    public void Main_TaggedCamera_WinsOverAHigherDepth()
    {
        var world = new World();
        MakeCamera(world, "deep", depth: 5);
        var tagged = MakeCamera(world, "main", depth: 0, tag: Camera.MainCameraTag);

        Assert.Same(tagged, Camera.Main(world));
    }

    [Fact]
    public void Main_WithoutTag_IsTheActiveCameraWithTheHighestDepth()
    {
        var world = new World();
        MakeCamera(world, "a", depth: 1);
        // The highest depth is added second of three, so picking the first or the last camera
        // would fail.
        var b = MakeCamera(world, "b", depth: 3);
        MakeCamera(world, "c", depth: 2);

        Assert.Same(b, Camera.Main(world));
    }

    [Fact]
    public void Main_DisabledOrInactiveCameras_AreNotCandidates()
    {
        var world = new World();
        var low = MakeCamera(world, "low", depth: 0);
        // Each excluded camera would win if it counted: this one by its tag, the next by its depth
        // of 9.
        var disabled = MakeCamera(world, "disabled", depth: 5, tag: Camera.MainCameraTag);
        var hidden = MakeCamera(world, "hidden", depth: 9);
        disabled.Enabled = false;
        hidden.GameObject.SetActive(false);

        Assert.Same(low, Camera.Main(world));

        low.Enabled = false;
        Assert.Null(Camera.Main(world));

        hidden.GameObject.SetActive(true);
        // The tagged camera is still disabled, so the reactivated one wins by depth.
        Assert.Same(hidden, Camera.Main(world));
    }

    [Fact]
    public void Main_CameraOfAnUnloadedScene_IsGone()
    {
        var world = new World();
        world.Scenes.Source = new DelegateSceneSource()
            .Add("one", s => s.CreateObject("cam one").AddComponent<Camera>())
            .Add("two", s => s.CreateObject("cam two").AddComponent<Camera>());
        world.Scenes.LoadSceneNow(0);
        // Loading the second scene unloads the first, so its camera must leave both the selection
        // and the world's camera list.
        world.Scenes.LoadSceneNow(1);

        Assert.Equal("cam two", Camera.Main(world)!.Name);
        Assert.Single(world.Rendering.Cameras);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        // Compares by distance with a small tolerance, since rotation and unprojection bring
        // rounding errors.
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
