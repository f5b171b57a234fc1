/*
 * Walks the described streets from the start, carrying the entry point and heading from one to the
 * next, and fills a LevelLayout with the route, rule checks, lights, walkers and traffic. Each
 * street is added first, then furnished by Along, and ends in Junction or Goal. The private lists
 * gather what the city plan needs, and set pieces are kept as callbacks that run when a
 * CityBuilder builds the plan. Order matters: walkers avoid just the spots recorded before them,
 * and the checks and the ground at the end need all streets in place.
 */
using System.Numerics;
using Roadwise.LevelGen.City;
using Roadwise.LevelGen.Description;

namespace Roadwise.LevelGen.Layout;

/// <summary>
/// Lays a described route out on the ground: streets along the four headings, joined at junctions,
/// with the car's lane 2.5 m right of each centre line (traffic keeps right). Everything placed along
/// a street is measured from where the car enters it; across it, from its centre line.
/// </summary>
public sealed partial class RouteLayout
{
    /// <summary>
    /// The middle of the 5 m lane beside the centre line. On an arterial road, 10 m wide each side,
    /// the outer lane's middle is 10 - 2.5 = 7.5 m out.
    /// </summary>
    private const float Lane = 2.5f;
    /// <summary>
    /// All three are measured from the junction's centre: back along the street turned into,
    /// straight on past the junction, and straight on to the water's edge.
    /// </summary>
    private const float StubLength = 40f, ContinuedLength = 52f, QuayDistance = 32f;
    private const float Cruise = 38f;

    /// <summary>
    /// Picked by a running index modulo the length, so the colours repeat after the last.
    /// </summary>
    private static readonly string[] s_shirts = { "#3C6EB4", "#C0392B", "#2E8B57", "#E0A526", "#7D3C98", "#D35400", "#16A085", "#8E6E53" };
    private static readonly string[] s_paints = { "#2F6FD0", "#E8E4D8", "#C83A2E", "#3A3F45", "#E0B030", "#3C8C5A" };

    private readonly LevelDescription _d;
    private readonly LevelLayout _out = new();
    private readonly List<Street> _streets = new();
    private readonly List<DoubleLine> _doubleLines = new();
    private readonly List<StopLine> _stopLines = new();
    /// <summary>
    /// Areas handed to the city plan; a new set piece records its own here, usually a little larger
    /// than what it draws.
    /// </summary>
    private readonly List<Rect> _keepClear = new();
    private readonly List<Rect> _gaps = new();
    private readonly List<Building> _buildings = new();
    /// <summary>
    /// Run in the order recorded. Each callback holds the rectangles computed during layout, so
    /// they must be final when it is added.
    /// </summary>
    private readonly List<Action<CityBuilder>> _setPieces = new();
    /// <summary>
    /// Circles that strolling walkers keep out of. Walkers reads the list as it stands, so an entry
    /// added later affects the following streets alone.
    /// </summary>
    private readonly List<(Vector2 At, float Clear)> _noWalkers = new();
    /// <summary>
    /// The walker count runs on across streets, so shirt colours continue from one street to the
    /// next instead of starting over.
    /// </summary>
    private int _walkerCount, _carCount;

    private RouteLayout(LevelDescription d) => _d = d;

    /// <summary>
    /// The lists fill up during a run, so each level gets an instance of its own.
    /// </summary>
    public static LevelLayout Build(LevelDescription d) => new RouteLayout(d).Run();

    /// <summary>
    /// Steps a metres along and c metres across from the origin. From (0, 0) heading east, a = 8
    /// and c = 2.5 to the right give (8, 2.5), since right of east is south, +Z.
    /// </summary>
    private static Vector2 P(Vector2 origin, Heading along, float a, Heading across, float c) => origin + along.V * a + across.V * c;

    /// <summary>Half the road width of street <paramref name="i"/>: two 5 m lanes, or four on an arterial road.</summary>
    private float Half(int i) => _d.Legs[i].Arterial ? 2 * Street.LaneWidth : Street.LaneWidth;

    private float PavementOuter(int i) => Half(i) + Street.PavementWidth;

    /// <summary>The car's lane along street <paramref name="i"/>, from its centre line: the outer lane of an arterial road.</summary>
    private float CruiseLane(int i) => Half(i) - Lane;

    /// <summary>The lane the car turns from at the end of street <paramref name="i"/>: the inner one before a left turn.</summary>
    private float TurnLane(int i) => _d.Legs[i].End?.Turn == "left" ? Lane : CruiseLane(i);

    /// <summary>The lane the car comes into street <paramref name="i"/> by: a left turn ends in the inner lane.</summary>
    private float EntryLane(int i) => i > 0 && _d.Legs[i - 1].End!.Turn == "left" ? Lane : CruiseLane(i);

