#!/usr/bin/env python3
"""Writes the forge line's authored content: materials, animation clips and controllers, the ingot,
blacksmith and soldier templates, the belt mesh, the Forge and Stage-0-0 scenes and the config.

Run from anywhere: python3 tools/content/build_forge.py (after build_meshes.py). The JSON it writes
is committed and is what the game loads. Every number that ties two pieces together (the belt's
path and the slots on it, the blacksmiths' reach and their range colliders, the strike time and the
belt speed) is worked out here once, so changing one keeps the others in step.
"""

import math
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from forgelib import material, obj, particles, r, shape, write  # noqa: E402
from meshlib import Baker, MeshBuilder  # noqa: E402

# ---- the line's geometry ---------------------------------------------------------------------

BELT_Y = 0.32          # belt surface; slots ride on it
RUN_X = 0.62           # the two straight runs are at x = -RUN_X and x = +RUN_X (also the ends' radius)
HALF_RUN = 2.5         # straight runs span z = -HALF_RUN .. +HALF_RUN
BELT_WIDTH = 0.74
SLOTS = 8
SPEED = 1.8            # slot speed along the path, units per second
STRIKE_TIME = 0.30     # seconds from the start of "hammering 2" to its strike
SMITH_REACH_X = 0.88   # a blacksmith stands this far out from the run it hammers
SMITH_ZS = [2.0, 1.0, 0.0, -1.0, -2.0]   # spawn order: the first bought stands nearest the furnace
SMITH_LEVELS = [       # (name, model scale, shoulder height and side offset at scale 1)
    ("Apprentice", 0.86),
    ("Smith", 1.0),
    ("Master", 1.14),
]
SHOULDER = (0.3, 1.3)  # side offset and height of the hammer arm's shoulder at scale 1
HAND = 0.58            # shoulder to hand along the arm, at scale 1
HEAD_HEIGHT = 0.6      # where a hammer head's centre comes down, above the floor

FURNACE_Z = 4.25
SPAWN_POINT = (0.0, 0.62, 3.55)
CHECKER_Z = 1.85       # the empty-slot checker sits on the right run here
CHECKER_DEPTH = 0.4
SLOT_SIZE = (0.6, 0.3, 0.6)
MOVE_TO_CONVEYOR = 0.35

REVEAL_POINT = (0.15, 4.6, -3.2)   # in front of the camera, a little above the middle of the view
CAMERA_POS = (0.15, 8.6, -8.3)
CAMERA_PITCH = 42.0

SOLDIER_X = 1.72
SOLDIER_FRONT_Z = -1.25
SOLDIER_STEP = 0.78
SOLDIER_END = (3.6, 0.0, -10.0)
SOLDIER_HALF_WIDTH = 0.5   # a soldier's reach across the column, arms and weapon included
SOLDIER_HEIGHT = 2.0       # to the top of the helmet's plume

# The camera fits the line into the part of the view the game screen leaves clear (viewport fractions:
# the button row takes the bottom, the balance and progress the top).
FRAMED_VIEW_MIN = (0.02, 0.15)
FRAMED_VIEW_MAX = (0.98, 0.86)
FRAMING_PADDING = 0.1

YARD_HALF_WIDTH = 2.7
TORCH_ROW_Z = (-3.4, 5.6)  # the yard's west edge, front to back
TORCH_SPACING = 2.25


def path_length():
    return 4 * HALF_RUN + 2 * math.pi * RUN_X


def path_point(s):
    """Point at arc length s along the belt's closed path; starts at the far end of the left run, heading towards the viewer."""
    L = path_length()
    s %= L
    straight = 2 * HALF_RUN
    arc = math.pi * RUN_X
    if s < straight:
        return (-RUN_X, BELT_Y, HALF_RUN - s)
    s -= straight
    if s < arc:
        a = math.pi + s / RUN_X
        return (RUN_X * math.cos(a), BELT_Y, -HALF_RUN + RUN_X * math.sin(a))
    s -= arc
    if s < straight:
        return (RUN_X, BELT_Y, -HALF_RUN + s)
    s -= straight
    a = s / RUN_X
    return (RUN_X * math.cos(a), BELT_Y, HALF_RUN + RUN_X * math.sin(a))


