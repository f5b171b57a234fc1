#!/usr/bin/env python3
"""Draws the pictures of the house ads (road-safety messages) as 640x200 RGBA PNGs and writes
creatives.json, the list the two local ad networks serve. Standard library only.

Each picture is a few flat shapes in the HUD's colours (dark card, road grey, signal orange and
blue), painted in order and sampled 2x2 per pixel for smooth edges. Run it in this folder after a
change: python3 make-creatives.py. It also writes creatives.stamp, the hashes of this script and of
every file it wrote, so a test can tell when the pictures and their source have drifted apart.
"""
import hashlib
import json
import math
import os
import struct
import zlib

W, H, SS = 640, 200, 2
HERE = os.path.dirname(os.path.abspath(__file__))

NIGHT = (0.10, 0.12, 0.16)
SKY = (0.16, 0.22, 0.32)
ROAD = (0.24, 0.25, 0.28)
KERB = (0.55, 0.57, 0.60)
GRASS = (0.22, 0.45, 0.28)
WHITE = (0.95, 0.95, 0.95)
ORANGE = (0.96, 0.55, 0.12)
BLUE = (0.16, 0.45, 0.85)
RED = (0.85, 0.22, 0.20)
YELLOW = (0.98, 0.80, 0.20)
GREEN = (0.18, 0.65, 0.32)
DARK = (0.06, 0.07, 0.09)


# ---- shapes: each is (test(x, y) -> bool, colour), x and y in pixels ----

def rect(x0, y0, x1, y1, c):
    return (lambda x, y: x0 <= x < x1 and y0 <= y < y1, c)


def rrect(x0, y0, x1, y1, r, c):
    def t(x, y):
        if not (x0 <= x < x1 and y0 <= y < y1):
            return False
        cx = min(max(x, x0 + r), x1 - r)
        cy = min(max(y, y0 + r), y1 - r)
        return (x - cx) ** 2 + (y - cy) ** 2 <= r * r
    return (t, c)


def circle(cx, cy, r, c):
    return (lambda x, y: (x - cx) ** 2 + (y - cy) ** 2 <= r * r, c)


def ring(cx, cy, r0, r1, c):
    return (lambda x, y: r0 * r0 <= (x - cx) ** 2 + (y - cy) ** 2 <= r1 * r1, c)


def line(ax, ay, bx, by, w, c):
    dx, dy = bx - ax, by - ay
    n = dx * dx + dy * dy or 1.0

    def t(x, y):
        k = max(0.0, min(1.0, ((x - ax) * dx + (y - ay) * dy) / n))
        px, py = ax + k * dx, ay + k * dy
        return (x - px) ** 2 + (y - py) ** 2 <= (w / 2) ** 2
    return (t, c)


def poly(points, c):
    def t(x, y):
        inside = False
        j = len(points) - 1
        for i in range(len(points)):
            xi, yi = points[i]
            xj, yj = points[j]
            if (yi > y) != (yj > y) and x < (xj - xi) * (y - yi) / (yj - yi) + xi:
                inside = not inside
            j = i
        return inside
    return (t, c)


def street(horizon=120):
    return [rect(0, 0, W, horizon, SKY), rect(0, horizon, W, H, ROAD), rect(0, horizon, W, horizon + 6, KERB)]


def car(x, y, c, facing=1, s=1.0):
    """A side view car, its rear wheel at (x, y), facing right (1) or left (-1)."""
    def p(dx, dy):
        return (x + dx * s * facing, y + dy * s)
    body = [p(-30, -6), p(-30, -30), p(0, -34), p(20, -56), p(78, -56), p(104, -34), p(130, -30), p(130, -6)]
    glass = [p(8, -34), p(24, -50), p(48, -50), p(48, -34)]
    glass2 = [p(56, -34), p(56, -50), p(74, -50), p(92, -34)]
    return [poly(body, c), poly(glass, SKY), poly(glass2, SKY),
            circle(*p(0, -6), 16 * s, DARK), circle(*p(0, -6), 7 * s, KERB),
            circle(*p(100, -6), 16 * s, DARK), circle(*p(100, -6), 7 * s, KERB)]


def person(x, y, c, s=1.0, stride=1.0):
    return [circle(x, y - 58 * s, 9 * s, c), line(x, y - 46 * s, x, y - 20 * s, 10 * s, c),
            line(x, y - 20 * s, x - 10 * s * stride, y, 7 * s, c), line(x, y - 20 * s, x + 10 * s * stride, y, 7 * s, c),
            line(x, y - 40 * s, x - 12 * s, y - 26 * s, 6 * s, c), line(x, y - 40 * s, x + 12 * s, y - 28 * s, 6 * s, c)]


def no_sign(cx, cy, r):
    d = r * 0.72
    return [ring(cx, cy, r - 9, r, RED), line(cx - d, cy - d, cx + d, cy + d, 9, RED)]


def phones_down():
    s = street()
    s += [rect(x, 160, x + 50, 166, WHITE) for x in range(10, W, 90)]
    s += car(70, 150, BLUE)
    s += [rrect(420, 22, 500, 170, 12, DARK), rrect(427, 36, 493, 150, 4, BLUE), circle(460, 160, 5, KERB)]
    s += no_sign(460, 96, 86)
    return s


