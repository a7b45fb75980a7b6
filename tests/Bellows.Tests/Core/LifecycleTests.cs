/*
 * Pins down the order in which behaviours receive their hooks as objects are created, switched on
 * and off, destroyed or shut down with the world. Recording behaviours write hook names to the
 * shared Recorder under their object's name, and a test steps the world and compares the list.
 * Several tests hang an action on OnUpdate or OnAwake to change objects in the middle of a pass.
 * Creation order matters there, since earlier behaviours are updated first.
 */
using Bellows.Testing;

namespace Bellows.Tests;

public sealed class LifecycleTests : IDisposable
{
    private readonly TestWorld _world = new();

    /// <summary>
    /// The log is shared by all tests, so entries left from an earlier one would break the exact
    /// comparisons.
    /// </summary>
    public LifecycleTests() => Recorder.Clear();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Active_object_wakes_at_once_and_starts_before_its_first_update()
    {
        var go = new GameObject("a");
        go.AddComponent<Recording>();
        Assert.Equal(["Awake", "OnEnable"], Recorder.Of("a"));

        _world.Step();
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate"], Recorder.Of("a"));

        _world.Step();
        // A second frame adds another Update but no second Start.
        Assert.Equal(1, Recorder.Of("a").Count(c => c == "Start"));
        Assert.Equal(2, Recorder.Of("a").Count(c => c == "Update"));
    }

    [Fact]
    public void Inactive_object_wakes_only_when_activated_and_disabled_behaviour_does_not_start()
    {
        var go = new GameObject("a");
        // Must come before AddComponent, which would otherwise wake the behaviour at once.
        go.SetActive(false);
        var r = go.AddComponent<Recording>();
        _world.Step();
        Assert.Empty(Recorder.Of("a"));

        r.enabled = false;
        go.SetActive(true);
        // The object is now active but the behaviour is disabled, so it wakes without OnEnable.
        // Start waits until it is enabled.
        Assert.Equal(["Awake"], Recorder.Of("a"));
        _world.Step();
        Assert.Equal(["Awake"], Recorder.Of("a"));

        r.enabled = true;
        _world.Step();
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate"], Recorder.Of("a"));
    }