def path_points():
    """Control points for a linear path: the straight runs as two points each, the ends as arcs of short chords."""
    pts = []
    per_arc = 12
    pts.append((-RUN_X, BELT_Y, HALF_RUN))
    for i in range(per_arc):
        a = math.pi + math.pi * i / per_arc
        pts.append((RUN_X * math.cos(a), BELT_Y, -HALF_RUN + RUN_X * math.sin(a)))
    for i in range(per_arc):
        a = math.pi * i / per_arc
        pts.append((RUN_X * math.cos(a), BELT_Y, HALF_RUN + RUN_X * math.sin(a)))
    return [r(list(p)) for p in pts]


def right_run_s(z):
    """Arc length of the point at depth z on the right run."""
    return 2 * HALF_RUN + math.pi * RUN_X + (z + HALF_RUN)


# ---- belt mesh -------------------------------------------------------------------------------

def build_belt_mesh():
    """The belt surface as a loop strip whose v runs once around (so the scroll shader's stripes move along it), plus its frame."""
    b = MeshBuilder(2)
    L = path_length()
    n = 96
    inner = []
    outer = []
    vs = []
    for i in range(n + 1):
        s = L * i / n
        p = path_point(s)
        q = path_point(s + 0.01)
        tx, tz = q[0] - p[0], q[2] - p[2]
        length = math.hypot(tx, tz)
        tx, tz = tx / length, tz / length
        # The tangent turned a quarter: on the left run (heading -z) this points out of the loop, to -x.
        nx, nz = -tz, tx
        h = BELT_WIDTH / 2
        outer.append((p[0] + nx * h, BELT_Y, p[2] + nz * h))
        inner.append((p[0] - nx * h, BELT_Y, p[2] - nz * h))
        vs.append(i / n)
    # The strip: its own vertices with u across and v along, so it is written out by hand.
    surface = {"v": [], "n": [], "uv": [], "t": []}
    for i in range(n + 1):
        surface["v"] += [outer[i], inner[i]]
        surface["n"] += [(0, 1, 0), (0, 1, 0)]
        surface["uv"] += [(0, vs[i]), (1, vs[i])]
    for i in range(n):
        a, c = 2 * i, 2 * i + 2
        quad = [a, a + 1, c + 1, c]
        # Wind each quad so its cross product points up.
        p0, p1, p2 = surface["v"][quad[0]], surface["v"][quad[1]], surface["v"][quad[2]]
        e1 = (p1[0] - p0[0], p1[1] - p0[1], p1[2] - p0[2])
        e2 = (p2[0] - p0[0], p2[1] - p0[1], p2[2] - p0[2])
        up = e1[2] * e2[0] - e1[0] * e2[2]
        if up < 0:
            quad.reverse()
        surface["t"] += [quad[0], quad[1], quad[2], quad[0], quad[2], quad[3]]
    # The frame: walls from the floor to just above the surface along both edges, each facing away
    # from the belt, and the island filling the middle of the loop.
    wall_top = BELT_Y + 0.04
    for edge, across in ((outer, inner), (inner, outer)):
        for i in range(n):
            a, c = edge[i], edge[i + 1]
            behind = (across[i][0], BELT_Y / 2, across[i][2])
            b.polygon([(a[0], 0.0, a[2]), (c[0], 0.0, c[2]), (c[0], wall_top, c[2]), (a[0], wall_top, a[2])], behind, 1)
    island = [(p[0], BELT_Y - 0.01, p[2]) for p in inner[:n]]
    b.polygon(island, (0.0, -1.0, 0.6), 1)
    frame = b.to_asset()
    # Merge: sub-mesh 0 the surface, sub-mesh 1 the frame.
    base = len(surface["v"])
    vertices = [list(r(list(v))) for v in surface["v"]] + frame["_vertices"]
    normals = [list(v) for v in surface["n"]] + frame["_normals"]
    uvs = [list(v) for v in surface["uv"]] + [[0, 0]] * len(frame["_vertices"])
    frame_tris = [base + t for t in frame["_triangles"]]
    tris = surface["t"] + frame_tris
    return {
        "$type": "Mesh",
        "_vertices": vertices,
        "_normals": normals,
        "_uv": uvs,
        "_triangles": tris,
        "_subMeshes": [{"indexStart": 0, "indexCount": len(surface["t"])}, {"indexStart": len(surface["t"]), "indexCount": len(frame_tris)}],
    }


# ---- materials -------------------------------------------------------------------------------

MAT = {
    "Steel": "#CBD5DE",
    "DarkSteel": "#7E8892",
    "Brass": "#D9A441",
    "Leather": "#6B3F25",
    "Wood": "#9A6434",
    "Skin": "#E2AE84",
}


def mat_ref(name):
    return "@Materials/Forge/" + name


