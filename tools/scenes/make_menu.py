#!/usr/bin/env python3
"""Writes content/scenes/menu.json, the main menu (build index 0).

The menu has many similar buttons; this script keeps their layout in one place. Run it after
changing the layout: python3 tools/scenes/make_menu.py
"""
import json
import os

HERE = os.path.dirname(os.path.abspath(__file__))
OUT = os.path.join(HERE, "..", "..", "content", "scenes", "menu.json")


def theme_levels():
    """The build indices of each theme's levels in play order: the levels content/levels/themes.json
    lists, at their places in content/build.json (index 3 is the test drive, not in the menu)."""
    content = os.path.join(HERE, "..", "..", "content")
    with open(os.path.join(content, "build.json")) as f:
        scenes = json.load(f)["scenes"]
    with open(os.path.join(content, "levels", "themes.json")) as f:
        themes = json.load(f)["themes"]
    return {t + 1: [scenes.index(f"scenes/{name}.json") for name in theme["levels"]] for t, theme in enumerate(themes)}


# The build indices of each theme's levels, in play order, and the themes' names.
THEME_LEVELS = theme_levels()
THEME_NAMES = {1: "City Streets", 2: "Suburbs", 3: "City at Night", 4: "Rain and Fog"}
THEME_COLORS = {1: [0.20, 0.55, 0.90], 2: [0.35, 0.62, 0.25], 3: [0.35, 0.30, 0.72], 4: [0.30, 0.50, 0.56]}
# A line under each theme card's name, hidden by the lock until the theme is open.
THEME_BLURBS = {1: "By day\nThe first lessons", 2: "Afternoon sun\nWider junctions", 3: "Night\nLamps and headlights",
                4: "Rain and fog\nWet roads grip less"}

BLUE = [0.16, 0.45, 0.85]
ORANGE = [0.96, 0.55, 0.12]
GREY = [0.30, 0.33, 0.38]
RED = [0.80, 0.22, 0.20]
GREEN = [0.18, 0.65, 0.32]

CTRL = "MainMenu Controller"


def box(ax, ay, dx, dy, w, h):
    return {"AnchorMin": [ax, ay], "AnchorMax": [ax, ay],
            "OffsetMin": [dx - w / 2, dy - h / 2], "OffsetMax": [dx + w / 2, dy + h / 2]}


def fill(l=0, t=0, r=0, b=0):
    return {"AnchorMin": [0, 0], "AnchorMax": [1, 1], "OffsetMin": [l, t], "OffsetMax": [-r, -b]}


def obj(name, components=None, children=None, active=True, **extra):
    o = {"name": name}
    if not active:
        o["active"] = False
    o.update(extra)
    if components:
        o["components"] = components
    if children:
        o["children"] = children
    return o


def text(name, value, size=28, color=(1, 1, 1), rect=None, align="Center", active=True):
    c = {"type": "Text", "Value": value, "FontSize": size, "Color": list(color), "Alignment": align}
    c.update(rect or fill())
    return obj(name, [c], active=active)


def panel(name, rect, color, children=None, active=True):
    c = {"type": "Panel", "Color": color}
    c.update(rect)
    return obj(name, [c], children, active=active)


def call(operation, target=CTRL, component="MainMenuController", argument=None):
    b = {"target": target, "component": component, "operation": operation}
    if argument is not None:
        b["argument"] = argument
    return b


def switch(show, hide):
    """A PanelSwitch on the button itself, so the button moves the menu to another panel."""
    return {"type": "PanelSwitch", "Show": show, "Hide": hide}


def button(name, label, rect, on_click, color=BLUE, size=30, interactable=True, enabled=True,
           extra_components=None, children=None, active=True, label_color=(1, 1, 1), label_rect=None):
    c = {"type": "Button", "Color": color + [1], "PressedColor": [x * 0.7 for x in color] + [1],
         "onClick": on_click}
    if not interactable:
        c["Interactable"] = False
    if not enabled:
        c["enabled"] = False
    c.update(rect)
    kids = [text("Label", label, size, label_color, rect=label_rect)] if label else []
    kids += children or []
    return obj(name, [c] + (extra_components or []), kids, active=active)


def switching_button(name, label, rect, show, hide, **kw):
    return button(name, label, rect, [{"target": ".", "component": "PanelSwitch", "operation": "Apply"}],
                  extra_components=[switch(show, hide)], **kw)


def back_button(show, hide):
    return switching_button("Back", "Back", box(0, 1, 110, -60, 160, 60), show, hide, color=GREY, size=26)


def title(value, sub=None):
    kids = [text("Title", value, 52, rect=box(0.5, 0, 0, 70, 900, 70))]
    if sub:
        kids.append(text("Subtitle", sub, 24, (0.85, 0.88, 0.95), rect=box(0.5, 0, 0, 118, 900, 34)))
    return kids


