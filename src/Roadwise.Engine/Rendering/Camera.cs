using System.Numerics;
using Roadwise.Engine.Core;

namespace Roadwise.Engine.Rendering;

/// <summary>
/// A view of the scene. A camera is active while it is enabled and on an active object. The
/// renderer draws from the main camera (<see cref="Main"/>). Projection follows the engine's axes:
/// the camera looks along its forward axis (-Z) with +Y up.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    public float Near = 0.1f;
    public float Far = 1000f;

    /// <summary>Among several active cameras, the one with the highest depth is drawn.</summary>
    public float Depth;

    /// <summary>Colour of the sky at the horizon; fog fades into it.</summary>
    public Color Background = new(0.62f, 0.76f, 0.9f);

    /// <summary>Colour of the sky straight up.</summary>
    public Color SkyTop = new(0.25f, 0.45f, 0.78f);

    /// <summary>Distance at which the fog has swallowed about two thirds of a surface's colour (0: no fog).</summary>
    public float FogDistance = 260f;

    /// <summary>
    /// The main camera of a world: the active camera tagged "MainCamera" with the highest depth, or,
    /// when no active camera carries that tag, the active camera with the highest depth. Null when
    /// no camera is active.
    /// </summary>
    public static Camera? Main(World world)
    {
        var cams = world.Rendering.Cameras;
        Camera? tagged = null, any = null;
        for (int i = 0; i < cams.Count; i++)
        {
            var c = cams[i];
            if (!c.IsActiveAndEnabled) continue;
            if (any == null || c.Depth > any.Depth) any = c;
            if (c.Tag == MainCameraTag && (tagged == null || c.Depth > tagged.Depth)) tagged = c;
        }
        return tagged ?? any;
    }

    /// <summary>World-to-view matrix (row vectors, System.Numerics convention).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var pos = Transform.Position;
            return Matrix4x4.CreateLookAt(pos, pos + Transform.Forward, Transform.Up);
        }
    }

    /// <summary>View-to-clip matrix for a screen of the given width/height ratio.</summary>
    public Matrix4x4 ProjectionMatrix(float aspect) =>
        Matrix4x4.CreatePerspectiveFieldOfView(FieldOfView * MathUtil.Deg2Rad, aspect, Near, Far);

    /// <summary>
    /// The ray from the camera through a point of the screen, in pixels with the origin at the top
    /// left. It starts on the near plane and its direction is a unit vector.
    /// </summary>
    public Ray ScreenPointToRay(Vector2 screenPixel, Vector2 screenSize)
    {
        float w = MathF.Max(screenSize.X, 1f), h = MathF.Max(screenSize.Y, 1f);
        float ndcX = screenPixel.X / w * 2f - 1f;
        float ndcY = 1f - screenPixel.Y / h * 2f;
        float tan = MathF.Tan(FieldOfView * MathUtil.Deg2Rad * 0.5f);
        var local = new Vector3(ndcX * tan * (w / h), ndcY * tan, -1f);
        var rot = Transform.Rotation;
        var dir = Vector3.Normalize(MathUtil.Rotate(local, rot));
        return new Ray(Transform.Position + MathUtil.Rotate(local * Near, rot), dir);
    }

    /// <summary>
    /// Where a world point appears on the screen, in pixels from the top left; Z is the distance in
    /// front of the camera (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world, Vector2 screenSize)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        float depth = -view.Z;
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix(screenSize.X / MathF.Max(screenSize.Y, 1f)));
        if (MathF.Abs(clip.W) < 1e-6f) return new Vector3(float.NaN, float.NaN, depth);
        float x = (clip.X / clip.W + 1f) * 0.5f * screenSize.X;
        float y = (1f - clip.Y / clip.W) * 0.5f * screenSize.Y;
        return new Vector3(x, y, depth);
    }

    protected internal override void OnEnable() => World.Rendering.Add(this);
    protected internal override void OnDisable() => World.Rendering.Remove(this);
}