def write_materials():
    for name, color in MAT.items():
        write(f"Resources/Materials/Forge/{name}.json", {"$type": "Material", "shader": "Lit", "color": color})
    write("Resources/Materials/Forge/Belt.json", {"$type": "Material", "shader": "Scroll", "color": "#4A4E57", "floats": {"stripes": 56}, "vectors": {"speed": [0, 0, 0, 0]}})
    write("Resources/Materials/Forge/VertexColour.json", {"$type": "Material", "shader": "Lit", "color": "#FFFFFF"})
    write("Resources/Materials/Forge/BeltFrame.json", {"$type": "Material", "shader": "Lit", "color": "#2B2F37"})
    write("Resources/Materials/Forge/Sparks.json", {"$type": "Material", "shader": "Additive", "mainTexture": "@Builtin/Textures/Particle", "color": "#FFFFFF"})
    write("Resources/Materials/Forge/Smoke.json", {"$type": "Material", "shader": "Alpha", "mainTexture": "@Builtin/Textures/Particle", "color": "#FFFFFF"})
    # Hit states: white hot from the furnace, cooling through copper to cold iron as it is worked.
    for i, color in enumerate(["#FF8A1E", "#D9622B", "#8C7F76"]):
        write(f"Resources/Materials/Ingot-Hit{i}.json", {"$type": "Material", "shader": "Lit", "color": color})


WEAPON_MATS = [mat_ref("Steel"), mat_ref("Brass"), mat_ref("Leather")]
HAMMER_MATS = [mat_ref("DarkSteel"), mat_ref("Brass"), mat_ref("Wood")]


def weapon_materials(kind):
    return HAMMER_MATS if kind == "Hammer" else WEAPON_MATS


# ---- animation -------------------------------------------------------------------------------

def curve(path, prop, keys, tangents="linear"):
    return {"path": path, "property": prop, "curve": {"keys": [r(list(k)) for k in keys], "tangents": tangents}}


def clip(length, loop, curves, events=()):
    c = {"$type": "AnimationClip", "length": length, "loop": loop, "curves": curves}
    if events:
        c["events"] = list(events)
    return c


STRIKE_LEAN = 5.0       # the body leans forward this much (degrees) at the strike


def smith_geometry(scale):
    """Strike angle of the arm in its leaning body (degrees; a forward swing is negative x) and the
    hammer head's distance along the arm, in the model's own units."""
    lean = math.radians(STRIKE_LEAN)
    shoulder = SHOULDER[1] * scale
    forward = SMITH_REACH_X - shoulder * math.sin(lean)
    drop = shoulder * math.cos(lean) - HEAD_HEIGHT
    reach = math.hypot(forward, drop)
    world_angle = math.degrees(math.atan2(forward, drop))
    return -world_angle - STRIKE_LEAN, reach / scale