def main_panel():
    x = 0.21
    items = [
        text("Game Title", "ROADWISE", 76, (1, 0.86, 0.35), rect=box(x, 0, 0, 110, 480, 90)),
        text("Tagline", "Drive the city. Learn the rules of the road.", 22, (0.9, 0.92, 0.97),
             rect=box(x, 0, 0, 168, 520, 30)),
        switching_button("Play", "PLAY", box(x, 0, 0, 265, 360, 76), ["Canvas/Themes"], ["Canvas/Main Menu"],
                         color=ORANGE, size=40),
        switching_button("Garage", "Garage", box(x, 0, -92, 360, 176, 64), ["Canvas/Garage"], ["Canvas/Main Menu"]),
        switching_button("Paint", "Paint", box(x, 0, 92, 360, 176, 64), ["Canvas/Paint"], ["Canvas/Main Menu"]),
        switching_button("Settings", "Settings", box(x, 0, 0, 440, 360, 64), ["Canvas/Settings"], ["Canvas/Main Menu"]),
        button("Rate Us", "Rate us", box(x, 0, -92, 520, 176, 58), [call("RateUS")], color=GREEN, size=26),
        remove_ads_button(x),
        button("Quit", "Quit", box(x, 0, 0, 600, 360, 58), [call("Quit")], color=RED, size=28),
    ]
    # The dark band behind the main panel's buttons is part of that panel, so no other screen has it.
    items.insert(0, panel("Shadow", {"AnchorMin": [0, 0], "AnchorMax": [0.42, 1]}, [0.02, 0.03, 0.06, 0.55]))
    return obj("Main Menu", [dict({"type": "UIElement"}, **fill())], items)


def themes_panel():
    kids = title("Choose a theme", "New themes open as you clear levels, or unlock them now.")
    for t in range(1, 5):
        cx = 0.5 + (t - 2.5) * 0.2
        card_rect = box(cx, 0.5, 0, -10, 230, 250)
        label = THEME_NAMES[t]
        if t == 1:
            kids.append(switching_button("Theme 1", label, card_rect, ["Canvas/Theme 1 Levels"], ["Canvas/Themes"],
                                         color=THEME_COLORS[t], size=30,
                                         label_rect={"AnchorMin": [0, 0], "AnchorMax": [1, 0.5]}))
        else:
            kids.append(switching_button(f"Theme {t}", label, card_rect, [f"Canvas/Theme {t} Levels"], ["Canvas/Themes"],
                                         color=THEME_COLORS[t], size=30, enabled=False,
                                         label_rect={"AnchorMin": [0, 0], "AnchorMax": [1, 0.5]}))
        theme_blurb(kids[-1], t)
        if t > 1:
            kids.append(theme_lock(t, cx))
    kids.append(back_button(["Canvas/Main Menu"], ["Canvas/Themes"]))
    return obj("Themes", [dict({"type": "Panel", "Color": [0.04, 0.06, 0.10, 0.55]}, **fill())], kids, active=False)


def theme_blurb(card, t):
    card["children"].append(text("Blurb", THEME_BLURBS[t], 20, (0.92, 0.94, 0.98),
                                 rect={"AnchorMin": [0, 0.5], "AnchorMax": [1, 1], "OffsetMin": [8, 4], "OffsetMax": [-8, -24]}))


def best_badge(button_path, index):
    """The best score and stars of a level, on its button (LevelBestBadge fills them in)."""
    base = button_path + "/Best"
    stars = [image_box(f"Star {k + 1}", box(0.5, 1, (k - 1) * 40, -24, 36, 36), "textures/ui/star.png") for k in range(3)]
    return obj("Best", [{"type": "LevelBestBadge", "Level": index, "Score": base + "/Score",
                         "Stars": [f"{base}/Star {k + 1}" for k in range(3)]}],
               [text("Score", "", 20, (1, 1, 1), rect=box(0.5, 0, 0, 20, 160, 26))] + stars)


def image_box(name, rect, texture, color=(1, 1, 1, 1)):
    c = {"type": "Image", "Texture": texture, "Color": list(color), "RaycastTarget": False}
    c.update(rect)
    return obj(name, [c])


def theme_lock(t, cx):
    """The lock over a theme card, with its Unlock button on it: unlocking hides both."""
    # Opaque, so the card's line under the name does not show through the lock.
    return panel(f"Theme {t} Lock", box(cx, 0.5, 0, 55, 230, 120), [0.08, 0.08, 0.11, 1],
                 [text("Lock Label", "LOCKED", 28, (1, 0.85, 0.4), rect=box(0.5, 0, 0, 34, 220, 40)),
                  text("Lock Hint", "Clear the theme before,\nor unlock it below", 17, (0.85, 0.85, 0.9),
                       rect=box(0.5, 0, 0, 82, 220, 44)),
                  button(f"Unlock Theme {t}", "Unlock", box(0.5, 1, 0, 35, 170, 52),
                         [call(f"BuyTheme{t}")], color=GREEN, size=24)])