def belt_up():
    s = [rect(0, 0, W, H, SKY)]
    seat = [rrect(230, 20, 330, 130, 26, DARK), rrect(210, 120, 380, 180, 20, DARK), rrect(255, 0, 305, 28, 10, DARK)]
    s += seat
    s += person(290, 170, KERB, s=2.0, stride=0.2)
    s += [line(250, 70, 345, 160, 16, ORANGE), line(240, 150, 350, 150, 14, ORANGE), rrect(336, 142, 362, 168, 4, KERB)]
    s += [circle(520, 100, 60, GREEN), line(490, 100, 512, 124, 14, WHITE), line(512, 124, 552, 78, 14, WHITE)]
    return s


def give_way():
    s = street(90)
    s += [rect(x, 110, x + 26, 190, WHITE) for x in range(240, 420, 46)]
    s += [rect(200, 100, 206, 200, WHITE)]
    s += person(330, 175, YELLOW, s=1.1)
    s += car(30, 185, RED)
    s += [poly([(520, 20), (600, 20), (560, 88)], WHITE), poly([(530, 27), (590, 27), (560, 78)], RED),
          poly([(540, 33), (580, 33), (560, 66)], WHITE)]
    return s


def slow_school():
    s = street()
    s += [rect(x, 160, x + 50, 166, WHITE) for x in range(10, W, 90)]
    s += [rect(496, 80, 504, 200, KERB), poly([(500, 8), (570, 120), (430, 120)], RED), poly([(500, 26), (555, 112), (445, 112)], WHITE)]
    s += person(485, 108, DARK, s=0.9) + person(515, 108, DARK, s=0.7)
    s += car(120, 150, ORANGE)
    s += [ring(330, 90, 44, 52, WHITE), line(330, 90, 303, 62, 6, GREEN), circle(330, 90, 7, WHITE)]
    return s


def keep_distance():
    s = street()
    s += [rect(x, 160, x + 50, 166, WHITE) for x in range(10, W, 90)]
    s += car(440, 150, BLUE) + car(70, 150, ORANGE)
    s += [line(232, 110, 380, 110, 6, YELLOW), poly([(224, 110), (244, 98), (244, 122)], YELLOW), poly([(388, 110), (368, 98), (368, 122)], YELLOW)]
    s += [circle(290 + 14 * i, 74, 5, WHITE) for i in range(2)]
    return s


def signal_turn():
    s = street(100)
    s += [rect(300, 100, 400, 200, ROAD), rect(0, 150, W, 156, YELLOW)]
    s += car(120, 190, GREEN)
    s += [circle(258, 170, 8, ORANGE)]
    s += [ring(258, 170, 16 + 12 * i, 20 + 12 * i, ORANGE) for i in range(3)]
    s += [line(360, 90, 360, 40, 14, WHITE), line(360, 40, 420, 40, 14, WHITE), poly([(440, 40), (414, 20), (414, 60)], WHITE)]
    return s


CREATIVES = [
    ("phones-down", phones_down, "Phones down", "A message can wait. Eyes on the road, hands on the wheel."),
    ("belt-up", belt_up, "Belt up, every seat", "Front or back, short trip or long: click before you start."),
    ("give-way", give_way, "Give way at crossings", "Stop before the stripes and let people cross."),
    ("slow-school", slow_school, "Slow near schools", "Children step out without looking. Drive as if they will."),
    ("keep-distance", keep_distance, "Keep your distance", "Leave two seconds to the car ahead; more in the wet."),
    ("signal-turn", signal_turn, "Signal before you turn", "Indicate early so others know where you are going."),
]


def render(shapes):
    rows = []
    for py in range(H):
        row = bytearray()
        for px in range(W):
            acc = [0.0, 0.0, 0.0]
            for sy in range(SS):
                for sx in range(SS):
                    x, y = px + (sx + 0.5) / SS, py + (sy + 0.5) / SS
                    col = NIGHT
                    for test, c in shapes:
                        if test(x, y):
                            col = c
                    acc[0] += col[0]
                    acc[1] += col[1]
                    acc[2] += col[2]
            n = SS * SS
            row += bytes((round(acc[0] / n * 255), round(acc[1] / n * 255), round(acc[2] / n * 255), 255))
        rows.append(bytes(row))
    return rows


def png(path, rows):
    raw = b"".join(b"\x00" + r for r in rows)

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n")
        f.write(chunk(b"IHDR", struct.pack(">IIBBBBB", W, H, 8, 6, 0, 0, 0)))
        f.write(chunk(b"IDAT", zlib.compress(raw, 9)))
        f.write(chunk(b"IEND", b""))


def main():
    listing = []
    written = []
    for cid, draw, title, text in CREATIVES:
        name = cid.replace("-", "_") + ".png"
        png(os.path.join(HERE, name), render(draw()))
        written.append(name)
        listing.append({"id": cid, "image": "ads/" + name, "title": title, "line": text})
    with open(os.path.join(HERE, "creatives.json"), "w") as f:
        json.dump({"creatives": listing}, f, indent=2)
        f.write("\n")
    written.append("creatives.json")

    def digest(name):
        with open(os.path.join(HERE, name), "rb") as f:
            return hashlib.sha256(f.read()).hexdigest() + " content/ads/" + name  # from the repository's root

    with open(os.path.join(HERE, "creatives.stamp"), "w") as stamp:
        stamp.write("\n".join(digest(n) for n in ["make-creatives.py"] + written) + "\n")


if __name__ == "__main__":
    main()
