#!/usr/bin/env python3
"""Draws the controller glyph sheets "Sprites/TX_UI_XboxController" and "Sprites/TX_UI_SwitchController" (PNG and
glyph table each): white button shapes with dark letters, 64 px cells, eight to a row. Both sheets hold the same
buttons at the same indices under the same names; the second labels them as that pad does (its bottom face button
reads B, the bumpers L and R, the triggers ZL and ZR, View and Menu minus and plus).
"Sprites/TX_UI_Keyboard" holds the same names at the same indices, each cell a light key cap with a dark label: the
key that content/Resources/Input/InputMapping.json binds to the action of that pad button. Run from the repository
root."""
import json, math, os, sys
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
    'C': ["01111", "10000", "10000", "10000", "10000", "10000", "01111"],
    'E': ["11111", "10000", "10000", "11110", "10000", "10000", "11111"],
    'F': ["11111", "10000", "10000", "11110", "10000", "10000", "10000"],
    'P': ["11110", "10001", "10001", "11110", "10000", "10000", "10000"],
    'Q': ["01110", "10001", "10001", "10001", "10101", "10010", "01101"],
}
SMALL = {  # 3 x 5 letters for the three-letter key names: thicker strokes than the 5 x 7 ones at the same height
    'A': ["010", "101", "111", "101", "101"], 'B': ["110", "101", "110", "101", "110"], 'C': ["011", "100", "100", "100", "011"],
    'E': ["111", "100", "110", "100", "111"], 'S': ["011", "100", "010", "001", "110"], 'T': ["111", "010", "010", "010", "010"],
}

