#!/usr/bin/env python3
"""Draws the controller glyph sheets "Sprites/TX_UI_XboxController" and "Sprites/TX_UI_SwitchController" (PNG and
glyph table each): white button shapes with dark letters, 64 px cells, eight to a row. Both sheets hold the same
buttons at the same indices under the same names; the second labels them as that pad does (its bottom face button
reads B, the bumpers L and R, the triggers ZL and ZR, View and Menu minus and plus). Run from the repository root."""
import json, os, sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from make_icons import png, circle, union, minus, polygon

CELL, COLS, ROWS = 64, 8, 4
FONT = {  # 5 x 7 letters, top row first
    'A': ["01110", "10001", "10001", "11111", "10001", "10001", "10001"],
    'B': ["11110", "10001", "10001", "11110", "10001", "10001", "11110"],
    'X': ["10001", "10001", "01010", "00100", "01010", "10001", "10001"],
    'Y': ["10001", "10001", "01010", "00100", "00100", "00100", "00100"],
    'L': ["10000", "10000", "10000", "10000", "10000", "10000", "11111"],
    'R': ["11110", "10001", "10001", "11110", "10100", "10010", "10001"],
    'S': ["01111", "10000", "10000", "01110", "00001", "00001", "11110"],
    'T': ["11111", "00100", "00100", "00100", "00100", "00100", "00100"],
    'Z': ["11111", "00001", "00010", "00100", "01000", "10000", "11111"],
}

def letters(word, cx, cy, h):
    """inside(x, y) for the word centred at (cx, cy), letter height h (cell units)."""
    px = h / 7
    width = len(word) * 6 * px - px
    x0, y0 = cx - width / 2, cy - h / 2
    def f(x, y):
        i = int((x - x0) // (6 * px))
        if i < 0 or i >= len(word): return False
        lx, ly = int((x - x0 - i * 6 * px) / px), int((y - y0) / px)
        return 0 <= lx < 5 and 0 <= ly < 7 and FONT[word[i]][ly][lx] == '1'
    return f

def rounded(x0, y0, x1, y1, r):
    return union(polygon([(x0 + r, y0), (x1 - r, y0), (x1 - r, y1), (x0 + r, y1)]), polygon([(x0, y0 + r), (x1, y0 + r), (x1, y1 - r), (x0, y1 - r)]),
                 circle(x0 + r, y0 + r, r), circle(x1 - r, y0 + r, r), circle(x0 + r, y1 - r, r), circle(x1 - r, y1 - r, r))

def arrow(direction):
    pts = {'right': [(0.3, 0.25), (0.75, 0.5), (0.3, 0.75)], 'left': [(0.7, 0.25), (0.25, 0.5), (0.7, 0.75)],
           'up': [(0.25, 0.7), (0.5, 0.25), (0.75, 0.7)], 'down': [(0.25, 0.3), (0.5, 0.75), (0.75, 0.3)]}[direction]
    return minus(rounded(0.08, 0.08, 0.92, 0.92, 0.18), polygon(pts))

def face(word): return minus(circle(0.5, 0.5, 0.46), letters(word, 0.5, 0.5, 0.44))
def bumper(word): return minus(rounded(0.04, 0.22, 0.96, 0.78, 0.2), letters(word, 0.5, 0.5, 0.36))
def stick(word): return minus(union(circle(0.5, 0.5, 0.46)), union(minus(circle(0.5, 0.5, 0.46), circle(0.5, 0.5, 0.38)), letters(word, 0.5, 0.5, 0.36)))
def menu(): return minus(circle(0.5, 0.5, 0.46), union(*[rounded(0.28, y, 0.72, y + 0.07, 0.03) for y in (0.33, 0.465, 0.6)]))
def view(): return minus(circle(0.5, 0.5, 0.46), union(minus(rounded(0.26, 0.3, 0.62, 0.6, 0.04), rounded(0.31, 0.35, 0.57, 0.55, 0.02)), rounded(0.4, 0.42, 0.76, 0.72, 0.04)))

def plus(): return minus(circle(0.5, 0.5, 0.46), union(rounded(0.27, 0.45, 0.73, 0.55, 0.03), rounded(0.45, 0.27, 0.55, 0.73, 0.03)))
def minus_sign(): return minus(circle(0.5, 0.5, 0.46), rounded(0.27, 0.45, 0.73, 0.55, 0.03))

GLYPHS = [("LeftStick", stick("LS")), ("RightStick", stick("RS")), ("LeftBumper", bumper("LB")), ("RightBumper", bumper("RB")),
          ("DPadRight", arrow('right')), ("DPadUp", arrow('up')), ("DPadLeft", arrow('left')), ("DPadDown", arrow('down')),
          ("A", face("A")), ("B", face("B")), ("View", view()), ("Y", face("Y")), ("RightStickClick", stick("R")), ("Menu", menu()),
          ("X", face("X")), ("LeftTrigger", bumper("LT")), ("RightTrigger", bumper("RT"))]

SWITCH = [("LeftStick", stick("LS")), ("RightStick", stick("RS")), ("LeftBumper", bumper("L")), ("RightBumper", bumper("R")),
          ("DPadRight", arrow('right')), ("DPadUp", arrow('up')), ("DPadLeft", arrow('left')), ("DPadDown", arrow('down')),
          ("A", face("B")), ("B", face("A")), ("View", minus_sign()), ("Y", face("X")), ("RightStickClick", stick("R")), ("Menu", plus()),
          ("X", face("Y")), ("LeftTrigger", bumper("ZL")), ("RightTrigger", bumper("ZR"))]

def main():
    sheet("TX_UI_XboxController", GLYPHS)
    sheet("TX_UI_SwitchController", SWITCH)

def sheet(name, glyphs):
    w, h = CELL * COLS, CELL * ROWS
    out = bytearray(w * h * 4)
    table = []
    ss = 3
    for i in range(COLS * ROWS):
        glyph, shape = glyphs[i] if i < len(glyphs) else ("Blank%d" % i, None)
        cx, cy = (i % COLS) * CELL, (i // COLS) * CELL
        if shape:
            for py in range(CELL):
                for px in range(CELL):
                    n = sum(shape((px + (sx + 0.5) / ss) / CELL, (py + (sy + 0.5) / ss) / CELL) for sy in range(ss) for sx in range(ss))
                    o = ((cy + py) * w + cx + px) * 4
                    out[o:o + 4] = bytes((255, 255, 255, round(255 * n / (ss * ss))))
        table.append({"name": glyph, "rect": [cx, h - cy - CELL, CELL, CELL]})
    base = "content/Resources/Sprites/" + name
    png(base + ".png", w, h, out)
    with open(base + ".json", "w", encoding="utf-8") as f:
        f.write('{"$type": "GlyphSheet", "texture": {"$asset": "Sprites/' + name + '"}, "scale": 1.1,\n "glyphs": [\n'
                + ",\n".join("  " + json.dumps(g) for g in table) + "\n ]}\n")

if __name__ == "__main__":
    main()
