using System.Numerics;
using Roadwise.Engine.Input;

namespace Roadwise.Game.Props;

/// <summary>What the tap picker reads of the player's input this frame.</summary>
public interface IPickerInput
{
    /// <summary>Number of fingers on the screen.</summary>
    int TouchCount { get; }

    /// <summary>Screen position of the first finger, in window pixels.</summary>
    Vector2 FirstTouchPosition { get; }

    /// <summary>True when the "Fire1" button went down in this frame.</summary>
    bool Fire1Down { get; }

    Vector2 MousePosition { get; }

    Vector2 ScreenSize { get; }
}

/// <summary>
/// The desktop's input as the picker sees it. A desktop has no touch screen: the engine lets the
/// held mouse stand in for the first finger, but for picking that would re-pick under the pointer
/// all through an orbit drag, so a click reaches the picker as a "Fire1" press at the mouse position.
/// </summary>
public sealed class DesktopPickerInput(InputState input) : IPickerInput
{
    public int TouchCount => 0;
    public Vector2 FirstTouchPosition => input.PointerPosition;
    public bool Fire1Down => input.GetButtonDown("Fire1");
    public Vector2 MousePosition => input.MousePosition;
    public Vector2 ScreenSize => input.ScreenSize;
}
