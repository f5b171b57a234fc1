#!/usr/bin/env python3
"""Draws the icons of the rule-check messages as 128x128 RGBA PNGs, with the standard library only.

Shapes are sampled 4x4 per pixel for smooth edges. White shapes (the arrows) are tinted by the
Image colour in the scene; the signs keep their own colours and are drawn with a white tint.
Run it in this folder to write the PNGs again: python3 make-icons.py
"""
import math
import struct
import zlib

SIZE = 128
SS = 4


def png(path, pixels):
    raw = b"".join(b"\x00" + bytes(row) for row in pixels)

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n")
        f.write(chunk(b"IHDR", struct.pack(">IIBBBBB", SIZE, SIZE, 8, 6, 0, 0, 0)))
        f.write(chunk(b"IDAT", zlib.compress(raw, 9)))
        f.write(chunk(b"IEND", b""))


def render(shade):
    """shade(x, y) -> (r, g, b, a) with x, y in 0..1 (y down); returns rows of RGBA bytes."""
    rows = []
    for py in range(SIZE):
        row = []
        for px in range(SIZE):
            acc = [0.0, 0.0, 0.0, 0.0]
            for sy in range(SS):
                for sx in range(SS):
                    r, g, b, a = shade((px + (sx + 0.5) / SS) / SIZE, (py + (sy + 0.5) / SS) / SIZE)
                    acc[0] += r * a
                    acc[1] += g * a
                    acc[2] += b * a
                    acc[3] += a
            n = SS * SS
            a = acc[3] / n
            if a > 0:
                r, g, b = (acc[i] / acc[3] for i in range(3))
            else:
                r = g = b = 0
            row += [round(r * 255), round(g * 255), round(b * 255), round(a * 255)]
        rows.append(row)
    return rows


CLEAR = (0, 0, 0, 0)
WHITE = (1, 1, 1, 1)
RED = (0.86, 0.1, 0.12, 1)
DARK = (0.1, 0.1, 0.11, 1)


def in_poly(x, y, pts):
    inside = False
    j = len(pts) - 1
    for i in range(len(pts)):
        xi, yi = pts[i]
        xj, yj = pts[j]
        if (yi > y) != (yj > y) and x < (xj - xi) * (y - yi) / (yj - yi) + xi:
            inside = not inside
        j = i
    return inside


def rounded_rect(x, y, x0, y0, x1, y1, r):
    cx = min(max(x, x0 + r), x1 - r)
    cy = min(max(y, y0 + r), y1 - r)
    return (x - cx) ** 2 + (y - cy) ** 2 <= r * r


def signal(lit):
    lamps = {"red": (0.22, (1.0, 0.16, 0.12)), "yellow": (0.5, (1.0, 0.75, 0.1)), "green": (0.78, (0.15, 0.95, 0.35))}

    def shade(x, y):
        for name, (cy, col) in lamps.items():
            d = math.hypot(x - 0.5, y - cy)
            if d <= 0.105:
                if name == lit:
                    return (*col, 1)
                return (0.22, 0.22, 0.24, 1)
            if name == lit and d <= 0.16:
                t = 1 - (d - 0.105) / 0.055
                return (*col, 0.55 * t)
        if rounded_rect(x, y, 0.3, 0.04, 0.7, 0.96, 0.1):
            return DARK
        return CLEAR

    return shade


def arrow(right):
    # A thick arrow: a shaft and a triangular head, pointing right (mirrored for left).
    head = [(0.52, 0.18), (0.92, 0.5), (0.52, 0.82)]

    def shade(x, y):
        if not right:
            x = 1 - x
        if 0.1 <= x <= 0.56 and 0.37 <= y <= 0.63:
            return WHITE
        if in_poly(x, y, head):
            return WHITE
        return CLEAR

    return shade


def speed_sign(x, y):
    d = math.hypot(x - 0.5, y - 0.5)
    if d <= 0.34:
        return WHITE
    if d <= 0.47:
        return RED
    return CLEAR


def no_entry(x, y):
    d = math.hypot(x - 0.5, y - 0.5)
    if d > 0.47:
        return CLEAR
    if 0.18 <= x <= 0.82 and 0.42 <= y <= 0.58:
        return WHITE
    return RED


def double_line(x, y):
    outer = [(0.5, 0.05), (0.97, 0.9), (0.03, 0.9)]
    inner = [(0.5, 0.22), (0.83, 0.81), (0.17, 0.81)]
    if in_poly(x, y, inner):
        if 0.4 <= x <= 0.46 and 0.42 <= y <= 0.76 or 0.54 <= x <= 0.6 and 0.42 <= y <= 0.76:
            return DARK
        return WHITE
    if in_poly(x, y, outer):
        return RED
    return CLEAR


def seg_dist(x, y, ax, ay, bx, by):
    dx, dy = bx - ax, by - ay
    t = max(0.0, min(1.0, ((x - ax) * dx + (y - ay) * dy) / (dx * dx + dy * dy)))
    return math.hypot(x - ax - t * dx, y - ay - t * dy)


def speed_limit_40(x, y):
    # The roadside sign: the speed sign with a bold "40" drawn from strokes.
    base = speed_sign(x, y)
    if base is not WHITE:
        return base
    w = 0.045
    four = [(0.4, 0.34, 0.3, 0.56), (0.3, 0.56, 0.45, 0.56), (0.4, 0.34, 0.4, 0.66)]
    if any(seg_dist(x, y, *s) <= w for s in four):
        return DARK
    e = math.hypot((x - 0.6) / 0.075, (y - 0.5) / 0.145)
    if abs(e - 1) * 0.1 <= w * 0.75:
        return DARK
    return WHITE


if __name__ == "__main__":
    png("signal_red.png", render(signal("red")))
    png("signal_green.png", render(signal("green")))
    png("arrow_right.png", render(arrow(True)))
    png("arrow_left.png", render(arrow(False)))
    png("speed_sign.png", render(speed_sign))
    png("no_entry.png", render(no_entry))
    png("double_line.png", render(double_line))
    png("speed_limit_40.png", render(speed_limit_40))
