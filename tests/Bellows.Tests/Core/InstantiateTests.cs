/*
 * Checks what Instantiate copies, what it relinks and when the copy wakes. Most tests build a
 * detached template by hand, copy it into the test world and compare the copy with its source by
 * identity. The Recorder log is shared between tests, so the constructor clears it, and the
 * templates are assembled without activation so that the hooks logged come from the copies.
 */
using System.Numerics;
using Bellows.Testing;

namespace Bellows.Tests;

public sealed class InstantiateTests : IDisposable
{
    private readonly TestWorld _world = new();

    public InstantiateTests() => Recorder.Clear();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Builds Rig with a child Arm. The Idle on Rig refers both to Arm, which is inside the
    /// template, and to the given outside object, once through fields and once through its list, so
    /// a test can check that the two kinds are treated differently.
    /// </summary>
    private static GameObject BuildTemplate(GameObject outside)
    {
        var root = GameObject.CreateDetached("Rig");
        var arm = GameObject.CreateDetached("Arm");
        root.transform.AttachChildRaw(arm.transform);
        arm.transform.localPosition = new Vector3(1, 2, 3);
        var idle = new Idle { target = arm.transform, other = outside };
        // With activate false the behaviour is attached without waking.
        root.AddExisting(idle, activate: false);
        idle.list.Add(arm.transform);
        idle.list.Add(outside.transform);
        var rec = new Recording { name = "Arm" };
        arm.AddExisting(rec, activate: false);
        return root;
    }

    [Fact]
    public void Copy_points_inside_references_at_its_own_parts_and_keeps_outside_ones()
    {
        var outside = new GameObject("Outside");
        var template = BuildTemplate(outside);

        var copy = EngineObject.Instantiate(template);
        var idle = copy.GetComponent<Idle>()!;
        var arm = copy.transform.Find("Arm")!;

        Assert.Equal("Rig(Clone)", copy.name);
        Assert.Same(arm, idle.target);
        Assert.NotSame(template.transform.Find("Arm"), idle.target);
        Assert.Same(outside, idle.other);
        Assert.Same(arm, idle.list[0]);
        Assert.Same(outside.transform, idle.list[1]);
        Assert.Equal(new Vector3(1, 2, 3), arm.localPosition);
        Assert.True(copy.activeInHierarchy);
        Assert.True(template.IsTemplate);
        Assert.False(template.activeInHierarchy);
        // One Awake and one OnEnable in all: the copy's Arm woke and the template's did not.
        Assert.Equal(["Awake", "OnEnable"], Recorder.Of("Arm"));
    }

    [Fact]
    public void Live_objects_can_be_copied_under_a_parent_and_every_part_exists_before_anything_wakes()
    {
        var parent = new GameObject("Parent");
        parent.transform.position = new Vector3(10, 0, 0);
        var live = new GameObject("Live");
        live.AddComponent<AwakeProbe>();
        var child = new GameObject("Child");
        child.transform.SetParent(live.transform);
        child.AddComponent<Idle>();
        // Adding the probe to the active object ran its Awake before the child existed and
        // recorded false. That entry must go, so that what remains comes from the copy.
        AwakeProbe.Seen.Clear();

        var copy = EngineObject.Instantiate(live, parent.transform);

        // Awake of the copy already sees the copied child and its component.
        Assert.Equal([true], AwakeProbe.Seen);
        Assert.Same(parent.transform, copy.transform.parent);
        // The source sits at the origin, so under a parent at x = 10 the copy's world position is
        // 0 + 10.
        Assert.Equal(new Vector3(10, 0, 0), copy.transform.position);
        // Holds when the parent has exactly one child, the copy.
        Assert.Equal(2, parent.transform.childCount + 1);
    }

    [Fact]
    public void Instantiating_a_component_returns_the_copy_of_that_component_at_the_given_pose()
    {
        var template = BuildTemplate(new GameObject("o"));
        var idle = template.GetComponent<Idle>()!;
        var copy = EngineObject.Instantiate(idle, new Vector3(0, 5, 0), Quat.Euler(0, 90, 0));
        Assert.NotSame(idle, copy);
        Assert.Equal(new Vector3(0, 5, 0), copy.transform.position);
        // A 90 degree turn about Y swings forward onto +X. The small tolerance absorbs float
        // rounding.
        Assert.True(Vector3.Distance(Vector3.UnitX, copy.transform.forward) < 1e-5f);
    }

    [Fact]
    public void Inactive_template_parts_stay_inactive_and_disabled_behaviours_stay_disabled()
    {
        var root = GameObject.CreateDetached("Root");
        var hidden = GameObject.CreateDetached("Hidden");
        hidden.SetActive(false);
        root.transform.AttachChildRaw(hidden.transform);
        var off = new Recording { name = "Root" };
        off.enabled = false;
        root.AddExisting(off, activate: false);

        var copy = EngineObject.Instantiate(root);
        Assert.False(copy.transform.Find("Hidden")!.gameObject.activeSelf);
        Assert.False(copy.GetComponent<Recording>()!.enabled);
        // A disabled behaviour on an active object still gets Awake, but no OnEnable.
        Assert.Equal(["Awake"], Recorder.Of("Root(Clone)"));
    }

    private sealed class AwakeProbe : Behaviour
    {
        public static readonly List<bool> Seen = new();

        /// <summary>
        /// Runs while the copy is waking, so it records true just when the child and its Idle are
        /// already attached.
        /// </summary>
        protected override void Awake() => Seen.Add(transform.childCount == 1 && transform.GetChild(0).GetComponent<Idle>() is not null);
    }

    [Fact]
    public void Dont_destroy_on_load_moves_a_root_to_the_persistent_scene()
    {
        var keep = new GameObject("Keep");
        EngineObject.DontDestroyOnLoad(keep);
        Assert.Equal("DontDestroyOnLoad", keep.scene.name);
        // A lookup by name must still find the object after it has changed scene.
        Assert.Same(keep, GameObject.Find("Keep"));
    }
}
