/*
 * Turns a city plan into a tree of named scene objects: ground, roads, pavements, paint,
 * buildings, street furniture and set pieces. Build walks the plan's streets in passes, and the
 * plan calls back into the public set-piece methods in the middle of it. Footprints of placed
 * buildings collect in _taken, which Free consults, so planned buildings must be placed before
 * Frontage fills the remaining plots. Streets run along Z or along X; the code mostly works with
 * positions along and across a street and swaps the axes when it makes a rectangle. Sizes and
 * materials chosen by chance come from one seeded generator.
 */
namespace Roadwise.LevelGen.City;

public sealed partial class CityBuilder
{
    private readonly CityPlan _level;
    /// <summary>
    /// Seeded from the plan, so a plan gives the same city again. The order of draws is part of the
    /// result: one draw more or less shifts the sizes, materials and tree crowns that come after
    /// it.
    /// </summary>
    private readonly Random _random;
    private readonly Obj _root = new() { Name = "City" };
    private readonly Obj _roads, _markings, _pavements, _buildings, _props, _setPieces;
    /// <summary>
    /// Footprints in use, added by PlaceBuilding and by the rows of field trees in Frontage. Free
    /// keeps new plots away from them.
    /// </summary>
    private readonly List<Rect> _taken = new();

    public CityBuilder(CityPlan level)
    {
        _level = level;
        _random = new Random(level.Seed);
        _roads = _root.Add(new Obj { Name = "Roads" });
        _markings = _root.Add(new Obj { Name = "Markings" });
        _pavements = _root.Add(new Obj { Name = "Pavements" });
        _buildings = _root.Add(new Obj { Name = "Buildings" });
        _props = _root.Add(new Obj { Name = "Props" });
        _setPieces = _root.Add(new Obj { Name = "Set pieces" });
    }

    /// <summary>
    /// Call it once per builder: it adds to the groups made in the constructor and to _taken, so a
    /// second call would add everything again to the same root.
    /// </summary>
    public Obj Build()
    {
        Ground();
        foreach (var s in _level.Streets) Road(s);
        foreach (var s in _level.Streets) Pavement(s);
        foreach (var s in _level.Streets) Markings(s);
        foreach (var l in _level.StopLines) Crosswalk(l);
        // Planned buildings are placed without asking Free, so the plan itself must keep them
        // apart; the plots chosen later give way to them.
        foreach (var b in _level.Buildings) PlaceBuilding(_buildings, b.Name, b.Foot, b.Height, b.Material);
        // The set-piece methods do not enter their areas in _taken. What keeps houses off such an
        // area is the plan's KeepClear list.
        _level.SetPieces(this);
        foreach (var s in _level.Streets) Frontage(s);
        foreach (var s in _level.Streets) StreetFurniture(s);
        return _root;
    }

    // Primitives.

    private static float R(float v) => MathF.Round(v, 3);

    /// <summary>
    /// Takes the centre and the full size, rounded to millimetres. Under a parent both are in the
    /// parent's scaled space, so children divide by the parent's size. A solid object gets a
    /// BoxCollider whatever its mesh, so a solid cylinder collides as a box.
    /// </summary>
    public static Obj Box(string name, float x, float y, float z, float sx, float sy, float sz, string material, bool solid = false, string mesh = "box")
    {
        var o = new Obj { Name = name, Position = new[] { R(x), R(y), R(z) }, Scale = new[] { R(sx), R(sy), R(sz) } };
        o.Components.Add(new() { ["type"] = "MeshRenderer", ["Mesh"] = mesh, ["Material"] = material });
        if (solid) o.Components.Add(new() { ["type"] = "BoxCollider" });
        return o;
    }

    /// <summary>A flat piece of paint or surface lying on the ground at <paramref name="y"/>.</summary>
    private static Obj Flat(string name, Rect r, float top, string material) =>
        Box(name, r.CX, top - 0.01f, r.CZ, r.W, 0.02f, r.D, material);

    // Tops of the flat layers, far enough apart that the depth buffer keeps them apart at a distance.
    public const float RoadTop = 0.02f, SurfaceTop = 0.03f, DetailTop = 0.038f, PaintTop = 0.046f;

    private void PlaceBuilding(Obj parent, string name, Rect foot, float height, string material)
    {
        // The centre is at half the height, so the walls stand on y = 0. The height must be above
        // zero, because the roof below divides by it: at 12 m its scale of 0.3 / 12 = 0.025 gives
        // a slab 0.3 m thick, resting on the walls.
        var b = Box(name, foot.CX, height / 2, foot.CZ, foot.W, height, foot.D, material, solid: true);
        parent.Add(b);
        // A roof slab and a ledge give the blocks an outline from the driving camera.
        b.Children.Add(Box("Roof", 0, 0.5f + 0.15f / height, 0, 1.02f, 0.3f / height, 1.02f, "Roof"));
        _taken.Add(foot);
    }

    // Ground, roads, pavements.

