/*
 * Loads the levels at build indices 1 and 2 with the vehicle package installed and checks how
 * their pedestrians are set up. No frame is stepped, so the positions and active flags are those
 * the load leaves behind. Both tests start from the "Pedestrians" root and gather components with
 * All, which also looks inside groups that are switched off. One test checks each walker's wiring,
 * colliders and distance from explosives; the other checks that groups which start off can be
 * switched on.
 */
using System.Numerics;
using Roadwise.Engine.Core;
using Roadwise.Engine.Physics;
using Roadwise.Game.Level;
using Roadwise.Game.Pedestrians;

namespace Roadwise.Game.Tests.Pedestrians;

/// <summary>The pedestrians placed in the shipped levels, checked as loaded (before anything moves).</summary>
public class ShippedLevelPedestrianTests
{
    // Far enough that no walker ever comes near an explosive object's volume.
    private const float ExplosiveClearance = 15f;

    private static World Load(int buildIndex)
    {
        var world = ShippedContent.NewWorld(w => Roadwise.Vehicle.VehiclePackage.Install(w));
        Assert.True(world.Scenes.LoadSceneNow(buildIndex), world.Scenes.LastError);
        return world;
    }

    /// <summary>
    /// Inactive objects are included because whole pedestrian groups start switched off; without
    /// them those walkers would go unchecked.
    /// </summary>
    private static List<T> All<T>(GameObject root) where T : class
    {
        var found = new List<T>();
        root.GetComponentsInChildren(found, includeInactive: true);
        return found;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Level_Pedestrians_AreWiredAndCannotStopTheCarOrSetOffExplosives(int buildIndex)
    {
        var world = Load(buildIndex);
        var root = world.Find("Pedestrians")!;
        var walkers = All<LocomotionScript>(root);
        var explosives = world.ActiveScene.Roots.SelectMany(All<explosionscript>).Select(e => e.Transform.Position).ToList();
        // Without this, a level with no explosives would pass the clearance loop below with
        // nothing compared.
        Assert.NotEmpty(explosives);
        Assert.True(walkers.Count >= 10, $"only {walkers.Count} pedestrians");

        // Several walkers may share a light; the set keeps one entry per light object, so the
        // final comparison sees each name once.
        var lights = new HashSet<GameObject>();
        foreach (var w in walkers)
        {
            string who = w.GameObject.Path;
            Assert.True(w.Transform.LocalPosition == w.ResetPosition, $"{who} starts away from its reset position");
            Assert.NotEmpty(w.Locomotion_Points);
            // A walker at a zebra crossing needs a traffic light manager; any other needs the
            // point its look ray starts from.
            if (w.IsZebraCrossing) lights.Add(Assert.IsType<Roadwise.Game.Lights.TrafficLightManger>(w.TrafficLightManager_script).GameObject);
            else Assert.NotNull(w.RaycastPoint);

            // A trigger body without a rigid body: the car drives through it and no volume sees it.
            // Its look target is solid only to rays: it sits on a layer that touches nothing.
            Assert.All(All<Collider>(w.GameObject), c => Assert.True(c.IsTrigger || c.GetComponent<LookTarget>() != null, $"{who} has a solid collider"));
            Assert.Null(w.GameObject.GetComponentInChildren<Rigidbody>(includeInactive: true));

            // The start position is checked along with the walking points. Distance is taken on
            // the ground plane from X and Z, so a difference in height does not count as
            // clearance.
            foreach (var p in w.Locomotion_Points.Select(p => p.Transform.Position).Append(w.Transform.Position))
                foreach (var e in explosives)
                    Assert.True(Vector2.Distance(new(p.X, p.Z), new(e.X, e.Z)) >= ExplosiveClearance, $"{who} walks within {ExplosiveClearance} m of an explosive object");
        }
        Assert.Equal(["Traffic light 1", "Traffic light 2"], lights.Select(l => l.Name).Order());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Level_EveryGroupThatStartsOff_IsSwitchedOnByAVolume(int buildIndex)
    {
        var world = Load(buildIndex);
        var root = world.Find("Pedestrians")!;
        var enabled = All<TrafficPedestrainTrigger>(root).SelectMany(t => t.TrafficPedestrain_Enable).ToHashSet();
        // Only direct children that contain a walker count as groups, which leaves out children
        // such as bare trigger volumes.
        var groups = root.Children.Where(g => All<LocomotionScript>(g).Count > 0).ToList();
        Assert.Contains(groups, g => g.ActiveSelf);
        // A group that starts off and is in no trigger's enable list would never appear, so each
        // one must be in the set gathered above.
        Assert.All(groups.Where(g => !g.ActiveSelf), g => Assert.Contains(g, enabled));
    }
}