def write_animations():
    rest = -22.0
    hammer_curves = []
    idle_curves = []
    for name, scale in SMITH_LEVELS:
        strike, _ = smith_geometry(scale)
        arm = f"Body/{name}/ArmR"
        hammer_curves.append(curve(arm, "localEulerAngles.x", [
            [0, rest], [0.15, -205], [STRIKE_TIME, strike], [STRIKE_TIME + 0.08, strike - 10], [0.52, strike - 4], [0.75, rest]]))
        hammer_curves.append(curve(f"Body/{name}/ArmL", "localEulerAngles.x", [
            [0, -15], [0.15, -40], [STRIKE_TIME, -25], [0.75, -15]]))
        hammer_curves.append(curve(f"Body/{name}", "localEulerAngles.x", [
            [0, 0], [0.15, -7], [STRIKE_TIME, STRIKE_LEAN], [0.5, 2], [0.75, 0]]))
        idle_curves.append(curve(arm, "localEulerAngles.x", [[0, rest], [1, rest - 6], [2, rest]], "smooth"))
        idle_curves.append(curve(f"Body/{name}/ArmL", "localEulerAngles.x", [[0, -15], [1, -11], [2, -15]], "smooth"))
        idle_curves.append(curve(f"Body/{name}", "localEulerAngles.x", [[0, 0], [1, 2], [2, 0]], "smooth"))
    write("Resources/Animations/Blacksmith-Hammering.json",
          clip(0.75, False, hammer_curves, [{"time": STRIKE_TIME, "function": "OnIngotHit"}]))
    write("Resources/Animations/Blacksmith-Idle.json", clip(2.0, True, idle_curves))
    write("Resources/Animations/Blacksmith-Animator.json", {
        "$type": "AnimatorController",
        "defaultState": "stand idle",
        "states": [
            {"name": "hammering 2", "clip": "@Animations/Blacksmith-Hammering", "loop": "Once"},
            {"name": "stand idle", "clip": "@Animations/Blacksmith-Idle", "loop": "Loop"},
        ],
    })

    legs = lambda amp, period: [  # noqa: E731
        curve("Body/LegL", "localEulerAngles.x", [[0, amp], [period / 2, -amp], [period, amp]], "smooth"),
        curve("Body/LegR", "localEulerAngles.x", [[0, -amp], [period / 2, amp], [period, -amp]], "smooth"),
    ]
    walk = legs(26, 0.6) + [
        curve("Body/ArmL", "localEulerAngles.x", [[0, -20], [0.3, 20], [0.6, -20]], "smooth"),
        curve("Body/ArmR", "localEulerAngles.x", [[0, 8], [0.3, -14], [0.6, 8]], "smooth"),
        curve("Body", "localPosition.y", [[0, 0], [0.15, 0.035], [0.3, 0], [0.45, 0.035], [0.6, 0]], "smooth"),
    ]
    run = legs(48, 0.4) + [
        curve("Body/ArmL", "localEulerAngles.x", [[0, -40], [0.2, 40], [0.4, -40]], "smooth"),
        curve("Body/ArmR", "localEulerAngles.x", [[0, -70], [0.2, -95], [0.4, -70]], "smooth"),
        curve("Body", "localEulerAngles.x", [[0, 14], [0.4, 14]]),
        curve("Body", "localPosition.y", [[0, 0], [0.1, 0.07], [0.2, 0], [0.3, 0.07], [0.4, 0]], "smooth"),
    ]
    idle = [
        curve("Body/LegL", "localEulerAngles.x", [[0, 0], [2, 0]]),
        curve("Body/LegR", "localEulerAngles.x", [[0, 0], [2, 0]]),
        curve("Body/ArmL", "localEulerAngles.x", [[0, -4], [1, 2], [2, -4]], "smooth"),
        curve("Body/ArmR", "localEulerAngles.x", [[0, -6], [1, -10], [2, -6]], "smooth"),
        curve("Body", "localPosition.y", [[0, 0], [1, 0.012], [2, 0]], "smooth"),
    ]
    cheer = [
        # The weapon sits 110 degrees round from the arm, so an arm held out in front raises it upright.
        curve("Body/ArmR", "localEulerAngles.x", [[0, -10], [0.18, -88], [0.4, -62], [0.6, -92], [0.8, -62], [1.0, -88], [1.2, -75]]),
        curve("Body/ArmL", "localEulerAngles.x", [[0, -4], [0.2, -50], [1.0, -50], [1.2, -20]]),
        curve("Body", "localPosition.y", [[0, 0], [0.2, 0.2], [0.4, 0], [0.6, 0.2], [0.8, 0], [1.2, 0]], "smooth"),
        curve("Body/LegL", "localEulerAngles.x", [[0, 0], [1.2, 0]]),
        curve("Body/LegR", "localEulerAngles.x", [[0, 0], [1.2, 0]]),
    ]
    write("Resources/Animations/Soldier-Walk.json", clip(0.6, True, walk))
    write("Resources/Animations/Soldier-Run.json", clip(0.4, True, run))
    write("Resources/Animations/Soldier-Idle.json", clip(2.0, True, idle))
    write("Resources/Animations/Soldier-Cheer.json", clip(1.2, False, cheer))
    write("Resources/Animations/Soldier-Animator.json", {
        "$type": "AnimatorController",
        "defaultState": "stand idle",
        "states": [
            {"name": "stand idle", "clip": "@Animations/Soldier-Idle", "loop": "Loop"},
            {"name": "walk", "clip": "@Animations/Soldier-Walk", "loop": "Loop"},
            {"name": "soldier run", "clip": "@Animations/Soldier-Run", "loop": "Loop"},
            {"name": "sword cheer", "clip": "@Animations/Soldier-Cheer", "loop": "Once"},
        ],
    })

    # Buttons: the look of each state is the button's own image colour and scale.
    write("Resources/Animations/UpgradeButton-Default.json", clip(0.2, False, [
        curve("", "localScale.x", [[0, 1], [0.2, 1]]), curve("", "localScale.y", [[0, 1], [0.2, 1]])]))
    write("Resources/Animations/UpgradeButton-Disabled.json", clip(0.2, False, [
        curve("", "color.r", [[0, 0.42], [0.2, 0.42]]), curve("", "color.g", [[0, 0.42], [0.2, 0.42]]),
        curve("", "color.b", [[0, 0.46], [0.2, 0.46]]),
        curve("", "localScale.x", [[0, 0.96], [0.2, 0.96]]), curve("", "localScale.y", [[0, 0.96], [0.2, 0.96]])]))
    write("Resources/Animations/UpgradeButton-Pressed.json", clip(0.3, False, [
        curve("", "localScale.x", [[0, 1], [0.08, 0.86], [0.2, 1.08], [0.3, 1]], "smooth"),
        curve("", "localScale.y", [[0, 1], [0.08, 0.86], [0.2, 1.08], [0.3, 1]], "smooth")]))
    write("Resources/Animations/UpgradeButton-RV.json", clip(1.0, True, [
        curve("", "color.r", [[0, 0.55], [1, 0.55]]), curve("", "color.g", [[0, 0.35], [1, 0.35]]),
        curve("", "color.b", [[0, 0.95], [1, 0.95]]),
        curve("", "localScale.x", [[0, 1], [0.5, 1.04], [1, 1]], "smooth"), curve("", "localScale.y", [[0, 1], [0.5, 1.04], [1, 1]], "smooth")]))
    write("Resources/Animations/UpgradeButton-Maxed.json", clip(0.2, False, [
        curve("", "color.r", [[0, 0.85], [0.2, 0.85]]), curve("", "color.g", [[0, 0.68], [0.2, 0.68]]),
        curve("", "color.b", [[0, 0.25], [0.2, 0.25]]),
        curve("", "localScale.x", [[0, 1], [0.2, 1]]), curve("", "localScale.y", [[0, 1], [0.2, 1]])]))
    write("Resources/Animations/UpgradeButton-Shake.json", clip(0.5, False, [
        curve("", "localEulerAngles.z", [[0, 0], [0.08, 7], [0.18, -7], [0.28, 5], [0.38, -3], [0.5, 0]]),
        curve("", "localScale.x", [[0, 1], [0.1, 1.06], [0.5, 1]], "smooth"), curve("", "localScale.y", [[0, 1], [0.1, 1.06], [0.5, 1]], "smooth")]))
    write("Resources/Animations/UpgradeButton-Animator.json", {
        "$type": "AnimatorController",
        "defaultState": "UpgradeButton-Default",
        "states": [{"name": f"UpgradeButton-{s}", "clip": f"@Animations/UpgradeButton-{s}", "loop": "Loop" if s == "RV" else "Once"}
                   for s in ["Default", "Disabled", "Pressed", "RV", "Maxed", "Shake"]],
    })


