"""The offline earnings pop-up template: a dimmed backdrop, a panel welcoming the player back with
the amount earned while away, and the reward row (collect shown, the video multipliers hidden as on
the level-complete screen). Called by build_forge.py.

Pop-ups sit on their own canvas, whose reference is 1080 x 1920; the layout is drawn on the screens'
540 x 960 portrait reference and doubled, so it matches them at any window size.
"""

from forgelib import rect, text, ui, write

K = 2  # the pop-up canvas's reference over the screens'
GOLD = "#FFD27A"
CREAM = "#F3E6D0"
ROOT = "OfflineEarningsPopUp"
N = "#" + ROOT
PANEL = f"{N}/Panel"


def s(v):
    """A length or a pair of lengths from the 540 x 960 layout, in pop-up canvas units."""
    return [x * K for x in v] if isinstance(v, (list, tuple)) else v * K


def box(anchor_min=(0.5, 0.5), anchor_max=None, pos=(0, 0), size=(100, 100), pivot=(0.5, 0.5)):
    return rect(anchor_min, anchor_max, pos=s(pos), size=s(size), pivot=pivot)


def stretch():
    return rect((0, 0), (1, 1), size=(0, 0))


def shadow(distance=(2, -2), color="#000000A0"):
    return {"type": "Shadow", "effectColor": color, "effectDistance": s(distance)}


def label(name, r, value, size, color=CREAM, bold=False, **extra):
    return ui(name, r, [text(value, s(size), color, bold, **extra), shadow()])


def reward_button(name, r, color, caption, method):
    p = f"{PANEL}/Rewards/{name}"
    return ui(name, r, [
        {"type": "Image", "color": color, "cornerRadius": s(22)},
        {"type": "Button", "transition": "ColorTint", "onClick": [{"target": f"{PANEL}:VideoEarningsButtons", "method": method}]},
        shadow((0, -5), "#00000080"),
    ], [label("Label", stretch(), caption, 34, "#FFFFFF", True)]), {
        "m_text": f"{p}/Label", "m_button": p, "m_visual": p,
    }


def offline_earnings_popup():
    collect, collect_cfg = reward_button("Collect", box((0.5, 0), pos=(0, 0), size=(260, 86), pivot=(0.5, 0)), "#E07B2A", "Collect", "OnCollectPressed")
    double, double_cfg = reward_button("Double", box((0, 1), pos=(0, 0), size=(150, 70), pivot=(0, 1)), "#7A4FC2", "x2", "OnDoublePressed")
    triple, triple_cfg = reward_button("Triple", box((1, 1), pos=(0, 0), size=(150, 70), pivot=(1, 1)), "#7A4FC2", "x3", "OnTriplePressed")
    panel = ui("Panel", box(pos=(0, 20), size=(440, 470)), [
        {"type": "Image", "color": "#2A2230F0", "cornerRadius": s(28)},
        {"type": "Outline", "effectColor": "#C99A3E", "effectDistance": s([2, -2])},
        {"type": "VideoEarningsButtons", "m_doubleButton": double_cfg, "m_tripleButton": triple_cfg, "m_collectButton": collect_cfg},
    ], [
        label("Title", box((0, 1), (1, 1), pos=(0, -30), size=(-20, 60), pivot=(0.5, 1)), "Welcome back!", 46, GOLD, True),
        # Filled in with the time away as it is paid, in whole minutes.
        label("Away", box((0, 1), (1, 1), pos=(0, -96), size=(-40, 34), pivot=(0.5, 1)), "", 26, "#9FE08A", True),
        label("Message", box((0, 1), (1, 1), pos=(0, -134), size=(-60, 34), pivot=(0.5, 1)), "Your smiths earned", 24, CREAM),
        ui("Amount", box((0, 0.5), (1, 0.5), pos=(0, 6), size=(-20, 84)), [
            text("$0", s(72), "#8CF27A", True),
            shadow(),
        ]),
        ui("Rewards", box((0.5, 0), pos=(0, 34), size=(340, 176), pivot=(0.5, 0)), [], [double, triple, collect]),
    ])
    return ui(ROOT, stretch(), [
        {"type": "OfflineEarningsPopUp", "m_amountUI": f"{PANEL}/Amount", "m_earnedAmountFormat": "#,##0", "m_symbol": "$",
         "m_earningsButtons": PANEL, "m_timeAwayUI": f"{PANEL}/Away", "m_timeAwayFormat": "You were away {0}"},
    ], [
        # Blocks the screens below: the pop-up is answered before the game goes on.
        ui("Shade", stretch(), [{"type": "Image", "color": "#000000B8", "raycastTarget": True}]),
        panel,
    ])


def write_all():
    write("Resources/Prefabs/Popups/OfflineEarningsPopUp.prefab.json", offline_earnings_popup())
