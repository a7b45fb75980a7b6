/*
 * Checks how routines start, wait, nest and stop, in a world whose clock advances 0.1 s per step.
 * The constructor adds one host behaviour and steps once, so each test begins on frame 1 at 0.1 s.
 * Tests start an iterator on the host, step the world and compare the log or the routine's handle.
 * The code before the first yield runs during StartRoutine, which is why a start entry bears the
 * frame of the call.
 */
using System.Collections;
using Bellows.Testing;

namespace Bellows.Tests;

public sealed class RoutineTests : IDisposable
{
    private readonly TestWorld _world = new(frameTime: 0.1f);
    private readonly Host _host;
    private readonly List<string> _log = new();

    public RoutineTests()
    {
        _host = new GameObject("host").AddComponent<Host>();
        _world.Step(); // frame 1, t = 0.1
    }

    public void Dispose() => _world.Dispose();

    private sealed class Host : Behaviour
    {
        public Action? OnLate;
        protected override void LateUpdate() => OnLate?.Invoke();
    }

    /// <summary>
    /// Yields the same wait object each time and logs the frame around it; with times = 2 a full
    /// run leaves three entries.
    /// </summary>
    private IEnumerator Yields(object? wait, int times)
    {
        _log.Add($"start@{Time.frameCount}");
        for (int i = 0; i < times; i++)
        {
            yield return wait;
            _log.Add($"resume@{Time.frameCount}");
        }
    }

    [Fact]
    public void First_step_runs_inside_the_start_call_and_null_waits_one_frame()
    {
        _host.StartRoutine(Yields(null, 2));
        Assert.Equal(["start@1"], _log);
        _world.Step(3);
        Assert.Equal(["start@1", "resume@2", "resume@3"], _log);
    }

    /// <summary>
    /// From t = 0.1, a wait of 0.3 s is due at 0.4, which is frame 4. A wait of 0.25 s is due at
    /// 0.35, between frames, so it also resumes on frame 4. At half speed a frame adds 0.05 s, so
    /// 0.3 s takes six frames: 1 + 6 = 7. Zero seconds still costs one frame.
    /// </summary>
    public static TheoryData<float, int, int> SecondsCases => new()
    {
        // seconds, timeScale * 10, frame it resumes on (started on frame 1 at t = 0.1, 0.1 s frames)
        { 0f, 10, 2 },
        { 0.1f, 10, 2 },
        { 0.3f, 10, 4 },
        { 0.25f, 10, 4 },
        { 0.3f, 5, 7 },
    };

    [Theory]
    [MemberData(nameof(SecondsCases))]
    public void Wait_for_seconds_resumes_on_the_first_frame_that_reaches_the_time(float seconds, int scaleTenths, int expectedFrame)
    {
        Time.timeScale = scaleTenths / 10f;
        _host.StartRoutine(Yields(new WaitForSeconds(seconds), 1));
        _world.Step(10);
        Assert.Equal(["start@1", $"resume@{expectedFrame}"], _log);
    }

    [Fact]
    public void Realtime_wait_ignores_a_stopped_clock()
    {
        Time.timeScale = 0f;
        var scaled = _host.StartRoutine(Yields(new WaitForSeconds(0.2f), 1));
        _host.StartRoutine(Yields(new WaitForSecondsRealtime(0.2f), 1));
        _world.Step(5);
        // The realtime wait needs two 0.1 s frames after frame 1. Scaled time stands still, so the
        // other wait does not come due.
        Assert.Equal(["start@1", "start@1", "resume@3"], _log);
        Assert.True(scaled.IsRunning);
    }

    [Fact]
    public void A_cached_wait_object_can_be_reused()
    {
        var wait = new WaitForSeconds(0.2f);
        _host.StartRoutine(Yields(wait, 3));
        _world.Step(7);
        // Each yield counts its 0.2 s afresh, giving gaps of two frames; a wait that kept its
        // first deadline would resume sooner after frame 3.
        Assert.Equal(["start@1", "resume@3", "resume@5", "resume@7"], _log);
    }

    [Fact]
    public void End_of_frame_runs_after_late_update()
    {
        _host.OnLate = () => _log.Add($"late@{Time.frameCount}");
        _host.StartRoutine(Yields(WaitForEndOfFrame.Instance, 2));
        _world.Step(2);
        Assert.Equal(["start@1", "late@2", "resume@2", "late@3", "resume@3"], _log);
    }

