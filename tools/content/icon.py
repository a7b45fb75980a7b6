#!/usr/bin/env python3
"""Draws the game's icon, an anvil with a glowing ingot on a rounded dark tile, as RGBA PNGs at the
usual icon sizes into content/Icons/ (icon-16.png ... icon-256.png).

Only the standard library: shapes are polygons in a unit square, each pixel is sampled on a 4x4 grid
for smooth edges, and the PNG is written by hand (zlib + struct). Run it again after changing a shape;
the PNGs it writes are committed and are what the game loads.
"""
import os
import struct
import sys
import zlib

SIZES = (16, 24, 32, 48, 64, 128, 256)
SAMPLES = 4

TILE = (44, 36, 31)
TILE_EDGE = (70, 56, 46)
STEEL_TOP = (188, 194, 204)
STEEL = (120, 126, 138)
STEEL_DARK = (78, 82, 92)
INGOT = (242, 178, 98)
INGOT_HOT = (255, 226, 150)

# The anvil's outline, clockwise from the horn's tip (x right, y down, 0..1).
ANVIL = [
    (0.07, 0.35), (0.28, 0.30), (0.90, 0.30), (0.90, 0.44), (0.70, 0.46), (0.62, 0.55),
    (0.62, 0.64), (0.78, 0.71), (0.81, 0.80), (0.19, 0.80), (0.22, 0.71), (0.38, 0.64),
    (0.38, 0.55), (0.32, 0.46), (0.22, 0.43), (0.13, 0.39),
]
# The working face, lit from above.
FACE = [(0.28, 0.30), (0.90, 0.30), (0.90, 0.35), (0.20, 0.35)]
# The foot's shadowed band.
FOOT = [(0.22, 0.74), (0.78, 0.74), (0.81, 0.80), (0.19, 0.80)]
# The ingot on the face, and its hottest middle.
BAR = [(0.44, 0.21), (0.74, 0.21), (0.76, 0.30), (0.42, 0.30)]
BAR_CORE = [(0.50, 0.235), (0.68, 0.235), (0.69, 0.27), (0.49, 0.27)]


def inside(poly, x, y):
    hit = False
    j = len(poly) - 1
    for i in range(len(poly)):
        xi, yi = poly[i]
        xj, yj = poly[j]
        if (yi > y) != (yj > y) and x < (xj - xi) * (y - yi) / (yj - yi) + xi:
            hit = not hit
        j = i
    return hit


def in_tile(x, y, inset=0.0, r=0.2):
    lo, hi = 0.02 + inset, 0.98 - inset
    if not (lo <= x <= hi and lo <= y <= hi):
        return False
    cx = min(max(x, lo + r), hi - r)
    cy = min(max(y, lo + r), hi - r)
    return (x - cx) ** 2 + (y - cy) ** 2 <= r * r


def colour_at(x, y):
    """The colour of one sample, or None outside the tile."""
    if not in_tile(x, y):
        return None
    if inside(BAR_CORE, x, y):
        return INGOT_HOT
    if inside(BAR, x, y):
        return INGOT
    if inside(ANVIL, x, y):
        if inside(FACE, x, y):
            return STEEL_TOP
        if inside(FOOT, x, y):
            return STEEL_DARK
        return STEEL
    return TILE if in_tile(x, y, inset=0.03, r=0.17) else TILE_EDGE


def render(size):
    rows = []
    n = SAMPLES * SAMPLES
    for py in range(size):
        row = bytearray([0])  # PNG filter type: none
        for px in range(size):
            r = g = b = a = 0
            for sy in range(SAMPLES):
                for sx in range(SAMPLES):
                    c = colour_at((px + (sx + 0.5) / SAMPLES) / size, (py + (sy + 0.5) / SAMPLES) / size)
                    if c is not None:
                        r += c[0]; g += c[1]; b += c[2]; a += 1
            if a:
                row += bytes((r // a, g // a, b // a, 255 * a // n))
            else:
                row += b"\0\0\0\0"
        rows.append(bytes(row))
    return b"".join(rows)


def png(size, pixels):
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    header = struct.pack(">IIBBBBB", size, size, 8, 6, 0, 0, 0)  # 8-bit RGBA
    return b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(pixels, 9)) + chunk(b"IEND", b"")


def main():
    root = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
    out = os.path.join(root, "content", "Icons")
    os.makedirs(out, exist_ok=True)
    for size in SIZES:
        path = os.path.join(out, f"icon-{size}.png")
        with open(path, "wb") as f:
            f.write(png(size, render(size)))
        print(f"wrote {os.path.relpath(path, root)}", file=sys.stderr)


if __name__ == "__main__":
    main()