    private void Ground()
    {
        var g = _level.Ground;
        // The centre lies 0.05 m below GroundY, half the thickness, so the top face is exactly at
        // GroundY.
        var o = Box("Ground", g.CX, _level.GroundY - 0.05f, g.CZ, g.W, 0.1f, g.D, "Grass", solid: true);
        // Put in front of the groups, which the constructor has already added to the root.
        _root.Children.Insert(0, o);
    }

    private void Road(Street s)
    {
        var r = s.Road;
        // Flat takes the height of the top face and hangs a 0.02 m slab below it, so a road at
        // RoadTop has its underside at y = 0.
        _roads.Add(Flat(s.Name, r, RoadTop, "Asphalt"));
    }

    /// <summary>
    /// Streets at right angles to this one whose road comes within 0.5 m of its own, so a side
    /// street that ends at the kerb line counts as a junction too.
    /// </summary>
    private IEnumerable<Street> Crossing(Street s) => _level.Streets.Where(o => o != s && o.AlongZ != s.AlongZ && o.Road.Overlaps(s.Road.Grow(0.5f)));

    /// <summary>Splits the range [lo, hi] of street <paramref name="s"/> by the given cuts (ranges along the street).</summary>
    private static List<(float Lo, float Hi)> Split(float lo, float hi, IEnumerable<(float Lo, float Hi)> cuts)
    {
        // Each cut is applied to the pieces left by the one before, so cuts may overlap and come
        // in any order. For 0..100 with cuts 20..30 and 25..40, the pieces become 0..20 and
        // 30..100, then 0..20 and 40..100.
        var parts = new List<(float, float)> { (lo, hi) };
        foreach (var (cl, ch) in cuts)
        {
            var next = new List<(float, float)>();
            foreach (var (a, b) in parts)
            {
                // A cut that only touches the end of a piece leaves it whole. One inside a piece
                // leaves two parts, and one that covers it leaves none.
                if (ch <= a || cl >= b) { next.Add((a, b)); continue; }
                if (cl > a) next.Add((a, cl));
                if (ch < b) next.Add((ch, b));
            }
            parts = next;
        }
        // Slivers of half a metre or less are dropped, so callers may get an empty list.
        return parts.Where(p => p.Item2 - p.Item1 > 0.5f).ToList();
    }

    /// <summary>
    /// The extent of a rectangle measured along the street, in the form that Split takes as a cut.
    /// </summary>
    private static (float, float) Along(Street s, Rect r) => s.AlongZ ? (r.Z0, r.Z1) : (r.X0, r.X1);

    private void Pavement(Street s)
    {
        foreach (int side in new[] { -1, 1 })
        {
            var band = Band(s, side);
            // Streets along Z own the corners; streets along X stop at their pavements.
            var cuts = Crossing(s).Select(o => Along(s, s.AlongZ ? o.Road : o.WithPavements))
                .Concat(_level.PavementGaps.Where(g => g.Overlaps(band)).Select(g => Along(s, g)));
            int n = 0;
            foreach (var (lo, hi) in Split(s.Lo, s.Hi, cuts))
            {
                var r = s.AlongZ ? new Rect(band.X0, lo, band.X1, hi) : new Rect(lo, band.Z0, hi, band.Z1);
                // The pavement's top is at 0.12 m and the kerb's at 0.15 m, so the kerb stands 3
                // cm proud. Neither has a collider. The kerb reuses the number that was counted up
                // here, so the two names match.
                _pavements.Add(Box($"{s.Name} pavement {(side < 0 ? "L" : "R")}{++n}", r.CX, 0.06f, r.CZ, r.W, 0.12f, r.D, "Pavement"));
                // The kerb stone along the road edge.
                float kerb = s.At + side * (s.HalfWidth + 0.1f);
                var k = s.AlongZ ? new Rect(kerb - 0.1f, lo, kerb + 0.1f, hi) : new Rect(lo, kerb - 0.1f, hi, kerb + 0.1f);
                _pavements.Add(Box($"{s.Name} kerb {(side < 0 ? "L" : "R")}{n}", k.CX, 0.075f, k.CZ, k.W, 0.15f, k.D, "Kerb"));
            }
        }
    }

    // Markings.

