"""The game's screen templates (start, game, level complete, game over, level select), laid out on a
540 x 960 portrait reference that the root canvas scales to the window (called by build_forge.py)."""

from forgelib import rect, text, ui, write
import popups
import stages

FULL = ((0, 0), (1, 1))
# Five buttons side by side fill the 540-wide reference; every caption stays at 20 units or more.
BUTTON_W, BUTTON_H = 104, 122
BUTTON_GAP = 2
CAPTION_MIN = 20
GOLD = "#FFD27A"
# How far above the revealed weapon's middle the reveal label's foot sits, in canvas units: clear of
# the tip of a sword held up for show.
REVEAL_LABEL_RISE = 165
CREAM = "#F3E6D0"


def stretch(pos=(0, 0), size=(0, 0)):
    return rect(FULL[0], FULL[1], pos=pos, size=size)


def screen_root(name, screen_type, children, extra=(), fields=None):
    return ui(name, stretch(), [{"type": screen_type, **(fields or {})}, *extra], children)


def shade(color="#000000A8", blocks=True, on_click=None):
    comps = [{"type": "Image", "color": color, "raycastTarget": blocks}]
    if on_click:
        comps.append({"type": "Button", "transition": "None", "onClick": on_click})
    return ui("Shade", stretch(), comps)


def label(name, r, value, size, color=CREAM, bold=False, shadow=True, **extra):
    comps = [text(value, size, color, bold, **extra)]
    if shadow:
        comps.append({"type": "Shadow", "effectColor": "#000000A0", "effectDistance": [2, -2]})
    return ui(name, r, comps)


def big_button(name, r, color, caption, size, on_click, extra=(), caption_color="#FFFFFF"):
    return ui(name, r, [
        {"type": "Image", "color": color, "cornerRadius": 24},
        {"type": "Button", "transition": "ColorTint", "onClick": on_click},
        {"type": "Shadow", "effectColor": "#00000080", "effectDistance": [0, -6]},
        *extra,
    ], [label("Label", stretch(), caption, size, caption_color, True)])


def call(target, method, arg=None):
    c = {"target": target, "method": method}
    if arg is not None:
        c["arg"] = arg
    return [c]


def panel(name, r, children, color="#2A2230F0", extra=()):
    return ui(name, r, [
        {"type": "Image", "color": color, "cornerRadius": 28},
        {"type": "Outline", "effectColor": "#C99A3E", "effectDistance": [2, -2]},
        *extra,
    ], children)


def progress_label(name, r, fmt, size, color=CREAM):
    return ui(name, r, [
        text("", size, color, True),
        {"type": "Shadow", "effectColor": "#000000A0", "effectDistance": [2, -2]},
        {"type": "ProgressLabel", "m_format": fmt},
    ])


# ---- start ---------------------------------------------------------------------------------------

def start_screen():
    n = "#Screen-StartScreen"
    return screen_root("Screen-StartScreen", "StartScreen", [
        shade("#0D0B1055", blocks=False),
        panel("Title", rect((0.5, 1), pos=(0, -60), size=(460, 230), pivot=(0.5, 1)), [
            label("Name", rect((0, 1), (1, 1), pos=(0, -22), size=(0, 84), pivot=(0.5, 1)), "IRONMERE", 72, GOLD, True),
            label("Tagline", rect((0, 1), (1, 1), pos=(0, -110), size=(-24, 36), pivot=(0.5, 1)), "Forge steel for the army", 26, CREAM),
            progress_label("Progress", rect((0, 0), (1, 0), pos=(0, 22), size=(-24, 40), pivot=(0.5, 0)), "Level {0} \u00b7 Stage {1} of {2}", 26, "#9FE08A"),
        ]),
        big_button("Play", rect((0.5, 0), pos=(0, 150), size=(320, 120), pivot=(0.5, 0)), "#E07B2A", "PLAY", 56,
                   call(f"{n}:StartScreen", "StartGame")),
        big_button("Levels", rect((0.5, 0), pos=(0, 56), size=(220, 70), pivot=(0.5, 0)), "#2B2F3A", "Levels", 28,
                   call(f"{n}/Levels:ScreenOpener", "Open"),
                   extra=[{"type": "ScreenOpener", "m_screen": "LEVEL_SELECT"}]),
        popups.settings_button("Screen-StartScreen"),
    ])


