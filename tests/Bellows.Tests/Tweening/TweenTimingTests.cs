/*
 * Checks when tweens start, move and end, and which values they write on the way. Most tests set
 * up one or more tweens, step a known number of frames and compare with a value worked out from
 * elapsed time, ease and loop type. Middle values are compared with a tolerance, while most end
 * values must be hit exactly. The fixture's frame is 0.1 s; tests that need frames falling
 * elsewhere set World.FrameTime before stepping.
 */
using System.Numerics;
using Bellows.Animation;
using Bellows.Tweening;

namespace Bellows.Tests.Tweening;

public sealed class TweenTimingTests : TweenFixture
{
    /// <summary>
    /// At 0.3 s, three frames reach only 0.9 s, so the fourth ends the tween with 0.2 s left over.
    /// At 0.25 s, the fourth frame lands on the end exactly.
    /// </summary>
    public static TheoryData<float, int> FrameTimes => new()
    {
        // frame time, the frame on which a 1 s tween first has 1 s behind it
        { 0.1f, 10 },
        { 1f / 60f, 60 },
        { 0.3f, 4 },
        { 0.25f, 4 },
    };

    [Theory]
    [MemberData(nameof(FrameTimes))]
    public void A_one_second_tween_ends_exactly_on_the_frame_that_passes_one_second_and_completes_once(float frameTime, int endFrame)
    {
        World.FrameTime = frameTime;
        var end = V(3f, -2f, 7f);
        Target.TweenLocalMove(end, 1f).OnComplete(CountCompletion);

        // Stops one frame short to pin the end from both sides. With 1/60 s frames the summed time
        // is subject to float rounding, and the tween must still end on frame 60, neither one
        // early nor one late.
        Step(endFrame - 1);
        Assert.NotEqual(end, Target.localPosition);
        Assert.Equal(0, Completions);

        Step();
        Assert.Equal(end, Target.localPosition);
        Assert.Equal(1, Completions);

        Step(5);
        Assert.Equal(1, Completions);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_tween_started_during_a_frame_counts_its_time_from_the_next_frame()
    {
        var starter = new GameObject("starter").AddComponent<StartsInUpdate>();
        starter.Tweened = Target;
        Step(); // Update starts the tween; the tween phase of the same frame leaves it alone
        Assert.Equal(Vector3.Zero, Target.localPosition);
        // Four counted frames are 0.4 s of 0.5 s. Had the starting frame counted too, the tween
        // would already be at its end here.
        Step(4);
        Assert.NotEqual(V(1f, 0f, 0f), Target.localPosition);
        Step();
        Assert.Equal(V(1f, 0f, 0f), Target.localPosition);
    }

    /// <summary>
    /// Starts a tween from inside a frame's Update. Tweened must be set before the first step, and
    /// the flag keeps later frames from starting further tweens on the same transform.
    /// </summary>
    private sealed class StartsInUpdate : Behaviour
    {
        public Transform? Tweened;
        private bool _started;

        protected override void Update()
        {
            if (_started) return;
            _started = true;
            Tweened!.TweenLocalMove(new Vector3(1f, 0f, 0f), 0.5f);
        }
    }

    [Fact]
    public void The_default_ease_is_out_quad_and_a_set_ease_replaces_it()
    {
        var other = new GameObject("other").transform;
        Target.TweenLocalMove(V(10f, 0f, 0f), 1f);
        other.TweenLocalMove(V(10f, 0f, 0f), 1f).SetEase(Ease.Linear);
        // Half-way through, out-quad gives 1 - 0.5 * 0.5 = 0.75, so 7.5 of 10, against 5 for
        // linear.
        Step(5);
        Assert.Equal(7.5f, Target.localPosition.X, 4);
        Assert.Equal(5f, other.localPosition.X, 4);
    }

    [Fact]
    public void A_caller_ease_shapes_the_middle_and_the_end_stays_exact()
    {
        var curved = new GameObject("curved").transform;
        var failing = new GameObject("failing").transform;
        // At half time the cube gives 0.125, so 1.25. The curve rises only to 0.5 and gives 0.25,
        // so 2.5. The throwing ease falls back to linear, so 5.
        Target.TweenLocalMove(V(10f, 0f, 0f), 1f).SetEase(t => t * t * t);
        curved.TweenLocalMove(V(10f, 0f, 0f), 1f).SetEase(AnimationCurve.Linear(0f, 0f, 1f, 0.5f));
        failing.TweenLocalMove(V(10f, 0f, 0f), 1f).SetEase(_ => throw new InvalidOperationException("bad ease"));
        Step(5);
        Assert.Equal(1.25f, Target.localPosition.X, 4);
        Assert.Equal(2.5f, curved.localPosition.X, 4);
        Assert.Equal(5f, failing.localPosition.X, 4);
        // Five frames have run but there is a single entry, so a failing ease is reported once and
        // not on each step.
        Assert.Single(World.LogCapture.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("bad ease"));
        // The curve's own value at the end is 0.5, which would leave the object at 5. Reaching 10
        // shows that the last step writes the end value and not the eased one.
        Step(5);
        Assert.Equal(V(10f, 0f, 0f), Target.localPosition);
        Assert.Equal(V(10f, 0f, 0f), curved.localPosition);
        Assert.Equal(V(10f, 0f, 0f), failing.localPosition);
    }

    [Fact]
    public void The_start_value_is_read_when_the_delay_has_passed()
    {
        // The tween spans 0.5 s to 1.5 s. Starting from 4, half-way is 4 + 6 * 0.5 = 7; a start
        // value read at creation would give 5 instead.
        Target.TweenLocalMove(V(10f, 0f, 0f), 1f).SetDelay(0.5f).SetEase(Ease.Linear).OnComplete(CountCompletion);
        Step(3);
        Target.localPosition = V(4f, 0f, 0f); // moved by something else during the delay
        Step(2);  // 0.5 s: the delay is over, the tween starts from where the object is
        Assert.Equal(4f, Target.localPosition.X, 4);
        Step(5);  // 1.0 s: halfway
        Assert.Equal(7f, Target.localPosition.X, 4);
        Step(4);
        Assert.Equal(0, Completions);
        Step();
        Assert.Equal(10f, Target.localPosition.X);
        Assert.Equal(1, Completions);
    }

    /// <summary>
    /// At 1.3 s the second loop is 0.3 in: restart gives 3, yoyo 10 - 3 = 7, incremental 10 + 3 =
    /// 13. The third yoyo loop runs forwards again, so it ends on 10.
    /// </summary>
    public static TheoryData<LoopType, float, float> LoopCases => new()
    {
        // 0 → 10 linear, 1 s a loop, three loops; value at 1.3 s, value at the end
        { LoopType.Restart, 3f, 10f },
        { LoopType.Yoyo, 7f, 10f },
        { LoopType.Incremental, 13f, 30f },
    };

    [Theory]
    [MemberData(nameof(LoopCases))]
    public void Loops_carry_the_leftover_time_into_the_next_loop(LoopType type, float at1_3, float atEnd)
    {
        World.FrameTime = 0.325f; // frames never end on a loop boundary
        Target.TweenLocalMove(V(10f, 0f, 0f), 1f).SetEase(Ease.Linear).SetLoops(3, type).OnComplete(CountCompletion);
        // Four frames of 0.325 s make 1.3 s. Dropping the time past the loop's end at 1 s would
        // put the second loop back at its start and give 0 for restart.
        Step(4);
        Assert.Equal(at1_3, Target.localPosition.X, 3);
        Assert.Equal(0, Completions);
        Step(5); // 2.925 s
        Assert.Equal(0, Completions);
        Step(); // 3.25 s
        Assert.Equal(atEnd, Target.localPosition.X);
        Assert.Equal(1, Completions);
    }

    [Fact]
    public void A_yoyo_with_an_even_count_ends_back_on_the_start_value()
    {
        // A start other than zero shows that the way back leads to the value the tween found, not
        // to the origin.
        Target.localPosition = V(2f, 0f, 0f);
        Target.TweenLocalMove(V(10f, 0f, 0f), 0.5f).SetLoops(2, LoopType.Yoyo);
        Step(10);
        Assert.Equal(V(2f, 0f, 0f), Target.localPosition);
    }

    [Fact]
    public void An_endless_loop_never_completes_by_itself()
    {
        // A hundred frames are 10 s, over thirty loops of 0.3 s.
        var t = Target.TweenLocalMove(V(1f, 0f, 0f), 0.3f).SetLoops(-1, LoopType.Yoyo).OnComplete(CountCompletion);
        Step(100);
        Assert.True(t.IsActive());
        Assert.Equal(0, Completions);
    }

    [Fact]
    public void Time_scale_holds_a_scaled_tween_and_not_an_independent_one()
    {
        var realTime = new GameObject("real").transform;
        Target.TweenLocalMove(V(1f, 0f, 0f), 1f);
        // SetUpdate(true) puts this tween on unscaled time, so it covers its full second while the
        // scaled one gets no time at all.
        realTime.TweenLocalMove(V(1f, 0f, 0f), 1f).SetUpdate(true).OnComplete(CountCompletion);
        Time.timeScale = 0f;
        Step(10);
        Assert.Equal(Vector3.Zero, Target.localPosition);
        Assert.Equal(V(1f, 0f, 0f), realTime.localPosition);
        Assert.Equal(1, Completions);
    }

    [Fact]
    public void A_zero_duration_tween_writes_its_end_on_the_first_step()
    {
        // With no duration there is no fraction of the way to work out, so the step has to go
        // straight to the end value without dividing by zero.
        Target.TweenLocalScale(2f, 0f).OnComplete(CountCompletion);
        Step();
        Assert.Equal(new Vector3(2f), Target.localScale);
        Assert.Equal(1, Completions);
    }

    [Fact]
    public void A_tween_started_by_a_completion_starts_from_where_the_first_ended()
    {
        // The second tween starts inside the tween phase of frame 5 and counts from frame 6. Three
        // frames later it is 0.6 of the way: y = 2 * 0.6 = 1.2, with x staying at the 1 the first
        // tween left.
        Target.TweenLocalMove(V(1f, 0f, 0f), 0.5f).OnComplete(() =>
            Target.TweenLocalMove(V(1f, 2f, 0f), 0.5f).SetEase(Ease.Linear).OnComplete(CountCompletion));
        Step(5);
        Assert.Equal(V(1f, 0f, 0f), Target.localPosition);
        Step(3);
        MathAssert.Near(V(1f, 1.2f, 0f), Target.localPosition);
        Step(2);
        Assert.Equal(V(1f, 2f, 0f), Target.localPosition);
        Assert.Equal(1, Completions);
    }

    [Fact]
    public void World_moves_follow_a_moving_parent_and_end_on_the_world_point()
    {
        var parent = new GameObject("parent").transform;
        Target.SetParent(parent, false);
        Target.TweenMove(V(5f, 5f, 5f), 1f);
        Step(5);
        // Moving and turning the parent half-way changes which local position matches the world
        // point. A local end value fixed at the start would miss it.
        parent.localPosition = V(-3f, 1f, 0f);
        parent.localRotation = Quat.Euler(0f, 90f, 0f);
        Step(5);
        MathAssert.Near(V(5f, 5f, 5f), Target.position);
    }

    [Fact]
    public void Rotations_turn_the_short_way_as_quaternions_and_the_whole_way_as_angles()
    {
        var spinner = new GameObject("spinner").transform;
        // 350 degrees is the same rotation as -10, so the quaternion tween turns back by 10 and is
        // at -5 half-way. As angles, 360 is a full turn with 180 in the middle; as a quaternion it
        // would be no turn at all.
        var end = Quat.Euler(0f, 350f, 0f);
        Target.TweenLocalRotate(end, 1f).SetEase(Ease.Linear);
        spinner.TweenLocalRotate(V(0f, 360f, 0f), 1f).SetEase(Ease.Linear);
        Step(5);
        MathAssert.SameRotation(Quat.Euler(0f, -5f, 0f), Target.localRotation);
        MathAssert.SameRotation(Quat.Euler(0f, 180f, 0f), spinner.localRotation);
        Step(5);
        MathAssert.SameRotation(end, Target.localRotation, 1e-4f);
        MathAssert.SameRotation(Quaternion.Identity, spinner.localRotation, 1e-3f);
    }
}
