using System.Numerics;
using Roadwise.Engine.Physics;
using Roadwise.Engine.Scheduling;

namespace Roadwise.Engine.Core;

/// <summary>
/// Runs the engine's frame code once in a throw-away world of a few boxes, so that the first
/// frames of a level do not wait for the runtime to compile it: bodies going into the simulation,
/// contacts, trigger pairs and their notifications, rays, delayed calls and timed sequences, a
/// kerb of static boxes (the broad phase reshaping its tree, a box moved by code) and an agent
/// driving a lane. Called while a level loads; once per thread.
/// </summary>
internal static class WarmUp
{
    // Once per thread: much of what it warms up (Jitter2's solver buffers, its tree's query stacks)
    // is kept per thread, and a test host runs levels on several.
    [ThreadStatic] private static bool s_done;

    public static void RunOnce()
    {
        if (s_done) return;
        s_done = true;
        Physics.JitterWarmUp.Run();
        var world = new World();
        var ground = world.CreateObject("Ground");
        ground.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
        var gate = world.CreateObject("Gate");
        gate.Transform.Position = new Vector3(0f, 1.5f, 0f);
        var trigger = gate.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(4f, 2f, 4f);
        trigger.IsTrigger = true;
        var crate = world.CreateObject("Crate");
        crate.Transform.Position = new Vector3(0f, 1.2f, 0f);
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<Rigidbody>();
        crate.AddComponent<Timers>();
        GameObject? kerbStone = null;
        for (int i = 0; i < 24; i++)
        {
            kerbStone = world.CreateObject("Kerb");
            kerbStone.Transform.Position = new Vector3(-11f + i, 0.6f, 9f);
            kerbStone.AddComponent<BoxCollider>().Size = new Vector3(0.9f, 0.2f, 0.3f);
        }
        var lane = world.CreateObject("Lane").AddComponent<Navigation.NavLane>();
        lane.Points = new[] { new Vector3(-8f, 0.5f, 5f), new Vector3(8f, 0.5f, 5f) };
        var car = world.CreateObject("Car");
        car.Transform.Position = new Vector3(-8f, 0.5f, 5f);
        car.AddComponent<BoxCollider>();
        car.AddComponent<Rigidbody>().IsKinematic = true;
        car.AddComponent<Navigation.NavAgent>().Speed = 8f;
        car.AddComponent<Driver>();
        for (int i = 0; i < 8; i++)
        {
            world.Step(Clock.FixedDeltaTime);
            world.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out _, 10f);
            kerbStone!.Transform.Position += new Vector3(0f, 0f, 0.5f);
        }
        gate.SetActive(false);
        world.Step(Clock.FixedDeltaTime);
    }

    private sealed class Driver : Component
    {
        protected internal override void Start() => GetComponent<Navigation.NavAgent>()?.SetDestination(new Vector3(8f, 0.5f, 5f));
    }

    private sealed class Timers : Component
    {
        protected internal override void Start()
        {
            Invoke(nameof(Tick), 0.02f);
            InvokeRepeating(nameof(Tick), 0f, 0.04f);
            StartCoroutine(Wait());
        }

        private void Tick() { }

        private static IEnumerator<Wait> Wait()
        {
            yield return Scheduling.Wait.NextFrame;
            yield return Scheduling.Wait.Seconds(0.03f);
        }
    }
}
