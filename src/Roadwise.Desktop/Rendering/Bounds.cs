using System.Numerics;

namespace Roadwise.Desktop.Rendering;

/// <summary>Axis-aligned boxes and the view frustum, for culling.</summary>
internal static class Bounds
{
    /// <summary>The world box around a local box moved by <paramref name="m"/>.</summary>
    public static void Transform(Vector3 min, Vector3 max, in Matrix4x4 m, out Vector3 wmin, out Vector3 wmax)
    {
        var center = Vector3.Transform((min + max) * 0.5f, m);
        var half = (max - min) * 0.5f;
        var ext = new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
        wmin = center - ext;
        wmax = center + ext;
    }
}

/// <summary>The six planes of a camera's view volume; normals point inwards.</summary>
internal struct Frustum
{
    private Vector4 _p0, _p1, _p2, _p3, _p4, _p5;

    /// <summary>A frustum no box intersects.</summary>
    public static Frustum Empty => new() { _p0 = new Vector4(0, 0, 0, -1) };

    /// <summary>Planes of a view-projection matrix in the row-vector convention, depth 0..1 (or -1..1 for OpenGL's).</summary>
    public static Frustum From(in Matrix4x4 m, bool openGlDepth = false)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum { _p0 = c4 + c1, _p1 = c4 - c1, _p2 = c4 + c2, _p3 = c4 - c2, _p4 = openGlDepth ? c4 + c3 : c3, _p5 = c4 - c3 };
    }

    public readonly bool Intersects(Vector3 min, Vector3 max) =>
        Inside(_p0, min, max) && Inside(_p1, min, max) && Inside(_p2, min, max) &&
        Inside(_p3, min, max) && Inside(_p4, min, max) && Inside(_p5, min, max);

    private static bool Inside(Vector4 p, Vector3 min, Vector3 max)
    {
        // The corner furthest along the plane's normal decides.
        float x = p.X >= 0 ? max.X : min.X;
        float y = p.Y >= 0 ? max.Y : min.Y;
        float z = p.Z >= 0 ? max.Z : min.Z;
        return p.X * x + p.Y * y + p.Z * z + p.W >= 0;
    }
}
