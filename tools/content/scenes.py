"""The Forge scene, the config asset and the build list; the stages and screens come from their own
scripts (all called by build_forge.py)."""

import json
import os

from forgelib import CONTENT, canvas_scaler, instance, material, obj, particles, r, rect, shape, text, ui, write
import audio
import popups
import screens
import stages


def camera(g):
    return obj("Main Camera", pos=g.CAMERA_POS, rot=(g.CAMERA_PITCH, 0, 0), tag="MainCamera", components=[
        {"type": "Camera", "fieldOfView": 50, "nearClipPlane": 0.3, "farClipPlane": 80, "backgroundColor": "#2A2420", "clearFlags": "SolidColor"},
        # Moves the camera (keeping its angle) so the whole line fits the window's shape, between the
        # balance at the top and the button row at the bottom; the reveal point keeps its place in view.
        {"type": "ForgeFraming", "m_camera": "#Main Camera",
         "m_framed": ["#Furnace", "#Belt/Mesh"] + [f"#Blacksmith {i + 1}" for i in range(len(g.SMITH_ZS))],
         "m_framedVolumes": ["#Soldier Queue"],
         "m_anchored": ["#Belt/Reveal Point"],
         "m_viewMin": list(g.FRAMED_VIEW_MIN), "m_viewMax": list(g.FRAMED_VIEW_MAX), "m_padding": g.FRAMING_PADDING},
    ])


def soldier_queue(g):
    """The stretch of the yard where the front of the column waits, framed by the camera: from the
    soldier taking a weapon, one step ahead of the column's front, back to the furnace."""
    front = g.SOLDIER_FRONT_Z - g.SOLDIER_STEP - 0.45
    back = g.FURNACE_Z
    return obj("Soldier Queue", pos=(g.SOLDIER_X, g.SOLDIER_HEIGHT / 2, (front + back) / 2),
               scale=(2 * g.SOLDIER_HALF_WIDTH, g.SOLDIER_HEIGHT, back - front))


def furnace(g):
    z = g.FURNACE_Z
    brick = material("#7A3E2C")
    dark = material("#4A2820")
    return obj("Furnace", pos=(0, 0, z), children=[
        shape("Base", "Cube", brick, pos=(0, 0.55, 0), scale=(1.7, 1.1, 1.2)),
        shape("Top", "Cube", dark, pos=(0, 1.18, 0.05), scale=(1.5, 0.2, 1.1)),
        shape("Chimney", "Cylinder", dark, pos=(0.35, 1.9, 0.2), scale=(0.42, 0.7, 0.42)),
        shape("Mouth", "Cube", material("#FF8A26", "Unlit"), pos=(0, 0.58, -0.6), scale=(0.8, 0.46, 0.04)),
        shape("Arch", "Cube", dark, pos=(0, 0.88, -0.62), scale=(1.0, 0.14, 0.06)),
        obj("Fire", pos=(0, 0.45, -0.62), components=[particles(
            duration=1, looping=True, rateOverTime=26, startLifetime=[0.4, 0.8], startSpeed=[0.3, 0.8],
            startSize=[0.12, 0.26], startColor="#FF9A3C", gravityModifier=-0.12, shapeType="Box", boxSize=[0.7, 0.1, 0.05],
            simulationSpace="World", maxParticles=80, sizeOverLifetime=[[0, 1], [1, 0.2]],
            colorOverLifetime=["#FFFFFFFF", "#FF400000"], material="@Materials/Forge/Sparks")]),
        obj("Smoke", pos=(0.35, 2.3, 0.2), components=[particles(
            duration=2, looping=True, rateOverTime=5, startLifetime=[1.6, 2.4], startSpeed=[0.3, 0.6],
            startSize=[0.3, 0.5], startColor="#8E8A8A80", gravityModifier=-0.05, shapeType="Cone", angle=12, radius=0.12,
            simulationSpace="World", maxParticles=30, sizeOverLifetime=[[0, 0.6], [1, 1.8]],
            colorOverLifetime=["#FFFFFF90", "#FFFFFF00"], material="@Materials/Forge/Smoke")]),
    ])


