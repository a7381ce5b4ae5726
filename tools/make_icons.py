#!/usr/bin/env python3
"""Draws the interface icons (white shapes on transparent, tinted by the UI) as PNGs. Run from the repository root."""
import math, struct, zlib, os

def png(path, w, h, rgba):
    raw = b''.join(b'\x00' + bytes(rgba[y * w * 4:(y + 1) * w * 4]) for y in range(h))
    def chunk(t, d): return struct.pack('>I', len(d)) + t + d + struct.pack('>I', zlib.crc32(t + d) & 0xffffffff)
    data = b'\x89PNG\r\n\x1a\n' + chunk(b'IHDR', struct.pack('>IIBBBBB', w, h, 8, 6, 0, 0, 0)) + chunk(b'IDAT', zlib.compress(raw, 9)) + chunk(b'IEND', b'')
    os.makedirs(os.path.dirname(path), exist_ok=True)
    open(path, 'wb').write(data)

def render(size, inside, ss=4):
    """inside(x, y) -> bool for x, y in [0,1] (y down); supersampled coverage as alpha."""
    out = bytearray(size * size * 4)
    for py in range(size):
        for px in range(size):
            n = 0
            for sy in range(ss):
                for sx in range(ss):
                    if inside((px + (sx + 0.5) / ss) / size, (py + (sy + 0.5) / ss) / size): n += 1
            a = round(255 * n / (ss * ss))
            o = (py * size + px) * 4
            out[o:o + 4] = bytes((255, 255, 255, a))
    return out

def circle(cx, cy, r): return lambda x, y: (x - cx) ** 2 + (y - cy) ** 2 <= r * r
def ellipse(cx, cy, rx, ry): return lambda x, y: ((x - cx) / rx) ** 2 + ((y - cy) / ry) ** 2 <= 1
def ring(cx, cy, r0, r1): return lambda x, y: r0 * r0 <= (x - cx) ** 2 + (y - cy) ** 2 <= r1 * r1
def union(*fs): return lambda x, y: any(f(x, y) for f in fs)
def minus(a, b): return lambda x, y: a(x, y) and not b(x, y)

def polygon(pts):
    def f(x, y):
        inside = False
        j = len(pts) - 1
        for i in range(len(pts)):
            xi, yi = pts[i]; xj, yj = pts[j]
            if (yi > y) != (yj > y) and x < (xj - xi) * (y - yi) / (yj - yi + 1e-12) + xi: inside = not inside
            j = i
        return inside
    return f

paw = union(ellipse(0.5, 0.64, 0.2, 0.17), circle(0.27, 0.38, 0.085), circle(0.42, 0.26, 0.09), circle(0.58, 0.26, 0.09), circle(0.73, 0.38, 0.085))

def gear(x, y):
    dx, dy = x - 0.5, y - 0.5
    r = math.hypot(dx, dy)
    a = math.atan2(dy, dx)
    tooth = 0.40 if (math.cos(a * 8) > 0.2) else 0.33
    return r <= tooth and r >= 0.14

def rewind():
    tri1 = polygon([(0.50, 0.24), (0.50, 0.76), (0.16, 0.50)])
    tri2 = polygon([(0.84, 0.24), (0.84, 0.76), (0.50, 0.50)])
    return union(tri1, tri2)

def hourglass():
    return union(polygon([(0.25, 0.15), (0.75, 0.15), (0.5, 0.5)]), polygon([(0.5, 0.5), (0.75, 0.85), (0.25, 0.85)]),
                 polygon([(0.2, 0.1), (0.8, 0.1), (0.8, 0.16), (0.2, 0.16)]), polygon([(0.2, 0.84), (0.8, 0.84), (0.8, 0.9), (0.2, 0.9)]))

icons = {
    'TurnPlayer': paw,
    'TurnWorld': gear,
    'Rewind': rewind(),
    'TurnTimer': minus(ring(0.5, 0.5, 0.30, 0.42), polygon([(0.5, 0.5), (1.0, 0.0), (1.0, 0.5)])),
    'Wait': hourglass(),
    'Circle': circle(0.5, 0.5, 0.48),
    # the cat's heading mark on the floor: a dart pointing to the image's top (the cat's forward)
    'Heading': polygon([(0.5, 0.1), (0.92, 0.74), (0.5, 0.54), (0.08, 0.74)]),
}
def main():
    for name, shape in icons.items():
        png(f'content/Resources/Sprites/UI/{name}.png', 128, 128, render(128, shape))
    print('icons written')

if __name__ == '__main__':
    main()
