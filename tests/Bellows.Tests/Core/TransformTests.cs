/*
 * Checks world poses, reparenting, sibling order, path lookup and look-at on small hierarchies
 * built by hand. Results are read straight after each change, with no world step in between, so
 * transforms have to answer with current values at once. The world is there to own the objects and
 * to capture logged errors.
 */
using System.Numerics;
using Bellows.Testing;

namespace Bellows.Tests;

public sealed class TransformTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    private static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_pose_composes_scale_rotation_and_translation_down_the_hierarchy()
    {
        var parent = new GameObject("p").transform;
        parent.position = new Vector3(10, 0, 0);
        parent.rotation = Quat.Euler(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("c").transform;
        child.SetParent(parent, false);
        // Traced to world space, (0, 0, 1) is scaled to (0, 0, 2), turned to (2, 0, 0) and moved
        // by the parent's 10 to (12, 0, 0).
        child.localPosition = new Vector3(0, 0, 1);

        // +Z of the parent points along world +X after a 90 degree turn about Y.
        Near(new Vector3(12, 0, 0), child.position);
        Near(Vector3.UnitX, child.forward);
        Near(new Vector3(2, 2, 2), child.lossyScale);
        // A transform's own position is the origin of its local space, so the inverse gives zero
        // and the sum is just the added vector.
        Near(new Vector3(0, 0, 1), child.InverseTransformPoint(child.position) + new Vector3(0, 0, 1));
        Near(child.position, parent.TransformPoint(child.localPosition));

        // Moving the parent must show in the child without touching the child, so an outdated
        // world position would fail here.
        parent.position = Vector3.Zero;
        Near(new Vector3(2, 0, 0), child.position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_the_world_pose_only_when_asked(bool worldPositionStays)
    {
        var parent = new GameObject("p").transform;
        parent.position = new Vector3(0, 5, 0);
        parent.rotation = Quat.Euler(0, 0, 45);
        var t = new GameObject("t").transform;
        t.position = new Vector3(1, 1, 1);

        t.SetParent(parent, worldPositionStays);

        if (worldPositionStays)
        {
            Near(new Vector3(1, 1, 1), t.position);
            Near(Vector3.UnitZ, t.forward);
        }
        else
        {
            // Without the flag the old local values are kept and now read in the parent's space,
            // so the object moves in the world.
            Near(new Vector3(1, 1, 1), t.localPosition);
            Near(parent.TransformPoint(new Vector3(1, 1, 1)), t.position);
        }
    }

    [Fact]
    public void Sibling_order_find_by_path_and_cycles()
    {
        var root = new GameObject("root").transform;
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        var c = new GameObject("c").transform;
        a.SetParent(root); b.SetParent(root); c.SetParent(b);

        Assert.Equal(1, b.GetSiblingIndex());
        b.SetAsFirstSibling();
        Assert.Same(b, root.GetChild(0));
        Assert.Same(c, root.Find("b/c"));
        Assert.Null(root.Find("a/c"));

        // c lies under b, which lies under root, so this would close a loop. The call is refused:
        // root stays without a parent and one error is logged.
        root.SetParent(c);
        Assert.Null(root.parent);
        Assert.Single(_world.LogCapture.Errors);
    }

    [Fact]
    public void Parenting_under_an_inactive_object_deactivates_and_moving_scenes_follows_the_parent()
    {
        var hidden = new GameObject("hidden");
        hidden.SetActive(false);
        var kept = new GameObject("kept");
        EngineObject.DontDestroyOnLoad(kept);
        var t = new GameObject("t");

        t.transform.SetParent(hidden.transform);
        Assert.False(t.activeInHierarchy);
        t.transform.SetParent(kept.transform);
        // Activity follows the new parent, since t itself was not switched off, only hidden's
        // child for a while.
        Assert.True(t.activeInHierarchy);
        Assert.Equal("DontDestroyOnLoad", t.scene.name);
    }

    [Fact]
    public void Look_at_turns_forward_onto_the_target()
    {
        var t = new GameObject("t").transform;
        t.position = new Vector3(1, 0, 1);
        t.LookAt(new Vector3(1, 0, 5));
        Near(Vector3.UnitZ, t.forward);
        // The target is (-4, 0, 0) away, so forward becomes -X; up must stay on +Y, which rules
        // out a roll.
        t.LookAt(new Vector3(-3, 0, 1));
        Near(-Vector3.UnitX, t.forward);
        Near(Vector3.UnitY, t.up);
    }
}
