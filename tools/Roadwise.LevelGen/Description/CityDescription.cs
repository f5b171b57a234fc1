using Roadwise.LevelGen.City;
using Roadwise.LevelGen.Layout;

namespace Roadwise.LevelGen.Description;

/// <summary>
/// A city written out street by street, for a level whose scene is still kept by hand: the streets
/// and markings, the places buildings must keep clear of, the named buildings and the set pieces.
/// Rectangles are [x0, z0, x1, z1] in any corner order.
/// </summary>
public sealed class CityDescription
{
    public List<StreetDescription> Streets { get; set; } = new();
    public List<DoubleLineDescription> DoubleLines { get; set; } = new();
    public List<StopLineDescription> StopLines { get; set; } = new();
    public List<float[]> KeepClear { get; set; } = new();
    public List<float[]> PavementGaps { get; set; } = new();
    public List<BuildingDescription> Buildings { get; set; } = new();
    public List<SetPieceDescription> SetPieces { get; set; } = new();
    public float[] Ground { get; set; } = [];

    public CityPlan ToPlan(string name, int seed) => new(
        name, seed,
        Streets.Select(s => new Street(s.Name, s.AlongZ, s.At, s.From, s.To, s.OneWay)).ToList(),
        DoubleLines.Select(d => new DoubleLine(d.Street, d.From, d.To)).ToList(),
        StopLines.Select(l => new StopLine(l.Name, l.AtX, l.At, l.LaneFrom, l.LaneTo, l.Crosswalk)).ToList(),
        KeepClear.Select(r => R(r, "keepClear")).ToList(),
        PavementGaps.Select(r => R(r, "pavementGaps")).ToList(),
        Buildings.Select(b => new Building(b.Name, R(b.Foot, $"building \"{b.Name}\""), b.Height, b.Material)).ToList(),
        c => { foreach (var p in SetPieces) p.Place(c); },
        R(Ground, "ground"));

    internal static Rect R(float[] r, string what) => r.Length == 4
        ? Rect.Of(r[0], r[1], r[2], r[3])
        : throw new LevelException($"city: {what} needs a rectangle [x0, z0, x1, z1]");
}

public sealed class StreetDescription
{
    public string Name { get; set; } = "";
    public bool AlongZ { get; set; }
    public float At { get; set; }
    public float From { get; set; }
    public float To { get; set; }
    public bool OneWay { get; set; }
}

public sealed class DoubleLineDescription
{
    public string Street { get; set; } = "";
    public float From { get; set; }
    public float To { get; set; }
}

public sealed class StopLineDescription
{
    public string Name { get; set; } = "";
    public bool AtX { get; set; }
    public float At { get; set; }
    public float LaneFrom { get; set; }
    public float LaneTo { get; set; }
    public float Crosswalk { get; set; }
}

public sealed class BuildingDescription
{
    public string Name { get; set; } = "";
    public float[] Foot { get; set; } = [];
    public float Height { get; set; }
    public string Material { get; set; } = "";
}

/// <summary>A set piece of the city: petrolStation, constructionPit, parkingBay, square, gasDepot, quay, liftGarage or plaza.</summary>
public sealed class SetPieceDescription
{
    public string Kind { get; set; } = "";
    public float[] Area { get; set; } = [];
    public string? Name { get; set; }
    /// <summary>parkingBay: where its sign stands [x, z].</summary>
    public float[]? Sign { get; set; }
    /// <summary>quay: the x of the quay wall, and where along it the boats and the crane gather.</summary>
    public float EdgeX { get; set; }
    public float FocusZ { get; set; }
    /// <summary>liftGarage: the lane the lift lies in and where along it.</summary>
    public float LaneX { get; set; }
    public float LiftZ { get; set; }

    public void Place(CityBuilder c)
    {
        var area = CityDescription.R(Area, $"set piece \"{Kind}\"");
        switch (Kind)
        {
            case "petrolStation": c.PetrolStation(area); break;
            case "constructionPit": c.ConstructionPit(area); break;
            case "parkingBay":
                if (Sign is not { Length: 2 }) throw new LevelException("city: a parkingBay needs its sign [x, z]");
                c.ParkingBay(area, (Sign[0], Sign[1]));
                break;
            case "square": c.Square(area, Name ?? "Square"); break;
            case "gasDepot": c.GasDepot(area); break;
            case "quay": c.Quay(EdgeX, area, FocusZ); break;
            case "liftGarage": c.LiftGarage(area, LaneX, LiftZ); break;
            case "plaza": c.Plaza(area); break;
            default: throw new LevelException($"city: set piece \"{Kind}\" is not petrolStation, constructionPit, parkingBay, square, gasDepot, quay, liftGarage or plaza");
        }
    }
}
