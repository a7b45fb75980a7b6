"""The game's sound: the mixer, the clips (synth patches and built-in recipes), the named sound list,
the service layer's audio template, and the forge's music and sound components for the Forge scene
(called by build_forge.py).

Every clip is short and soft-edged: the interface sounds are heard hundreds of times a session and the
forge's strikes several times a second, so nothing starts with a hard edge or rings on; the music bed
is slow and sparse enough to sit under an hour of play.
"""

from forgelib import obj, write

CLIPS = "Audio/Clips/"


def clip_ref(name):
    return "@" + CLIPS + name


def ref(name, volume):
    return {"audioClip": clip_ref(name), "volume": volume}


def layer(waveform, attack, decay, sustain, release, volume, notes, **extra):
    lay = {"waveform": waveform, "attack": attack, "decay": decay, "sustain": sustain, "release": release, "volume": volume}
    lay.update(extra)
    lay["notes"] = notes
    return lay


def note(start, duration, pitch, volume=1.0):
    n = {"start": start, "duration": duration}
    if isinstance(pitch, (int, float)):
        n["hz"] = pitch
    else:
        n["note"] = pitch
    if volume != 1.0:
        n["volume"] = volume
    return n


def synth(layers, **fields):
    patch = dict(fields)
    patch["layers"] = layers
    return {"$type": "AudioClip", "synth": patch}


def recipe(name):
    return {"$type": "AudioClip", "recipe": name}


# ---- the mixer -------------------------------------------------------------------------------

def mixer():
    # The music sits a little under the effects, so strikes and clicks read over it.
    return {
        "$type": "AudioMixer",
        "groups": [
            {"name": "Master"},
            {"name": "Music", "parent": "Master", "volume": -5},
            {"name": "SFX", "parent": "Master"},
        ],
        "snapshots": {
            "All": {},
            "None": {"Music": -80, "SFX": -80},
            "Music": {"SFX": -80},
            "SFX": {"Music": -80},
        },
        "exposedParameters": {"MasterVolume": "Master", "MusicVolume": "Music", "SFXVolume": "SFX"},
        "startSnapshot": "All",
    }


# ---- interface sounds ------------------------------------------------------------------------

def soft_click():
    # A rounded tock rather than a tick: a 2 ms rise, a low fundamental that falls a little, no noise.
    return synth([
        layer("Sine", 0.002, 0.035, 0, 0.03, 0.55, [note(0, 0.012, 880)], harmonics=[0.12], pitchSweep=-3, lowPass=3500),
        layer("Sine", 0.002, 0.02, 0, 0.02, 0.18, [note(0, 0.006, 1320)], lowPass=3500),
    ])


# ---- the forge -------------------------------------------------------------------------------

def strike():
    # Hammer on hot iron over an anvil: a muffled contact, a short inharmonic ring and a low thump.
    # Softer and shorter than a bare anvil, since five smiths strike over and over.
    return synth([
        layer("Noise", 0.0008, 0.018, 0, 0.03, 0.26, [note(0, 0.012, "A4")], lowPass=2200),
        layer("Sine", 0.0015, 0.32, 0, 0.22, 0.34, [note(0, 0.22, 660)]),
        layer("Sine", 0.0015, 0.18, 0, 0.14, 0.14, [note(0, 0.12, 1790)]),
        layer("Sine", 0.0015, 0.08, 0, 0.06, 0.05, [note(0, 0.05, 3410)]),
        layer("Sine", 0.003, 0.12, 0, 0.08, 0.32, [note(0, 0.06, 150)]),
    ], seed=7)


def coin_soft():
    # One small coin: two quick, quiet chimes.
    return synth([
        layer("Triangle", 0.002, 0.1, 0, 0.08, 0.4, [note(0, 0.03, "E6"), note(0.045, 0.07, "B6", 0.8)], lowPass=5000),
    ])


def coins():
    # A weapon's pay: a little run of coins landing on each other.
    steps = [("E6", 0.0, 1.0), ("G#6", 0.055, 0.85), ("B6", 0.11, 0.8), ("E7", 0.17, 0.7)]
    return synth([
        layer("Sine", 0.002, 0.22, 0, 0.18, 0.42, [note(t, 0.08, n, v) for n, t, v in steps], harmonics=[0.0, 0.22]),
        layer("Triangle", 0.002, 0.06, 0, 0.05, 0.14, [note(0.0, 0.02, "B5"), note(0.11, 0.02, "E6")], lowPass=4500),
    ])


# ---- the music bed ---------------------------------------------------------------------------

MUSIC_TEMPO = 72
# Eight slow bars in F: warm sevenths that move by small steps and lead back to the start.
MUSIC_BARS = [
    (["F3", "A3", "C4", "E4"], "F2", "C3"),
    (["E3", "G3", "C4", "D4"], "E2", "C3"),
    (["D3", "F3", "A3", "C4"], "D2", "A2"),
    (["D4", "F4", "A3", "Bb3"], "Bb1", "F2"),
    (["F3", "A3", "C4", "F4"], "F2", "C3"),
    (["E3", "G3", "A3", "C4"], "A1", "E2"),
    (["D3", "F3", "G3", "Bb3"], "G1", "D2"),
    (["C3", "F3", "G3", "C4"], "C2", "G2"),
]
# A sparse bell line over it (beat in the bar, note, length in beats); every bar leaves room.
MUSIC_MELODY = [
    [(1.0, "A5", 1.2), (2.5, "C6", 1.4)],
    [(1.0, "G5", 1.4), (3.0, "E5", 0.9)],
    [(1.0, "F5", 1.0), (2.5, "A5", 1.4)],
    [(1.0, "D6", 1.2), (2.5, "C6", 1.4)],
    [(1.0, "A5", 0.9), (2.0, "G5", 0.9), (3.0, "F5", 0.9)],
    [(1.5, "E5", 2.0)],
    [(1.0, "D5", 0.9), (2.0, "F5", 0.9), (3.0, "G5", 0.9)],
    [(2.0, "C6", 1.8)],
]


