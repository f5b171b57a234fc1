using System.Drawing;
using Roadwise.Engine.Core;
using Roadwise.Engine.UI;
using Roadwise.Game.Level;
using Roadwise.Testing;

namespace Roadwise.Game.Tests.Hud;

/// <summary>What a player sees of the shipped HUDs: panels whose buttons can all be read and clicked, hearts that stay together, banners that leave the dashboard free.</summary>
public class ShippedHudLayoutTests
{
    public static TheoryData<int> Scenes()
    {
        var data = new TheoryData<int>();
        var world = ShippedContent.NewWorld();
        for (int i = 0; i < world.Scenes.Count; i++) data.Add(i);
        return data;
    }

    private static World Load(int buildIndex)
    {
        var world = ShippedContent.NewWorld(w => Roadwise.Vehicle.VehiclePackage.Install(w));
        Assert.True(world.Scenes.LoadSceneNow(buildIndex), world.Scenes.LastError);
        world.RunFor(0.3f);
        return world;
    }

    // Every screen panel shown with all its buttons: none covers another (a covered one cannot be clicked)
    // and none reaches out of the panel.
    [Theory]
    [MemberData(nameof(Scenes))]
    public void APanelsButtons_NeitherOverlapNorLeaveThePanel(int buildIndex)
    {
        var world = Load(buildIndex);
        var byPanel = world.ActiveScene.AllObjects()
            .Where(o => o.GetComponent<Button>() != null)
            .GroupBy(OwningPanel)
            .Where(g => g.Key != null)
            .ToList();
        var problems = new List<string>();
        foreach (var group in byPanel)
        {
            var panel = group.Key!;
            foreach (var button in group)
                for (var o = button; o != null; o = o.Parent) o.SetActive(true);
            world.UI.Layout();
            var inside = panel.GetComponent<Panel>()!.Rect;
            inside.Inflate(1f, 1f);
            var buttons = group.ToList();
            for (int i = 0; i < buttons.Count; i++)
            {
                var a = buttons[i].GetComponent<Button>()!.Rect;
                if (!inside.Contains(a)) problems.Add($"{buttons[i].Path} {a} reaches out of {panel.Path} {inside}");
                for (int j = i + 1; j < buttons.Count; j++)
                {
                    var b = buttons[j].GetComponent<Button>()!.Rect;
                    var both = RectangleF.Intersect(a, b);
                    if (both.Width > 1f && both.Height > 1f) problems.Add($"{buttons[i].Path} {a} covers {buttons[j].Path} {b}");
                }
            }
            panel.SetActive(false);
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    // The screen a button belongs to: its outermost panel (a lock card over a button is part of it).
    private static GameObject? OwningPanel(GameObject button)
    {
        GameObject? screen = null;
        for (var o = button.Parent; o != null; o = o.Parent)
            if (o.GetComponent<Panel>() != null) screen = o;
        return screen;
    }

    // Lives lost go from the right, so the hearts left stand together from the first slot, with no gap.
    [Theory]
    [MemberData(nameof(Scenes))]
    public void TheHeartsLeft_StandTogetherFromTheLeft(int buildIndex)
    {
        var world = Load(buildIndex);
        var hub = world.Find(Roadwise.Platform.SceneObjects.GameController)?.GetComponent<GameController>();
        if (hub == null) return; // the menu and the test drive count no lives
        var hearts = new[] { hub.hitgreen!, hub.hityellow!, hub.hitred! };
        var slots = hearts.Select(h => h.GetComponent<Image>()!.Rect.X).Order().ToArray();
        for (int lives = 3; lives >= 1; lives--)
        {
            hub.Lives = lives;
            world.Step(1f / 60f);
            var shown = hearts.Where(h => h.ActiveInHierarchy).Select(h => h.GetComponent<Image>()!.Rect.X).Order().ToArray();
            Assert.Equal(slots.Take(lives), shown);
        }
    }

    // The demo drive's banner shows while the car drives itself; the speed under it stays readable.
    [Theory]
    [MemberData(nameof(Scenes))]
    public void TheDemoBanner_LeavesTheDashboardFree(int buildIndex)
    {
        var world = Load(buildIndex);
        var demo = world.ActiveScene.FindPath("Canvas/Demo drive");
        var gauge = world.ActiveScene.FindPath("Canvas/Dashboard/Gauge");
        if (demo == null || gauge == null) return;
        var banner = demo.FindChild("Banner")!;
        banner.SetActive(true);
        for (var o = gauge; o != null; o = o.Parent) o.SetActive(true);
        world.UI.Layout();
        var over = RectangleF.Intersect(banner.GetComponent<Panel>()!.Rect, gauge.GetComponent<Panel>()!.Rect);
        Assert.False(over.Width > 0f && over.Height > 0f, $"the banner covers the dashboard by {over}");
    }

    // A theme card names its theme on top and says what it is below; while the theme is locked its
    // lock card covers that line, and nothing of the name.
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void ALockedThemeCard_CoversTheLineUnderTheName_AndLeavesTheNameShowing(int theme)
    {
        var world = Load(0);
        var themes = world.ActiveScene.FindPath("Canvas/Themes")!;
        themes.SetActive(true);
        world.UI.Layout();
        var card = themes.FindChild($"Theme {theme}")!;
        var lockPanel = themes.FindChild($"Theme {theme} Lock")!.GetComponent<Panel>()!;
        Assert.Equal(1f, lockPanel.Color.A); // the line does not show through it
        var lockRect = lockPanel.Rect;
        var name = card.FindChild("Label")!.GetComponent<Text>()!.Rect;
        var blurb = card.FindChild("Blurb")!.GetComponent<Text>()!.Rect;
        lockRect.Inflate(1f, 1f);
        Assert.True(lockRect.Contains(blurb), $"the line {blurb} shows beside the lock {lockRect}");
        Assert.False(RectangleF.Intersect(lockRect, name) is { Width: > 1f, Height: > 1f }, $"the lock {lockRect} covers the name {name}");
    }

    // "Watch demo" shows with the pause panel and belongs on it, not hanging below it.
    [Theory]
    [MemberData(nameof(Scenes))]
    public void TheWatchDemoButton_LiesOnThePausePanel(int buildIndex)
    {
        var world = Load(buildIndex);
        var button = world.ActiveScene.FindPath("Canvas/Demo drive/Watch demo");
        var pause = world.ActiveScene.FindPath("Canvas/PauseMenu");
        if (button == null || pause == null) return;
        button.SetActive(true);
        pause.SetActive(true);
        world.UI.Layout();
        var panel = pause.GetComponent<Panel>()!.Rect;
        var rect = button.GetComponent<Button>()!.Rect;
        Assert.True(panel.Contains(rect), $"Watch demo {rect} lies outside the pause panel {panel}");
        var others = new List<Button>();
        pause.GetComponentsInChildren(others);
        foreach (var other in others)
            Assert.False(RectangleF.Intersect(rect, other.Rect) is { Width: > 0f, Height: > 0f }, $"Watch demo covers {other.GameObject.Path}");
    }
}
