"""The level order and its stage scenes: each stage brings its own soldier column and the dressing of
its level (called by build_forge.py, after scenes.py)."""

from forgelib import instance, material, obj, shape, write

# Every level dresses the parade ground and the field beyond the yard wall in its own way, and every
# stage of it differently again: its own ground tint and its own set of props. A level also has its
# soldiers' livery (build_meshes.py bakes the limbs in its colours; the first level's are the plain
# soldier's) and the lighting mood of the forge's sun while it is played. The columns grow from level
# to level and from stage to stage.
LEVELS = [
    {"name": "Village Green", "banner": "#2F8F4E",
     "livery": {"name": "", "tunic": "#2F62B5", "plume": "#D63B2F", "shield": "#A82424"},
     "mood": {"sun": "#FFE8D0", "intensity": 1.05, "ambient": "#6B7080", "sky": "#2A2420"},
     "stages": [
         {"ground": "#5E8C4A", "field": "#6FA055", "props": "orchard"},
         {"ground": "#9A9A48", "field": "#C2B05C", "props": "farm"},
     ]},
    {"name": "Quarry Road", "banner": "#D9822B",
     "livery": {"name": "Quarry", "tunic": "#A8532A", "plume": "#F2C14E", "shield": "#5A3A22"},
     "mood": {"sun": "#FFD08A", "intensity": 1.1, "ambient": "#7A6A58", "sky": "#3A2C20"},
     "stages": [
         {"ground": "#9C8461", "field": "#B29A72", "props": "boulders"},
         {"ground": "#6A7A90", "field": "#9A9DA4", "props": "cutting"},
         {"ground": "#A8643E", "field": "#B87A52", "props": "spoil"},
     ]},
    {"name": "Winter Camp", "banner": "#2D6FB8",
     "livery": {"name": "Winter", "tunic": "#2F6B4F", "plume": "#F4F8FB", "shield": "#2D6FB8"},
     "mood": {"sun": "#C8DCFF", "intensity": 0.85, "ambient": "#7C8AA6", "sky": "#1E2630"},
     "stages": [
         {"ground": "#C9D3DC", "field": "#E4ECF2", "props": "pines"},
         {"ground": "#9FBAD0", "field": "#C4DCEC", "props": "lake"},
         {"ground": "#B8A890", "field": "#D8CFC0", "props": "camp"},
     ]},
    {"name": "Desert Fort", "banner": "#B8322D",
     "livery": {"name": "Desert", "tunic": "#6A3A9C", "plume": "#FFFFFF", "shield": "#C9A227"},
     "mood": {"sun": "#FFB070", "intensity": 1.15, "ambient": "#86604A", "sky": "#3A2218"},
     "stages": [
         {"ground": "#C9A264", "field": "#DDB878", "props": "cacti"},
         {"ground": "#5E9A6A", "field": "#A9B070", "props": "oasis"},
         {"ground": "#B06A48", "field": "#C88A62", "props": "ruins"},
     ]},
]
# The last two levels repeat for ever once every level has been played.
LOOPED_LEVEL_BUFFER = 2


def soldiers_in(level, stage):
    return 8 + 2 * level + 2 * stage


def stage_name(level, stage):
    return f"Stage-{level}-{stage}"


def tree(name, x, z, s=1.0, leaf="#3F7A3A"):
    return obj(name, pos=(x, 0, z), scale=s, children=[
        shape("Trunk", "Cylinder", material("#6B4A2C"), pos=(0, 0.6, 0), scale=(0.22, 0.6, 0.22)),
        shape("Crown", "Sphere", material(leaf), pos=(0, 1.55, 0), scale=(1.1, 1.0, 1.1)),
    ])


