#!/usr/bin/env python3
"""Writes the tournament showcase: content/Scenes/Demos/Tournament.scene.json and its results area,
content/Scenes/Areas/TournamentResults.scene.json. Run it after changing them; the JSON is committed."""
import json
import pathlib

ROOT = pathlib.Path(__file__).resolve().parents[2] / "content" / "Scenes"
LANES = 8
FIXED_CELLS = 4
SEED = 5
PANEL = "#14161EDD"
INK = "#F4E9D8"
DIM = "#B9C2D0"


def rect(anchor_min, anchor_max, pos=(0, 0), size=(0, 0), pivot=(0.5, 0.5)):
    return {"type": "RectTransform", "anchorMin": list(anchor_min), "anchorMax": list(anchor_max),
            "anchoredPosition": list(pos), "sizeDelta": list(size), "pivot": list(pivot)}


def text(value, size, color=INK, align="MiddleCenter", best_fit=False):
    t = {"type": "Text", "text": value, "fontSize": size, "color": color, "alignment": align, "raycastTarget": False}
    if best_fit:
        t.update({"resizeTextForBestFit": True, "resizeTextMinSize": 10, "resizeTextMaxSize": size})
    return t


def image(color, radius=0, raycast=False):
    return {"type": "Image", "color": color, "cornerRadius": radius, "raycastTarget": raycast}


def button(name, path, label, pos, target, method):
    return {
        "name": name,
        "components": [
            rect((0.5, 0.5), (0.5, 0.5), pos, (230, 64)),
            image("#FFFFFF", 16, True),
            {"type": "Button", "targetGraphic": path,
             "colors": {"normalColor": "#C8702A", "highlightedColor": "#E6913F", "pressedColor": "#7E4315",
                        "disabledColor": "#5A5A5A99", "fadeDuration": 0.08},
             "onClick": [{"target": target, "method": method}]},
        ],
        "children": [{"name": "Label", "components": [rect((0, 0), (1, 1)), text(label, 26, "#FFFFFF")]}],
    }


def lane(i):
    top = 150 - i * 44
    return {
        "name": f"Lane {i}",
        "components": [
            rect((0.5, 0.5), (0.5, 0.5), (0, top), (500, 38)),
            image("#232836EE" if i else "#35405AEE", 10),
            {"type": "RankedPlayer", "m_isPlayer": i == 0},
            {"type": "DemoRacer", "_runner": f"#Canvas/Lanes/Lane {i}/Track/Runner",
             "_track": f"#Canvas/Lanes/Lane {i}/Track", "_label": f"#Canvas/Lanes/Lane {i}/Name:Text"},
        ],
        "children": [
            {"name": "Name", "components": [rect((0, 0), (0, 1), (8, 0), (150, 0), (0, 0.5)),
                                            text("", 18, INK if i else "#FFD36B", "MiddleLeft", True)]},
            {"name": "Track", "components": [rect((0, 0.5), (1, 0.5), (80, 0), (-176, 6), (0.5, 0.5)), image("#4A525C")],
             "children": [{"name": "Runner", "components": [
                 rect((0, 0.5), (0, 0.5), (0, 0), (22, 22), (0, 0.5)), image("#FFD36B" if i == 0 else "#7FB2E5", 11)]}]},
        ],
    }


def cell(name, path, pos, active=True):
    return {
        "name": name,
        "active": active,
        "components": [
            rect((0.5, 0.5), (0.5, 0.5), pos, (480, 44)),
            image("#1E2230EE", 12),
            {"type": "RankingCell", "m_pointsFormat": "{0} pts",
             "m_background": f"{path}:Image", "m_icon": f"{path}/Icon:Image", "m_nameText": f"{path}/Name:Text",
             "m_pointsText": f"{path}/Points:Text", "m_positionText": f"{path}/Icon/Position:Text",
             "m_fontSizeChangePerPosition": 1, "m_colorLocalPlayerDifferent": True,
             "m_otherBackgroundColor": "#1E2230EE", "m_playeBackgroundrColor": "#5A4218EE",
             "m_otherTextColor": INK, "m_playerTextColor": "#FFD36B",
             "m_normalColor": "#55607A"},
        ],
        "children": [
            {"name": "Icon", "components": [rect((0, 0.5), (0, 0.5), (6, 0), (34, 34), (0, 0.5)), image("#55607A", 17)],
             "children": [{"name": "Position", "components": [rect((0, 0), (1, 1)), text("", 18, "#10131A")]}]},
            {"name": "Name", "components": [rect((0, 0), (1, 1), (52, 0), (-170, 0), (0, 0.5)),
                                            {**text("", 24, INK, "MiddleLeft", True)}]},
            {"name": "Points", "components": [rect((1, 0), (1, 1), (-10, 0), (110, 0), (1, 0.5)), text("", 20, DIM, "MiddleRight")]},
        ],
    }


