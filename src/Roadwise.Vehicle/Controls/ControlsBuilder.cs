/*
 * Builds the touch driving controls as UI objects under one root object. Build makes one group per
 * control mode, each with its own steering and pedals except the tilt group, which has pedals
 * only, and then puts the handbrake, indicator buttons and arrows directly on the root, outside
 * the groups. Everything passes through Element, which creates the object and pins it to an
 * anchor; Tap adds colours and a label, and Control adds the behaviour that reacts to holding or
 * dragging. Build leaves all four groups active and does not choose between them. Layers are
 * copied from parent to child at creation, so the root needs its layer before Build runs.
 */
using System.Numerics;
using Roadwise.Engine;
using Roadwise.Engine.Core;
using Roadwise.Engine.Rendering;
using Roadwise.Engine.UI;

namespace Roadwise.Vehicle.Controls;

/// <summary>
/// The default layout of the on-screen controls on the 1280×720 reference screen: steering at the
/// bottom left, pedals at the bottom right (at the bottom centre in tilt mode, inside the band that
/// does not steer), indicators and their HUD arrows at the top centre, the handbrake above the pedals.
/// </summary>
public static class ControlsBuilder
{
    private static readonly Color Pad = new(1f, 1f, 1f, 0.28f);
    private static readonly Color GasColor = new(0.3f, 0.9f, 0.35f, 0.4f);
    private static readonly Color BrakeColor = new(0.95f, 0.3f, 0.25f, 0.4f);
    private static readonly Color ArrowColor = new(0.2f, 1f, 0.3f, 0.95f);

    /// <summary>
    /// Anchors are fractions of the parent with y growing downwards, so controls at the bottom have
    /// negative y offsets. On the 1280×720 reference, SteerLeft spans x 40 to 170 and y 720 - 190 =
    /// 530 to 660.
    /// </summary>
    private static readonly Vector2 BottomLeft = new(0f, 1f);
    private static readonly Vector2 BottomRight = new(1f, 1f);
    private static readonly Vector2 BottomCentre = new(0.5f, 1f);
    private static readonly Vector2 TopCentre = new(0.5f, 0f);

    public static void Build(GameObject root)
    {
        // The index into ModeGroupNames ties each layout to its mode: 0 buttons, 1 tilt, 2 wheel,
        // 3 stick. Reordering that array would put the wrong controls under a name.
        var buttons = Group(root, OnScreenControls.ModeGroupNames[0]);
        Control<HoldButton>(buttons, "SteerLeft", BottomLeft, new(40, -190), new(170, -60), Pad, "<");
        Control<HoldButton>(buttons, "SteerRight", BottomLeft, new(200, -190), new(330, -60), Pad, ">");
        Pedals(buttons, BottomRight, new(-330, -190), new(-200, -60), new(-170, -230), new(-40, -60));

        var tilt = Group(root, OnScreenControls.ModeGroupNames[1]);
        Pedals(tilt, BottomCentre, new(-140, -170), new(-20, -40), new(20, -200), new(140, -40));

        var wheelGroup = Group(root, OnScreenControls.ModeGroupNames[2]);
        var wheel = Control<SteeringWheelControl>(wheelGroup, "Wheel", BottomLeft, new(40, -290), new(290, -40), Pad, "").GetComponent<Button>()!;
        // Replaces the tints Tap derived from Pad, so changing Pad does not affect the wheel.
        wheel.Texture = new Texture(ProceduralTextureNames.SteeringWheel);
        wheel.Color = new Color(1f, 1f, 1f, 0.95f);
        wheel.PressedColor = new Color(0.8f, 0.85f, 1f, 1f);
        Pedals(wheelGroup, BottomRight, new(-330, -190), new(-200, -60), new(-170, -230), new(-40, -60));

        var stickGroup = Group(root, OnScreenControls.ModeGroupNames[3]);
        var stick = Control<JoystickControl>(stickGroup, "Stick", BottomLeft, new(50, -280), new(280, -50), Pad, "");
        var pad = stick.GetComponent<Button>()!;
        pad.Texture = new Texture(ProceduralTextureNames.Disc);
        pad.Color = new Color(1f, 1f, 1f, 0.28f);
        pad.PressedColor = new Color(1f, 1f, 1f, 0.4f);
        var knob = Element<Image>(stick, "Knob", new(0.5f, 0.5f), new(-45, -45), new(45, 45));
        knob.Texture = new Texture(ProceduralTextureNames.Disc);
        knob.Color = new Color(1f, 1f, 1f, 0.75f);
        // The knob covers the middle of the pad; as a raycast target it would take presses meant
        // for the pad's button.
        knob.RaycastTarget = false;

        Control<HoldButton>(root, "Handbrake", BottomRight, new(-170, -330), new(-40, -250), Pad, "HAND");
        Tap(root, "IndicatorLeft", TopCentre, new(-190, 16), new(-110, 86), Pad, "<");
        Tap(root, "Hazard", TopCentre, new(-40, 16), new(40, 86), new Color(1f, 0.3f, 0.2f, 0.35f), "/!\\");
        Tap(root, "IndicatorRight", TopCentre, new(110, 16), new(190, 86), Pad, ">");
        Arrow(root, "ArrowLeft", new(-300, 26), new(-230, 76), "<<");
        Arrow(root, "ArrowRight", new(230, 26), new(300, 76), ">>");
    }

