using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Roadwise.Engine.Physics;

/// <summary>
/// Builds the Jitter2 shape of a collider from its description and its affine pose in the owner
/// body's frame. Plain primitives are used when the pose is only an axis scale, so the common case
/// pays nothing for the wrapper.
/// </summary>
internal static class ShapeFactory
{
    private const float MinExtent = 1e-4f;

    /// <summary>The collider's affine pose relative to an owner frame (position and rotation, no scale).</summary>
    public static Matrix4x4 RelativePose(in Matrix4x4 colliderToWorld, Vector3 ownerPosition, Quaternion ownerRotation)
    {
        var worldToOwner = Matrix4x4.CreateTranslation(-ownerPosition) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(ownerRotation));
        return colliderToWorld * worldToOwner;
    }

    public static bool NearlyEqual(in Matrix4x4 a, in Matrix4x4 b)
    {
        const float eps = 1e-5f;
        return MathF.Abs(a.M11 - b.M11) < eps && MathF.Abs(a.M12 - b.M12) < eps && MathF.Abs(a.M13 - b.M13) < eps &&
               MathF.Abs(a.M21 - b.M21) < eps && MathF.Abs(a.M22 - b.M22) < eps && MathF.Abs(a.M23 - b.M23) < eps &&
               MathF.Abs(a.M31 - b.M31) < eps && MathF.Abs(a.M32 - b.M32) < eps && MathF.Abs(a.M33 - b.M33) < eps &&
               MathF.Abs(a.M41 - b.M41) < eps && MathF.Abs(a.M42 - b.M42) < eps && MathF.Abs(a.M43 - b.M43) < eps;
    }

    /// <summary>Volume and centre (in the owner frame) of the shape, for the body's centre of mass.</summary>
    public static void MassProperties(in ShapeDesc d, in Matrix4x4 pose, out float volume, out Vector3 center)
    {
        center = Vector3.Transform(d.Center, pose);
        Axes(pose, out _, out _, out _, out float sx, out float sy, out float sz);
        switch (d.Kind)
        {
            case ShapeKind.Sphere:
            {
                float r = Radius(d, sx, sy, sz);
                volume = 4f / 3f * MathF.PI * r * r * r;
                break;
            }
            case ShapeKind.Capsule:
            {
                CapsuleSize(d, sx, sy, sz, out float r, out float len);
                volume = MathF.PI * r * r * len + 4f / 3f * MathF.PI * r * r * r;
                break;
            }
            default:
            {
                var s = Vector3.Abs(d.Size);
                volume = MathF.Max(s.X * sx, MinExtent) * MathF.Max(s.Y * sy, MinExtent) * MathF.Max(s.Z * sz, MinExtent);
                break;
            }
        }
    }

    /// <summary>Builds the shape; <paramref name="shift"/> is subtracted from its position (the body's centre of mass).</summary>
    public static RigidBodyShape Build(in ShapeDesc d, in Matrix4x4 pose, Vector3 shift)
    {
        var t = Vector3.Transform(d.Center, pose) - shift;
        bool centred = t.LengthSquared() < 1e-12f;
        Axes(pose, out var ax, out var ay, out var az, out float sx, out float sy, out float sz);
        switch (d.Kind)
        {
            case ShapeKind.Sphere:
            {
                var sphere = new SphereShape(Radius(d, sx, sy, sz));
                return centred ? sphere : new TransformedShape(sphere, t.ToJ());
            }
            case ShapeKind.Capsule:
            {
                CapsuleSize(d, sx, sy, sz, out float r, out float len);
                var capsule = new CapsuleShape(r, len);
                var rot = FromAxes(ax / sx, ay / sy, az / sz);
                if (centred && IsIdentity(rot)) return capsule;
                return new TransformedShape(capsule, t.ToJ(), rot);
            }
            default:
            {
                var s = Vector3.Max(Vector3.Abs(d.Size), new Vector3(MinExtent));
                if (centred && IsDiagonal(pose))
                    return new BoxShape(MathF.Max(s.X * sx, MinExtent), MathF.Max(s.Y * sy, MinExtent), MathF.Max(s.Z * sz, MinExtent));
                return new TransformedShape(new BoxShape(s.ToJ()), t.ToJ(), FromAxes(ax, ay, az));
            }
        }
    }

    /// <summary>
    /// What <see cref="Build"/> would make of these: two equal recipes give shapes with the same
    /// geometry, so a kept shape can stand in for a new one.
    /// </summary>
    public static ShapeRecipe RecipeOf(in ShapeDesc d, in Matrix4x4 pose, Vector3 shift)
    {
        var t = Vector3.Transform(d.Center, pose) - shift;
        bool centred = t.LengthSquared() < 1e-12f;
        Axes(pose, out var ax, out var ay, out var az, out float sx, out float sy, out float sz);
        switch (d.Kind)
        {
            case ShapeKind.Sphere:
                return new ShapeRecipe(d.Kind, !centred, new Vector3(Radius(d, sx, sy, sz), 0f, 0f), centred ? default : t, default);
            case ShapeKind.Capsule:
            {
                CapsuleSize(d, sx, sy, sz, out float r, out float len);
                var rot = FromAxes(ax / sx, ay / sy, az / sz);
                bool plain = centred && IsIdentity(rot);
                return new ShapeRecipe(d.Kind, !plain, new Vector3(r, len, 0f), plain ? default : t, plain ? default : rot);
            }
            default:
            {
                var s = Vector3.Max(Vector3.Abs(d.Size), new Vector3(MinExtent));
                if (centred && IsDiagonal(pose))
                    return new ShapeRecipe(d.Kind, false, new Vector3(MathF.Max(s.X * sx, MinExtent), MathF.Max(s.Y * sy, MinExtent), MathF.Max(s.Z * sz, MinExtent)), default, default);
                return new ShapeRecipe(d.Kind, true, s, t, FromAxes(ax, ay, az));
            }
        }
    }

    private static float Radius(in ShapeDesc d, float sx, float sy, float sz) =>
        MathF.Max(MathF.Abs(d.Size.X) * MathF.Max(sx, MathF.Max(sy, sz)), MinExtent);

    private static void CapsuleSize(in ShapeDesc d, float sx, float sy, float sz, out float radius, out float length)
    {
        radius = MathF.Max(MathF.Abs(d.Size.X) * MathF.Max(sx, sz), MinExtent);
        float height = MathF.Abs(d.Size.Y) * sy;
        length = MathF.Max(height - 2f * radius, 0f);
    }

    // Rows of a row-vector matrix are the images of the local axes.
    private static void Axes(in Matrix4x4 m, out Vector3 ax, out Vector3 ay, out Vector3 az, out float sx, out float sy, out float sz)
    {
        ax = new Vector3(m.M11, m.M12, m.M13);
        ay = new Vector3(m.M21, m.M22, m.M23);
        az = new Vector3(m.M31, m.M32, m.M33);
        sx = MathF.Max(ax.Length(), MinExtent);
        sy = MathF.Max(ay.Length(), MinExtent);
        sz = MathF.Max(az.Length(), MinExtent);
    }

    // Jitter2 matrices act on column vectors, so the axis images become columns.
    private static JMatrix FromAxes(Vector3 ax, Vector3 ay, Vector3 az) => new()
    {
        M11 = ax.X, M12 = ay.X, M13 = az.X,
        M21 = ax.Y, M22 = ay.Y, M23 = az.Y,
        M31 = ax.Z, M32 = ay.Z, M33 = az.Z,
    };

    private static bool IsDiagonal(in Matrix4x4 m)
    {
        const float eps = 1e-6f;
        return MathF.Abs(m.M12) < eps && MathF.Abs(m.M13) < eps && MathF.Abs(m.M21) < eps &&
               MathF.Abs(m.M23) < eps && MathF.Abs(m.M31) < eps && MathF.Abs(m.M32) < eps;
    }

    private static bool IsIdentity(in JMatrix m)
    {
        const float eps = 1e-6f;
        return MathF.Abs(m.M11 - 1) < eps && MathF.Abs(m.M22 - 1) < eps && MathF.Abs(m.M33 - 1) < eps &&
               MathF.Abs(m.M12) < eps && MathF.Abs(m.M13) < eps && MathF.Abs(m.M21) < eps &&
               MathF.Abs(m.M23) < eps && MathF.Abs(m.M31) < eps && MathF.Abs(m.M32) < eps;
    }
}

/// <summary>The numbers a built shape is made from (see <see cref="ShapeFactory.RecipeOf"/>).</summary>
internal readonly record struct ShapeRecipe(ShapeKind Kind, bool Wrapped, Vector3 Size, Vector3 Offset, JMatrix Rotation)
{
    // Field by field, without the default comparers (made on first use, in the middle of a level).
    public bool Equals(ShapeRecipe o) =>
        Kind == o.Kind && Wrapped == o.Wrapped && Size == o.Size && Offset == o.Offset &&
        Rotation.M11 == o.Rotation.M11 && Rotation.M12 == o.Rotation.M12 && Rotation.M13 == o.Rotation.M13 &&
        Rotation.M21 == o.Rotation.M21 && Rotation.M22 == o.Rotation.M22 && Rotation.M23 == o.Rotation.M23 &&
        Rotation.M31 == o.Rotation.M31 && Rotation.M32 == o.Rotation.M32 && Rotation.M33 == o.Rotation.M33;

    public override int GetHashCode() => HashCode.Combine(Kind, Wrapped, Size, Offset);
}
