#!/usr/bin/env python3
"""Draws the screen icons into art/ui as PNGs, from distance functions (no image library needed).

Run from anywhere: python3 src/Cartload.Content/Screens/make_icons.py
Icons are white unless noted, so an image's colour tints them.
"""
import math
import os
import struct
import zlib

OUT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "art", "ui")


def write_png(path, w, h, pixels):
    raw = bytearray()
    for y in range(h):
        raw.append(0)
        for x in range(w):
            raw.extend(pixels[y * w + x])

    def chunk(kind, data):
        c = struct.pack(">I", len(data)) + kind + data
        return c + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 6, 0, 0, 0))
    png += chunk(b"IDAT", zlib.compress(bytes(raw), 9)) + chunk(b"IEND", b"")
    with open(path, "wb") as f:
        f.write(png)


# Distance functions on a unit square: x right, y down, both 0..1.
def circle(px, py, cx, cy, r):
    return math.hypot(px - cx, py - cy) - r


def box(px, py, cx, cy, hw, hh, r=0.0):
    qx = abs(px - cx) - hw + r
    qy = abs(py - cy) - hh + r
    return math.hypot(max(qx, 0), max(qy, 0)) + min(max(qx, qy), 0) - r


def capsule(px, py, ax, ay, bx, by, r):
    dx, dy = bx - ax, by - ay
    t = max(0.0, min(1.0, ((px - ax) * dx + (py - ay) * dy) / (dx * dx + dy * dy)))
    return math.hypot(px - ax - t * dx, py - ay - t * dy) - r


def polygon(px, py, pts):
    # Convex, clockwise on screen: the largest distance outside any edge.
    d = -1e9
    n = len(pts)
    for i in range(n):
        ax, ay = pts[i]
        bx, by = pts[(i + 1) % n]
        ex, ey = bx - ax, by - ay
        length = math.hypot(ex, ey)
        nx, ny = ey / length, -ex / length
        d = max(d, (px - ax) * nx + (py - ay) * ny)
    return d


def arc(px, py, cx, cy, r, w, half_angle):
    a = math.atan2(py - cy, px - cx)
    ring = abs(math.hypot(px - cx, py - cy) - r) - w
    if abs(a) <= half_angle:
        return ring
    # Round caps at the ends of the arc.
    ends = [(cx + r * math.cos(s * half_angle), cy + r * math.sin(s * half_angle)) for s in (-1, 1)]
    return min(math.hypot(px - ex, py - ey) - w for ex, ey in ends)


def render(name, size, shade):
    """shade(x, y, aa) -> (r, g, b, a) floats 0..1; aa is one pixel in unit lengths."""
    aa = 1.0 / size
    px = []
    for j in range(size):
        for i in range(size if not isinstance(size, tuple) else size[0]):
            r, g, b, a = shade((i + 0.5) / size, (j + 0.5) / size, aa)
            px.append(bytes(int(round(max(0, min(1, c)) * 255)) for c in (r, g, b, a)))
    write_png(os.path.join(OUT, name), size, size, px)


def cover(d, aa):
    return max(0.0, min(1.0, 0.5 - d / aa))


def white(dist):
    return lambda x, y, aa: (1, 1, 1, cover(dist(x, y), aa))


def speaker(x, y):
    body = box(x, y, 0.24, 0.5, 0.08, 0.11, 0.03)
    cone = polygon(x, y, [(0.24, 0.39), (0.46, 0.2), (0.46, 0.8), (0.24, 0.61)])
    return min(body, cone)


def sound_on(x, y):
    waves = min(arc(x, y, 0.47, 0.5, 0.16, 0.035, 0.8), arc(x, y, 0.47, 0.5, 0.31, 0.035, 0.8))
    return min(speaker(x, y), waves)


def sound_off(x, y):
    cross = min(capsule(x, y, 0.6, 0.36, 0.86, 0.64, 0.04), capsule(x, y, 0.6, 0.64, 0.86, 0.36, 0.04))
    return min(speaker(x, y), cross)


def phone(x, y):
    outline = abs(box(x, y, 0.5, 0.5, 0.17, 0.3, 0.07)) - 0.035
    button = circle(x, y, 0.5, 0.71, 0.035)
    return min(outline, button)


def buzz(x, y):
    d = 1e9
    for s in (-1, 1):
        cx = 0.5 + s * 0.3
        pts = [(cx, 0.3), (cx + s * 0.07, 0.4), (cx - s * 0.0, 0.5), (cx + s * 0.07, 0.6), (cx, 0.7)]
        for (ax, ay), (bx, by) in zip(pts, pts[1:]):
            d = min(d, capsule(x, y, ax, ay, bx, by, 0.03))
    return d


