/*
 * Covers edge cases in teardown, scene loading, input, enabling, routines and instantiating. Most
 * tests share the pattern of setting up a small behaviour or fake provider, driving the world by
 * steps, and comparing counts or a list of events with the exact expected sequence. The shared
 * world is made before the constructor clears the Recorder and is disposed after the test; some
 * tests start a further world of their own on top of it.
 */
using System.Collections;
using System.Numerics;
using Bellows.Input;
using Bellows.Testing;

namespace Bellows.Tests;

using Input = Bellows.Input.Input;

public sealed class ReviewRegressionTests : IDisposable
{
    private readonly TestWorld _world = new();

    public ReviewRegressionTests() => Recorder.Clear();

    public void Dispose() => _world.Dispose();

    /// <summary>Counts its own hooks and runs a callback from OnDisable or OnDestroy, a bounded number of times.</summary>
    private sealed class Reentrant : Behaviour
    {
        public Action<Reentrant>? InDisable;
        public Action<Reentrant>? InDestroy;
        public int Disables;
        public int Destroys;

        /// <summary>
        /// The count goes up before the callback runs, so a nested call is counted too and a
        /// repeated hook shows as 2 or more.
        /// </summary>
        protected override void OnDisable()
        {
            // Bounded so a broken teardown that keeps re-entering cannot overflow the stack.
            if (++Disables <= 3) InDisable?.Invoke(this);
        }

        protected override void OnDestroy()
        {
            if (++Destroys <= 3) InDestroy?.Invoke(this);
        }
    }

    /// <summary>
    /// The test reads these strings: the first word picks what is destroyed and the ending picks
    /// the hook, so rewording one changes the case it runs.
    /// </summary>
    public static TheoryData<string> ImmediateDestroysFromTeardown =>
    [
        "object from OnDestroy",
        "object from OnDisable",
        "itself from OnDestroy",
        "itself from OnDisable",
    ];

    [Theory]
    [MemberData(nameof(ImmediateDestroysFromTeardown))]
    public void Destroying_immediately_from_a_teardown_hook_calls_each_hook_once(string what)
    {
        var go = new GameObject("a");
        var first = go.AddComponent<Reentrant>();
        // Has no callback; it shows whether a sibling component's hooks are skipped or repeated
        // when the first one interferes.
        var second = go.AddComponent<Reentrant>();
        Action<Reentrant> act = what.StartsWith("object", StringComparison.Ordinal)
            ? r => EngineObject.DestroyImmediate(r.gameObject)
            : r => EngineObject.DestroyImmediate(r);
        if (what.EndsWith("OnDestroy", StringComparison.Ordinal)) first.InDestroy = act;
        else first.InDisable = act;
        _world.Step();

        EngineObject.Destroy(go);
        _world.Step();

        Assert.Equal((1, 1), (first.Disables, first.Destroys));
        Assert.Equal((1, 1), (second.Disables, second.Destroys));
        Assert.True(go.IsDestroyed);
        Assert.Empty(_world.LogCapture.Errors);
    }

    [Fact]
    public void A_child_destroying_a_sibling_immediately_from_OnDestroy_skips_and_repeats_nothing()
    {
        var parent = new GameObject("p");
        var children = new Reentrant[3];
        for (int i = 0; i < children.Length; i++)
        {
            var child = new GameObject($"c{i}");
            child.transform.SetParent(parent.transform, false);
            children[i] = child.AddComponent<Reentrant>();
        }
        // c0 has already been told; c2 has not yet.
        children[1].InDestroy = _ => EngineObject.DestroyImmediate(children[0].gameObject);
        _world.Step();

        EngineObject.DestroyImmediate(parent);

        Assert.All(children, c => Assert.Equal((1, 1), (c.Disables, c.Destroys)));
        Assert.All(children, c => Assert.True(c.gameObject.IsDestroyed));
    }

    /// <summary>
    /// Offers two one-object scenes and no resources; the root for "One" is named "OneRoot".
    /// </summary>
    private sealed class SceneContent : IContentProvider
    {
        public IReadOnlyList<string> BuildList { get; } = ["One", "Two"];

        public bool HasScene(string name) => BuildList.Contains(name);

        public IReadOnlyList<GameObject> BuildScene(string name) => [GameObject.CreateDetached(name + "Root")];

        public object? LoadResource(string path, Type type) => null;

        public IReadOnlyList<object> LoadAllResources(string folder, Type type) => [];
    }