# ---- effects ---------------------------------------------------------------------------------

def sparks(name, count=26, color="#FFB347", speed=(2.2, 4.2), size=0.07, radius=0.12):
    # Every bought ingot carries its own pool; room for one burst and the tail of the one before.
    return obj(name, components=[particles(
        playOnAwake=False, looping=False, duration=0.4, rateOverTime=0, bursts=[{"time": 0, "count": count}],
        startLifetime=[0.25, 0.55], startSpeed=list(speed), startSize=[size * 0.6, size * 1.3], startColor=color,
        gravityModifier=0.7, shapeType="Hemisphere", radius=radius, simulationSpace="World", maxParticles=48,
        sizeOverLifetime=[[0, 1], [1, 0.2]], colorOverLifetime=["#FFFFFFFF", "#FF602000"], material=mat_ref("Sparks"))])


def puff(name, color, count=24, rising=True):
    return obj(name, pos=(0, 0.3, 0), components=[particles(
        playOnAwake=False, looping=False, duration=0.6, rateOverTime=0, bursts=[{"time": 0, "count": count}],
        startLifetime=[0.5, 0.9], startSpeed=[0.8, 2.0], startSize=[0.12, 0.26], startColor=color,
        gravityModifier=-0.15 if rising else 0.2, shapeType="Sphere", radius=0.45, simulationSpace="World", maxParticles=120,
        sizeOverLifetime=[[0, 0.6], [1, 1.2]], colorOverLifetime=["#FFFFFFFF", "#FFFFFF00"], material=mat_ref("Sparks"))])


# ---- ingots ----------------------------------------------------------------------------------