def letters(word, cx, cy, h, font=FONT, bold=0.0):
    """inside(x, y) for the word centred at (cx, cy), letter height h (cell units); bold widens each stroke by that
    share of a font pixel on every side."""
    cols, rows = len(font[word[0]][0]), len(font[word[0]])
    px = h / rows
    width = len(word) * (cols + 1) * px - px
    x0, y0 = cx - width / 2, cy - h / 2
    def on(i, lx, ly): return 0 <= i < len(word) and 0 <= lx < cols and 0 <= ly < rows and font[word[i]][ly][lx] == '1'
    def f(x, y):
        fx, fy = (x - x0) / px, (y - y0) / px
        for gx in range(math.floor(fx - bold), math.floor(fx + bold) + 1):
            for gy in range(math.floor(fy - bold), math.floor(fy + bold) + 1):
                if gx >= 0 and on(gx // (cols + 1), gx % (cols + 1), gy): return True
        return False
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

# the indices the content's glyph markup names: 0-14 in order, the triggers at 21 and 24 (the collectable viewer's
# look hint); every other cell is blank (27 is the blank the in-level buttons show without a controller)
TRIGGERS = {21: "LeftTrigger", 24: "RightTrigger"}

def placed(glyphs, triggers):
    """The 15 glyphs at indices 0-14 and the two trigger glyphs at their indices; None marks a blank cell."""
    cells = list(glyphs) + [None] * (COLS * ROWS - len(glyphs))
    for (i, name), shape in zip(TRIGGERS.items(), triggers): cells[i] = (name, shape)
    return cells

GLYPHS = placed([("LeftStick", stick("LS")), ("RightStick", stick("RS")), ("LeftBumper", bumper("LB")), ("RightBumper", bumper("RB")),
                 ("DPadRight", arrow('right')), ("DPadUp", arrow('up')), ("DPadLeft", arrow('left')), ("DPadDown", arrow('down')),
                 ("A", face("A")), ("B", face("B")), ("View", view()), ("Y", face("Y")), ("RightStickClick", stick("R")), ("Menu", menu()),
                 ("X", face("X"))], [bumper("LT"), bumper("RT")])

SWITCH = placed([("LeftStick", stick("LS")), ("RightStick", stick("RS")), ("LeftBumper", bumper("L")), ("RightBumper", bumper("R")),
                 ("DPadRight", arrow('right')), ("DPadUp", arrow('up')), ("DPadLeft", arrow('left')), ("DPadDown", arrow('down')),
                 ("A", face("B")), ("B", face("A")), ("View", minus_sign()), ("Y", face("X")), ("RightStickClick", stick("R")), ("Menu", plus()),
                 ("X", face("Y"))], [bumper("ZL"), bumper("ZR")])

# ---- the keyboard sheet -----------------------------------------------------------------------------------------

FACE, RIM, LABEL = (0xF4, 0xF6, 0xFA), (0x9A, 0xA3, 0xB5), (0x1B, 0x22, 0x33)
MAPPING = "content/Resources/Input/InputMapping.json"

# the pad control each glyph pictures, as the mapping names it: the left stick's glyph stands for its click (the free
# cursor), the right stick's for turning the camera
PAD_CONTROL = {"LeftStick": "LeftStick", "RightStick": "RightStickX", "LeftBumper": "LeftBumper", "RightBumper": "RightBumper",
               "DPadRight": "DPadRight", "DPadUp": "DPadUp", "DPadLeft": "DPadLeft", "DPadDown": "DPadDown", "A": "South",
               "B": "East", "View": "Back", "Y": "North", "RightStickClick": "RightStick", "Menu": "Start", "X": "West",
               "LeftTrigger": "LeftTrigger", "RightTrigger": "RightTrigger"}
# the back prompts, the only place the back button's glyph shows, take Escape as well as Cancel's keys
SHOWN_KEYS = {"B": ["Escape"]}

def keys_for(glyph, mapping):
    """The keys bound to the action of the glyph's pad control (both poles of an axis, negative first)."""
    if glyph in SHOWN_KEYS: return SHOWN_KEYS[glyph]
    control = PAD_CONTROL[glyph]
    for action, pad in mapping["gamepad"].items():
        keys = mapping["keyboard"].get(action)
        if isinstance(pad, list) and control in pad:
            if isinstance(keys, dict): return [keys["negative"][0], keys["positive"][0]]
            if keys: return [keys[0]]
        if isinstance(pad, dict):
            for pole in ("positive", "negative"):
                if control in pad.get(pole, []) and isinstance(keys, dict) and keys.get(pole): return [keys[pole][0]]
    raise SystemExit(f"make_glyphs: no key is bound to the action of {glyph} ({control}) in {MAPPING}")

def bar(x0, y0, x1, y1): return rounded(x0, y0, x1, y1, min(x1 - x0, y1 - y0) * 0.3)
def mark(cx, comma):
    dot = bar(cx - 0.11, 0.44, cx + 0.11, 0.66)
    return union(dot, polygon([(cx - 0.02, 0.62), (cx + 0.11, 0.62), (cx - 0.05, 0.86), (cx - 0.13, 0.82)])) if comma else dot
def enter():
    return union(bar(0.62, 0.2, 0.75, 0.6), bar(0.34, 0.5, 0.75, 0.63), polygon([(0.14, 0.565), (0.38, 0.36), (0.38, 0.77)]))
def key_arrow(direction):
    return polygon({'right': [(0.3, 0.2), (0.74, 0.46), (0.3, 0.72)], 'left': [(0.7, 0.2), (0.26, 0.46), (0.7, 0.72)],
                    'up': [(0.22, 0.68), (0.5, 0.2), (0.78, 0.68)], 'down': [(0.22, 0.24), (0.5, 0.72), (0.78, 0.24)]}[direction])

def key_label(keys):
    """The label drawn on the cap for these key names (the engine's KeyCode names)."""
    if keys == ["Comma", "Period"]: return union(mark(0.32, True), mark(0.68, False))
    key = keys[0]
    if key == "Return": return enter()
    if key.endswith("Arrow"): return key_arrow(key[:-5].lower())
    if key == "Equals": return union(bar(0.24, 0.3, 0.76, 0.41), bar(0.24, 0.52, 0.76, 0.63))
    if key == "Minus": return bar(0.24, 0.4, 0.76, 0.52)
    word = {"Escape": "ESC", "Tab": "TAB"}.get(key, key)
    if len(word) == 1 and word in FONT: return letters(word, 0.5, 0.46, 0.54, bold=0.2)
    if all(c in SMALL for c in word) and len(word) <= 3: return letters(word, 0.5, 0.46, 0.34, SMALL, bold=0.1)
    raise SystemExit(f"make_glyphs: no cap label for the key {key}")

def key_cap(label):
    """A light cap with a darker rim below and the label in dark on its face."""
    rim, face = rounded(0.01, 0.03, 0.99, 0.97, 0.14), rounded(0.04, 0.05, 0.96, 0.87, 0.11)
    return lambda x, y: (LABEL if label(x, y) else FACE) if face(x, y) else RIM if rim(x, y) else None

def luminance(rgb):
    c = [v / 255 for v in rgb]
    c = [v / 12.92 if v <= 0.03928 else ((v + 0.055) / 1.055) ** 2.4 for v in c]
    return 0.2126 * c[0] + 0.7152 * c[1] + 0.0722 * c[2]

def contrast(a, b):
    la, lb = sorted((luminance(a), luminance(b)), reverse=True)
    return (la + 0.05) / (lb + 0.05)

def keyboard_glyphs():
    with open(MAPPING, encoding="utf-8") as f: mapping = json.load(f)
    if contrast(FACE, LABEL) < 4.5: raise SystemExit("make_glyphs: the key labels are too faint on their caps")
    return [g and (g[0], key_cap(key_label(keys_for(g[0], mapping)))) for g in GLYPHS]

def white(shape): return lambda x, y: (255, 255, 255) if shape(x, y) else None

def main():
    sheet("TX_UI_XboxController", [g and (g[0], white(g[1])) for g in GLYPHS])
    sheet("TX_UI_SwitchController", [g and (g[0], white(g[1])) for g in SWITCH])
    sheet("TX_UI_Keyboard", keyboard_glyphs())

def sheet(name, glyphs):
    """glyphs: (name, paint) with paint(x, y) the colour at a cell point (cell units, y down) or None outside; None
    (or the end of the list) leaves a cell blank."""
    w, h = CELL * COLS, CELL * ROWS
    out = bytearray(w * h * 4)
    table = []
    ss = 3
    for i in range(COLS * ROWS):
        glyph, paint = glyphs[i] if i < len(glyphs) and glyphs[i] else ("Blank%d" % i, None)
        cx, cy = (i % COLS) * CELL, (i // COLS) * CELL
        if paint:
            for py in range(CELL):
                for px in range(CELL):
                    hits = [c for c in (paint((px + (sx + 0.5) / ss) / CELL, (py + (sy + 0.5) / ss) / CELL) for sy in range(ss) for sx in range(ss)) if c]
                    o = ((cy + py) * w + cx + px) * 4
                    if hits: out[o:o + 4] = bytes([round(sum(c[k] for c in hits) / len(hits)) for k in range(3)] + [round(255 * len(hits) / (ss * ss))])
        table.append({"name": glyph, "rect": [cx, h - cy - CELL, CELL, CELL]})
    base = "content/Resources/Sprites/" + name
    png(base + ".png", w, h, out)
    with open(base + ".json", "w", encoding="utf-8") as f:
        f.write('{"$type": "GlyphSheet", "texture": {"$asset": "Sprites/' + name + '"}, "scale": 1.1,\n "glyphs": [\n'
                + ",\n".join("  " + json.dumps(g) for g in table) + "\n ]}\n")

if __name__ == "__main__":
    main()
