using System.Numerics;
using BenchmarkDotNet.Attributes;
using Roadwise.Engine.Core;
using Roadwise.Engine.Scheduling;

namespace Roadwise.Bench;

/// <summary>
/// One frame of a busy scene: 1,000 objects, each with a per-frame component, a repeating delayed
/// call by name and a running timed sequence. One operation is one frame of 1/60 s; the memory
/// column is bytes allocated per frame (goal: 0 in steady state).
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private const int Objects = 1_000;
    private World _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        _world.Scenes.Source = new DelegateSceneSource().Add("busy", scene =>
        {
            for (int i = 0; i < Objects; i++)
            {
                var go = scene.CreateObject("walker" + i);
                go.Transform.LocalPosition = new Vector3(i, 0, 0);
                go.AddComponent<BusyWalker>().Phase = i % 30 / 60f;
            }
        });
        _world.Scenes.LoadSceneNow(0);
        // Past every first delay and first wait, so all the schedule is in its repeating state.
        _world.RunFor(2f);
    }

    [Benchmark, ZeroAllocation]
    public void Frame() => _world.Step(1f / 60f);
}

/// <summary>A component that does a little of everything a game component does every frame.</summary>
public sealed class BusyWalker : Component
{
    public float Phase;
    public int Ticks;
    public int Steps;

    protected internal override void Start()
    {
        InvokeRepeating(nameof(tick), 0.1f + Phase, 0.5f);
        StartCoroutine(Walk());
    }

    protected internal override void Update()
    {
        var p = Transform.LocalPosition;
        p.Z += World.Clock.DeltaTime;
        if (p.Z > 10f) p.Z = 0f;
        Transform.LocalPosition = p;
    }

    private void tick() => Ticks++;

    private IEnumerator<Wait> Walk()
    {
        while (true)
        {
            Steps++;
            yield return Wait.Seconds(0.25f + Phase);
            Steps++;
            yield return Wait.NextFrame;
        }
    }
}
