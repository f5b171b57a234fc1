namespace Roadwise.Engine.Content;

/// <summary>
/// The values a scene file may give a number field (or each number of a vector field), both ends
/// included. Loading and validation refuse anything outside, naming the range; a field without
/// this attribute takes numbers from -<see cref="SceneNumbers.Limit"/> to <see cref="SceneNumbers.Limit"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class SceneRangeAttribute(double min, double max) : Attribute
{
    public double Min { get; } = min;
    public double Max { get; } = max;
}

/// <summary>The number limits every scene value is held to.</summary>
public static class SceneNumbers
{
    /// <summary>
    /// Largest size of a number in a scene file when its field names no range: the towns are a few
    /// hundred metres across, and a value far beyond that only breaks the physics.
    /// </summary>
    public const double Limit = 1_000_000;

    /// <summary>Each axis of an object's scale goes from -<see cref="ScaleLimit"/> to <see cref="ScaleLimit"/>.</summary>
    public const double ScaleLimit = 10_000;

    /// <summary>Writes a limit as a designer would: 1000000, 0.001.</summary>
    public static string Format(double x) => x.ToString("0.######", System.Globalization.CultureInfo.InvariantCulture);
}
