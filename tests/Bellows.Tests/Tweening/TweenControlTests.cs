/*
 * Checks what happens to a tween when something other than time acts on it: kill, complete, pause,
 * a destroyed target, a throwing callback or a handle that has outlived its tween. The tests start
 * tweens on the fixture's Target, advance them with Step in 0.1 s frames, then act through the
 * returned handle or through the static Tweens calls. CountCompletion feeds the fixture's
 * Completions counter, which tells an ended tween from a completed one. Expected positions follow
 * from frames stepped times 0.1 s, so changing a Step count or a duration means working out the
 * numbers again.
 */
using System.Numerics;
using Bellows.Tweening;

namespace Bellows.Tests.Tweening;

public sealed class TweenControlTests : TweenFixture
{
    [Fact]
    public void Kill_leaves_the_value_where_it_is_and_never_completes()
    {
        // Linear easing makes the stop point easy to work out: 4 frames of 0.1 s out of 1 s,
        // towards 10, gives 4. The 10 frames after the kill would be enough to finish the tween if
        // it were still running.
        var t = Target.TweenLocalMove(V(10f, 0f, 0f), 1f).SetEase(Ease.Linear).OnComplete(CountCompletion);
        Step(4);
        t.Kill();
        Step(10);
        Assert.Equal(4f, Target.localPosition.X, 4);
        Assert.Equal(0, Completions);
        Assert.False(t.IsActive());
    }

    [Fact]
    public void Complete_jumps_to_the_end_and_completes_exactly_once()
    {
        int updates = 0;
        // Incremental loops add the first loop's change again. From scale 1 the change is (1, 2,
        // 3), so two loops end at (3, 5, 7), not at the (2, 3, 4) passed in. The update count of 3
        // is two stepped frames plus one update from Complete itself; the later calls must add
        // none.
        var t = Target.TweenLocalScale(V(2f, 3f, 4f), 1f).SetLoops(2, LoopType.Incremental).OnComplete(CountCompletion).OnUpdate(() => updates++);
        Step(2);
        t.Complete();
        Assert.Equal(V(3f, 5f, 7f), Target.localScale);
        Assert.Equal(1, Completions);
        t.Complete();
        t.Kill(complete: true);
        Step(20);
        Assert.Equal(1, Completions);
        Assert.Equal(3, updates);
    }

    [Fact]
    public void Complete_during_the_delay_still_reaches_the_end()
    {
        // Only 0.1 s of the 5 s delay has passed when the kill comes, so the tween has not moved
        // anything yet. Completing must skip the rest of the delay as well as the tween.
        var t = Target.TweenLocalMove(V(1f, 1f, 1f), 1f).SetDelay(5f).OnComplete(CountCompletion);
        Step();
        t.Kill(complete: true);
        Assert.Equal(V(1f, 1f, 1f), Target.localPosition);
        Assert.Equal(1, Completions);
    }

    [Fact]
    public void Completing_an_endless_loop_finishes_the_loop_it_is_in()
    {
        // The second yoyo loop runs from 10 back to 0, so finishing the current loop lands on
        // zero. An endless tween has no last loop to jump to, which is why the current one decides
        // the end value.
        var t = Target.TweenLocalMove(V(10f, 0f, 0f), 1f).SetLoops(-1, LoopType.Yoyo).OnComplete(CountCompletion);
        Step(15); // 1.5 s: on the way back
        t.Complete();
        Assert.Equal(Vector3.Zero, Target.localPosition);
        Assert.Equal(1, Completions);
    }

    [Fact]
    public void A_stale_handle_does_nothing_to_the_tween_that_reuses_its_slot()
    {
        // The 0.2 s tween ends within the three steps, so the tween started next can take over its
        // pooled state while this old handle still exists.
        var old = Target.TweenLocalMove(V(1f, 0f, 0f), 0.2f);
        Step(3); // completed; its pooled state is free again
        var other = new GameObject("other").transform;
        var fresh = other.TweenLocalMove(V(5f, 0f, 0f), 1f).OnComplete(CountCompletion);

        old.Kill();
        old.Complete();
        // If these calls reached the new tween, the 3 s delay would keep it from arriving in the
        // ten frames below and its completion callback would be replaced by one that throws.
        old.SetDelay(3f).SetLoops(-1).OnComplete(() => throw new InvalidOperationException("stale"));
        Assert.False(old.IsActive());
        Assert.True(fresh.IsActive());
        Assert.NotEqual(old, fresh);

        Step(10);
        Assert.Equal(V(5f, 0f, 0f), other.localPosition);
        Assert.Equal(1, Completions);
        // A default handle was never given out by a start call; it must read as inactive and
        // accept Kill without throwing.
        Assert.False(default(Tween).IsActive());
        default(Tween).Kill();
    }

