using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Roadwise.Engine.Physics;

/// <summary>
/// Makes Jitter2 set up, on the game's thread, what it otherwise sets up the first time a level
/// needs it: the deep-penetration solver's buffers (about 36 KB, the first time two shapes sink
/// well into each other) and the queues it splits islands with (the first time two bodies stop
/// touching), and the comparer it removes a shape from a body with. All are kept by Jitter2 for the thread or the process, so a level that later needs
/// them allocates nothing. Run once, while the first level loads.
/// </summary>
internal static class JitterWarmUp
{
    public static void Run()
    {
        // Deep penetration: two boxes at the same place, refined whatever the depth.
        var box = SupportPrimitives.CreateBox(new JVector(0.5f, 0.5f, 0.5f));
        var turned = JQuaternion.Identity;
        var at = new JVector(0.1f, 0.2f, 0f);
        NarrowPhase.MprEpa(box, box, turned, at, out _, out _, out _, out _, 0f);

        // Two crates resting on each other, then pulled apart: the island is split.
        using var world = new JWorld();
        var ground = world.CreateRigidBody();
        ground.AddShape(new BoxShape(20f, 1f, 20f));
        ground.MotionType = MotionType.Static;
        var lower = world.CreateRigidBody();
        lower.AddShape(new BoxShape(1f));
        lower.Position = new JVector(0f, 1f, 0f);
        var upper = world.CreateRigidBody();
        upper.AddShape(new BoxShape(1f));
        upper.Position = new JVector(0f, 2f, 0f);
        for (int i = 0; i < 4; i++) world.Step(0.02f, false);
        upper.Position = new JVector(6f, 2f, 0f);
        for (int i = 0; i < 4; i++) world.Step(0.02f, false);

        // A shape taken off a body and put back (a static collider switched off and on).
        var shape = ground.Shapes[0];
        ground.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        ground.AddShape(shape, MassInertiaUpdateMode.Preserve);
    }
}
