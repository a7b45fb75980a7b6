"""The pop-up templates (settings, full-screen fade), their animations, and the Forge scene's splash
panel, and the screens' settings control (called by build_forge.py; scenes.py places the scene pieces).

Pop-ups go on the service layer's pop-up canvas, whose reference is 1080 x 1920; they are laid out
here in the screens' 540 x 960 units and doubled, so they look the same size as the screens."""

from forgelib import canvas_scaler, r, rect, text, ui, write

S = 2                    # screen units to pop-up canvas units
FULL = ((0, 0), (1, 1))
GOLD = "#FFD27A"
CREAM = "#F3E6D0"
PANEL = "#2A2230F0"
TRACK_ON = (0.243, 0.557, 0.353)    # the switch's track when on (the game's green) ...
TRACK_OFF = (0.29, 0.267, 0.322)    # ... and off (a muted grey)
KNOB_X = 28              # the knob's centre sits this far either side of the switch's middle
SLIDE = 0.18             # seconds a switch takes to slide
FADE = 0.3               # seconds the full-screen cover takes to come up and to go


def s(v):
    """Screen units to pop-up units, for a number or a pair."""
    if isinstance(v, (list, tuple)):
        return [x * S for x in v]
    return v * S


def prect(anchor_min=(0.5, 0.5), anchor_max=None, pos=(0, 0), size=(100, 100), pivot=(0.5, 0.5)):
    return rect(anchor_min, anchor_max, s(pos), s(size), pivot)


def stretch():
    return rect(FULL[0], FULL[1], (0, 0), (0, 0))


def label(name, rc, value, size, color=CREAM, bold=False, align="MiddleCenter", scale=S):
    """A shadowed text; sizes in screen units, drawn at <scale> (1 on the scene's own canvases)."""
    return ui(name, rc, [
        text(value, size * scale, color, bold, align=align),
        {"type": "Shadow", "effectColor": "#000000A0", "effectDistance": [2 * scale, -2 * scale]},
    ])


def quiet(o):
    """Marks a control that plays its own click, so the automatic click of pressed controls leaves it out."""
    o["tag"] = "DontTriggerAutoButtonSound"
    return o


def call(target, method):
    return [{"target": target, "method": method}]


# ---- animation -----------------------------------------------------------------------------------

def curve(path, prop, keys, tangents="linear"):
    return {"path": path, "property": prop, "curve": {"keys": [r(list(k)) for k in keys], "tangents": tangents}}


def clip(length, curves):
    return {"$type": "AnimationClip", "length": length, "loop": False, "curves": curves}


def track(c0, c1, length):
    return [curve("", f"color.{ch}", [[0, a], [length, b]]) for ch, a, b in zip("rgb", c0, c1)]


def switch_clip(on_from, on_to, length):
    """The knob moves from one side to the other and the track's colour follows it."""
    x0 = s(KNOB_X if on_from else -KNOB_X)
    x1 = s(KNOB_X if on_to else -KNOB_X)
    c0 = TRACK_ON if on_from else TRACK_OFF
    c1 = TRACK_ON if on_to else TRACK_OFF
    curves = [curve("Knob", "anchoredPosition.x", [[0, x0], [length, x1]], "smooth" if on_from != on_to else "linear")]
    curves += track(c0, c1, length)
    return clip(length, curves)


def write_animations():
    # A state that shows where the switch stands holds its pose; a slide moves there.
    write("Resources/Animations/SettingsSwitch-On.json", switch_clip(True, True, 0.05))
    write("Resources/Animations/SettingsSwitch-Off.json", switch_clip(False, False, 0.05))
    write("Resources/Animations/SettingsSwitch-SlideOn.json", switch_clip(False, True, SLIDE))
    write("Resources/Animations/SettingsSwitch-SlideOff.json", switch_clip(True, False, SLIDE))
    write("Resources/Animations/SettingsSwitch-Animator.json", {
        "$type": "AnimatorController",
        "defaultState": "On",
        "states": [{"name": st, "clip": f"@Animations/SettingsSwitch-{st}", "loop": "Once"} for st in ["On", "Off", "SlideOn", "SlideOff"]],
    })

    alpha = "canvasGroup.alpha"
    write("Resources/Animations/FullScreenFade-Idle.json", clip(0.05, [curve("", alpha, [[0, 0], [0.05, 0]])]))
    write("Resources/Animations/FullScreenFade-FadeIn.json", clip(FADE, [curve("", alpha, [[0, 0], [FADE, 1]], "flat")]))
    write("Resources/Animations/FullScreenFade-FadeOut.json", clip(FADE, [curve("", alpha, [[0, 1], [FADE, 0]], "flat")]))
    # Up at once and held there, for a change that must happen within the press that asks for it.
    write("Resources/Animations/FullScreenFade-Covered.json", clip(0.05, [curve("", alpha, [[0, 1], [0.05, 1]])]))
    write("Resources/Animations/FullScreenFade-Animator.json", {
        "$type": "AnimatorController",
        "defaultState": "Idle",
        "states": [{"name": st, "clip": f"@Animations/FullScreenFade-{st}", "loop": "Once"} for st in ["Idle", "FadeIn", "FadeOut", "Covered"]],
    })


