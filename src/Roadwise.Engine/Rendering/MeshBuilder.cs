/*
 * Gathers the vertices of one mesh and hands them over as a MeshData. Shape methods append to the
 * same four lists, so calls pile up into a single mesh, and Build comes last to copy the result
 * out. Each shape ends in Vertex: flat faces get there through Triangle, often by way of Quad,
 * while curved sides call Vertex directly with their own normals. Corners are repeated rather than
 * indexed, so neighbouring faces can carry different normals, UVs and colours.
 */
using System.Numerics;

namespace Roadwise.Engine.Rendering;

/// <summary>Collects flat-shaded triangles for the built-in meshes.</summary>
internal sealed class MeshBuilder
{
    /// <summary>
    /// The four lists run in parallel: entry i of each describes the same vertex, and three entries
    /// in a row form one triangle. Only Vertex adds to them, which keeps their lengths equal.
    /// </summary>
    private readonly List<Vector3> _pos = new();
    private readonly List<Vector3> _nrm = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<Color> _col = new();

    public static readonly Color Paint = new(1, 1, 1, 1);

    /// <summary>
    /// Alpha 0 is the paint mask that keeps the material off this colour; Paint has alpha 1 and
    /// lets it through.
    /// </summary>
    public static Color Fixed(float r, float g, float b) => new(r, g, b, 0f);

    /// <summary>
    /// ToArray copies, so shapes added afterwards do not change a mesh already built. The lists are
    /// not cleared, so a second Build would include the earlier shapes too.
    /// </summary>
    public MeshData Build(string name) => new(name, _pos.ToArray(), _nrm.ToArray(), _uv.ToArray(), _col.ToArray());

    /// <summary>
    /// Callers must add vertices in threes, in winding order; nothing here checks it, and one stray
    /// vertex would shift every later triangle.
    /// </summary>
    public void Vertex(Vector3 p, Vector3 n, Vector2 uv, Color c)
    {
        _pos.Add(p);
        _nrm.Add(n);
        _uv.Add(uv);
        _col.Add(c);
    }

    /// <summary>A flat triangle; the normal follows from the winding (counter-clockwise = front).</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Color col, Vector2 ua = default, Vector2 ub = default, Vector2 uc = default)
    {
        var n = Vector3.Cross(b - a, c - a);
        // The cross product's length is twice the triangle's area. For a sliver near zero,
        // Normalize could yield NaN, so the normal becomes +Y; the triangle is still added.
        n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
        Vertex(a, n, ua, col);
        Vertex(b, n, ub, col);
        Vertex(c, n, uc, col);
    }

    /// <summary>A flat quad a-b-c-d, counter-clockwise seen from the front.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color col)
    {
        // The quad is cut along a-c and each half gets its own normal. V runs downward: a is the
        // bottom left at (0, 1), d the top left at (0, 0).
        Triangle(a, b, c, col, new(0, 1), new(1, 1), new(1, 0));
        Triangle(a, c, d, col, new(0, 1), new(1, 0), new(0, 0));
    }