def slot(g, i):
    return obj(f"Slot {i + 1}", tag="IngotSlot", pos=g.path_point(g.path_length() * i / g.SLOTS), components=[
        {"type": "PathFollower", "path": "#Belt/Path", "speed": g.SPEED, "wrapMode": "Loop", "startPercent": r(i / g.SLOTS), "followRotation": False},
        {"type": "BoxCollider", "size": list(g.SLOT_SIZE), "center": [0, 0, 0]},
        {"type": "Rigidbody", "isKinematic": True, "useGravity": False},
        {"type": "IngotSlot", "m_splineController": f"#Belt/Slot {i + 1}"},
    ], children=[
        shape("Tray", "Cube", material("#5E646E"), pos=(0, 0.02, 0), scale=(0.62, 0.04, 0.5)),
        shape("Lip", "Cube", material("#3A3F47"), pos=(0, 0.05, 0.24), scale=(0.62, 0.05, 0.03)),
    ])


def belt(g):
    checker_s = g.right_run_s(g.CHECKER_Z)
    # A slot reports when its box first touches the checker's; the ingot then flies for
    # MoveToConveyorDuration while the slot moves on, and lands where the slot will be.
    enter_s = checker_s - g.CHECKER_DEPTH / 2 - g.SLOT_SIZE[2] / 2
    landing = g.path_point(enter_s + g.SPEED * g.MOVE_TO_CONVEYOR)
    return obj("Belt", components=[
        {
            "type": "ConveyorBeltController",
            "m_ingotSlots": [f"#Belt/Slot {i + 1}" for i in range(g.SLOTS)],
            "m_ingotSpawnTransform": "#Belt/Spawn Point",
            "m_beltSpline": "#Belt/Path",
            "m_splineStartPosition": "#Belt/Spline Start",
            "m_emptySlotChecker": "#Belt/Empty Slot Checker",
            "m_meshRenderer": "#Belt/Mesh",
            "m_revealTransform": "#Belt/Reveal Point",
            "m_setAsideTransform": "#Belt/Set Aside",
        },
    ], children=[
        shape("Mesh", "@Meshes/Belt", ["@Materials/Forge/Belt", "@Materials/Forge/BeltFrame"]),
        obj("Path", components=[{"type": "PathSpline", "closed": True, "interpolation": "Linear", "points": g.path_points()}]),
        obj("Spawn Point", pos=g.SPAWN_POINT),
        obj("Spline Start", pos=landing),
        obj("Empty Slot Checker", pos=(g.RUN_X, g.BELT_Y, g.CHECKER_Z), components=[
            {"type": "BoxCollider", "isTrigger": True, "size": [0.6, 0.5, g.CHECKER_DEPTH]},
            {"type": "EmptySlotChecker", "m_conveyorBelt": "#Belt"},
        ]),
        # Facing the camera, so a weapon shown there turns its flat side to the player.
        obj("Reveal Point", pos=g.REVEAL_POINT, rot=(g.CAMERA_PITCH, 0, 0), children=[
            # A ring of sparks bursts behind the weapon as it arrives.
            obj("Reveal Burst", pos=(0, 0, 0.35), components=[
                particles(
                    playOnAwake=False, looping=False, duration=0.5, rateOverTime=0, bursts=[{"time": 0, "count": 60}],
                    startLifetime=[0.45, 0.9], startSpeed=[2.2, 4.0], startSize=[0.07, 0.16], startColor="#FFD36A",
                    gravityModifier=0.15, shapeType="Sphere", radius=0.25, simulationSpace="World", maxParticles=120,
                    sizeOverLifetime=[[0, 1], [1, 0.1]], colorOverLifetime=["#FFFFFFFF", "#FF8A2000"], material="@Materials/Forge/Sparks"),
                {"type": "RevealEffect", "m_effect": "#Belt/Reveal Point/Reveal Burst"},
            ]),
        ]),
        obj("Set Aside", pos=(-1.5, 0.0, 3.7), children=[
            shape("Rack", "Cube", material("#6B4A2E"), pos=(0, 0.15, 0), scale=(0.9, 0.3, 0.5)),
        ]),
    ] + [slot(g, i) for i in range(g.SLOTS)])


def blacksmith_row(g):
    x = -g.RUN_X - g.SMITH_REACH_X
    return [instance("Prefabs/Blacksmith", name=f"Blacksmith {i + 1}", pos=(x, 0, z), rot=(0, 90, 0))
            for i, z in enumerate(g.SMITH_ZS)]