# ---- settings ------------------------------------------------------------------------------------

def switch(n, row, method):
    """A sliding switch: a rounded track that is the button, with a round knob on it."""
    path = f"{n}/Panel/{row}/Switch"
    return quiet(ui("Switch", prect((1, 0.5), pos=(-20, 0), size=(112, 56), pivot=(1, 0.5)), [
        {"type": "Image", "color": "#3E8E5A", "cornerRadius": s(28)},
        # No tint: the switch's look is its animator's, which a tint would fight over the track colour.
        {"type": "Button", "transition": "None", "onClick": call(f"{n}:PopUpSettings", method)},
        {"type": "Animator", "controller": "@Animations/SettingsSwitch-Animator", "updateMode": "UnscaledTime"},
        {"type": "AnimatorHelper"},
        {"type": "UIAnimator", "m_animator": path},
    ], [
        ui("Knob", prect(pos=(KNOB_X, 0), size=(48, 48)), [
            {"type": "Image", "color": CREAM, "cornerRadius": s(24), "raycastTarget": False},
            {"type": "Shadow", "effectColor": "#00000070", "effectDistance": s([0, -2])},
        ]),
    ]))


def setting_row(n, name, caption, y, method):
    return ui(name, prect((0, 1), (1, 1), pos=(0, y), size=(-48, 76), pivot=(0.5, 1)), [
        {"type": "Image", "color": "#FFFFFF12", "cornerRadius": s(18), "raycastTarget": False},
    ], [
        label("Label", prect((0, 0), (1, 1), pos=(24, 0), size=(-160, 0), pivot=(0, 0.5)), caption, 30, CREAM, True, "MiddleLeft"),
        switch(n, name, method),
    ])


def text_button(name, rc, color, caption, size, on_click, active=None):
    return ui(name, rc, [
        {"type": "Image", "color": color, "cornerRadius": s(20)},
        {"type": "Button", "transition": "ColorTint", "onClick": on_click},
        {"type": "Shadow", "effectColor": "#00000080", "effectDistance": s([0, -5])},
    ], [label("Label", stretch(), caption, size, "#FFFFFF", True)], active=active)


def settings_popup():
    n = "#PopUpSettings"
    return ui("PopUpSettings", stretch(), [
        {
            "type": "PopUpSettings",
            "m_soundToggle": f"{n}/Panel/Sound/Switch",
            "m_hapticToggleGroup": f"{n}/Panel/Haptics",
            "m_hapticToggle": f"{n}/Panel/Haptics/Switch",
            "m_feedbackButton": f"{n}/Panel/Feedback",
            "m_privacyPolicyButton": f"{n}/Panel/Privacy Policy",
        },
    ], [
        # Dims the game and takes the presses around the panel.
        ui("Backdrop", stretch(), [{"type": "Image", "color": "#000000A8", "raycastTarget": True}]),
        ui("Panel", prect(pos=(0, 20), size=(420, 360)), [
            {"type": "Image", "color": PANEL, "cornerRadius": s(28)},
            {"type": "Outline", "effectColor": "#C99A3E", "effectDistance": s([2, -2])},
        ], [
            label("Title", prect((0, 1), (1, 1), pos=(0, -28), size=(-120, 60), pivot=(0.5, 1)), "Settings", 46, GOLD, True),
            quiet(text_button("Close", prect((1, 1), pos=(-16, -16), size=(56, 56), pivot=(1, 1)), "#3A3344", "\u00d7", 40,
                        call(f"{n}:PopUpSettings", "OnClosePressed"))),
            setting_row(n, "Sound", "Sound", -112, "OnSoundTogglePressed"),
            setting_row(n, "Haptics", "Haptics", -204, "OnHapticTogglePressed"),
            # Authored hidden, as the pop-up keeps them: there is nothing for them to open yet.
            quiet(text_button("Feedback", prect((0.5, 0), pos=(-94, 18), size=(176, 52), pivot=(0.5, 0)), "#2F6FB0", "Feedback", 22,
                        call(f"{n}:PopUpSettings", "OnEmailPressed"), active=False)),
            text_button("Privacy Policy", prect((0.5, 0), pos=(94, 18), size=(176, 52), pivot=(0.5, 0)), "#2B2F3A", "Privacy", 22,
                        call(f"{n}:PopUpSettings", "OnPrivacyPolicyPressed"), active=False),
        ]),
    ])


