using System.Text.Json;
using System.Text.Json.Serialization;

namespace Roadwise.LevelGen.Description;

/// <summary>
/// One level as a designer writes it (content/levels/NAME.json): the route as a chain of streets
/// joined at junctions, and what stands along each street and at each junction. Distances are
/// metres along the street from where the car enters it.
/// </summary>
public sealed class LevelDescription
{
    /// <summary>File name of the generated scene and city, e.g. "level4".</summary>
    public string Name { get; set; } = "";

    [JsonPropertyName("//")] public string? Comment { get; set; }
    public string Title { get; set; } = "";
    public int Theme { get; set; }
    public int Seed { get; set; }

    /// <summary>Start of the first street (its centre line); the car starts 8 m in, heading <see cref="Heading"/>.</summary>
    public float[] Start { get; set; } = [0, 34];
    public string Heading { get; set; } = "north";

    /// <summary>
    /// What lines the streets, in place of the theme's style: "houses" (gabled houses behind hedges),
    /// "terraces" (tall narrow houses side by side), "sheds" (warehouses and works) or "offices"; empty for the theme's own.
    /// </summary>
    public string Frontage { get; set; } = "";

    /// <summary>What the tutorial or the level-finished panel says; empty for the default.</summary>
    public string FinishMessage { get; set; } = "";

    public List<LegDescription> Legs { get; set; } = new();

    /// <summary>
    /// The zebra crossers at the lights walk from the start of the level, rather than from when the car
    /// comes near: at a later light they have crossed on an earlier red, so a car arriving at green
    /// drives on (crossings where cross traffic turns keep theirs until the car comes).
    /// </summary>
    public bool CrossersFromStart { get; set; }

    /// <summary>For a level whose scene is kept by hand: its city written out street by street, instead of a route.</summary>
    public CityDescription? City { get; set; }

    public static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = false,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };
}

/// <summary>One street of the route, driven from its start to the junction at its end (or to the goal).</summary>
public sealed class LegDescription
{
    public string Street { get; set; } = "";
    [JsonPropertyName("//")] public string? Comment { get; set; }

    /// <summary>From where the car enters the street to the centre of the junction at its end.</summary>
    public float Length { get; set; }

    /// <summary>Both lanes run the way the route drives (a one-way street).</summary>
    public bool OneWay { get; set; }

    /// <summary>
    /// A four-lane arterial road, two lanes each way, with wider junctions at its ends and refuges in
    /// its crossings; the car keeps to the outer lane and moves to the inner one before a left turn.
    /// </summary>
    public bool Arterial { get; set; }

    /// <summary>
    /// On an arterial road: waypoint traffic cars in its outer oncoming lane, which come out of a side
    /// street near its far end and turn off into one near its start, round a back lane behind the houses.
    /// </summary>
    public int ArterialCars { get; set; }

    /// <summary>Distance of a 40 km/h speed trap, or null.</summary>
    public float? SpeedTrap { get; set; }

    /// <summary>A double solid centre line from..to, or null.</summary>
    public float[]? DoubleLine { get; set; }

    /// <summary>Walkers strolling on the pavements of this street.</summary>
    public int Walkers { get; set; }

    /// <summary>Traffic cars coming the other way in the oncoming lane.</summary>
    public int Oncoming { get; set; }

    /// <summary>Set pieces beside the street.</summary>
    public List<BesideDescription> Beside { get; set; } = new();

    /// <summary>The junction at the end; null on the last street.</summary>
    public JunctionDescription? End { get; set; }

    /// <summary>On the last street: distance of the goal.</summary>
    public float? Goal { get; set; }
}

/// <summary>Something beside a street: "fuel" (an explosive tank in a yard), "pit" (a fatal construction pit) or "parking".</summary>
public sealed class BesideDescription
{
    public string Kind { get; set; } = "";
    public float At { get; set; }
    /// <summary>"left" or "right" of the driving direction.</summary>
    public string Side { get; set; } = "right";
    /// <summary>For a fuel yard or a parking bay: a red/green lamp on its own at its exit, tied to nothing else.</summary>
    public bool Signal { get; set; }
}

/// <summary>A junction at the end of a street: which way the route turns and what waits there.</summary>
public sealed class JunctionDescription
{
    /// <summary>"left" or "right".</summary>
    public string Turn { get; set; } = "";

    /// <summary>"red" or "green": a traffic light with its stop line and zebra crossing, starting in that colour; "" for none.</summary>
    public string Light { get; set; } = "";

    /// <summary>What lies straight on: "roadworks" (the flashing hazard), "quay" (water, a fatal edge), "closed" or "" (the street ends at the junction).</summary>
    public string Straight { get; set; } = "";

    /// <summary>The street beyond the junction the other way from the turn: "wrongway" (a one-way stub towards the junction, with the check), "open" or "" (none).</summary>
    public string Stub { get; set; } = "";

    /// <summary>
    /// Cross traffic at a signalled junction: that many cars in the oncoming lane of the street the route
    /// turns into, which come to the junction and turn into the oncoming lane of the street the car came
    /// along; a junction cycler opens their approach in turn.
    /// </summary>
    public int Cross { get; set; }
}
