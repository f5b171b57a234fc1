using System.Drawing;
using System.Numerics;
using Roadwise.Engine.Core;
using Roadwise.Engine.UI;

namespace Roadwise.Game.Tests.Content;

/// <summary>
/// Every text of the shipped screens lies inside the panel or button it belongs to, at the window
/// shapes players use; the renderer then shrinks a text that is too long for its own rectangle,
/// so nothing runs past a panel's sides.
/// </summary>
public class TextFitTests
{
    [Theory]
    [InlineData(0, 1280, 720)]
    [InlineData(0, 800, 600)]
    [InlineData(0, 2560, 1080)]
    [InlineData(1, 1280, 720)]
    [InlineData(1, 800, 600)]
    [InlineData(1, 2560, 1080)]
    [InlineData(2, 1280, 720)]
    [InlineData(2, 800, 600)]
    [InlineData(2, 2560, 1080)]
    public void EveryText_LiesInsideItsPanel_AtEachWindowShape(int scene, int width, int height)
    {
        var world = ShippedContent.NewWorld(w => Roadwise.Vehicle.VehiclePackage.Install(w));
        Assert.True(world.Scenes.LoadSceneNow(scene), world.Scenes.LastError);
        world.Step(1 / 60f);
        // Every panel at once: what matters is each text against its own panel.
        foreach (var go in world.ActiveScene.AllObjects().ToList())
            if (go.GetComponent<UIElement>() != null || go.Children.Count > 0) go.SetActive(true);
        world.Input.ScreenSize = new Vector2(width, height);
        world.UI.Layout();

        var screen = new RectangleF(0, 0, width, height);
        var problems = new List<string>();
        int seen = 0;
        foreach (var go in world.ActiveScene.AllObjects())
        {
            var text = go.GetComponent<Text>();
            if (text == null || string.IsNullOrEmpty(text.Value)) continue;
            seen++;
            var box = Container(go) ?? screen;
            var r = text.Rect;
            const float slack = 1.5f;
            if (r.Width < 1f || r.Left < box.Left - slack || r.Right > box.Right + slack || r.Top < box.Top - slack || r.Bottom > box.Bottom + slack)
                problems.Add($"{go.Path} \"{First(text.Value)}\" at {Show(r)} outside {Show(box)}");
        }
        Assert.True(seen > 10, $"only {seen} texts were laid out");
        Assert.True(problems.Count == 0, $"scene {scene} at {width}x{height}:\n" + string.Join("\n", problems));
    }

    /// <summary>The rectangle of the nearest panel, image or button at or above the text's object (the text's own element aside).</summary>
    private static RectangleF? Container(GameObject go)
    {
        for (var g = go.Parent; g != null; g = g.Parent)
        {
            var e = g.GetComponent<UIElement>();
            if (e is Image or Button or Slider) return e.Rect;
        }
        return null;
    }

    private static string First(string s) => s.Length > 30 ? s[..30] + "..." : s.Replace("\n", " ");

    private static string Show(RectangleF r) => $"({r.Left:0},{r.Top:0})-({r.Right:0},{r.Bottom:0})";
}
