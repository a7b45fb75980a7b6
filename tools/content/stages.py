"""The level order and its stage scenes: each stage brings its own soldier column and the dressing of
its level (called by build_forge.py, after scenes.py)."""

from forgelib import instance, material, obj, shape, write

# Every level dresses the parade ground and the field beyond the yard wall in its own way; the
# columns grow from level to level and from stage to stage.
LEVELS = [
    {"name": "Village Green", "ground": "#5E8C4A", "field": "#6FA055", "banner": "#2F8F4E", "props": "village", "stages": 2},
    {"name": "Quarry Road", "ground": "#9C8461", "field": "#B29A72", "banner": "#D9822B", "props": "quarry", "stages": 3},
    {"name": "Winter Camp", "ground": "#C9D3DC", "field": "#E4ECF2", "banner": "#2D6FB8", "props": "winter", "stages": 3},
    {"name": "Desert Fort", "ground": "#C9A264", "field": "#DDB878", "banner": "#B8322D", "props": "desert", "stages": 3},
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


def dressing(level, stage):
    """The field beyond the wall (seen over it) and the right-hand side of the parade ground."""
    kind = LEVELS[level]["props"]
    props = []
    if kind == "village":
        for i, (x, z, s) in enumerate([(-5.5, 9.5, 1.2), (-2.8, 11.5, 1.0), (0.4, 10.2, 1.3), (4.8, 9.0, 1.1), (6.5, 12.0, 1.4), (3.0, 13.5, 1.0)]):
            props.append(tree(f"Tree {i + 1}", x, z, s, "#3F7A3A" if i % 2 else "#4D8C3F"))
        props += [crate("Hay 1", 3.3, 1.0, 0.5), crate("Hay 2", 3.4, 3.2, 0.42)]
    elif kind == "quarry":
        for i, (x, z, s) in enumerate([(-5.0, 9.0, 2.2), (-2.2, 10.8, 1.6), (1.0, 12.0, 2.6), (4.2, 9.6, 1.9), (6.6, 11.4, 2.4)]):
            props.append(rock(f"Boulder {i + 1}", x, z, s))
        props += [rock("Stone 1", 3.2, 0.4, 0.8, "#9A948A"), rock("Stone 2", 3.4, 3.6, 0.6, "#7E786F"), crate("Cart", 3.3, 5.2, 0.55)]
    elif kind == "winter":
        for i, (x, z, s) in enumerate([(-5.8, 9.4, 1.3), (-3.6, 12.2, 1.1), (-0.6, 10.4, 1.4), (4.4, 9.2, 1.2), (6.6, 11.8, 1.5)]):
            props.append(pine(f"Pine {i + 1}", x, z, s, snow=True))
        props += [tent("Tent 1", 1.6, 12.5, "#E9E2D2", 1.2), tent("Tent 2", 3.2, 2.4, "#D8D0BE", 0.55),
                  rock("Snowdrift", 3.3, 0.2, 0.9, "#F2F6FA")]
    else:
        for i, (x, z, s) in enumerate([(-5.2, 9.6, 1.2), (-1.8, 11.2, 1.0), (4.6, 9.8, 1.3), (6.8, 12.4, 1.1)]):
            props.append(cactus(f"Cactus {i + 1}", x, z, s))
        props += [tent("Pavilion", 1.2, 12.0, "#B8322D", 1.4), crate("Crate 1", 3.3, 0.6, 0.5), crate("Crate 2", 3.35, 4.0, 0.45),
                  rock("Dune", -3.6, 13.0, 3.0, "#D2AA6A")]
    # One more banner for every stage of the level, so stages of one level tell apart too.
    for k in range(stage + 1):
        props.append(banner(f"Banner {k + 1}", 2.55, -0.4 + 2.2 * k, LEVELS[level]["banner"]))
    return props


def stage_scene(g, level, stage):
    theme = LEVELS[level]
    count = soldiers_in(level, stage)
    soldiers = [instance("Prefabs/Soldier", name=f"Soldier {k + 1}", pos=(0, 0, g.SOLDIER_STEP * k), rot=(0, 180, 0))
                for k in range(count)]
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
        ]),
    ]}


def level_order():
    return {
        "$type": "MultiSceneListData",
        "startScene": {"m_name": ""},
        "inbetweenScene": {"m_name": ""},
        "finalScene": {"m_name": ""},
        "levels": [
            {"clientId": f"level-{i}", "scenes": [{"m_name": stage_name(i, s)} for s in range(lv["stages"])]}
            for i, lv in enumerate(LEVELS)
        ],
    }


def all_stage_names():
    return [stage_name(i, s) for i, lv in enumerate(LEVELS) for s in range(lv["stages"])]


def write_all(g):
    for i, lv in enumerate(LEVELS):
        for s in range(lv["stages"]):
            write(f"Scenes/{stage_name(i, s)}.scene.json", stage_scene(g, i, s))
    write("Resources/Levels/LevelOrder.json", level_order(),
          header="The levels in play order; each scene is one stage (its own soldier column and dressing).")