def write_ingots():
    for kind in ["Dagger", "Hammer", "Sword"]:
        name = f"Ingot-{kind}"
        hits = [obj(f"Hit{i}", components=[{
            "type": "SkinnedMeshRenderer", "sharedMesh": "@Meshes/Ingot", "blendShapeWeights": [100],
            "materials": [f"@Materials/Ingot-Hit{i}"]}], active=(i == 0)) for i in range(3)]
        weapon = obj("Weapon", active=False, components=[{
            "type": "SkinnedMeshRenderer", "sharedMesh": f"@Meshes/{kind}", "blendShapeWeights": [100],
            "materials": weapon_materials(kind)}])
        root = obj(name, components=[{
            "type": "IngotController",
            "m_ingotType": kind.upper(),
            "m_hitSkinnedMeshRenderers": [f"#{name}/Hit{i}" for i in range(3)],
            "m_revealSkinnedMeshRenderer": f"#{name}/Weapon",
            "m_hitVFX": f"#{name}/Sparks",
        }], children=hits + [weapon, sparks("Sparks")])
        write(f"Resources/Prefabs/Ingots/{name}.prefab.json", root)


# ---- blacksmith ------------------------------------------------------------------------------

SMITH_LOOKS = {
    # shirt, apron/armour, trousers, hair, extra
    "Apprentice": {"shirt": "#D8B878", "apron": "#8A5530", "legs": "#5A4636", "hair": "#7A4A24"},
    "Smith": {"shirt": "#A3321F", "apron": "#3A2A20", "legs": "#3B3340", "hair": "#3A2416"},
    "Master": {"shirt": "#263A6B", "apron": "#D4A22E", "legs": "#1E2433", "hair": "#E8E4DC"},
}


def hammer_model(level, head_distance):
    """The hammer of a level, hanging from the hand along the arm (-y), its head across the swing."""
    handle = head_distance - HAND
    glow = []
    if level == 0:
        head = [shape("Head", "Cylinder", material("#B07A45"), pos=(0, -handle, 0), rot=(90, 0, 0), scale=(0.2, 0.16, 0.2))]
        shaft = "#C89A62"
    elif level == 1:
        head = [shape("Head", "Cube", mat_ref("DarkSteel"), pos=(0, -handle, 0), scale=(0.17, 0.17, 0.36)),
                shape("Face", "Cube", mat_ref("Steel"), pos=(0, -handle, 0.19), scale=(0.19, 0.19, 0.05))]
        shaft = MAT["Wood"]
    else:
        head = [shape("Head", "Cube", material("#3C4048"), pos=(0, -handle, 0), scale=(0.24, 0.24, 0.46)),
                shape("Band", "Cube", mat_ref("Brass"), pos=(0, -handle, 0), scale=(0.26, 0.26, 0.1))]
        # The master's striking face glows; unlit, so it stays its own piece.
        glow = [shape("Glow", "Cube", material("#FF9A3C", "Unlit"), pos=(0, -handle, 0.24), scale=(0.2, 0.2, 0.03))]
        shaft = "#5A2E1A"
    shaft_obj = shape("Handle", "Cylinder", material(shaft), pos=(0, -handle / 2 + 0.02, 0), scale=(0.055, handle / 2 + 0.04, 0.055))
    mesh = baked(f"Blacksmith-Hammer{level}", [shaft_obj] + head)
    return shape(f"Hammer{level}", mesh, mat_ref("VertexColour"), pos=(0, -HAND, 0), children=glow, active=(level == 0))


def baked(name, pieces):
    """Writes the pieces as one vertex-coloured mesh asset and returns its reference."""
    baker = Baker({k: v for k, v in MAT.items()})
    for piece in pieces:
        baker.add(piece)
    write(f"Resources/Meshes/{name}.json", baker.to_asset())
    return f"@Meshes/{name}"


