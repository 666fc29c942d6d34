#!/usr/bin/env python3
"""Draws the chest room's and the surprise box's pictures into art/ui, with the same tools as make_icons.py.

Run from anywhere: python3 src/Cartload.Content/Screens/make_economy_icons.py
The key is white (tinted on and off by the screens); the chests, the box and the coins carry their own colours.
"""
import math
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from make_icons import box, capsule, circle, cover, polygon, render, white  # noqa: E402


def layers(*parts):
    """parts: (distance function, (r, g, b)) painted in order; returns a shade function."""
    def shade(x, y, aa):
        c = (0.0, 0.0, 0.0)
        alpha = 0.0
        for dist, col in parts:
            a = cover(dist(x, y), aa)
            c = tuple(c[i] * (1 - a) + col[i] * a for i in range(3))
            alpha = max(alpha, a)
        return (*c, alpha)
    return shade


WOOD = (0.62, 0.36, 0.18)
WOOD_DARK = (0.42, 0.22, 0.10)
BAND = (0.98, 0.74, 0.22)
BAND_DARK = (0.80, 0.52, 0.10)
GOLD = (1.0, 0.84, 0.30)


def chest_closed():
    return layers(
        (lambda x, y: box(x, y, 0.5, 0.6, 0.42, 0.26, 0.06), WOOD_DARK),
        (lambda x, y: box(x, y, 0.5, 0.62, 0.37, 0.21, 0.04), WOOD),
        (lambda x, y: max(circle(x, y, 0.5, 0.5, 0.42), y - 0.42), WOOD_DARK),
        (lambda x, y: max(circle(x, y, 0.5, 0.52, 0.37), y - 0.40), WOOD),
        (lambda x, y: box(x, y, 0.5, 0.43, 0.42, 0.035), BAND_DARK),
        (lambda x, y: box(x, y, 0.26, 0.58, 0.045, 0.28), BAND),
        (lambda x, y: box(x, y, 0.74, 0.58, 0.045, 0.28), BAND),
        (lambda x, y: box(x, y, 0.5, 0.5, 0.09, 0.11, 0.03), BAND_DARK),
        (lambda x, y: box(x, y, 0.5, 0.5, 0.065, 0.085, 0.02), BAND),
        (lambda x, y: circle(x, y, 0.5, 0.49, 0.025), WOOD_DARK),
    )


def chest_open():
    def coins(x, y):
        d = 1e9
        for cx, cy in ((0.36, 0.42), (0.5, 0.38), (0.64, 0.42), (0.43, 0.45), (0.57, 0.45)):
            d = min(d, circle(x, y, cx, cy, 0.09))
        return d
    return layers(
        (lambda x, y: box(x, y, 0.5, 0.22, 0.4, 0.14, 0.06), WOOD_DARK),
        (lambda x, y: box(x, y, 0.5, 0.23, 0.35, 0.1, 0.04), (0.30, 0.16, 0.08)),
        (coins, GOLD),
        (lambda x, y: box(x, y, 0.5, 0.66, 0.42, 0.24, 0.06), WOOD_DARK),
        (lambda x, y: box(x, y, 0.5, 0.68, 0.37, 0.19, 0.04), WOOD),
        (lambda x, y: box(x, y, 0.26, 0.66, 0.045, 0.24), BAND),
        (lambda x, y: box(x, y, 0.74, 0.66, 0.045, 0.24), BAND),
        (lambda x, y: box(x, y, 0.5, 0.48, 0.42, 0.035), BAND_DARK),
    )


def key(x, y):
    ring = abs(circle(x, y, 0.3, 0.5, 0.15)) - 0.055
    shaft = box(x, y, 0.62, 0.5, 0.24, 0.05, 0.02)
    teeth = min(box(x, y, 0.74, 0.6, 0.04, 0.08, 0.01), box(x, y, 0.84, 0.58, 0.035, 0.06, 0.01))
    return min(ring, shaft, teeth)


PINK = (0.93, 0.35, 0.55)
PINK_DARK = (0.72, 0.20, 0.38)
RIBBON = (1.0, 0.82, 0.28)


def gift_box():
    return layers(
        (lambda x, y: box(x, y, 0.5, 0.6, 0.38, 0.36, 0.06), PINK_DARK),
        (lambda x, y: box(x, y, 0.5, 0.58, 0.34, 0.32, 0.04), PINK),
        (lambda x, y: box(x, y, 0.5, 0.6, 0.07, 0.36), RIBBON),
    )


def gift_lid():
    def bow(x, y):
        left = abs(circle(x, y, 0.37, 0.22, 0.13)) - 0.04
        right = abs(circle(x, y, 0.63, 0.22, 0.13)) - 0.04
        return min(left, right, circle(x, y, 0.5, 0.33, 0.06))
    return layers(
        (bow, RIBBON),
        (lambda x, y: box(x, y, 0.5, 0.6, 0.46, 0.2, 0.06), PINK_DARK),
        (lambda x, y: box(x, y, 0.5, 0.58, 0.42, 0.16, 0.04), PINK),
        (lambda x, y: box(x, y, 0.5, 0.6, 0.07, 0.2), RIBBON),
    )


def coin_stack():
    parts = []
    for i, (cx, cy) in enumerate(((0.34, 0.78), (0.66, 0.78), (0.5, 0.8), (0.42, 0.62), (0.58, 0.62), (0.5, 0.44))):
        _ = i
        parts.append((lambda x, y, cx=cx, cy=cy: box(x, y, cx, cy, 0.2, 0.08, 0.08), BAND_DARK))
        parts.append((lambda x, y, cx=cx, cy=cy: box(x, y, cx, cy - 0.02, 0.19, 0.06, 0.06), GOLD))
    star_pts = []
    for i in range(10):
        ang = -math.pi / 2 + i * math.pi / 5
        rad = 0.2 if i % 2 == 0 else 0.09
        star_pts.append((0.5 + rad * math.cos(ang), 0.2 + rad * math.sin(ang)))
    parts.append((lambda x, y: star_polygon(x, y, star_pts), (1.0, 0.95, 0.6)))
    return layers(*parts)


def star_polygon(x, y, pts):
    # The star as five convex kites around its centre.
    d = 1e9
    cx = sum(p[0] for p in pts) / len(pts)
    cy = sum(p[1] for p in pts) / len(pts)
    for i in range(0, 10, 2):
        kite = [(cx, cy), pts[(i - 1) % 10], pts[i], pts[(i + 1) % 10]]
        d = min(d, polygon(x, y, kite))
    return d


def main():
    size = 160
    render("chest.png", size, chest_closed())
    render("chest_open.png", size, chest_open())
    render("key.png", 128, white(key))
    render("box.png", size, gift_box())
    render("box_lid.png", size, gift_lid())
    render("coins.png", size, coin_stack())
    _ = capsule


if __name__ == "__main__":
    main()