# ---- game ----------------------------------------------------------------------------------------

def buy_button(name, x, color, kind):
    path = f"#Screen-GameScreen/Buttons/{name}"
    return ui(name, rect((0.5, 0), pos=(x, 0), size=(BUTTON_W, BUTTON_H), pivot=(0.5, 0)), [
        {"type": "Image", "color": color, "cornerRadius": 18},
        {"type": "Button", "transition": "None"},
        # Says why the button is shut when it is pressed anyway.
        {"type": "ShutButtonReason"},
        {"type": "Animator", "controller": "@Animations/UpgradeButton-Animator"},
        {"type": "AnimatorHelper"},
        {"type": "AddObjectButton", "m_addObjectType": kind, "m_buttonName": f"{path}/Name", "m_price": f"{path}/Price"},
        {"type": "Shadow", "effectColor": "#00000080", "effectDistance": [0, -5]},
    ], [
        ui("Name", rect((0, 1), (1, 1), pos=(0, -10), size=(-4, 50), pivot=(0.5, 1)), [text("", 22, "#FFF6E8", True, resizeTextForBestFit=True, resizeTextMinSize=CAPTION_MIN, resizeTextMaxSize=21)]),
        ui("Price", rect((0, 0), (1, 0), pos=(0, 10), size=(-4, 48), pivot=(0.5, 0)),
           [text("", 30, "#FFFFFF", True, resizeTextForBestFit=True, resizeTextMinSize=CAPTION_MIN, resizeTextMaxSize=30)]),
    ])


# The hint arrow bobs above its button while a purchase is due.
HINT_BOB = {"$type": "AnimatorController", "states": [{"name": "Bob", "loop": "Loop", "clip": {
    "$type": "AnimationClip", "length": 0.8, "loop": True, "curves": [
        {"path": "", "property": "anchoredPosition.y", "curve": {"keys": [[0, 4], [0.4, 18], [0.8, 4]], "tangents": "smooth"}},
    ]}}]}

# A ring that swells and fades over the button at each purchase (each copy lives a second).
PRESS_BURST = {"$type": "AnimatorController", "states": [{"name": "Burst", "loop": "Once", "clip": {
    "$type": "AnimationClip", "length": 0.45, "loop": False, "curves": [
        {"path": "", "property": "localScale.x", "curve": {"keys": [[0, 1], [0.45, 1.35]], "tangents": "linear"}},
        {"path": "", "property": "localScale.y", "curve": {"keys": [[0, 1], [0.45, 1.35]], "tangents": "linear"}},
        {"path": "", "property": "color.a", "curve": {"keys": [[0, 0.85], [0.45, 0]], "tangents": "linear"}},
    ]}}]}