    [Fact]
    public void A_tween_whose_target_is_destroyed_stops_quietly()
    {
        // The update callback checks that no update runs against a destroyed target. The empty log
        // at the end adds that stopping for this reason is not reported as an error.
        var t = Target.TweenLocalMove(V(1f, 0f, 0f), 1f).OnComplete(CountCompletion).OnUpdate(() => Assert.False(Target.IsDestroyed));
        Step(3);
        EngineObject.Destroy(Target.gameObject);
        Step(20);
        Assert.False(t.IsActive());
        Assert.Equal(0, Completions);
        Assert.Equal(0, Tweens.ActiveCount);
        Assert.Empty(World.LogCapture.Entries);
    }

    [Fact]
    public void Pause_holds_a_tween_and_play_carries_on()
    {
        // Three frames give 0.3, the ten paused frames must add no time, and seven more make up
        // exactly 1 s. If paused time counted, the tween would jump to its end on Play.
        var t = Target.TweenLocalMove(V(1f, 0f, 0f), 1f).SetEase(Ease.Linear);
        Step(3);
        t.Pause();
        Assert.False(t.IsPlaying());
        Step(10);
        Assert.Equal(0.3f, Target.localPosition.X, 4);
        t.Play();
        Assert.True(t.IsPlaying());
        Step(7);
        Assert.Equal(1f, Target.localPosition.X);
    }