    /// <summary>How far into street <paramref name="i"/> the road behind the car's entry reaches: past the street before it, or the start square.</summary>
    private float EntryEdge(int i) => i == 0 ? 12 : Half(i - 1);

    /// <summary>Across one way of street <paramref name="i"/>: rule checks are this many 5 m lanes wide.</summary>
    private float Ways(int i) => Half(i) / Street.LaneWidth;

    private LevelLayout Run()
    {
        if (_d.Legs.Count == 0) throw new LevelException("the route has no streets");
        if (_d.Start.Length != 2) throw new LevelException("start must be [x, z]");
        var heading = Heading.Parse(_d.Heading);
        var entry = new Vector2(_d.Start[0], _d.Start[1]);
        float backEnd = 0; // how far the street reaches behind the car's entry point
        JunctionDescription? previous = null;

        _out.CarHeading = heading;
        _out.CarStart = P(entry, heading, 8, heading.Right, CruiseLane(0));
        _keepClear.Add(Square(entry, heading, -12, 12, Half(0) + 5));
        _setPieces.Add(c => c.Square(Square(entry, heading, -10, 12, Half(0) + 5), "Start square"));
        _buildings.Add(new Building("Start end", Square(entry, heading, -26, -14, Half(0) + 4), 10, "Facade2"));
        // Along starts the first street's evenly spaced points from the same 26 m, so the two
        // numbers must change together.
        _out.Route.Add(new RoutePoint(P(entry, heading, 26, heading.Right, CruiseLane(0)), 30));

        for (int i = 0; i < _d.Legs.Count; i++)
        {
            var leg = _d.Legs[i];
            bool last = i == _d.Legs.Count - 1;
            if (leg.Length < 40) throw new LevelException($"street \"{leg.Street}\": length {leg.Length} is shorter than 40 m");
            // The rest of the code relies on this: it reads End and the following street for each
            // street but the last, and a goal for the last.
            if (last != (leg.End == null)) throw new LevelException($"street \"{leg.Street}\": {(last ? "the last street ends at the goal, not at a junction" : "only the last street may end without a junction")}");
            var junction = entry + heading.V * leg.Length;

            // How far the road surface reaches from the entry. For a 200 m street meeting a plain
            // one it is 205 m, across the whole junction; with roadworks ahead it is 252 m and at
            // a quay 232 m.
            float front = last ? leg.Length : leg.Length + leg.End!.Straight switch
            {
                "roadworks" or "closed" => ContinuedLength,
                "quay" => QuayDistance,
                "" => Half(i + 1),
                var s => throw new LevelException($"street \"{leg.Street}\": straight on \"{s}\" is not roadworks, quay, closed or empty"),
            };
            if (leg.ArterialCars > 0 && !leg.Arterial) throw new LevelException($"street \"{leg.Street}\": arterialCars run on an arterial road only");
            if (leg.Arterial && leg.OneWay) throw new LevelException($"street \"{leg.Street}\": an arterial road runs both ways");
            // The sign turns the reach behind the entry into a start position: a 40 m stub starts
            // the street at -40.
            AddStreet(leg.Street, entry, heading, -backEnd, front, leg.OneWay, leg.Arterial);

            Along(i, leg, entry, heading, last);
            if (last)
            {
                Goal(leg, entry, heading);
                break;
            }

            var next = heading.Turn(leg.End!.Turn);
            Junction(i, leg, entry, heading, junction, next);
            previous = leg.End;
            // Without a stub the value is negative, so the next street begins at the side edge of
            // this one, whose own surface already covers the junction. With a stub it begins 40 m
            // behind the junction and runs through it.
            backEnd = leg.End.Stub switch
            {
                "wrongway" or "open" => StubLength,
                "" => -Half(i),
                var s => throw new LevelException($"street \"{leg.Street}\": stub \"{s}\" is not wrongway, open or empty"),
            };
            // The next street is measured from the junction's centre, not from its edge, which is
            // why later distances add half the width of the street before.
            entry = junction;
            heading = next;
        }

        CheckStreetsApart();
        // Has to come before CheckLoopRoads, which tests against the water this fills in, and
        // before the plan, since quays add kept-clear areas and set pieces.
        var ground = Ground();
        CheckLoopRoads();
        if (_d.Frontage is not ("" or "houses" or "terraces" or "sheds" or "offices"))
            throw new LevelException($"frontage \"{_d.Frontage}\" is not houses, terraces, sheds or offices");
        // Lamps and style are left out here; the Generator sets them from the theme.
        _out.City = new CityPlan(_d.Name, _d.Seed, _streets, _doubleLines, _stopLines, _keepClear, _gaps, _buildings,
            c => { foreach (var p in _setPieces) p(c); }, ground, Frontage: _d.Frontage);
        return _out;
    }

