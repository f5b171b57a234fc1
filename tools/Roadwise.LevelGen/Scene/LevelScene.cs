/*
 * Turns a level's description, layout, place in the game and look into the JSON of one scene.
 * Build makes an instance and runs it once: Run assembles the materials, then calls the section
 * methods in turn, and each appends its root objects to the shared list that becomes the scene's
 * "objects". Sections tie their objects together only through names and slash-separated paths,
 * such as the hub's links into the canvas, so a renamed object needs its referring strings changed
 * too. The section order is also the order of objects in the output. Small static helpers build
 * the objects, components and vectors.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Roadwise.LevelGen.Description;
using Roadwise.LevelGen.Layout;

namespace Roadwise.LevelGen.Scene;

/// <summary>Where a level stands in the game: its build index, its theme and what comes after it.</summary>
public sealed record LevelPlace(int BuildIndex, int Theme, int Number, int ThemeSize, string ThemeName, int? NextIndex, int? NextThemeFirstIndex, string? NextThemeName);

/// <summary>
/// Writes a level scene from its layout: the camera, sun and sounds, the level hub and the car, the
/// route and everything placed along it, the walkers and the traffic, the floor of the world and the HUD.
/// </summary>
public sealed class LevelScene
{
    /// <summary>
    /// Basics creates the object under this name and the button bindings in Hud target it, so both
    /// have to use this constant.
    /// </summary>
    private const string Hub = "----GAMECONTROLLER----";
    private readonly LevelDescription _d;
    private readonly LevelLayout _l;
    private readonly LevelPlace _p;
    private readonly Look _look;
    /// <summary>
    /// Root objects in output order. Run hands this array to the returned scene, and since a JSON
    /// node can have only one parent, an instance can run only once.
    /// </summary>
    private readonly JsonArray _objects = new();

    private LevelScene(LevelDescription d, LevelLayout l, LevelPlace p, Look look) { _d = d; _l = l; _p = p; _look = look; }

    /// <summary>
    /// The entry point: a fresh instance per call keeps the object list of one level out of the
    /// next.
    /// </summary>
    public static JsonObject Build(LevelDescription d, LevelLayout l, LevelPlace p, Look look) => new LevelScene(d, l, p, look).Run();

    /// <summary>
    /// Rounds to three decimals so that float noise does not reach the text, for example 0.30000001
    /// becomes 0.3. Each call returns a new array, which is needed because a node cannot be placed
    /// under two parents.
    /// </summary>
    private static JsonArray V(params float[] v) => new(v.Select(f => (JsonNode)MathF.Round(f, 3)).ToArray());
    /// <summary>
    /// Layout points are flat, so their Y becomes the world's Z and the height is given apart: (3,
    /// 5) with y 0.8 gives [3, 0.8, 5].
    /// </summary>
    private static JsonArray At(Vector2 p, float y = 0) => V(p.X, y, p.Y);
    private static JsonArray Yaw(Heading h) => V(0, h.Yaw, 0);
    private static JsonArray Strings(IEnumerable<string> s) => new(s.Select(x => (JsonNode)x).ToArray());

    /// <summary>
    /// Builds a scene object from its name and fields. A null value leaves the key out altogether,
    /// which lets callers pass optional fields such as a rotation inline. A key given twice keeps
    /// its last value.
    /// </summary>
    private static JsonObject O(string name, params (string Key, JsonNode? Value)[] fields)
    {
        var o = new JsonObject { ["name"] = name };
        foreach (var (k, v) in fields) if (v != null) o[k] = v;
        return o;
    }

    /// <summary>
    /// The same for a component, keyed by "type" in place of "name"; null fields are dropped here
    /// too, as Route relies on for a point without an indicator.
    /// </summary>
    private static JsonObject C(string type, params (string Key, JsonNode? Value)[] fields)
    {
        var o = new JsonObject { ["type"] = type };
        foreach (var (k, v) in fields) if (v != null) o[k] = v;
        return o;
    }

    /// <summary>
    /// The nodes passed in become children of the new array, so a component or object that has been
    /// used once cannot be passed again.
    /// </summary>
    private static JsonArray Comps(params JsonObject[] c) => new(c);
    private static JsonArray Kids(IEnumerable<JsonObject> c) => new(c.ToArray());

    /// <summary>
    /// The position is relative to whatever object the mesh is put under. Cones sit under a parent
    /// without a position and so take world coordinates, while the parts of a tank or an arch take
    /// local ones.
    /// </summary>
    private static JsonObject Mesh(string name, string mesh, string material, float[] scale, Vector3 pos) =>
        O(name, ("scale", V(scale)), ("position", V(pos.X, pos.Y, pos.Z)), ("components", Comps(C("MeshRenderer", ("Mesh", mesh), ("Material", material)))));

    /// <summary>
    /// An unseen box that only detects entry and carries the given component. Its centre is lifted
    /// by half its height so that the box stands on the ground: a height of 3 puts the centre at
    /// 1.5.
    /// </summary>
    private static JsonObject Trigger(string name, Vector2 at, float[] size, JsonObject component, JsonArray? rotation = null) =>
        O(name, ("layer", 2), ("position", At(at)), ("rotation", rotation),
            ("components", Comps(C("BoxCollider", ("IsTrigger", true), ("Size", V(size)), ("Center", V(0, size[1] / 2, 0))), component)));

    /// <summary>
    /// Assembles the whole scene. The sections read only the layout, place and look, not each
    /// other's objects, so their order matters for the output and not for their input.
    /// </summary>
    private JsonObject Run()
    {
        // Hazards and Outcome refer to these materials by key, so a key renamed here has to be
        // renamed there as well.
        var materials = new JsonObject
        {
            ["Barrier_Normal"] = new JsonObject { ["color"] = "#E8E2D0", ["texture"] = "#stripes" },
            ["Barrier_Glow"] = new JsonObject { ["color"] = "#FF3A1A", ["emission"] = 1.2f },
            ["FuelTank"] = new JsonObject { ["color"] = "#C62E22" },
            ["HazardBand"] = new JsonObject { ["color"] = "#F2C230" },
            ["Blast"] = new JsonObject { ["color"] = "#FF8A1E", ["emission"] = 1.5f },
            ["BlastCore"] = new JsonObject { ["color"] = "#FFE9A0", ["emission"] = 2.0f },
            ["Smoke"] = new JsonObject { ["color"] = "#3A3633" },
            ["GoalGlow"] = new JsonObject { ["color"] = "#38E070", ["emission"] = 1.0f },
            ["Cone"] = new JsonObject { ["color"] = "#F05A1E", ["texture"] = "#stripes" },
        };
        // The look is applied last and so replaces a material of the same name above. The clone is
        // needed because a node that already has a parent cannot be added to a second one.
        foreach (var (k, v) in _look.Materials()) materials[k] = v!.DeepClone();

        Basics();
        Traffic();
        Route();
        Hazards();
        Outcome();
        RuleChecks();
        Pedestrians();
        WorldFloor();
        Hud();

        // TrimEnd removes the space left at the end of the note when the description has no
        // comment.
        return new JsonObject
        {
            ["//"] = $"Generated from levels/{_d.Name}.json by tools/Roadwise.LevelGen; edit the description, not this file. {_d.Comment}".TrimEnd(),
            ["materials"] = materials,
            ["objects"] = _objects,
        };
    }

    /// <summary>
    /// Adds what a level has whatever its layout holds: camera, sun, city, sounds, hub and car.
    /// Only the look changes the car, through its grip and headlights.
    /// </summary>
    private void Basics()
    {
        var start = _l.CarStart;
        // The camera starts behind the car, eight times the heading vector back and 3.4 up,
        // already facing the same way; its FollowCamera finds the car by the name "Player Car".
        var behind = start - _l.CarHeading.V * 8;
        _objects.Add(O("Main Camera", ("tag", "MainCamera"), ("position", At(behind, 3.4f)), ("rotation", Yaw(_l.CarHeading)),
            ("components", Comps(
                C("Camera", ("FieldOfView", 60), ("Background", V(_look.Horizon)), ("SkyTop", V(_look.SkyTop)), ("FogDistance", _look.FogDistance)),
                C("FollowCamera", ("Target", "Player Car")), PlayerAids.CameraComponents()[0], PlayerAids.CameraComponents()[1]))));
        _objects.Add(O("Sun", ("rotation", V(_look.SunRotation)),
            ("components", Comps(C("Light", ("Type", "Directional"), ("Intensity", _look.SunIntensity), ("Color", _look.SunColor))))));
        // The path is formed from the level's name, so the city prefab has to be written under
        // that same name.
        _objects.Add(new JsonObject { ["prefab"] = $"prefabs/city/{_d.Name}_city.json", ["name"] = "City" });
        _objects.Add(O("--clicksound", ("components", Comps(C("AudioSource", ("Clip", "sounds/click.wav"), ("Volume", 0.8f))))));
        _objects.Add(O("--background", ("components", Comps(C("AudioSource", ("Clip", "sounds/music.wav"), ("Loop", true), ("PlayOnAwake", true), ("Volume", 0.35f))))));
        // Most fields here are paths to objects under the canvas that Hud adds. The skip button is
        // not part of the HUD prefab reference there but is built by Hud, so its name "Skip level"
        // has to match the path given here.
        _objects.Add(O(Hub, ("components", Comps(
            C("GameController",
                ("UIControls", "Canvas/UIControls"), ("PauseMenu", "Canvas/PauseMenu"), ("SettingMenu", "Canvas/SettingMenu"),
                ("GameOverMenu", "Canvas/GameOverMenu"), ("LevelFinishMenu", "Canvas/LevelFinishMenu"), ("Resumebtn", "Canvas/GameOverMenu/Continue"),
                ("pausebtn", "Canvas/PauseButton"), ("hitgreen", "Canvas/Lives/Life green"), ("hityellow", "Canvas/Lives/Life yellow"),
                ("hitred", "Canvas/Lives/Life red"), ("skiplevelbtn", "Canvas/GameOverMenu/Skip level"), ("btnglow", "Canvas/SettingMenu/ButtonsGlow"),
                ("steerglow", "Canvas/SettingMenu/SteeringGlow"), ("gyroglow", "Canvas/SettingMenu/TiltGlow"), ("gameovertxt", "Canvas/GameOverMenu/Message"),
                ("textforgameover", "No lives left. Restart the level, or skip it."), ("Lives", 3)),
            C("LastSafePoint"),
            C("PauseOnEscape")))));

        // On a wet road the tyres grip less: braking takes longer and the tail slides sooner.
        var car = O("Player Car", ("tag", "Player"), ("position", At(start, 0.8f)), ("rotation", Yaw(_l.CarHeading)),
            ("components", Comps(_look.Wet ? C("VehicleController", ("RoadGrip", 0.75f)) : C("VehicleController"), PlayerAids.Nitro())));
        // "Goal" is the name of the object that Outcome adds. The parts are copied to a list so
        // that the headlights can be appended; their z of -6 lies ahead of the car, because +Z is
        // the back of an object placed with Yaw.
        var carParts = PlayerAids.CarChildren("Goal").ToList();
        if (_look.Headlights)
            carParts.Add(O("Headlights", ("position", V(0, 1.2f, -6)),
                ("components", Comps(C("Light", ("Type", "Point"), ("Color", "#FFF0D0"), ("Intensity", 1.6f), ("Range", 24))))));
        car["children"] = Kids(carParts);
        _objects.Add(car);
    }

    /// <summary>
    /// Collects lane cars, junction cross traffic, loop cars and exit signals under one root called
    /// "Traffic". Cars find their waypoints by paths that start with that name, so the root and
    /// route names must stay in step with the overrides.
    /// </summary>
    private void Traffic()
    {
        var kids = new List<JsonObject>();
        foreach (var lane in _l.Traffic)
        {
            // The lane's two ends become the waypoints of its cars' route. Each lane adds this
            // entry before its cars, which also shifts the paint index below.
            kids.Add(O(lane.Name, ("children", Kids([O("W1", ("position", At(lane.From))), O("W2", ("position", At(lane.To)))]))));
            for (int k = 0; k < lane.Cars; k++)
            {
                // Puts each car in the middle of its equal share of the lane: three cars stand at
                // 1/6, 1/2 and 5/6 of the way, so none starts on an end. A lane with zero cars
                // skips the loop and never divides by zero.
                var at = Vector2.Lerp(lane.From, lane.To, (k + 0.5f) / lane.Cars);
                // Both the list's count and k grow with each car, so the index moves by two: the
                // first lane's cars get paints 1, 3, 5 and then 1 again. No random numbers are
                // used, so the same layout gives the same text and the --check comparison stays
                // meaningful.
                string paint = Paints[(kids.Count + k) % Paints.Length];
                kids.Add(new JsonObject
                {
                    ["prefab"] = "prefabs/traffic/traffic_car.json",
                    ["name"] = $"{lane.Name} car {k + 1}",
                    ["position"] = At(at),
                    ["rotation"] = Yaw(lane.Facing),
                    ["overrides"] = new JsonObject
                    {
                        ["."] = new JsonObject { ["MeshRenderer"] = new JsonObject { ["Material"] = new JsonObject { ["color"] = paint, ["glossiness"] = 0.6f } } },
                        ["AI"] = new JsonObject { ["AgentRig"] = new JsonObject { ["Route"] = $"Traffic/{lane.Name}", ["FirstWaypoint"] = 1 } },
                    },
                });
            }
        }
        foreach (var x in _l.Cross)
        {
            // The three strings are tied to the objects added below: the route and the cycler by
            // name, and the hold as the cycler's child called "Hold". Changing one without the
            // others breaks the reference.
            string route = $"{x.Junction} cross route", cycler = $"{x.Junction} cycler", hold = $"Traffic/{cycler}/Hold";
            kids.Add(O(route, ("//", "cross traffic: from the street turned into, through the junction into the oncoming lane of the street before it"),
                ("children", Kids(x.Route.Select((w, k) => O($"W{k + 1}", ("position", At(w))))))));
            // Unlike lane cars, these stand at positions the layout has already worked out, and
            // all of them share one facing.
            for (int k = 0; k < x.Cars.Count; k++)
                kids.Add(new JsonObject
                {
                    ["prefab"] = "prefabs/traffic/traffic_car.json",
                    ["name"] = $"{x.Junction} cross car {k + 1}",
                    ["position"] = At(x.Cars[k]),
                    ["rotation"] = Yaw(x.Facing),
                    ["overrides"] = new JsonObject
                    {
                        ["."] = new JsonObject { ["MeshRenderer"] = new JsonObject { ["Material"] = new JsonObject { ["color"] = Paints[(kids.Count + k) % Paints.Length], ["glossiness"] = 0.6f } } },
                        ["AI"] = new JsonObject { ["AgentRig"] = new JsonObject { ["Route"] = $"Traffic/{route}", ["FirstWaypoint"] = 1 } },
                    },
                });
            // The same hold object is listed for enabling in the back, left and forward steps and
            // for disabling in the right step. A step missing from these lists would leave the
            // hold as the step before it had set it.
            kids.Add(O(cycler, ("//", "opens the cross traffic's approach in the 'right' step (31..41 s of every 40 s cycle) and holds it in the other three"),
                ("components", Comps(C("ControllerTraffic", ("back_Enabled", Strings([hold])), ("left_Enabled", Strings([hold])), ("forward_Enabled", Strings([hold])), ("right_Disabled", Strings([hold]))))),
                ("children", Kids([new JsonObject { ["prefab"] = "prefabs/traffic/junction_hold.json", ["name"] = "Hold", ["position"] = At(x.Hold), ["rotation"] = Yaw(x.HoldAlong) }]))));
        }
        foreach (var loop in _l.Loops)
        {
            kids.Add(O(loop.Name, ("//", "waypoints of a closed loop: the arterial road's outer oncoming lane, a side street, the back lane and the other side street"),
                ("children", Kids(loop.Waypoints.Select((w, k) => O($"W{k + 1}", ("position", At(w))))))));
            for (int k = 0; k < loop.Cars.Count; k++)
            {
                // A loop car carries its yaw as a plain angle instead of a heading, along with the
                // number of the waypoint it drives to first, since it may start on any side of the
                // loop.
                var (at, yaw, next) = loop.Cars[k];
                // This prefab is driven by TrafficAI on its root object, whereas lane and cross
                // cars override AgentRig on their "AI" child, so the override shapes are not
                // interchangeable.
                kids.Add(new JsonObject
                {
                    ["prefab"] = "prefabs/traffic/waypoint_car.json",
                    ["name"] = $"{loop.Name} car {k + 1}",
                    ["position"] = At(at),
                    ["rotation"] = V(0, yaw, 0),
                    ["overrides"] = new JsonObject
                    {
                        ["."] = new JsonObject
                        {
                            ["MeshRenderer"] = new JsonObject { ["Material"] = new JsonObject { ["color"] = Paints[(kids.Count + k) % Paints.Length], ["glossiness"] = 0.6f } },
                            ["TrafficAI"] = new JsonObject { ["waypointsPerent"] = $"Traffic/{loop.Name}", ["currentWaypoint"] = next },
                        },
                    },
                });
            }
        }
        // The lamp's head faces the prefab's +Z, the back of an object placed with Yaw.
        foreach (var s in _l.ExitSignals)
            kids.Add(new JsonObject { ["prefab"] = "prefabs/traffic/exit_signal.json", ["name"] = s.Name, ["position"] = At(s.At), ["rotation"] = Yaw(s.Facing.Back) });
        // The note names only the kinds of traffic this level has. The root itself is added even
        // when there is none.
        string note = "Traffic cars in the oncoming lanes; each drives to the end of its lane and starts over.";
        if (_l.Cross.Count > 0) note += " Cross traffic at a junction, its approach opened in turn by the junction's cycler.";
        if (_l.Loops.Count > 0) note += " Waypoint cars round the loops beside the arterial roads.";
        if (_l.ExitSignals.Count > 0) note += " Exit signals: red/green lamps on their own at a yard's or a bay's exit.";
        _objects.Add(O("Traffic", ("//", note), ("children", Kids(kids))));
    }

    /// <summary>
    /// Picked by index modulo the length, so adding, removing or reordering a paint recolours cars
    /// in the generated levels.
    /// </summary>
    private static readonly string[] Paints = { "#2F6FD0", "#E8E4D8", "#C83A2E", "#3A3F45", "#E0B030", "#3C8C5A" };

    /// <summary>
    /// Writes the points the autopilot follows, in driving order, each with a target speed and
    /// either a light to obey or an indicator to show.
    /// </summary>
    private void Route()
    {
        var points = new List<JsonObject>();
        for (int i = 0; i < _l.Route.Count; i++)
        {
            // In the wet, speeds under 30 are cut to three quarters and the rest to nine tenths,
            // then rounded: 20 becomes 15 and 40 becomes 36, while 30 itself counts as the faster
            // case and becomes 27.
            var p = _l.Route[i];
            // On a wet road a careful driver goes slower, most of all into the turns.
            float speed = _look.Wet ? MathF.Round(p.SpeedKmh * (p.SpeedKmh < 30 ? 0.75f : 0.9f)) : p.SpeedKmh;
            // A point with StopFor waits on a light: the text has to be the name of a signal added
            // by RuleChecks, since the paths lead to the checks under its stop line. Such a point
            // does not write its indicator, even if one is set; other points write it unless it is
            // empty.
            var c = p.StopFor.Length > 0
                ? C("AutopilotPoint", ("TargetSpeedKmh", speed), ("Radius", 1.5f),
                    ("GoWhileActive", $"{p.StopFor}/Stop Line/GreenCheck"), ("RedWhileActive", $"{p.StopFor}/Stop Line/RedCheck"), ("GiveWayRadius", 13))
                : C("AutopilotPoint", ("TargetSpeedKmh", speed), ("Indicator", p.Indicator.Length > 0 ? p.Indicator : null));
            points.Add(O($"Point {i + 1}", ("position", At(p.At)), ("components", Comps(c))));
        }
        // The autopilot answers the in-level rate-us and remove-ads prompts, so a run on a fresh preference file goes on.
        _objects.Add(O("Autopilot Route", ("components", Comps(C("AutopilotRoute", ("SpeedLimitKmh", 40),
            ("PressWhenShown", Strings(["AdPrompts/RateUs/Panel/No", "AdPrompts/RemoveAds/Panel/No"]))))), ("children", Kids(points))));
    }

    /// <summary>
    /// Adds roadworks, fuel tanks with their blasts, and the fatal zones. These are separate roots
    /// because the tank's script refers to its blast objects by name.
    /// </summary>
    private void Hazards()
    {
        foreach (var rw in _l.Roadworks)
        {
            var across = rw.Facing.Right.V;
            // Five cones per unit of width, rounded to a whole number with halves going to the
            // even side: a width of 1 gives 5, and 0.5 gives 2.5 and so 2.
            int coneCount = (int)MathF.Round(5 * rw.Wide);
            // The barrier is 0.4 narrower than ten times the width, so 9.6 for a width of 1. Its
            // centre stands at 0.7, half its height, to rest on the ground.
            var cones = new List<JsonObject>
            {
                O($"{rw.Name} barrier", ("scale", V(10 * rw.Wide - 0.4f, 1.4f, 0.6f)), ("position", At(rw.At, 0.7f)), ("rotation", Yaw(rw.Facing)),
                    ("components", Comps(C("MeshRenderer", ("Mesh", "box"), ("Material", "Barrier_Normal")), C("BoxCollider"),
                        C("triggerscript", ("glowmaterial", "Barrier_Glow"), ("orignalmaterial", "Barrier_Normal"), ("changecolourtime1", 0.5f))))),
            };
            for (int k = 0; k < coneCount; k++)
            {
                // Cones stand two apart and centred on the barrier, 2.5 back from it against its
                // facing. Five cones get the offsets -4, -2, 0, 2 and 4.
                var p = rw.At - rw.Facing.V * 2.5f + across * (-(coneCount - 1) + 2 * k);
                cones.Add(Mesh($"Cone {k + 1}", "cone", "Cone", [0.5f, 0.8f, 0.5f], new Vector3(p.X, 0.4f, p.Y)));
            }
            // The group has no position of its own, which is why the barrier and cones can keep
            // world coordinates.
            _objects.Add(O(rw.Name, ("children", Kids(cones))));
        }

        for (int i = 0; i < _l.FuelTanks.Count; i++)
        {
            var t = _l.FuelTanks[i];
            // The number links the tank to its "Blast" and "Blast effect" objects, which the
            // script on the tank names, so all three have to use the same one.
            string n = (i + 1).ToString();
            // The band and the valve are children and so take the tank's scale of 2.2. The band's
            // 1.03 makes it slightly wider than the tank, 2.266 against 2.2, so that it shows
            // around the side.
            _objects.Add(O($"Fuel tank {n}", ("scale", V(2.2f, 2.2f, 2.2f)), ("position", At(t, 1.1f)),
                ("components", Comps(C("MeshRenderer", ("Mesh", "cylinder"), ("Material", "FuelTank")),
                    C("MeshCollider", ("IsTrigger", true), ("Size", V(1.3f, 1.1f, 1.3f))),
                    C("explosionscript", ("blastcollider", $"Blast {n}"), ("particless", $"Blast effect {n}")))),
                ("children", Kids([
                    Mesh("Hazard band", "cylinder", "HazardBand", [1.03f, 0.18f, 1.03f], new Vector3(0, 0.1f, 0)),
                    Mesh("Valve", "cylinder", "Smoke", [0.2f, 0.16f, 0.2f], new Vector3(0, 0.58f, 0))]))));
            _objects.Add(O($"Blast {n}", ("scale", V(7, 5, 7)), ("position", At(t, 1.7f)),
                ("components", Comps(C("MeshRenderer", ("Mesh", "sphere"), ("Material", "Blast")), C("SphereCollider", ("IsTrigger", true), ("Radius", 0.5f))))));
            // The effect is not scaled, so the sizes and offsets of its core, flames and smoke are
            // in world units, measured from the tank's centre.
            _objects.Add(O($"Blast effect {n}", ("position", At(t, 1.1f)),
                ("components", Comps(C("AudioSource", ("Clip", "sounds/explosion.wav"), ("Volume", 1.0f)))),
                ("children", Kids([
                    Mesh("Core", "sphere", "BlastCore", [4, 4, 4], new Vector3(0, 1.2f, 0)),
                    Mesh("Flame 1", "sphere", "Blast", [3, 3.4f, 3], new Vector3(1.6f, 2.6f, 0.8f)),
                    Mesh("Flame 2", "sphere", "Blast", [2.6f, 3, 2.6f], new Vector3(-1.4f, 2.2f, -1)),
                    Mesh("Smoke 1", "sphere", "Smoke", [4.5f, 3, 4.5f], new Vector3(0.4f, 5.4f, 0.2f)),
                    Mesh("Smoke 2", "sphere", "Smoke", [3.6f, 2.6f, 3.6f], new Vector3(-1.2f, 7.2f, -0.6f))]))));
        }

        // Zones are written without a rotation, so their sizes run along the world's axes: the
        // flat Y size becomes depth and the height is fixed at 3.
        foreach (var z in _l.FatalZones)
            _objects.Add(Trigger(z.Name, z.Centre, [z.Size.X, 3, z.Size.Y], C("decreasinglives")));
    }

    /// <summary>
    /// Adds the parking bays and the goal with its progress marker. Level 3 of 5 in theme 2 gets
    /// the theme 2 marker with value 4; level 5 of 5 gets the theme 3 marker with value 1. Theme 4
    /// has no following marker, so its last level stays on its own and Math.Min holds the value at
    /// the theme's size.
    /// </summary>
    private void Outcome()
    {
        // The sign named here is added to the canvas by Hud only when the level has a bay, so the
        // two conditions have to agree.
        foreach (var bay in _l.ParkingBays)
            _objects.Add(Trigger(bay.Name, bay.At, [4.6f, 2, 13], C("Parking", ("FinalTime", 150), ("Parkingimage", "Canvas/Parking sign")), Yaw(bay.Facing)));

        // Clearing a level opens the next one of its theme; the last level of a theme opens the next theme.
        JsonObject marker = _p.Number < _p.ThemeSize || _p.Theme == 4
            ? C($"setplayerpreftriggerfortheme{_p.Theme}", ("value", Math.Min(_p.Number + 1, _p.ThemeSize)))
            : C($"setplayerpreftriggerfortheme{_p.Theme + 1}", ("value", 1));
        var g = _l.Goal;
        float w = 10 * g.Wide;
        // The posts stand outside the road width so they do not narrow it. With w at 10 they are
        // centred at 5.4 on either side, and the beam, 11.2 wide, ends flush with their outer
        // faces at 5.6. Positions are local to the goal and turn with it.
        var arch = O("Arch", ("position", V(0, 0, 0)), ("children", Kids([
            Mesh("Post L", "box", "GoalGlow", [0.4f, 5, 0.4f], new Vector3(-w / 2 - 0.4f, 2.5f, 0)),
            Mesh("Post R", "box", "GoalGlow", [0.4f, 5, 0.4f], new Vector3(w / 2 + 0.4f, 2.5f, 0)),
            Mesh("Beam", "box", "GoalGlow", [w + 1.2f, 0.4f, 0.4f], new Vector3(0, 5.1f, 0)),
            Mesh("Line", "box", "GoalGlow", [w, 0.02f, 0.6f], new Vector3(0, 0.05f, 0))])));
        // The name matters in two places: levelclear looks up "Goal/Arch", and the car's parts in
        // Basics are built with "Goal".
        _objects.Add(O("Goal", ("layer", 2), ("position", At(g.At)), ("rotation", Yaw(g.Facing)),
            ("components", Comps(C("BoxCollider", ("IsTrigger", true), ("Size", V(w, 3, 4)), ("Center", V(0, 1.5f, 0))),
                C("levelclear", ("particles", "Goal/Arch")), marker)),
            ("children", Kids([arch]))));
    }

    /// <summary>
    /// Places the rule prefabs and overrides only the parts that depend on the road, mostly widths
    /// and offsets. What is not overridden keeps the prefab's own value.
    /// </summary>
    private void RuleChecks()
    {
        _objects.Add(new JsonObject { ["prefab"] = "prefabs/hud/rule_messages.json", ["name"] = "RuleMessages" });
        // Offsets are measured from the light's own position, which is Lane away from the road's
        // middle. With RoadHalf 14 and Lane 10 the head stands at 4.7 and the stop line is shifted
        // by -3 to centre it on the half road. When RoadHalf is twice Lane that shift would be
        // zero, so the position is left out. The two start flags are opposites, so just one is
        // set.
        foreach (var light in _l.Lights)
            _objects.Add(new JsonObject
            {
                ["prefab"] = "traffic_signal", ["name"] = light.Name, ["position"] = At(light.At), ["rotation"] = Yaw(light.Facing),
                ["overrides"] = new JsonObject
                {
                    ["."] = new JsonObject { ["TrafficLightManger"] = new JsonObject { ["FirstEnableRedLight"] = light.StartsRed, ["FirstEnableGreenLight"] = !light.StartsRed } },
                    // The head stands just off the kerb; the line runs across every lane of the car's way.
                    ["Signal"] = new JsonObject { ["position"] = V(light.RoadHalf + 0.7f - light.Lane, 0, -0.8f) },
                    ["Stop Line"] = light.RoadHalf == light.Lane * 2
                        ? new JsonObject { ["scale"] = V(light.RoadHalf, 1, 1) }
                        : new JsonObject { ["scale"] = V(light.RoadHalf, 1, 1), ["position"] = V(light.RoadHalf / 2 - light.Lane, 0, 0) },
                },
            });
        // The flag beside each check picks the right or left prefab; the width stretches it across
        // the road only.
        foreach (var (check, right) in _l.TurnChecks)
            _objects.Add(new JsonObject
            {
                ["prefab"] = right ? "prefabs/rules/right_turn_check.json" : "prefabs/rules/left_turn_check.json",
                ["name"] = check.Name, ["position"] = At(check.At), ["rotation"] = Yaw(check.Facing), ["scale"] = V(check.Wide, 1, 1),
            });
        // The box spans ten times the width and the signs stand 1.2 beyond its ends, so a width of
        // 1 puts them at -6.2 and 6.2.
        foreach (var ww in _l.WrongWays)
            _objects.Add(new JsonObject
            {
                ["prefab"] = "prefabs/rules/wrong_way.json", ["name"] = ww.Name, ["position"] = At(ww.At), ["rotation"] = Yaw(ww.Facing),
                ["overrides"] = new JsonObject
                {
                    ["."] = new JsonObject { ["BoxCollider"] = new JsonObject { ["Size"] = V(10 * ww.Wide, 2.5f, 2), ["Center"] = V(0, 1.25f, 0) } },
                    ["Sign Left"] = new JsonObject { ["position"] = V(-5 * ww.Wide - 1.2f, 0, 0) },
                    ["Sign Right"] = new JsonObject { ["position"] = V(5 * ww.Wide + 1.2f, 0, 0) },
                },
            });
        foreach (var trap in _l.SpeedTraps)
        {
            var o = new JsonObject { ["prefab"] = "prefabs/rules/speed_trap.json", ["name"] = trap.Name, ["position"] = At(trap.At), ["rotation"] = Yaw(trap.Facing) };
            // A width of 1 uses the prefab as it is. Otherwise the box and the sign are set
            // together, for example a width of 2 gives a box 14 wide and the sign at 6.7, so a
            // wider trap does not leave its sign in the road.
            if (trap.Wide != 1)
                o["overrides"] = new JsonObject
                {
                    ["."] = new JsonObject { ["BoxCollider"] = new JsonObject { ["Size"] = V(7 * trap.Wide, 2.5f, 1.5f), ["Center"] = V(0, 1.25f, 0) } },
                    ["Sign"] = new JsonObject { ["position"] = V(2.5f * trap.Wide + 1.7f, 0, 0) },
                };
            _objects.Add(o);
        }
        // The length goes into the Z scale, so it stretches the prefab along the road, and both of
        // its line parts are switched off.
        foreach (var (dl, length) in _l.DoubleLines)
            _objects.Add(new JsonObject
            {
                ["prefab"] = "prefabs/rules/double_line.json", ["name"] = dl.Name, ["position"] = At(dl.At), ["rotation"] = Yaw(dl.Facing), ["scale"] = V(1, 1, length),
                ["overrides"] = new JsonObject { ["Line A"] = new JsonObject { ["active"] = false }, ["Line B"] = new JsonObject { ["active"] = false } },
            });
    }

    /// <summary>
    /// Writes one object per walker group, holding its walkers and a "Points" object with their
    /// targets, then the volumes that switch groups on and off. Volumes refer to groups by paths
    /// starting with "Pedestrians/".
    /// </summary>
    private void Pedestrians()
    {
        var groups = new List<JsonObject>();
        foreach (var g in _l.WalkerGroups)
        {
            var walkers = new List<JsonObject>();
            var points = new List<JsonObject>();
            foreach (var w in g.Walkers)
            {
                // The paths climb from the walker to its group and down into the sibling "Points",
                // so they must match the point names added below. A walker at a light gets one
                // target, the far side; any other gets both ends of its walk.
                var script = new JsonObject
                {
                    ["Locomotion_Points"] = g.Light != null ? Strings([$"../Points/{w.Name} a"]) : Strings([$"../Points/{w.Name} a", $"../Points/{w.Name} b"]),
                    ["ResetPosition"] = At(w.From, 0.12f),
                };
                // The light is given by name and has to be that of a signal RuleChecks adds.
                if (g.Light != null)
                {
                    script["IsZebraCrossing"] = true;
                    script["TrafficLightManager_script"] = g.Light;
                }
                walkers.Add(new JsonObject
                {
                    ["prefab"] = "prefabs/pedestrians/pedestrian.json", ["name"] = w.Name, ["position"] = At(w.From, 0.12f),
                    ["overrides"] = new JsonObject
                    {
                        ["."] = new JsonObject { ["LocomotionScript"] = script },
                        ["Body"] = new JsonObject { ["MeshRenderer"] = new JsonObject { ["Material"] = new JsonObject { ["color"] = w.Color } } },
                    },
                });
                if (g.Light != null) points.Add(O($"{w.Name} a", ("position", At(w.To, 0.12f))));
                else
                {
                    points.Add(O($"{w.Name} a", ("position", At(w.To, 0.12f))));
                    points.Add(O($"{w.Name} b", ("position", At(w.From, 0.12f))));
                }
            }
            walkers.Add(O("Points", ("children", Kids(points))));
            // A group that starts on passes null, so "active" is left out; only groups that start
            // off carry an explicit false.
            var group = O(g.Name, ("active", g.StartsOn ? null : false), ("children", Kids(walkers)));
            groups.Add(group);
        }
        // Groups to disable are kept only if this level has them. The comparison is on the full
        // text "Pedestrians/" plus the group's name, so an entry in another form is dropped
        // without a message.
        var volumes = _l.GroupVolumes.Select(v => Trigger(v.Zone.Name, v.Zone.Centre, [v.Zone.Size.X, 3, v.Zone.Size.Y],
            C("TrafficPedestrainTrigger", ("TrafficPedestrain_Enable", Strings(v.Enable)), ("TrafficPedestrain_Disable", Strings(v.Disable.Where(d => _l.WalkerGroups.Any(g => $"Pedestrians/{g.Name}" == d)))))));
        groups.Add(O("Group triggers", ("children", Kids(volumes))));
        _objects.Add(O("Pedestrians", ("//", "Walkers on the pavements and at the zebra crossings, in groups switched on as the car reaches their street."), ("children", Kids(groups))));
    }

    /// <summary>
    /// Adds the triggers that catch a fall and the walls that keep cars on the ground.
    /// </summary>
    private void WorldFloor()
    {
        var g = _l.City.Ground;
        // The box reaches 300 past the ground on each side, so a car flying off the edge still
        // lands in it. It fills heights -10 to -6, well below the streets.
        var kids = new List<JsonObject>
        {
            O("Below the world", ("layer", 2), ("position", V(g.CX, -8, g.CZ)),
                ("components", Comps(C("BoxCollider", ("IsTrigger", true), ("Size", V(g.W + 600, 4, g.D + 600))), C("decreasinglives")))),
        };
        int n = 0;
        // The water box runs from -3 to 1, so it reaches a little above street level and catches a
        // car as it goes in.
        foreach (var w in _l.Water)
            kids.Add(O($"Water {++n}", ("layer", 2), ("position", V(w.CX, -1, w.CZ)),
                ("components", Comps(C("BoxCollider", ("IsTrigger", true), ("Size", V(w.W, 4, w.D))), C("decreasinglives")))));

        // A low unseen wall round the ground, so a car that leaves the streets is stopped at the edge
        // instead of falling; where the ground ends at a quay the water is the edge.
        // Quays face east or west, so only those edges can be water.
        bool waterWest = _l.Water.Any(w => w.X1 <= g.X0 + 0.5f), waterEast = _l.Water.Any(w => w.X0 >= g.X1 - 0.5f);
        // Each wall is one thick and centred half a unit outside, so its inner face lies on the
        // ground's edge. The extra 2 in length closes the corners: for ground from 0 to 100 the
        // north wall runs from -1 to 101. Water within half a unit of the west or east edge
        // removes the whole wall on that side.
        var edges = new (string Name, bool Skip, float X, float Z, float W, float D)[]
        {
            ("Edge north", false, g.CX, g.Z0 - 0.5f, g.W + 2, 1), ("Edge south", false, g.CX, g.Z1 + 0.5f, g.W + 2, 1),
            ("Edge west", waterWest, g.X0 - 0.5f, g.CZ, 1, g.D + 2), ("Edge east", waterEast, g.X1 + 0.5f, g.CZ, 1, g.D + 2),
        };
        foreach (var e in edges.Where(e => !e.Skip))
            kids.Add(O(e.Name, ("position", V(e.X, 1.5f, e.Z)), ("components", Comps(C("BoxCollider", ("Size", V(e.W, 3, e.D)))))));
        _objects.Add(O("WorldFloor", ("//", "Falling off the ground or into the water ends the level as the fatal zones do; a low wall keeps cars on the ground."), ("children", Kids(kids))));
    }

    /// <summary>
    /// Adds the canvas, rain, menu buttons, demo drive and prompts. The canvas goes in ahead of the
    /// objects that name it as parent.
    /// </summary>
    private void Hud()
    {
        // The first case that fits wins: the description's own message, then the next level of the
        // theme, then the next theme, and last the end of the game.
        string message = _d.FinishMessage.Length > 0 ? _d.FinishMessage
            : _p.NextIndex != null ? $"Well driven! Level {_p.Number + 1} of {_p.ThemeName} is open."
            : _p.NextThemeName != null ? $"{_p.ThemeName} complete! {_p.NextThemeName} is open."
            : "You have driven every road in Roadwise. Well done!";
        var canvas = new JsonObject
        {
            ["prefab"] = "prefabs/hud/level_hud.json",
            ["name"] = "Canvas",
            ["overrides"] = new JsonObject { ["LevelFinishMenu/Message"] = new JsonObject { ["Text"] = new JsonObject { ["Value"] = message } } },
        };
        // Filled only when the level has a parking bay; an empty list is not written, so the
        // canvas then has no "children" key.
        var hudChildren = new JsonArray();
        if (_l.ParkingBays.Count > 0)
            hudChildren.Add(JsonNode.Parse("""
                {"name": "Parking sign", "active": false, "components": [{"type": "Panel", "AnchorMin": [0.5, 0], "AnchorMax": [0.5, 0], "OffsetMin": [-150, 118], "OffsetMax": [150, 182], "Color": [0.15, 0.38, 0.8, 0.9]}],
                 "children": [{"name": "P", "components": [{"type": "Image", "Color": [1, 1, 1, 1], "AnchorMin": [0, 0.5], "AnchorMax": [0, 0.5], "OffsetMin": [12, -22], "OffsetMax": [56, 22]}],
                               "children": [{"name": "Letter", "components": [{"type": "Text", "Value": "P", "FontSize": 36, "Color": [0.15, 0.38, 0.8]}]}]},
                              {"name": "Label", "components": [{"type": "Text", "Value": "Parking bay", "FontSize": 30, "Color": [1, 1, 1], "AnchorMin": [0, 0], "AnchorMax": [1, 1], "OffsetMin": [64, 0], "OffsetMax": [-10, 0]}]}]}
                """)!.AsObject());
        if (_look.Wet)
        {
            // The streaks get only a colour here, without a place or size of their own; they are
            // children of the object that carries RainOnScreen.
            var drops = Enumerable.Range(1, 48).Select(i => O($"Drop {i}",
                ("components", Comps(C("Image", ("Color", V(0.85f, 0.9f, 1f, 0.28f)), ("RaycastTarget", false))))));
            // A root of its own ahead of the HUD, so the streaks run over the road but under the
            // dashboard and the panels.
            _objects.Add(O("Rain", ("components", Comps(C("RainOnScreen"))), ("children", Kids(drops))));
        }
        if (hudChildren.Count > 0) canvas["children"] = hudChildren;
        _objects.Add(canvas);

        // Describes one call on the hub's GameController. The argument is left out when null, but
        // zero is written, as the end of the game needs.
        JsonObject Bind(string op, int? arg = null)
        {
            var b = new JsonObject { ["target"] = Hub, ["component"] = "GameController", ["operation"] = op };
            if (arg != null) b["argument"] = arg;
            return b;
        }
        // Builds a button anchored to the bottom middle of its parent, so the offsets are measured
        // from there: [-170, 176] to [170, 238] is 340 wide and 62 high. The clicks are written in
        // the order given.
        JsonObject Button(string name, string parent, float[] min, float[] max, float[] color, string label, params JsonObject[] clicks) =>
            O(name, ("parent", parent),
                ("components", Comps(C("Button", ("AnchorMin", V(0.5f, 0)), ("AnchorMax", V(0.5f, 0)), ("OffsetMin", V(min)), ("OffsetMax", V(max)),
                    ("Color", V(color)), ("onClick", new JsonArray(clicks))))),
                ("children", Kids([O("Label", ("components", Comps(C("Text", ("Value", label), ("FontSize", 30), ("Color", V(1, 1, 1))))))])));

        // Falls back to the first level of the next theme. On the game's last level both are null
        // and no "Next level" button is added.
        int? next = _p.NextIndex ?? _p.NextThemeFirstIndex;
        if (next != null)
            _objects.Add(Button("Next level", "Canvas/LevelFinishMenu", [-170, 176], [170, 238], [0.18f, 0.62f, 0.32f], "Next level", Bind("NextLevel", next)));

        // Skipping records the same progress as clearing, ahead of the call that takes the next
        // index. Level 3 of theme 2 writes playerpreffortheme2 with 4; the theme's last level
        // writes BuyTheme2 and then playerpreffortheme3 with 1. With nothing left to open, only
        // the final call remains, with 0.
        var skip = new List<JsonObject>();
        if (_p.NextIndex != null)
        {
            skip.Add(Bind($"playerpreffortheme{_p.Theme}", _p.Number + 1));
            skip.Add(Bind("nextlevelforskiplevel", _p.NextIndex));
        }
        else if (_p.NextThemeFirstIndex != null)
        {
            skip.Add(Bind($"BuyTheme{_p.Theme}"));
            skip.Add(Bind($"playerpreffortheme{_p.Theme + 1}", 1));
            skip.Add(Bind("nextlevelforskiplevel", _p.NextThemeFirstIndex));
        }
        else skip.Add(Bind("nextlevelforskiplevel", 0));
        // This button is always added, because the hub's skiplevelbtn points to it by this parent
        // and name.
        _objects.Add(Button("Skip level", "Canvas/GameOverMenu", [-170, 410], [170, 472], [0.62f, 0.42f, 0.1f], "Skip level", skip.ToArray()));

        _objects.Add(new JsonObject { ["prefab"] = "prefabs/hud/demo_drive.json", ["name"] = "Demo drive", ["parent"] = "Canvas" });

        // One of the two offers a level: rate us on odd levels of a theme, remove ads on even ones, so they never stack.
        string hidden = _p.Number % 2 == 1 ? "RemoveAds" : "RateUs";
        // Switches one prompt off and leaves the other as the prefab has it, so level 3 hides
        // "RemoveAds" and level 4 hides "RateUs". The autopilot in Route presses "No" on both by
        // path, so the names have to stay the same there.
        _objects.Add(new JsonObject
        {
            ["name"] = "AdPrompts", ["prefab"] = "prefabs/ads/ad_prompts.json",
            ["overrides"] = new JsonObject { [hidden] = new JsonObject { ["active"] = false } },
        });
    }
}
