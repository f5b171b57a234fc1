using System.Numerics;
using BenchmarkDotNet.Attributes;
using Roadwise.Engine.Animation;
using Roadwise.Engine.Core;
using Roadwise.Engine.UI;
using Roadwise.Platform;

namespace Roadwise.Bench;

/// <summary>
/// The HUD and the animators in one frame: a level HUD of about 250 UI elements (driving controls,
/// four panels of buttons with labels, bars, a slider being dragged, a button held down) and 300
/// animated pedestrians walking in a loop. One operation is one 1/60 s frame; goal 0 bytes.
/// </summary>
[MemoryDiagnoser]
public class HudBenchmarks
{
    private World _world = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        _world.Input.ScreenSize = new Vector2(1920, 1080);
        _world.Scenes.Source = new DelegateSceneSource().Add("hud", scene =>
        {
            var canvas = scene.CreateObject("Canvas");
            for (int p = 0; p < 4; p++)
            {
                var panel = scene.CreateObject("Panel" + p, canvas);
                panel.AddComponent<Panel>().SetBox(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 600));
                for (int i = 0; i < 20; i++)
                {
                    var b = scene.CreateObject("Button" + i, panel);
                    var button = b.AddComponent<Button>();
                    button.SetBox(new Vector2(0.1f + 0.2f * (i % 5), 0.2f + 0.2f * (i / 5)), Vector2.Zero, new Vector2(150, 60));
                    button.AddClickListener(() => { });
                    scene.CreateObject("Label", b).AddComponent<Text>().Value = "Level " + i;
                }
                if (p > 0) panel.SetActive(false);
            }
            var controls = scene.CreateObject("Controls", canvas);
            for (int i = 0; i < 40; i++)
            {
                var bar = scene.CreateObject("Bar" + i, controls).AddComponent<Image>();
                bar.SetBox(new Vector2(0f, 1f), new Vector2(40 + i * 20, -40), new Vector2(16, 60));
                bar.FillAmount = i / 40f;
            }
            var slider = scene.CreateObject("Slider", controls).AddComponent<Slider>();
            slider.SetBox(new Vector2(0.5f, 0.1f), Vector2.Zero, new Vector2(600, 40));
            slider.AddValueChangedListener(_ => { });

            for (int i = 0; i < 300; i++)
            {
                var ped = scene.CreateObject("Pedestrian" + i);
                var body = scene.CreateObject("Body", ped);
                var a = ped.AddComponent<Animator>();
                a.Clips = new[]
                {
                    new AnimationClip { Name = "Walk", Loop = true, Target = "Body",
                        Condition = new AnimationCondition { Param = AnimatorParameters.Walk, Value = true },
                        Keys = new[] { new AnimationKey { Time = 0 }, new AnimationKey { Time = 0.3f, Position = new Vector3(0, 0.05f, 0) }, new AnimationKey { Time = 0.6f } } },
                };
                a.SetBool(AnimatorParameters.Walk, true);
            }
        });
        _world.Scenes.LoadSceneNow(0);
        _world.RunFor(1f);
    }

    [Benchmark, ZeroAllocation]
    public void Frame()
    {
        // Drag along the slider on even frames' worth of positions; the pointer stays down throughout.
        _frame++;
        float x = 960 - 300 + (_frame % 600);
        _world.Input.SetPointer(new Vector2(x, 108), true);
        _world.Step(1f / 60f);
    }
}