    /// <summary>A rectangle from <paramref name="a0"/> to <paramref name="a1"/> along the street and ±<paramref name="half"/> across its centre line.</summary>
    private static Rect Square(Vector2 origin, Heading h, float a0, float a1, float half) => Box(origin, h, a0, a1, h.Right, -half, half);

    /// <summary>
    /// Built from two opposite corners. Going north or west, or across to the left, the second
    /// corner can have the smaller coordinate, so Rect.Of is given corners in either order.
    /// </summary>
    private static Rect Box(Vector2 origin, Heading along, float a0, float a1, Heading across, float c0, float c1)
    {
        var p = P(origin, along, a0, across, c0);
        var q = P(origin, along, a1, across, c1);
        return Rect.Of(p.X, p.Y, q.X, q.Y);
    }

    /// <summary>
    /// The fixed coordinate goes first, then the two ends in driving order, so for a street going
    /// north or west the first end is the larger number.
    /// </summary>
    private void AddStreet(string name, Vector2 entry, Heading h, float from, float to, bool oneWay, bool arterial)
    {
        var a = entry + h.V * from;
        var b = entry + h.V * to;
        _streets.Add(h.AlongZ
            ? new Street(name, true, a.X, a.Y, b.Y, oneWay, arterial)
            : new Street(name, false, a.Y, a.X, b.X, oneWay, arterial));
    }

    // What stands along a street: checks, set pieces beside it, walkers, oncoming traffic, route points.
    private void Along(int i, LegDescription leg, Vector2 entry, Heading h, bool last)
    {
        var r = h.Right;
        // End of the stretch where things may stand, leaving room for the turn check and the
        // corner, or for the goal. A 200 m street meeting a plain one gives 200 - 5 - 23 = 172 m;
        // a last street of 200 m with the default goal at 180 m gives 168 m.
        float straightEnd = last ? (leg.Goal ?? leg.Length - 20) - 12 : leg.Length - Half(i + 1) - 23;

        if (leg.SpeedTrap is { } trap)
        {
            Within(leg, trap, 20, straightEnd);
            // On an arterial road the trap is centred 5 m out and two lanes wide, covering both
            // lanes of the car's way; otherwise it sits in the one lane.
            _out.SpeedTraps.Add(new Placed($"Speed trap {_out.SpeedTraps.Count + 1}", P(entry, h, trap, r, leg.Arterial ? Half(i) / 2 : Lane), h, Ways(i)));
        }
        if (leg.DoubleLine is { } dl)
        {
            if (dl.Length != 2 || dl[1] <= dl[0]) throw new LevelException($"street \"{leg.Street}\": doubleLine must be [from, to] with from < to");
            Within(leg, dl[0], 14, straightEnd);
            // The line may run 10 m further than other things, since it lies on the centre line.
            Within(leg, dl[1], 14, straightEnd + 10);
            float mid = (dl[0] + dl[1]) / 2;
            _out.DoubleLines.Add((new Placed($"Double line check {_out.DoubleLines.Count + 1}", entry + h.V * mid, h), dl[1] - dl[0]));
            var a = entry + h.V * dl[0];
            var b = entry + h.V * dl[1];
            // Stored as world coordinates along the street's axis, in driving order, so they fall
            // rather than rise going north or west.
            _doubleLines.Add(new DoubleLine(leg.Street, h.AlongZ ? a.Y : a.X, h.AlongZ ? b.Y : b.X));
        }
        // Comes before Walkers so that yards, pits and bays have recorded their no-walker spots.
        foreach (var b in leg.Beside) Beside(i, leg, entry, h, b, straightEnd);

        // Route points along the straight: evenly, at most 60 m apart; the last in the lane the car turns from.
        float start = i == 0 ? 26 : EntryEdge(i) + 9;
        float span = straightEnd - start;
        // At least one step, so there is a point at straightEnd whatever the length; on a street
        // with a junction that point moves the car into its turn lane. From 26 to 172 m the span
        // of 146 m gives 3 steps, with points at about 75, 123 and 172 m.
        int steps = Math.Max(1, (int)MathF.Ceiling(span / 60f));
        for (int k = 1; k <= steps; k++)
            _out.Route.Add(new RoutePoint(P(entry, h, start + span * k / steps, r, k == steps && !last ? TurnLane(i) : CruiseLane(i)), k == steps && !last ? 34 : Cruise));

        // Also before Walkers, because its side streets cut the pavement and are recorded as
        // no-walker spots.
        if (leg.ArterialCars > 0) ArterialTraffic(i, leg, entry, h, last, straightEnd);
        Walkers(i, leg, entry, h, last);
        if (leg.Oncoming > 0) Oncoming(i, leg, entry, h, last);
    }

