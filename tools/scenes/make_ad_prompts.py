#!/usr/bin/env python3
"""Writes the ad prefabs of the levels: content/prefabs/ads/ad_prompts.json (the ad manager's copy
and the rate-us and remove-ads prompts, placed once per level under the root "AdPrompts") and
content/prefabs/ads/watch_video_button.json (the game-over panel's rewarded-video button).

A level shows one of the two prompts: its instance switches the other holder off with an
override. Run it after changing the layout: python3 tools/scenes/make_ad_prompts.py
It also writes content/prefabs/ads/generated.stamp (hashes of this script and of what it wrote), so a
test can tell when the files and their source have drifted apart.
"""
import hashlib
import json
import os

HERE = os.path.dirname(os.path.abspath(__file__))
OUT = os.path.join(HERE, "..", "..", "content", "prefabs", "ads")

CARD = [0.10, 0.12, 0.16, 0.96]
ORANGE = [0.96, 0.55, 0.12]
GREEN = [0.18, 0.62, 0.32]
GREY = [0.30, 0.33, 0.38]
WHITE = [1, 1, 1]

# Scenes below this build index serve no interstitials: level 1 of theme 1 stays free of ads.
LEVEL_WITHOUT_ADS = 2


def top(l, t, r, b):
    """A strip anchored to the top edge of its parent, l/r insets, t/b from the top."""
    return {"AnchorMin": [0, 0], "AnchorMax": [1, 0], "OffsetMin": [l, t], "OffsetMax": [-r, b]}


def text(name, value, rect, size=28, color=WHITE):
    c = {"type": "Text", "Value": value, "FontSize": size, "Color": color}
    c.update(rect)
    return {"name": name, "components": [c]}


def button(name, label, rect, target, component, operation, color):
    c = {"type": "Button", "Color": color,
         "onClick": [{"target": target, "component": component, "operation": operation}]}
    c.update(rect)
    return {"name": name, "components": [c], "children": [text("Label", label, {}, size=28)]}


def prompt(holder, component, panel_field, title, line, yes, no):
    # Paths of the bindings are relative to the button: Panel/Yes -> ../.. is the holder.
    panel = {
        "name": "Panel",
        "components": [dict({"type": "Panel", "Color": CARD},
                            **{"AnchorMin": [0.5, 0.5], "AnchorMax": [0.5, 0.5],
                               "OffsetMin": [-330, -190], "OffsetMax": [330, 190]})],
        "children": [
            {"name": "Accent", "components": [dict({"type": "Image", "Color": ORANGE}, **top(0, 0, 0, 6))]},
            text("Title", title, top(20, 30, 20, 96), size=44),
            text("Line", line, top(30, 110, 30, 200), size=27, color=[0.85, 0.88, 0.92]),
            button("Yes", yes, {"AnchorMin": [0.5, 0], "AnchorMax": [0.5, 0],
                                "OffsetMin": [-290, 250], "OffsetMax": [-10, 320]},
                   "../..", component, "setplayerpref", GREEN),
            button("No", no, {"AnchorMin": [0.5, 0], "AnchorMax": [0.5, 0],
                              "OffsetMin": [10, 250], "OffsetMax": [290, 320]},
                   "../..", component, "dontsetplayerpref", GREY),
        ],
    }
    return {"name": holder,
            "components": [{"type": component, panel_field: "./Panel"}],
            "children": [panel]}


def ad_prompts():
    return {
        "name": "AdPrompts",
        "children": [
            {"name": "--admanager", "components": [{"type": "AdCallerScript", "LevelWithoutAds": LEVEL_WITHOUT_ADS}]},
            prompt("RateUs", "RateUs", "Rateuspanel", "Enjoying Roadwise?",
                   "Tell other drivers: rate the game in the store.", "Rate Roadwise", "Not now"),
            prompt("RemoveAds", "Removeadpanel", "removeaddpanel", "Drive without ads?",
                   "Remove the safety messages between levels.", "Remove ads", "No thanks"),
        ],
    }


def watch_video_button():
    b = button("Watch video", "Watch a safety video", {"AnchorMin": [0.5, 0], "AnchorMax": [0.5, 0],
                                                        "OffsetMin": [-170, 484], "OffsetMax": [170, 540]},
               ".", "AdButtons", "ShowAd", ORANGE)
    b["components"].append({"type": "AdButtons"})
    b["children"][0]["components"][0]["FontSize"] = 26
    return b


def main():
    os.makedirs(OUT, exist_ok=True)
    # Names in the stamp are paths from the repository's root.
    stamp = [hashlib.sha256(open(__file__, "rb").read()).hexdigest() + " tools/scenes/make_ad_prompts.py"]
    for name, data in (("ad_prompts.json", ad_prompts()), ("watch_video_button.json", watch_video_button())):
        text = json.dumps(data, indent=2) + "\n"
        with open(os.path.join(OUT, name), "w") as f:
            f.write(text)
        stamp.append(hashlib.sha256(text.encode()).hexdigest() + " content/prefabs/ads/" + name)
    with open(os.path.join(OUT, "generated.stamp"), "w") as f:
        f.write("\n".join(stamp) + "\n")


if __name__ == "__main__":
    main()
