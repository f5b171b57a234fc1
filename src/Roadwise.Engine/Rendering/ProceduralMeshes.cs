using System.Numerics;

namespace Roadwise.Engine.Rendering;

/// <summary>
/// The built-in meshes that scenes name in <see cref="MeshRenderer.Mesh"/>, so that no modelling
/// tool is needed. Primitives are one unit across and centred on their object: "box" (1×1×1),
/// "plane" (1×1 in X-Z, facing +Y), "quad" (1×1 in X-Y, facing +Z), "cylinder" and "cone" (radius
/// 0.5, height 1, along Y), "sphere" (radius 0.5). The car and the person stand on their object's
/// origin (y = 0 is the ground) and face forward (-Z): "car_body" is a low-poly car shell (body,
/// cabin, windows, lamps) about 4.2 long and 1.8 wide whose four wheels are separate objects at
/// <see cref="CarWheelPositions"/> drawn with "wheel", "wheel_sport" or "wheel_classic" (axle along
/// X, radius <see cref="CarWheelRadius"/>); "person" is a walker 1.75 tall.
/// </summary>
public static class ProceduralMeshes
{
    public const string Box = "box";
    public const string Plane = "plane";
    public const string Quad = "quad";
    public const string Cylinder = "cylinder";
    public const string Sphere = "sphere";
    public const string Cone = "cone";
    public const string CarBody = "car_body";
    public const string Wheel = "wheel";
    public const string WheelSport = "wheel_sport";
    public const string WheelClassic = "wheel_classic";
    public const string Person = "person";

    /// <summary>Radius of the car's wheels.</summary>
    public const float CarWheelRadius = 0.34f;

    /// <summary>Centres of the car's wheels relative to its origin: front left, front right, rear left, rear right.</summary>
    public static readonly IReadOnlyList<Vector3> CarWheelPositions = new[]
    {
        new Vector3(-0.8f, CarWheelRadius, -1.3f), new Vector3(0.8f, CarWheelRadius, -1.3f),
        new Vector3(-0.8f, CarWheelRadius, 1.3f), new Vector3(0.8f, CarWheelRadius, 1.3f),
    };

    private static readonly Dictionary<string, Func<MeshData>> s_builders = new(StringComparer.Ordinal)
    {
        [Box] = () => Build(Box, b => b.Box(Vector3.Zero, Vector3.One, MeshBuilder.Paint)),
        [Plane] = () => Build(Plane, b => b.Quad(new(-0.5f, 0, 0.5f), new(0.5f, 0, 0.5f), new(0.5f, 0, -0.5f), new(-0.5f, 0, -0.5f), MeshBuilder.Paint)),
        [Quad] = () => Build(Quad, b => b.Quad(new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(0.5f, 0.5f, 0), new(-0.5f, 0.5f, 0), MeshBuilder.Paint)),
        [Cylinder] = () => Build(Cylinder, b => b.Cylinder(new(0, -0.5f, 0), 0.5f, 1f, 20, MeshBuilder.Paint, MeshBuilder.Paint)),
        [Sphere] = () => Build(Sphere, b => b.Sphere(Vector3.Zero, 0.5f, 20, 12, MeshBuilder.Paint)),
        [Cone] = () => Build(Cone, b => b.Cone(new(0, -0.5f, 0), 0.5f, 1f, 20, MeshBuilder.Paint)),
        [CarBody] = () => Build(CarBody, BuildCarBody),
        [Wheel] = () => Build(Wheel, b => BuildWheel(b, 0)),
        [WheelSport] = () => Build(WheelSport, b => BuildWheel(b, 1)),
        [WheelClassic] = () => Build(WheelClassic, b => BuildWheel(b, 2)),
        [Person] = () => Build(Person, BuildPerson),
    };

    // Rounder shapes with fewer faces for merged still scenery (tree crowns, posts, cones) and for
    // far wheels: a town has hundreds of them, and each corner costs the same as a house's.
    private static readonly Dictionary<string, Func<MeshData>> s_coarseBuilders = new(StringComparer.Ordinal)
    {
        [Cylinder] = () => Build(Cylinder, b => b.Cylinder(new(0, -0.5f, 0), 0.5f, 1f, 10, MeshBuilder.Paint, MeshBuilder.Paint)),
        [Sphere] = () => Build(Sphere, b => b.Sphere(Vector3.Zero, 0.5f, 14, 8, MeshBuilder.Paint)),
        [Cone] = () => Build(Cone, b => b.Cone(new(0, -0.5f, 0), 0.5f, 1f, 10, MeshBuilder.Paint)),
        // Far wheels: a tyre and a two-tone rim, so the turning still shows.
        [Wheel] = () => Build(Wheel, b => BuildFarWheel(b, 0)),
        [WheelSport] = () => Build(WheelSport, b => BuildFarWheel(b, 1)),
        [WheelClassic] = () => Build(WheelClassic, b => BuildFarWheel(b, 2)),
    };