def music_main():
    pad = layer("Sine", 0.9, 1.6, 0.8, 1.6, 0.12, [], harmonics=[0.25, 0.08], lowPass=1700)
    bass = layer("Sine", 0.03, 0.9, 0.55, 0.5, 0.3, [], harmonics=[0.3, 0.06], lowPass=900)
    pluck = layer("Triangle", 0.004, 0.35, 0, 0.3, 0.05, [], lowPass=1800, pan=0.35)
    bell = layer("Sine", 0.006, 1.1, 0, 0.9, 0.075, [], harmonics=[0.0, 0.18], pan=-0.3)
    for bar, ((chord, root, fifth), melody) in enumerate(zip(MUSIC_BARS, MUSIC_MELODY)):
        at = bar * 4.0
        pad["notes"] += [note(at, 3.7, n, 0.9 if i == 0 else 1.0) for i, n in enumerate(chord)]
        bass["notes"] += [note(at, 1.8, root), note(at + 2.0, 1.5, fifth, 0.7)]
        pluck["notes"] += [note(at + 1.5, 0.4, chord[-1], 0.9), note(at + 3.5, 0.4, chord[1], 0.7)]
        bell["notes"] += [note(at + beat, length, n) for beat, n, length in melody]
    return synth([pad, bass, pluck, bell], sampleRate=22050, stereo=True, tempo=MUSIC_TEMPO, length=len(MUSIC_BARS) * 4, loop=True)


# ---- what is written -------------------------------------------------------------------------

def clips():
    return {
        "Click": soft_click(),
        "ButtonPositive": recipe("Positive"),
        "ButtonNegative": recipe("Negative"),
        "MusicMain": music_main(),
        "MusicMenu": recipe("MusicMenu"),
        "Upgrade": recipe("Upgrade"),
        "Talk": recipe("Talk"),
        "NewRecord": recipe("Record"),
        "PrizeCoins": recipe("Coin"),
        "TopReward": recipe("Reward"),
        "KeyUnlocked": recipe("Unlock"),
        "TargetHit": recipe("Reveal"),
        "TallyUp": recipe("TallyUp"),
        "TallyDown": recipe("TallyDown"),
        "Forge-Strike": strike(),
        "Forge-CoinSoft": coin_soft(),
        "Forge-Coins": coins(),
        "Forge-Reveal": recipe("Reveal"),
        "Forge-Cheer": recipe("Cheer"),
    }


def sound_list():
    # In the order the list declares them.
    return {
        "$type": "AudioSoundList",
        "Example": ref("Click", 0.6),
        "ButtonPositive": ref("ButtonPositive", 0.6),
        "ButtonNegative": ref("ButtonNegative", 0.6),
        "AutoButton": ref("Click", 0.55),
        "MusicMain": ref("MusicMain", 0.6),
        "MusicMenu": ref("MusicMenu", 0.5),
        "UpgradeButton": ref("Upgrade", 0.65),
        "Talk": ref("Talk", 0.5),
        "NewRecord": ref("NewRecord", 0.75),
        "PrizeBoxCoins": ref("PrizeCoins", 0.65),
        "PrizeBoxTopReward": ref("TopReward", 0.75),
        "PrizeBoxKeyUnlocked": ref("KeyUnlocked", 0.7),
        "ProgressRewardTargetHit": ref("TargetHit", 0.7),
        "CoinWidgetTallyUp": ref("TallyUp", 0.35),
        "CoinWidgetTallyDown": ref("TallyDown", 0.35),
    }


def service_template():
    """What the service layer's start-up places under its host: the audio set-up and the click sound."""
    return obj("Audio", components=[
        {
            "type": "AudioInterface",
            "m_audioMixer": "@Audio/Mixer",
            "m_allSnapshot": "@Audio/Mixer/All",
            "m_noneSnapshot": "@Audio/Mixer/None",
            "m_musicSnapshot": "@Audio/Mixer/Music",
            "m_sfxSnapshot": "@Audio/Mixer/SFX",
            "m_audioSoundList": "@Audio/SoundList",
        },
        {"type": "AudioAutoButton"},
    ])


def managers():
    """The Forge scene's sound managers: the music bed and the line's effects."""
    return [
        obj("Music", components=[{"type": "ForgeMusic"}]),
        obj("Forge Sounds", components=[{
            "type": "ForgeSounds",
            "m_strike": ref("Forge-Strike", 0.5),
            "m_hitCoins": ref("Forge-CoinSoft", 0.22),
            "m_weaponCoins": ref("Forge-Coins", 0.5),
            "m_reveal": ref("Forge-Reveal", 0.55),
            "m_cheer": ref("Forge-Cheer", 0.4),
        }]),
    ]


def write_all():
    write("Resources/Audio/Mixer.json", mixer())
    for name, value in clips().items():
        write(f"Resources/{CLIPS}{name}.json", value)
    write("Resources/Audio/SoundList.json", sound_list())
    write("Resources/Prefabs/Services/Audio.prefab.json", service_template())