    /// <summary>
    /// Both limits are allowed values.
    /// </summary>
    private static void Within(LegDescription leg, float at, float lo, float hi)
    {
        if (at < lo || at > hi) throw new LevelException($"street \"{leg.Street}\": {at} m is outside the straight part of the street ({lo:0}..{hi:0} m)");
    }

    private void Beside(int i, LegDescription leg, Vector2 entry, Heading h, BesideDescription b, float straightEnd)
    {
        float roadHalf = Half(i), pavementOuter = PavementOuter(i);
        var side = b.Side switch { "right" => h.Right, "left" => h.Left, _ => throw new LevelException($"street \"{leg.Street}\": side \"{b.Side}\" is not left or right") };
        switch (b.Kind)
        {
            case "fuel":
            {
                Within(leg, b.At, 30, straightEnd - 6);
                // A yard 30 m along the street, starting half a metre behind the pavement. The gap
                // below covers the pavement in front of it.
                var yard = Box(entry, h, b.At - 15, b.At + 15, side, pavementOuter + 0.5f, pavementOuter + 24);
                _keepClear.Add(yard.Grow(1));
                _gaps.Add(Box(entry, h, b.At - 15, b.At + 15, side, roadHalf + 0.5f, pavementOuter + 0.5f));
                _setPieces.Add(c => c.FuelYard(yard, side.Back));
                var tank = P(entry, h, b.At, side, roadHalf + 6);
                _out.FuelTanks.Add(tank);
                _noWalkers.Add((tank, 20));
                // At the yard's front corner at the far end, facing into the yard, for vehicles leaving it.
                if (b.Signal) ExitSignal("yard", P(entry, h, b.At + 13, side, pavementOuter + 1), side);
                break;
            }
            case "pit":
            {
                if (b.Signal) throw new LevelException($"street \"{leg.Street}\": a construction pit has no exit for a signal");
                Within(leg, b.At, 24, straightEnd);
                var pit = Box(entry, h, b.At - 12, b.At + 12, side, pavementOuter + 0.5f, pavementOuter + 12);
                _keepClear.Add(pit.Grow(1.5f));
                _gaps.Add(Box(entry, h, b.At - 14, b.At + 14, side, roadHalf + 0.5f, pavementOuter + 0.5f));
                _setPieces.Add(c => c.Pit(pit, side.Back));
                // The number counts fatal zones so far, quay edges included, so pit numbers can
                // skip but do not repeat.
                _out.FatalZones.Add(new Zone($"Construction pit {_out.FatalZones.Count + 1} zone", new Vector2(pit.CX, pit.CZ), new Vector2(pit.W, pit.D)));
                // Centred on the middle of the road, so the radius clears the pavements on both
                // sides, not just the one beside the pit.
                _noWalkers.Add((entry + h.V * b.At, 20));
                break;
            }
            case "parking":
            {
                if (b.Side != "right") throw new LevelException($"street \"{leg.Street}\": a parking bay lies on the right, where the car's lane is");
                Within(leg, b.At, 20, straightEnd);
                // The bay starts at the road's edge and takes 14 by 5 m where the pavement would
                // be; the kept-clear area and the gap reach 1 m past each end.
                var bay = Box(entry, h, b.At - 7, b.At + 7, side, roadHalf, roadHalf + 5);
                _keepClear.Add(Box(entry, h, b.At - 8, b.At + 8, side, roadHalf - 1, roadHalf + 9));
                _gaps.Add(Box(entry, h, b.At - 8, b.At + 8, side, roadHalf - 0.5f, roadHalf + 5.5f));
                var sign = P(entry, h, b.At - 8.5f, side, roadHalf + 6.5f);
                _setPieces.Add(c => c.ParkingBay(bay, (sign.X, sign.Y)));
                _out.ParkingBays.Add(new Placed($"Parking bay {_out.ParkingBays.Count + 1}", P(entry, h, b.At, side, roadHalf + 2.5f), h));
                _noWalkers.Add((entry + h.V * b.At, 12));
                // Beyond the bay at its far end, inside the ground kept clear for it, facing back along the bay.
                if (b.Signal) ExitSignal("bay", P(entry, h, b.At + 7, side, roadHalf + 6.5f), h.Back);
                break;
            }
            default:
                throw new LevelException($"street \"{leg.Street}\": \"{b.Kind}\" is not fuel, pit or parking");
        }
    }