def vibration_on(x, y):
    return min(phone(x, y), buzz(x, y))


def vibration_off(x, y):
    slash = capsule(x, y, 0.2, 0.2, 0.8, 0.8, 0.045)
    gap = capsule(x, y, 0.2, 0.2, 0.8, 0.8, 0.1)
    return min(max(phone(x, y), -gap), slash)


def gear(x, y):
    d = circle(x, y, 0.5, 0.5, 0.27)
    a = math.atan2(y - 0.5, x - 0.5)
    # Eight teeth: fold the angle into one tooth's sector and test a box there.
    sector = 2 * math.pi / 8
    k = round(a / sector)
    t = a - k * sector
    r = math.hypot(x - 0.5, y - 0.5)
    tx, ty = r * math.cos(t), r * math.sin(t)
    tooth = box(tx, ty, 0.33, 0.0, 0.09, 0.075, 0.02)
    return max(min(d, tooth), -circle(x, y, 0.5, 0.5, 0.11))


def pause(x, y):
    return min(box(x, y, 0.36, 0.5, 0.08, 0.27, 0.04), box(x, y, 0.64, 0.5, 0.08, 0.27, 0.04))


def play(x, y):
    return polygon(x, y, [(0.32, 0.22), (0.8, 0.5), (0.32, 0.78)]) - 0.02


def coin(x, y, aa):
    # Gold, not tinted: a rim, a face and a raised star.
    outer = circle(x, y, 0.5, 0.5, 0.46)
    face = circle(x, y, 0.5, 0.5, 0.36)
    pts = []
    for i in range(10):
        ang = -math.pi / 2 + i * math.pi / 5
        rad = 0.2 if i % 2 == 0 else 0.09
        pts.append((0.5 + rad * math.cos(ang), 0.52 + rad * math.sin(ang)))
    star = star_dist(x, y, pts)
    rim = (0.85, 0.55, 0.1)
    gold = (1.0, 0.78, 0.2)
    hi = (1.0, 0.93, 0.55)
    c = rim
    f = cover(face, aa)
    c = tuple(c[i] * (1 - f) + gold[i] * f for i in range(3))
    s = cover(star, aa)
    c = tuple(c[i] * (1 - s) + hi[i] * s for i in range(3))
    return (*c, cover(outer, aa))


def star_dist(x, y, pts):
    # Inside test by winding, distance from the nearest edge: good enough for a filled star.
    inside = False
    n = len(pts)
    d = 1e9
    for i in range(n):
        ax, ay = pts[i]
        bx, by = pts[(i + 1) % n]
        d = min(d, capsule(x, y, ax, ay, bx, by, 0))
        if (ay > y) != (by > y) and x < ax + (y - ay) * (bx - ax) / (by - ay):
            inside = not inside
    return -d if inside else d


def star(x, y):
    pts = []
    for i in range(10):
        ang = -math.pi / 2 + i * math.pi / 5
        rad = 0.46 if i % 2 == 0 else 0.2
        pts.append((0.5 + rad * math.cos(ang), 0.54 + rad * math.sin(ang)))
    return star_dist(x, y, pts)


def pill(path, w, h):
    px = []
    r = h / 2
    for j in range(h):
        for i in range(w):
            d = box(i + 0.5, j + 0.5, w / 2, h / 2, w / 2 - 1, h / 2 - 1, r - 1)
            px.append(bytes((255, 255, 255, int(round(cover(d, 1.0) * 255)))))
    write_png(os.path.join(OUT, path), w, h, px)


def sky(path, w, h):
    # Deep blue at the top to a pale horizon: the same sky the level is drawn under.
    top, low = (0.22, 0.47, 0.86), (0.74, 0.88, 1.0)
    px = []
    for j in range(h):
        t = j / (h - 1)
        c = bytes(int(round((top[i] + (low[i] - top[i]) * t) * 255)) for i in range(3)) + b"\xff"
        px.extend([c] * w)
    write_png(os.path.join(OUT, path), w, h, px)


def main():
    os.makedirs(OUT, exist_ok=True)
    size = 128
    for name, fn in [("sound_on.png", sound_on), ("sound_off.png", sound_off),
                     ("vibration_on.png", vibration_on), ("vibration_off.png", vibration_off),
                     ("gear.png", gear), ("pause.png", pause), ("play.png", play), ("star.png", star)]:
        render(name, size, white(fn))
    render("coin.png", size, coin)
    pill("pill.png", 256, 64)
    sky("sky.png", 4, 256)


if __name__ == "__main__":
    main()
