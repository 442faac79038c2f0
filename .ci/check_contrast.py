#!/usr/bin/env python3
"""Checks that the road reads against the ground beside it in a screenshot of the board (a 9:16 view of
the play camera): the mean brightness of two patches of road, left and right of the zombies' line, and of
the ground just beside the road, must differ by at least 15% of the brighter.

Standard library only (PNG of 8-bit RGB or RGBA, no interlace). Usage: check_contrast.py SHOT.png [more...]
"""
import math
import struct
import sys
import zlib

CAMERA = (0.0, 7.48, -7.18)
PITCH = math.radians(45.0)
FOV = math.radians(65.0)
# World patches (x from, x to, z from, z to) on the ground plane: road beside the zombies' line, and the
# ground just beside the road (the road's half width is 1.5).
ROAD = [(-1.35, -0.75, 3.2, 6.0), (0.75, 1.35, 3.2, 6.0)]
GROUND = [(-2.6, -1.8, 3.2, 6.0), (1.8, 2.6, 3.2, 6.0)]
NEED = 0.15


def read_png(path):
    with open(path, "rb") as f:
        data = f.read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise ValueError("not a PNG")
    pos, idat = 8, b""
    width = height = channels = 0
    while pos < len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        if kind == b"IHDR":
            width, height, depth, colour, _, _, interlace = struct.unpack(">IIBBBBB", body)
            if depth != 8 or colour not in (2, 6) or interlace:
                raise ValueError("only 8-bit RGB or RGBA without interlace")
            channels = 3 if colour == 2 else 4
        elif kind == b"IDAT":
            idat += body
        pos += 12 + length
    raw = zlib.decompress(idat)
    stride = width * channels
    rows, prev = [], bytearray(stride)
    for y in range(height):
        f = raw[y * (stride + 1)]
        line = bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
        for i in range(stride):
            a = line[i - channels] if i >= channels else 0
            b = prev[i]
            c = prev[i - channels] if i >= channels else 0
            if f == 1:
                line[i] = (line[i] + a) & 255
            elif f == 2:
                line[i] = (line[i] + b) & 255
            elif f == 3:
                line[i] = (line[i] + ((a + b) >> 1)) & 255
            elif f == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[i] = (line[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        rows.append(line)
        prev = line
    return width, height, channels, rows


def view_of(width, height):
    """The letterboxed 9:16 area of the window."""
    if width * 16 > height * 9:
        w = height * 9 // 16
        return (width - w) // 2, 0, w, height
    h = width * 16 // 9
    return 0, (height - h) // 2, width, h


def project(x, z, view):
    vx0, vy0, w, h = view
    dx, dy, dz = x - CAMERA[0], -CAMERA[1], z - CAMERA[2]
    up = (math.cos(PITCH), math.sin(PITCH))
    fwd = (-math.sin(PITCH), math.cos(PITCH))
    vy = dy * up[0] + dz * up[1]
    vz = dy * fwd[0] + dz * fwd[1]
    f = h * 0.5 / math.tan(FOV * 0.5)
    return vx0 + w * 0.5 + dx * f / vz, vy0 + h * 0.5 - vy * f / vz


def brightness(shot, patches):
    width, height, channels, rows = shot
    view = view_of(width, height)
    total = count = 0
    for x0, x1, z0, z1 in patches:
        for i in range(12):
            for j in range(12):
                px, py = project(x0 + (x1 - x0) * (i + 0.5) / 12, z0 + (z1 - z0) * (j + 0.5) / 12, view)
                px, py = int(px), int(py)
                if 0 <= px < width and 0 <= py < height:
                    r, g, b = rows[py][px * channels:px * channels + 3]
                    total += 0.2126 * r + 0.7152 * g + 0.0722 * b
                    count += 1
    return total / max(1, count)


def main():
    if len(sys.argv) < 2:
        print("usage: check_contrast.py SHOT.png [more...]", file=sys.stderr)
        return 2
    failed = 0
    for path in sys.argv[1:]:
        shot = read_png(path)
        road, ground = brightness(shot, ROAD), brightness(shot, GROUND)
        contrast = abs(road - ground) / max(road, ground, 1.0)
        ok = contrast >= NEED
        failed += not ok
        print(f"{path}: road {road:.0f}, ground {ground:.0f}, contrast {contrast:.0%} ({'ok' if ok else 'under 15%'})")
    return 1 if failed else 0


if __name__ == "__main__":
    sys.exit(main())
