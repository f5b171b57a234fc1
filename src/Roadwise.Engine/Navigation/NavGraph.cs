using Roadwise.Engine.Core;

namespace Roadwise.Engine.Navigation;

/// <summary>
/// Settings of the world's navigation graph. The graph itself is made of every live
/// <see cref="NavLane"/>; a scene needs at most one NavGraph, and without one the defaults apply.
/// </summary>
public sealed class NavGraph : Component
{
    /// <summary>Lane points closer than this are one junction.</summary>
    public float ConnectDistance = 0.5f;

    /// <summary>An agent or destination farther than this from every lane moves in a straight line instead.</summary>
    public float MaxSnapDistance = 25f;

    protected internal override void OnEnable() => World.Navigation.SetSettings(this);

    protected internal override void OnDisable() => World.Navigation.SetSettings(null, this);
}
