using System.Globalization;
using System.Text;

namespace Roadwise.LevelGen.City;


/// <summary>An axis-aligned rectangle on the ground (x and z ranges).</summary>
public record struct Rect(float X0, float Z0, float X1, float Z1)
{
    public static Rect Of(float xa, float za, float xb, float zb) => new(MathF.Min(xa, xb), MathF.Min(za, zb), MathF.Max(xa, xb), MathF.Max(za, zb));
    public Rect Grow(float d) => new(X0 - d, Z0 - d, X1 + d, Z1 + d);
    public bool Overlaps(Rect o) => X0 < o.X1 && o.X0 < X1 && Z0 < o.Z1 && o.Z0 < Z1;
    public float CX => (X0 + X1) / 2;
    public float CZ => (Z0 + Z1) / 2;
    public float W => X1 - X0;
    public float D => Z1 - Z0;
}

/// <summary>
/// A straight street: along Z when <see cref="AlongZ"/>, else along X; <see cref="At"/> is its centre line.
/// A street is two 5 m lanes wide; an arterial road four, two each way.
/// </summary>
public record Street(string Name, bool AlongZ, float At, float From, float To, bool OneWay = false, bool Arterial = false)
{
    public const float LaneWidth = 5f, PavementWidth = 3f;
    public float HalfWidth => Arterial ? 2 * LaneWidth : LaneWidth;
    public float Lo => MathF.Min(From, To);
    public float Hi => MathF.Max(From, To);
    public Rect Road => Across(HalfWidth);
    public Rect WithPavements => Across(HalfWidth + PavementWidth);
    private Rect Across(float half) => AlongZ ? new Rect(At - half, Lo, At + half, Hi) : new Rect(Lo, At - half, Hi, At + half);
}

/// <summary>A piece of a street's centre line painted as a double solid line.</summary>
public record DoubleLine(string Street, float From, float To);


/// <summary>At x = At when <see cref="AtX"/> (on a street along X), else at z = At; the lane spans LaneFrom..LaneTo on the other axis.</summary>
public record StopLine(string Name, bool AtX, float At, float LaneFrom, float LaneTo, float Crosswalk);

/// <summary>An explicit building: footprint, height and facade material.</summary>
public record Building(string Name, Rect Foot, float Height, string Material);

/// <summary>The static city of a level: streets, markings, buildings, furniture and set pieces, on a ground rectangle.</summary>
public record CityPlan(string Name, int Seed, List<Street> Streets, List<DoubleLine> DoubleLines, List<StopLine> StopLines,
    List<Rect> KeepClear, List<Rect> PavementGaps, List<Building> Buildings, Action<CityBuilder> SetPieces,
    Rect Ground, float GroundY = 0f, bool LitLamps = false, string Style = "city", string Frontage = "");
