#!/usr/bin/env python3
"""Draws the HUD's small icons as 128x128 RGBA PNGs, with the drawing helpers of ../rules/make-icons.py.

White shapes, tinted by the Image colour in the scene. Run it in this folder: python3 make-ui-icons.py
"""
import importlib.util
import math
import os

HERE = os.path.dirname(os.path.abspath(__file__))
_spec = importlib.util.spec_from_file_location("icons", os.path.join(HERE, "..", "rules", "make-icons.py"))
icons = importlib.util.module_from_spec(_spec)
_spec.loader.exec_module(icons)

WHITE = (1, 1, 1, 1)
NONE = (0, 0, 0, 0)


def star_points(cx=0.5, cy=0.53, outer=0.47, inner=0.19):
    pts = []
    for i in range(10):
        r = outer if i % 2 == 0 else inner
        a = -math.pi / 2 + i * math.pi / 5
        pts.append((cx + r * math.cos(a), cy + r * math.sin(a)))
    return pts


STAR = star_points()


def star(x, y):
    return WHITE if icons.in_poly(x, y, STAR) else NONE


def circle(x, y):
    return WHITE if (x - 0.5) ** 2 + (y - 0.5) ** 2 <= 0.46 ** 2 else NONE


if __name__ == "__main__":
    os.chdir(HERE)
    icons.png("star.png", icons.render(star))
    icons.png("circle.png", icons.render(circle))