def main_scene():
    cells = [cell(f"Cell {i}", f"#Canvas/Ranking/Cell {i}", (0, 80 - i * 46)) for i in range(FIXED_CELLS)]
    extra = cell("Extra", "#Canvas/Ranking/Extra", (0, 80 - FIXED_CELLS * 46 - 8), active=False)
    canvas = {
        "name": "Canvas",
        "components": [{"type": "RectTransform"}, {"type": "Canvas", "sortingOrder": 0},
                       {"type": "CanvasScaler", "uiScaleMode": "ScaleWithScreenSize", "referenceResolution": [540, 960],
                        "matchWidthOrHeight": 1}],
        "children": [
            {"name": "Banner", "components": [rect((0.5, 1), (0.5, 1), (0, -12), (520, 118), (0.5, 1)), image(PANEL, 20)],
             "children": [
                 {"name": "Title", "components": [rect((0, 1), (1, 1), (0, -6), (-20, 40), (0.5, 1)), text("Tournament", 24, INK, "MiddleCenter", True)]},
                 {"name": "Status", "components": [rect((0, 1), (1, 1), (0, -44), (-20, 30), (0.5, 1)), text("", 20, "#FFD36B", "MiddleCenter", True)]},
                 {"name": "Field", "components": [rect((0, 0), (1, 0), (0, 6), (-20, 40), (0.5, 0)), text("", 15, DIM, "MiddleCenter", True)]},
             ]},
            {"name": "Lanes", "components": [rect((0.5, 0.5), (0.5, 0.5), (0, 120), (520, 380)), image("#00000000")],
             "children": [lane(i) for i in range(LANES)]},
            {"name": "Ranking", "components": [rect((0.5, 0.5), (0.5, 0.5), (0, -240), (520, 280)),
                                              image(PANEL, 20),
                                              {"type": "RealTimeRankingWidget",
                                               "m_elements": [f"#Canvas/Ranking/Cell {i}:RankingCell" for i in range(FIXED_CELLS)],
                                               "m_extraElement": "#Canvas/Ranking/Extra:RankingCell"}],
             "children": [{"name": "Heading", "components": [rect((0, 1), (1, 1), (0, -4), (-20, 30), (0.5, 1)), text("Live ranking", 18, DIM)]}]
             + cells + [extra]},
            {"name": "Decision", "active": False, "components": [rect((0.5, 0), (0.5, 0), (0, 50), (520, 80))],
             "children": [
                 button("Pass round", "#Canvas/Decision/Pass round", "Pass round (P)", (-125, 0), "#Tournament:DemoTournament", "PassRound"),
                 button("Fail round", "#Canvas/Decision/Fail round", "Fail round (F)", (125, 0), "#Tournament:DemoTournament", "FailRound"),
             ]},
        ],
    }
    return {"objects": [
        {"name": "Main Camera", "tag": "MainCamera", "transform": {"position": [0, 0, -10]},
         "components": [{"type": "Camera", "backgroundColor": "#1B2030", "clearFlags": "SolidColor"}]},
        {"name": "Save data", "components": [{"type": "TournamentDemoSaveData"}]},
        {"name": "Scenes", "components": [{"type": "SceneHandler"}]},
        {"name": "Tournament", "components": [{
            "type": "DemoTournament",
            "m_resultsAreaScene": {"m_name": "Areas/TournamentResults"},
            "m_competitorBadgePercentage": 0.5,
            "m_tournamentBadges": [{"$type": "Sprite", "tint": "#CD7F32"}, {"$type": "Sprite", "tint": "#C0C0C0"},
                                   {"$type": "Sprite", "tint": "#FFD700"}],
            "_racers": [f"#Canvas/Lanes/Lane {i}:DemoRacer" for i in range(LANES)],
            "_title": "#Canvas/Banner/Title:Text", "_status": "#Canvas/Banner/Status:Text",
            "_field": "#Canvas/Banner/Field:Text", "_decision": "#Canvas/Decision",
            "_rounds": 3, "_competitors": LANES - 1, "_eliminatedPerRound": 2, "_nameSeed": SEED,
        }]},
        canvas,
        {"name": "EventSystem", "components": [{"type": "EventSystem"}]},
    ]}


def results_scene():
    return {"objects": [{
        "name": "Results Root",
        "components": [{"type": "SceneRoot"}],
        "children": [{
            "name": "Results Canvas",
            "components": [{"type": "RectTransform"}, {"type": "Canvas", "sortingOrder": 10},
                           {"type": "CanvasScaler", "uiScaleMode": "ScaleWithScreenSize", "referenceResolution": [540, 960],
                            "matchWidthOrHeight": 1}],
            "children": [{
                "name": "Panel",
                "components": [rect((0.5, 0.5), (0.5, 0.5), (0, 120), (460, 120)), image("#0E1016F2", 22),
                               {"type": "Outline", "effectColor": "#FFD36B88", "effectDistance": [2, -2]},
                               {"type": "DemoResultsArea", "_headline": "#Results Root/Results Canvas/Panel/Headline:Text"}],
                "children": [
                    {"name": "Heading", "components": [rect((0, 1), (1, 1), (0, -10), (-20, 34), (0.5, 1)), text("Results", 26, "#FFD36B")]},
                    {"name": "Headline", "components": [rect((0, 0), (1, 0), (0, 14), (-24, 56), (0.5, 0)), text("", 22, INK, "MiddleCenter", True)]},
                ],
            }],
        }],
    }]}


def write(path, doc):
    path.parent.mkdir(parents=True, exist_ok=True)
    path.write_text(json.dumps(doc, ensure_ascii=False, indent=1) + "\n", encoding="utf-8")
    print(path)


if __name__ == "__main__":
    write(ROOT / "Demos" / "Tournament.scene.json", main_scene())
    write(ROOT / "Areas" / "TournamentResults.scene.json", results_scene())
