using System.Text.Json.Nodes;

namespace Roadwise.LevelGen.Scene;

/// <summary>
/// A theme's look: the sky and fog of the camera, the sun, and what lights the streets. The night
/// and the rain redefine some city materials in the scene, which take the place of the shared ones.
/// </summary>
public sealed record Look(string Name, float[] Horizon, float[] SkyTop, float FogDistance, float SunIntensity, string SunColor,
    float[] SunRotation, bool StreetLamps, bool Headlights, bool Wet)
{
    public static Look For(string name) => name switch
    {
        "day" => new Look(name, [0.62f, 0.76f, 0.9f], [0.25f, 0.45f, 0.78f], 260, 1.1f, "#FFFFFF", [-48, 35, 0], false, false, false),
        "afternoon" => new Look(name, [0.86f, 0.8f, 0.72f], [0.36f, 0.52f, 0.8f], 320, 1.15f, "#FFE8C8", [-30, 60, 0], false, false, false),
        "night" => new Look(name, [0.06f, 0.08f, 0.16f], [0.01f, 0.02f, 0.07f], 170, 0.22f, "#8FA6FF", [-55, -30, 0], true, true, false),
        "rain" => new Look(name, [0.5f, 0.54f, 0.58f], [0.34f, 0.38f, 0.44f], 75, 0.6f, "#D8E0E8", [-60, 20, 0], true, true, true),
        _ => throw new Layout.LevelException($"look \"{name}\" is not day, afternoon, night or rain"),
    };

    /// <summary>Scene materials that replace the shared city materials for this look.</summary>
    public JsonObject Materials()
    {
        var m = new JsonObject();
        if (Name == "night")
        {
            // Dark walls whose windows glow; the lamps' glass is bright.
            foreach (var (facade, color) in new[] { ("Facade1", "#4A4438"), ("Facade2", "#3E4048"), ("Facade3", "#443A36"), ("Facade4", "#383E44"),
                         ("Facade5", "#40403A"), ("Facade6", "#3A3A44"), ("Brick", "#48302A"), ("Glass", "#2A3A50") })
                m[facade] = new JsonObject { ["color"] = color, ["texture"] = "#facade", ["emission"] = 0.35f };
            m["Asphalt"] = new JsonObject { ["color"] = "#2A2C30", ["texture"] = "#asphalt" };
            m["LampGlow"] = new JsonObject { ["color"] = "#FFE2A8", ["emission"] = 2.0f };
            // Pavements, kerbs and trees a shade darker, so the lamps' pools of light stand out.
            foreach (var (name, color, texture) in new[] { ("Pavement", "#6E6C68", "#pavement"), ("Paving", "#716B62", "#pavement"),
                         ("Concrete", "#63625F", "#noise"), ("Leaves", "#25482A", "#noise") })
                m[name] = new JsonObject { ["color"] = color, ["texture"] = texture };
            m["Kerb"] = new JsonObject { ["color"] = "#7C7B78" };
        }
        if (Wet)
        {
            m["Asphalt"] = new JsonObject { ["color"] = "#34383E", ["texture"] = "#asphalt", ["glossiness"] = 0.85f };
            m["Grass"] = new JsonObject { ["color"] = "#4E6A40", ["texture"] = "#grass" };
        }
        return m;
    }
}