    [Fact]
    public void Deactivating_a_parent_disables_the_children_and_reactivating_does_not_restart()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform, false);
        child.AddComponent<Recording>();
        // Lets Start run before the log is cleared, so that a repeated Start would be visible
        // below.
        _world.Step();
        Recorder.Clear();

        parent.SetActive(false);
        Assert.False(child.activeInHierarchy);
        Assert.True(child.activeSelf);
        _world.Step();
        parent.SetActive(true);
        _world.Step();
        // The step taken while the parent was inactive adds nothing. Reactivation brings OnEnable
        // and normal updates, with no second Awake or Start.
        Assert.Equal(["OnDisable", "OnEnable", "Update", "LateUpdate"], Recorder.Of("c"));
    }

    [Fact]
    public void Destroy_during_a_pass_skips_the_victim_at_once_and_tears_down_at_frame_end()
    {
        var killer = new GameObject("killer").AddComponent<Recording>();
        var victim = new GameObject("victim").AddComponent<Recording>();
        _world.Step();
        Recorder.Clear();
        // The killer was created first, so its Update runs while the victim's is still to come in
        // the same pass.
        killer.OnUpdate = _ => EngineObject.Destroy(victim.gameObject);

        _world.Step();
        // No Update or LateUpdate is listed, so the victim was skipped at once. Its teardown was
        // complete by the time Step returned.
        Assert.Equal(["OnDisable", "OnDestroy"], Recorder.Of("victim"));
        Assert.True(victim.IsDestroyed);
        Assert.False(EngineObject.IsAlive(victim.gameObject));
        Assert.Null(GameObject.Find("victim"));

        // A second destroy is a no-op.
        EngineObject.Destroy(victim.gameObject);
        _world.Step();
        Assert.Equal(["OnDisable", "OnDestroy"], Recorder.Of("victim"));
    }

    [Fact]
    public void Component_added_during_update_starts_next_frame()
    {
        var host = new GameObject("host").AddComponent<Recording>();
        Recording? added = null;
        host.OnUpdate = h =>
        {
            // The action runs every frame; the null check keeps it from creating more than one
            // object.
            if (added is null) added = new GameObject("late").AddComponent<Recording>();
        };
        _world.Step();
        // The new behaviour wakes inside the pass, but Start and Update wait for the next frame.
        Assert.Equal(["Awake", "OnEnable"], Recorder.Of("late"));
        _world.Step();
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate"], Recorder.Of("late"));
    }

    [Fact]
    public void Disabling_a_later_behaviour_inside_the_pass_skips_it_that_same_frame()
    {
        var first = new GameObject("first").AddComponent<Recording>();
        var second = new GameObject("second").AddComponent<Recording>();
        _world.Step();
        Recorder.Clear();
        first.OnUpdate = _ => second.enabled = false;
        _world.Step();
        // The second behaviour gets OnDisable from the first one's Update and then neither Update
        // nor LateUpdate.
        Assert.Equal(["OnDisable"], Recorder.Of("second"));
    }

    [Fact]
    public void Destroyed_before_start_never_starts()
    {
        var r = new GameObject("a").AddComponent<Recording>();
        EngineObject.Destroy(r.gameObject);
        _world.Step();
        // Destroyed before the first frame, it still gets the matching OnDisable and OnDestroy,
        // but no Start.
        Assert.Equal(["Awake", "OnEnable", "OnDisable", "OnDestroy"], Recorder.Of("a"));
    }

    [Fact]
    public void An_exception_in_a_hook_is_logged_with_the_object_path_and_the_frame_goes_on()
    {
        var parent = new GameObject("Rig");
        var broken = new GameObject("Broken").AddComponent<Recording>();
        // Parented so that the logged path has two levels, Rig/Broken.
        broken.transform.SetParent(parent.transform);
        broken.OnUpdate = _ => throw new InvalidOperationException("boom");
        new GameObject("after").AddComponent<Recording>();

        _world.Step();

        // This object was created after the broken one, so its Update shows that the pass carried
        // on past the exception.
        Assert.Contains("Update", Recorder.Of("after"));
        // The throwing behaviour is not switched off: it still gets LateUpdate in the same frame.
        Assert.Contains("LateUpdate", Recorder.Of("Broken"));
        var error = Assert.Single(_world.LogCapture.Errors);
        Assert.Contains("Rig/Broken", error.Message);
        Assert.Contains("Recording.Update", error.Message);
        Assert.Contains("boom", error.Message);
    }

    [Fact]
    public void Awake_that_deactivates_its_own_object_stops_the_wake_up_there()
    {
        var go = new GameObject("a");
        go.SetActive(false);
        var first = go.AddComponent<Recording>();
        // Set while the object is inactive, because Awake runs inside the SetActive(true) below.
        // The object is off again when Awake returns, so OnEnable must not follow.
        first.OnAwake = r => r.gameObject.SetActive(false);
        go.SetActive(true);
        Assert.Equal(["Awake"], Recorder.Of("a"));
        Assert.False(go.activeSelf);
    }

    [Fact]
    public void Behaviours_without_hooks_stay_out_of_the_update_lists()
    {
        for (int i = 0; i < 10; i++) new GameObject("idle" + i).AddComponent<Idle>();
        new GameObject("busy").AddComponent<Recording>();
        _world.Step();
        _world.Step();
        // Ten Idle objects and one Recording leave a single entry, so the idle ones cost nothing
        // in the update pass.
        Assert.Equal(1, _world.World.Lifecycle.Updates.Count);
    }

    [Fact]
    public void Quit_sends_quit_then_disable_and_destroy()
    {
        var q = new GameObject("q").AddComponent<QuitRecorder>();
        _world.Step();
        _world.World.Quit();
        Assert.True(Application.isQuitting);
        // Calls is an ordinary field, so it can still be read after the behaviour has been
        // destroyed.
        Assert.Equal(["OnApplicationQuit", "OnDisable", "OnDestroy"], q.Calls);
    }

    private sealed class QuitRecorder : Behaviour
    {
        public readonly List<string> Calls = new();
        protected override void OnApplicationQuit() => Calls.Add("OnApplicationQuit");
        protected override void OnDisable() => Calls.Add("OnDisable");
        protected override void OnDestroy() => Calls.Add("OnDestroy");
    }

    [Fact]
    public void Pause_and_focus_reach_behaviours_that_listen()
    {
        var p = new GameObject("p").AddComponent<PauseRecorder>();
        _world.World.SetPaused(true);
        // Repeats the current state on purpose: the hook reports changes, so "pause True" appears
        // once.
        _world.World.SetPaused(true);
        _world.World.SetFocused(false);
        _world.World.SetPaused(false);
        Assert.Equal(["pause True", "focus False", "pause False"], p.Calls);
    }

    private sealed class PauseRecorder : Behaviour
    {
        public readonly List<string> Calls = new();
        protected override void OnApplicationPause(bool paused) => Calls.Add($"pause {paused}");
        protected override void OnApplicationFocus(bool focused) => Calls.Add($"focus {focused}");
    }
}
