#!/usr/bin/env python3
"""Writes testdrive.json: a small town of four-by-four blocks around a grid of streets, for trying
the car, the renderer, physics triggers and the HUD. Run it from anywhere; it is deterministic."""
import json, os, random

rng = random.Random(7)
ROADS = [-60.0, 0.0, 60.0]          # road centre lines, both directions
HALF = 5.0                          # half the road width (two lanes of 3.5 m and shoulders)
EXTENT = 90.0                       # the town ends here; grass and fog beyond
PAVE = 4.0                          # pavement width
objects = []

def r(v, n=3):
    return round(v, n)

def obj(name, pos=None, scale=None, rot=None, comps=None, children=None, **extra):
    o = {"name": name}
    if pos: o["position"] = [r(p) for p in pos]
    if rot: o["rotation"] = [r(a, 2) for a in rot]
    if scale: o["scale"] = [r(s) for s in scale]
    if comps: o["components"] = comps
    if children: o["children"] = children
    o.update(extra)
    return o

def mesh(m, mat):
    return {"type": "MeshRenderer", "Mesh": m, "Material": mat}

def box_collider():
    return {"type": "BoxCollider"}

FACADES = ["FacadeCream", "FacadeBrick", "FacadeBlue", "FacadeSand", "FacadeGrey", "FacadeTerracotta", "FacadeMint", "FacadeWhite"]
materials = {
    "Grass": {"color": "#6E9A45", "texture": "#grass", "worldMapping": True, "textureScale": 0.1},
    "Pavement": {"color": "#B9B4AA", "texture": "#pavement", "worldMapping": True, "textureScale": 0.5},
    "Kerb": {"color": "#D6D3CC", "texture": "#noise", "worldMapping": True, "textureScale": 0.5},
    "LineWhite": {"color": "#F2F2EE", "emission": 0.08},
    "LineYellow": {"color": "#F2C230", "emission": 0.08},
    "Roof": {"color": "#55575C", "texture": "#roof", "worldMapping": True, "textureScale": 0.25},
    "Parapet": {"color": "#8A8680"},
    "ShopFront": {"color": "#2E3238", "glossiness": 0.5},
    "Awning": {"color": "#B8423A"},
    "LampPole": {"color": "#3B3F45", "glossiness": 0.3},
    "LampGlass": {"color": "#FFE3A6", "emission": 1.2},
    "Trunk": {"color": "#6B4A32"},
    "Leaves": {"color": "#4F8A3A", "texture": "#noise"},
    "LeavesDark": {"color": "#3D7236", "texture": "#noise"},
    "Crate": {"color": "#B7803F", "texture": "#stripes", "detailColor": "#6A4420"},
    "ZonePaint": {"color": "#F2C230", "emission": 0.15},
    "Bench": {"color": "#7A5236"},
    "Shirt1": {"color": "#C8463C"}, "Shirt2": {"color": "#3C6EC8"}, "Shirt3": {"color": "#E0B43A"}, "Shirt4": {"color": "#3FA36B"},
    "FacadeCream": {"color": "#E9DDC0", "texture": "#facade", "worldMapping": True, "textureScale": 0.1667},
    "FacadeBrick": {"color": "#B0634A", "texture": "#facade", "worldMapping": True, "textureScale": 0.1667},
    "FacadeBlue": {"color": "#8FA7C4", "texture": "#facade", "worldMapping": True, "textureScale": 0.1667},
    "FacadeSand": {"color": "#D8B77E", "texture": "#facade", "worldMapping": True, "textureScale": 0.1667},
    "FacadeGrey": {"color": "#A9ABAE", "texture": "#facade", "worldMapping": True, "textureScale": 0.1667},
    "FacadeTerracotta": {"color": "#C77B55", "texture": "#facade", "worldMapping": True, "textureScale": 0.1667},
    "FacadeMint": {"color": "#A8CBB4", "texture": "#facade", "worldMapping": True, "textureScale": 0.1667},
    "FacadeWhite": {"color": "#F1EFEA", "texture": "#facade", "worldMapping": True, "textureScale": 0.1667},
}
PAINTS = ["#C0392B", "#2E86C1", "#F4F6F7", "#1C2833", "#F1C40F", "#27AE60", "#8E44AD", "#D35400"]
for i, c in enumerate(PAINTS):
    materials[f"Parked{i}"] = {"color": c, "glossiness": 0.65, "detailColor": "#FFFFFF"}