def pine(name, x, z, s=1.0, snow=False):
    needles = material("#2E5B3E")
    tip = material("#F4F8FB") if snow else needles
    return obj(name, pos=(x, 0, z), scale=s, children=[
        shape("Trunk", "Cylinder", material("#5A3D26"), pos=(0, 0.35, 0), scale=(0.18, 0.35, 0.18)),
        shape("Lower", "Cone", needles, pos=(0, 1.0, 0), scale=(1.2, 1.0, 1.2)),
        shape("Upper", "Cone", tip, pos=(0, 1.7, 0), scale=(0.85, 0.9, 0.85)),
    ])


def rock(name, x, z, s=1.0, color="#8A857C"):
    return shape(name, "Sphere", material(color), pos=(x, 0.2 * s, z), rot=(0, 37 * x, 12), scale=(0.9 * s, 0.55 * s, 0.7 * s))


def tent(name, x, z, color, s=1.0):
    return obj(name, pos=(x, 0, z), scale=s, children=[
        shape("Canvas", "Cone", material(color), pos=(0, 0.75, 0), scale=(1.5, 1.5, 1.5)),
        shape("Pole", "Cylinder", material("#5A3D26"), pos=(0, 1.55, 0), scale=(0.05, 0.12, 0.05)),
    ])


def cactus(name, x, z, s=1.0):
    green = material("#4E8A4A")
    return obj(name, pos=(x, 0, z), scale=s, children=[
        shape("Stem", "Capsule", green, pos=(0, 0.8, 0), scale=(0.32, 1.6, 0.32)),
        shape("Arm", "Capsule", green, pos=(0.28, 0.95, 0), rot=(0, 0, -35), scale=(0.2, 0.6, 0.2)),
    ])


def crate(name, x, z, s=1.0):
    return shape(name, "Cube", material("#8A6238"), pos=(x, 0.5 * s, z), rot=(0, 20 * x, 0), scale=s)


def banner(name, x, z, color):
    return obj(name, pos=(x, 0, z), children=[
        shape("Pole", "Cylinder", material("#4A3A2C"), pos=(0, 1.2, 0), scale=(0.07, 1.2, 0.07)),
        shape("Flag", "Cube", material(color), pos=(0.28, 2.05, 0), scale=(0.5, 0.62, 0.04)),
        shape("Emblem", "Sphere", material("#F2C14E"), pos=(0.28, 2.08, -0.03), scale=(0.2, 0.2, 0.03)),
    ])


def cottage(name, x, z, s=1.0, wall="#D8C8A8", roof="#8A3E2A"):
    return obj(name, pos=(x, 0, z), rot=(0, 15 * x, 0), scale=s, children=[
        shape("Walls", "Cube", material(wall), pos=(0, 0.5, 0), scale=(1.4, 1.0, 1.2)),
        # A cube on its edge makes the gable roof.
        shape("Roof", "Cube", material(roof), pos=(0, 1.0, 0), rot=(0, 0, 45), scale=(0.95, 0.95, 1.3)),
        shape("Door", "Cube", material("#5A3D26"), pos=(0, 0.32, -0.61), scale=(0.3, 0.6, 0.04)),
    ])


def fence(name, x, z0, z1, posts=5):
    wood = material("#8A6A44")
    step = (z1 - z0) / (posts - 1)
    return obj(name, pos=(x, 0, z0), children=[
        shape(f"Post {k + 1}", "Cube", wood, pos=(0, 0.3, step * k), scale=(0.08, 0.6, 0.08)) for k in range(posts)
    ] + [
        shape(f"Rail {k + 1}", "Cube", wood, pos=(0, y, (z1 - z0) / 2), scale=(0.05, 0.06, z1 - z0))
        for k, y in enumerate([0.22, 0.46])
    ])


def haystack(name, x, z, s=1.0):
    hay = material("#D9B85A")
    return obj(name, pos=(x, 0, z), scale=s, children=[
        shape("Stack", "Cylinder", hay, pos=(0, 0.4, 0), scale=(0.8, 0.4, 0.8)),
        shape("Top", "Sphere", hay, pos=(0, 0.8, 0), scale=(0.8, 0.5, 0.8)),
    ])


