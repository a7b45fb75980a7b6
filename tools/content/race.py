"""Writes the ghost race demo: its scene, the runner skins (items and models) and the ghost template."""
import json
import math
import os

ROOT = os.path.join(os.path.dirname(__file__), "..", "..", "content")


def write(rel, data):
    path = os.path.join(ROOT, rel)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w", encoding="utf-8") as f:
        json.dump(data, f, indent=2)
        f.write("\n")


def mesh(name, kind, colour, pos=(0, 0, 0), scale=(1, 1, 1), rot=None):
    t = {"position": list(pos), "scale": list(scale)}
    if rot:
        t["rotation"] = list(rot)
    return {"name": name, "transform": t, "components": [
        {"type": "MeshFilter", "mesh": f"@Builtin/Meshes/{kind}"},
        {"type": "MeshRenderer", "materials": [{"color": colour}]}]}


def figure(body, head):
    return [mesh("Body", "Capsule", body, (0, 0.55, 0), (0.5, 0.55, 0.5)),
            mesh("Head", "Sphere", head, (0, 1.25, 0), (0.38, 0.38, 0.38)),
            mesh("Nose", "Cube", head, (0, 1.25, 0.2), (0.12, 0.12, 0.12))]


SKINS = [("Ember", "ember", "#D9622B", "#F2C29B"),
         ("Frost", "frost", "#4F9CD9", "#DDEFFF"),
         ("Moss", "moss", "#5E9E4A", "#D8E8B0"),
         ("Gold", "gold", "#D4A935", "#FFF0B8")]

for title, cid, body, head in SKINS:
    write(f"Resources/Demos/RaceSkins/Items/{title}.json", {"$type": "InventoryItemData", "clientID": cid})
    write(f"Resources/Demos/RaceSkins/Models/{title}.prefab.json", {"name": title, "components": [], "children": figure(body, head)})

write("Resources/Demos/RaceRoad.prefab.json", mesh("Road", "Cube", "#5B5560", scale=(2.8, 0.04, 1)))

write("Resources/Demos/RaceGhost.prefab.json", {
    "name": "Ghost",
    "components": [{"type": "GhostPlayer", "m_lerpTime": 0.6, "m_fixedUpdate": False}],
    "children": [mesh("Body", "Capsule", "#A8DCFF66", (0, 0.55, 0), (0.5, 0.55, 0.5)),
                 mesh("Head", "Sphere", "#E8F6FF66", (0, 1.25, 0), (0.38, 0.38, 0.38))]})

RX, RZ = 7.0, 4.2
points = []
for i in range(10):
    a = -math.pi / 2 + i * 2 * math.pi / 10
    points.append([round(RX * math.cos(a) * -1, 3) * -1, 0.03, round(RZ * math.sin(a), 3)])
# Start at the bottom middle and run anticlockwise seen from above (towards +X first).
points = [[round(RX * math.sin(i * 2 * math.pi / 10), 3), 0.03, round(-RZ * math.cos(i * 2 * math.pi / 10), 3)] for i in range(10)]

BUTTON_COLOURS = {"normalColor": "#C8702A", "highlightedColor": "#E6913F", "pressedColor": "#7E4315",
                  "disabledColor": "#5A5A5A99", "fadeDuration": 0.08}


def rect(**kw):
    d = {"type": "RectTransform"}
    d.update(kw)
    return d


def label(name, text, size, colour="#FFFFFF", **r):
    return {"name": name, "components": [rect(**r), {"type": "Text", "text": text, "fontSize": size, "color": colour,
                                                         "alignment": "MiddleCenter", "raycastTarget": False}]}


def button(path, name, text, method, width):
    return {"name": name, "components": [
        rect(sizeDelta=[width, 56]),
        {"type": "Image", "color": "#FFFFFF", "cornerRadius": 16},
        {"type": "Button", "targetGraphic": f"#{path}/{name}", "colors": BUTTON_COLOURS, "interactable": True,
         "onClick": [{"target": "#Canvas/Garage:DemoGarage", "method": method}]},
        {"type": "LayoutElement", "preferredHeight": 56, "preferredWidth": width}],
        "children": [label("Label", text, 26, anchorMin=[0, 0], anchorMax=[1, 1], sizeDelta=[0, 0])]}


def row(name, children):
    return {"name": name, "components": [
        rect(sizeDelta=[0, 56]),
        {"type": "HorizontalLayoutGroup", "spacing": 10, "childControlWidth": True, "childControlHeight": True,
         "childForceExpandWidth": True, "childForceExpandHeight": True},
        {"type": "LayoutElement", "preferredHeight": 56}], "children": children}


pads = [("Pad 1", 8.0, -0.6), ("Pad 2", 17.0, 0.6), ("Pad 3", 26.0, 0.0)]