    [Fact]
    public void Kill_by_target_ends_the_tweens_of_the_object_and_its_components_only()
    {
        var other = new GameObject("other").transform;
        Target.TweenLocalMove(V(1f, 0f, 0f), 1f).OnComplete(CountCompletion);
        float value = 0f;
        // This tween writes to a local variable, so nothing ties it to an object until SetTarget
        // does. Killing by game object must find it along with the move that was started on the
        // transform, hence the count of 2.
        Tweens.To(() => value, v => value = v, 1f, 1f).SetTarget(Target.gameObject);
        var kept = other.TweenLocalMove(V(1f, 0f, 0f), 1f);
        Step();
        Assert.True(Tweens.IsTweening(Target.gameObject));

        Assert.Equal(2, Tweens.Kill(Target.gameObject));
        Assert.False(Tweens.IsTweening(Target));
        Assert.True(kept.IsActive());
        Assert.Equal(1, Tweens.ActiveCount);

        // The killed move carried the same counter, so a single completion at the end shows that
        // Kill by target did not complete it and that Complete by target did.
        Target.TweenLocalScale(3f, 1f).OnComplete(CountCompletion);
        Assert.Equal(1, Tweens.Complete(Target));
        Assert.Equal(new Vector3(3f), Target.localScale);
        Assert.Equal(1, Completions);

        Tweens.KillAll();
        Assert.Equal(0, Tweens.ActiveCount);
        Assert.False(kept.IsActive());
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_other_tweens_run_on()
    {
        var other = new GameObject("other").transform;
        // Fails on frame 2, while the other tween runs until frame 5. The end value must be
        // written before the callback is called, or the exception would cost the target its final
        // position.
        Target.TweenLocalMove(V(1f, 0f, 0f), 0.2f).OnComplete(() => throw new InvalidOperationException("boom"));
        other.TweenLocalMove(V(2f, 0f, 0f), 0.5f).OnComplete(CountCompletion);
        Step(5);
        Assert.Equal(V(1f, 0f, 0f), Target.localPosition);
        Assert.Equal(V(2f, 0f, 0f), other.localPosition);
        Assert.Equal(1, Completions);
        Assert.Contains(World.LogCapture.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("boom"));
    }

    [Fact]
    public void A_pass_that_breaks_off_half_way_leaves_every_other_tween_stepping_once_per_frame()
    {
        var quick = new GameObject("quick").transform;
        var before = new GameObject("before").transform;
        var after = new GameObject("after").transform;
        // The quick one ends first, so the pass has moved 'before' down the list when 'Target' fails.
        quick.TweenLocalMove(V(1f, 0f, 0f), 0.1f).OnComplete(CountCompletion);
        // Creation order matters: quick, before, Target, after. The first and third end on the
        // first frame, so the pass breaks at Target with 'before' already stepped and 'after'
        // still waiting.
        before.TweenLocalMove(V(1f, 0f, 0f), 1f).SetEase(Ease.Linear).OnComplete(CountCompletion);
        Target.TweenLocalMove(V(1f, 0f, 0f), 0.1f).OnComplete(() => throw new InvalidOperationException("boom"));
        after.TweenLocalMove(V(1f, 0f, 0f), 1f).SetEase(Ease.Linear).OnComplete(CountCompletion);
        var previous = Log.Sink;
        bool thrown = false;
        // A log sink failing while a callback's error is reported is the kind of fault nobody guards.
        Log.Sink = entry =>
        {
            // Fails once only, so that an error logged by a later pass cannot break that one too.
            if (thrown || entry.Level != LogLevel.Error) return;
            thrown = true;
            throw new IOException("log full");
        };
        // There is no catch here: Step itself must not let the sink's exception out, and the
        // finally block restores the shared sink whatever happens.
        try
        {
            Step();
        }
        finally
        {
            Log.Sink = previous;
        }
        Assert.True(thrown);
        Step(4);
        // Five frames were stepped in all. 'before' took part in each of them, while 'after'
        // missed the broken one and has 0.4 s behind it.
        Assert.Equal(0.5f, before.localPosition.X, 4);
        Assert.Equal(0.4f, after.localPosition.X, 4); // the broken pass never reached it
        // Brings 'after' to its tenth step. The three completions are quick, before and after;
        // Target's callback threw instead of counting.
        Step(6);
        Assert.Equal(3, Completions);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Float_and_colour_tweens_write_through_the_setter_and_a_throwing_setter_stops_its_tween()
    {
        float alpha = 1f;
        var colour = Color.black;
        Tweens.To(() => alpha, a => alpha = a, 0f, 0.5f).SetEase(Ease.Linear);
        Tweens.To(() => colour, c => colour = c, Color.white, 0.5f).OnComplete(CountCompletion);
        int calls = 0;
        // The setter throws on its first call. One call in total shows that the tween is dropped
        // at once and not retried on the next frame.
        Tweens.To(() => 0f, _ => { calls++; throw new InvalidOperationException("bad setter"); }, 1f, 1f);
        Step(2);
        Assert.Equal(0.6f, alpha, 4);
        Step(3);
        Assert.Equal(0f, alpha);
        Assert.Equal(Color.white, colour);
        Assert.Equal(1, Completions);
        Assert.Equal(1, calls);
        Assert.Equal(0, Tweens.ActiveCount);
        Assert.Contains(World.LogCapture.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("bad setter"));
    }

    [Fact]
    public void A_delayed_call_runs_once_after_its_delay()
    {
        // The delay falls between frames: 0.3 s is too early and 0.4 s is the first frame past it.
        // The further steps show that the call is not repeated.
        Tweens.DelayedCall(0.35f, CountCompletion);
        Step(3);
        Assert.Equal(0, Completions);
        Step(5);
        Assert.Equal(1, Completions);
    }

    [Fact]
    public void Starting_a_tween_with_no_world_running_says_so()
    {
        // The fixture disposes the world again after the test, so a second Dispose has to be
        // harmless. KillAll, unlike starting a tween, must work without a world and report zero.
        World.Dispose();
        var t = new GameObject("loose").transform;
        Assert.Throws<InvalidOperationException>(() => t.TweenLocalMove(Vector3.One, 1f));
        Assert.Equal(0, Tweens.KillAll());
    }
}