def floor(g):
    wall = material("#3B3430")
    gate_half = 0.6
    left = -8.0
    right = 8.0
    gap_l, gap_r = g.SOLDIER_X - gate_half, g.SOLDIER_X + gate_half
    x = -g.RUN_X - g.SMITH_REACH_X
    return [
        shape("Floor", "Plane", material("#4B4440"), pos=(0, 0, 4), scale=(8, 1, 8)),
        shape("Forge Yard", "Cube", material("#5A524C"), pos=(0, -0.04, 0.6), scale=(2 * g.YARD_HALF_WIDTH, 0.1, 8.8)),
        # The column comes in through a gate in the yard's back wall.
        shape("Back Wall West", "Cube", wall, pos=((left + gap_l) / 2, 0.9, 6.4), scale=(gap_l - left, 1.8, 0.4)),
        shape("Back Wall East", "Cube", wall, pos=((gap_r + right) / 2, 0.9, 6.4), scale=(right - gap_r, 1.8, 0.4)),
        shape("Gate Lintel", "Cube", material("#2E2824"), pos=(g.SOLDIER_X, 1.95, 6.4), scale=(2 * gate_half + 0.4, 0.3, 0.5)),
    ] + [
        # Where each blacksmith will stand once bought.
        shape(f"Station {i + 1}", "Cylinder", material("#6E655C"), pos=(x, 0.015, z), scale=(0.85, 0.015, 0.85))
        for i, z in enumerate(g.SMITH_ZS)
    ]


def props(g):
    """Yard dressing: finished work on the wall, barrels and coal by the furnace, crates off to the side."""
    wood = material("#7A4E2A")
    iron = material("#3C3F45")
    weapons = "@Materials/Forge/"

    def hung(kind, x, y, tilt):
        mats = ([weapons + "DarkSteel", weapons + "Brass", weapons + "Wood"] if kind == "Hammer"
                else [weapons + "Steel", weapons + "Brass", weapons + "Leather"])
        return shape(f"Rack {kind}", f"@Meshes/{kind}", mats, pos=(x, y, 6.12), rot=(0, 180, tilt))

    def barrel(name, x, z):
        return obj(name, pos=(x, 0, z), children=[
            shape("Staves", "Cylinder", wood, pos=(0, 0.34, 0), scale=(0.46, 0.34, 0.46)),
            shape("Band", "Cylinder", iron, pos=(0, 0.5, 0), scale=(0.47, 0.03, 0.47)),
            shape("Band Low", "Cylinder", iron, pos=(0, 0.16, 0), scale=(0.47, 0.03, 0.47)),
        ])

    return [
        shape("Weapon Rack", "Cube", wood, pos=(-2.3, 1.38, 6.16), scale=(2.2, 0.08, 0.08)),
        hung("Sword", -3.0, 0.95, 0),
        hung("Hammer", -2.3, 0.98, 0),
        hung("Dagger", -1.65, 1.08, 0),
        barrel("Barrel", -1.15, 5.1),
        barrel("Barrel 2", -1.7, 4.75),
        shape("Coal", "Sphere", material("#26221F"), pos=(1.05, 0.02, 4.7), scale=(0.8, 0.32, 0.7)),
        shape("Crate", "Cube", material("#8A6238"), pos=(-3.3, 0.3, 0.6), rot=(0, 12, 0), scale=0.6),
        shape("Crate 2", "Cube", material("#7E5830"), pos=(-3.4, 0.26, -0.25), rot=(0, -8, 0), scale=0.52),
        shape("Crate 3", "Cube", material("#8A6238"), pos=(-3.3, 0.82, 0.55), rot=(0, 30, 0), scale=0.44),
    ]


def torch():
    """A yard torch: an iron post with a bowl of embers; the yard's torch row places copies of it."""
    iron = material("#3C3F45")
    return obj("Torch", children=[
        shape("Post", "Cylinder", iron, pos=(0, 0.55, 0), scale=(0.07, 0.55, 0.07)),
        shape("Bowl", "Cylinder", material("#2E2A27"), pos=(0, 1.12, 0), scale=(0.22, 0.06, 0.22)),
        shape("Embers", "Sphere", material("#FF9A3C", "Unlit"), pos=(0, 1.2, 0), scale=(0.17, 0.13, 0.17)),
    ])


def torch_row(g):
    """Torches down the yard's west edge, behind the blacksmiths, lined by a populator along a straight path."""
    x = -g.YARD_HALF_WIDTH + 0.15
    return [
        obj("Torch Path", components=[
            {"type": "PathSpline", "closed": False, "interpolation": "Linear",
             "points": [[x, 0, g.TORCH_ROW_Z[0]], [x, 0, g.TORCH_ROW_Z[1]]]},
            {"type": "SplinePopulator", "m_spline": "#Torch Path", "m_populateRoot": "#Yard Torches",
             "m_splineSeparation": 0, "m_spacing": g.TORCH_SPACING,
             "m_startPrefab": ["@Prefabs/Torch"], "m_endPrefab": ["@Prefabs/Torch"], "m_middlePrefabs": ["@Prefabs/Torch"]},
            {"type": "YardPopulation", "m_populator": "#Torch Path"},
        ]),
        obj("Yard Torches"),
    ]


