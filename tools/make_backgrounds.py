#!/usr/bin/env python3
"""Draws the act backgrounds ("Backgrounds/Act_1".."Act_9"): a dark gradient towards each act's colour with soft
bands, dark enough behind light text. Run from the repository root."""
import math, os, sys
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from make_icons import png

W, H = 480, 270
# one hue per act, after the campaign's themes: moving, patrols, machines, chase, kinetic, light, power, inversion, finale
ACTS = [(70, 120, 90), (60, 90, 140), (130, 100, 60), (140, 60, 60), (90, 70, 150), (40, 130, 150), (150, 130, 40), (110, 60, 130), (150, 90, 110)]

def draw(colour):
    out = bytearray(W * H * 4)
    base = (14, 19, 32)
    for y in range(H):
        for x in range(W):
            t = 0.55 * (1 - y / H) + 0.25 * (x / W)
            band = 0.08 * (0.5 + 0.5 * math.sin((x + 1.6 * y) / 38.0))
            k = min(1.0, t * 0.7 + band)
            o = (y * W + x) * 4
            out[o:o + 4] = bytes([round(b + (c - b) * k) for b, c in zip(base, colour)] + [255])
    return out

def main():
    for i, colour in enumerate(ACTS, 1):
        png(f"content/Resources/Backgrounds/Act_{i}.png", W, H, draw(colour))

if __name__ == "__main__":
    main()
