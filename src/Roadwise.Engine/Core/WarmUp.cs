using System.Numerics;
using Roadwise.Engine.Physics;
using Roadwise.Engine.Scheduling;

namespace Roadwise.Engine.Core;

/// <summary>
/// Runs the engine's frame code once in a throw-away world of a few boxes, so that the first
/// frames of a level do not wait for the runtime to compile it: bodies going into the simulation,
/// contacts, trigger pairs and their notifications, rays, delayed calls and timed sequences.
/// Called while a level loads; once per process.
/// </summary>
internal static class WarmUp
{
    private static bool s_done;

    public static void RunOnce()
    {
        if (s_done) return;
        s_done = true;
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
        for (int i = 0; i < 8; i++)
        {
            world.Step(Clock.FixedDeltaTime);
            world.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out _, 10f);
        }
        gate.SetActive(false);
        world.Step(Clock.FixedDeltaTime);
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