    /// <summary>A flat quad whose front faces <paramref name="outward"/>, whatever the order of its corners.</summary>
    public void QuadToward(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, Color col)
    {
        // Only a, b and c decide the facing. Mirrored corners need this: a rectangle running from
        // x = 0.56 to 0.82 winds the opposite way to one from -0.56 to -0.82. Reversing the order
        // also flips the texture vertically.
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), outward) >= 0) Quad(a, b, c, d, col);
        else Quad(d, c, b, a, col);
    }

    /// <summary>An axis-aligned box around <paramref name="center"/>.</summary>
    public void Box(Vector3 center, Vector3 size, Color col)
    {
        var h = size * 0.5f;
        // Turns corner signs into a point: for a unit box at the origin, P(-1, -1, 1) is (-0.5,
        // -0.5, 0.5).
        Vector3 P(float x, float y, float z) => center + new Vector3(x * h.X, y * h.Y, z * h.Z);
        Quad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), col);     // +Z
        Quad(P(1, -1, -1), P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), col); // -Z
        Quad(P(1, -1, 1), P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), col);     // +X
        Quad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), col); // -X
        Quad(P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), P(-1, 1, -1), col);     // +Y
        Quad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), col); // -Y
    }

    /// <summary>
    /// A convex polygon of (z, y) points, counter-clockwise with z to the right and y up, extruded
    /// from x = -halfWidth to +halfWidth: both side faces and the band around it.
    /// </summary>
    public void Extrude(Vector2[] zy, float halfWidth, Color col)
    {
        int n = zy.Length;
        Vector3 L(int i) => new(-halfWidth, zy[i].Y, zy[i].X);
        Vector3 R(int i) => new(halfWidth, zy[i].Y, zy[i].X);
        // Each side is a fan from point 0, which covers the outline only if it is convex. The
        // profile is counter-clockwise seen from -X, so the +X side swaps its last two corners.
        for (int i = 1; i < n - 1; i++)
        {
            Triangle(R(0), R(i + 1), R(i), col);
            Triangle(L(0), L(i), L(i + 1), col);
        }
        for (int i = 0; i < n; i++)
        {
            // Wraps to 0 at the last point, so the band closes.
            int j = (i + 1) % n;
            Quad(R(i), R(j), L(j), L(i), col);
        }
    }

    /// <summary>A flat convex polygon of (z, y) points (counter-clockwise as for <see cref="Extrude"/>) at x, facing +X or -X.</summary>
    public void SidePolygon(Vector2[] zy, float x, bool facePositiveX, Color col)
    {
        for (int i = 1; i < zy.Length - 1; i++)
        {
            var a = new Vector3(x, zy[0].Y, zy[0].X);
            var b = new Vector3(x, zy[i].Y, zy[i].X);
            var c = new Vector3(x, zy[i + 1].Y, zy[i + 1].X);
            // Seen from +X the z axis runs to the left, so the outline appears clockwise and two
            // corners must swap.
            if (facePositiveX) Triangle(a, c, b, col);
            else Triangle(a, b, c, col);
        }
    }

    /// <summary>A cylinder along Y from y0 to y1; sides smooth, caps flat.</summary>
    public void Cylinder(Vector3 baseCenter, float radius, float height, int segments, Color side, Color cap, bool caps = true)
    {
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            // The minus on the sine makes the angle run counter-clockwise seen from above, so b0,
            // b1, t1 face outward.
            var d0 = new Vector3(MathF.Cos(a0), 0, -MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, -MathF.Sin(a1));
            var b0 = baseCenter + d0 * radius;
            var b1 = baseCenter + d1 * radius;
            var t0 = b0 + Vector3.UnitY * height;
            var t1 = b1 + Vector3.UnitY * height;
            // The last segment ends at u = 1 instead of wrapping to 0, which would squeeze the
            // whole texture backwards into it.
            float u0 = (float)i / segments, u1 = (float)(i + 1) / segments;
            // Neighbouring segments share the radial normals d0 and d1, which makes the side look
            // round; Triangle would give each facet one flat normal.
            Vertex(b0, d0, new(u0, 1), side); Vertex(b1, d1, new(u1, 1), side); Vertex(t1, d1, new(u1, 0), side);
            Vertex(b0, d0, new(u0, 1), side); Vertex(t1, d1, new(u1, 0), side); Vertex(t0, d0, new(u0, 0), side);
            if (!caps) continue;
            var top = baseCenter + Vector3.UnitY * height;
            Triangle(top, t0, t1, cap, new(0.5f, 0.5f), CapUv(d0), CapUv(d1));
            // b1 comes before b0 here so that the bottom cap faces down.
            Triangle(baseCenter, b1, b0, cap, new(0.5f, 0.5f), CapUv(d1), CapUv(d0));
        }
    }

    /// <summary>A cone along Y with its base at <paramref name="baseCenter"/>.</summary>
    public void Cone(Vector3 baseCenter, float radius, float height, int segments, Color col)
    {
        var apex = baseCenter + Vector3.UnitY * height;
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            var b0 = baseCenter + new Vector3(MathF.Cos(a0), 0, -MathF.Sin(a0)) * radius;
            var b1 = baseCenter + new Vector3(MathF.Cos(a1), 0, -MathF.Sin(a1)) * radius;
            // The sides go through Triangle, so unlike the cylinder's they are faceted.
            Triangle(b0, b1, apex, col, new((float)i / segments, 1), new((float)(i + 1) / segments, 1), new(0.5f, 0));
            Triangle(baseCenter, b1, b0, col);
        }
    }

    /// <summary>A UV sphere with smooth normals.</summary>
    public void Sphere(Vector3 center, float radius, int segments, int rings, Color col)
    {
        Vector3 Dir(int s, int r)
        {
            // Theta runs from 0 at the top pole to pi at the bottom. Dir returns a unit vector, so
            // it serves as both normal and offset direction.
            float theta = r * MathF.PI / rings, phi = s * MathF.Tau / segments;
            return new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), -MathF.Sin(theta) * MathF.Sin(phi));
        }
        for (int r = 0; r < rings; r++)
        for (int s = 0; s < segments; s++)
        {
            var a = Dir(s, r); var b = Dir(s, r + 1); var c = Dir(s + 1, r + 1); var d = Dir(s + 1, r);
            Vector2 Uv(int ss, int rr) => new((float)ss / segments, (float)rr / rings);
            // In the first ring a and d meet at the pole, and in the last b and c do, so the
            // triangle using both is skipped. With 20 segments and 12 rings, 440 triangles remain
            // of 480.
            if (r != 0)
            {
                Vertex(center + a * radius, a, Uv(s, r), col);
                Vertex(center + b * radius, b, Uv(s, r + 1), col);
                Vertex(center + d * radius, d, Uv(s + 1, r), col);
            }
            if (r != rings - 1)
            {
                Vertex(center + b * radius, b, Uv(s, r + 1), col);
                Vertex(center + c * radius, c, Uv(s + 1, r + 1), col);
                Vertex(center + d * radius, d, Uv(s + 1, r), col);
            }
        }
    }

    /// <summary>A disc in the plane x = const facing ±X, split into coloured sectors.</summary>
    public void DiscX(Vector3 center, float radius, int segments, bool facePositiveX, Func<int, Color> sectorColor)
    {
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            // Sector 0 starts at +Z and the angle rises towards +Y, the same layout as TubeX, so a
            // disc and a tube with equal radius and segment count meet edge to edge.
            var p0 = center + new Vector3(0, MathF.Sin(a0), MathF.Cos(a0)) * radius;
            var p1 = center + new Vector3(0, MathF.Sin(a1), MathF.Cos(a1)) * radius;
            if (facePositiveX) Triangle(center, p1, p0, sectorColor(i));
            else Triangle(center, p0, p1, sectorColor(i));
        }
    }

    /// <summary>A ring band (tube side) around the X axis between two x positions.</summary>
    public void TubeX(Vector3 center, float radius, float halfWidth, int segments, Color col)
    {
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            var d0 = new Vector3(0, MathF.Sin(a0), MathF.Cos(a0));
            var d1 = new Vector3(0, MathF.Sin(a1), MathF.Cos(a1));
            var l0 = center + d0 * radius - Vector3.UnitX * halfWidth;
            var l1 = center + d1 * radius - Vector3.UnitX * halfWidth;
            var r0 = center + d0 * radius + Vector3.UnitX * halfWidth;
            var r1 = center + d1 * radius + Vector3.UnitX * halfWidth;
            // The ends stay open; BuildWheel closes them with DiscX. V goes from 0 to 1 within
            // each segment, so a texture repeats per segment.
            Vertex(l0, d0, new(0, 0), col); Vertex(r0, d0, new(1, 0), col); Vertex(r1, d1, new(1, 1), col);
            Vertex(l0, d0, new(0, 0), col); Vertex(r1, d1, new(1, 1), col); Vertex(l1, d1, new(0, 1), col);
        }
    }

    /// <summary>
    /// Maps a unit direction from -1..1 to 0..1 around the centre (0.5, 0.5): +X lands on (1, 0.5)
    /// and -Z on (0.5, 0).
    /// </summary>
    private static Vector2 CapUv(Vector3 d) => new(0.5f + d.X * 0.5f, 0.5f + d.Z * 0.5f);
}
