using Roadwise.Engine;
using Roadwise.Engine.Core;
using Roadwise.Engine.Rendering;

namespace Roadwise.Game.Props;

/// <summary>
/// Eases a camera's focal distance towards <see cref="lerpTo"/> by smoothed frame time ×
/// <see cref="damping"/> a frame. Once it is strictly within <see cref="Optimizer"/> of it, the two
/// ends swap and it eases back (<see cref="PingPong"/>), or the component switches itself off and
/// the focus stays. While the player has depth of field switched off for the run it leaves the
/// focus alone.
/// </summary>
public sealed class lerpDOF : Component
{
    /// <summary>The other end of the swing; 0 takes the effect's focal distance when waking.</summary>
    public float startFL;

    /// <summary>The focal distance aimed at now.</summary>
    public float lerpTo = 8f;

    /// <summary>Speed factor of the easing, per second.</summary>
    public float damping = 0.25f;

    /// <summary>Half-width of the band around <see cref="lerpTo"/> that counts as arrived.</summary>
    public float Optimizer = 0.25f;

    /// <summary>On arrival swap the ends and go back (true), or stop (false).</summary>
    public bool PingPong = true;

    private DepthOfField? _dof;

    protected override void Awake()
    {
        _dof = GetComponent<DepthOfField>();
        if (startFL == 0f && _dof != null) startFL = _dof.FocalDistance;
    }

    protected override void Update()
    {
        if (_dof == null || !DepthOfField.GloballyEnabled) return;
        float focus = MathUtil.Lerp(_dof.FocalDistance, lerpTo, World.Clock.SmoothDeltaTime * damping);
        _dof.FocalDistance = focus;
        if (!(focus > lerpTo - Optimizer && focus < lerpTo + Optimizer)) return;
        if (PingPong) (lerpTo, startFL) = (startFL, lerpTo);
        else Enabled = false;
    }
}