    /// <summary>
    /// Yards and bays share one count through the level, so the number stays unique whatever the
    /// kind.
    /// </summary>
    private void ExitSignal(string what, Vector2 at, Heading facing) =>
        _out.ExitSignals.Add(new Placed($"Exit signal {_out.ExitSignals.Count + 1} ({what})", at, facing));

    /// <summary>
    /// Distances back along h are from the junction's centre, so hB, half the street turned into,
    /// comes first in each; along next it is hA instead.
    /// </summary>
    private void Junction(int i, LegDescription leg, Vector2 entry, Heading h, Vector2 j, Heading next)
    {
        var end = leg.End!;
        var r = h.Right;
        bool right = end.Turn == "right";
        string n = (i + 1).ToString();
        // Across this street (hA) and the one turned into (hB), and the lanes turned from and into.
        float hA = Half(i), hB = Half(i + 1), lA = TurnLane(i), lB = EntryLane(i + 1);

        // The turn: the indicator check in the approach, then the route round the corner. At a
        // light the route has a point on the stop line, where the autopilot waits for green, and
        // the indicator stays on until the turn itself.
        _out.TurnChecks.Add((new Placed($"{(right ? "Right" : "Left")} turn check {n}", P(j, h, -(hB + 19), r, leg.Arterial ? hA / 2 : Lane), h, 0.7143f * Ways(i)), right));
        bool signalled = end.Light is "red" or "green";
        // Read before the light is added further down, so it is the name that light will get; the
        // route's stop point refers to it.
        string lightName = $"Traffic light {_out.Lights.Count + 1}";
        string side = right ? "right" : "left";
        if (right)
        {
            // For two plain streets the points lie 13 m before the centre, 10.5 m at the stop line
            // if there is a light, 5 m at the junction's edge, then 7 and 14 m along the new
            // street. At the edge the point moves 1.1 m right, towards the corner.
            _out.Route.Add(new RoutePoint(P(j, h, -(hB + 8), r, lA), 22, signalled ? "" : side));
            if (signalled) _out.Route.Add(new RoutePoint(P(j, h, -(hB + 5.5f), r, lA), 16, StopFor: lightName));
            _out.Route.Add(new RoutePoint(P(j, h, -hB, r, lA + 1.1f), 16, signalled ? side : ""));
            _out.Route.Add(new RoutePoint(P(j, next, hA + 2, next.Right, lB), 16));
            _out.Route.Add(new RoutePoint(P(j, next, hA + 9, next.Right, lB), 24));
        }
        else
        {
            _out.Route.Add(new RoutePoint(P(j, h, -(hB + 7), r, lA), 20, signalled ? "" : side));
            if (signalled) _out.Route.Add(new RoutePoint(P(j, h, -(hB + 5.5f), r, lA), 16, StopFor: lightName));
            // A left turn passes just short of the junction's middle, near the centre lines of
            // both streets, and then settles into the inner lane of the new street.
            _out.Route.Add(new RoutePoint(P(j, h, -3.2f, r, 0.2f), 15, signalled ? side : ""));
            _out.Route.Add(new RoutePoint(P(j, next, 4.5f, next.Right, 1.2f), 15));
            _out.Route.Add(new RoutePoint(P(j, next, hA + 9, next.Right, lB), 26));
        }

        switch (end.Light)
        {
            case "red" or "green":
            {
                // Same spot as the route's stop point; change both together. With a plain street
                // ahead the stop line is 10.5 m before the centre and the crossing's middle 7.5 m,
                // 3 m beyond it.
                var stop = P(j, h, -(hB + 5.5f), r, lA);
                var crosswalk = j - h.V * (hB + 2.5f);
                string name = lightName;
                _out.Lights.Add(new LightPlace(name, stop, h, end.Light == "red", crosswalk, hA, lA));
                var lane0 = j + r.V * 0;
                var lane1 = j + r.V * hA;
                // The line covers the car's half of the road, from the centre line to the right
                // edge. Right can point to smaller coordinates, hence Min and Max.
                _stopLines.Add(h.AlongZ
                    ? new StopLine($"Stop line {n}", false, stop.Y, MathF.Min(lane0.X, lane1.X), MathF.Max(lane0.X, lane1.X), crosswalk.Y)
                    : new StopLine($"Stop line {n}", true, stop.X, MathF.Min(lane0.Y, lane1.Y), MathF.Max(lane0.Y, lane1.Y), crosswalk.X));
                // Where cross traffic turns over the crossing the crossers wait for the car, or they
                // would hold the cross cars through the few seconds their cycler opens the way.
                var crossers = new WalkerGroup { Name = $"Crossing {n}", StartsOn = _d.CrossersFromStart && end.Cross == 0, Light = name };
                // Both ends lie 1.4 m beyond the road's edge, on the pavements. The two crossers
                // walk in opposite directions, half a metre either side of the crossing's middle.
                var a = crosswalk + r.V * (hA + 1.4f);
                var b = crosswalk - r.V * (hA + 1.4f);
                crossers.Walkers.Add(new Walker($"Crosser {n} a", a + h.V * 0.5f, b + h.V * 0.5f, s_shirts[(i * 2 + 4) % s_shirts.Length]));
                crossers.Walkers.Add(new Walker($"Crosser {n} b", b - h.V * 0.5f, a - h.V * 0.5f, s_shirts[(i * 2 + 5) % s_shirts.Length]));
                _out.WalkerGroups.Add(crossers);
                // Switches the crossers on from 50 m before the junction, also those that did not
                // start on. The path must match the group's name above.
                _out.GroupVolumes.Add(new GroupVolume(Volume($"J{n} volume", j, h, -50, 10, MathF.Max(10, hA)), [$"Pedestrians/Crossing {n}"], []));
                // This street's walkers are already placed, so the spot counts for those of later
                // streets.
                _noWalkers.Add((crosswalk, hA + 5));
                break;
            }
            case "": break;
            default: throw new LevelException($"street \"{leg.Street}\": light \"{end.Light}\" is not red, green or empty");
        }

        switch (end.Straight)
        {
            case "roadworks":
                _out.Roadworks.Add(new Placed($"Roadworks {_out.Roadworks.Count + 1}", j + h.V * (hB + 19), h, hA / Street.LaneWidth));
                // Stands 2 m beyond the end of the continued road and closes the view along it.
                _buildings.Add(new Building($"Closed end {n}", Square(j, h, ContinuedLength + 2, ContinuedLength + 16, hA + 4), 14, "Facade3"));
                _keepClear.Add(Square(j, h, hB + 13, hB + 23, hA + 1));
                break;
            case "closed":
                _buildings.Add(new Building($"Closed end {n}", Square(j, h, ContinuedLength + 2, ContinuedLength + 16, hA + 4), 14, "Facade4"));
                break;
            case "quay":
            {
                if (h.AlongZ) throw new LevelException($"street \"{leg.Street}\": a quay needs a street running east or west");
                float edge = j.X + h.X * QuayDistance;
                // Reaches from 4 m before the edge to 1 m past it, across the full width of the
                // road.
                _out.FatalZones.Add(new Zone($"Quay edge zone {n}", j + h.V * (QuayDistance - 1.5f), h.AlongZ ? new Vector2(2 * hA, 5) : new Vector2(5, 2 * hA)));
                // Kept for Ground, because the water's extent depends on the bounds of all
                // streets.
                _quays.Add((edge, h.X, j.Y));
                break;
            }
        }

        if (end.Cross > 0) CrossTraffic(i, leg, j, h, next, signalled);

        // The check lies on the stub, 4 m past the edge of the street the car came along, and
        // faces the way a car turning the wrong way would drive.
        if (end.Stub == "wrongway")
            _out.WrongWays.Add(new Placed($"Wrong way check {n}", j - next.V * (hA + 4), next.Back, hB / Street.LaneWidth));
        if (end.Stub is "wrongway" or "open")
            _buildings.Add(new Building($"Stub end {n}", Square(j, next, -StubLength - 16, -StubLength - 2, hB + 4), 12, "Facade5"));
    }