    // Rounder shapes in their fewest faces, for merged still scenery seen from afar, where a tree
    // crown or a post is a few pixels across and its silhouette no longer shows the facets.
    private static readonly Dictionary<string, Func<MeshData>> s_farBuilders = new(StringComparer.Ordinal)
    {
        [Cylinder] = () => Build(Cylinder, b => b.Cylinder(new(0, -0.5f, 0), 0.5f, 1f, 6, MeshBuilder.Paint, MeshBuilder.Paint)),
        [Sphere] = () => Build(Sphere, b => b.Sphere(Vector3.Zero, 0.5f, 8, 5, MeshBuilder.Paint)),
        [Cone] = () => Build(Cone, b => b.Cone(new(0, -0.5f, 0), 0.5f, 1f, 6, MeshBuilder.Paint)),
    };

    private static readonly Dictionary<string, MeshData> s_cache = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, MeshData> s_coarseCache = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, MeshData> s_farCache = new(StringComparer.Ordinal);
    private static readonly object s_lock = new();

    /// <summary>Names of every built-in mesh.</summary>
    public static IEnumerable<string> Names => s_builders.Keys;

    public static bool Exists(string name) => s_builders.ContainsKey(name);

    /// <summary>The mesh of that name (built once, then shared), or null for an unknown name.</summary>
    public static MeshData? Get(string name)
    {
        lock (s_lock)
        {
            if (s_cache.TryGetValue(name, out var m)) return m;
            if (!s_builders.TryGetValue(name, out var build)) return null;
            m = build();
            s_cache[name] = m;
            return m;
        }
    }

    /// <summary>
    /// The same shape with fewer faces where it has a coarser form (the round primitives), else the
    /// mesh itself; null for an unknown name. Same size and bounds as <see cref="Get"/>.
    /// </summary>
    public static MeshData? GetCoarse(string name)
    {
        lock (s_lock)
        {
            if (s_coarseCache.TryGetValue(name, out var m)) return m;
            m = s_coarseBuilders.TryGetValue(name, out var build) ? build() : Get(name);
            if (m == null) return null;
            s_coarseCache[name] = m;
            return m;
        }
    }

    /// <summary>
    /// The same shape in its fewest faces, for things seen from afar, where it has such a form (the
    /// round primitives but wheels), else its coarse form (<see cref="GetCoarse"/>); null for an
    /// unknown name. Its bounds lie within a few hundredths of the mesh's.
    /// </summary>
    public static MeshData? GetFar(string name)
    {
        lock (s_lock)
        {
            if (s_farCache.TryGetValue(name, out var m)) return m;
        }
        var made = s_farBuilders.TryGetValue(name, out var build) ? build() : GetCoarse(name);
        if (made == null) return null;
        lock (s_lock)
        {
            if (s_farCache.TryGetValue(name, out var m)) return m;
            s_farCache[name] = made;
            return made;
        }
    }

    private static MeshData Build(string name, Action<MeshBuilder> fill)
    {
        var b = new MeshBuilder();
        fill(b);
        return b.Build(name);
    }

    private static readonly Color Glass = MeshBuilder.Fixed(0.08f, 0.11f, 0.15f);
    private static readonly Color Trim = MeshBuilder.Fixed(0.09f, 0.09f, 0.1f);
    private static readonly Color Rubber = MeshBuilder.Fixed(0.06f, 0.06f, 0.065f);