    private void Markings(Street s)
    {
        // Grown by 1 m, so the paint stops a metre short of the crossing road. Kept as a list
        // because several passes below go through it.
        var junctions = Crossing(s).Select(o => Along(s, o.Road.Grow(1f))).ToList();
        // The plan may give the ends in either order; Split needs the lower one first.
        var doubles = _level.DoubleLines.Where(d => d.Street == s.Name).Select(d => (MathF.Min(d.From, d.To), MathF.Max(d.From, d.To))).ToList();
        // Clears from 2.5 m before the nearer of stop line and crosswalk to 2.5 m past the
        // farther: a line at 50 and a crosswalk at 54 give 47.5..56.5.
        var crosswalks = _level.StopLines.Where(l => InStreet(s, l)).Select(l => (MathF.Min(l.At, l.Crosswalk) - 2.5f, MathF.Max(l.At, l.Crosswalk) + 2.5f)).ToList();

        // Edge lines, 0.4 m inside the kerbs.
        int n = 0;
        foreach (int side in new[] { -1, 1 })
            foreach (var (lo, hi) in Split(s.Lo + 0.5f, s.Hi - 0.5f, junctions.Concat(GapsAlong(s, side))))
                _markings.Add(Line(s, $"{s.Name} edge {++n}", s.At + side * (s.HalfWidth - 0.4f), lo, hi, 0.15f, "LineWhite"));

        // Centre: dashes (the lane divider of a one-way street too), a double solid line where overtaking is banned.
        // An arterial road has long, wide dashes down the middle and short ones between the lanes of each way.
        int d = 0;
        // On an ordinary street dashes of 3 m start every 7 m, the first 1 m into the piece: a
        // piece from 0 to 20 gets them at 1, 8 and 15. Double lines are cut out too, so that no
        // dash lies between the solid pair.
        foreach (var (lo, hi) in Split(s.Lo + 1, s.Hi - 1, junctions.Concat(doubles).Concat(crosswalks)))
            for (float p = lo + 1; p + 3 <= hi; p += 7)
                _markings.Add(Line(s, $"{s.Name} dash {++d}", s.At, p, p + (s.Arterial ? 5 : 3), s.Arterial ? 0.25f : 0.15f, "LineWhite"));
        // These lines lie one lane width either side of the middle, so double lines do not
        // interrupt them, but a pavement gap on their own side does. The counter d runs on from
        // the centre dashes, which keeps the names apart.
        if (s.Arterial)
            foreach (int side in new[] { -1, 1 })
                foreach (var (lo, hi) in Split(s.Lo + 1, s.Hi - 1, junctions.Concat(crosswalks).Concat(GapsAlong(s, side))))
                    for (float p = lo + 1; p + 2 <= hi; p += 9)
                        _markings.Add(Line(s, $"{s.Name} lane dash {++d}", s.At + side * Street.LaneWidth, p, p + 2, 0.12f, "LineWhite"));
        foreach (var (lo, hi) in doubles)
        {
            // The pair is centred 0.15 m either side of the middle and each line is 0.12 m wide,
            // leaving 0.18 m between them.
            _markings.Add(Line(s, $"{s.Name} double line a", s.At - 0.15f, lo, hi, 0.12f, "LineYellow"));
            _markings.Add(Line(s, $"{s.Name} double line b", s.At + 0.15f, lo, hi, 0.12f, "LineYellow"));
        }
    }

    /// <summary>
    /// The strip of pavement on one side (-1 or 1) over the whole street. The 1.5 m either side of
    /// its middle is a fixed number, so the strip meets the road edge only while
    /// Street.PavementWidth is 3.
    /// </summary>
    private static Rect Band(Street s, int side)
    {
        float mid = s.At + side * (s.HalfWidth + Street.PavementWidth / 2);
        return s.AlongZ
            ? new Rect(mid - 1.5f, s.Lo, mid + 1.5f, s.Hi)
            : new Rect(s.Lo, mid - 1.5f, s.Hi, mid + 1.5f);
    }

    /// <summary>
    /// Gaps on either side of the street; the overload with a side returns only those that touch
    /// that side's pavement.
    /// </summary>
    private IEnumerable<(float, float)> GapsAlong(Street s) =>
        _level.PavementGaps.Where(g => g.Overlaps(s.WithPavements)).Select(g => Along(s, g));

    private IEnumerable<(float, float)> GapsAlong(Street s, int side) =>
        _level.PavementGaps.Where(g => g.Overlaps(Band(s, side))).Select(g => Along(s, g));

    /// <summary>A stop line belongs to the street whose lanes it crosses.</summary>
    private static bool InStreet(Street s, StopLine l) =>
        s.AlongZ == !l.AtX && l.LaneFrom >= s.At - s.HalfWidth && l.LaneTo <= s.At + s.HalfWidth && l.At >= s.Lo && l.At <= s.Hi;

    /// <summary>
    /// The line is centred on across and runs from lo to hi along the street; the two axes are
    /// swapped here for streets along X.
    /// </summary>
    private static Obj Line(Street s, string name, float across, float lo, float hi, float width, string material)
    {
        var r = s.AlongZ ? new Rect(across - width / 2, lo, across + width / 2, hi) : new Rect(lo, across - width / 2, hi, across + width / 2);
        return Flat(name, r, PaintTop, material);
    }

    /// <summary>Half the width of the refuge in the middle of an arterial road's crossing.</summary>
    public const float RefugeHalf = 0.8f;

