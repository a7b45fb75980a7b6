"""Small low-poly mesh builder for the forge line's authored meshes.

Parts are convex lofts: a chain of rings (lists of points; a ring of one point is an apex) joined
face by face, with flat normals, written as the engine's serialised mesh fields. The world is
left-handed (+X right, +Y up, +Z away from the viewer); a triangle is wound clockwise seen from
the side its normal points to, so cross(b - a, c - a) points outwards.
"""

import math


def sub(a, b):
    return (a[0] - b[0], a[1] - b[1], a[2] - b[2])


def add(a, b):
    return (a[0] + b[0], a[1] + b[1], a[2] + b[2])


def scale(a, s):
    return (a[0] * s, a[1] * s, a[2] * s)


def cross(a, b):
    return (a[1] * b[2] - a[2] * b[1], a[2] * b[0] - a[0] * b[2], a[0] * b[1] - a[1] * b[0])


def dot(a, b):
    return a[0] * b[0] + a[1] * b[1] + a[2] * b[2]


def norm(a):
    length = math.sqrt(dot(a, a))
    return (0.0, 1.0, 0.0) if length < 1e-12 else scale(a, 1.0 / length)


def centroid(points):
    n = float(len(points))
    return (sum(p[0] for p in points) / n, sum(p[1] for p in points) / n, sum(p[2] for p in points) / n)


