using System.Numerics;
using Roadwise.Engine;
using Roadwise.Engine.Core;
using Roadwise.Engine.UI;
using Roadwise.Game.Record;
using Color = Roadwise.Engine.Color;

namespace Roadwise.Game.Debrief;

/// <summary>
/// The debrief's small top-down map, north up: the level's streets (the boxes under "City/Roads"),
/// the route the car drove as a trail of dots, a green square where it started, and a numbered
/// marker at each warning (orange) and each life lost (red), numbered as the debrief's list. It is
/// drawn anew, as child images of its own object, each time a run ends.
/// </summary>
public sealed class DebriefMap : Component
{
    public const int MaxTrailDots = 320;

    public Color StreetColor = new(0.36f, 0.38f, 0.42f, 1f);
    public Color TrailColor = new(0.35f, 0.75f, 1f, 1f);
    public Color WarningColor = new(1f, 0.6f, 0.1f, 1f);
    public Color LossColor = new(0.9f, 0.15f, 0.15f, 1f);
    public Color StartColor = new(0.2f, 0.8f, 0.35f, 1f);
    /// <summary>The round shape of a marker (a plain square without one).</summary>
    public Engine.Rendering.Texture? MarkerTexture;

    private GameObject? _drawing;

    /// <summary>The markers drawn last, in list order: number and where on the map (0..1, top left origin).</summary>
    public List<(int Number, Vector2 At)> Markers { get; } = new();

    /// <summary>The trail dots drawn last (0..1 map coordinates).</summary>
    public int TrailDots { get; private set; }

    public void Draw(DrivingRecord record, IReadOnlyList<(float Time, Vector2 Position, bool IsLoss)> marks)
    {
        if (_drawing != null) World.Destroy(_drawing);
        _drawing = World.CreateObject("Drawing", GameObject);
        Markers.Clear();

        var streets = Streets();
        var (min, max) = Bounds(streets, record.Route, marks);
        var size = max - min;
        float side = MathF.Max(size.X, size.Y);
        var origin = min - (new Vector2(side) - size) / 2f; // a square view, the level centred
        Vector2 ToMap(Vector2 p) => (p - origin) / side;

        foreach (var (a, b) in streets) Box(ToMap(a), ToMap(b), StreetColor);

        var route = record.Route;
        int step = Math.Max(1, (route.Length + MaxTrailDots - 1) / MaxTrailDots);
        TrailDots = 0;
        for (int i = 0; i < route.Length; i += step, TrailDots++) Dot(ToMap(route[i]), 5, TrailColor);
        if (route.Length > 0) Dot(ToMap(route[0]), 12, StartColor, "Start");

        for (int i = 0; i < marks.Count; i++)
        {
            var at = ToMap(marks[i].Position);
            var marker = Dot(at, 28, marks[i].IsLoss ? LossColor : WarningColor, "Marker " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            marker.Texture = MarkerTexture;
            var label = World.CreateObject("Number", marker.GameObject).AddComponent<Text>();
            label.Value = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            label.FontSize = 20;
            label.Color = Color.Black;
            Markers.Add((i + 1, at));
        }
    }

    private List<(Vector2 Min, Vector2 Max)> Streets()
    {
        var list = new List<(Vector2, Vector2)>();
        var roads = World.Find("City")?.FindChild("Roads");
        if (roads == null) return list;
        foreach (var road in roads.Children)
        {
            var p = road.Transform.Position;
            var s = road.Transform.LossyScale;
            // Streets are boxes turned by whole quarter turns at most; a turned one swaps its sides.
            var half = Vector3.Abs(MathUtil.Rotate(s / 2f, road.Transform.Rotation));
            list.Add((new Vector2(p.X - half.X, p.Z - half.Z), new Vector2(p.X + half.X, p.Z + half.Z)));
        }
        return list;
    }

    private static (Vector2 Min, Vector2 Max) Bounds(
        List<(Vector2 Min, Vector2 Max)> streets, ReadOnlySpan<Vector2> route, IReadOnlyList<(float, Vector2 Position, bool)> marks)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var (a, b) in streets) { min = Vector2.Min(min, a); max = Vector2.Max(max, b); }
        foreach (var p in route) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        foreach (var m in marks) { min = Vector2.Min(min, m.Position); max = Vector2.Max(max, m.Position); }
        if (min.X > max.X) return (new Vector2(-50), new Vector2(50));
        var margin = new Vector2(8f);
        return (min - margin, max + margin);
    }

    private void Box(Vector2 a, Vector2 b, Color color)
    {
        var go = World.CreateObject("Street", _drawing);
        var image = go.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = false;
        image.AnchorMin = a;
        image.AnchorMax = b;
    }

    private Image Dot(Vector2 at, float size, Color color, string name = "Dot")
    {
        var go = World.CreateObject(name, _drawing);
        var image = go.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = false;
        image.SetBox(at, Vector2.Zero, new Vector2(size));
        return image;
    }
}