    /// <summary>
    /// Each stop line must lie within the lanes and the length of some street, as First throws when
    /// InStreet accepts none.
    /// </summary>
    private void Crosswalk(StopLine l)
    {
        // The stop line itself is painted by the stop-line prefab placed with the traffic light;
        // the city keeps the lane free of centre dashes around it and paints the crosswalk.
        // Zebra stripes across the whole street, 0.5 m wide every metre, parallel to the traffic.
        var street = _level.Streets.First(s => InStreet(s, l));
        float across0 = street.At - street.HalfWidth + 0.5f;
        // One stripe fewer than the width in metres leaves equal margins. With HalfWidth 7 there
        // are 13 stripes, centred from -6 to 6 m off the middle; on an arterial road those at -1,
        // 0 and 1 are left out for the refuge.
        int stripes = (int)MathF.Round(2 * street.HalfWidth) - 1;
        for (int i = 0; i < stripes; i++)
        {
            float a = across0 + i * 1.0f + 0.25f;
            // The middle of an arterial road's crossing is a raised refuge where walkers wait.
            if (street.Arterial && MathF.Abs(a + 0.25f - street.At) < RefugeHalf + 0.3f) continue;
            Rect stripe = l.AtX ? Rect.Of(l.Crosswalk - 1.5f, a, l.Crosswalk + 1.5f, a + 0.5f) : Rect.Of(a, l.Crosswalk - 1.5f, a + 0.5f, l.Crosswalk + 1.5f);
            _markings.Add(Flat($"{l.Name} zebra {i + 1}", stripe, PaintTop, "LineWhite"));
        }
        if (street.Arterial)
        {
            // The refuge is 5 m long in the direction of traffic, a metre longer at each end than
            // the 3 m stripes, and 1.6 m wide.
            Rect island = l.AtX ? Rect.Of(l.Crosswalk - 2.5f, street.At - RefugeHalf, l.Crosswalk + 2.5f, street.At + RefugeHalf)
                                : Rect.Of(street.At - RefugeHalf, l.Crosswalk - 2.5f, street.At + RefugeHalf, l.Crosswalk + 2.5f);
            // Unlike the paint, the refuge has a collider; its post has none.
            _markings.Add(Box($"{l.Name} refuge", island.CX, 0.075f, island.CZ, island.W, 0.15f, island.D, "Kerb", solid: true));
            _markings.Add(Box($"{l.Name} refuge post", island.CX, 0.6f, island.CZ, 0.12f, 1.2f, 0.12f, "LampPost", mesh: "cylinder"));
        }
    }

    // Buildings along the streets.

    private static readonly string[] s_facades = { "Facade1", "Facade2", "Facade3", "Facade4", "Facade5", "Facade6", "Brick", "Glass" };

    /// <summary>
    /// A plot must lie 2 m inside the ground, keep 0.8 m from the pavements of all streets, not
    /// only its own, stay out of the KeepClear areas and keep 0.9 m from footprints already taken.
    /// </summary>
    private bool Free(Rect foot)
    {
        var inner = _level.Ground.Grow(-2);
        if (foot.X0 < inner.X0 || foot.X1 > inner.X1 || foot.Z0 < inner.Z0 || foot.Z1 > inner.Z1) return false;
        foreach (var s in _level.Streets) if (foot.Overlaps(s.WithPavements.Grow(0.8f))) return false;
        foreach (var k in _level.KeepClear) if (foot.Overlaps(k)) return false;
        foreach (var t in _taken) if (foot.Overlaps(t.Grow(0.9f))) return false;
        return true;
    }

    private void Frontage(Street s)
    {
        // A named frontage, or the suburb style with houses as its default, is laid out by Lots.
        // The loop below serves the other styles.
        if (_level.Frontage.Length > 0 || _level.Style == "suburb")
        {
            Lots(s, _level.Frontage.Length > 0 ? _level.Frontage : "houses");
            return;
        }
        // The city is a terrace of blocks; the suburbs have lower houses with gardens between them;
        // the country has a farmhouse now and then among trees.
        bool suburb = _level.Style == "suburb", country = _level.Style == "country";
        foreach (int side in new[] { -1, 1 })
        {
            float p = s.Lo + 2;
            int n = 0;
            while (p < s.Hi - 4)
            {
                // The three sizes are drawn before the plot is tested, so a rejected plot uses up
                // random numbers too, and the next try 2 m further on has new sizes.
                float width = suburb ? 10 + (float)_random.NextDouble() * 4 : 9 + (float)_random.NextDouble() * 9;
                float depth = suburb ? 9 + (float)_random.NextDouble() * 3 : 11 + (float)_random.NextDouble() * 7;
                // Heights go in steps: 5, 7.5 or 10 m in the country, and 7 to 27 m by fours in
                // the city. Because of the rounding the lowest and highest come up half as often
                // as those between.
                float height = suburb || country ? 5 + (float)Math.Round(_random.NextDouble() * 2) * 2.5f : 7 + (float)Math.Round(_random.NextDouble() * 5) * 4;
                float front = s.At + side * (s.HalfWidth + (suburb ? 7f : country ? 9f : 4f));
                float back = front + side * depth;
                // On side -1 back is the smaller coordinate, so the corners go to Rect.Of in
                // descending order.
                var foot = s.AlongZ ? Rect.Of(front, p, back, p + width) : Rect.Of(p, front, p + width, back);
                if (Free(foot))
                {
                    // Three in four country plots become trees. The number is drawn only in the
                    // country, because the test on the left is made first.
                    if (country && _random.NextDouble() < 0.75)
                    {
                        // A field edge: a short row of trees instead of a house.
                        for (float t = 2; t < width - 1; t += 5)
                        {
                            // A tree every 5 m, set 2 to 6 m behind the front line. A plot 12 m
                            // wide gets two, at 2 and 7 m.
                            float along = p + t, across = front + side * (2 + (float)_random.NextDouble() * 4);
                            Tree($"{s.Name} {(side < 0 ? "L" : "R")} field tree {++n}", s.AlongZ ? across : along, s.AlongZ ? along : across);
                        }
                        // Tree records no footprint, so the whole plot is entered here to keep
                        // later plots out of the row.
                        _taken.Add(foot);
                    }
                    else PlaceBuilding(_buildings, $"{s.Name} {(side < 0 ? "L" : "R")} house {++n}", foot, height, s_facades[_random.Next(s_facades.Length)]);
                    // The 1.5 m gap is wider than the 0.9 m that Free demands, so the next plot is
                    // not refused on account of this one.
                    p += width + (suburb ? 6f : 1.5f);
                }
                else p += 2;
            }
        }
    }

