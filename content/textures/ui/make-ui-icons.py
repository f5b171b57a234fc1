#!/usr/bin/env python3
"""Draws the HUD's small icons as 128x128 RGBA PNGs, with the drawing helpers of ../rules/make-icons.py.

The star and the circle are white shapes, tinted by the Image colour in the scene; the two verdict
badges keep their own colours and differ in shape too (a tick, a cross), so they read without colour. Run it in this folder: python3 make-ui-icons.py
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


def seg_near(x, y, ax, ay, bx, by, w):
    return icons.seg_dist(x, y, ax, ay, bx, by) <= w


def verdict(good):
    """A round badge: a white tick on green for "done right", a white cross on red for "a mistake"."""
    disc = (0.16, 0.62, 0.3, 1) if good else (0.82, 0.16, 0.14, 1)

    def shade(x, y):
        d = math.hypot(x - 0.5, y - 0.5)
        if d > 0.47:
            return NONE
        if d > 0.42:
            return (1, 1, 1, 1)
        if good:
            mark = seg_near(x, y, 0.27, 0.52, 0.44, 0.69, 0.07) or seg_near(x, y, 0.44, 0.69, 0.75, 0.33, 0.07)
        else:
            mark = seg_near(x, y, 0.3, 0.3, 0.7, 0.7, 0.07) or seg_near(x, y, 0.7, 0.3, 0.3, 0.7, 0.07)
        return (1, 1, 1, 1) if mark else disc

    return shade


if __name__ == "__main__":
    os.chdir(HERE)
    icons.png("star.png", icons.render(star))
    icons.png("circle.png", icons.render(circle))
    icons.png("verdict_good.png", icons.render(verdict(True)))
    icons.png("verdict_bad.png", icons.render(verdict(False)))
