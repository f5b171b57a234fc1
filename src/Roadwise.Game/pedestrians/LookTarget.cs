using Roadwise.Engine.Core;
using Roadwise.Engine.Physics;

namespace Roadwise.Game.Pedestrians;

/// <summary>
/// Makes its object's solid collider something that look rays see and nothing else touches: the
/// object moves to <see cref="Layer"/> (<see cref="Layers.LookTarget"/> unless the scene says
/// otherwise), which collides with no layer and sets off no trigger volume.
/// A pedestrian carries one on a child tagged "traffic", so traffic cars and the autopilot hold for
/// a walker in the road while cars still drive through the walker's own trigger capsule.
/// </summary>
public sealed class LookTarget : Component
{
    /// <summary>The layer the object is put on.</summary>
    public int Layer = Layers.LookTarget;

    protected override void Awake()
    {
        GameObject.Layer = Layer;
        for (int other = 0; other < 32; other++)
            if (!World.Physics.GetIgnoreLayerCollision(Layer, other)) World.Physics.IgnoreLayerCollision(Layer, other);
    }
}