    // Lamps and trees on the pavements.

    private void StreetFurniture(Street s)
    {
        // Nothing is placed within 6 m of a crossing street's pavements or 3 m of a pavement gap.
        // Gaps of both sides are used, so an entrance on one side clears the other side as well.
        var avoid = Crossing(s).Select(o => Along(s, o.WithPavements.Grow(6))).Concat(GapsAlong(s).Select(g => (g.Item1 - 3, g.Item2 + 3))).ToList();
        int n = 0;
        foreach (int side in new[] { -1, 1 })
            foreach (var (lo, hi) in Split(s.Lo + 3, s.Hi - 3, avoid))
                for (float p = lo + 2; p <= hi - 2; p += 12)
                {
                    // Lamp or tree depends on the distance from the street's start, not on a
                    // count, and is swapped between the sides so that a lamp faces a tree. At 29
                    // m, 29 / 12 rounds to 2: a lamp on side -1, a tree on side 1.
                    bool lamp = ((int)MathF.Round((p - s.Lo) / 12) + (side > 0 ? 1 : 0)) % 2 == 0;
                    float across = s.At + side * (s.HalfWidth + 2.3f);
                    float x = s.AlongZ ? across : p, z = s.AlongZ ? p : across;
                    if (lamp) Lamp($"{s.Name} lamp {++n}", x, z);
                    else Tree($"{s.Name} tree {++n}", x, z);
                }
    }

    private void Lamp(string name, float x, float z)
    {
        var pole = Box(name, x, 2.6f, z, 0.18f, 5.2f, 0.18f, "LampPost", mesh: "cylinder");
        pole.Components.Add(new() { ["type"] = "BoxCollider" });
        // Sized in the pole's scale: 3.2 × 0.18 = 0.58 m wide and 0.09 × 5.2 = 0.47 m high. Its
        // centre is 0.52 × 5.2 = 2.7 m above the pole's middle, just over the top.
        var head = Box("Head", 0, 0.52f, 0, 3.2f, 0.09f, 3.2f, "LampGlow", mesh: "sphere");
        // After dark the lamps glow and light the street round them.
        if (_level.LitLamps) head.Components.Add(new() { ["type"] = "Halo", ["Color"] = "#FFD9A0", ["Size"] = 0.9f, ["LightRange"] = 14f });
        pole.Children.Add(head);
        _props.Add(pole);
    }

    private void Tree(string name, float x, float z)
    {
        var trunk = Box(name, x, 1.2f, z, 0.35f, 2.4f, 0.35f, "Bark", mesh: "cylinder");
        trunk.Components.Add(new() { ["type"] = "BoxCollider" });
        // The crown is 2.6 to 3.4 m across. It is divided by the trunk's size below because it is
        // a child: 2.8 / 0.35 = 8, which the trunk's scale turns back into 2.8 m. Only the trunk
        // has a collider.
        float crown = 2.6f + (float)_random.NextDouble() * 0.8f;
        trunk.Children.Add(Box("Crown", 0, 1.1f, 0, crown / 0.35f, crown / 2.4f, crown / 0.35f, "Leaves", mesh: "sphere"));
        _props.Add(trunk);
    }

    // Set pieces.

    public CityBuilder PetrolStation(Rect area)
    {
        var o = _setPieces.Add(new Obj { Name = "Petrol station" });
        o.Add(Flat("Forecourt", area, SurfaceTop, "Concrete"));
        float y = 5.2f;
        // The canopy is 10 m deep, from 3 to 13 m in from the Z1 edge, and 6 m in from both sides,
        // so the area must be more than 12 m wide.
        var canopy = Rect.Of(area.X0 + 6, area.Z1 - 3, area.X1 - 6, area.Z1 - 13);
        o.Add(Box("Canopy", canopy.CX, y, canopy.CZ, canopy.W, 0.5f, canopy.D, "CanopyRed"));
        int pillar = 0;
        // Pillars stand 1 m inside the canopy's corners and end at its middle height, so their
        // tops are hidden in it.
        foreach (var (px, pz) in new[] { (canopy.X0 + 1, canopy.Z0 + 1), (canopy.X1 - 1, canopy.Z0 + 1), (canopy.X0 + 1, canopy.Z1 - 1), (canopy.X1 - 1, canopy.Z1 - 1) })
            o.Add(Box($"Pillar {++pillar}", px, y / 2, pz, 0.5f, y, 0.5f, "Concrete", solid: true));
        o.Add(Box("Pump 1", canopy.CX - 5, 0.8f, canopy.CZ, 0.8f, 1.6f, 0.6f, "Pump", solid: true));
        o.Add(Box("Pump 2", canopy.CX + 5, 0.8f, canopy.CZ, 0.8f, 1.6f, 0.6f, "Pump", solid: true));
        o.Add(Box("Price sign", area.X0 + 2, 3, area.Z1 - 1.5f, 0.3f, 6, 2.4f, "CanopyRed", solid: true));
        return this;
    }