def upgrade_button(name, upgrade_type, color):
    """A button buying levels of one registered upgrade; its place in the row follows the upgrade's m_order."""
    path = f"#Screen-GameScreen/Buttons/Upgrades/{name}"
    components = [
        {"type": "Image", "color": color, "cornerRadius": 18},
        # The button's looks are the animator states the upgrade button plays itself.
        {"type": "Button", "transition": "None", "onClick": call(f"{path}:UpgradeButton", "OnPressed")},
        {"type": "ShutButtonReason"},
        {"type": "Animator", "controller": "@Animations/UpgradeButton-Animator"},
        {"type": "AnimatorHelper"},
        {"type": "UpgradeButton", "m_levelFormat": "Level {0}", "m_costText": f"{path}/Cost", "m_nameText": f"{path}/Name",
         "m_upgradeType": upgrade_type, "m_levelText": f"{path}/Level", "m_FTUEUpgradeArrow": f"{path}/Hint Arrow",
         "m_onPressVFX": f"{path}/Press Burst", "m_currencyDescription": "upgrade", "m_currencyID": ""},
        {"type": "Shadow", "effectColor": "#00000080", "effectDistance": [0, -5]},
    ]
    if upgrade_type == "blacksmiths":
        # Shut while no bought blacksmith could take the level.
        components.append({"type": "BlacksmithUpgradeGate"})
    return ui(name, rect((0, 0), pos=(0, 0), size=(BUTTON_W, BUTTON_H), pivot=(0.5, 0)), components, [
        ui("Name", rect((0, 1), (1, 1), pos=(0, -4), size=(-4, 48), pivot=(0.5, 1)), [text("Upgrade", 21, "#FFF6E8", True, resizeTextForBestFit=True, resizeTextMinSize=CAPTION_MIN, resizeTextMaxSize=20)]),
        ui("Level", rect((0, 1), (1, 1), pos=(0, -52), size=(-4, 25), pivot=(0.5, 1)), [text("", 20, "#D8F5E0")]),
        ui("Cost", rect((0, 0), (1, 0), pos=(0, 7), size=(-4, 40), pivot=(0.5, 0)),
           [text("", 28, "#FFFFFF", True, resizeTextForBestFit=True, resizeTextMinSize=CAPTION_MIN, resizeTextMaxSize=28)]),
        ui("Hint Arrow", rect((0.5, 1), pos=(0, 4), size=(60, 56), pivot=(0.5, 0)), [
            text("\u2193", 52, GOLD, True),
            {"type": "Outline", "effectColor": "#6B4A12", "effectDistance": [2, -2]},
            {"type": "Animator", "controller": HINT_BOB},
        ], active=False),
        ui("Press Burst", stretch(), [
            {"type": "Image", "color": "#FFE9A8D8", "cornerRadius": 22, "raycastTarget": False},
            {"type": "Animator", "controller": PRESS_BURST},
        ], active=False),
    ])


# The bottom row: the two buy buttons, then the upgrade buttons under their group (which staggers their
# shaking).
UPGRADE_BUTTONS = [
    ("Upgrade", "blacksmiths", "#3E8E5A"),
    # Registered in the forge scene's Start; the button waits for it if it comes up first.
    ("Offline", "offline_earnings", "#2E7F8C"),
    # The furnace feeder's levels; the scene's FurnaceFeeder registers the upgrade.
    ("Feeder", "auto_feeder", "#8C5A2E"),
]


def button_row():
    slots = 2 + len(UPGRADE_BUTTONS)
    width = slots * BUTTON_W + (slots - 1) * BUTTON_GAP
    left = -width / 2 + BUTTON_W / 2
    x = [left + i * (BUTTON_W + BUTTON_GAP) for i in range(slots)]
    group_width = len(UPGRADE_BUTTONS) * BUTTON_W + (len(UPGRADE_BUTTONS) - 1) * BUTTON_GAP
    return ui("Buttons", rect((0.5, 0), pos=(0, 22), size=(width, BUTTON_H), pivot=(0.5, 0)), [], [
        buy_button("Add Ingot", x[0], "#C8702A", "Ingot"),
        buy_button("Add Smith", x[1], "#2F6FB0", "Blacksmith"),
        ui("Upgrades", rect((0.5, 0), pos=(x[2] - BUTTON_W / 2, 0), size=(group_width, BUTTON_H), pivot=(0, 0)), [
            {"type": "HorizontalLayoutGroup", "spacing": BUTTON_GAP, "childAlignment": "LowerLeft",
             "childControlWidth": False, "childControlHeight": False},
            {"type": "UpgradeButtonGroup", "m_waveButtonDelay": 0.3, "m_waveDelay": 2.5},
        ], [upgrade_button(*b) for b in UPGRADE_BUTTONS]),
    ])


