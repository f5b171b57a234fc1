using Roadwise.Engine.Core;
using Roadwise.Engine.Physics;
using static Roadwise.Game.Level.LevelScene;

namespace Roadwise.Game.Props;

/// <summary>
/// Objects that belong to a zone (a school-zone sign, warning lights): shown when the player's car
/// enters the trigger volume and hidden when it leaves, in array order. At start they can be shown
/// (<see cref="EnableOnStart"/>) and then hidden (<see cref="DisableOnStart"/>).
/// </summary>
public sealed class EnableDisable_obj : Component
{
    /// <summary>The objects shown while the car is in the zone.</summary>
    public GameObject[] EnabledObj = [];

    /// <summary>Show them all when the component starts.</summary>
    public bool EnableOnStart;

    /// <summary>Hide them all when the component starts (after <see cref="EnableOnStart"/>).</summary>
    public bool DisableOnStart;

    protected override void Start()
    {
        if (EnableOnStart) SetAll(true);
        if (DisableOnStart) SetAll(false);
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (IsPlayer(other)) SetAll(true);
    }

    public override void OnTriggerExit(Collider other)
    {
        if (IsPlayer(other)) SetAll(false);
    }

    private void SetAll(bool shown)
    {
        var objects = EnabledObj;
        if (objects == null) return;
        for (int i = 0; i < objects.Length; i++) objects[i]?.SetActive(shown);
    }
}