    /// <summary>
    /// For a pit whose road lies on its Z0 side; Pit does the same for any heading.
    /// </summary>
    public CityBuilder ConstructionPit(Rect pit)
    {
        var o = _setPieces.Add(new Obj { Name = "Construction pit" });
        // The pit is only a dark surface on solid ground. It lies 8 mm above the rim, which covers
        // the same area and 0.6 m more, so the dark part shows on top.
        o.Add(Flat("Hole", pit, DetailTop, "PitDark"));
        o.Add(Flat("Rim", pit.Grow(0.6f), SurfaceTop, "Dirt"));
        // Barriers on the three sides away from the road; the road side is open (that is the danger).
        float far = pit.Z1;
        // Barriers of 2.2 m start every 2.5 m, leaving gaps of 0.3 m; a pit 10 m wide gets four.
        for (float x = pit.X0; x < pit.X1 - 0.5f; x += 2.5f)
            o.Add(Box($"Barrier {x:0}", x + 1.1f, 0.5f, far + 0.4f, 2.2f, 1f, 0.2f, "BarrierStripes", solid: true));
        // Three metres shorter than the pit and moved back by half of that, so the side barrier
        // ends level with Z1 and leaves the 3 m nearest the road open. The pit must be deeper than
        // 3 m.
        o.Add(Box("Barrier west", pit.X0 - 0.4f, 0.5f, pit.CZ + 1.5f, 0.2f, 1f, pit.D - 3, "BarrierStripes", solid: true));
        o.Add(Box("Barrier east", pit.X1 + 0.4f, 0.5f, pit.CZ + 1.5f, 0.2f, 1f, pit.D - 3, "BarrierStripes", solid: true));
        o.Add(Box("Digger arm", pit.CX + 4, 2.5f, pit.CZ + 2, 0.6f, 5, 0.6f, "CanopyYellow"));
        o.Add(Box("Warning sign", pit.X0 + 1, 1.2f, pit.Z0 + 0.2f, 1.2f, 1.2f, 0.08f, "SignRed"));
        return this;
    }

    public CityBuilder ParkingBay(Rect bay, (float X, float Z) signAt)
    {
        var o = _setPieces.Add(new Obj { Name = "Parking bay" });
        o.Add(Flat("Bay surface", bay, SurfaceTop, "Asphalt"));
        // The lines go across the two ends of the longer direction; a square bay counts as lying
        // along X.
        bool alongZ = bay.D > bay.W;
        foreach (float t in new[] { 0f, 1f })
        {
            var line = alongZ ? Rect.Of(bay.X0, bay.Z0 + t * bay.D - 0.08f, bay.X1, bay.Z0 + t * bay.D + 0.08f)
                              : Rect.Of(bay.X0 + t * bay.W - 0.08f, bay.Z0, bay.X0 + t * bay.W + 0.08f, bay.Z1);
            o.Add(Flat($"Bay line {t}", line, PaintTop, "LineWhite"));
        }
        o.Add(Box("Parking sign post", signAt.X, 1.4f, signAt.Z, 0.1f, 2.8f, 0.1f, "LampPost", solid: true, mesh: "cylinder"));
        o.Add(Box("Parking sign", signAt.X, 2.9f, signAt.Z, 0.9f, 0.9f, 0.08f, "SignBlue"));
        // Two centimetres thicker than the sign it shares a centre with, so the white plate stands
        // out 1 cm on both faces.
        o.Add(Box("Parking sign P", signAt.X, 2.9f, signAt.Z, 0.36f, 0.56f, 0.1f, "LineWhite"));
        return this;
    }

    /// <summary>A side street or back lane off the streets, for the traffic that runs round behind the houses.</summary>
    public CityBuilder ServiceRoad(Rect area, string name)
    {
        // Only a surface at road height: it is not one of the plan's streets, so it gets no
        // pavement, markings or junction gaps.
        _setPieces.Add(Flat(name, area, RoadTop, "Asphalt"));
        return this;
    }

    public CityBuilder Square(Rect area, string name)
    {
        _setPieces.Add(Flat(name, area, SurfaceTop, "Paving"));
        return this;
    }