def block_stack(name, x, z, s=1.0):
    stone = material("#B4AEA2")
    dark = material("#96908A")
    return obj(name, pos=(x, 0, z), rot=(0, 10 * x, 0), scale=s, children=[
        shape("Block 1", "Cube", stone, pos=(-0.32, 0.25, 0), scale=(0.6, 0.5, 0.6)),
        shape("Block 2", "Cube", dark, pos=(0.32, 0.25, 0), scale=(0.6, 0.5, 0.6)),
        shape("Block 3", "Cube", stone, pos=(0, 0.75, 0), rot=(0, 12, 0), scale=(0.6, 0.5, 0.6)),
    ])


def crane(name, x, z):
    wood = material("#6B4A2C")
    return obj(name, pos=(x, 0, z), children=[
        shape("Mast", "Cube", wood, pos=(0, 1.6, 0), scale=(0.16, 3.2, 0.16)),
        shape("Jib", "Cube", wood, pos=(0.9, 3.05, 0), rot=(0, 0, -8), scale=(2.2, 0.12, 0.12)),
        shape("Rope", "Cylinder", material("#C8B48A"), pos=(1.8, 2.3, 0), scale=(0.03, 0.7, 0.03)),
        shape("Load", "Cube", material("#B4AEA2"), pos=(1.8, 1.45, 0), scale=(0.5, 0.4, 0.5)),
    ])


def mound(name, x, z, s=1.0, color="#8C7A66"):
    return shape(name, "Sphere", material(color), pos=(x, 0, z), scale=(1.6 * s, 0.9 * s, 1.3 * s))


def snowman(name, x, z, s=1.0):
    snow = material("#F4F8FB")
    return obj(name, pos=(x, 0, z), rot=(0, 180, 0), scale=s, children=[
        shape("Base", "Sphere", snow, pos=(0, 0.35, 0), scale=0.7),
        shape("Middle", "Sphere", snow, pos=(0, 0.85, 0), scale=0.5),
        shape("Head", "Sphere", snow, pos=(0, 1.22, 0), scale=0.34),
        shape("Nose", "Cone", material("#E8782A"), pos=(0, 1.22, 0.2), rot=(90, 0, 0), scale=(0.07, 0.14, 0.07)),
        shape("Hat", "Cylinder", material("#2A2A30"), pos=(0, 1.45, 0), scale=(0.22, 0.12, 0.22)),
    ])


def ice(name, x, z, sx, sz):
    return shape(name, "Cylinder", material("#BFE0F2"), pos=(x, 0.02, z), scale=(sx, 0.02, sz))


def campfire(name, x, z):
    log = material("#5A3D26")
    return obj(name, pos=(x, 0, z), children=[
        shape("Log 1", "Cylinder", log, pos=(0, 0.08, 0), rot=(0, 30, 90), scale=(0.09, 0.35, 0.09)),
        shape("Log 2", "Cylinder", log, pos=(0, 0.08, 0), rot=(0, -30, 90), scale=(0.09, 0.35, 0.09)),
        shape("Flames", "Cone", material("#FF9A3C", "Unlit"), pos=(0, 0.3, 0), scale=(0.3, 0.4, 0.3)),
    ])


def log_pile(name, x, z):
    log = material("#6B4A2C")
    return obj(name, pos=(x, 0, z), children=[
        shape(f"Log {k + 1}", "Cylinder", log, pos=(px, py, 0), rot=(90, 0, 0), scale=(0.2, 0.5, 0.2))
        for k, (px, py) in enumerate([(-0.2, 0.1), (0.2, 0.1), (0, 0.3)])
    ])


def palm(name, x, z, s=1.0, lean=8):
    leaf = material("#3E8A3A")
    return obj(name, pos=(x, 0, z), rot=(0, 0, lean), scale=s, children=[
        shape("Trunk", "Cylinder", material("#8A6A44"), pos=(0, 1.1, 0), scale=(0.16, 1.1, 0.16)),
    ] + [
        shape(f"Frond {k + 1}", "Cube", leaf, pos=(0, 2.2, 0), rot=(0, 45 * k, 22), scale=(1.5, 0.05, 0.3))
        for k in range(4)
    ])