def managers():
    return [
        obj("Game Controller", components=[{"type": "IronmereGameController"}]),
        obj("Bank", components=[{"type": "LocalBank"}]),
        obj("Blacksmith Manager", components=[{"type": "BlacksmithManager", "m_blacksmiths": [f"#Blacksmith {i + 1}" for i in range(5)]}]),
        # Stages hang off zero-length roots, so every stage's column lands where the forge expects it.
        obj("Scene Handler", components=[{"type": "SceneHandler"}]),
        obj("Level Order", components=[
            {"type": "LevelOrderManager", "m_order": "LEVELS_WITH_STAGES"},
            {"type": "LevelDataLocal", "m_loopedLevelBuffer": stages.LOOPED_LEVEL_BUFFER, "m_multiList": "@Levels/LevelOrder"},
        ]),
        obj("Level Manager", components=[{"type": "LevelManager"}]),
        obj("Game Manager", components=[{"type": "GameManager", "m_canvas": "#Canvas", "m_blacksmithUpgradeData": "@Upgrades/Blacksmiths"}]),
        # Registers its upgrade after the game manager's set-up has reset the levels.
        obj("Offline Earnings", components=[{"type": "OfflineEarningsSetup", "m_offlineEarningsUpgradeData": "@Upgrades/OfflineEarnings"}]),
        # Registers the feeder's upgrade and feeds the line its free ingots.
        obj("Furnace Feeder", components=[{"type": "FurnaceFeeder", "m_feederUpgradeData": "@Upgrades/AutoFeeder"}]),
        *audio.managers(),
    ]


def canvas():
    """The root canvas the screens are placed under; the pages themselves are templates."""
    return ui("Canvas", {"type": "RectTransform"}, [
        {"type": "Canvas"},
        canvas_scaler(),
    ])


def stretch():
    return rect((0, 0), (1, 1), size=(0, 0))


def quit_button(name, x, color, caption, method):
    return ui(name, rect(pos=(x, -40), size=(130, 64)), [
        {"type": "Image", "color": color, "cornerRadius": 16},
        {"type": "Button", "transition": "None", "onClick": [{"target": "#Quit Canvas:QuitConfirm", "method": method}]},
    ], [ui("Label", stretch(), [text(caption, 28, "#FFFFFF", True)])])


def quit_canvas():
    """Over everything else: the Quit? confirmation Escape opens, and the frame counter F3 shows."""
    return ui("Quit Canvas", {"type": "RectTransform"}, [
        {"type": "Canvas", "sortingOrder": 300},
        canvas_scaler(),
        {"type": "QuitConfirm", "m_panel": "#Quit Canvas/Panel"},
        {"type": "FrameCounter", "m_text": "#Quit Canvas/Frame Counter"},
    ], [
        ui("Frame Counter", rect((0, 1), pos=(8, -8), size=(320, 24), pivot=(0, 1)), [
            text("", 16, "#B8FFB8", align="MiddleLeft"),
            {"type": "Outline", "effectColor": "#000000C0", "effectDistance": [1, -1]},
        ]),
        ui("Panel", stretch(), [{"type": "Image", "color": "#000000A0"}], [
            ui("Box", rect(size=(340, 200)), [{"type": "Image", "color": "#2A2433", "cornerRadius": 22}]),
            ui("Title", rect(pos=(0, 45), size=(300, 60)), [text("Quit?", 40, "#FFF6E8", True)]),
            quit_button("Yes", -75, "#B0452F", "Yes", "Confirm"),
            quit_button("No", 75, "#3E8E5A", "No", "Cancel"),
        ]),
    ])


def pay_canvas():
    """Floating pay: each payment rises from where it was earned as +$N; the line's income of the last
    minute sits under the balance. The label is the template every payment copies."""
    return ui("Pay Canvas", {"type": "RectTransform"}, [
        {"type": "Canvas", "sortingOrder": 100},
        canvas_scaler(),
        {"type": "FloatingPay", "m_incomeText": "#Pay Canvas/Income", "m_labelTemplate": "#Pay Canvas/Label"},
    ], [
        ui("Label", rect(size=(320, 64)), [
            text("", 26, "#FFEE99", True),
            {"type": "Outline", "effectColor": "#1A0F05CC", "effectDistance": [2, -2]},
        ], active=False),
        ui("Income", rect((0.5, 1), pos=(0, -128), size=(300, 28), pivot=(0.5, 1)), [
            text("", 20, "#FFE9A8", True),
            {"type": "Outline", "effectColor": "#000000B0", "effectDistance": [2, -2]},
        ]),
    ])


