namespace Roadwise.Engine.Rendering;

/// <summary>
/// A depth-of-field image effect on a camera: what lies at <see cref="FocalDistance"/> (world units
/// from the camera) is sharp, what lies nearer or farther is blurred the more the farther it is from
/// that distance. The component's enabled switch turns the effect on and off; the player's setting
/// <see cref="GloballyEnabled"/> can turn every such effect off.
/// </summary>
public sealed class DepthOfField : Core.Component
{
    /// <summary>Distance in world units from the camera that is in focus.</summary>
    public float FocalDistance = 10f;

    /// <summary>Depth of the sharp band around the focal distance, in world units.</summary>
    public float FocalRange = 6f;

    /// <summary>Largest blur radius, in pixels of a 720-line screen.</summary>
    public float MaxBlur = 6f;

    /// <summary>
    /// The setting that allows the effect at all. It starts from the environment variable
    /// ROADWISE_DOF ("0", "false" or "off" switch it off) and the game's settings may change it.
    /// </summary>
    public static bool GloballyEnabled { get; set; } = ReadEnvironment(EnvironmentVariables.Read(EnvironmentVariables.DepthOfField));

    /// <summary>True when the effect should be drawn for its camera this frame.</summary>
    public bool IsEffective => GloballyEnabled && IsActiveAndEnabled;

    /// <summary>Reads the ROADWISE_DOF setting: unset or anything but "0", "false", "off" allows the effect.</summary>
    public static bool ReadEnvironment(string? value)
    {
        if (string.IsNullOrWhiteSpace(value)) return true;
        var v = value.Trim();
        return !(v == "0" || v.Equals("false", StringComparison.OrdinalIgnoreCase) || v.Equals("off", StringComparison.OrdinalIgnoreCase));
    }
}