def toast():
    """A short line over the button row, faded in and out by its Toast (a shut button's reason, say)."""
    n = "#Screen-GameScreen/Toast"
    return ui("Toast", rect((0, 0), (1, 0), pos=(0, 250), size=(-40, 56)), [
        {"type": "CanvasGroup", "alpha": 0, "blocksRaycasts": False},
        {"type": "Toast", "m_text": f"{n}/Text", "m_group": n},
    ], [
        ui("Text", stretch(), [
            text("", 26, "#FFFFFF", True),
            {"type": "Outline", "effectColor": "#000000C0", "effectDistance": [2, -2]},
        ]),
    ])


def first_run_guide():
    """The first run's pointer: a hand over the button the player should press next."""
    n = "#Screen-GameScreen"
    return ui("Guide", stretch(), [
        {"type": "FirstRunGuide", "m_addSmith": f"{n}/Buttons/Add Smith:Button", "m_addIngot": f"{n}/Buttons/Add Ingot:Button",
         "m_upgrades": f"{n}/Buttons/Upgrades", "m_pointer": f"{n}/Guide/Pointer"},
    ], [
        ui("Pointer", rect((0.5, 1), pos=(0, 64), size=(100, 100), pivot=(0.5, 0)), [
            text("\u261d", 84, "#FFE45C"),
            {"type": "Outline", "effectColor": "#3A2410", "effectDistance": [3, -3]},
        ], active=False),
    ])


def game_screen():
    n = "#Screen-GameScreen"
    return screen_root("Screen-GameScreen", "GameScreen", [
        ui("Balance", rect((0.5, 1), pos=(0, -18), size=(250, 66), pivot=(0.5, 1)), [
            {"type": "Image", "color": "#15131CDD", "cornerRadius": 33, "raycastTarget": False},
            {"type": "CoinWidget", "m_currencyID": "", "m_currentMoney": f"{n}/Balance/Amount", "m_currencyPrefix": "$",
             "m_currencySuffix": "", "m_hapticsEnabled": True, "m_hapticType": "LIGHT"},
        ], [
            ui("Coin", rect((0, 0.5), pos=(36, 0), size=(42, 42)), [
                {"type": "Image", "color": "#F2C14E", "cornerRadius": 21, "raycastTarget": False},
                {"type": "Outline", "effectColor": "#A8741A", "effectDistance": [2, -2]},
            ]),
            ui("Amount", rect((0, 0), (1, 1), pos=(24, 0), size=(-64, 0)), [
                text("$0", 38, "#FFE9B0", True, resizeTextForBestFit=True, resizeTextMinSize=18, resizeTextMaxSize=38),
            ]),
        ]),
        ui("Progress", rect((0.5, 1), pos=(0, -90), size=(380, 34), pivot=(0.5, 1)), [
            {"type": "Image", "color": "#15131CAA", "cornerRadius": 17, "raycastTarget": False},
        ], [
            progress_label("Label", stretch(), "Level {0} \u00b7 Stage {1}/{2} \u00b7 {3} to arm", 20),
        ]),
        # Rides over the weapon being revealed: measured from the canvas centre, its foot a little above the weapon.
        ui("Reveal", rect((0.5, 0.5), pos=(0, 140), size=(320, 112), pivot=(0.5, 0)), [
            {"type": "Image", "color": "#241B14D0", "cornerRadius": 24, "raycastTarget": False},
            {"type": "TextBackdrop", "m_text": f"{n}/Reveal/Name"},
            {"type": "UIFollowWorldSpaceObject", "m_offset": [0, REVEAL_LABEL_RISE]},
            {"type": "RevealLabelFollower", "m_follower": f"{n}/Reveal"},
        ], [
            label("Name", rect((0, 1), (1, 1), pos=(0, -8), size=(0, 50), pivot=(0.5, 1)), "", 38, "#FFE2A8", True),
            label("Value", rect((0, 0), (1, 0), pos=(0, 8), size=(0, 50), pivot=(0.5, 0)), "", 42, "#8CF27A", True),
        ]),
        button_row(),
        toast(),
        first_run_guide(),
        popups.settings_button("Screen-GameScreen"),
    ], fields={"m_weaponNameText": f"{n}/Reveal/Name", "m_amountText": f"{n}/Reveal/Value"})