def level_panel(t):
    kids = title(THEME_NAMES[t], "Choose a level")
    levels = THEME_LEVELS[t]
    for j, index in enumerate(levels):
        cx = 0.5 + (j - (len(levels) - 1) / 2) * 0.16
        rect = box(cx, 0.5, 0, 0, 170, 170)
        kids.append(button(f"Level {j + 1}", str(j + 1), rect, [call("LoadLevel", argument=index)],
                           color=THEME_COLORS[t], size=64, interactable=False,
                           children=[best_badge(f"Canvas/Theme {t} Levels/Level {j + 1}", index)]))
        kids.append(level_lock(j, rect))
    if not levels:
        kids.append(text("Coming Soon", "Coming soon: new levels for this theme are on the way.", 28,
                         (0.95, 0.95, 1), rect=box(0.5, 0.5, 0, 0, 900, 60)))
    kids.append(back_button(["Canvas/Themes"], [f"Canvas/Theme {t} Levels"]))
    return obj(f"Theme {t} Levels", [dict({"type": "Panel", "Color": [0.04, 0.06, 0.10, 0.55]}, **fill())], kids,
               active=False)


def level_lock(j, rect):
    """The lock over a level button: opaque, so its number does not show through the label."""
    hint = f"Clear level {j} first" if j > 0 else "Locked"
    return panel(f"Level {j + 1} Lock", rect, [0.12, 0.13, 0.17, 1],
                 [text("Lock Label", "LOCKED", 26, (1, 0.85, 0.4), rect=box(0.5, 0.5, 0, -14, 160, 40)),
                  text("Lock Hint", hint, 16, (0.82, 0.84, 0.9), rect=box(0.5, 0.5, 0, 24, 160, 30))])


PAINTS = [
    ("blackcolor", "Dark red", [0.3529412, 0, 0]), ("redcolor", "Red", [1, 0, 0]),
    ("purplecolor", "Purple", [0.4588235, 0.2, 1]), ("lightgreencolor", "Light green", [0.2588235, 0.8078431, 0]),
    ("darkgreencolor", "Dark green", [0, 0.6980392, 0.2980392]), ("bluecolor", "Blue", [0, 0, 1]),
    ("goldencolor", "Gold", [1, 0.8117647, 0]), ("whitecolor", "White", [1, 1, 1]),
    ("silvercolor", "Silver", [0.772549, 0.772549, 0.772549]), ("pinkcolor", "Pink", [1, 0, 0.682353]),
    ("orangecolor", "Orange", [1, 0.4745098, 0]), ("browncolor", "Brown", [0.3607843, 0.2470588, 0.07843138]),
]
SPECIALS = [("specialblack", "Violet", [0.5568628, 0.3960784, 0.7294118]),
            ("specialperl", "Pearl", [1, 0.8901961, 0]),
            ("specialmint", "Mint", [0, 0.7921569, 1])]


def paint_panel():
    kids = [text("Title", "Paint", 48, rect=box(0.5, 0, 0, 70, 480, 64)),
            text("Hint", "Pick a colour for your car", 22, (0.88, 0.9, 0.96), rect=box(0.5, 0, 0, 112, 480, 30))]
    for i, (op, name, rgb) in enumerate(PAINTS):
        col, row = i % 4, i // 4
        rect = box(0.5, 0, -150 + col * 100, 185 + row * 100, 84, 84)
        label_color = (0, 0, 0) if sum(rgb) > 1.8 else (1, 1, 1)
        kids.append(button(f"Colour {name}", "", rect, [call(op, "Paint Shop", "colorpickingscript")], color=rgb,
                           label_color=label_color))
    for k, (op, name, rgb) in enumerate(SPECIALS):
        rect = box(0.5, 0, -150 + k * 100, 500, 84, 84)
        kids.append(button(f"Special {k + 1}", name, rect, [call(op, "Paint Shop", "colorpickingscript")], color=rgb,
                           size=18, enabled=False, label_color=(0.05, 0.05, 0.05)))
        kids.append(special_lock(k, rect))
    kids.append(text("Special Hint", "Special colours", 20, (1, 0.86, 0.35), rect=box(0.5, 0, -50, 447, 300, 26)))
    kids.append(back_button(["Canvas/Main Menu"], ["Canvas/Paint"]))
    return obj("Paint", [dict({"type": "Panel", "Color": [0.03, 0.04, 0.07, 0.62], "AnchorMin": [0, 0],
                               "AnchorMax": [0.42, 1]})], kids, active=False)