def smith_body(level):
    name, scale = SMITH_LEVELS[level]
    look = SMITH_LOOKS[name]
    side, height = SHOULDER
    _, head_distance = smith_geometry(scale)
    skin = mat_ref("Skin")
    parts = [
        shape("LegL", "Cube", material(look["legs"]), pos=(-0.12, 0.3, 0), scale=(0.17, 0.6, 0.2)),
        shape("LegR", "Cube", material(look["legs"]), pos=(0.12, 0.3, 0), scale=(0.17, 0.6, 0.2)),
        shape("BootL", "Cube", material("#2A1E16"), pos=(-0.12, 0.05, 0.04), scale=(0.19, 0.1, 0.28)),
        shape("BootR", "Cube", material("#2A1E16"), pos=(0.12, 0.05, 0.04), scale=(0.19, 0.1, 0.28)),
        shape("Torso", "Capsule", material(look["shirt"]), pos=(0, 0.98, 0), scale=(0.6, 0.42, 0.42)),
        shape("Head", "Sphere", skin, pos=(0, 1.58, 0), scale=0.34),
        shape("Nose", "Cube", skin, pos=(0, 1.57, 0.17), scale=(0.06, 0.08, 0.06)),
        shape("EyeL", "Cube", material("#1A1A1A"), pos=(-0.07, 1.62, 0.155), scale=(0.04, 0.05, 0.02)),
        shape("EyeR", "Cube", material("#1A1A1A"), pos=(0.07, 1.62, 0.155), scale=(0.04, 0.05, 0.02)),
    ]
    if level == 0:
        parts += [
            shape("Apron", "Cube", material(look["apron"]), pos=(0, 0.85, 0.2), scale=(0.44, 0.55, 0.04)),
            shape("Cap", "Sphere", material(look["hair"]), pos=(0, 1.7, -0.02), scale=(0.35, 0.2, 0.35)),
        ]
    elif level == 1:
        parts += [
            shape("Apron", "Cube", material(look["apron"]), pos=(0, 0.86, 0.21), scale=(0.52, 0.72, 0.05)),
            shape("Strap", "Cube", material(look["apron"]), pos=(0, 1.2, 0.18), scale=(0.5, 0.08, 0.06)),
            shape("Beard", "Cube", material(look["hair"]), pos=(0, 1.46, 0.13), scale=(0.24, 0.16, 0.1)),
            shape("Hair", "Sphere", material(look["hair"]), pos=(0, 1.7, -0.03), scale=(0.35, 0.18, 0.35)),
            shape("Headband", "Cylinder", material("#E0C060"), pos=(0, 1.66, 0), scale=(0.36, 0.025, 0.36)),
        ]
    else:
        parts += [
            shape("Breastplate", "Cube", mat_ref("Brass"), pos=(0, 1.02, 0.12), scale=(0.58, 0.5, 0.26)),
            shape("Tasset", "Cube", material("#B8882A"), pos=(0, 0.68, 0.1), scale=(0.5, 0.2, 0.22)),
            shape("PauldronL", "Sphere", mat_ref("Brass"), pos=(-0.33, 1.26, 0), scale=(0.26, 0.18, 0.26)),
            shape("PauldronR", "Sphere", mat_ref("Brass"), pos=(0.33, 1.26, 0), scale=(0.26, 0.18, 0.26)),
            shape("Beard", "Cube", material(look["hair"]), pos=(0, 1.44, 0.13), scale=(0.26, 0.22, 0.1)),
            shape("Helm", "Sphere", mat_ref("Steel"), pos=(0, 1.68, 0), scale=(0.38, 0.28, 0.38)),
            shape("Crest", "Cube", material("#C0302A"), pos=(0, 1.86, -0.02), scale=(0.05, 0.12, 0.34)),
            shape("Cape", "Cube", material("#8C1C24"), pos=(0, 0.95, -0.24), scale=(0.56, 0.75, 0.04)),
        ]
    sleeve = material(look["shirt"]) if level < 2 else mat_ref("Brass")
    arm = baked(f"Blacksmith-{name}-Arm", [
        shape("Upper", "Cube", sleeve, pos=(0, -HAND / 2, 0), scale=(0.15, HAND, 0.15)),
        shape("Hand", "Sphere", skin, pos=(0, -HAND, 0), scale=0.13),
    ])
    paint = mat_ref("VertexColour")
    arm_r = shape("ArmR", arm, paint, pos=(side, height, 0), rot=(-22, 0, 0), children=[hammer_model(level, head_distance)])
    arm_l = shape("ArmL", arm, paint, pos=(-side, height, 0), rot=(-15, 0, 0))
    # Each level carries its own hammer, so the hammer models are the arm's children; the level's
    # scale makes the apprentice slight and the master big. The pieces of a level draw as one mesh.
    return shape(name, baked(f"Blacksmith-{name}", parts), paint, scale=scale, children=[arm_r, arm_l], active=(level == 0))