class MeshBuilder:
    """Collects flat-shaded faces per sub-mesh; faces keep the order they were added in."""

    def __init__(self, submeshes=1):
        self.vertices = []
        self.normals = []
        self.colors = []
        self.parts = [[] for _ in range(submeshes)]

    def polygon(self, points, inside, part=0, color=None):
        """A convex planar polygon, turned so its normal points away from `inside`."""
        points = [tuple(p) for p in points]
        # Drop repeated corners (a ring meeting an apex leaves degenerate edges).
        clean = []
        for p in points:
            if not clean or dot(sub(p, clean[-1]), sub(p, clean[-1])) > 1e-14:
                clean.append(p)
        if len(clean) > 1 and dot(sub(clean[0], clean[-1]), sub(clean[0], clean[-1])) < 1e-14:
            clean.pop()
        if len(clean) < 3:
            return
        c = centroid(clean)
        n = (0.0, 0.0, 0.0)
        for i in range(1, len(clean) - 1):
            n = add(n, cross(sub(clean[i], clean[0]), sub(clean[i + 1], clean[0])))
        if dot(n, n) < 1e-16:
            return
        if dot(n, sub(c, inside)) < 0:
            clean.reverse()
            n = scale(n, -1)
        n = norm(n)
        base = len(self.vertices)
        for p in clean:
            self.vertices.append(p)
            self.normals.append(n)
            self.colors.append(color)
        for i in range(1, len(clean) - 1):
            self.parts[part].extend([base, base + i, base + i + 1])

    def loft(self, rings, part=0, cap_start=True, cap_end=True, color=None):
        """Joins consecutive rings (equal point counts, or one point for an apex) into a convex solid."""
        inside = centroid([centroid(r) for r in rings])
        count = max(len(r) for r in rings)
        full = [r if len(r) == count else [r[0]] * count for r in rings]
        for a, b in zip(full, full[1:]):
            for j in range(count):
                k = (j + 1) % count
                self.polygon([a[j], a[k], b[k], b[j]], inside, part, color)
        if cap_start and len(rings[0]) > 2:
            self.polygon(rings[0], inside, part, color)
        if cap_end and len(rings[-1]) > 2:
            self.polygon(rings[-1], inside, part, color)

    def sphere(self, center, radii, part=0, color=None, longitude=12, latitude=7):
        """An ellipsoid with smooth normals (the only part here that is not flat-shaded)."""
        cx, cy, cz = center
        rx, ry, rz = radii if isinstance(radii, (list, tuple)) else (radii, radii, radii)
        base = len(self.vertices)
        for i in range(latitude + 1):
            a = math.pi * i / latitude
            for j in range(longitude + 1):
                b = 2 * math.pi * j / longitude
                ux, uy, uz = math.sin(a) * math.cos(b), math.cos(a), math.sin(a) * math.sin(b)
                self.vertices.append((cx + rx * ux, cy + ry * uy, cz + rz * uz))
                self.normals.append(norm((ux / rx, uy / ry, uz / rz)))
                self.colors.append(color)
        row = longitude + 1
        for i in range(latitude):
            for j in range(longitude):
                a, b, c, d = base + i * row + j, base + i * row + j + 1, base + (i + 1) * row + j + 1, base + (i + 1) * row + j
                for tri in ((a, b, c), (a, c, d)):
                    p0, p1, p2 = (self.vertices[k] for k in tri)
                    n = cross(sub(p1, p0), sub(p2, p0))
                    if dot(n, n) < 1e-16:
                        continue
                    if dot(n, sub(p0, center)) < 0:
                        tri = (tri[0], tri[2], tri[1])
                    self.parts[part].extend(tri)

    def capsule(self, center, radius, stretch, part=0, color=None, longitude=12, latitude=8):
        """A sphere of `radius` pulled apart by `stretch` above and below its equator."""
        cx, cy, cz = center
        base = len(self.vertices)
        rings = []
        for i in range(latitude + 1):
            a = math.pi * i / latitude
            if i <= latitude // 2:
                rings.append((a, stretch))
            if i >= latitude // 2:
                rings.append((a, -stretch))
        for a, dy in rings:
            for j in range(longitude + 1):
                b = 2 * math.pi * j / longitude
                ux, uy, uz = math.sin(a) * math.cos(b), math.cos(a), math.sin(a) * math.sin(b)
                self.vertices.append((cx + radius * ux, cy + radius * uy + dy, cz + radius * uz))
                self.normals.append((ux, uy, uz))
                self.colors.append(color)
        row = longitude + 1
        for i in range(len(rings) - 1):
            for j in range(longitude):
                a, b, c, d = base + i * row + j, base + i * row + j + 1, base + (i + 1) * row + j + 1, base + (i + 1) * row + j
                for tri in ((a, b, c), (a, c, d)):
                    p0, p1, p2 = (self.vertices[k] for k in tri)
                    n = cross(sub(p1, p0), sub(p2, p0))
                    if dot(n, n) < 1e-16:
                        continue
                    if dot(n, self.normals[tri[0]]) < 0:
                        tri = (tri[0], tri[2], tri[1])
                    self.parts[part].extend(tri)

    def box(self, center, size, part=0, color=None):
        cx, cy, cz = center
        hx, hy, hz = size[0] / 2, size[1] / 2, size[2] / 2
        lower = [(cx - hx, cy - hy, cz - hz), (cx + hx, cy - hy, cz - hz), (cx + hx, cy - hy, cz + hz), (cx - hx, cy - hy, cz + hz)]
        upper = [(x, cy + hy, z) for (x, _, z) in lower]
        self.loft([lower, upper], part, color=color)

    def prism_y(self, y0, y1, radius0, radius1, sides, part=0, center=(0.0, 0.0), color=None, turn=0.0):
        """An upright n-sided cylinder or frustum between heights y0 and y1."""
        def ring(y, r):
            return [(center[0] + r * math.cos(turn + 2 * math.pi * i / sides), y, center[1] + r * math.sin(turn + 2 * math.pi * i / sides)) for i in range(sides)]
        self.loft([ring(y0, radius0), ring(y1, radius1)], part, color=color)

    def prism_x(self, x0, x1, radius, sides, part=0, center=(0.0, 0.0), color=None):
        """An n-sided cylinder lying along X, its axis through (y, z) = center."""
        def ring(x):
            return [(x, center[0] + radius * math.cos(2 * math.pi * i / sides), center[1] + radius * math.sin(2 * math.pi * i / sides)) for i in range(sides)]
        self.loft([ring(x0), ring(x1)], part, color=color)

    def to_asset(self, blend_shapes=None, with_colors=False):
        triangles = []
        submeshes = []
        for part in self.parts:
            submeshes.append({"indexStart": len(triangles), "indexCount": len(part)})
            triangles.extend(part)
        asset = {
            "$type": "Mesh",
            "_vertices": [rounded(v) for v in self.vertices],
            "_normals": [rounded(n) for n in self.normals],
            "_triangles": triangles,
            "_subMeshes": submeshes,
            "_blendShapes": blend_shapes or [],
        }
        if with_colors:
            asset["_colors"] = [rgba(c) for c in self.colors]
        return asset


def rgba(color):
    """A vertex colour from "#RRGGBB" (or none: white), as 0..1 floats."""
    if not color:
        return [1.0, 1.0, 1.0, 1.0]
    h = color.lstrip("#")
    return [round(int(h[i:i + 2], 16) / 255.0, 4) for i in (0, 2, 4)] + [1.0]


def rounded(v, digits=4):
    return [round(x, digits) + 0.0 for x in v]


