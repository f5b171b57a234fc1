using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Roadwise.Engine.Core;
using Roadwise.Engine.Physics;
using JWorld = Jitter2.World;
using Roadwise.Platform;

namespace Roadwise.Bench;

/// <summary>
/// One fixed step of a busy physics scene: 500 dynamic boxes resting in a grid on a static ground
/// (kept awake, so every step solves them all), 200 trigger volumes around some of them, and 3,000
/// rays cast down after the step. <see cref="Engine"/> runs it through the engine (components,
/// transform sync, enter/stay/exit caches, notifications, layer-filtered rays);
/// <see cref="JitterDirect"/> does the same work straight on Jitter2 (step, overlap tests of the
/// same trigger shapes, the same rays, poses copied out). The figure is the ratio of the two
/// (goal: at most 1.15) and the engine's bytes per step (goal: 0).
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private const int Boxes = 500;
    private const int Triggers = 200;
    private const int Rays = 3_000;
    private const int Columns = 25;
    private const float Spacing = 2f;
    private const float Dt = 0.02f;

    private World _world = null!;
    private PhysicsWorld _physics = null!;
    private readonly Vector3[] _rayOrigins = new Vector3[Rays];

    private JWorld _raw = null!;
    private readonly List<RigidBody> _rawBoxes = new();
    private readonly List<(RigidBodyShape shape, JVector pos)> _rawTriggers = new();
    private readonly Vector3[] _rawPositions = new Vector3[Boxes];
    private readonly Quaternion[] _rawRotations = new Quaternion[Boxes];
    private int _rawOverlaps;

    public int Hits;

    private static Vector3 BoxPosition(int i) => new(i % Columns * Spacing, 0.5f, i / Columns * -Spacing);

    // Every trigger sits around one box, every other row of the grid.
    private static Vector3 TriggerPosition(int i) => BoxPosition(i * Boxes / Triggers) + new Vector3(0, 0.5f, 0);

    [GlobalSetup]
    public void Setup()
    {
        for (int i = 0; i < Rays; i++)
            _rayOrigins[i] = new Vector3(i % 60 * 0.83f, 5f, i / 60 * -0.79f);
        SetupEngine();
        SetupRaw();
        // Settle both the same way, so the measured steps are steady state.
        for (int i = 0; i < 200; i++)
        {
            Engine();
            JitterDirect();
        }
    }

    private void SetupEngine()
    {
        _world = new World();
        _physics = _world.Physics;
        _physics.Jitter.AllowDeactivation = false;
        var ground = _world.CreateObject("ground");
        ground.Transform.Position = new Vector3(25, -0.5f, -20);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
        for (int i = 0; i < Boxes; i++)
        {
            var box = _world.CreateObject("box" + i);
            box.Tag = SceneTags.Player;
            box.Transform.Position = BoxPosition(i);
            box.AddComponent<BoxCollider>();
            box.AddComponent<Rigidbody>().Mass = 10f;
        }
        for (int i = 0; i < Triggers; i++)
        {
            var zone = _world.CreateObject("zone" + i);
            zone.Layer = Layers.IgnoreRaycast;
            zone.Transform.Position = TriggerPosition(i);
            var c = zone.AddComponent<BoxCollider>();
            c.IsTrigger = true;
            c.Size = new Vector3(3, 3, 3);
            zone.AddComponent<ZoneCounter>();
        }
    }

    private void SetupRaw()
    {
        _raw = new JWorld { AllowDeactivation = false };
        var ground = _raw.CreateRigidBody();
        ground.AddShape(new BoxShape(200, 1, 200));
        ground.Position = new JVector(25, -0.5f, -20);
        ground.MotionType = MotionType.Static;
        for (int i = 0; i < Boxes; i++)
        {
            var b = _raw.CreateRigidBody();
            b.AddShape(new BoxShape(1));
            b.Position = BoxPosition(i).ToJ();
            b.SetMassInertia(10f);
            b.Damping = (0f, 0.05f * Dt / (1f + 0.05f * Dt));
            _rawBoxes.Add(b);
        }
        for (int i = 0; i < Triggers; i++) _rawTriggers.Add((new BoxShape(3), TriggerPosition(i).ToJ()));
    }

    [Benchmark, ZeroAllocation]
    public void Engine()
    {
        _world.Step(Dt);
        int hits = 0;
        for (int i = 0; i < Rays; i++)
            if (_physics.Raycast(_rayOrigins[i], -Vector3.UnitY, out var hit, 10f) && hit.Distance < 6f) hits++;
        Hits = hits;
    }

    [Benchmark(Baseline = true)]
    public void JitterDirect()
    {
        _raw.Step(Dt, false);
        for (int i = 0; i < _rawBoxes.Count; i++)
        {
            var b = _rawBoxes[i];
            _rawPositions[i] = b.Position.ToNumerics();
            _rawRotations[i] = b.Orientation.ToNumerics();
        }
        var tree = _raw.DynamicTree;
        _rawOverlaps = 0;
        var identity = JQuaternion.Identity;
        foreach (var (shape, pos) in _rawTriggers)
        {
            shape.CalculateBoundingBox(identity, pos, out var box);
            var sink = new RawTriggerSink(this, shape, pos);
            tree.Query(ref sink, in box);
        }
        int hits = 0;
        var down = new JVector(0, -1, 0);
        for (int i = 0; i < Rays; i++)
            if (tree.RayCast(_rayOrigins[i].ToJ(), down, 10f, null, null, out _, out _, out float lambda) && lambda < 6f) hits++;
        Hits = hits;
    }

    private struct RawTriggerSink : ISink<IDynamicTreeProxy>
    {
        private readonly PhysicsBenchmarks _owner;
        private readonly RigidBodyShape _trigger;
        private readonly JVector _pos;

        public RawTriggerSink(PhysicsBenchmarks owner, RigidBodyShape trigger, JVector pos)
        {
            _owner = owner;
            _trigger = trigger;
            _pos = pos;
        }

        public void Add(in IDynamicTreeProxy proxy)
        {
            if (proxy is not RigidBodyShape shape || shape.RigidBody!.MotionType == MotionType.Static) return;
            var body = shape.RigidBody;
            var identity = JQuaternion.Identity;
            var ori = body.Orientation;
            var pos = body.Position;
            if (NarrowPhase.Overlap(_trigger, shape, identity, ori, _pos, pos)) _owner._rawOverlaps++;
        }
    }
}

/// <summary>What a rule-check volume does: look at the tag of what stays inside.</summary>
public sealed class ZoneCounter : Component
{
    public int Stays;

    public override void OnTriggerStay(Collider other)
    {
        if (other.GameObject.Tag == SceneTags.Player) Stays++;
    }
}

internal static class BenchConvert
{
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 ToNumerics(this JVector v) => new(v.X, v.Y, v.Z);
    public static Quaternion ToNumerics(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}