def write_blacksmith():
    bodies = [smith_body(i) for i in range(len(SMITH_LEVELS))]
    level_names = [n for n, _ in SMITH_LEVELS]
    side, _ = SHOULDER
    root = obj("Blacksmith", components=[
        {"type": "Animator", "controller": "@Animations/Blacksmith-Animator"},
        {"type": "AnimatorHelper"},
        {
            "type": "BlacksmithController",
            "m_animatorHelper": "#Blacksmith",
            "m_body": "#Blacksmith/Body",
            "m_BlacksmithBodies": [f"#Blacksmith/Body/{n}" for n in level_names],
            "m_hammers": [f"#Blacksmith/Body/{n}/ArmR/Hammer{i}" for i, n in enumerate(level_names)],
            "m_SpawnVfx": "#Blacksmith/SpawnVfx",
            "m_upgradeVfx": "#Blacksmith/UpgradeVfx",
        },
    ], children=[
        obj("Body", children=bodies),
        # The hammer lands in front of the arm's shoulder; the range box sits where a slot is when a
        # hammering that starts at first touch reaches its strike.
        obj("Range", pos=(side, BELT_Y + 0.05, SMITH_REACH_X), components=[
            {"type": "BoxCollider", "size": [0.4, 0.5, 0.5]},
            {"type": "IngotInRangeChecker", "m_blacksmith": "#Blacksmith"},
        ]),
        puff("SpawnVfx", "#FFF4D6", 36),
        obj("UpgradeVfx", children=[], components=[particles(
            playOnAwake=False, looping=False, duration=0.8, rateOverTime=0, bursts=[{"time": 0, "count": 48}],
            startLifetime=[0.6, 1.1], startSpeed=[1.0, 2.6], startSize=[0.08, 0.16], startColor="#FFD65A",
            gravityModifier=-0.25, shapeType="Cone", angle=35, radius=0.4, simulationSpace="World", maxParticles=150,
            sizeOverLifetime=[[0, 1], [1, 0]], colorOverLifetime=["#FFFFFFFF", "#FFC04000"], material=mat_ref("Sparks"))]),
    ])
    write("Resources/Prefabs/Blacksmith.prefab.json", root)


# ---- soldier ---------------------------------------------------------------------------------

WEAPON_GRIP_Y = {"Dagger": -0.1825, "Hammer": -0.1, "Sword": -0.3375}
HELD_PITCH = 70.0
HELD_SCALE = 0.85


def held_pose(kind):
    """Local pose under the weapon holder that puts the grip in the hand, blade forward and up."""
    gy = WEAPON_GRIP_Y[kind] * HELD_SCALE
    a = math.radians(HELD_PITCH)
    # p + R * (0, gy, 0) = 0, with R a turn of HELD_PITCH about x.
    return (0.0, -gy * math.cos(a), -gy * math.sin(a)), (HELD_PITCH, 0.0, 0.0)


def write_soldier():
    # Each limb is one mesh with its colours in the vertices: thirty soldiers stay cheap to draw.
    paint = mat_ref("VertexColour")
    weapons = []
    for kind in ["Dagger", "Hammer", "Sword"]:
        pos, rot = held_pose(kind)
        weapons.append(obj(kind, pos=pos, rot=rot, scale=HELD_SCALE, active=False, components=[
            {"type": "MeshFilter", "mesh": f"@Meshes/{kind}"},
            {"type": "MeshRenderer", "materials": weapon_materials(kind)},
        ]))

    def limb(name, mesh, pos, children=()):
        return shape(name, f"@Meshes/{mesh}", paint, pos=pos, children=children)

    holder = obj("WeaponHolder", pos=(0, -0.47, 0.02), children=weapons)
    body = limb("Body", "Soldier-Body", None, [
        limb("LegL", "Soldier-Leg", (-0.1, 0.56, 0)),
        limb("LegR", "Soldier-Leg", (0.1, 0.56, 0)),
        limb("ArmL", "Soldier-ArmL", (-0.27, 1.0, 0)),
        limb("ArmR", "Soldier-ArmR", (0.27, 1.0, 0), [holder]),
    ])
    root = obj("Soldier", components=[
        {"type": "Animator", "controller": "@Animations/Soldier-Animator"},
        {"type": "AnimatorHelper"},
        {
            "type": "SoldierController",
            "m_weaponTransform": "#Soldier/Body/ArmR/WeaponHolder",
            "m_weapons": [f"#Soldier/Body/ArmR/WeaponHolder/{k}" for k in ["Dagger", "Hammer", "Sword"]],
            "m_animatorHelper": "#Soldier",
        },
    ], children=[body])
    write("Resources/Prefabs/Soldier.prefab.json", root)


if __name__ == "__main__":
    import offline  # noqa: E402
    import popups  # noqa: E402
    import audio  # noqa: E402
    import scenes  # noqa: E402  (the scene half lives beside this file)

    write("Resources/Meshes/Belt.json", build_belt_mesh())
    write_materials()
    write_animations()
    write_ingots()
    write_blacksmith()
    write_soldier()
    scenes.write_all(sys.modules[__name__])
    popups.write_all()
    offline.write_all()
    audio.write_all()