def blend_shape(name, base, target, weight=100):
    """One frame reaching `target` at `weight`; both builders must have been made by the same steps."""
    if len(base.vertices) != len(target.vertices) or base.parts != target.parts:
        raise ValueError(f"blend shape {name}: the two poses do not share their topology")
    return {
        "name": name,
        "frames": [{
            "weight": weight,
            "deltaVertices": [rounded(sub(t, b)) for b, t in zip(base.vertices, target.vertices)],
            "deltaNormals": [rounded(sub(t, b)) for b, t in zip(base.normals, target.normals)],
        }],
    }


def still_shape(name, builder, weight=100):
    """A shape that moves nothing: the renderer still has a weight 0 to carry."""
    zero = [[0.0, 0.0, 0.0]] * len(builder.vertices)
    return {"name": name, "frames": [{"weight": weight, "deltaVertices": zero, "deltaNormals": []}]}


def euler_matrix(rot):
    """Rotation matrix of Euler degrees applied z, then x, then y (the engine's order), as rows."""
    x, y, z = (math.radians(a) for a in rot)
    cx, sx, cy, sy, cz, sz = math.cos(x), math.sin(x), math.cos(y), math.sin(y), math.cos(z), math.sin(z)
    rz = ((cz, -sz, 0), (sz, cz, 0), (0, 0, 1))
    rx = ((1, 0, 0), (0, cx, -sx), (0, sx, cx))
    ry = ((cy, 0, sy), (0, 1, 0), (-sy, 0, cy))

    def mul(a, b):
        return tuple(tuple(sum(a[i][k] * b[k][j] for k in range(3)) for j in range(3)) for i in range(3))
    return mul(ry, mul(rx, rz))


def apply(m, v):
    return tuple(m[i][0] * v[0] + m[i][1] * v[1] + m[i][2] * v[2] for i in range(3))


class Baker:
    """Bakes pieces written like scene objects (a built-in mesh, a colour, a local pose, children)
    into one vertex-coloured mesh, so a model of many pieces draws as one."""

    def __init__(self, palette):
        self.builder = MeshBuilder()
        self.palette = palette

    def add(self, piece, outer=None):
        t = piece.get("transform", {})
        pos = t.get("position", [0, 0, 0])
        rot = t.get("rotation", [0, 0, 0])
        scl = t.get("scale", [1, 1, 1])
        m = euler_matrix(rot)

        def to_parent(p):
            return add(pos, apply(m, (p[0] * scl[0], p[1] * scl[1], p[2] * scl[2])))

        def normal_to_parent(n):
            return apply(m, (n[0] / scl[0], n[1] / scl[1], n[2] / scl[2]))

        if outer is not None:
            point_xf = lambda p, f=to_parent, o=outer[0]: o(f(p))  # noqa: E731
            normal_xf = lambda n, f=normal_to_parent, o=outer[1]: o(f(n))  # noqa: E731
        else:
            point_xf, normal_xf = to_parent, normal_to_parent
        mesh = None
        color = None
        for c in piece.get("components", []):
            if c["type"] == "MeshFilter":
                mesh = c["mesh"].rsplit("/", 1)[-1]
            elif c["type"] == "MeshRenderer":
                mat = c["materials"][0]
                color = mat["color"] if isinstance(mat, dict) else self.palette[mat.rsplit("/", 1)[-1]]
        if mesh is not None:
            self._primitive(mesh, color, point_xf, normal_xf)
        for child in piece.get("children", []):
            self.add(child, (point_xf, normal_xf))

    def _primitive(self, kind, color, point_xf, normal_xf):
        unit = MeshBuilder()
        if kind == "Cube":
            unit.box((0, 0, 0), (1, 1, 1))
        elif kind == "Sphere":
            unit.sphere((0, 0, 0), 0.5)
        elif kind == "Cylinder":
            unit.prism_y(-1.0, 1.0, 0.5, 0.5, 14)
        elif kind == "Capsule":
            unit.capsule((0, 0, 0), 0.5, 0.5)
        else:
            raise ValueError(f"cannot bake a '{kind}'")
        b = self.builder
        base = len(b.vertices)
        for v, n in zip(unit.vertices, unit.normals):
            b.vertices.append(point_xf(v))
            b.normals.append(norm(normal_xf(n)))
            b.colors.append(color)
        b.parts[0].extend(base + i for i in unit.parts[0])

    def to_asset(self):
        return self.builder.to_asset(with_colors=True)