# ---- full-screen fade ----------------------------------------------------------------------------

def fade_popup():
    n = "#PopUpFullScreenFade"
    return ui("PopUpFullScreenFade", stretch(), [
        # A raycast target over everything: while the cover is up, presses stop here.
        {"type": "Image", "color": "#0D0B10", "raycastTarget": True},
        {"type": "CanvasGroup", "alpha": 0, "blocksRaycasts": True},
        # Real time, so the cover still lifts while the game clock is stopped.
        {"type": "Animator", "controller": "@Animations/FullScreenFade-Animator", "updateMode": "UnscaledTime"},
        {"type": "AnimatorHelper"},
        {"type": "UIAnimator", "m_animator": n},
        {"type": "PopUpFullScreenFade", "m_animator": n},
    ])


# ---- scene pieces --------------------------------------------------------------------------------

SPLASH_ORDER = 500       # above the screens' canvas (0), below the pop-ups' (1000)


def scaler():
    return canvas_scaler()


def splash_canvas():
    """Covers the forge from the first frame until the first stage is in place."""
    n = "#Splash"
    return ui("Splash", {"type": "RectTransform"}, [
        {"type": "Canvas", "sortingOrder": SPLASH_ORDER},
        scaler(),
        {"type": "CanvasGroup", "alpha": 1, "blocksRaycasts": True},
        {"type": "FakeSplashScreen", "m_loadingText": f"{n}/Panel/Loading", "m_canvasGroup": n},
    ], [
        ui("Panel", stretch(), [{"type": "Image", "color": "#16110E", "raycastTarget": True}], [
            ui("Glow", rect((0.5, 0.5), pos=(0, 40), size=(420, 420)), [
                {"type": "Image", "color": "#E07B2A22", "cornerRadius": 210, "raycastTarget": False},
            ]),
            label("Title", rect((0, 0.5), (1, 0.5), pos=(0, 70), size=(0, 96)), "IRONMERE", 76, GOLD, True, scale=1),
            label("Tagline", rect((0, 0.5), (1, 0.5), pos=(0, 6), size=(-40, 40)), "Forge steel for the army", 26, CREAM, scale=1),
            label("Loading", rect((0, 0), (1, 0), pos=(0, 120), size=(0, 40), pivot=(0.5, 0)), "Loading\u2026", 28, CREAM, scale=1),
        ]),
    ])


def settings_button(screen):
    """The round gear control in a screen's top right corner that opens the settings pop-up."""
    n = f"#{screen}/Settings"
    # The gear is a font character; its cog sits a little low in the line, so it is lifted to the middle.
    gear = [ui("Gear", rect((0, 0), (1, 1), pos=(0, 2), size=(0, 0)), [text("\u2699", 38, CREAM)])]
    # The pop-up greets its opening with its own click.
    return quiet(ui("Settings", rect((1, 1), pos=(-10, -6), size=(50, 50), pivot=(1, 1)), [
        {"type": "Image", "color": "#15131CDD", "cornerRadius": 25},
        {"type": "Button", "transition": "ColorTint", "onClick": call(f"{n}:SettingsButton", "OnPress")},
        {"type": "Outline", "effectColor": "#C99A3E90", "effectDistance": [1, -1]},
        {"type": "SettingsButton"},
    ], gear))


def scene_objects():
    return [splash_canvas()]


def write_all():
    write_animations()
    write("Resources/Prefabs/Popups/PopUpSettings.prefab.json", settings_popup())
    write("Resources/Prefabs/Popups/PopUpFullScreenFade.prefab.json", fade_popup())
