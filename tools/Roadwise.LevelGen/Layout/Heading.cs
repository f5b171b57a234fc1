using System.Numerics;

namespace Roadwise.LevelGen.Layout;

/// <summary>One of the four street directions. North is -Z, east +X; a vector's Y is the world's Z.</summary>
public readonly record struct Heading(int X, int Z)
{
    public static readonly Heading North = new(0, -1), East = new(1, 0), South = new(0, 1), West = new(-1, 0);

    public static Heading Parse(string name) => name switch
    {
        "north" => North, "east" => East, "south" => South, "west" => West,
        _ => throw new LevelException($"heading \"{name}\" is not north, east, south or west"),
    };

    public Vector2 V => new(X, Z);

    /// <summary>The direction to the driver's right.</summary>
    public Heading Right => new(-Z, X);
    public Heading Left => new(Z, -X);
    public Heading Back => new(-X, -Z);

    public Heading Turn(string side) => side switch
    {
        "right" => Right, "left" => Left,
        _ => throw new LevelException($"turn \"{side}\" is not left or right"),
    };

    /// <summary>The yaw (degrees about Y) of an object whose forward axis points this way.</summary>
    public float Yaw => (X, Z) switch { (0, -1) => 0, (1, 0) => -90, (0, 1) => 180, _ => 90 };

    /// <summary>A street in this direction runs along Z.</summary>
    public bool AlongZ => X == 0;
}

/// <summary>A description that cannot be laid out; the message says what and where.</summary>
public sealed class LevelException(string message) : Exception(message);