    public CityBuilder GasDepot(Rect area)
    {
        var o = _setPieces.Add(new Obj { Name = "Gas depot" });
        o.Add(Flat("Yard", area, SurfaceTop, "Concrete"));
        // The fence runs along the back; the yard is open to the street.
        for (float x = area.X0; x <= area.X1; x += 3)
            o.Add(Box($"Fence {x:0}", x, 0.9f, area.Z1 - 0.2f, 0.08f, 1.8f, 0.08f, "LampPost"));
        o.Add(Box("Fence rail", area.CX, 1.6f, area.Z1 - 0.2f, area.W, 0.06f, 0.06f, "LampPost"));
        // The tanks are 3 m wide with centres 4 m apart, leaving 1 m between them. They collide as
        // boxes; the fence behind them has no collider.
        o.Add(Box("Storage tank 1", area.X0 + 4, 1.6f, area.Z1 - 4, 3, 3.2f, 3, "TankWhite", solid: true, mesh: "cylinder"));
        o.Add(Box("Storage tank 2", area.X0 + 8, 1.6f, area.Z1 - 4, 3, 3.2f, 3, "TankWhite", solid: true, mesh: "cylinder"));
        return this;
    }

    /// <summary>A harbour beyond a quay wall at x = <paramref name="edgeX"/>; the water lies towards <paramref name="side"/> (-1 west, +1 east).</summary>
    public CityBuilder Quay(float edgeX, Rect water, float focusZ, int side = -1)
    {
        var o = _setPieces.Add(new Obj { Name = "Harbour" });
        // The bed's top is at -3 m and it is solid, while the water above has no collider, so a
        // body that goes over the edge sinks to the bed.
        o.Add(Box("Harbour bed", water.CX, -3.05f, water.CZ, water.W, 0.1f, water.D, "Dirt", solid: true));
        o.Add(Box("Water", water.CX, -0.6f, water.CZ, water.W, 0.02f, water.D, "Water"));
        // Offsets times side point out over the water, and those with a minus point to the land.
        // The wall takes up the first 0.5 m on the water side, with its top at y = 0.
        o.Add(Box("Quay wall", edgeX + side * 0.25f, -1.5f, water.CZ, 0.5f, 3f, water.D, "QuayStone"));
        o.Add(Box("Quay edge", edgeX - side * 0.3f, 0.03f, water.CZ, 0.6f, 0.06f, water.D, "BarrierStripes"));
        o.Add(Box("Boat", edgeX + side * 12, -0.2f, focusZ - 16, 4, 1.6f, 11, "BoatHull", solid: true));
        o.Add(Box("Boat cabin", edgeX + side * 12, 1.2f, focusZ - 14, 3, 1.5f, 4, "Facade6"));
        o.Add(Box("Boat 2", edgeX + side * 20, -0.2f, focusZ + 14, 5, 2f, 14, "BoatHull", solid: true));
        o.Add(Box("Crane", edgeX - side * 8, 9, focusZ + 24, 1, 18, 1, "CanopyYellow", solid: true));
        // The 26 m jib is centred 2 m over the water, so it reaches from 11 m inland, past the
        // crane at 8 m, to 15 m out.
        o.Add(Box("Crane jib", edgeX + side * 2, 17.5f, focusZ + 24, 26, 0.8f, 0.8f, "CanopyYellow"));
        return this;
    }

    /// <summary>A fenced yard of fuel tanks, open towards the road (<paramref name="towardsRoad"/>).</summary>
    public CityBuilder FuelYard(Rect area, Layout.Heading towardsRoad)
    {
        var o = _setPieces.Add(new Obj { Name = "Fuel yard" });
        o.Add(Flat("Yard", area, SurfaceTop, "Concrete"));
        var back = towardsRoad.Back;
        // The fence runs along the side away from the road.
        bool alongX = back.AlongZ;
        // Only one of the two is used: fz when the fence runs along X, fx when it runs along Z.
        // The other is just the low edge, because that part of the heading is not positive.
        float fx = back.X > 0 ? area.X1 - 0.2f : area.X0 + 0.2f, fz = back.Z > 0 ? area.Z1 - 0.2f : area.Z0 + 0.2f;
        if (alongX)
        {
            for (float x = area.X0; x <= area.X1; x += 3) o.Add(Box($"Fence {x:0}", x, 0.9f, fz, 0.08f, 1.8f, 0.08f, "LampPost"));
            o.Add(Box("Fence rail", area.CX, 1.6f, fz, area.W, 0.06f, 0.06f, "LampPost"));
        }
        else
        {
            for (float z = area.Z0; z <= area.Z1; z += 3) o.Add(Box($"Fence {z:0}", fx, 0.9f, z, 0.08f, 1.8f, 0.08f, "LampPost"));
            o.Add(Box("Fence rail", fx, 1.6f, area.CZ, 0.06f, 0.06f, area.D, "LampPost"));
        }
        // The tanks stand 4 m in from the fence, the first 4 m from the yard's low end and the
        // second 4 m further along. The office goes in the same row, 5 m from the other end.
        float bx = alongX ? area.X0 + 4 : fx - back.X * 4, bz = alongX ? fz - back.Z * 4 : area.Z0 + 4;
        float sx = alongX ? 4 : 0, sz = alongX ? 0 : 4;
        o.Add(Box("Storage tank 1", bx, 1.6f, bz, 3, 3.2f, 3, "TankWhite", solid: true, mesh: "cylinder"));
        o.Add(Box("Storage tank 2", bx + sx, 1.6f, bz + sz, 3, 3.2f, 3, "TankWhite", solid: true, mesh: "cylinder"));
        o.Add(Box("Yard office", alongX ? area.X1 - 5 : fx - back.X * 4, 2, alongX ? fz - back.Z * 4 : area.Z1 - 5, 5, 4, 5, "Shop", solid: true));
        return this;
    }

