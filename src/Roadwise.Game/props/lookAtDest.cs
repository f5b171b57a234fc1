using System.Numerics;
using Roadwise.Engine;
using Roadwise.Engine.Core;

namespace Roadwise.Game.Props;

/// <summary>
/// Turns its object to face <see cref="Target"/>, late in the frame so that it sees where this
/// frame's updates have put both. Smooth: an upright turn about the vertical axis that closes
/// frame time × <see cref="damping"/> of the remaining angle; otherwise a full look-at, tilting up
/// or down. A target straight above or below, or at the same place, leaves the rotation as it is.
/// </summary>
public sealed class lookAtDest : Component
{
    /// <summary>The destination to face; without it the object keeps its rotation.</summary>
    public Transform? Target;

    /// <summary>Turn smoothly about the vertical axis (true) or face the target at once (false).</summary>
    public bool smooth = true;

    /// <summary>Speed of the smooth turn, per second.</summary>
    public float damping = 6f;

    protected override void LateUpdate()
    {
        var target = Target;
        if (target == null || target.GameObject.IsDestroyed) return;
        var t = Transform;
        if (!smooth)
        {
            t.LookAt(target.Position, Vector3.UnitY);
            return;
        }
        var d = target.Position - t.Position;
        d.Y = 0f;
        if (d.LengthSquared() < 1e-10f) return;
        var goal = MathUtil.LookRotation(d, Vector3.UnitY);
        float factor = MathUtil.Clamp01(World.Clock.DeltaTime * damping);
        t.Rotation = factor >= 1f ? goal : Quaternion.Slerp(t.Rotation, goal, factor);
    }
}
