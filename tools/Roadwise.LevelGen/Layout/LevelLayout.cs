using System.Numerics;
using Roadwise.LevelGen.City;

namespace Roadwise.LevelGen.Layout;

/// <summary>A point of the autopilot's route: where, how fast, and which indicator to show on the way there.</summary>
/// <summary>A point of the autopilot's route; <paramref name="StopFor"/> names the light whose stop line it stands on.</summary>
public readonly record struct RoutePoint(Vector2 At, float SpeedKmh, string Indicator = "", string StopFor = "");

/// <summary>Something placed at a point, facing a heading; <paramref name="Wide"/> stretches it across (an arterial road's checks span both lanes of a way).</summary>
public readonly record struct Placed(string Name, Vector2 At, Heading Facing, float Wide = 1);

/// <summary>
/// A traffic light at a stop line, in the lane <paramref name="Lane"/> m right of the centre line of a
/// street <paramref name="RoadHalf"/> m wide each side; the light starts red or green.
/// </summary>
public readonly record struct LightPlace(string Name, Vector2 At, Heading Facing, bool StartsRed, Vector2 Crosswalk, float RoadHalf, float Lane);

/// <summary>A walker strolling between two points on a pavement.</summary>
public readonly record struct Walker(string Name, Vector2 From, Vector2 To, string Color);

/// <summary>Walkers switched on together, and the volume that switches them on.</summary>
public sealed class WalkerGroup
{
    public required string Name { get; init; }
    public required bool StartsOn { get; init; }
    public List<Walker> Walkers { get; } = new();
    /// <summary>For crossers: the traffic light whose zebra crossing they use.</summary>
    public string? Light { get; init; }
}

/// <summary>A box volume on the ground, axis-aligned: centre and size (x, z).</summary>
public readonly record struct Zone(string Name, Vector2 Centre, Vector2 Size);

/// <summary>A trigger volume that switches walker groups as the car enters it.</summary>
public readonly record struct GroupVolume(Zone Zone, string[] Enable, string[] Disable);

/// <summary>Traffic cars driving a route of two waypoints.</summary>
public readonly record struct TrafficLane(string Name, Vector2 From, Vector2 To, Heading Facing, int Cars);

/// <summary>
/// Cross traffic at a junction: cars driving <paramref name="Route"/> (waypoints in order), standing at
/// first in its second leg, and the hold at the junction mouth that a junction cycler shows and hides.
/// </summary>
public readonly record struct CrossTraffic(string Junction, List<Vector2> Route, List<Vector2> Cars, Heading Facing, Vector2 Hold, Heading HoldAlong);

/// <summary>
/// Waypoint traffic cars on a closed loop of waypoints; each car starts at its place, facing along
/// the loop, and drives first to waypoint <c>Next</c>.
/// </summary>
public readonly record struct WaypointLoop(string Name, List<Vector2> Waypoints, List<(Vector2 At, float Yaw, int Next)> Cars);

/// <summary>Everything the scene and the city of a level are written from.</summary>
public sealed class LevelLayout
{
    public CityPlan City { get; set; } = null!;
    public Vector2 CarStart { get; set; }
    public Heading CarHeading { get; set; }
    public List<RoutePoint> Route { get; } = new();
    public List<LightPlace> Lights { get; } = new();
    public List<(Placed Place, bool Right)> TurnChecks { get; } = new();
    public List<Placed> SpeedTraps { get; } = new();
    public List<(Placed Place, float Length)> DoubleLines { get; } = new();
    public List<Placed> WrongWays { get; } = new();
    /// <summary>Roadworks barriers across a street: centre and the street's heading.</summary>
    public List<Placed> Roadworks { get; } = new();
    public List<Vector2> FuelTanks { get; } = new();
    public List<Zone> FatalZones { get; } = new();
    public List<Placed> ParkingBays { get; } = new();
    public List<WalkerGroup> WalkerGroups { get; } = new();
    public List<GroupVolume> GroupVolumes { get; } = new();
    public List<TrafficLane> Traffic { get; } = new();
    /// <summary>Red/green lamps on their own at the exits of yards and bays; each faces the way its head shows.</summary>
    public List<Placed> ExitSignals { get; } = new();
    public List<CrossTraffic> Cross { get; } = new();
    /// <summary>Waypoint traffic cars running round loops beside the arterial roads.</summary>
    public List<WaypointLoop> Loops { get; } = new();
    /// <summary>The basin beyond a quay: a fatal volume down to its bed.</summary>
    public List<Rect> Water { get; } = new();
    public Placed Goal { get; set; }
}