    [Fact]
    public void Fixed_update_wait_resumes_after_a_fixed_step()
    {
        Time.fixedDeltaTime = 0.25f;
        _host.StartRoutine(Yields(WaitForFixedUpdate.Instance, 1));
        _world.Step(2); // accumulator 0.2: no fixed step yet
        Assert.Single(_log);
        _world.Step(1); // 0.3 -> one step
        Assert.Equal(["start@1", "resume@4"], _log);
    }

    [Fact]
    public void Nested_routine_runs_inside_and_the_parent_waits_for_it()
    {
        IEnumerator Outer()
        {
            _log.Add("outer");
            yield return Yields(null, 2);
            _log.Add($"outer done@{Time.frameCount}");
        }
        _host.StartRoutine(Outer());
        _world.Step(4);
        // The parent continues in frame 3, the same frame in which its child ends, with no extra
        // frame lost in between.
        Assert.Equal(["outer", "start@1", "resume@2", "resume@3", "outer done@3"], _log);
    }

    [Fact]
    public void Waiting_on_a_routine_handle_and_stopping_the_parent_stops_its_nested_child()
    {
        var child = _host.StartRoutine(Yields(null, 5));
        IEnumerator Waiter()
        {
            yield return child;
            _log.Add($"waiter@{Time.frameCount}");
        }
        _host.StartRoutine(Waiter());
        _world.Step(2);
        // Stopping the child from outside counts as its end: the waiter, parked since frame 1,
        // goes on at the next step, frame 4, instead of hanging.
        _host.StopRoutine(child);
        _world.Step(1);
        Assert.Equal("waiter@4", _log[^1]);

        _log.Clear();
        IEnumerator Parent() { yield return Yields(null, 10); }
        var parent = _host.StartRoutine(Parent());
        _world.Step(1);
        _host.StopRoutine(parent);
        _world.Step(3);
        Assert.Equal(["start@4", "resume@5"], _log);
    }

    [Fact]
    public void Routines_stop_when_their_object_is_deactivated_or_destroyed_but_not_when_disabled()
    {
        var r1 = _host.StartRoutine(Yields(null, 100));
        _host.enabled = false;
        _world.Step();
        Assert.True(r1.IsRunning);

        _host.gameObject.SetActive(false);
        Assert.False(r1.IsRunning);
        _host.gameObject.SetActive(true);
        _host.enabled = true;

        var r2 = _host.StartRoutine(Yields(null, 100));
        EngineObject.Destroy(_host.gameObject);
        _world.Step();
        Assert.False(r2.IsRunning);
        Assert.Equal(0, _world.World.RunningRoutines);
    }

    [Fact]
    public void Starting_on_an_inactive_object_logs_and_returns_an_empty_handle()
    {
        _host.gameObject.SetActive(false);
        var r = _host.StartRoutine(Yields(null, 1));
        // Failure is reported by an invalid handle and one logged error, not by an exception; the
        // empty log shows that the iterator did not run.
        Assert.False(r.IsValid);
        Assert.Empty(_log);
        Assert.Single(_world.LogCapture.Errors);
    }

    [Fact]
    public void A_stale_handle_cannot_stop_the_routine_that_reused_its_slot()
    {
        var first = _host.StartRoutine(Yields(null, 1));
        _world.Step(); // first ends, its slot is free
        Assert.False(first.IsRunning);
        var second = _host.StartRoutine(Yields(null, 5));
        _host.StopRoutine(first);
        Assert.True(second.IsRunning);
    }

    [Fact]
    public void A_routine_that_throws_is_logged_and_ends()
    {
        IEnumerator Broken()
        {
            // This yield moves the throw out of StartRoutine and into a later world step, so it is
            // the step that has to survive it.
            yield return null;
            throw new InvalidOperationException("bad step");
        }
        var r = _host.StartRoutine(Broken());
        _world.Step(2);
        Assert.False(r.IsRunning);
        Assert.Contains(_world.LogCapture.Errors, e => e.Message.Contains("bad step") && e.Message.Contains("host"));
    }

    [Fact]
    public void Custom_waits_and_stop_all()
    {
        bool open = false;
        _host.StartRoutine(Yields(new WaitUntil(() => open), 1));
        _host.StartRoutine(Yields(null, 100));
        _world.Step(3);
        open = true;
        _world.Step();
        Assert.Contains("resume@5", _log);
        // The second routine still has most of its hundred waits left, so the zero comes from this
        // call and not from a natural end.
        _host.StopAllRoutines();
        Assert.Equal(0, _world.World.RunningRoutines);
    }
}