def pool(name, x, z, sx, sz):
    return shape(name, "Cylinder", material("#3C8FB0"), pos=(x, 0.02, z), scale=(sx, 0.02, sz))


def pillar(name, x, z, height, s=1.0):
    sand = material("#D8B882")
    return obj(name, pos=(x, 0, z), scale=s, children=[
        shape("Plinth", "Cube", sand, pos=(0, 0.1, 0), scale=(0.7, 0.2, 0.7)),
        shape("Shaft", "Cylinder", sand, pos=(0, 0.2 + height / 2, 0), scale=(0.42, height / 2, 0.42)),
    ])


def field_props(kind):
    """The props of one stage's set: the field beyond the wall (seen over it) and the right-hand side
    of the parade ground."""
    props = []
    if kind == "orchard":
        for i, (x, z, s) in enumerate([(-5.5, 9.5, 1.2), (-2.8, 11.5, 1.0), (0.4, 10.2, 1.3), (4.8, 9.0, 1.1), (6.5, 12.0, 1.4), (3.0, 13.5, 1.0)]):
            props.append(tree(f"Tree {i + 1}", x, z, s, "#3F7A3A" if i % 2 else "#4D8C3F"))
        props += [crate("Hay 1", 3.3, 1.0, 0.5), crate("Hay 2", 3.4, 3.2, 0.42)]
    elif kind == "farm":
        props += [cottage("Cottage 1", -4.6, 10.0, 1.3), cottage("Cottage 2", -1.6, 12.0, 1.0, "#E2D4B4", "#6E4A2A"),
                  cottage("Cottage 3", 5.4, 10.6, 1.2, "#D2BE98"), tree("Tree 1", 1.8, 10.4, 1.2, "#4D8C3F")]
        for i, (x, z, s) in enumerate([(-0.2, 9.2, 1.0), (3.4, 12.8, 1.2), (7.0, 13.2, 0.9)]):
            props.append(haystack(f"Haystack {i + 1}", x, z, s))
        props += [fence("Fence", 3.05, -0.8, 5.2), haystack("Bale", 3.6, 2.2, 0.45)]
    elif kind == "boulders":
        for i, (x, z, s) in enumerate([(-5.0, 9.0, 2.2), (-2.2, 10.8, 1.6), (1.0, 12.0, 2.6), (4.2, 9.6, 1.9), (6.6, 11.4, 2.4)]):
            props.append(rock(f"Boulder {i + 1}", x, z, s))
        props += [rock("Stone 1", 3.2, 0.4, 0.8, "#9A948A"), rock("Stone 2", 3.4, 3.6, 0.6, "#7E786F"), crate("Cart", 3.3, 5.2, 0.55)]
    elif kind == "cutting":
        for i, (x, z, s) in enumerate([(-5.2, 9.6, 1.3), (-2.0, 11.6, 1.0), (4.8, 9.4, 1.2), (6.8, 12.6, 1.4)]):
            props.append(block_stack(f"Cut Blocks {i + 1}", x, z, s))
        props += [crane("Crane", 0.4, 10.6), block_stack("Blocks", 3.4, 0.6, 0.6), block_stack("Blocks 2", 3.45, 3.8, 0.5)]
    elif kind == "spoil":
        for i, (x, z, s) in enumerate([(-4.8, 10.2, 1.6), (-0.8, 12.4, 2.0), (3.6, 10.0, 1.4), (6.8, 12.0, 1.8)]):
            props.append(mound(f"Spoil Heap {i + 1}", x, z, s, "#8C6E52" if i % 2 else "#7A5E46"))
        props += [tent("Workers' Tent", -2.4, 9.4, "#C9B48A", 1.1), crate("Cart", 3.3, 1.2, 0.55),
                  mound("Gravel", 3.5, 4.2, 0.4, "#9A948A")]
    elif kind == "pines":
        for i, (x, z, s) in enumerate([(-5.8, 9.4, 1.3), (-3.6, 12.2, 1.1), (-0.6, 10.4, 1.4), (4.4, 9.2, 1.2), (6.6, 11.8, 1.5)]):
            props.append(pine(f"Pine {i + 1}", x, z, s, snow=True))
        props += [tent("Tent 1", 1.6, 12.5, "#E9E2D2", 1.2), tent("Tent 2", 3.2, 2.4, "#D8D0BE", 0.55),
                  rock("Snowdrift", 3.3, 0.2, 0.9, "#F2F6FA")]
    elif kind == "lake":
        props += [ice("Frozen Lake", 0.6, 11.2, 4.2, 2.2)]
        for i, (x, z, s) in enumerate([(-5.6, 9.6, 1.2), (6.4, 10.2, 1.4), (5.2, 13.2, 1.1)]):
            props.append(pine(f"Pine {i + 1}", x, z, s, snow=True))
        props += [snowman("Snowman", -2.6, 9.2, 1.1), snowman("Snowman 2", 3.5, 0.7, 0.7),
                  ice("Ice Patch", 3.4, 4.2, 0.6, 0.5)]
    elif kind == "camp":
        for i, (x, z, s, c) in enumerate([(-5.0, 9.4, 1.2, "#E9E2D2"), (-2.4, 11.8, 1.0, "#C8BCA4"), (0.4, 9.8, 1.3, "#E9E2D2"),
                                          (3.6, 12.0, 1.1, "#C8BCA4"), (6.4, 10.0, 1.2, "#E9E2D2")]):
            props.append(tent(f"Tent {i + 1}", x, z, c, s))
        props += [campfire("Campfire", -1.0, 8.6), log_pile("Log Pile", 3.4, 0.8), campfire("Campfire 2", 3.35, 3.6)]
    elif kind == "cacti":
        for i, (x, z, s) in enumerate([(-5.2, 9.6, 1.2), (-1.8, 11.2, 1.0), (4.6, 9.8, 1.3), (6.8, 12.4, 1.1)]):
            props.append(cactus(f"Cactus {i + 1}", x, z, s))
        props += [tent("Pavilion", 1.2, 12.0, "#B8322D", 1.4), crate("Crate 1", 3.3, 0.6, 0.5), crate("Crate 2", 3.35, 4.0, 0.45),
                  rock("Dune", -3.6, 13.0, 3.0, "#D2AA6A")]
    elif kind == "oasis":
        props += [pool("Pool", 0.4, 11.0, 3.2, 1.8)]
        for i, (x, z, s, lean) in enumerate([(-3.0, 10.4, 1.2, 10), (-1.6, 12.4, 1.0, -6), (3.0, 9.8, 1.3, -10), (4.4, 12.2, 1.1, 8)]):
            props.append(palm(f"Palm {i + 1}", x, z, s, lean))
        props += [rock("Dune", -6.0, 12.0, 2.6, "#D2AA6A"), rock("Dune 2", 7.0, 11.0, 2.2, "#D2AA6A"),
                  palm("Palm", 3.7, 3.1, 0.6, -8), pool("Trough", 3.4, 0.7, 0.5, 0.35)]
    elif kind == "ruins":
        for i, (x, z, h) in enumerate([(-5.0, 9.4, 2.4), (-3.4, 9.4, 1.2), (-1.8, 9.4, 2.4), (4.0, 11.0, 0.8), (5.6, 11.0, 2.4)]):
            props.append(pillar(f"Pillar {i + 1}", x, z, h))
        props += [shape("Lintel", "Cube", material("#D8B882"), pos=(-3.4, 2.75, 9.4), scale=(3.8, 0.3, 0.6)),
                  shape("Fallen Drum", "Cylinder", material("#C8A872"), pos=(1.2, 0.3, 10.6), rot=(0, 30, 90), scale=(0.6, 0.5, 0.6)),
                  rock("Dune", 1.0, 13.4, 3.0, "#D2AA6A"), pillar("Broken Pillar", 3.4, 1.0, 0.6, 0.7),
                  crate("Crate", 3.35, 4.0, 0.45)]
    else:
        raise ValueError(f"no prop set {kind!r}")
    return props


