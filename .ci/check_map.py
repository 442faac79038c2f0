#!/usr/bin/env python3
"""Fails when a shot of the open map shows its plain bands instead of its picture: the snowfield at the top
must be near white and the meadow at the bottom green. The map is opened before the pictures are made, so a
kept UI layer that does not redraw once they are shows the plain bands (or a strip of the picture) here.

Standard library only (the PNG is read by check_png.decode). Usage: check_map.py FILE.png
"""
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from check_png import decode  # noqa: E402


def main():
    if len(sys.argv) != 2:
        print("usage: check_map.py FILE.png", file=sys.stderr)
        return 2
    path = sys.argv[1]
    width, height, channels, rows = decode(path)

    def pixel(fx, fy):
        x, y = int(fx * width), int(fy * height)
        p = rows[y][x * channels:x * channels + 3]
        return tuple(p) if channels >= 3 else (p[0],) * 3

    # Places in the map's picture with nothing over them (at 540 x 960: snow 300,420 and 200,270; meadow 480,700).
    snow = [pixel(300 / 540, 420 / 960), pixel(200 / 540, 270 / 960)]
    meadow = pixel(480 / 540, 700 / 960)
    problems = []
    for p in snow:
        if min(p) < 235:
            problems.append(f"the snowfield is {p}, not near white")
    if not meadow[1] > meadow[0] + 40:
        problems.append(f"the meadow is {meadow}, not green")
    for problem in problems:
        print(f"check_map: {path}: {problem}", file=sys.stderr)
    return 1 if problems else 0


if __name__ == "__main__":
    sys.exit(main())
