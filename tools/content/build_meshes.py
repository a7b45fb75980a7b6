#!/usr/bin/env python3
"""Writes the forge line's mesh assets to content/Resources/Meshes/.

Run from anywhere: python3 tools/content/build_meshes.py. The JSON it writes is committed and is
what the game loads.

- Ingot: a cast bar. Blend shape 0 ("Thickness") holds the bar's full height: at weight 100 it is
  the thick bar a new ingot shows; every hammer hit lowers the weight, which flattens and widens it.
- Soldier-Body, Soldier-ArmL, Soldier-ArmR, Soldier-Leg: the soldier's limbs, coloured in their
  vertices. Every level but the first dresses its column in its own livery (tunic, plume, shield):
  Soldier-Body-<Livery>, Soldier-ArmL-<Livery> and Soldier-ArmR-<Livery>, from stages.LEVELS.
- Dagger, Hammer, Sword: modelled standing along +Y, flat side to -Z, the origin in the middle of
  the weapon. Sub-mesh 0 is the blade or head, 1 the guard and fittings, 2 the grip. Each carries a
  blend shape 0 that moves nothing: the reveal renderer's weight 0 is the ingot's remaining budget.
"""

import json
import math
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from meshlib import MeshBuilder, blend_shape, still_shape  # noqa: E402
import stages  # noqa: E402  (the levels' soldier liveries)

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
OUT = os.path.join(ROOT, "content", "Resources", "Meshes")

METAL, FITTINGS, GRIP = 0, 1, 2


def ingot(length, width, height, top_length, top_width):
    """A bar standing on y = 0, long along X; the foot ring gives it a small cast bevel."""
    b = MeshBuilder()
    foot = height * 0.18

    def ring(y, l, w):
        return [(-l / 2, y, -w / 2), (l / 2, y, -w / 2), (l / 2, y, w / 2), (-l / 2, y, w / 2)]

    b.loft([ring(0.0, length * 0.96, width * 0.94), ring(foot, length, width), ring(height, top_length, top_width)])
    return b


def build_ingot():
    flat = ingot(0.78, 0.42, 0.05, 0.74, 0.38)
    thick = ingot(0.56, 0.26, 0.19, 0.44, 0.17)
    return flat.to_asset([blend_shape("Thickness", flat, thick)])


def blade(b, widths, tip, thickness_ratio):
    """A blade with a diamond section along +Y: rings at (y, half width), closing at the tip's height."""
    rings = []
    for y, half in widths:
        t = half * thickness_ratio
        rings.append([(-half, y, 0.0), (0.0, y, -t), (half, y, 0.0), (0.0, y, t)])
    rings.append([(0.0, tip, 0.0)])
    b.loft(rings, METAL)


def guard(b, y, half_width, height, depth):
    """A cross-guard, thicker in the middle and narrowing to its tips."""
    h = height / 2
    d = depth / 2
    left = [(-half_width, y - h * 0.6, -d * 0.7), (-half_width, y + h * 0.6, -d * 0.7), (-half_width, y + h * 0.6, d * 0.7), (-half_width, y - h * 0.6, d * 0.7)]
    middle = [(0.0, y - h, -d), (0.0, y + h, -d), (0.0, y + h, d), (0.0, y - h, d)]
    right = [(half_width, p[1], p[2]) for p in left]
    b.loft([left, middle], FITTINGS, cap_end=False)
    b.loft([middle, right], FITTINGS, cap_start=False)


def build_sword():
    b = MeshBuilder(3)
    b.prism_y(-0.50, -0.455, 0.036, 0.046, 8, FITTINGS)
    b.prism_y(-0.455, -0.44, 0.046, 0.03, 8, FITTINGS)
    b.prism_y(-0.44, -0.235, 0.027, 0.03, 8, GRIP)
    guard(b, -0.21, 0.16, 0.05, 0.07)
    blade(b, [(-0.185, 0.058), (0.05, 0.052), (0.36, 0.042)], 0.50, 0.3)
    return b.to_asset([still_shape("Reveal", b)])


def build_dagger():
    b = MeshBuilder(3)
    b.prism_y(-0.30, -0.265, 0.03, 0.038, 8, FITTINGS)
    b.prism_y(-0.265, -0.25, 0.038, 0.026, 8, FITTINGS)
    b.prism_y(-0.25, -0.115, 0.025, 0.028, 8, GRIP)
    guard(b, -0.095, 0.1, 0.04, 0.06)
    blade(b, [(-0.075, 0.042), (0.03, 0.058), (0.17, 0.038)], 0.30, 0.32)
    return b.to_asset([still_shape("Reveal", b)])


