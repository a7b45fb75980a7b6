/*
 * Checks generated primitive meshes by their geometry rather than against stored vertex data. Each
 * test looks a shape up in one shared table of factories, builds it and measures the result.
 * Closed shapes go through bounds, winding, edge pairing and enclosed volume; flat shapes go
 * through size, facing and winding. Both kinds share one helper that compares the winding of the
 * triangles with the vertex normals. A last test reaches the same shapes through their builtin
 * asset paths.
 */
using System.Numerics;
using Bellows.Content;
using Bellows.Rendering;

namespace Bellows.Tests.Rendering;

public class PrimitiveMeshTests
{
    /// <summary>
    /// The keys do double duty: they pick the factory for a theory row, and they are also the last
    /// segment of the builtin path and the expected mesh name, so renaming one affects all three
    /// uses.
    /// </summary>
    private static readonly Dictionary<string, Func<Mesh>> s_shapes = new()
    {
        ["Cube"] = PrimitiveMeshes.Cube,
        ["Sphere"] = PrimitiveMeshes.Sphere,
        ["Cylinder"] = PrimitiveMeshes.Cylinder,
        ["Capsule"] = PrimitiveMeshes.Capsule,
        ["Cone"] = PrimitiveMeshes.Cone,
        ["Torus"] = PrimitiveMeshes.Torus,
        ["Plane"] = PrimitiveMeshes.Plane,
        ["Quad"] = PrimitiveMeshes.Quad,
    };

    // Closed shapes: the enclosed volume proves every face is wound the same way round, outwards.
    [Theory]
    [InlineData("Cube", 1f, 1f, 1f, 1f)]
    [InlineData("Sphere", 1f, 1f, 1f, 0.5236f)]
    [InlineData("Cylinder", 1f, 2f, 1f, 1.5708f)]
    [InlineData("Capsule", 1f, 2f, 1f, 1.3090f)]
    [InlineData("Cone", 1f, 1f, 1f, 0.2618f)]
    [InlineData("Torus", 1f, 0.3f, 1f, 0.1554f)]
    public void Closed_shapes_are_watertight_outward_and_the_right_size(string shape, float sx, float sy, float sz, float volume)
    {
        var mesh = s_shapes[shape]();
        var v = mesh.vertices;
        var t = mesh.triangles;

        // The box has to be centred as well as the right size, since a shifted mesh would still
        // pass the winding, edge and volume checks.
        MathAssert.Near(new Vector3(sx, sy, sz), mesh.bounds.size, 1e-3f);
        MathAssert.Near(Vector3.Zero, mesh.bounds.center, 1e-3f);
        AssertWindingMatchesNormals(mesh);

        // Every edge, by position, is crossed once in each direction: no holes, no flipped neighbours.
        var edges = new Dictionary<(Vector3, Vector3), int>();
        for (int i = 0; i < t.Length; i += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                // The modulo closes the triangle: k = 0, 1, 2 gives edges 0->1, 1->2 and 2->0.
                // Keys are positions, not indices, because vertices at one place may be split to
                // carry different normals or UVs and would otherwise look like open edges.
                var key = (Snap(v[t[i + k]]), Snap(v[t[i + (k + 1) % 3]]));
                edges[key] = edges.GetValueOrDefault(key) + 1;
            }
        }
        foreach (var ((a, b), count) in edges)
        {
            // A hole shows up as a missing reverse, which counts as 0, and a flipped neighbour as
            // a count of 2 in one direction.
            Assert.True(count == 1 && edges.GetValueOrDefault((b, a)) == 1, $"{shape}: edge {a}->{b} is used {count} times, its reverse {edges.GetValueOrDefault((b, a))}");
        }

        // Each triangle forms a tetrahedron with the origin, and the signed volumes add up to the
        // enclosed one, positive when wound outwards. The expected figures come from the smooth
        // solids: the capsule is a cylinder of radius 0.5 and height 1 (0.7854) plus a sphere
        // (0.5236), giving 1.3090.
        float signedVolume = 0f;
        for (int i = 0; i < t.Length; i += 3) signedVolume += Vector3.Dot(v[t[i]], Vector3.Cross(v[t[i + 1]], v[t[i + 2]])) / 6f;
        // Facets cut a little off every curved surface, so the volume is only near the smooth one.
        Assert.True(MathF.Abs(signedVolume - volume) < volume * 0.05f, $"{shape}: enclosed volume {signedVolume}, expected about {volume}");
    }

    [Theory]
    [InlineData("Plane", 0f, 1f, 0f, 10f, 0f, 10f)]
    [InlineData("Quad", 0f, 0f, -1f, 1f, 1f, 0f)]
    public void Flat_shapes_face_their_way(string shape, float nx, float ny, float nz, float sx, float sy, float sz)
    {
        var mesh = s_shapes[shape]();
        var facing = new Vector3(nx, ny, nz);

        MathAssert.Near(new Vector3(sx, sy, sz), mesh.bounds.size, 1e-4f);
        Assert.All(mesh.normals, n => MathAssert.Near(facing, n));
        AssertWindingMatchesNormals(mesh);
        // One UV per vertex, or the two arrays could not be indexed together.
        Assert.Equal(mesh.vertexCount, mesh.uv.Length);
    }

    [Fact]
    public void The_builtin_paths_make_fresh_primitives_and_the_default_material()
    {
        foreach (var name in s_shapes.Keys)
        {
            var a = Assert.IsType<Mesh>(BuiltinAssets.Create("Builtin/Meshes/" + name));
            var b = BuiltinAssets.Create("Builtin/Meshes/" + name);
            Assert.Equal(name, a.name);
            // Two requests for one path must give separate objects, so changing one mesh cannot
            // alter the next one created.
            Assert.NotSame(a, b);
        }
        var material = Assert.IsType<Material>(BuiltinAssets.Create("Builtin/Materials/Default"));
        Assert.Equal(Material.Lit, material.shader);
    }

    /// <summary>Front faces are clockwise seen from outside, so the cross of their edges points where the normals do.</summary>
    private static void AssertWindingMatchesNormals(Mesh mesh)
    {
        var v = mesh.vertices;
        var n = mesh.normals;
        var t = mesh.triangles;
        Assert.Equal(v.Length, n.Length);
        Assert.All(n, x => MathAssert.Near(1f, x.Length(), 1e-4f));
        for (int i = 0; i < t.Length; i += 3)
        {
            // The cross product's length is twice the triangle's area, so a near-zero length means
            // collapsed corners, whose direction would say nothing about winding.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Assert.True(face.Length() > 1e-7f, $"{mesh.name}: triangle {i / 3} is degenerate");
            for (int k = 0; k < 3; k++)
            {
                // A positive dot product is enough, because smooth shapes have corner normals that
                // lean away from the flat face.
                Assert.True(Vector3.Dot(face, n[t[i + k]]) > 0f, $"{mesh.name}: triangle {i / 3} is wound against its normals");
            }
        }
    }

    // Adding zero turns -0 into 0, so both land on one dictionary key.
    private static Vector3 Snap(Vector3 p) => new(MathF.Round(p.X, 4) + 0f, MathF.Round(p.Y, 4) + 0f, MathF.Round(p.Z, 4) + 0f);
}
