using Roadwise.Engine.Core;
using Roadwise.Engine.Physics;

namespace Roadwise.Game.TestDrive;

/// <summary>
/// A trigger volume that shows a HUD object while any body is inside it, whatever its tag: the
/// object is shown when the first collider enters and hidden when the last one leaves. Used by the
/// test-drive scene's loading zone.
/// </summary>
public sealed class ShowWhileInside : Component
{
    /// <summary>The HUD object shown while something is inside.</summary>
    public GameObject? Message;

    // Room for a few colliders from the start, so the first car to drive in grows nothing.
    private readonly HashSet<Collider> _inside = new(4, ReferenceEqualityComparer.Instance);

    /// <summary>Colliders inside the volume right now.</summary>
    public int InsideCount => _inside.Count;

    protected override void Start() => Message?.SetActive(_inside.Count > 0);

    public override void OnTriggerEnter(Collider other)
    {
        if (_inside.Add(other) && _inside.Count == 1) Message?.SetActive(true);
    }

    public override void OnTriggerExit(Collider other)
    {
        if (_inside.Remove(other) && _inside.Count == 0) Message?.SetActive(false);
    }
}