    /// <summary>
    /// The X of the water's edge, +1 or -1 for water to the east or west, and the Z of the street
    /// that leads to it.
    /// </summary>
    private readonly List<(float EdgeX, int Side, float FocusZ)> _quays = new();

    // Cars in the oncoming lane of the street turned into come to the junction and turn into the
    // oncoming lane of the street the car came along, to near its start. They cross the car's way,
    // so only at a light (the car waits for green and gives way) and only where no oncoming traffic
    // shares either lane.
    private void CrossTraffic(int i, LegDescription leg, Vector2 j, Heading h, Heading next, bool signalled)
    {
        var end = leg.End!;
        var after = _d.Legs[i + 1];
        if (!signalled) throw new LevelException($"street \"{leg.Street}\": cross traffic needs a traffic light at the junction");
        if (end.Cross > 2) throw new LevelException($"street \"{leg.Street}\": at most 2 cross traffic cars");
        if (leg.Oncoming > 0 || after.Oncoming > 0) throw new LevelException($"street \"{leg.Street}\": cross traffic would share a lane with the oncoming traffic of \"{(leg.Oncoming > 0 ? leg.Street : after.Street)}\"");
        if (after.OneWay) throw new LevelException($"street \"{leg.Street}\": cross traffic cannot come along the one-way street \"{after.Street}\"");
        // The cars' route starts 55 m beyond the edge of the junction, so the street must be
        // longer than that with some room to spare.
        if (after.Length < 80) throw new LevelException($"street \"{leg.Street}\": cross traffic needs 80 m of \"{after.Street}\"");
        // On an arterial road they keep to the inner oncoming lane; the outer one is the waypoint cars'.
        float hA = Half(i), hB = Half(i + 1);
        var c = next.Left; // across the street turned into, to its oncoming lane
        // Listed from the far end towards the junction, in driving order; the points after these
        // lead round the corner and back along the car's street.
        var route = new List<Vector2> { P(j, next, hA + 55, c, Lane), P(j, next, hA + 4, c, Lane) };
        if (end.Turn == "right")
        {
            // They turn left, across the middle of the junction.
            route.Add(P(j, next, -1.2f, c, 0.5f));
            route.Add(P(j, h, -hB, h.Left, Lane));
        }
        else
        {
            // They turn right, round the near corner.
            route.Add(P(j, next, 5, c, 3.6f));
            route.Add(P(j, h, -(hB + 2), h.Left, Lane));
        }
        // Ends 6 m behind the entry on the first street; on a later one, 7 m past the edge of the
        // street before, clear of that junction. A first street of 120 m puts it 126 m back from
        // this junction.
        route.Add(P(j, h, -(leg.Length - (i == 0 ? -6 : EntryEdge(i) + 7)), h.Left, Lane));
        // The first car stands 18 m behind the hold and a second 14 m behind it: with a plain
        // street, 24 and 38 m from the centre, the hold at 6 m.
        var cars = Enumerable.Range(0, end.Cross).Select(k => P(j, next, hA + 19 + 14 * k, c, Lane)).ToList();
        _out.Cross.Add(new CrossTraffic($"J{i + 1}", route, cars, next.Back, P(j, next, hA + 1, c, Lane), next));
        _carCount += end.Cross;
    }

