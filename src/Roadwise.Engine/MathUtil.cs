using System.Numerics;

namespace Roadwise.Engine;

/// <summary>Small math helpers shared by the engine and the game.</summary>
public static class MathUtil
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>Quaternion from Euler angles in degrees: roll (Z) first, then pitch (X), then yaw (Y).</summary>
    public static Quaternion FromEulerDegrees(Vector3 e) =>
        Quaternion.CreateFromYawPitchRoll(e.Y * Deg2Rad, e.X * Deg2Rad, e.Z * Deg2Rad);

    /// <summary>Euler angles in degrees (pitch X, yaw Y, roll Z), each normalised to 0..360.</summary>
    public static Vector3 ToEulerDegrees(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // Inverse of yaw * pitch * roll (Y, X, Z order).
        float sinPitch = 2f * (q.W * q.X - q.Y * q.Z);
        float pitch, yaw, roll;
        if (MathF.Abs(sinPitch) >= 0.99999f)
        {
            pitch = MathF.CopySign(MathF.PI / 2f, sinPitch);
            yaw = 2f * MathF.Atan2(q.Y, q.W);
            roll = 0f;
        }
        else
        {
            pitch = MathF.Asin(sinPitch);
            yaw = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            roll = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        return new Vector3(Wrap360(pitch * Rad2Deg), Wrap360(yaw * Rad2Deg), Wrap360(roll * Rad2Deg));
    }

    /// <summary>An angle in degrees brought into 0..360 (360 itself maps to 0).</summary>
    public static float Wrap360(float degrees)
    {
        float r = degrees % 360f;
        if (r < 0f) r += 360f;
        if (r >= 359.9999f) r = 0f;
        return r;
    }

    /// <summary>Signed difference from a to b in degrees, in -180..180.</summary>
    public static float DeltaAngle(float a, float b)
    {
        float d = Wrap360(b - a);
        return d > 180f ? d - 360f : d;
    }

    /// <summary>Rotation whose forward axis (-Z) points along <paramref name="forward"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(f, up);
        if (r.LengthSquared() < 1e-8f) r = Vector3.Cross(f, MathF.Abs(f.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ);
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(r, f);
        // Columns of the rotation: right = +X, up = +Y, back = +Z (= -forward).
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            -f.X, -f.Y, -f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>
    /// <paramref name="v"/> rotated by <paramref name="q"/>: the same result, bit for bit, as
    /// <c>Vector3.Transform(v, q)</c> (the product q · v · q̄ term by term in the runtime's order), but
    /// in plain arithmetic that is precompiled. The runtime's version is compiled from scratch on
    /// first use and runs unoptimised for the first few thousand calls, which in the physics and
    /// transform paths is most of a level's first seconds.
    /// </summary>
    public static Vector3 Rotate(Vector3 v, Quaternion q)
    {
        var t = QuaternionProduct(new Vector4(v, 1f), new Vector4(-q.X, -q.Y, -q.Z, q.W));
        var r = QuaternionProduct(new Vector4(q.X, q.Y, q.Z, q.W), t);
        return new Vector3(r.X, r.Y, r.Z);
    }

    // l · r with every product rounded on its own and summed in the order of the runtime's vector
    // form (the signs there are multiplications by ±1, which are exact).
    private static Vector4 QuaternionProduct(Vector4 l, Vector4 r)
    {
        float x = r.X * l.W, y = r.Y * l.W, z = r.Z * l.W, w = r.W * l.W;
        x = (r.W * l.X) + x; y = -(r.Z * l.X) + y; z = (r.Y * l.X) + z; w = -(r.X * l.X) + w;
        x = (r.Z * l.Y) + x; y = (r.W * l.Y) + y; z = -(r.X * l.Y) + z; w = -(r.Y * l.Y) + w;
        x = -(r.Y * l.Z) + x; y = (r.X * l.Z) + y; z = (r.W * l.Z) + z; w = -(r.Z * l.Z) + w;
        return new Vector4(x, y, z, w);
    }

    public static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;

    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;
}
