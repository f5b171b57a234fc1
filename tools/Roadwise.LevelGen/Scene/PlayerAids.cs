/*
 * Builds JSON nodes that describe components and child objects for the player's car and camera,
 * and leaves it to the caller to put them into a scene. The public methods hold the tuning values
 * and compose their trees from the private helpers, which end in Object and Component. Each call
 * makes new nodes, since a JsonNode can have only one parent. Nitro refers by path to objects that
 * CarChildren creates, so the two must agree on names.
 */
using System.Text.Json.Nodes;

namespace Roadwise.LevelGen.Scene;

/// <summary>
/// What every level gives the player's car and camera, as in the hand-made levels 1 and 2: the
/// nitro boost (its button and gauge are in the HUD prefab), its flame and sound, the guidance
/// arrow towards the goal, and depth of field on the driving camera.
/// </summary>
internal static class PlayerAids
{
    private const string Gauge = "Canvas/UIControls/Props HUD/Nitro/Gauge back/Gauge";

    public static JsonObject[] CameraComponents() =>
    [
        Component("DepthOfField", ("FocalDistance", 7), ("FocalRange", 9), ("MaxBlur", 3)),
        Component("AutoDOF", ("delay", 2)),
    ];

    /// <summary>
    /// Lnitro and aud are paths, not nodes: they match only while the car is named Player Car and
    /// CarChildren keeps the names Nitro flame and Nitro sound.
    /// </summary>
    public static JsonObject Nitro() => Component("nossystem",
        ("nospoints", 10), ("maxnospoints", 10), ("nosfillrate", 0.005f), ("nosuserate", 3), ("nitropower", 4800),
        ("NosRegenarationRate", 3.3f), ("nosUI", Gauge), ("Lnitro", "Player Car/Nitro flame"), ("aud", "Player Car/Nitro sound"));

    /// <summary>
    /// The flame starts inactive. The arrow's head lies at negative z and its shaft at positive z,
    /// so it points along the local -z of Guide.
    /// </summary>
    public static JsonObject[] CarChildren(string goal) =>
    [
        Object("Nitro flame", [Component("Light", ("Type", "Point"), ("Intensity", 1.4f), ("Range", 5), ("Color", Numbers(1, 0.55f, 0.2f)))],
            [Cone("Flame L", "#FF7A1A", 2.0f, -0.45f, 2.45f, 0.22f, 0.7f), Cone("Flame R", "#FF7A1A", 2.0f, 0.45f, 2.45f, 0.22f, 0.7f),
             Cone("Core L", "#9FE3FF", 2.5f, -0.45f, 2.3f, 0.12f, 0.4f), Cone("Core R", "#9FE3FF", 2.5f, 0.45f, 2.3f, 0.12f, 0.4f)],
            ("active", false)),
        Object("Nitro sound", [Component("AudioSource", ("Clip", "sounds/nitro.wav"), ("Loop", true), ("Volume", 0.7f))]),
        Object("Guide", [Component("lookAtDest", ("Target", goal))],
            [Object("Arrow", [Component("Arrow_movement", ("var1", Numbers(0, 0, 0)), ("var2", Numbers(0, 0.4f, 0)), ("speed", 1.2f))],
                [Shape("Shaft", "box", Numbers(0, 0, 0.55f), null, Numbers(0.32f, 0.16f, 1.2f)),
                 Shape("Head", "cone", Numbers(0, 0, -0.45f), Numbers(-90, 0, 0), Numbers(1.0f, 0.8f, 0.3f))])],
            ("position", Numbers(0, 2.1f, 0))),
    ];

    /// <summary>
    /// The turn of 90 degrees about x lays the cone's y axis along z, so length goes into the y
    /// scale: Flame L is scaled (0.22, 0.7, 0.22).
    /// </summary>
    private static JsonObject Cone(string name, string colour, float glow, float x, float z, float width, float length) =>
        Object(name, [Component("MeshRenderer", ("Mesh", "cone"), ("Material", new JsonObject { ["color"] = colour, ["emission"] = glow }))], [],
            ("position", Numbers(x, -0.25f, z)), ("rotation", Numbers(90, 0, 0)), ("scale", Numbers(width, length, width)));

    private static JsonObject Shape(string name, string mesh, JsonArray position, JsonArray? rotation, JsonArray scale) =>
        Object(name, [Component("MeshRenderer", ("Mesh", mesh), ("Material", new JsonObject { ["color"] = "#3BE07A", ["emission"] = 0.9f }))], [],
            ("position", position), ("rotation", rotation), ("scale", scale));

    /// <summary>
    /// Null fields are dropped, so the shaft, which passes a null rotation, gets no rotation key.
    /// The components key is written even when empty, children only when there are some.
    /// </summary>
    private static JsonObject Object(string name, JsonObject[] components, JsonObject[]? children = null, params (string Key, JsonNode? Value)[] fields)
    {
        var o = new JsonObject { ["name"] = name };
        foreach (var (k, v) in fields) if (v != null) o[k] = v;
        o["components"] = new JsonArray(components);
        if (children is { Length: > 0 }) o["children"] = new JsonArray(children);
        return o;
    }

    private static JsonObject Component(string type, params (string Key, JsonNode? Value)[] fields)
    {
        var o = new JsonObject { ["type"] = type };
        foreach (var (k, v) in fields) if (v != null) o[k] = v;
        return o;
    }

    private static JsonArray Numbers(params float[] v) => new(v.Select(f => (JsonNode)f).ToArray());
}
