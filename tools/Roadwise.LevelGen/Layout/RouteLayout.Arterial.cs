using System.Numerics;
using Roadwise.LevelGen.City;
using Roadwise.LevelGen.Description;

namespace Roadwise.LevelGen.Layout;

public sealed partial class RouteLayout
{
    // Side streets are 6 m wide; the back lane runs behind the houses, past the deepest yard or pit.
    private const float SideStreetHalf = 3f, BackLaneOut = 32f, SideClear = 18f;

    // The waypoint cars of an arterial road drive its outer oncoming lane between two side streets
    // on the far side: out of the one near the junction ahead, into the one near the junction behind,
    // and back round a lane behind the houses. They turn right each time, across no lane of the car's,
    // and never come to a junction, so no light is theirs to wait at.
    private void ArterialTraffic(int i, LegDescription leg, Vector2 entry, Heading h, bool last, float straightEnd)
    {
        float half = Half(i), lane = half - Lane, back = half + BackLaneOut;
        var left = h.Left;
        float near = SideStreet(leg, EntryEdge(i) + 22, +1, straightEnd);
        float far = SideStreet(leg, (last ? straightEnd : leg.Length - Half(i + 1) - 22), -1, straightEnd);
        if (far - near < 60) throw new LevelException($"street \"{leg.Street}\": arterialCars need 60 m between their side streets, and there are {far - near:0} m");

        var loop = new List<Vector2>
        {
            P(entry, h, far - 7, left, lane), P(entry, h, near + 7, left, lane),
            P(entry, h, near, left, half + 4), P(entry, h, near, left, back - 3),
            P(entry, h, near + 4, left, back), P(entry, h, far - 4, left, back),
            P(entry, h, far, left, back - 3), P(entry, h, far, left, half + 4),
        };
        foreach (float d in new[] { near, far })
        {
            var road = Box(entry, h, d - SideStreetHalf, d + SideStreetHalf, left, half, back + SideStreetHalf);
            _keepClear.Add(road.Grow(1));
            _gaps.Add(Box(entry, h, d - SideStreetHalf - 1, d + SideStreetHalf + 1, left, half - 0.5f, half + Street.PavementWidth + 0.5f));
            _noWalkers.Add((P(entry, h, d, left, half + 1.5f), SideClear));
            string name = $"{leg.Street} side street {(d == near ? 1 : 2)}";
            _setPieces.Add(c => c.ServiceRoad(road, name));
            _loopRoads.Add((leg.Street, road));
        }
        var lane2 = Box(entry, h, near - SideStreetHalf, far + SideStreetHalf, left, back - SideStreetHalf, back + SideStreetHalf);
        _keepClear.Add(lane2.Grow(1));
        _setPieces.Add(c => c.ServiceRoad(lane2, $"{leg.Street} back lane"));
        _loopRoads.Add((leg.Street, lane2));

        _out.Loops.Add(new WaypointLoop($"Street {i + 1} arterial loop", loop, PlaceOnLoop(loop, leg.ArterialCars)));
        _carCount += leg.ArterialCars;
    }

    private readonly List<(string Street, Rect Road)> _loopRoads = new();

    // The nearest place to `from` (moving `step` metres at a time along the street) where a side
    // street on the far side clears the yards and pits beside it.
    private static float SideStreet(LegDescription leg, float from, int step, float straightEnd)
    {
        for (float d = from; d > 10 && d < straightEnd + 20; d += 2 * step)
            if (!leg.Beside.Any(b => b.Side == "left" && MathF.Abs(b.At - d) < 16 + SideStreetHalf + 2)) return d;
        throw new LevelException($"street \"{leg.Street}\": no room for the arterial cars' side street");
    }

    // Cars spread evenly round the loop by distance, each heading for the waypoint after its place.
    private static List<(Vector2 At, float Yaw, int Next)> PlaceOnLoop(List<Vector2> loop, int cars)
    {
        float perimeter = 0;
        for (int k = 0; k < loop.Count; k++) perimeter += Vector2.Distance(loop[k], loop[(k + 1) % loop.Count]);
        var placed = new List<(Vector2, float, int)>();
        for (int c = 0; c < cars; c++)
        {
            float s = perimeter * c / cars;
            for (int k = 0; ; k++)
            {
                var a = loop[k];
                var b = loop[(k + 1) % loop.Count];
                float len = Vector2.Distance(a, b);
                if (s <= len || k == loop.Count - 1)
                {
                    var dir = (b - a) / len;
                    float yaw = MathF.Round(MathF.Atan2(-dir.X, -dir.Y) * 180 / MathF.PI, 2);
                    placed.Add((a + dir * MathF.Min(s, len), yaw == -180 ? 180 : yaw, (k + 1) % loop.Count));
                    break;
                }
                s -= len;
            }
        }
        return placed;
    }

    // A loop's roads keep off the other streets and out of the water.
    private void CheckLoopRoads()
    {
        foreach (var (street, road) in _loopRoads)
        {
            foreach (var s in _streets)
                if (s.Name != street && s.WithPavements.Overlaps(road))
                    throw new LevelException($"street \"{street}\": the arterial cars' side streets run into \"{s.Name}\"");
            foreach (var w in _out.Water)
                if (w.Overlaps(road))
                    throw new LevelException($"street \"{street}\": the arterial cars' side streets run into the water");
        }
    }
}