# ---- level complete ------------------------------------------------------------------------------

def reward_button(name, r, color, caption, method, n):
    p = f"{n}/Panel/Rewards/{name}"
    return ui(name, r, [
        {"type": "Image", "color": color, "cornerRadius": 22},
        {"type": "Button", "transition": "ColorTint", "onClick": call(f"{n}/Panel:VideoEarningsButtons", method)},
        {"type": "Shadow", "effectColor": "#00000080", "effectDistance": [0, -5]},
    ], [label("Label", stretch(), caption, 34, "#FFFFFF", True)]), {
        "m_text": f"{p}/Label", "m_button": f"{p}", "m_visual": f"{p}",
    }


def level_complete_screen():
    n = "#Screen-LevelComplete"
    collect, collect_cfg = reward_button("Collect", rect((0.5, 0), pos=(0, 0), size=(260, 86), pivot=(0.5, 0)), "#E07B2A", "Collect", "OnCollectPressed", n)
    double, double_cfg = reward_button("Double", rect((0, 1), pos=(0, 0), size=(150, 70), pivot=(0, 1)), "#7A4FC2", "x2", "OnDoublePressed", n)
    triple, triple_cfg = reward_button("Triple", rect((1, 1), pos=(0, 0), size=(150, 70), pivot=(1, 1)), "#7A4FC2", "x3", "OnTriplePressed", n)
    return screen_root("Screen-LevelComplete", "LevelCompleteScreen", [
        shade(),
        panel("Panel", rect((0.5, 0.5), pos=(0, 20), size=(440, 500)), [
            label("Title", rect((0, 1), (1, 1), pos=(0, -30), size=(-20, 60), pivot=(0.5, 1)), "Stage Complete!", 46, GOLD, True),
            progress_label("Progress", rect((0, 1), (1, 1), pos=(0, -98), size=(-20, 34), pivot=(0.5, 1)), "Level {0} \u00b7 Stage {1} of {2}", 24),
            label("Armed", rect((0, 1), (1, 1), pos=(0, -140), size=(-40, 34), pivot=(0.5, 1)), "Every soldier has his weapon.", 22, CREAM),
            label("Reward Caption", rect((0, 0.5), (1, 0.5), pos=(0, 6), size=(0, 30)), "Reward", 24, CREAM),
            ui("Reward", rect((0, 0.5), (1, 0.5), pos=(0, -44), size=(0, 72)), [
                text("", 64, "#8CF27A", True),
                {"type": "Shadow", "effectColor": "#000000A0", "effectDistance": [2, -2]},
                {"type": "RewardLabel", "m_screen": n, "m_format": "+${0}"},
            ]),
            ui("Rewards", rect((0.5, 0), pos=(0, 34), size=(340, 176), pivot=(0.5, 0)), [], [double, triple, collect]),
        ], extra=[{"type": "VideoEarningsButtons", "m_doubleButton": double_cfg, "m_tripleButton": triple_cfg, "m_collectButton": collect_cfg}]),
    ], fields={"m_baseEarnings": 100, "m_videoEarningsButtons": f"{n}/Panel"})


# ---- game over -----------------------------------------------------------------------------------