    private static void BuildCarBody(MeshBuilder b)
    {
        const float halfWidth = 0.9f, cabinHalf = 0.74f;
        // Lower body: counter-clockwise side profile (z to the right, y up), the front at -Z.
        Vector2[] body = new Vector2[]
        {
            new(-2.1f, 0.32f), new(2.1f, 0.32f), new(2.13f, 0.76f), new(1.97f, 0.9f),
            new(1.45f, 0.95f), new(-0.75f, 0.95f), new(-1.85f, 0.86f), new(-2.13f, 0.7f),
        };
        b.Extrude(body, halfWidth, MeshBuilder.Paint);

        Vector2[] cabin = new Vector2[] { new(-0.72f, 0.94f), new(1.45f, 0.94f), new(0.95f, 1.45f), new(-0.1f, 1.45f) };
        b.Extrude(cabin, cabinHalf, MeshBuilder.Paint);

        Vector2[] frontWindow = new Vector2[] { new(-0.57f, 1.0f), new(0.38f, 1.0f), new(0.38f, 1.39f), new(-0.084f, 1.39f) };
        Vector2[] rearWindow = new Vector2[] { new(0.48f, 1.0f), new(1.31f, 1.0f), new(0.92f, 1.39f), new(0.48f, 1.39f) };
        foreach (float side in new[] { -1f, 1f })
        {
            float x = side * (cabinHalf + 0.004f);
            b.SidePolygon(frontWindow, x, side > 0, Glass);
            b.SidePolygon(rearWindow, x, side > 0, Glass);

            // Dark wheel arches on the body sides, behind the wheels.
            float ax = side * (halfWidth + 0.003f);
            foreach (float wz in new[] { -1.3f, 1.3f })
            {
                var arch = new Vector2[13];
                for (int i = 0; i < arch.Length; i++)
                {
                    float a = i * MathF.PI / (arch.Length - 1);
                    arch[i] = new Vector2(wz + 0.43f * MathF.Cos(a), Math.Max(0.32f, CarWheelRadius + 0.43f * MathF.Sin(a)));
                }
                b.SidePolygon(arch, ax, side > 0, Trim);
            }

            // Side mirror and a door line of trim.
            b.Box(new Vector3(side * 0.82f, 1.0f, -0.6f), new Vector3(0.16f, 0.09f, 0.16f), MeshBuilder.Paint);
            b.Box(new Vector3(side * (halfWidth + 0.002f), 0.52f, 0.05f), new Vector3(0.01f, 0.05f, 2.0f), Trim);
        }

        // Windscreen and rear window: inset glass on the cabin's sloped faces.
        SlopedGlass(b, new Vector2(-0.72f, 0.94f), new Vector2(-0.1f, 1.45f), cabinHalf - 0.08f, front: true);
        SlopedGlass(b, new Vector2(1.45f, 0.94f), new Vector2(0.95f, 1.45f), cabinHalf - 0.08f, front: false);

        // Lamps, grille and bumpers on the nose and the tail.
        var forward = -Vector3.UnitZ;
        var back = Vector3.UnitZ;
        var headlamp = MeshBuilder.Fixed(1f, 0.96f, 0.82f);
        var taillamp = MeshBuilder.Fixed(0.75f, 0.04f, 0.04f);
        foreach (float side in new[] { -1f, 1f })
        {
            FaceRect(b, -2.125f, side * 0.56f, side * 0.82f, 0.56f, 0.68f, forward, headlamp);
            FaceRect(b, 2.13f, side * 0.55f, side * 0.84f, 0.6f, 0.72f, back, taillamp);
        }
        FaceRect(b, -2.127f, -0.42f, 0.42f, 0.44f, 0.62f, forward, Trim);
        b.Box(new Vector3(0, 0.37f, -2.12f), new Vector3(1.84f, 0.12f, 0.08f), Trim);
        b.Box(new Vector3(0, 0.37f, 2.12f), new Vector3(1.84f, 0.12f, 0.08f), Trim);
        FaceRect(b, 2.135f, -0.26f, 0.26f, 0.44f, 0.56f, back, MeshBuilder.Fixed(0.92f, 0.92f, 0.88f));
    }

    private static void SlopedGlass(MeshBuilder b, Vector2 low, Vector2 high, float halfWidth, bool front)
    {
        var lo = new Vector3(0, low.Y, low.X);
        var hi = new Vector3(0, high.Y, high.X);
        var along = hi - lo;
        var outward = Vector3.Normalize(Vector3.Cross(Vector3.UnitX, along));
        if (front ? outward.Z > 0 : outward.Z < 0) outward = -outward;
        var p0 = lo + along * 0.08f + outward * 0.006f;
        var p1 = lo + along * 0.9f + outward * 0.006f;
        float topHalf = halfWidth - 0.05f;
        b.QuadToward(p0 - Vector3.UnitX * halfWidth, p0 + Vector3.UnitX * halfWidth, p1 + Vector3.UnitX * topHalf, p1 - Vector3.UnitX * topHalf,
            outward, Glass);
    }