def build_hammer():
    b = MeshBuilder(3)
    b.prism_y(-0.40, -0.36, 0.038, 0.034, 8, FITTINGS)
    b.prism_y(-0.36, 0.17, 0.03, 0.034, 8, GRIP)
    b.prism_y(0.17, 0.215, 0.042, 0.042, 8, FITTINGS)
    b.box((0.0, 0.29, 0.0), (0.30, 0.15, 0.15), METAL)
    for side in (-1, 1):
        x0, x1 = side * 0.15, side * 0.205
        b.prism_x(min(x0, x1), max(x0, x1), 0.095 * math.cos(math.pi / 8), 8, METAL, center=(0.29, 0.0))
    return b.to_asset([still_shape("Reveal", b)])


# Soldier colours, baked into the vertices so each limb is one draw.
TUNIC = "#2F62B5"
TROUSERS = "#3A3A48"
BOOT = "#2B2018"
SKIN = "#E2AE84"
STEEL = "#CBD5DE"
BRASS = "#D9A441"
DARK = "#1A1A1A"


def build_soldier_body(tunic=TUNIC, plume="#D63B2F"):
    """Torso, belt, head and helmet, in the soldier's Body frame (feet at the origin, facing +Z)."""
    b = MeshBuilder()
    b.box((0, 0.8, 0), (0.42, 0.48, 0.26), color=tunic)
    b.box((0, 0.6, 0), (0.44, 0.07, 0.28), color="#4A3320")
    b.box((0, 0.6, 0.145), (0.08, 0.06, 0.02), color=BRASS)
    b.sphere((0, 1.22, 0), 0.16, color=SKIN)
    b.sphere((0, 1.33, -0.02), (0.165, 0.085, 0.165), color=STEEL)
    b.prism_y(1.288, 1.312, 0.185, 0.185, 14, color=STEEL)
    b.box((0, 1.44, -0.03), (0.04, 0.08, 0.22), color=plume)
    b.box((-0.06, 1.23, 0.152), (0.04, 0.05, 0.02), color=DARK)
    b.box((0.06, 1.23, 0.152), (0.04, 0.05, 0.02), color=DARK)
    return b.to_asset(with_colors=True)


def build_soldier_leg():
    """One leg and boot, hanging from the hip (the leg's pivot) at the origin."""
    b = MeshBuilder()
    b.box((0, -0.26, 0), (0.15, 0.52, 0.16), color=TROUSERS)
    b.box((0, -0.5, 0.03), (0.17, 0.1, 0.24), color=BOOT)
    return b.to_asset(with_colors=True)


def build_soldier_arm(shield, tunic=TUNIC, shield_color="#A82424"):
    """A sleeve and hand hanging from the shoulder; the left one carries the shield on its outside."""
    b = MeshBuilder()
    b.box((0, -0.21, 0), (0.12, 0.44, 0.13), color=tunic)
    b.sphere((0, -0.46, 0), 0.055, color=SKIN)
    if shield:
        b.prism_x(-0.115, -0.065, 0.18, 16, center=(-0.3, 0.02), color=shield_color)
        b.prism_x(-0.14, -0.115, 0.05, 10, center=(-0.3, 0.02), color=BRASS)
    return b.to_asset(with_colors=True)


def write(name, asset):
    os.makedirs(OUT, exist_ok=True)
    path = os.path.join(OUT, name + ".json")
    with open(path, "w", encoding="utf-8") as f:
        f.write(compact_json(asset))
        f.write("\n")
    print(f"{os.path.relpath(path, ROOT)}: {len(asset['_vertices'])} vertices, {len(asset['_triangles']) // 3} triangles")


def compact_json(value, indent=0):
    """Pretty at the top, one line per vector, so the files stay readable and diffable."""
    pad = "  " * indent
    if isinstance(value, dict):
        items = [f'{pad}  {json.dumps(k)}: {compact_json(v, indent + 1).lstrip()}' for k, v in value.items()]
        return pad + "{\n" + ",\n".join(items) + "\n" + pad + "}"
    if isinstance(value, list) and value and isinstance(value[0], (list, dict)):
        items = [compact_json(v, indent + 1) for v in value]
        return pad + "[\n" + ",\n".join(items) + "\n" + pad + "]"
    return pad + json.dumps(value, separators=(", ", ": "))


def main():
    write("Ingot", build_ingot())
    write("Dagger", build_dagger())
    write("Hammer", build_hammer())
    write("Sword", build_sword())
    write("Soldier-Body", build_soldier_body())
    write("Soldier-Leg", build_soldier_leg())
    write("Soldier-ArmL", build_soldier_arm(True))
    write("Soldier-ArmR", build_soldier_arm(False))
    for level in stages.LEVELS:
        livery = level["livery"]
        if not livery["name"]:
            continue
        suffix = "-" + livery["name"]
        write("Soldier-Body" + suffix, build_soldier_body(livery["tunic"], livery["plume"]))
        write("Soldier-ArmL" + suffix, build_soldier_arm(True, livery["tunic"], livery["shield"]))
        write("Soldier-ArmR" + suffix, build_soldier_arm(False, livery["tunic"], livery["shield"]))


if __name__ == "__main__":
    main()
