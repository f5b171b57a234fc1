/*
 * Builds the ground, boxes and trigger volumes that the physics tests place in a World, and steps
 * that world at a fixed rate. An object without a Rigidbody stays put, and DynamicBox adds one so
 * that gravity and contacts move it. The helpers keep no state; the world passed in owns what they
 * create.
 */
using System.Numerics;
using Roadwise.Engine.Core;
using Roadwise.Engine.Physics;

namespace Roadwise.Engine.Tests.Physics;

/// <summary>Small builders for physics test scenes.</summary>
internal static class PhysicsScene
{
    /// <summary>
    /// Seconds per step; a count of 50 therefore simulates one second.
    /// </summary>
    public const float Fixed = 0.02f;

    /// <summary>A static ground slab whose top face is at y = 0.</summary>
    public static GameObject Ground(World world, float size = 100f)
    {
        var g = world.CreateObject("ground");
        g.Transform.Position = new Vector3(0, -0.5f, 0);
        g.AddComponent<BoxCollider>().Size = new Vector3(size, 1, size);
        return g;
    }

    public static GameObject StaticBox(World world, string name, Vector3 position, Vector3 size, int layer = 0)
    {
        var g = world.CreateObject(name);
        g.Layer = layer;
        g.Transform.Position = position;
        g.AddComponent<BoxCollider>().Size = size;
        return g;
    }

    /// <summary>
    /// With no size given the box is a unit cube, so it rests on Ground with its centre at y = 0.5.
    /// </summary>
    public static (GameObject go, Rigidbody rb) DynamicBox(World world, string name, Vector3 position, float mass = 1f, Vector3? size = null)
    {
        var g = world.CreateObject(name);
        g.Transform.Position = position;
        g.AddComponent<BoxCollider>().Size = size ?? Vector3.One;
        var rb = g.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return (g, rb);
    }

    /// <summary>
    /// Returns the collider, not the object. It reports overlaps without blocking bodies.
    /// </summary>
    public static BoxCollider TriggerBox(World world, string name, Vector3 position, Vector3 size)
    {
        var g = world.CreateObject(name);
        g.Transform.Position = position;
        var c = g.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = true;
        return c;
    }

    /// <summary>Runs whole fixed steps (frame time = one fixed step).</summary>
    public static void Steps(World world, int count)
    {
        // A count of zero leaves the world untouched.
        for (int i = 0; i < count; i++) world.Step(Fixed);
    }
}
