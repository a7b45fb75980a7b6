/*
 * Tests how a world's render registry and its renderers keep up with scene changes. Each test
 * makes its own world, changes components, objects, transforms or meshes, and reads the result
 * back through the registry lists, the renderer bounds or the visibility flag. Most reads come
 * straight after the change with no step in between, so the values must be current as soon as a
 * setter returns. Destroying an object is the exception, where a step comes first.
 */
using System.Numerics;
using Bellows.Rendering;
using Bellows.Testing;

namespace Bellows.Tests.Rendering;

public class RenderRegistryTests
{
    /// <summary>
    /// Creates the object with both components already on it and assigns the mesh afterwards, so
    /// the renderer exists for a moment without one. Returns the renderer because that is what the
    /// registry lists.
    /// </summary>
    private static MeshRenderer Cube(TestWorld tw, string name)
    {
        var go = tw.Create(name, typeof(MeshFilter), typeof(MeshRenderer));
        go.GetComponent<MeshFilter>()!.sharedMesh = PrimitiveMeshes.Cube();
        return go.GetComponent<MeshRenderer>()!;
    }

    [Fact]
    public void Only_enabled_renderers_on_active_objects_are_listed()
    {
        using var tw = new TestWorld();
        // Fetched before any renderer exists, so the same instance has to follow later additions
        // and removals.
        var registry = RenderRegistry.For(tw.World);
        var a = Cube(tw, "A");
        var b = Cube(tw, "B");
        var c = Cube(tw, "C");
        Assert.Equal(3, registry.Renderers.Count);

        // A and B leave the list for different reasons, a disabled component and an inactive
        // object, and both must come back when that is undone.
        a.enabled = false;
        b.gameObject.SetActive(false);
        Assert.Equal([c], registry.Renderers);

        b.gameObject.SetActive(true);
        a.enabled = true;
        EngineObject.Destroy(c.gameObject);
        // The destroyed object is checked after a step, so the test relies on its removal by the
        // end of that frame and not at the call itself.
        tw.Step();
        Assert.Equal(2, registry.Renderers.Count);
        Assert.Contains(a, registry.Renderers);
        Assert.Contains(b, registry.Renderers);
    }

    [Fact]
    public void Disabling_an_unlisted_renderer_twice_leaves_the_others_alone()
    {
        using var tw = new TestWorld();
        var registry = RenderRegistry.For(tw.World);
        var a = Cube(tw, "A");
        var b = Cube(tw, "B");
        // The renderer is now held back twice, by its own flag and by its object. Switching the
        // flag back on must not list it while the object is inactive, and the second removal must
        // not take B out in its place.
        a.enabled = false;
        a.gameObject.SetActive(false);
        a.enabled = true;
        Assert.Equal([b], registry.Renderers);
    }

    [Fact]
    public void Lights_and_the_main_light_follow_enabling()
    {
        using var tw = new TestWorld();
        var registry = RenderRegistry.For(tw.World);
        // The point light is made first, so picking the first light in the list would fail. Once
        // the sun is off, the point light stays listed but does not stand in as the main light.
        var point = tw.Create<Light>("Point");
        point.type = LightType.Point;
        var sun = tw.Create<Light>("Sun");
        Assert.Same(sun, registry.MainLight);
        sun.enabled = false;
        Assert.Null(registry.MainLight);
        Assert.Equal([point], registry.Lights);
    }

    [Fact]
    public void World_bounds_follow_the_transform_and_the_mesh()
    {
        using var tw = new TestWorld();
        var r = Cube(tw, "Box");
        r.transform.position = new Vector3(1f, 2f, 3f);
        r.transform.localScale = new Vector3(2f, 1f, 1f);
        MathAssert.Near(new Vector3(2f, 1f, 1f), r.bounds.size);
        MathAssert.Near(new Vector3(1f, 2f, 3f), r.bounds.center);

        // A quarter turn about Y swaps the X and Z extents, so the (2, 1, 1) box becomes (1, 1,
        // 2).
        r.transform.eulerAngles = new Vector3(0f, 90f, 0f);
        MathAssert.Near(new Vector3(1f, 1f, 2f), r.bounds.size);

        // The cylinder is 1 x 2 x 1: the X scale makes it 2 x 2 x 1 and the turn makes it 1 x 2 x
        // 2. This shows that swapping the mesh refreshes bounds that were already read.
        r.GetComponent<MeshFilter>()!.sharedMesh = PrimitiveMeshes.Cylinder();
        MathAssert.Near(new Vector3(1f, 2f, 2f), r.bounds.size, 1e-3f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_box_set_on_the_mesh_reaches_the_renderer_world_bounds(bool skinned)
    {
        using var tw = new TestWorld();
        var mesh = PrimitiveMeshes.Cube();
        Renderer r;
        // The two renderer kinds get their mesh differently, the skinned one directly and the
        // plain one through its filter, yet both must see a later change to that mesh.
        if (skinned)
        {
            var smr = tw.Create<SkinnedMeshRenderer>("Skin");
            smr.sharedMesh = mesh;
            r = smr;
        }
        else
        {
            r = Cube(tw, "Box");
            r.GetComponent<MeshFilter>()!.sharedMesh = mesh;
        }
        MathAssert.Near(Vector3.One, r.bounds.size);

        // A hand-set box (to keep a vertex-animated mesh from being culled, say) must be what culling sees.
        mesh.bounds = new Bounds(Vector3.Zero, new Vector3(10f, 10f, 10f));
        MathAssert.Near(new Vector3(10f, 10f, 10f), r.bounds.size);

        // Recalculating measures the vertices again and drops the hand-set box, so the renderer
        // returns to the unit cube.
        mesh.RecalculateBounds();
        MathAssert.Near(Vector3.One, r.bounds.size);
    }

    [Fact]
    public void A_renderer_is_visible_only_inside_an_enabled_camera_view()
    {
        using var tw = new TestWorld();
        var r = Cube(tw, "Box");
        r.transform.position = new Vector3(0f, 0f, 5f);
        Assert.False(r.isVisible);

        // The camera keeps its default transform and sees the box at z = 5 but not at z = -5. The
        // flag must be false before a camera exists and again once it is disabled, even with the
        // box back in front.
        var cam = tw.Create<Camera>("Camera");
        Assert.True(r.isVisible);

        r.transform.position = new Vector3(0f, 0f, -5f);
        Assert.False(r.isVisible);
        r.transform.position = new Vector3(0f, 0f, 5f);
        cam.enabled = false;
        Assert.False(r.isVisible);
    }
}
