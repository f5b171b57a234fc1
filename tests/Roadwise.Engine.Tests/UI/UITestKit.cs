using System.Numerics;
using Roadwise.Engine.Core;
using Roadwise.Engine.UI;

namespace Roadwise.Engine.Tests.UI;

/// <summary>Small helpers to build HUDs in code and drive the pointer frame by frame.</summary>
internal static class UITestKit
{
    public const float Frame = 1f / 60f;

    /// <summary>Adds an element of type T on a new object, boxed at reference pixels (x, y, w, h) from the parent's top left.</summary>
    public static T Add<T>(World world, string name, float x, float y, float w, float h, GameObject? parent = null)
        where T : UIElement, new()
    {
        var go = world.CreateObject(name, parent);
        var e = go.AddComponent<T>();
        e.AnchorMin = e.AnchorMax = Vector2.Zero;
        e.OffsetMin = new Vector2(x, y);
        e.OffsetMax = new Vector2(x + w, y + h);
        return e;
    }

    public static void Press(World world, Vector2 at)
    {
        world.Input.SetPointer(at, true);
        world.Step(Frame);
    }

    public static void MoveHeld(World world, Vector2 to)
    {
        world.Input.SetPointer(to, true);
        world.Step(Frame);
    }

    public static void Release(World world, Vector2 at)
    {
        world.Input.SetPointer(at, false);
        world.Step(Frame);
    }

    /// <summary>Press in one frame, release in the next.</summary>
    public static void Click(World world, Vector2 at)
    {
        Press(world, at);
        Release(world, at);
    }
}