# ---------------------------------------------------------------- environment, camera, player
objects.append(obj("Sun", rot=[-46, 200, 0], comps=[{"type": "Light", "Type": "Directional", "Color": [1.0, 0.88, 0.72], "Intensity": 1.05}]))
objects.append({"prefab": "prefabs/vehicle/follow_camera.json", "name": "Main Camera", "position": [1.75, 3, 38],
                "components": [{"type": "DepthOfField", "FocalDistance": 7, "FocalRange": 10, "MaxBlur": 4}],
                "overrides": {".": {"Camera": {"Background": [0.96, 0.8, 0.64], "SkyTop": [0.3, 0.47, 0.76], "FogDistance": 230}}}})
objects.append({"prefab": "prefabs/vehicle/player_car.json", "name": "PlayerCar", "position": [1.75, 0.55, 31]})

# ---------------------------------------------------------------- ground
ground = [
    obj("Grass", pos=[0, -0.02, 0], scale=[700, 1, 700], comps=[mesh("plane", "Grass")]),
    obj("Asphalt", pos=[0, 0, 0], scale=[2 * EXTENT + 10, 1, 2 * EXTENT + 10], comps=[mesh("plane", "Asphalt")]),
    obj("Ground Collider", pos=[0, -0.5, 0], scale=[700, 1, 700], comps=[box_collider()]),
]
objects.append(obj("Ground", children=ground))

# ---------------------------------------------------------------- blocks
edges = [-EXTENT] + [v for c in ROADS for v in (c - HALF, c + HALF)] + [EXTENT]
spans = [(edges[i], edges[i + 1]) for i in range(0, len(edges), 2)]

def building(name, x0, z0, x1, z1, h, facade):
    cx, cz, w, d = (x0 + x1) / 2, (z0 + z1) / 2, x1 - x0, z1 - z0
    parts = [obj("Walls", pos=[0, h / 2, 0], scale=[w, h, d], comps=[mesh("box", facade), box_collider()]),
             obj("Roof", pos=[0, h + 0.15, 0], scale=[w - 0.4, 0.3, d - 0.4], comps=[mesh("box", "Roof")]),
             obj("Parapet", pos=[0, h + 0.05, 0], scale=[w + 0.3, 0.1, d + 0.3], comps=[mesh("box", "Parapet")])]
    return obj(name, pos=[cx, 0.15, cz], children=parts)

