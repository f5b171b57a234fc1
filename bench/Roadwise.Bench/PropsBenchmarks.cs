using System.Numerics;
using BenchmarkDotNet.Attributes;
using Roadwise.Engine.Animation;
using Roadwise.Engine.Core;
using Roadwise.Engine.Physics;
using Roadwise.Engine.Rendering;
using Roadwise.Engine.UI;
using Roadwise.Game.Props;

namespace Roadwise.Bench;

/// <summary>
/// The props and aids at work: a boosting car (nitro force every step, gauge, flame) standing in a
/// gate's zone (a stay notification every step) and a school zone, 20 guidance arrows turning and
/// bobbing, a level camera whose AutoDOF casts its ray every step, and a showroom orbit camera with
/// its depth-of-field sweep, picker and forward check. One operation is one frame of 1/60 s.
/// </summary>
[MemoryDiagnoser]
public class PropsBenchmarks
{
    private World _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        _world.Physics.Gravity = Vector3.Zero;
        var car = _world.CreateObject("Player Car");
        car.Tag = "Player";
        var body = car.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Constraints = RigidbodyConstraints.FreezePosition; // pushed every step, but stays in the zones
        car.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.2f, 4f);
        var flame = _world.CreateObject("Flame", car);
        var gauge = _world.CreateObject("Gauge").AddComponent<Image>();
        var nos = (nossystem)car.AddComponent(new nossystem { nosUI = gauge, Lnitro = flame, nosuserate = 0f, nitropower = 4800f });

        var gate = _world.CreateObject("Leaf").AddComponent<Animator>();
        var zone = _world.CreateObject("Gate zone");
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(10, 4, 20);
        zone.AddComponent(new StopingObj { GateAnimator = gate });
        var school = _world.CreateObject("School zone");
        var schoolBox = school.AddComponent<BoxCollider>();
        schoolBox.IsTrigger = true;
        schoolBox.Size = new Vector3(10, 4, 20);
        school.AddComponent(new EnableDisable_obj { EnabledObj = [_world.CreateObject("Sign A"), _world.CreateObject("Sign B")] });

        var goal = _world.CreateObject("Goal");
        goal.Transform.Position = new Vector3(100, 0, -200);
        for (int i = 0; i < 20; i++)
        {
            var guide = _world.CreateObject($"Guide {i}");
            guide.Transform.Position = new Vector3(i * 3, 2, 0);
            guide.AddComponent(new lookAtDest { Target = goal.Transform });
            _world.CreateObject("Arrow", guide).AddComponent(new Arrow_movement { var2 = new Vector3(0, 0.4f, 0) });
        }

        var levelCamera = _world.CreateObject("Main Camera");
        levelCamera.Transform.Position = new Vector3(0, 2, 8);
        levelCamera.AddComponent<Camera>();
        levelCamera.AddComponent(new DepthOfField { FocalDistance = 5 });
        levelCamera.AddComponent<AutoDOF>();

        var showroom = _world.CreateObject("Showroom Camera");
        showroom.AddComponent(new Camera { Depth = 1 });
        showroom.AddComponent(new DepthOfField { FocalDistance = 2 });
        showroom.AddComponent(new lerpDOF());
        showroom.AddComponent(new MyCamera
        {
            RaysCaster = new Rays { Frame = everyFrameOptions.PerFrame, refreshrate = 0.1f },
            Rotation = new CamRotation { targetObject = car.Transform, IdleDelay = 0f },
        });

        _world.RunFor(1f);
        nos.nosOn();
        // The picker sees a click now and then (a press every 30 frames), as in the garage.
        int frame = 0;
        _world.Input.Source = input => input.SetPointer(new Vector2(640, 360), ++frame % 30 == 0);
        _world.RunFor(2f);
    }

    [Benchmark]
    [ZeroAllocation]
    public void Frame() => _world.Step(1f / 60f);
}