    /// <summary>
    /// "Brake" and "Gas" occur once in each of three groups, so a search by name has to start from
    /// the group.
    /// </summary>
    private static void Pedals(GameObject group, Vector2 anchor, Vector2 brakeMin, Vector2 brakeMax, Vector2 gasMin, Vector2 gasMax)
    {
        Control<HoldButton>(group, "Brake", anchor, brakeMin, brakeMax, BrakeColor, "BRAKE");
        Control<HoldButton>(group, "Gas", anchor, gasMin, gasMax, GasColor, "GAS");
    }

    private static GameObject Group(GameObject root, string name)
    {
        var g = root.World.CreateObject(name, root);
        g.Layer = root.Layer;
        g.AddComponent<UIElement>().RaycastTarget = false;
        return g;
    }

    private static GameObject Control<T>(GameObject parent, string name, Vector2 anchor, Vector2 min, Vector2 max, Color color, string label)
        where T : Component, new()
    {
        // The button must exist before T is added: HoldButton looks it up in OnEnable and
        // subscribes to nothing if it is missing.
        var go = Tap(parent, name, anchor, min, max, color, label);
        go.AddComponent<T>();
        return go;
    }

    /// <summary>A button of the given colour with a centred label.</summary>
    private static GameObject Tap(GameObject parent, string name, Vector2 anchor, Vector2 min, Vector2 max, Color color, string label)
    {
        var button = Element<Button>(parent, name, anchor, min, max);
        button.Color = color;
        // Pressed is darker but more opaque: Pad's white at alpha 0.28 becomes 0.6 grey at 0.53.
        button.PressedColor = new Color(color.R * 0.6f, color.G * 0.6f, color.B * 0.6f, MathF.Min(color.A + 0.25f, 1f));
        if (label.Length > 0)
        {
            var text = Element<Text>(button.GameObject, "Label", Vector2.Zero, Vector2.Zero, Vector2.Zero);
            // With corners at 0 and 1 and zero offsets, the label stretches over the whole button.
            text.AnchorMax = Vector2.One;
            text.Value = label;
            text.FontSize = 24f;
        }
        return button.GameObject;
    }

    private static void Arrow(GameObject root, string name, Vector2 min, Vector2 max, string label)
    {
        var text = Element<Text>(root, name, TopCentre, min, max);
        text.Value = label;
        text.FontSize = 44f;
        text.Color = ArrowColor;
        // Arrows start hidden, and nothing in this class shows them.
        text.GameObject.SetActive(false);
    }

    private static T Element<T>(GameObject parent, string name, Vector2 anchor, Vector2 min, Vector2 max) where T : UIElement, new()
    {
        var go = parent.World.CreateObject(name, parent);
        go.Layer = parent.Layer;
        var e = go.AddComponent<T>();
        // Equal anchors give a fixed size, the difference of the offsets, whatever the parent's
        // size.
        e.AnchorMin = anchor;
        e.AnchorMax = anchor;
        e.OffsetMin = min;
        e.OffsetMax = max;
        return e;
    }
}