block_index = 0
trees, lamps, people, benches = [], [], [], []
for (x0, x1) in spans:
    for (z0, z1) in spans:
        block_index += 1
        bname = f"Block {block_index}"
        cx, cz, w, d = (x0 + x1) / 2, (z0 + z1) / 2, x1 - x0, z1 - z0
        kids = [obj("Pavement", pos=[0, 0.075, 0], scale=[w, 0.15, d], comps=[mesh("box", "Pavement"), box_collider()])]
        # kerb stones along the four edges
        kids.append(obj("Kerb N", pos=[0, 0.08, -d / 2 + 0.125], scale=[w, 0.16, 0.25], comps=[mesh("box", "Kerb")]))
        kids.append(obj("Kerb S", pos=[0, 0.08, d / 2 - 0.125], scale=[w, 0.16, 0.25], comps=[mesh("box", "Kerb")]))
        kids.append(obj("Kerb W", pos=[-w / 2 + 0.125, 0.08, 0], scale=[0.25, 0.16, d], comps=[mesh("box", "Kerb")]))
        kids.append(obj("Kerb E", pos=[w / 2 - 0.125, 0.08, 0], scale=[0.25, 0.16, d], comps=[mesh("box", "Kerb")]))
        # buildings in a ring inside the pavement
        ix0, ix1, iz0, iz1 = x0 + PAVE, x1 - PAVE, z0 + PAVE, z1 - PAVE
        n = 0
        def row(a0, a1, fixed0, fixed1, along_x):
            global n
            a = a0
            while a1 - a > 6:
                wid = min(rng.uniform(8, 15), a1 - a)
                if a1 - a - wid < 6: wid = a1 - a
                h = rng.choice([7, 9, 10, 12, 14, 16, 19, 24, 28]) * rng.uniform(0.9, 1.1)
                fac = rng.choice(FACADES)
                n += 1
                if along_x: kids.append(building(f"Building {n}", a - cx, fixed0 - cz, a + wid - cx, fixed1 - cz, h, fac))
                else: kids.append(building(f"Building {n}", fixed0 - cx, a - cz, fixed1 - cx, a + wid - cz, h, fac))
                a += wid + rng.choice([0, 0, 0.5, 2])
        depth = min(13.0, (iz1 - iz0) / 2 - 1, (ix1 - ix0) / 2 - 1)
        if depth > 5:
            row(ix0, ix1, iz0, iz0 + depth, True)
            row(ix0, ix1, iz1 - depth, iz1, True)
            row(iz0 + depth + 1, iz1 - depth - 1, ix0, ix0 + depth, False)
            row(iz0 + depth + 1, iz1 - depth - 1, ix1 - depth, ix1, False)
        objects.append(obj(bname, pos=[cx, 0, cz], children=kids))

        # street furniture on the pavements that face a road
        for side in ("N", "S", "W", "E"):
            if side == "N" and z0 <= -EXTENT: continue
            if side == "S" and z1 >= EXTENT: continue
            if side == "W" and x0 <= -EXTENT: continue
            if side == "E" and x1 >= EXTENT: continue
            length = w if side in "NS" else d
            steps = int(length // 16)
            for k in range(steps):
                t = (k + 0.5) / steps
                if side in "NS":
                    px = x0 + t * w; pz = z0 + 1.0 if side == "N" else z1 - 1.0
                    face = 180 if side == "N" else 0
                else:
                    pz = z0 + t * d; px = x0 + 1.0 if side == "W" else x1 - 1.0
                    face = 270 if side == "W" else 90
                if k % 2 == 0: lamps.append((px, pz, face))
                else: trees.append((px, pz))

def lamp(i, x, z, face):
    # The arm reaches over the road from the kerb side.
    parts = [obj("Pole", pos=[0, 3.0, 0], scale=[0.14, 6.0, 0.14], comps=[mesh("cylinder", "LampPole"), box_collider()]),
             obj("Arm", pos=[0, 5.95, -0.7], scale=[0.1, 0.1, 1.5], comps=[mesh("box", "LampPole")]),
             obj("Head", pos=[0, 5.85, -1.35], scale=[0.36, 0.14, 0.6], comps=[mesh("box", "LampPole")]),
             obj("Bulb", pos=[0, 5.74, -1.35], scale=[0.26, 0.06, 0.44],
                 comps=[mesh("box", "LampGlass"), {"type": "Halo", "Color": [1.0, 0.82, 0.5], "Size": 0.45, "LightRange": 9}])]
    return obj(f"Street Lamp {i}", pos=[x, 0.15, z], rot=[0, face, 0], children=parts)

def tree(i, x, z):
    h = rng.uniform(2.2, 3.2)
    leaves = rng.choice(["Leaves", "LeavesDark"])
    crown = rng.uniform(2.4, 3.4)
    parts = [obj("Trunk", pos=[0, h / 2, 0], scale=[0.3, h, 0.3], comps=[mesh("cylinder", "Trunk")]),
             obj("Crown", pos=[0, h + crown * 0.35, 0], scale=[crown, crown * 0.9, crown], comps=[mesh("sphere", leaves)]),
             obj("Crown Top", pos=[0.3, h + crown * 0.75, -0.2], scale=[crown * 0.6, crown * 0.55, crown * 0.6], comps=[mesh("sphere", leaves)])]
    return obj(f"Tree {i}", pos=[x, 0.15, z], rot=[0, rng.uniform(0, 360), 0], children=parts)

objects.append(obj("Street Lamps", children=[lamp(i + 1, x, z, f) for i, (x, z, f) in enumerate(lamps)]))
objects.append(obj("Trees", children=[tree(i + 1, x, z) for i, (x, z) in enumerate(trees)]))

# ---------------------------------------------------------------- road markings
marks = []
def dash_line(name, x0, z0, x1, z1, mat="LineWhite", dash=3.0, gap=3.0, width=0.15):
    import math
    length = math.hypot(x1 - x0, z1 - z0)
    dx, dz = (x1 - x0) / length, (z1 - z0) / length
    t = gap / 2
    k = 0
    while t + dash <= length:
        mx, mz = x0 + dx * (t + dash / 2), z0 + dz * (t + dash / 2)
        along_x = abs(dx) > abs(dz)
        sc = [dash, 1, width] if along_x else [width, 1, dash]
        k += 1
        marks.append(obj(f"{name} {k}", pos=[mx, 0.012, mz], scale=sc, comps=[mesh("plane", mat)]))
        t += dash + gap

for c in ROADS:
    # centre lines between the junctions (a junction's box is kept clear)
    stops = [-EXTENT] + [v for j in ROADS for v in (j - HALF - 3, j + HALF + 3)] + [EXTENT]
    for a, b in zip(stops[0::2], stops[1::2]):
        dash_line(f"Centre X{c:+.0f}", c, a, c, b)
        dash_line(f"Centre Z{c:+.0f}", a, c, b, c)

# stop lines and zebra crossings at every junction, on the approach side of each lane
for jx in ROADS:
    for jz in ROADS:
        for (sx, sz, along_x) in ((0, 1, False), (0, -1, False), (1, 0, True), (-1, 0, True)):
            # stop line across the lane that drives towards the junction (traffic keeps right)
            if not along_x:
                lane_x = jx + (HALF / 2) * (1 if sz > 0 else -1)
                marks.append(obj(f"Stop Line {jx:+.0f},{jz:+.0f} {'S' if sz > 0 else 'N'}", pos=[lane_x, 0.013, jz + sz * (HALF + 3.6)],
                                 scale=[HALF - 0.3, 1, 0.45], comps=[mesh("plane", "LineWhite")]))
                for s in range(6):
                    marks.append(obj(f"Zebra {jx:+.0f},{jz:+.0f} {'S' if sz > 0 else 'N'} {s + 1}",
                                     pos=[jx - HALF + 0.9 + s * 1.65, 0.012, jz + sz * (HALF + 1.6)], scale=[0.8, 1, 2.6],
                                     comps=[mesh("plane", "LineWhite")]))
            else:
                lane_z = jz + (HALF / 2) * (-1 if sx > 0 else 1)
                marks.append(obj(f"Stop Line {jx:+.0f},{jz:+.0f} {'E' if sx > 0 else 'W'}", pos=[jx + sx * (HALF + 3.6), 0.013, lane_z],
                                 scale=[0.45, 1, HALF - 0.3], comps=[mesh("plane", "LineWhite")]))
                for s in range(6):
                    marks.append(obj(f"Zebra {jx:+.0f},{jz:+.0f} {'E' if sx > 0 else 'W'} {s + 1}",
                                     pos=[jx + sx * (HALF + 1.6), 0.012, jz - HALF + 0.9 + s * 1.65], scale=[2.6, 1, 0.8],
                                     comps=[mesh("plane", "LineWhite")]))
objects.append(obj("Road Markings", children=marks))

# ---------------------------------------------------------------- traffic light at the centre junction
objects.append({"prefab": "traffic_light", "name": "Traffic Light", "position": [HALF + 0.8, 0.15, HALF + 3.2],
                "overrides": {"Head/Green": {"Halo": {"enabled": True}}}})

# ---------------------------------------------------------------- parked cars and people
parked = []
spots = [(-4.1, 42, 180), (-4.1, 24, 180), (4.1, -24, 0), (4.1, -44, 0), (-4.1, -38, 180), (24, -4.1, 90), (40, 4.1, 270),
         (-30, -4.1, 90), (-46, 4.1, 270), (64.1, 30, 0), (55.9, -20, 180), (-55.9, 35, 180), (-64.1, -30, 0), (20, 55.9, 90),
         (-20, 64.1, 270), (35, -64.1, 270)]
for i, (x, z, yaw) in enumerate(spots):
    paint = f"Parked{i % len(PAINTS)}"
    wheels = [obj(f"Wheel {k + 1}", pos=p, comps=[mesh("wheel", "LampPole")]) for k, p in
              enumerate([[-0.8, 0.34, -1.3], [0.8, 0.34, -1.3], [-0.8, 0.34, 1.3], [0.8, 0.34, 1.3]])]
    parked.append(obj(f"Parked Car {i + 1}", pos=[x, 0, z], rot=[0, yaw, 0],
                      comps=[mesh("car_body", paint), {"type": "BoxCollider", "Center": [0, 0.8, 0], "Size": [1.8, 1.2, 4.2]}],
                      children=wheels))
objects.append(obj("Parked Cars", children=parked))

walkers = []
for i in range(18):
    bx = rng.choice([-1, 1]) * rng.choice([7.0, 53.0, 67.0])
    bz = rng.uniform(-80, 80)
    if rng.random() < 0.5: bx, bz = bz, bx
    walkers.append(obj(f"Person {i + 1}", pos=[bx, 0.15, bz], rot=[0, rng.uniform(0, 360), 0],
                       comps=[mesh("person", f"Shirt{i % 4 + 1}")]))
objects.append(obj("People", children=walkers))

# ---------------------------------------------------------------- the loading zone and its crate
zone_z = 17.0
zone = [obj("Zone Paint N", pos=[0, 0.014, -2], scale=[4, 1, 0.25], comps=[mesh("plane", "ZonePaint")]),
        obj("Zone Paint S", pos=[0, 0.014, 2], scale=[4, 1, 0.25], comps=[mesh("plane", "ZonePaint")]),
        obj("Zone Paint W", pos=[-2, 0.014, 0], scale=[0.25, 1, 4], comps=[mesh("plane", "ZonePaint")]),
        obj("Zone Paint E", pos=[2, 0.014, 0], scale=[0.25, 1, 4], comps=[mesh("plane", "ZonePaint")])]
for k in range(3):
    zone.append(obj(f"Zone Hatch {k + 1}", pos=[0, 0.014, -1 + k], rot=[0, 45, 0], scale=[2.6 - abs(k - 1) * 1.2, 1, 0.2],
                    comps=[mesh("plane", "ZonePaint")]))
objects.append(obj("Loading Zone", pos=[1.75, 0, zone_z], children=zone, components=[
    {"type": "BoxCollider", "IsTrigger": True, "Center": [0, 1.5, 0], "Size": [4, 3, 4]},
    {"type": "ShowWhileInside", "Message": "Canvas/Zone Message"}], layer=2))
objects.append(obj("Crate", pos=[1.9, 6.5, zone_z], rot=[12, 30, 8], scale=[1.1, 1.1, 1.1],
                   comps=[mesh("box", "Crate"), box_collider(), {"type": "Rigidbody", "Mass": 25}]))

# ---------------------------------------------------------------- sounds and HUD
objects.append(obj("--clicksound", comps=[{"type": "AudioSource", "Clip": "sounds/click.wav"}]))

hud = [
    obj("Title Panel", comps=[{"type": "Panel", "AnchorMin": [0, 0], "AnchorMax": [0, 0], "OffsetMin": [20, 20], "OffsetMax": [470, 108]}],
        children=[
            obj("Title", comps=[{"type": "Text", "Value": "Roadwise test drive", "FontSize": 30, "Alignment": "Left",
                                 "AnchorMin": [0, 0], "AnchorMax": [1, 0.55], "OffsetMin": [18, 8], "OffsetMax": [-10, 0]}]),
            obj("Hint", comps=[{"type": "Text", "Value": "W A S D to drive, C changes the view", "FontSize": 19, "Color": [0.85, 0.88, 0.92],
                                "Alignment": "Left", "AnchorMin": [0, 0.55], "AnchorMax": [1, 1], "OffsetMin": [18, 0], "OffsetMax": [-10, -8]}]),
        ]),
    obj("Zone Message", active=False,
        comps=[{"type": "Panel", "Color": [0.95, 0.72, 0.1, 0.92], "AnchorMin": [0.5, 0], "AnchorMax": [0.5, 0], "OffsetMin": [-260, 130], "OffsetMax": [260, 190]}],
        children=[obj("Text", comps=[{"type": "Text", "Value": "Something is in the loading zone", "FontSize": 28, "Color": [0.1, 0.08, 0.02]}])]),
    obj("Click Button", comps=[{"type": "Button", "AnchorMin": [1, 1], "AnchorMax": [1, 1], "OffsetMin": [-200, -96], "OffsetMax": [-24, -28],
                                "onClick": [{"target": "--clicksound", "component": "AudioSource", "operation": "Play"}]}],
        children=[obj("Label", comps=[{"type": "Text", "Value": "Click", "FontSize": 28, "OffsetMax": [0, -4]}])]),
    obj("Volume Panel", comps=[{"type": "Panel", "AnchorMin": [0, 1], "AnchorMax": [0, 1], "OffsetMin": [20, -96], "OffsetMax": [360, -24]}],
        children=[
            obj("Volume Label", comps=[{"type": "Text", "Value": "Volume 100%", "FontSize": 20, "Alignment": "Left",
                                        "AnchorMin": [0, 0], "AnchorMax": [1, 0.45], "OffsetMin": [16, 6], "OffsetMax": [-16, 0]}]),
            obj("Volume", comps=[{"type": "Slider", "Value": 1, "AnchorMin": [0, 0.5], "AnchorMax": [1, 1], "OffsetMin": [16, 0], "OffsetMax": [-16, -10],
                                  "onValueChanged": [{"target": "Canvas", "component": "VolumeSlider", "operation": "SetVolume"}]}]),
        ]),
]
# The four touch control modes, so each can be tried here as well as in a level's settings.
mode_buttons = []
for k, label in enumerate(["Buttons", "Tilt", "Wheel", "Stick"]):
    x0 = 12 + k * 70
    mode_buttons.append(obj(f"Mode {k}", comps=[{"type": "Button", "AnchorMin": [0, 0.5], "AnchorMax": [0, 1], "OffsetMin": [x0, 0], "OffsetMax": [x0 + 64, -10],
                                                 "onClick": [{"target": "Canvas", "component": "ControlModePicker", "operation": "SetMode", "argument": k}]}],
                            children=[obj("Label", comps=[{"type": "Text", "Value": label, "FontSize": 15}])]))
hud.append(obj("Mode Panel", comps=[{"type": "Panel", "AnchorMin": [1, 0], "AnchorMax": [1, 0], "OffsetMin": [-316, 20], "OffsetMax": [-20, 108]}],
               children=[obj("Mode Title", comps=[{"type": "Text", "Value": "Touch controls", "FontSize": 18, "Alignment": "Left",
                                                   "AnchorMin": [0, 0], "AnchorMax": [1, 0.45], "OffsetMin": [12, 4], "OffsetMax": [-12, 0]}])] + mode_buttons))
objects.append(obj("Canvas", comps=[{"type": "VolumeSlider", "Label": "Canvas/Volume Panel/Volume Label"}, {"type": "ControlModePicker"}], children=hud))

# ---------------------------------------------------------------- driving controls and the autopilot route
# The on-screen controls of the vehicle package, raised 80 px so they clear the volume panel and the click button.
objects.append(obj("UIControls", comps=[{"type": "UIElement", "OffsetMax": [0, -80], "RaycastTarget": False}],
                   children=[{"prefab": "prefabs/vehicle/driving_controls.json"}]))


def route_point(name, x, z, kmh, indicator=""):
    point = {"type": "AutopilotPoint", "TargetSpeedKmh": kmh}
    if indicator:
        point["Indicator"] = indicator
    return obj(name, pos=[x, 0, z], comps=[point])


# --autopilot drives north through the loading zone, indicates and turns right at the junction, and stops on the east street.
objects.append(obj("AutopilotRoute", comps=[{"type": "AutopilotRoute"}], children=[
    route_point("Before Junction", 1.75, 12, 30),
    route_point("Junction", 1.75, 4, 15, "right"),
    route_point("East Street", 12, 1.75, 20),
    route_point("Stop", 45, 1.75, 30),
]))

scene = {"//": "Generated by make-testdrive.py; edit that script, not this file.", "materials": materials, "objects": objects}
out = os.path.join(os.path.dirname(os.path.abspath(__file__)), "testdrive.json")
with open(out, "w") as f:
    json.dump(scene, f, indent=1)
    f.write("\n")
count = 0
def walk(o):
    global count
    count += 1
    for c in o.get("children", []): walk(c)
for o in objects: walk(o)
print(f"wrote {out}: {count} objects")