    private void Goal(LegDescription leg, Vector2 entry, Heading h)
    {
        float g = leg.Goal ?? leg.Length - 20;
        // The default goal is 20 m before the end, so a last street without its own goal needs at
        // least 50 m, more than the general minimum of 40 m.
        if (g < 30 || g > leg.Length - 14) throw new LevelException($"street \"{leg.Street}\": the goal at {g} m must be 30 m in and 14 m before the street's end ({leg.Length} m)");
        int i = _d.Legs.Count - 1;
        _out.Goal = new Placed("Goal", entry + h.V * g, h, Half(i) / Street.LaneWidth);
        // The car drives on past the goal at low speed; the check above keeps this point on the
        // street.
        _out.Route.Add(new RoutePoint(P(entry, h, g + 14, h.Right, CruiseLane(i)), 18));
        var square = Square(entry, h, leg.Length - 2, leg.Length + 14, Half(i) + 7);
        _keepClear.Add(square);
        _setPieces.Add(c => c.Square(Square(entry, h, leg.Length - 1, leg.Length + 14, Half(i) + 7), "Goal square"));
        _buildings.Add(new Building("Goal hall", Square(entry, h, leg.Length + 16, leg.Length + 32, Half(i) + 7), 18, "Facade1"));
    }

    private Zone Volume(string name, Vector2 origin, Heading h, float a0, float a1, float half)
    {
        var r = Square(origin, h, a0, a1, half);
        return new Zone(name, new Vector2(r.CX, r.CZ), new Vector2(r.W, r.D));
    }

    private void Walkers(int i, LegDescription leg, Vector2 entry, Heading h, bool last)
    {
        string group = $"Street {i + 1} walkers";
        var g = new WalkerGroup { Name = group, StartsOn = i == 0 };
        float lo = 14, hi = (last ? leg.Length : leg.Length - 14);
        int placed = 0;
        // Tries three places per walker wanted, spread evenly, because some are refused. If too
        // many are, the street gets fewer walkers without an error.
        for (int k = 0; k < leg.Walkers * 3 && placed < leg.Walkers; k++)
        {
            float at = lo + (hi - lo) * (k + 0.5f) / (leg.Walkers * 3);
            int side = (k % 2 == 0) ? 1 : -1;
            // Sides alternate with k, and each pair of tries swaps between 1.4 and 1.8 m from the
            // road's edge, so walkers do not all share one line.
            float across = side * (Half(i) + (k % 4 < 2 ? 1.4f : 1.8f));
            var a = P(entry, h, at - 12, h.Right, across);
            var b = P(entry, h, at + 12, h.Right, across);
            // Each path is 24 m long and is tested at both ends and its middle, 12 m apart. A new
            // spot with a clear radius below 6 m could fall between the tests.
            if (_noWalkers.Any(n => Vector2.Distance(n.At, a) < n.Clear || Vector2.Distance(n.At, b) < n.Clear || Vector2.Distance(n.At, (a + b) / 2) < n.Clear)) continue;
            // The path must start at least 4 m in and may pass hi by at most 8 m, so the first
            // tries on a long list are often refused.
            if (at - 12 < 4 || at + 12 > hi + 8) continue;
            g.Walkers.Add(new Walker($"Walker {i + 1}.{++placed}", a, b, s_shirts[(_walkerCount++) % s_shirts.Length]));
        }
        if (g.Walkers.Count == 0) return;
        _out.WalkerGroups.Add(g);
        if (i == 0) return;
        // Here i is the number of the street before, since names count from 1: entering street 3,
        // where i is 2, switches off the walkers and crossing of street 2.
        var disable = new List<string> { $"Pedestrians/Street {i} walkers", $"Pedestrians/Crossing {i}" };
        // Ends 50 m before the junction, where the crossing's own volume begins. The minimum of 18
        // keeps the volume at least 10 m long on a short street.
        float end = MathF.Max(18, (last ? leg.Length : leg.Length - 50));
        _out.GroupVolumes.Add(new GroupVolume(Volume($"Street {i + 1} volume", entry, h, 8, end, 6), [$"Pedestrians/{group}"], disable.ToArray()));
    }