    /// <summary>A construction pit open towards the road (<paramref name="towardsRoad"/>), fenced on its other three sides.</summary>
    public CityBuilder Pit(Rect pit, Layout.Heading towardsRoad)
    {
        var o = _setPieces.Add(new Obj { Name = "Construction pit" });
        o.Add(Flat("Hole", pit, DetailTop, "PitDark"));
        o.Add(Flat("Rim", pit.Grow(0.6f), SurfaceTop, "Dirt"));
        var back = towardsRoad.Back;
        if (back.AlongZ)
        {
            float far = back.Z > 0 ? pit.Z1 + 0.4f : pit.Z0 - 0.4f;
            for (float x = pit.X0; x < pit.X1 - 0.5f; x += 2.5f)
                o.Add(Box($"Barrier {x:0}", x + 1.1f, 0.5f, far, 2.2f, 1f, 0.2f, "BarrierStripes", solid: true));
            // The shift follows the heading, so the 3 m left open are at the road end whichever
            // way the pit faces; the branch below does the same along X.
            o.Add(Box("Barrier side 1", pit.X0 - 0.4f, 0.5f, pit.CZ + back.Z * 1.5f, 0.2f, 1f, pit.D - 3, "BarrierStripes", solid: true));
            o.Add(Box("Barrier side 2", pit.X1 + 0.4f, 0.5f, pit.CZ + back.Z * 1.5f, 0.2f, 1f, pit.D - 3, "BarrierStripes", solid: true));
        }
        else
        {
            float far = back.X > 0 ? pit.X1 + 0.4f : pit.X0 - 0.4f;
            for (float z = pit.Z0; z < pit.Z1 - 0.5f; z += 2.5f)
                o.Add(Box($"Barrier {z:0}", far, 0.5f, z + 1.1f, 0.2f, 1f, 2.2f, "BarrierStripes", solid: true));
            o.Add(Box("Barrier side 1", pit.CX + back.X * 1.5f, 0.5f, pit.Z0 - 0.4f, pit.W - 3, 1f, 0.2f, "BarrierStripes", solid: true));
            o.Add(Box("Barrier side 2", pit.CX + back.X * 1.5f, 0.5f, pit.Z1 + 0.4f, pit.W - 3, 1f, 0.2f, "BarrierStripes", solid: true));
        }
        o.Add(Box("Digger arm", pit.CX + back.X * 2, 2.5f, pit.CZ + back.Z * 2, 0.6f, 5, 0.6f, "CanopyYellow"));
        return this;
    }

    public CityBuilder LiftGarage(Rect garage, float laneX, float liftZ)
    {
        var o = _setPieces.Add(new Obj { Name = "Car lift" });
        // The lift platform lies in the lane in front of the garage, flush with the road.
        o.Add(Flat("Lift platform", Rect.Of(laneX - 2.3f, liftZ - 3.5f, laneX + 2.3f, liftZ + 3.5f), DetailTop, "LiftPlate"));
        // The frame strips cover the platform's long edges, 2.3 m either side of the lane's
        // middle, and stand up to 0.08 m high, above the platform's top.
        o.Add(Box("Lift frame L", laneX - 2.5f + 0.2f, 0.04f, liftZ, 0.2f, 0.08f, 7.2f, "BarrierStripes"));
        o.Add(Box("Lift frame R", laneX + 2.5f - 0.2f, 0.04f, liftZ, 0.2f, 0.08f, 7.2f, "BarrierStripes"));
        o.Add(Box("Lift sign", garage.X0 + 0.2f, 6, liftZ, 0.2f, 1.6f, 6, "SignBlue"));
        // The garage is used only for its X0 face, against which the door is set on the outside;
        // the building is not made here.
        o.Add(Box("Garage door", garage.X0 - 0.05f, 2.2f, liftZ, 0.1f, 4.4f, 5, "Door"));
        return this;
    }

    public CityBuilder Plaza(Rect area)
    {
        var o = _setPieces.Add(new Obj { Name = "Showcase plaza" });
        o.Add(Flat("Plaza paving", area, SurfaceTop, "Paving"));
        o.Add(Box("Podium", area.CX, 0.15f, area.CZ - 4, 8, 0.3f, 8, "Podium", solid: true, mesh: "cylinder"));
        // The flag is sized in the pole's scale: 10 × 0.15 = 1.5 m long and 0.18 × 8 = 1.44 m
        // high. Its centre is 6 × 0.15 = 0.9 m towards +X, so it starts just beside the pole.
        foreach (float dx in new[] { -12f, 12f })
            o.Add(Box($"Flag pole {dx:0}", area.CX + dx, 4, area.CZ - 6, 0.15f, 8, 0.15f, "LampPost", solid: true, mesh: "cylinder"))
             .Children.Add(Box("Flag", 6f, 0.4f, 0, 10, 0.18f, 0.1f, "CanopyRed"));
        return this;
    }
}

