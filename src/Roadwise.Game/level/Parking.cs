using Roadwise.Engine.Core;
using Roadwise.Engine.Physics;
using static Roadwise.Game.Level.LevelScene;

namespace Roadwise.Game.Level;

/// <summary>
/// A parking bay. While the player's car stands in it the parking sign shows and every stay
/// notification counts; on the <see cref="FinalTime"/>-th one the log says "Level Clear". Nothing
/// else happens then. Leaving the bay hides the sign and starts the count over.
/// </summary>
public sealed class Parking : Component
{
    /// <summary>Stay notifications after which the bay reports a completed parking.</summary>
    public int FinalTime;
    private int DelayTime;
    /// <summary>The parking sign shown while the car is in the bay.</summary>
    public GameObject? Parkingimage;

    /// <summary>Stay notifications counted since the car last entered.</summary>
    public int Count => DelayTime;

    protected override void Start() => DelayTime = 0;

    public override void OnTriggerStay(Collider other)
    {
        if (!IsPlayer(other)) return;
        DelayTime++;
        Show(Parkingimage);
        if (DelayTime == FinalTime) World.Log.Write("Level Clear");
    }

    public override void OnTriggerExit(Collider other)
    {
        if (!IsPlayer(other)) return;
        DelayTime = 0;
        Hide(Parkingimage);
    }
}