    private void Oncoming(int i, LegDescription leg, Vector2 entry, Heading h, bool last)
    {
        if (leg.OneWay) throw new LevelException($"street \"{leg.Street}\": a one-way street has no oncoming traffic");
        if (!last && leg.End!.Turn != "right") throw new LevelException($"street \"{leg.Street}\": oncoming traffic would cross the car's left turn at the junction; keep it to streets that end in a right turn");
        var l = h.Left;
        // Where the cars come from: 8 m past the end of a last street, beyond the junction but
        // short of the barrier if the road goes on, else just before the junction. For 200 m and a
        // plain street ahead: 208, 219 or 190 m.
        float from = last ? leg.Length + 8 : leg.End!.Straight is "roadworks" or "closed" ? leg.Length + Half(i + 1) + 14 : leg.Length - Half(i + 1) - 5;
        float to = i == 0 ? -6 : EntryEdge(i) + 7;
        _out.Traffic.Add(new TrafficLane($"Street {i + 1} oncoming", P(entry, h, from, l, Lane), P(entry, h, to, l, Lane), h.Back, leg.Oncoming));
        _carCount += leg.Oncoming;
    }

    private void CheckStreetsApart()
    {
        // Comparison starts two places on, since consecutive streets meet at their junction and
        // have to touch. Others must keep 4 m between their pavements.
        for (int a = 0; a < _streets.Count; a++)
            for (int b = a + 2; b < _streets.Count; b++)
                if (_streets[a].WithPavements.Grow(4).Overlaps(_streets[b].WithPavements))
                    throw new LevelException($"streets \"{_streets[a].Name}\" and \"{_streets[b].Name}\" overlap; only streets that meet at a junction may touch");
    }

    private Rect Ground()
    {
        float x0 = float.MaxValue, z0 = float.MaxValue, x1 = float.MinValue, z1 = float.MinValue;
        foreach (var s in _streets)
        {
            var r = s.WithPavements;
            x0 = MathF.Min(x0, r.X0); z0 = MathF.Min(z0, r.Z0); x1 = MathF.Max(x1, r.X1); z1 = MathF.Max(z1, r.Z1);
        }
        var ground = new Rect(x0 - 80, z0 - 80, x1 + 80, z1 + 80);
        foreach (var (edge, side, focus) in _quays)
        {
            // The water runs from the edge to 100 m beyond the ground, on the quay's side, over
            // the ground's full depth.
            var water = side < 0 ? new Rect(ground.X0 - 100, ground.Z0, edge, ground.Z1) : new Rect(edge, ground.Z0, ground.X1 + 100, ground.Z1);
            foreach (var s in _streets)
                if (s.Road.Overlaps(water.Grow(-0.5f)))
                    throw new LevelException($"street \"{s.Name}\" runs into the water beyond the quay");
            // The ground stops at the edge, leaving the basin open. The kept-clear area reaches 4
            // m inland and 60 m over the water, 45 m each way from the street's centre line.
            ground = side < 0 ? ground with { X0 = edge } : ground with { X1 = edge };
            _keepClear.Add(side < 0 ? new Rect(edge - 60, focus - 45, edge + 4, focus + 45) : new Rect(edge - 4, focus - 45, edge + 60, focus + 45));
            float e = edge;
            int sd = side;
            _setPieces.Add(c => c.Quay(e, water, focus, sd));
            _out.Water.Add(water);
        }
        return ground;
    }
}
