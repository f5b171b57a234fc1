/*
 * Loads one JSON scene holding ground, a falling crate, a trigger volume, a lane and a walker,
 * then checks that physics and navigation work on components set up from text. The test fetches
 * the loaded objects by name, adds its counter and the walker's goal, runs six seconds once, and
 * inspects the results. The parts are kept apart in space so that they do not disturb one another.
 */
using System.Numerics;
using Roadwise.Engine.Core;
using Roadwise.Engine.Navigation;
using Roadwise.Engine.Physics;
using Roadwise.Engine.Tests.Content;

namespace Roadwise.Engine.Tests.Physics;

public class PhysicsSceneFileTests
{
    /// <summary>
    /// Counts the callbacks the trigger volume receives while something is inside it.
    /// </summary>
    private sealed class StayCounter : Component
    {
        public int Stays;
        public override void OnTriggerStay(Collider other) => Stays++;
    }

    [Fact]
    public void SceneFile_BodiesTriggersLanesAndAgents_Work()
    {
        using var content = new TempContentFolder();
        var world = content.LoadWorld("scenes/physics.json", """
        {
          "objects": [
            { "name": "Ground", "position": [0, -0.5, 0],
              "components": [ { "type": "BoxCollider", "Size": [100, 1, 100] } ] },
            { "name": "Crate", "position": [0, 4, 0],
              "components": [ { "type": "BoxCollider" },
                              { "type": "Rigidbody", "Mass": 20, "Constraints": "FreezePositionX, FreezePositionZ, FreezeRotation" } ] },
            { "name": "Check", "layer": 2, "position": [0, 1, 0],
              "components": [ { "type": "BoxCollider", "IsTrigger": true, "Size": [3, 2, 3] } ] },
            { "name": "Road", "components": [ { "type": "NavLane", "Points": [[10, 0, 0], [10, 0, -10], [20, 0, -10]] } ] },
            { "name": "Walker", "position": [10, 0, 0],
              "components": [ { "type": "NavAgent", "Speed": 4, "SnapToGround": false } ] }
          ]
        }
        """);
        var crate = world.Find("Crate")!;
        // The comma-separated names in the file must be combined into a single flags value.
        Assert.Equal(RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotation,
            crate.GetComponent<Rigidbody>()!.Constraints);
        // Added in code after loading, and before the run so that no callback is missed.
        var counter = world.Find("Check")!.AddComponent<StayCounter>();
        var agent = world.Find("Walker")!.GetComponent<NavAgent>()!;
        agent.SetDestination(new Vector3(20, 0, -10));

        // Long enough for both movers: the crate falls 3.5 units in under a second, and the walker
        // needs 5 s for its 20 units at speed 4, plus time to speed up and brake.
        world.RunFor(6f);

        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.56f);
        Assert.Equal(0f, crate.Transform.Position.X, 4);
        // The volume spans y = 0 to 2 and the crate comes to rest inside it, so the callback must
        // keep repeating and not fire just on entry.
        Assert.True(counter.Stays > 100);
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(20, 0, -10)) < 0.05f);
        // The check volume sits on the ignore-raycast layer and is a trigger: the ray finds the crate.
        Assert.True(world.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit));
        // The volume's top at y = 2 is above the crate's at y = 1, so the ray would meet it first
        // if it counted.
        Assert.Equal("Crate", hit.GameObject.Name);
    }
}