def forge_scene(g):
    return {"objects": [
        camera(g),
        obj("Sun", rot=(52, -38, 0), components=[{"type": "Light", "lightType": "Directional", "color": "#FFE8D0", "intensity": 1.05}]),
        *floor(g),
        furnace(g),
        *props(g),
        *torch_row(g),
        belt(g),
        *blacksmith_row(g),
        soldier_queue(g),
        *managers(),
        canvas(),
        quit_canvas(),
        pay_canvas(),
        *popups.scene_objects(),
        obj("EventSystem", components=[{"type": "EventSystem"}]),
    ]}


def config(g):
    return {
        "$type": "ConfigParams",
        "GeneralData": {"WeaponRevealDuration": 2.6, "CanGiveMoneyToPlayerOnStart": True, "StartMoney": 180},
        # The stripes are bands of v, which runs once round the loop: the belt's own speed over its length.
        "ConveyorData": {"ShaderSpeed": [0, r(-g.SPEED / g.path_length()), 0, 0]},
        "IngotData": {
            "MoveToConveyorDuration": g.MOVE_TO_CONVEYOR,
            "Speed": g.SPEED,
            "MaxBlendShapeWeight": 100,
            "DefaultScale": [1, 1, 1],
            "RevealScale": [2.0, 2.0, 2.0],
            "SpawnRotation": [0, 0, 0],
            "RevealRotation": [0, 0, -28],
            "TravelDuration": 0.5,
            "ShowDuration": 1.1,
            "MoneyEarnedPerIgnotHit": 2,
            "PunchScale": [0.25, 0.25, 0.25],
            "ScaleDuration": 0.25,
            "ScaleDelay": 0.02,
            "HitMaterials": ["@Materials/Ingot-Hit0", "@Materials/Ingot-Hit1", "@Materials/Ingot-Hit2"],
        },
        "Ingots": [
            {"IngotPrefab": "@Prefabs/Ingots/Ingot-Dagger", "name": "Dagger", "value": 15},
            {"IngotPrefab": "@Prefabs/Ingots/Ingot-Hammer", "name": "Hammer", "value": 25},
            {"IngotPrefab": "@Prefabs/Ingots/Ingot-Sword", "name": "Sword", "value": 40},
        ],
        "BlackSmithData": {
            "HitPoints": [34, 40, 50],
            "AnimationCrossFadeDuation": 0.12,
            "AnimationCoolDown": 0.6,
            "SpawnCoolDown": 0.5,
            "StartScale": [1, 1, 1],
            "SpawnPunchScale": [0.3, 0.3, 0.3],
            "UpgradePunchScale": [0.4, 0.4, 0.4],
            "ScaleDuration": 0.35,
        },
        "SoldierData": {
            "ParentPosition": [g.SOLDIER_X, 0, g.SOLDIER_FRONT_Z],
            "MoveAheadDuration": 0.45,
            "RunDuration": 2.2,
            "MoveAheadOffset": [0, 0, -g.SOLDIER_STEP],
            "AnimationCrossFadeDuration": 0.2,
            "WalkTweenDelay": 0.1,
            "WaitRotation": [0, -90, 0],
            "DefaultRotation": [0, 170, 0],
            "RotationDuration": 0.25,
        },
        "AddBlacksmithButtonData": {"BlacksmithPrice": 150, "ButtonName": "Add Smith"},
        "AddIngotButtonData": {"IngotPrice": 10, "ButtonName": "Add Ingot"},
    }


def write_build_list():
    path = os.path.join(CONTENT, "build.json")
    with open(path, encoding="utf-8") as f:
        scenes = json.load(f)["scenes"]
    stage_names = stages.all_stage_names()
    others = [s for s in scenes if s != "Forge" and s not in stage_names and not s.startswith("Stage-")]
    scenes = ["Forge"] + stage_names + others
    with open(path, "w", encoding="utf-8") as f:
        f.write(json.dumps({"scenes": scenes}) + "\n")


def write_all(g):
    write("Resources/Prefabs/Torch.prefab.json", torch())
    write("Scenes/Forge.scene.json", forge_scene(g))
    stages.write_all(g)
    screens.write_all()
    write("Resources/ConfigParams.json", config(g))
    write_build_list()
