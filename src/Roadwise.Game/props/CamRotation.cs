using Roadwise.Engine.Core;

namespace Roadwise.Game.Props;

/// <summary>
/// The orbit settings of a <see cref="MyCamera"/>: what it orbits, at what distance and angles, and
/// how it answers the player. <see cref="Arrange"/> asks the camera to re-arrange itself around a
/// new target (the picker sets it).
/// </summary>
public sealed class CamRotation
{
    /// <summary>The transform the camera orbits.</summary>
    public Transform? targetObject;

    /// <summary>Set to have the camera re-frame its target; the camera clears it once done.</summary>
    public bool Arrange;

    /// <summary>Height above the target's origin that the camera looks at.</summary>
    public float LookHeight = 0.6f;

    /// <summary>Metres the view is shifted to the camera's left, so the target stands right of the centre (beside a side panel).</summary>
    public float SideOffset;

    /// <summary>Distance from the look point, and its limits for zooming.</summary>
    public float Distance = 7f;
    public float MinDistance = 2.5f;
    public float MaxDistance = 14f;

    /// <summary>Turn about the vertical axis and tilt above the horizon, in degrees.</summary>
    public float Yaw = 200f;
    public float Pitch = 14f;
    public float MinPitch = 3f;
    public float MaxPitch = 70f;

    /// <summary>Degrees of turn per reference pixel dragged.</summary>
    public float DragSpeed = 0.3f;

    /// <summary>Fraction of the distance one wheel notch zooms.</summary>
    public float ZoomStep = 0.12f;

    /// <summary>Degrees per second of the slow turn while nobody touches the camera.</summary>
    public float IdleSpeed = 6f;

    /// <summary>Seconds without input before the slow turn starts.</summary>
    public float IdleDelay = 3f;

    /// <summary>How quickly the camera catches up with its wanted place (per second).</summary>
    public float Damping = 6f;

    /// <summary>Distance kept in front of an obstacle the camera pulls in for.</summary>
    public float ObstacleMargin = 0.4f;
}
