using System.Numerics;

namespace Bellows.Rendering;

/// <summary>
/// The engine's basic shapes, each a fresh mesh. Sizes: a unit cube; spheres of radius 0.5; a cylinder
/// and a capsule two high and one across; a cone one high; a torus one across; a 10 x 10 ground plane on
/// XZ facing +Y; a unit quad on XY facing -Z, towards a camera that looks along +Z.
/// </summary>
public static class PrimitiveMeshes
{
    private const int Segments = 32;

    public static Mesh Cube()
    {
        var b = new MeshBuilder();
        // Each face: its normal and two axes spanning it.
        Face(b, Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(b, -Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(b, Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(b, -Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        Face(b, Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        Face(b, -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        return b.Build("Cube");

        static void Face(MeshBuilder b, Vector3 n, Vector3 u, Vector3 v)
        {
            var c = n * 0.5f;
            int i0 = b.Vertex(c - u * 0.5f - v * 0.5f, n, new Vector2(0, 0));
            int i1 = b.Vertex(c + u * 0.5f - v * 0.5f, n, new Vector2(1, 0));
            int i2 = b.Vertex(c + u * 0.5f + v * 0.5f, n, new Vector2(1, 1));
            int i3 = b.Vertex(c - u * 0.5f + v * 0.5f, n, new Vector2(0, 1));
            b.Quad(i0, i1, i2, i3);
        }
    }

    public static Mesh Sphere() => Sphere(Segments, Segments / 2);

    public static Mesh Sphere(int longitude, int latitude)
    {
        var profile = new List<ProfilePoint>();
        for (int i = 0; i <= latitude; i++)
        {
            float a = MathF.PI * i / latitude;
            float y = MathF.Cos(a), r = MathF.Sin(a);
            profile.Add(new ProfilePoint(i == 0 || i == latitude ? 0f : r * 0.5f, y * 0.5f, new Vector2(r, y), 1f - i / (float)latitude));
        }
        return Lathe("Sphere", profile, longitude);
    }

    public static Mesh Cylinder()
    {
        const float r = 0.5f, h = 1f;
        var profile = new List<ProfilePoint>
        {
            new(0f, h, Vector2.UnitY, 1f),
            new(r, h, Vector2.UnitY, 0.75f),
            new(r, h, Vector2.UnitX, 0.75f),
            new(r, -h, Vector2.UnitX, 0.25f),
            new(r, -h, -Vector2.UnitY, 0.25f),
            new(0f, -h, -Vector2.UnitY, 0f),
        };
        return Lathe("Cylinder", profile, Segments);
    }

    public static Mesh Capsule()
    {
        const int half = 8;
        var profile = new List<ProfilePoint>();
        // Top cap from the pole to the equator, then the bottom cap; the straight part joins the two equators.
        for (int i = 0; i <= half; i++)
        {
            float a = MathF.PI * 0.5f * i / half;
            float y = MathF.Cos(a), r = MathF.Sin(a);
            profile.Add(new ProfilePoint(i == 0 ? 0f : r * 0.5f, 0.5f + y * 0.5f, new Vector2(r, y), 1f - 0.25f * i / half));
        }
        for (int i = half; i <= 2 * half; i++)
        {
            float a = MathF.PI * 0.5f * i / half;
            float y = MathF.Cos(a), r = MathF.Sin(a);
            profile.Add(new ProfilePoint(i == 2 * half ? 0f : r * 0.5f, -0.5f + y * 0.5f, new Vector2(r, y), 0.25f - 0.25f * (i - half) / half));
        }
        return Lathe("Capsule", profile, Segments);
    }

    public static Mesh Cone()
    {
        const float r = 0.5f, h = 1f;
        // The side's normal leans up by the slope; the apex keeps one vertex per segment so it stays sharp.
        var slant = Vector2.Normalize(new Vector2(h, r));
        var profile = new List<ProfilePoint>
        {
            new(0f, h * 0.5f, slant, 1f),
            new(r, -h * 0.5f, slant, 0.5f),
            new(r, -h * 0.5f, -Vector2.UnitY, 0.5f),
            new(0f, -h * 0.5f, -Vector2.UnitY, 0f),
        };
        return Lathe("Cone", profile, Segments);
    }

    public static Mesh Torus() => Torus(0.35f, 0.15f, Segments, Segments / 2);

    public static Mesh Torus(float ringRadius, float tubeRadius, int ringSegments, int tubeSegments)
    {
        var profile = new List<ProfilePoint>();
        for (int i = 0; i <= tubeSegments; i++)
        {
            float a = 2f * MathF.PI * i / tubeSegments;
            var n = new Vector2(MathF.Cos(a), MathF.Sin(a));
            profile.Add(new ProfilePoint(ringRadius + tubeRadius * n.X, tubeRadius * n.Y, n, i / (float)tubeSegments));
        }
        return Lathe("Torus", profile, ringSegments);
    }

    /// <summary>A ground of 10 x 10 units on XZ, centred, seen from above.</summary>
    public static Mesh Plane()
    {
        const int cells = 10;
        var b = new MeshBuilder();
        for (int z = 0; z <= cells; z++)
        {
            for (int x = 0; x <= cells; x++)
            {
                b.Vertex(new Vector3(x - cells * 0.5f, 0f, z - cells * 0.5f), Vector3.UnitY, new Vector2(x / (float)cells, z / (float)cells));
            }
        }
        for (int z = 0; z < cells; z++)
        {
            for (int x = 0; x < cells; x++)
            {
                int i = z * (cells + 1) + x;
                b.Quad(i, i + 1, i + cells + 2, i + cells + 1);
            }
        }
        return b.Build("Plane");
    }

    /// <summary>A unit square on XY facing -Z.</summary>
    public static Mesh Quad()
    {
        var b = new MeshBuilder();
        var n = -Vector3.UnitZ;
        int i0 = b.Vertex(new Vector3(-0.5f, -0.5f, 0f), n, new Vector2(0, 0));
        int i1 = b.Vertex(new Vector3(0.5f, -0.5f, 0f), n, new Vector2(1, 0));
        int i2 = b.Vertex(new Vector3(0.5f, 0.5f, 0f), n, new Vector2(1, 1));
        int i3 = b.Vertex(new Vector3(-0.5f, 0.5f, 0f), n, new Vector2(0, 1));
        b.Quad(i0, i1, i2, i3);
        return b.Build("Quad");
    }

    // ---- surfaces of revolution --------------------------------------------------------------

    /// <summary>A point of a profile turned about Y: radius, height, the normal in (radial, up), and v.</summary>
    private readonly record struct ProfilePoint(float Radius, float Y, Vector2 Normal, float V);

    private static Mesh Lathe(string name, List<ProfilePoint> profile, int segments)
    {
        var b = new MeshBuilder();
        int ring = segments + 1; // the seam column is doubled so u can run 0..1
        foreach (var p in profile)
        {
            for (int j = 0; j <= segments; j++)
            {
                float a = 2f * MathF.PI * j / segments;
                float c = MathF.Cos(a), s = MathF.Sin(a);
                var pos = new Vector3(p.Radius * c, p.Y, p.Radius * s);
                var n = Vector3.Normalize(new Vector3(p.Normal.X * c, p.Normal.Y, p.Normal.X * s));
                b.Vertex(pos, n, new Vector2(j / (float)segments, p.V));
            }
        }
        for (int i = 0; i + 1 < profile.Count; i++)
        {
            var p = profile[i];
            var q = profile[i + 1];
            // Two profile points at one place are a crease: the normals change, no surface lies between.
            if (p.Radius == q.Radius && p.Y == q.Y) continue;
            for (int j = 0; j < segments; j++)
            {
                int a = i * ring + j, bq = a + 1, c = a + ring + 1, d = a + ring;
                if (p.Radius == 0f) b.Triangle(a, c, d);
                else if (q.Radius == 0f) b.Triangle(a, bq, d);
                else b.Quad(a, bq, c, d);
            }
        }
        return b.Build(name);
    }

    /// <summary>Collects vertices and faces; every face is wound to agree with its vertex normals.</summary>
    private sealed class MeshBuilder
    {
        private readonly List<Vector3> _positions = new();
        private readonly List<Vector3> _normals = new();
        private readonly List<Vector2> _uv = new();
        private readonly List<int> _indices = new();

        public int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
        {
            _positions.Add(position);
            _normals.Add(normal);
            _uv.Add(uv);
            return _positions.Count - 1;
        }

        public void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        /// <summary>Adds a face clockwise as seen from the side its normals point to (front faces of a left-handed world).</summary>
        public void Triangle(int a, int b, int c)
        {
            var face = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
            var wanted = _normals[a] + _normals[b] + _normals[c];
            if (Vector3.Dot(face, wanted) < 0f) (b, c) = (c, b);
            _indices.Add(a);
            _indices.Add(b);
            _indices.Add(c);
        }

        public Mesh Build(string name)
        {
            var mesh = new Mesh(name)
            {
                vertices = _positions.ToArray(),
                normals = _normals.ToArray(),
                uv = _uv.ToArray(),
                triangles = _indices.ToArray(),
            };
            mesh.RecalculateBounds();
            return mesh;
        }
    }
}