def special_lock(k, rect):
    """The lock over a special colour: its label clear of the colour's name, and its Unlock button on
    it, so buying the colour hides both."""
    return panel(f"Special {k + 1} Lock", rect, [0.05, 0.05, 0.08, 0.55],
                 [text("Lock Label", "LOCKED", 15, (1, 0.85, 0.4), rect=box(0.5, 0, 0, 13, 84, 22)),
                  button(f"Buy Special {k + 1}", "Unlock", box(0.5, 1, 0, 26, 90, 36),
                         [call(f"buyspecialcolor{k + 1}", "Paint Shop", "colorpickingscript")], color=GREEN, size=18)])


def garage_panel():
    slider_common = {"type": "Slider", "Color": [0.2, 0.22, 0.26, 0.95], "FillColor": ORANGE + [1]}
    wheels = dict(slider_common, MinValue=0, MaxValue=3, WholeNumbers=True,
                  onValueChanged=[call("ChangeWheelsBySlider", "Garage Shop", "GarageScript")], **box(0.5, 0, 0, 250, 380, 40))
    height = dict(slider_common, MinValue=0, MaxValue=1, onValueChanged=[call("SetRearSuspensionTargetsBySlider", "Garage Shop", "GarageScript")],
                  **box(0.5, 0, 0, 390, 380, 40))
    height["Value"] = 0.5
    kids = [text("Title", "Garage", 48, rect=box(0.5, 0, 0, 70, 480, 64)),
            text("Hint", "Change the wheels and the ride height", 22, (0.88, 0.9, 0.96), rect=box(0.5, 0, 0, 112, 520, 30)),
            text("Wheels Label", "Wheels", 28, rect=box(0.5, 0, 0, 200, 380, 40), align="Left"),
            obj("Wheel Slider", [wheels]),
            text("Height Label", "Rear ride height", 28, rect=box(0.5, 0, 0, 340, 380, 40), align="Left"),
            obj("Height Slider", [height]),
            back_button(["Canvas/Main Menu"], ["Canvas/Garage"])]
    return obj("Garage", [dict({"type": "Panel", "Color": [0.03, 0.04, 0.07, 0.62], "AnchorMin": [0, 0],
                                "AnchorMax": [0.42, 1]})], kids, active=False)


def switch_row(label, y, on_op, off_op, on_image, off_image, target=CTRL, component="MainMenuController",
               label_text=None):
    label_text = label_text or label
    return [
        text(f"{label} Label", label_text, 30 if len(label_text) < 8 else 24, rect=box(0.5, 0, -300, y, 200, 56), align="Left"),
        button(f"{label} On", "On", box(0.5, 0, -90, y, 140, 56), [call(on_op, target, component)], color=GREEN, size=26),
        button(f"{label} Off", "Off", box(0.5, 0, 70, y, 140, 56), [call(off_op, target, component)], color=RED, size=26),
        panel(on_image, box(0.5, 0, 290, y, 180, 48), [0.18, 0.65, 0.32, 1],
              [text("State", f"{label} on", 22)], active=False),
        panel(off_image, box(0.5, 0, 290, y, 180, 48), [0.5, 0.2, 0.2, 1],
              [text("State", f"{label} off", 22)], active=False),
    ]


GRAPHICS_SWITCH = "Graphics Quality Switch"


def graphics_row(y):
    """Low, medium and high graphics quality, the current one glowing (the switch object shows it)."""
    kids = [text("Graphics Label", "Graphics", 30, rect=box(0.5, 0, -300, y, 200, 56), align="Left")]
    for k, (op, label) in enumerate([("Low", "Low"), ("Medium", "Medium"), ("High", "High")]):
        x = -90 + k * 160
        kids.append(panel(f"Graphics {label} Glow", box(0.5, 0, x, y, 154, 64), [1, 0.86, 0.35, 1], active=False))
        kids.append(button(f"Graphics {label}", label, box(0.5, 0, x, y, 140, 52),
                           [call(op, GRAPHICS_SWITCH, "GraphicsQualitySwitch")], size=24))
    return kids


def graphics_switch():
    return obj(GRAPHICS_SWITCH, [{"type": "GraphicsQualitySwitch",
                                  "lowglow": "Canvas/Settings/Graphics Low Glow",
                                  "mediumglow": "Canvas/Settings/Graphics Medium Glow",
                                  "highglow": "Canvas/Settings/Graphics High Glow"}])