def game_over_screen():
    n = "#Screen-GameOver"
    return screen_root("Screen-GameOver", "GameOverScreen", [
        shade(),
        panel("Panel", rect((0.5, 0.5), pos=(0, 20), size=(440, 360)), [
            label("Title", rect((0, 1), (1, 1), pos=(0, -36), size=(-20, 60), pivot=(0.5, 1)), "Out of steel!", 48, "#FF9A7A", True),
            label("Message", rect((0, 0.5), (1, 0.5), pos=(0, 20), size=(-48, 80)), "The column marches on without its weapons.", 24, CREAM),
            big_button("Try Again", rect((0.5, 0), pos=(0, 36), size=(260, 86), pivot=(0.5, 0)), "#E07B2A", "Try again", 34,
                       call(f"{n}:GameOverScreen", "ResetGame")),
        ]),
    ])


# ---- level select --------------------------------------------------------------------------------

def level_row(i, lv):
    return ui(f"Level {i + 1}", rect(size=(0, 64)), [
        {"type": "Image", "color": lv["banner"] + "CC", "cornerRadius": 16, "raycastTarget": False},
        {"type": "LayoutElement", "preferredHeight": 64},
    ], [
        label("Number", rect((0, 0), (0, 1), pos=(16, 0), size=(60, 0), pivot=(0, 0.5)), str(i + 1), 34, "#FFFFFF", True),
        label("Name", rect((0, 0), (1, 1), pos=(84, 0), size=(-100, 0), pivot=(0, 0.5)), lv["name"], 26, "#FFFFFF", True, align="MiddleLeft"),
        label("Stages", rect((1, 0), (1, 1), pos=(-16, 0), size=(120, 0), pivot=(1, 0.5)), f"{len(lv['stages'])} stages", 20, CREAM, align="MiddleRight"),
    ])


def level_select_screen():
    n = "#Screen-LevelSelect"
    rows = [level_row(i, lv) for i, lv in enumerate(stages.LEVELS)]
    return screen_root("Screen-LevelSelect", "LevelSelectScreen", [
        shade(on_click=call(f"{n}:LevelSelectScreen", "OnBlackClicked")),
        panel("Panel", rect((0.5, 0.5), pos=(0, 10), size=(460, 620)), [
            label("Title", rect((0, 1), (1, 1), pos=(0, -26), size=(-20, 56), pivot=(0.5, 1)), "Levels", 46, GOLD, True),
            progress_label("Progress", rect((0, 1), (1, 1), pos=(0, -86), size=(-20, 30), pivot=(0.5, 1)), "You are on level {0}, stage {1} of {2}", 22, "#9FE08A"),
            ui("List", rect((0, 0), (1, 1), pos=(0, -6), size=(-40, -270)), [
                {"type": "VerticalLayoutGroup", "spacing": 12, "childControlWidth": True, "childForceExpandWidth": True,
                 "childControlHeight": False, "childForceExpandHeight": False},
            ], rows),
            label("Loop", rect((0, 0), (1, 0), pos=(0, 102), size=(-40, 48), pivot=(0.5, 0)),
                  f"After level {len(stages.LEVELS)} the last {stages.LOOPED_LEVEL_BUFFER} levels come round again.", 20, CREAM),
            big_button("Back", rect((0.5, 0), pos=(0, 28), size=(220, 72), pivot=(0.5, 0)), "#2B2F3A", "Back", 30,
                       call(f"{n}:LevelSelectScreen", "OnBackPressed")),
        ]),
    ])


def write_all():
    write("Resources/Prefabs/Screens/Screen-StartScreen.prefab.json", start_screen())
    write("Resources/Prefabs/Screens/Screen-GameScreen.prefab.json", game_screen())
    write("Resources/Prefabs/Screens/Screen-LevelComplete.prefab.json", level_complete_screen())
    write("Resources/Prefabs/Screens/Screen-GameOver.prefab.json", game_over_screen())
    write("Resources/Prefabs/Screens/Screen-LevelSelect.prefab.json", level_select_screen())