def dressing(level, stage):
    props = field_props(LEVELS[level]["stages"][stage]["props"])
    # One more banner for every stage of the level, so stages of one level tell apart too.
    for k in range(stage + 1):
        props.append(banner(f"Banner {k + 1}", 2.55, -0.4 + 2.2 * k, LEVELS[level]["banner"]))
    return props


LIVERY_LIMBS = ["Body", "Body/ArmL", "Body/ArmR"]


def soldier(g, level, k):
    """One soldier of the column, in his level's livery."""
    livery = LEVELS[level]["livery"]["name"]
    sets = None
    if livery:
        sets = {f"{limb}:MeshFilter": {"mesh": f"@Meshes/Soldier-{limb.split('/')[-1]}-{livery}"} for limb in LIVERY_LIMBS}
    return instance("Prefabs/Soldier", name=f"Soldier {k + 1}", pos=(0, 0, g.SOLDIER_STEP * k), rot=(0, 180, 0), sets=sets)


def lighting(level):
    mood = LEVELS[level]["mood"]
    return obj("Lighting", components=[
        {"type": "StageLighting", "m_sunColor": mood["sun"], "m_sunIntensity": mood["intensity"],
         "m_ambientLight": mood["ambient"], "m_backgroundColor": mood["sky"]},
    ])