def settings_panel():
    kids = title("Settings")
    kids += switch_row("Sound", 180, "soundon", "soundoff", "Sound On Image", "Sound Off Image")
    kids += switch_row("Music", 250, "musicon", "musicoff", "Music On Image", "Music Off Image")
    kids += switch_row("Blur", 320, "On", "Off", "Blur On Image", "Blur Off Image", target="Depth Of Field Switch",
                       component="DepthOfFieldSwitch", label_text="Depth of field")
    kids += graphics_row(390)
    kids.append(text("Controls Label", "Touch controls", 30, rect=box(0.5, 0, 0, 455, 600, 50)))
    kids += control_mode_buttons(525)
    kids.append(text("Controls Hint", "The keyboard always drives (change its keys in Controls); the touch controls appear in a level.",
                     20, (0.85, 0.88, 0.95), rect=box(0.5, 0, 0, 592, 1000, 30)))
    kids += player_settings_column()
    kids.append(back_button(["Canvas/Main Menu"], ["Canvas/Settings"]))
    return obj("Settings", [dict({"type": "Panel", "Color": [0.04, 0.06, 0.10, 0.72]}, **fill()), control_mode_highlight()],
               kids, active=False)


# The four touch control modes, in the package's numbering (0 buttons, 1 tilt, 2 wheel, 3 joystick).
CONTROL_MODES = [("Buttoncontrol", "Buttons", "Glow Buttons"), ("Gyrocontrol", "Tilt", "Glow Tilt"),
                 ("Steeringcontrol", "Steering wheel", "Glow Steering"), ("Joystickcontrol", "Joystick", "Glow Joystick")]


def control_mode_buttons(y):
    """One button per control mode, side by side, each over the highlight that marks the current mode."""
    kids = []
    for k, (op, label, glow) in enumerate(CONTROL_MODES):
        x = (k - 1.5) * 236
        kids.append(panel(glow, box(0.5, 0, x, y, 228, 84), [1, 0.86, 0.35, 1], active=False))
        kids.append(button(op, label, box(0.5, 0, x, y, 212, 68), [call(op)], size=26))
    return kids


def control_mode_highlight():
    return {"type": "ControlModeHighlight", "Glows": [f"Canvas/Settings/{glow}" for _, _, glow in CONTROL_MODES]}


# The actions of the controls screen, by their names in the player settings, in screen order.
CONTROL_ACTIONS = [("Throttle", "Accelerate"), ("Brake", "Brake / reverse"), ("SteerLeft", "Steer left"),
                   ("SteerRight", "Steer right"), ("Handbrake", "Handbrake"), ("LeftIndicator", "Left indicator"),
                   ("RightIndicator", "Right indicator"), ("Hazard", "Hazard lights"), ("Camera", "Camera view"),
                   ("Nitro", "Nitro"), ("Pause", "Pause")]


def player_settings_column():
    """The player's own settings beside the others: voice and captions switches, and the controls screen."""
    def toggle(name, caption, y, default):
        path = f"Canvas/Settings/{name} Switch"
        return button(f"{name} Switch", f"{caption}: {'on' if default else 'off'}", box(0.5, 0, 500, y, 230, 56),
                      [call("Toggle", path, "PlayerSettingSwitch")], color=BLUE, size=24,
                      extra_components=[{"type": "PlayerSettingSwitch", "Setting": name, "Caption": caption,
                                         "Default": default, "Label": path + "/Label"}])
    # The defaults match the game's: the instructor speaks, captions wait to be switched on.
    # Level with the rows beside them (sound, music, depth of field).
    return [toggle("Voice", "Voice", 180, True), toggle("Captions", "Captions", 250, False),
            switching_button("Controls", "Controls", box(0.5, 0, 500, 320, 230, 56), ["Canvas/Controls"],
                             ["Canvas/Settings"], color=ORANGE, size=26)]


