using Roadwise.Engine;
using Roadwise.Engine.Core;
using Roadwise.Engine.Rendering;

namespace Roadwise.Game.Props;

/// <summary>
/// Keeps a camera's depth of field focused on whatever lies straight ahead: every physics step a
/// ray of unlimited length goes out along the camera's forward axis, and the focal distance trails
/// the hit distance by step time × <see cref="delay"/>. With nothing ahead the focus stays. The
/// component switches the effect with itself; when the effect is off in the scene, or the player
/// has switched depth of field off for the run, it switches itself off at start.
/// </summary>
public sealed class AutoDOF : Component
{
    /// <summary>Speed factor of the focus change, per second.</summary>
    public float delay = 1f;

    /// <summary>The camera's transform, taken when the component wakes.</summary>
    public Transform? cameraTransform;

    /// <summary>The effect on the same object, taken when the component wakes.</summary>
    public DepthOfField? dof;

    // Whether the effect was on before this component first switched it, as the scene left it.
    private bool _effectOnInScene;
    private bool _started;

    protected override void Awake()
    {
        dof = GetComponent<DepthOfField>();
        cameraTransform = Transform;
        _effectOnInScene = dof != null && dof.Enabled;
    }

    protected override void Start()
    {
        _started = true;
        if (!_effectOnInScene || !DepthOfField.GloballyEnabled) Enabled = false;
    }

    protected override void OnEnable()
    {
        // The first enabling comes before start has looked at the scene's choice; it must not overrule it.
        if (dof != null && (_effectOnInScene || _started)) dof.Enabled = true;
    }

    protected override void OnDisable()
    {
        if (dof != null) dof.Enabled = false;
    }

    protected override void FixedUpdate()
    {
        if (dof == null || cameraTransform == null) return;
        if (!DepthOfField.GloballyEnabled)
        {
            Enabled = false;
            return;
        }
        if (!World.Physics.Raycast(cameraTransform.Position, cameraTransform.Forward, out var hit)) return;
        dof.FocalDistance = MathUtil.Lerp(dof.FocalDistance, hit.Distance, Clock.FixedDeltaTime * delay);
    }
}
