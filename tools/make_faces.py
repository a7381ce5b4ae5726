#!/usr/bin/env python3
"""Draws the robot face atlas (white features on black, 8 x 8 cells, cell (0, 0) at the top left) as a PNG.
Rows 0 and 1 hold the expressions in the order of the game's face list, row 2 the dizzy face of a stunned robot,
row 7 the four arrows. The window tints the features. Run from the repository root."""
import math, os, sys

sys.path.insert(0, os.path.dirname(__file__))
from make_icons import png, circle, ellipse, ring, union, minus, polygon

CELL, N, SS = 64, 8, 3
OUT = 'content/Resources/Sprites/FaceAtlas.png'


def rect(x0, y0, x1, y1): return lambda x, y: x0 <= x <= x1 and y0 <= y <= y1


def bar(ax, ay, bx, by, w):
    """A stroke from a to b, w thick (round ends)."""
    def f(x, y):
        dx, dy = bx - ax, by - ay
        t = max(0.0, min(1.0, ((x - ax) * dx + (y - ay) * dy) / (dx * dx + dy * dy)))
        return (x - ax - t * dx) ** 2 + (y - ay - t * dy) ** 2 <= (w / 2) ** 2
    return f


def arc(cx, cy, r, w, a0, a1):
    """Part of a ring between angles a0 and a1 (degrees, 0 right, 90 down)."""
    def f(x, y):
        d = math.hypot(x - cx, y - cy)
        if abs(d - r) > w / 2: return False
        a = math.degrees(math.atan2(y - cy, x - cx)) % 360
        return a0 <= a <= a1 if a0 <= a1 else a >= a0 or a <= a1
    return f


def spiral(cx, cy, r):
    def f(x, y):
        d = math.hypot(x - cx, y - cy)
        if d > r: return False
        a = math.atan2(y - cy, x - cx) % (2 * math.pi)
        turn = (d / r * 2.2 - a / (2 * math.pi)) % 1.0
        return turn < 0.42
    return f


L, R, EY, MY = 0.32, 0.68, 0.4, 0.7  # eye columns, eye row, mouth row
dot_eyes = union(circle(L, EY, 0.07), circle(R, EY, 0.07))
smile = arc(0.5, 0.52, 0.2, 0.06, 20, 160)
frown = arc(0.5, 0.9, 0.2, 0.06, 210, 330)
happy_eyes = union(arc(L, EY + 0.04, 0.08, 0.05, 190, 350), arc(R, EY + 0.04, 0.08, 0.05, 190, 350))


def arrow(angle):
    c, s = math.cos(math.radians(angle)), math.sin(math.radians(angle))
    pts = [(0.78, 0.5), (0.5, 0.22), (0.5, 0.38), (0.22, 0.38), (0.22, 0.62), (0.5, 0.62), (0.5, 0.78)]
    return polygon([(0.5 + (x - 0.5) * c - (y - 0.5) * s, 0.5 + (x - 0.5) * s + (y - 0.5) * c) for x, y in pts])


faces = {
    (0, 0): union(dot_eyes, bar(0.36, MY, 0.64, MY, 0.05)),                                  # Neutral
    (1, 0): union(dot_eyes, smile),                                                          # Happy
    (2, 0): union(dot_eyes, frown, bar(0.22, 0.26, 0.4, 0.32, 0.04), bar(0.78, 0.26, 0.6, 0.32, 0.04)),  # Sad
    (3, 0): union(ring(L, EY, 0.06, 0.1), ring(R, EY, 0.06, 0.1), ellipse(0.5, 0.74, 0.07, 0.09)),      # Shocked
    (4, 0): union(circle(L, EY, 0.1), circle(R, EY - 0.03, 0.05), smile, ellipse(0.58, 0.78, 0.06, 0.08)),  # Goofy1
    (5, 0): union(bar(L - 0.08, EY, L + 0.08, EY, 0.05), circle(R, EY, 0.08), arc(0.5, 0.6, 0.14, 0.05, 0, 180)),  # Goofy2
    (6, 0): union(bar(0.26, 0.5, 0.74, 0.5, 0.04)),                                          # Off
    (7, 0): rect(0.12, 0.16, 0.88, 0.84),                                                   # Filled
    (0, 1): union(dot_eyes, minus(ellipse(0.5, 0.66, 0.18, 0.14), rect(0, 0, 1, 0.64))),    # OpenHappy
    (1, 1): union(happy_eyes, minus(ellipse(0.5, 0.64, 0.2, 0.16), rect(0, 0, 1, 0.62))),   # Elated
    (2, 1): union(dot_eyes, frown, bar(0.2, 0.3, 0.42, 0.24, 0.04), bar(0.8, 0.3, 0.58, 0.24, 0.04)),  # Upset
    (3, 1): union(polygon([(0.18, 0.26), (0.44, 0.4), (0.44, 0.48), (0.2, 0.38)]),           # Cross: slanted brows, glare
                  polygon([(0.82, 0.26), (0.56, 0.4), (0.56, 0.48), (0.8, 0.38)]),
                  bar(0.34, 0.74, 0.66, 0.74, 0.06), bar(0.34, 0.74, 0.3, 0.8, 0.05), bar(0.66, 0.74, 0.7, 0.8, 0.05)),
    (4, 1): union(happy_eyes, smile),                                                        # HappyAlt
    (5, 1): union(circle(L, EY, 0.07), bar(R - 0.08, EY + 0.02, R + 0.08, EY + 0.02, 0.05), smile),  # Wink
    (6, 1): union(bar(0.22, 0.34, 0.42, 0.4, 0.04), bar(0.58, 0.4, 0.78, 0.34, 0.04), circle(L, EY + 0.06, 0.05),
                  circle(R, EY + 0.06, 0.05), arc(0.42, 0.5, 0.22, 0.05, 30, 110)),           # Mischevious
    (7, 1): union(ring(L, EY, 0.08, 0.12), ring(R, EY, 0.08, 0.12), polygon(                  # Scared: wavy mouth
        [(0.28, 0.74), (0.36, 0.68), (0.44, 0.74), (0.52, 0.68), (0.6, 0.74), (0.68, 0.68), (0.72, 0.72),
         (0.68, 0.74), (0.6, 0.8), (0.52, 0.74), (0.44, 0.8), (0.36, 0.74), (0.28, 0.8)])),
    (0, 2): union(spiral(L, EY, 0.13), spiral(R, EY, 0.13), arc(0.5, 0.8, 0.12, 0.05, 200, 340)),  # dizzy (stunned)
    (0, 7): arrow(180), (1, 7): arrow(0), (2, 7): arrow(90), (3, 7): arrow(270),             # ArrowLeft, Right, Down, Up
}


def main():
    size = CELL * N
    out = bytearray(size * size * 4)
    for o in range(0, len(out), 4): out[o + 3] = 255
    for (cx, cy), inside in faces.items():
        for py in range(CELL):
            for px in range(CELL):
                n = sum(inside((px + (sx + 0.5) / SS) / CELL, (py + (sy + 0.5) / SS) / CELL) for sy in range(SS) for sx in range(SS))
                v = round(255 * n / (SS * SS))
                o = ((cy * CELL + py) * size + cx * CELL + px) * 4
                out[o:o + 3] = bytes((v, v, v))
    png(OUT, size, size, out)


if __name__ == '__main__':
    main()