    private static void FaceRect(MeshBuilder b, float z, float x0, float x1, float y0, float y1, Vector3 outward, Color col)
    {
        b.QuadToward(new(x0, y0, z), new(x1, y0, z), new(x1, y1, z), new(x0, y1, z), outward, col);
    }

    private static void BuildWheel(MeshBuilder b, int style)
    {
        const float r = CarWheelRadius, half = 0.12f;
        b.TubeX(Vector3.Zero, r, half, 24, Rubber);
        var silver = MeshBuilder.Fixed(0.78f, 0.79f, 0.82f);
        var dark = MeshBuilder.Fixed(0.22f, 0.23f, 0.25f);
        var white = MeshBuilder.Fixed(0.93f, 0.93f, 0.9f);
        foreach (float side in new[] { -1f, 1f })
        {
            bool pos = side > 0;
            var c = new Vector3(side * half, 0, 0);
            var o = new Vector3(side * 0.003f, 0, 0);
            b.DiscX(c, r, 24, pos, _ => Rubber);
            switch (style)
            {
                case 1: // sport: large rim, five spokes
                    b.DiscX(c + o, 0.27f, 20, pos, i => i % 4 < 2 ? silver : dark);
                    b.DiscX(c + o * 2, 0.07f, 10, pos, _ => silver);
                    break;
                case 2: // classic: whitewall and a chrome cap
                    b.DiscX(c + o, 0.29f, 24, pos, _ => white);
                    b.DiscX(c + o * 2, 0.24f, 24, pos, _ => Rubber);
                    b.DiscX(c + o * 3, 0.17f, 16, pos, _ => silver);
                    break;
                default: // plain steel rim with a spoke pattern that shows the wheel turning
                    b.DiscX(c + o, 0.22f, 16, pos, i => i % 2 == 0 ? silver : dark);
                    b.DiscX(c + o * 2, 0.08f, 12, pos, _ => silver);
                    break;
            }
        }
    }

    private static void BuildFarWheel(MeshBuilder b, int style)
    {
        const float r = CarWheelRadius, half = 0.12f;
        b.TubeX(Vector3.Zero, r, half, 12, Rubber);
        var rim = style == 2 ? MeshBuilder.Fixed(0.93f, 0.93f, 0.9f) : MeshBuilder.Fixed(0.78f, 0.79f, 0.82f);
        var dark = MeshBuilder.Fixed(0.22f, 0.23f, 0.25f);
        foreach (float side in new[] { -1f, 1f })
        {
            bool pos = side > 0;
            var c = new Vector3(side * half, 0, 0);
            b.DiscX(c, r, 12, pos, _ => Rubber);
            b.DiscX(c + new Vector3(side * 0.003f, 0, 0), style == 1 ? 0.27f : 0.22f, 8, pos, i => i % 2 == 0 ? rim : dark);
        }
    }

    private static void BuildPerson(MeshBuilder b)
    {
        var trousers = MeshBuilder.Fixed(0.16f, 0.18f, 0.27f);
        var skin = MeshBuilder.Fixed(0.87f, 0.68f, 0.54f);
        var hair = MeshBuilder.Fixed(0.18f, 0.12f, 0.08f);
        var shoe = MeshBuilder.Fixed(0.07f, 0.07f, 0.07f);
        foreach (float side in new[] { -1f, 1f })
        {
            b.Box(new(side * 0.1f, 0.47f, 0), new(0.16f, 0.82f, 0.2f), trousers);
            b.Box(new(side * 0.1f, 0.04f, -0.04f), new(0.17f, 0.08f, 0.28f), shoe);
            b.Box(new(side * 0.29f, 1.13f, 0), new(0.12f, 0.58f, 0.14f), MeshBuilder.Paint);
            b.Box(new(side * 0.29f, 0.79f, 0), new(0.1f, 0.1f, 0.11f), skin);
        }
        b.Box(new(0, 1.15f, 0), new(0.44f, 0.62f, 0.25f), MeshBuilder.Paint);
        b.Box(new(0, 1.49f, 0), new(0.12f, 0.06f, 0.12f), skin);
        b.Box(new(0, 1.62f, 0), new(0.24f, 0.26f, 0.24f), skin);
        b.Box(new(0, 1.76f, 0.01f), new(0.26f, 0.05f, 0.27f), hair);
        b.Box(new(0, 1.66f, 0.12f), new(0.26f, 0.2f, 0.04f), hair);
    }
}
