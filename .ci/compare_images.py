#!/usr/bin/env python3
"""Fails when two PNG screenshots of the same size differ by more than a tolerance.
usage: compare_images.py A.png B.png [max channel difference, 8] [share of pixels allowed over it, 0.001]"""
import sys
import zlib

from check_image import read_png


def main():
    if len(sys.argv) not in (3, 4, 5):
        print(__doc__, file=sys.stderr)
        return 2
    limit = int(sys.argv[3]) if len(sys.argv) > 3 else 8
    share = float(sys.argv[4]) if len(sys.argv) > 4 else 0.001
    try:
        wa, ha, ca, ra = read_png(sys.argv[1])
        wb, hb, cb, rb = read_png(sys.argv[2])
    except (OSError, ValueError, zlib.error) as e:
        print(e, file=sys.stderr)
        return 1
    if (wa, ha) != (wb, hb):
        print(f"sizes differ: {wa}x{ha} and {wb}x{hb}", file=sys.stderr)
        return 1
    over, worst = 0, 0
    for y in range(ha):
        a, b = ra[y], rb[y]
        for x in range(wa):
            d = max(abs(a[x * ca + k] - b[x * cb + k]) for k in range(3))
            worst = max(worst, d)
            if d > limit:
                over += 1
    total = wa * ha
    print(f"{sys.argv[1]} vs {sys.argv[2]}: largest difference {worst}, {over} of {total} pixels over {limit}")
    if over > share * total:
        print("the images differ", file=sys.stderr)
        return 1
    return 0


if __name__ == "__main__":
    sys.exit(main())