    [Fact]
    public void A_single_load_leaves_only_the_new_scene_loaded_and_changes_the_active_scene_once()
    {
        using var world = new TestWorld(new SceneContent());
        var changes = new List<string>();
        SceneManager.activeSceneChanged += (from, to) => changes.Add($"{from.name}->{to.name}");

        world.LoadScene("One");
        world.LoadScene("Two");

        Assert.Equal(1, SceneManager.sceneCount);
        Assert.Equal("Two", SceneManager.GetSceneAt(0).name);
        // Two loads give exactly two changes, starting from the new world's own "Untitled" scene.
        // A passing stop at some other scene during a load would add an entry.
        Assert.Equal(["Untitled->One", "One->Two"], changes);
    }

    /// <summary>A host that saw a whole click between two polls: press and release in one frame.</summary>
    private sealed class QuickClick : IInputDevice
    {
        public bool Click;

        public void Poll(InputState state)
        {
            if (!Click) return;
            // Cleared at once so that the click is reported in a single poll and later frames see
            // nothing new.
            Click = false;
            state.SetPointer(new Vector2(10, 10));
            state.PressButton(0);
            state.ReleaseButton(0);
        }
    }

    [Fact]
    public void A_click_inside_one_frame_is_down_in_that_frame_and_up_once_in_the_next()
    {
        var device = new QuickClick { Click = true };
        _world.World.Devices = _world.World.Devices with { Input = device };
        var seen = new List<string>();
        for (int frame = 0; frame < 3; frame++)
        {
            _world.World.Step();
            seen.Add($"{Input.GetMouseButtonDown(0)} {Input.GetMouseButton(0)} {Input.GetMouseButtonUp(0)} {Input.touchCount}");
        }

        // Columns are down, held, up and touch count. The release arrives in the same poll as the
        // press but shows a frame later, and the touch still counts in that frame.
        Assert.Equal(["True True False 1", "False False True 1", "False False False 0"], seen);
    }

    [Fact]
    public void Switching_itself_off_in_Awake_gives_neither_OnEnable_nor_OnDisable()
    {
        var go = new GameObject("a");
        // Inactive while the component is added, so Awake waits until OnAwake has been assigned.
        go.SetActive(false);
        var r = go.AddComponent<Recording>();
        r.OnAwake = self => self.enabled = false;

        go.SetActive(true);
        _world.Step();

        Assert.Equal(["Awake"], Recorder.Of("a"));
        // Enabling later gives OnEnable alone; Awake is not repeated.
        r.enabled = true;
        Assert.Equal(["Awake", "OnEnable"], Recorder.Of("a"));
    }

    private sealed class Looping : Behaviour
    {
        public int Steps;

        public IEnumerator Loop()
        {
            while (true)
            {
                Steps++;
                yield return null;
            }
        }
    }

    [Fact]
    public void A_routine_handle_from_an_earlier_world_neither_runs_nor_stops_anything_in_the_next()
    {
        var stale = _world.Create<Looping>();
        var old = stale.StartRoutine(stale.Loop());
        Assert.True(old.IsRunning);

        using var next = new TestWorld();
        var live = next.Create<Looping>();
        var current = live.StartRoutine(live.Loop());

        Assert.False(old.IsRunning);
        // Passing the old handle must leave the new routine alone, even though both were the first
        // routine started by their test in their world.
        live.StopRoutine(old);
        next.Step();
        Assert.True(current.IsRunning);
        // One pass on starting and one in the step: stopping by the stale handle cost the live
        // routine nothing.
        Assert.Equal(2, live.Steps);
    }

    /// <summary>
    /// A struct holding references: plain assignment would share the list and leave the anchor on
    /// the original's child, which is what the instantiate test rules out.
    /// </summary>
    public struct Slot
    {
        public Transform? anchor;
        public List<int> levels;
    }

    public sealed class Holder : Behaviour
    {
        public Slot slot;
    }

    [Fact]
    public void Instantiate_copies_record_structs_deeply_and_points_their_references_at_the_copy()
    {
        var root = GameObject.CreateDetached("Root");
        var child = GameObject.CreateDetached("Child");
        root.transform.AttachChildRaw(child.transform);
        var holder = new Holder { slot = new Slot { anchor = child.transform, levels = [1, 2] } };
        root.AddExisting(holder, activate: false);

        var copy = EngineObject.Instantiate(root).GetComponent<Holder>()!;
        // Changes only the copy's list; the original must still read [1, 2] below.
        copy.slot.levels.Add(3);

        Assert.Same(copy.transform.GetChild(0), copy.slot.anchor);
        Assert.Equal([1, 2], holder.slot.levels);
    }
}
