"""Helpers that build the content JSON of scenes and templates as plain dictionaries."""

import json
import os

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
CONTENT = os.path.join(ROOT, "content")


def r(v, digits=4):
    """Rounds a number or a vector for the file; -0.0 becomes 0."""
    if isinstance(v, (list, tuple)):
        return [r(x, digits) for x in v]
    return round(v, digits) + 0.0 if isinstance(v, float) else v


def transform(pos=None, rot=None, scale=None):
    """The transform entry of an object or instance; a bare number scales evenly."""
    t = {}
    if pos is not None:
        t["position"] = r(list(pos))
    if rot is not None:
        t["rotation"] = r(list(rot))
    if scale is not None:
        t["scale"] = r(list(scale)) if isinstance(scale, (list, tuple)) else [r(scale)] * 3
    return t


def obj(name, pos=None, rot=None, scale=None, components=(), children=(), active=None, tag=None, layer=None):
    o = {"name": name}
    if tag:
        o["tag"] = tag
    if layer is not None:
        o["layer"] = layer
    if active is not None:
        o["active"] = active
    t = transform(pos, rot, scale)
    if t:
        o["transform"] = t
    o["components"] = list(components)
    if children:
        o["children"] = list(children)
    return o


def instance(template, name=None, pos=None, rot=None, scale=None, sets=None, active=None):
    o = {"template": template}
    if name:
        o["name"] = name
    if active is not None:
        o["active"] = active
    t = transform(pos, rot, scale)
    if t:
        o["transform"] = t
    if sets:
        o["set"] = sets
    return o


def material(color, shader="Lit", **extra):
    m = {"shader": shader, "color": color}
    m.update(extra)
    return m


def shape(name, mesh, mat, pos=None, rot=None, scale=None, children=(), active=None):
    """A visible piece: a built-in or authored mesh with one material (or a list of them)."""
    mats = mat if isinstance(mat, list) else [mat]
    mesh_ref = mesh if mesh.startswith("@") else "@Builtin/Meshes/" + mesh
    return obj(name, pos, rot, scale, [
        {"type": "MeshFilter", "mesh": mesh_ref},
        {"type": "MeshRenderer", "materials": mats},
    ], children, active)


def particles(**fields):
    p = {"type": "ParticleSystem"}
    p.update(fields)
    return p


# Every canvas of the game scales alike: by width on a window narrower than the portrait reference, so
# nothing is cut off at the sides, and on a wider one between width and height, so the controls keep
# a comfortable size instead of shrinking with the height alone.
def canvas_scaler():
    return {"type": "CanvasScaler", "uiScaleMode": "ScaleWithScreenSize", "referenceResolution": [540, 960],
            "matchWidthOrHeight": 0.6, "fitWidthWhenNarrower": True}


def rect(anchor_min=(0.5, 0.5), anchor_max=None, pos=(0, 0), size=(100, 100), pivot=(0.5, 0.5)):
    return {
        "type": "RectTransform",
        "anchorMin": list(anchor_min),
        "anchorMax": list(anchor_max if anchor_max is not None else anchor_min),
        "anchoredPosition": list(pos),
        "sizeDelta": list(size),
        "pivot": list(pivot),
    }


def ui(name, rect_component, components=(), children=(), active=None):
    o = {"name": name}
    if active is not None:
        o["active"] = active
    o["components"] = [rect_component] + list(components)
    if children:
        o["children"] = list(children)
    return o


def text(value, size, color="#FFFFFF", bold=False, align="MiddleCenter", **extra):
    t = {"type": "Text", "text": value, "fontSize": size, "color": color, "alignment": align, "raycastTarget": False}
    if bold:
        t["fontStyle"] = "Bold"
    t.update(extra)
    return t


def write(relative, value, header=None):
    path = os.path.join(CONTENT, relative)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    body = json.dumps(value, indent=2)
    body = collapse_vectors(body)
    with open(path, "w", encoding="utf-8") as f:
        if header:
            for line in header.strip().splitlines():
                f.write("// " + line + "\n")
        f.write(body)
        f.write("\n")
    print("wrote", os.path.relpath(path, ROOT))


def collapse_vectors(body):
    """json.dumps(indent) puts every number on its own line; short lists of scalars read better on one."""
    out = []
    lines = body.split("\n")
    i = 0
    while i < len(lines):
        line = lines[i]
        if line.rstrip().endswith("["):
            j = i + 1
            items = []
            while j < len(lines) and not lines[j].strip().startswith("]"):
                s = lines[j].strip()
                if s.endswith("{") or s.endswith("[") or ":" in s:
                    break
                items.append(s.rstrip(","))
                j += 1
            if j < len(lines) and lines[j].strip().startswith("]") and len(items) <= 6:
                closing = lines[j].strip()
                out.append(line.rstrip() + ", ".join(items) + closing)
                i = j + 1
                continue
        out.append(line)
        i += 1
    return "\n".join(out)