def controls_panel():
    """Rebinding every action's keys and pad button, the dead zone, and Reset to defaults (ControlsScreen)."""
    base = "Canvas/Controls"
    kids = [text("Title", "Controls", 44, rect=box(0.5, 0, 0, 46, 900, 56)),
            text("Head Key 1", "Key", 22, (0.85, 0.88, 0.95), rect=box(0.5, 0, -40, 96, 170, 30)),
            text("Head Key 2", "Other key", 22, (0.85, 0.88, 0.95), rect=box(0.5, 0, 150, 96, 170, 30)),
            text("Head Pad", "Gamepad", 22, (0.85, 0.88, 0.95), rect=box(0.5, 0, 340, 96, 170, 30))]
    rows = []
    for n, (name, label) in enumerate(CONTROL_ACTIONS):
        y = 130 + n * 40
        cells = [text("Name", label, 24, rect=box(0.5, 0, -300, y, 300, 36), align="Left")]
        for slot, (cell, x) in enumerate([("Key 1", -40), ("Key 2", 150), ("Pad", 340)]):
            cells.append(button(cell, "-", box(0.5, 0, x, y, 170, 34), [call("Capture", base, "ControlsScreen", n * 10 + slot)],
                                color=GREY, size=20))
        rows.append(obj(name, None, cells))
    kids.append(obj("Rows", None, rows))
    dead = {"type": "Slider", "Color": [0.2, 0.22, 0.26, 0.95], "FillColor": ORANGE + [1], "MinValue": 0,
            "MaxValue": 0.5, "Value": 0.12}
    dead.update(box(0.5, 0, 60, 584, 380, 34))
    kids += [text("Dead Zone Label", "Stick dead zone", 24, rect=box(0.5, 0, -300, 584, 300, 36), align="Left"),
             obj("Dead Zone", [dead]),
             text("Dead Zone Value", "12 %", 22, rect=box(0.5, 0, 320, 584, 100, 36)),
             text("Message", "Choose a binding to change it.", 22, (1, 0.86, 0.45), rect=box(0.5, 0, 0, 626, 1000, 32)),
             button("Reset", "Reset to defaults", box(1, 1, -170, -60, 280, 60), [call("ResetDefaults", base, "ControlsScreen")],
                    color=RED, size=24),
             back_button(["Canvas/Settings"], ["Canvas/Controls"])]
    return obj("Controls", [dict({"type": "Panel", "Color": [0.04, 0.06, 0.10, 0.85]}, **fill()),
                            {"type": "ControlsScreen", "Rows": base + "/Rows", "Message": base + "/Message",
                             "DeadZone": base + "/Dead Zone", "DeadZoneValue": base + "/Dead Zone Value"}],
               kids, active=False)


def loading_panel():
    return obj("Loading", [dict({"type": "Panel", "Color": [0.02, 0.03, 0.05, 0.96]}, **fill())],
               [text("Loading Label", "Loading...", 48, (1, 0.86, 0.35), rect=box(0.5, 0.5, 0, 0, 600, 80)),
                text("Loading Tip", "Tip: signal before every turn and stop at red lights.", 24, (0.85, 0.88, 0.95),
                     rect=box(0.5, 0.5, 0, 70, 900, 40))], active=False)


def notice_panel():
    """Where Rate us and Remove ads say what they did, low in the middle, for a few seconds."""
    c = {"type": "Panel", "Color": [0.06, 0.07, 0.1, 0.92], "RaycastTarget": False}
    c.update(box(0.5, 1, 0, -70, 900, 64))
    return obj("Notice", [c, {"type": "ScreenNotice", "Label": "./Label"}],
               [text("Label", "", 24, (1, 0.92, 0.7), rect=fill(16, 0, 16, 0))], active=False)


def load_failed_notice():
    """Shown over the main menu when the chosen level cannot be loaded; the OK button closes it."""
    return obj("Load Failed", [dict({"type": "Panel", "Color": [0.10, 0.04, 0.04, 0.94]}, **box(0.5, 0.5, 0, 0, 1100, 420))],
               [text("Load Failed Title", "This level could not be loaded", 36, (1, 0.55, 0.45),
                     rect=box(0.5, 0, 0, 40, 1000, 50)),
                text("Load Failed Message", "", 20, (0.95, 0.95, 0.95), rect=box(0.5, 0, 0, 200, 1040, 240),
                     align="Left"),
                button("OK", "OK", box(0.5, 1, 0, -50, 200, 60),
                       [call("CloseNotice", target="Level Load Failure", component="LevelLoadFailure")], size=26)],
               active=False)


def load_failure():
    return obj("Level Load Failure", [{"type": "LevelLoadFailure", "loadingpanel": "Canvas/Loading",
                                       "mainmenupanel": "Canvas/Main Menu", "shadowpanel": "Canvas/Main Menu/Shadow",
                                       "noticepanel": "Canvas/Load Failed",
                                       "message": "Canvas/Load Failed/Load Failed Message"}])


def canvas():
    kids = [
        main_panel(),
        themes_panel(),
    ] + [level_panel(t) for t in range(1, 5)] + [paint_panel(), garage_panel(), settings_panel(), controls_panel(),
                                                  loading_panel(), notice_panel(), load_failed_notice()]
    return obj("Canvas", [{"type": "UIElement"}], kids)