def stage_scene(g, level, stage):
    theme = LEVELS[level]["stages"][stage]
    count = soldiers_in(level, stage)
    soldiers = [soldier(g, level, k) for k in range(count)]
    return {"objects": [
        # The stage's whole content hangs under its root, which the scene handler places and later removes.
        obj("Stage", components=[{"type": "SceneRoot"}, {"type": "SceneRootHierarchy"}], children=[
            obj("Soldiers", pos=(g.SOLDIER_X, 0, g.SOLDIER_FRONT_Z), components=[
                {"type": "SoldierManager", "m_soldiers": [f"#Stage/Soldiers/Soldier {k + 1}" for k in range(count)],
                 "m_endPoint": "#Stage/Soldier End Point"},
            ], children=soldiers),
            obj("Soldier End Point", pos=g.SOLDIER_END),
            obj("Completion", components=[{"type": "StageCompletion", "m_soldierManager": "#Stage/Soldiers"}]),
            shape("Parade Ground", "Cube", material(theme["ground"]), pos=(g.SOLDIER_X, -0.03, 8), scale=(1.1, 0.08, 22)),
            shape("Field", "Plane", material(theme["field"]), pos=(0, 0.01, 18.6), scale=(3.2, 1, 2.4)),
            *dressing(level, stage),
            lighting(level),
        ]),
    ]}


def level_order():
    return {
        "$type": "MultiSceneListData",
        "startScene": {"m_name": ""},
        "inbetweenScene": {"m_name": ""},
        "finalScene": {"m_name": ""},
        "levels": [
            {"clientId": f"level-{i}", "scenes": [{"m_name": stage_name(i, s)} for s in range(len(lv["stages"]))]}
            for i, lv in enumerate(LEVELS)
        ],
    }


def all_stage_names():
    return [stage_name(i, s) for i, lv in enumerate(LEVELS) for s in range(len(lv["stages"]))]


def write_all(g):
    for i, lv in enumerate(LEVELS):
        for s in range(len(lv["stages"])):
            write(f"Scenes/{stage_name(i, s)}.scene.json", stage_scene(g, i, s))
    write("Resources/Levels/LevelOrder.json", level_order(),
          header="The levels in play order; each scene is one stage (its own soldier column and dressing).")
