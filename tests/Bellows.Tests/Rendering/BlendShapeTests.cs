/*
 * Checks that blend shapes are stored on a mesh by name and frame, and that a SkinnedMeshRenderer
 * applies them by weight. The tests share one quad with a single-frame shape and a two-frame
 * shape, built afresh per call so that no test sees another's changes. Weights belong to the
 * renderer and the shapes to the mesh, so baking and bounds must leave the shared mesh as it was.
 */
using System.Numerics;
using Bellows.Rendering;
using Bellows.Testing;

namespace Bellows.Tests.Rendering;

public class BlendShapeTests
{
    // A unit quad whose shape "Flatten" squashes y to nothing at weight 100.
    private static Mesh SquashableQuad()
    {
        var mesh = PrimitiveMeshes.Quad();
        var v = mesh.vertices;
        var delta = v.Select(p => new Vector3(0f, -p.Y, 0f)).ToArray();
        mesh.AddBlendShapeFrame("Flatten", 100f, delta);
        // Repeating a name adds a frame to the same shape. Deltas are offsets from the base
        // vertex, not from the previous frame: x + x doubles the width at 50, and x + 3x makes it
        // 4 at 100.
        mesh.AddBlendShapeFrame("Stretch", 50f, v.Select(p => new Vector3(p.X, 0f, 0f)).ToArray());
        mesh.AddBlendShapeFrame("Stretch", 100f, v.Select(p => new Vector3(3f * p.X, 0f, 0f)).ToArray());
        return mesh;
    }

    [Fact]
    public void Shapes_are_found_by_name_and_index()
    {
        var mesh = SquashableQuad();
        Assert.Equal(2, mesh.blendShapeCount);
        Assert.Equal("Stretch", mesh.GetBlendShapeName(1));
        Assert.Equal(0, mesh.GetBlendShapeIndex("Flatten"));
        Assert.Equal(-1, mesh.GetBlendShapeIndex("Missing"));
        Assert.Equal(2, mesh.GetBlendShapeFrameCount(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.GetBlendShapeName(2));
    }

    [Fact]
    public void Frames_must_match_the_vertices_and_rise_in_weight()
    {
        var mesh = SquashableQuad();
        // A quad has four vertices, so three deltas are refused. Below, 80 fails because Stretch
        // already ends at 100, and a frame at weight 0 is refused as well.
        Assert.Throws<ArgumentException>(() => mesh.AddBlendShapeFrame("Short", 100f, new Vector3[3]));
        Assert.Throws<ArgumentException>(() => mesh.AddBlendShapeFrame("Stretch", 80f, new Vector3[4]));
        Assert.Throws<ArgumentException>(() => mesh.AddBlendShapeFrame("Zero", 0f, new Vector3[4]));
    }

    /// <summary>
    /// Weights between frames are interpolated. Stretch 25 is halfway to the first frame, so the
    /// width is 1.5; 75 is halfway between widths 2 and 4, so it is 3. Flatten 150 and -20 act as
    /// 100 and 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 1f)]
    [InlineData(50f, 0f, 0.5f, 1f)]
    [InlineData(100f, 0f, 0f, 1f)]
    [InlineData(150f, 0f, 0f, 1f)]
    [InlineData(-20f, 0f, 1f, 1f)]
    [InlineData(0f, 25f, 1f, 1.5f)]
    [InlineData(0f, 75f, 1f, 3f)]
    [InlineData(50f, 100f, 0.5f, 4f)]
    public void Baking_morphs_the_vertices_by_the_weights(float flatten, float stretch, float height, float width)
    {
        using var tw = new TestWorld();
        var smr = tw.Create<SkinnedMeshRenderer>();
        smr.sharedMesh = SquashableQuad();

        smr.SetBlendShapeWeight(0, flatten);
        smr.SetBlendShapeWeight(1, stretch);
        var baked = new Mesh();
        smr.BakeMesh(baked);

        Assert.Equal(Math.Clamp(flatten, 0f, 100f), smr.GetBlendShapeWeight(0));
        MathAssert.Near(new Vector3(width, height, 0f), baked.bounds.size, 1e-4f);
        Assert.Equal(smr.sharedMesh.triangles, baked.triangles);
        // Baking writes to the other mesh; the shared one must keep its unit size.
        MathAssert.Near(new Vector3(1f, 1f, 0f), smr.sharedMesh.bounds.size, 1e-6f);
        MathAssert.Near(new Vector3(width, height, 0f), smr.localBounds.size, 1e-4f);
    }

    [Fact]
    public void Renderers_sharing_a_mesh_keep_their_own_weights()
    {
        using var tw = new TestWorld();
        var mesh = SquashableQuad();
        var a = tw.Create<SkinnedMeshRenderer>("A");
        var b = tw.Create<SkinnedMeshRenderer>("B");
        a.sharedMesh = mesh;
        b.sharedMesh = mesh;

        // Read before A changes, so the comparison below shows that B was not marked as morphed by
        // its neighbour.
        int before = b.MorphVersion;
        a.SetBlendShapeWeight(0, 100f);
        Assert.Equal(100f, a.GetBlendShapeWeight(0));
        Assert.Equal(0f, b.GetBlendShapeWeight(0));
        Assert.Equal(before, b.MorphVersion);
        Assert.True(a.bounds.size.Y < b.bounds.size.Y);
    }

    [Fact]
    public void An_unknown_shape_index_is_an_error_that_names_the_object()
    {
        using var tw = new TestWorld();
        // Without a mesh the renderer has no shapes, so even index 0 is out of range.
        var smr = tw.Create<SkinnedMeshRenderer>("Ingot");
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => smr.SetBlendShapeWeight(0, 10f));
        Assert.Contains("'Ingot' has 0 blend shapes", e.Message);

        smr.sharedMesh = SquashableQuad();
        Assert.Throws<ArgumentOutOfRangeException>(() => smr.GetBlendShapeWeight(2));
    }
}
