/*
 * Loads mesh assets by path and checks their geometry inside a TestWorld that xUnit rebuilds for
 * each test case and Dispose tears down. One theory reads the raw vertices, normals and triangles.
 * The other two tests put a mesh on a SkinnedMeshRenderer, set the weight of blend shape 0 and
 * judge the result by localBounds alone.
 */
using System.Numerics;
using Bellows;
using Bellows.Rendering;
using Bellows.Testing;
using Ironmere.Tests.Fixtures;

namespace Ironmere.Tests.Content;

/// <summary>The forge line's authored meshes: they load, face outwards, and their blend shape 0 does what the ingot expects.</summary>
public sealed class ForgeMeshTests : IDisposable
{
    private readonly TestWorld _world = ShippedGame.CreateWorld();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Turns a null result into a failure that names the path, so callers can use the mesh without
    /// a null check.
    /// </summary>
    private static Mesh Load(string path) => Resources.Load<Mesh>(path) ?? throw new Xunit.Sdk.XunitException($"{path} did not load");

    [Theory]
    [InlineData("Meshes/Ingot", 1, true)]
    [InlineData("Meshes/Dagger", 3, true)]
    [InlineData("Meshes/Hammer", 3, true)]
    [InlineData("Meshes/Sword", 3, true)]
    [InlineData("Meshes/Soldier-Body", 1, false)]
    [InlineData("Meshes/Soldier-Leg", 1, false)]
    [InlineData("Meshes/Soldier-ArmL", 1, false)]
    [InlineData("Meshes/Soldier-ArmR", 1, false)]
    [InlineData("Meshes/Blacksmith-Apprentice", 1, false)]
    [InlineData("Meshes/Blacksmith-Master", 1, false)]
    [InlineData("Meshes/Blacksmith-Smith-Arm", 1, false)]
    [InlineData("Meshes/Blacksmith-Hammer0", 1, false)]
    [InlineData("Meshes/Blacksmith-Hammer2", 1, false)]
    public void Loads_with_its_parts_and_every_triangle_faces_its_normal(string path, int parts, bool carriesBudget)
    {
        var mesh = Load(path);

        Assert.Equal(parts, mesh.subMeshCount);
        // Only asked of rows that pass true; a false row may have blend shapes or not.
        if (carriesBudget) Assert.True(mesh.blendShapeCount >= 1, $"{path} has no blend shape 0 for the ingot's weight");
        var v = mesh.vertices;
        var n = mesh.normals;
        for (int s = 0; s < parts; s++)
        {
            var tris = mesh.GetTriangles(s);
            Assert.NotEmpty(tris);
            // Three indices make a triangle, so i = 6 is reported as triangle 2. Only the first
            // corner's normal is compared, and a triangle without area fails too, since its dot
            // product is 0.
            for (int i = 0; i < tris.Length; i += 3)
            {
                // Clockwise from the front in this left-handed world: the cross points out, along the stored normal.
                var face = Vector3.Cross(v[tris[i + 1]] - v[tris[i]], v[tris[i + 2]] - v[tris[i]]);
                Assert.True(Vector3.Dot(face, n[tris[i]]) > 0f, $"{path}: triangle {i / 3} of part {s} is wound inwards");
            }
        }
        Assert.Empty(_world.LogCapture.Errors);
    }

    [Fact]
    public void The_ingot_is_a_thick_bar_at_full_weight_and_flattens_and_widens_as_the_weight_falls()
    {
        var renderer = new GameObject("Ingot").AddComponent<SkinnedMeshRenderer>();
        renderer.sharedMesh = Load("Meshes/Ingot");

        // ToArray runs the lambda once per weight, in order, so each size is read straight after
        // its own weight is set.
        var sizes = new[] { 100f, 60f, 20f, 0f }.Select(w =>
        {
            renderer.SetBlendShapeWeight(0, w);
            return renderer.localBounds.size;
        }).ToArray();

        for (int i = 1; i < sizes.Length; i++)
        {
            Assert.True(sizes[i].Y < sizes[i - 1].Y, $"step {i}: not flatter ({sizes[i].Y} after {sizes[i - 1].Y})");
            Assert.True(sizes[i].X > sizes[i - 1].X && sizes[i].Z > sizes[i - 1].Z, $"step {i}: not wider");
        }
        Assert.True(sizes[0].Y > 3 * sizes[^1].Y, "the full bar should stand clearly taller than the flat one");
    }

    [Theory]
    [InlineData("Meshes/Dagger")]
    [InlineData("Meshes/Hammer")]
    [InlineData("Meshes/Sword")]
    public void A_weapon_keeps_its_shape_whatever_budget_its_weight_carries(string path)
    {
        var renderer = new GameObject("Weapon").AddComponent<SkinnedMeshRenderer>();
        renderer.sharedMesh = Load(path);
        var rest = renderer.localBounds;

        renderer.SetBlendShapeWeight(0, 100f);

        // Without this read-back, a renderer that dropped the weight would also pass the bounds
        // check below.
        Assert.Equal(100f, renderer.GetBlendShapeWeight(0));
        Assert.Equal(rest, renderer.localBounds);
    }
}