scene = {"objects": [
    {"name": "Main Camera", "tag": "MainCamera", "transform": {"position": [0, 25, -17], "rotation": [57, 0, 0]},
     "components": [{"type": "Camera", "fieldOfView": 50, "nearClipPlane": 0.3, "farClipPlane": 100,
                     "backgroundColor": "#1B2030", "clearFlags": "SolidColor"}]},
    {"name": "Sun", "transform": {"rotation": [50, -30, 0]},
     "components": [{"type": "Light", "lightType": "Directional", "color": "#FFF1DC", "intensity": 1.0}]},
    mesh("Ground", "Plane", "#3A4A3C", scale=(5, 1, 5)),
    {"name": "Ghosts", "components": [{"type": "GhostManager", "m_frameRate": 30, "m_useRubberBandingOnPlay": True}]},
    {"name": "Track", "components": [
        {"type": "PathSpline", "closed": True, "interpolation": "CatmullRom", "points": points},
        {"type": "LineRenderer", "startWidth": 0.08, "endWidth": 0.08, "startColor": "#8A8492", "endColor": "#8A8492"},
        {"type": "DemoPathLine", "samples": 128}]},
    mesh("Start Line", "Cube", "#F4F1E8", scale=(2.8, 0.06, 0.3)),
    {"name": "Pads", "children": [dict(mesh(n, "Cube", "#3FC7B0", scale=(0.9, 0.05, 0.9)),
                                       components=mesh(n, "Cube", "#3FC7B0")["components"] + [{"type": "DemoBoostPad", "distance": d, "lane": l}])
                                  for n, d, l in pads]},
    {"name": "Runner", "components": [{"type": "ModelSwapper"}]},
    {"name": "Race", "components": [{"type": "DemoRace", "levelId": "race", "track": "#Track", "runner": "#Runner",
                                     "ghostTemplate": "@Demos/RaceGhost", "status": "#Canvas/Banner/Status", "startLine": "#Start Line", "roadPiece": "@Demos/RaceRoad",
                                     "pads": [f"#Pads/{n}" for n, _, _ in pads]}]},
    {"name": "Canvas", "components": [rect(), {"type": "Canvas", "sortingOrder": 0},
                                      {"type": "CanvasScaler", "uiScaleMode": "ScaleWithScreenSize",
                                       "referenceResolution": [540, 960], "matchWidthOrHeight": 1}],
     "children": [
         {"name": "Banner", "components": [rect(anchorMin=[0.5, 1], anchorMax=[0.5, 1], pivot=[0.5, 1], anchoredPosition=[0, -16], sizeDelta=[500, 120]),
                                           {"type": "Image", "color": "#14161EDD", "cornerRadius": 20, "raycastTarget": False}],
          "children": [
              label("Title", "Ghost race", 34, "#F4E9D8", anchorMin=[0, 1], anchorMax=[1, 1], pivot=[0.5, 1], anchoredPosition=[0, -6], sizeDelta=[-20, 44]),
              label("Status", "cross the line", 20, "#FFD98A", anchorMin=[0, 1], anchorMax=[1, 1], pivot=[0.5, 1], anchoredPosition=[0, -52], sizeDelta=[-20, 30]),
              label("Hint", "arrows or WASD: steer, faster, slower", 16, "#B9C2D0", anchorMin=[0, 0], anchorMax=[1, 0], pivot=[0.5, 0], anchoredPosition=[0, 8], sizeDelta=[-20, 26])]},
         {"name": "Garage", "components": [
             rect(anchorMin=[0.5, 0], anchorMax=[0.5, 0], pivot=[0.5, 0], anchoredPosition=[0, 16], sizeDelta=[500, 200]),
             {"type": "Image", "color": "#14161EDD", "cornerRadius": 22, "raycastTarget": False},
             {"type": "VerticalLayoutGroup", "padding": {"left": 16, "right": 16, "top": 12, "bottom": 16}, "spacing": 10,
              "childControlWidth": True, "childControlHeight": True, "childForceExpandWidth": True, "childForceExpandHeight": False},
             {"type": "DemoGarage", "skins": [f"@Demos/RaceSkins/Items/{t}" for t, _, _, _ in SKINS],
              "models": [f"@Demos/RaceSkins/Models/{t}" for t, _, _, _ in SKINS],
              "swapper": "#Runner", "label": "#Canvas/Garage/Skin Row/Skin Name"}],
          "children": [
              {"name": "Caption", "components": [rect(sizeDelta=[0, 28]), {"type": "Text", "text": "Garage", "fontSize": 22, "color": "#F4E9D8", "alignment": "MiddleCenter", "raycastTarget": False},
                                                 {"type": "LayoutElement", "preferredHeight": 28}]},
              row("Skin Row", [button("Canvas/Garage/Skin Row", "Previous", "<", "Previous", 70),
                               {"name": "Skin Name", "components": [rect(sizeDelta=[0, 56]), {"type": "Text", "text": "", "fontSize": 24, "color": "#FFFFFF", "alignment": "MiddleCenter", "raycastTarget": False},
                                                                    {"type": "LayoutElement", "preferredHeight": 56, "preferredWidth": 260}]},
                               button("Canvas/Garage/Skin Row", "Next", ">", "Next", 70)]),
              row("Action Row", [button("Canvas/Garage/Action Row", "Unlock", "Unlock", "Unlock", 140),
                                 button("Canvas/Garage/Action Row", "Wear", "Wear", "Equip", 140),
                                 button("Canvas/Garage/Action Row", "Skip", "Skip", "Skip", 140)])]}]},
]}
write("Scenes/Demos/Race.scene.json", scene)