def controller():
    levels = {t: [f"Canvas/Theme {t} Levels/Level {j + 1}" for j in range(len(THEME_LEVELS[t]))] for t in range(1, 5)}
    locks = {t: [f"Canvas/Theme {t} Levels/Level {j + 1} Lock" for j in range(len(THEME_LEVELS[t]))] for t in range(1, 5)}
    c = {"type": "MainMenuController",
         "shadowpanel": "Canvas/Main Menu/Shadow",
         "notice": "Canvas/Notice",
         "mainmenupanel": "Canvas/Main Menu",
         "level1panel": "Canvas/Theme 1 Levels", "level2panel": "Canvas/Theme 2 Levels",
         "level3panel": "Canvas/Theme 3 Levels", "leve4panel": "Canvas/Theme 4 Levels",
         "loadingpanel": "Canvas/Loading",
         "theme2lock": "Canvas/Themes/Theme 2 Lock", "theme3lock": "Canvas/Themes/Theme 3 Lock",
         "theme4lock": "Canvas/Themes/Theme 4 Lock",
         "themebtn1": "Canvas/Themes/Theme 2", "themebtn2": "Canvas/Themes/Theme 3", "themebtn3": "Canvas/Themes/Theme 4",
         "backgroundmusic": "--background",
         "musicimageon": "Canvas/Settings/Music On Image", "musicimageoff": "Canvas/Settings/Music Off Image",
         "soundimageon": "Canvas/Settings/Sound On Image", "soundimageoff": "Canvas/Settings/Sound Off Image",
         "clicksound": "--clicksound",
         "removeaddbtn": "Canvas/Main Menu/Remove Ads", "rateusbtn": "Canvas/Main Menu/Rate Us",
         "selectglow1": "Canvas/Settings/Glow Buttons", "selectglow2": "Canvas/Settings/Glow Steering",
         "selectglow3": "Canvas/Settings/Glow Tilt"}
    for t in range(1, 5):
        c[f"theme{t}levelbtn"] = levels[t]
        c[f"lockstheme{t}"] = locks[t]
    return obj(CTRL, [c])


def showroom():
    """The 3D scene behind the panels: a turntable in a small plaza, with the city around it."""
    objects = [
        orbit_camera(),
        wheel_stand(),
        obj("Sun", [{"type": "Light", "Type": "Directional", "Intensity": 1.1, "Color": [1, 0.96, 0.88]}],
            rotation=[-48, 35, 0]),
        obj("Showroom Lamp", [{"type": "Light", "Type": "Point", "Intensity": 1.2, "Range": 14,
                               "Color": [1, 0.9, 0.75]}], position=[0, 5, 2]),
        obj("Plaza", [{"type": "MeshRenderer", "Mesh": "plane", "Material": "Plaza"},
                      {"type": "BoxCollider", "Size": [1, 0.02, 1], "Center": [0, -0.01, 0]}], scale=[80, 1, 80]),
        obj("Turntable Base", [{"type": "MeshRenderer", "Mesh": "cylinder", "Material": "Steel"}],
            position=[0, 0.05, 0], scale=[7.2, 0.1, 7.2]),
        obj("Turntable", [{"type": "MeshRenderer", "Mesh": "cylinder", "Material": "Turntable"},
                          {"type": "BoxCollider", "Size": [0.72, 1, 0.72]}],
            position=[0, 0.13, 0], scale=[6.6, 0.06, 6.6], layer=SHOWROOM_LAYER),
        SHOWROOM_CAR,
    ]
    # A ring of buildings so the showroom stands in a city.
    palette = ["BuildingA", "BuildingB", "BuildingC", "BuildingD"]
    import math
    for i in range(14):
        a = i / 14 * 2 * math.pi
        r = 30 + (i % 3) * 4
        h = 8 + (i * 7 % 5) * 4
        objects.append(obj(f"Building {i + 1}", [{"type": "MeshRenderer", "Mesh": "box", "Material": palette[i % 4]}],
                           position=[round(math.sin(a) * r, 2), h / 2, round(math.cos(a) * r, 2)],
                           rotation=[0, round(math.degrees(a), 1), 0], scale=[9, h, 9]))
    for i in range(8):
        a = (i + 0.5) / 8 * 2 * math.pi
        objects.append(obj(f"Tree {i + 1}", [{"type": "MeshRenderer", "Mesh": "cylinder", "Material": "Trunk"}],
                           position=[round(math.sin(a) * 14, 2), 1, round(math.cos(a) * 14, 2)], scale=[0.4, 2, 0.4],
                           children=[obj("Crown", [{"type": "MeshRenderer", "Mesh": "sphere", "Material": "Leaves"}],
                                         position=[0, 1.4, 0], scale=[5, 1.4, 5])]))
    return objects


# The car in the showroom is a real car of the vehicle package, standing on its springs but driven
# by nobody, so the garage's wheel and ride-height sliders change it, and its paint is the run's
# "car_paint" that every level's car shares.
SHOWROOM_CAR = obj("Showroom Car", [{"type": "VehicleController", "PlayerControlled": False}],
                   position=[0, 0.75, 0], rotation=[0, 35, 0], layer=8)


# Showroom objects a click can make the orbit camera's target (the camera's picker filters by layer).
SHOWROOM_LAYER = 8


