/*
 * Checks the helpers that measure an object's drawn bounds, keep a UI element over a world object,
 * and queue an object's meshes for drawing at another pose. Cube builds the measured and drawn
 * objects, whose meshes are one unit wide, so the expected boxes can be worked out by hand. Near
 * allows for rounding where a rotation or matrix is involved; other checks are exact. Each test
 * runs in its own TestWorld, which is stepped only where a frame has to pass.
 */
using System.Numerics;
using Bellows;
using Bellows.Rendering;
using Bellows.Testing;
using Bellows.UI;
using Ironmere.Tests.Fixtures;
using Xunit;

namespace Ironmere.Tests.View;

public sealed class RenderHelperTests : IDisposable
{
    private readonly TestWorld _world = new();
    private readonly AuthoredContent _content = new();

    public void Dispose()
    {
        _world.Dispose();
        _content.Dispose();
    }

    private static GameObject Cube(string name, Vector3 at, Transform? parent = null)
    {
        var go = new GameObject(name);
        // Passing false keeps the local pose, and the position set next is local too, so a child's
        // place is given relative to its parent.
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        go.AddComponent<MeshFilter>().sharedMesh = PrimitiveMeshes.Cube();
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material();
        return go;
    }

    private static void Near(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void An_object_that_draws_nothing_has_the_empty_box_at_the_origin()
    {
        var go = new GameObject("Nothing");
        // Placed away from the origin to show that the object's own position is not used as the
        // centre of an empty box.
        go.transform.position = new Vector3(5, 5, 5);
        Assert.Equal(new Bounds(Vector3.Zero, Vector3.Zero), RenderUtils.GetRenderableBounds(go));
    }

    [Fact]
    public void World_and_local_boxes_cover_the_children_and_restore_the_pose()
    {
        var root = Cube("Root", new Vector3(10, 0, 0));
        Cube("Child", new Vector3(2, 0, 0), root.transform);
        var hidden = Cube("Hidden", new Vector3(0, 5, 0), root.transform);
        hidden.SetActive(false);
        // The quarter turn carries local +X to world -Z, so the child ends up at (10, 0, -2).
        root.transform.rotation = Quat.Euler(0, 90, 0);

        var world = RenderUtils.GetRenderableBounds(root);
        // Z runs from -2.5 to 0.5, giving centre -1 and size 3. The hidden cube would have raised
        // the height, so inactive children are left out.
        Near(new Vector3(10, 0, -1), world.center);
        Near(new Vector3(1, 1, 3), world.size);

        var local = RenderUtils.GetLocalRenderableBounds(root);
        // In the root's own space X runs from -0.5 to 2.5, whatever the rotation. Counting the
        // hidden cube stretches Y to 5.5, hence the height of 6 below.
        Assert.Equal(new Vector3(1, 0, 0), local.center);
        Assert.Equal(new Vector3(3, 1, 1), local.size);
        Assert.Equal(new Vector3(3, 6, 1), RenderUtils.GetLocalRenderableBounds(root, includeInactive: true).size);
        Assert.Equal(new Vector3(1, 1, 1), RenderUtils.GetLocalRenderableBounds(root, includeChildren: false).size);

        var placed = RenderUtils.GetRenderableBounds(root, new Vector3(0, 3, 0), Quaternion.Identity, new Vector3(2, 2, 2));
        // The local centre (1, 0, 0) is doubled by the scale and then moved up by 3.
        Near(new Vector3(2, 3, 0), placed.center);
        Assert.Equal(new Vector3(10, 0, 0), root.transform.position);
        Assert.Equal(Vector3.One, root.transform.localScale);
        // Also proves the rotation was put back: without the turn, the long side would lie along X
        // instead of Z.
        Assert.Equal(world, RenderUtils.GetWorldRenderableBounds(root));
    }

    [Fact]
    public void A_follower_with_follow_off_is_placed_once_before_its_first_frame()
    {
        _world.World.DisplayState.Resize(1000, 500);
        var camera = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        var canvas = new GameObject("Canvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        var target = new GameObject("Target");
        target.transform.position = new Vector3(0, 0, 10);
        // Authored switched off, so its target is set before it wakes.
        var tag = _content.Place("Tag", """
            { "active": false, "components": [
                { "type": "RectTransform" }, { "type": "UIFollowWorldSpaceObject", "m_follow": false, "m_offset": [0, 40] } ] }
            """, canvas.transform);
        var follower = tag.GetComponent<UIFollowWorldSpaceObject>()!;
        follower.SetTarget(target.transform);
        tag.SetActive(true);
        _world.Step();
        // The target is at the centre of the view, so only the authored offset of 40 remains.
        Assert.Equal(new Vector3(0, 40, 0), tag.transform.localPosition);
        target.transform.position = new Vector3(3, 0, 10);
        _world.Step(3);
        Assert.Equal(new Vector3(0, 40, 0), tag.transform.localPosition);

        follower.Follow = true;
        _world.Step();
        var expected = CanvasPositioningExtensions.ViewportToCanvasPosition(canvas.GetComponent<Canvas>()!, camera.GetComponent<Camera>()!.WorldToViewportPoint(target.transform.position));
        // Compares X alone because the expected point leaves out the offset, which acts only on Y.
        Assert.Equal(expected.X, tag.transform.localPosition.X, 3);
        // Guards against a match at 0, which would pass even if the tag had not moved.
        Assert.True(expected.X > 0f);
    }

    [Fact]
    public void Redrawing_queues_every_sub_mesh_relative_to_the_root()
    {
        var root = Cube("Root", new Vector3(4, 0, 0));
        Cube("Child", new Vector3(0, 2, 0), root.transform);
        _world.Step();
        VexaGameplay.GraphicsUtils.DrawMeshRecursive(root, new Vector3(0, 0, 5), Quaternion.Identity, Vector3.One);
        var drawn = RenderRegistry.For(_world.World).QueuedMeshes.Select(c => c.Matrix).ToList();
        // One entry for each cube, so the step's ordinary drawing of the scene adds nothing to
        // this queue.
        Assert.Equal(2, drawn.Count);
        // The root's own offset of 4 drops out: it lands exactly on the requested position, and
        // the child keeps its 2 units above it. The order of the entries is left open.
        Assert.Contains(drawn, m => Vector3.Distance(m.Translation, new Vector3(0, 0, 5)) < 1e-4f);
        Assert.Contains(drawn, m => Vector3.Distance(m.Translation, new Vector3(0, 2, 5)) < 1e-4f);
    }
}
