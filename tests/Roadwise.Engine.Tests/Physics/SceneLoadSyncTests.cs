/*
 * Checks that loading a scene and running its Start methods leave the physics world in step with
 * the objects. Load builds a world with one scene and loads it without running a frame. A test
 * then either looks into the simulation directly or runs one step, in which MoveOnStart moves its
 * object and casts rays. The component keeps the ray results in fields, which the test reads after
 * the step.
 */
using System.Numerics;
using Roadwise.Engine.Core;
using Roadwise.Engine.Physics;

namespace Roadwise.Engine.Tests.Physics;

/// <summary>
/// A loaded scene goes into the simulation while it loads; what its components' Start changes is
/// still seen as if the scene had gone in at the first frame.
/// </summary>
public class SceneLoadSyncTests
{
    [Fact]
    public void ColliderOfALoadedSceneIsInTheSimulationBeforeTheFirstFrame()
    {
        var world = Load(scene =>
        {
            scene.CreateObject("ground").AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
            var crate = scene.CreateObject("crate");
            crate.Transform.Position = new Vector3(0, 2, 0);
            crate.AddComponent<BoxCollider>();
            crate.AddComponent<Rigidbody>();
        });

        // Read straight from Jitter2, which brings nothing up to date (minus its null body).
        Assert.Equal(2, world.Physics.Jitter.RigidBodies.Count - 1);
    }

    [Fact]
    public void KinematicBodyMovedByStartIsPlacedNotDriven()
    {
        var world = Load(scene =>
        {
            var car = scene.CreateObject("car");
            car.AddComponent<BoxCollider>();
            car.AddComponent<Rigidbody>().IsKinematic = true;
            car.AddComponent<MoveOnStart>().To = new Vector3(10, 0, 0);
        });
        var rb = world.Find("car")!.GetComponent<Rigidbody>()!;

        // This one step runs Start and then the first physics step, so the move falls between
        // loading and simulating.
        PhysicsScene.Steps(world, 1);

        Assert.Equal(new Vector3(10, 0, 0), world.Find("car")!.Transform.Position);
        // Treated as a drive, a move of 10 units in one 0.02 s step would show up as a velocity of
        // 500.
        Assert.Equal(Vector3.Zero, rb.Velocity);
    }

    /// <summary>
    /// Runs once with a bare collider and once with a kinematic body, since a moved object must
    /// reach the ray query in both setups.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void RayInStartSeesWhatStartMoved(bool withBody)
    {
        var world = Load(scene =>
        {
            var wall = scene.CreateObject("wall");
            wall.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);
            if (withBody) wall.AddComponent<Rigidbody>().IsKinematic = true;
            wall.AddComponent<MoveOnStart>().To = new Vector3(10, 0, 0);
        });

        PhysicsScene.Steps(world, 1);

        var mover = world.Find("wall")!.GetComponent<MoveOnStart>()!;
        Assert.True(mover.HitWhereMoved);
        Assert.False(mover.HitWhereLoaded);
    }

    /// <summary>
    /// Returns the world with its only scene, index 0, loaded and no frame run yet. A failed load
    /// stops the test here with the loader's own message.
    /// </summary>
    private static World Load(Action<Scene> build)
    {
        var world = new World();
        world.Scenes.Source = new DelegateSceneSource().Add("test", build);
        Assert.True(world.Scenes.LoadSceneNow(0), world.Scenes.LastError);
        return world;
    }

    private sealed class MoveOnStart : Component
    {
        /// <summary>
        /// Set by the scene builder right after AddComponent; Start reads it later, in the first
        /// frame.
        /// </summary>
        public Vector3 To;
        public bool HitWhereMoved;
        public bool HitWhereLoaded;

        protected internal override void Start()
        {
            var from = Transform.Position;
            Transform.Position = To;
            // The cast comes straight after the move, with no step between. It starts 5 above the
            // target and is 10 long, so it passes right through a wall 2 units high.
            HitWhereMoved = World.Physics.Raycast(To + new Vector3(0, 5, 0), -Vector3.UnitY, out _, 10f);
            // The old place is 10 units away and the wall reaches only 1 unit to each side, so a
            // hit here would mean a stale pose.
            HitWhereLoaded = World.Physics.Raycast(from + new Vector3(0, 5, 0), -Vector3.UnitY, out _, 10f);
        }
    }
}