def orbit_camera():
    """The showroom camera: it orbits the car (drag to turn, wheel to zoom, a slow turn when left
    alone); a click on the car, the turntable or the wheel stand makes that the target. Its depth of
    field sweeps slowly between 6 and 9 m; the settings can switch it off."""
    return obj("Main Camera", [
        {"type": "Camera", "FieldOfView": 50, "Background": [0.56, 0.72, 0.90]},
        {"type": "DepthOfField", "FocalDistance": 6, "FocalRange": 5, "MaxBlur": 3},
        {"type": "lerpDOF", "lerpTo": 9},
        {"type": "MyCamera",
         "RaysCaster": {"Tag": "", "layer": SHOWROOM_LAYER, "Frame": "PerFrame", "refreshrate": 0.5},
         "Rotation": {"targetObject": "Showroom Car", "Distance": 7.6, "Yaw": 342, "Pitch": 13, "LookHeight": 0.6,
                      "SideOffset": 1.4, "IdleSpeed": 4, "IdleDelay": 4, "MinDistance": 3, "MaxDistance": 14}}],
        tag="MainCamera", position=[-2.4, 2.2, 7.4])


def wheel_stand():
    """A spare wheel on a post beside the turntable, for the orbit camera to look at."""
    return obj("Wheel Stand", position=[4.6, 0, 1.2], children=[
        obj("Post", [{"type": "MeshRenderer", "Mesh": "box", "Material": "Steel"}, {"type": "BoxCollider"}],
            position=[0, 0.45, 0], scale=[0.4, 0.9, 0.4], layer=SHOWROOM_LAYER),
        obj("Spare Wheel", [{"type": "MeshRenderer", "Mesh": "wheel", "Material": "Turntable"},
                            {"type": "BoxCollider", "Size": [0.3, 0.7, 0.7]}],
            position=[0, 1.25, 0], layer=SHOWROOM_LAYER)])


def remove_ads_button(x):
    # Records the offer (RemoveADs) and switches the ads off (RemoveAds, through the button's own
    # AdButtons: the running ad manager may be the one kept from an earlier visit, not this scene's copy).
    return button("Remove Ads", "Remove ads", box(x, 0, 92, 520, 176, 58),
                  [call("RemoveADs"), call("RemoveAds", target=".", component="AdButtons")], color=GREY, size=26,
                  extra_components=[{"type": "AdButtons"}])


def ad_manager():
    """The app's ad manager; it keeps its object across scene loads (each level holds a copy too)."""
    return obj("--admanager", [{"type": "AdCallerScript", "LevelWithoutAds": 2}])


def scene():
    return {
        "//": "Generated by tools/scenes/make_menu.py; edit the script, not this file.",
        "materials": {
            "Plaza": {"color": "#8F9498"},
            "Steel": {"color": "#5A6068"},
            "Turntable": {"color": "#2E3338"},
            "BuildingA": {"color": "#D9C7A7"}, "BuildingB": {"color": "#B5C4D6"},
            "BuildingC": {"color": "#C98E6B"}, "BuildingD": {"color": "#E3E0D6"},
            "Trunk": {"color": "#6B4A2E"}, "Leaves": {"color": "#4F8A3A"},
        },
        "objects": [
            obj("--clicksound", [{"type": "AudioSource", "Clip": "sounds/click.wav", "Volume": 0.8}]),
            obj("--background", [{"type": "AudioSource", "Clip": "sounds/music.wav", "Loop": True, "PlayOnAwake": True,
                                  "Volume": 0.45}]),
            controller(),
            ad_manager(),
            obj("Paint Shop", [{"type": "colorpickingscript", "orignalmaterial": "car_paint",
                                "orignaltexture": "#paint", "Cartexture1": "#carbon", "cartexture2": "#pearl",
                                "cartexture3": "#stripes",
                                "lock1": "Canvas/Paint/Special 1 Lock", "lock2": "Canvas/Paint/Special 2 Lock",
                                "lock3": "Canvas/Paint/Special 3 Lock",
                                "splbtn1": "Canvas/Paint/Special 1", "splbtn2": "Canvas/Paint/Special 2",
                                "splbtn3": "Canvas/Paint/Special 3"}]),
            obj("Garage Shop", [{"type": "GarageScript", "Slidervalue": "Canvas/Garage/Wheel Slider"}]),
            obj("Depth Of Field Switch", [{"type": "DepthOfFieldSwitch", "onimage": "Canvas/Settings/Blur On Image",
                                           "offimage": "Canvas/Settings/Blur Off Image"}]),
            graphics_switch(),
            load_failure(),
        ] + showroom() + [canvas()],
    }


if __name__ == "__main__":
    with open(OUT, "w") as f:
        json.dump(scene(), f, indent=1)
        f.write("\n")
    print("wrote", os.path.relpath(OUT))
