/*
 * Tests sequences, which place tweens, pauses, callbacks and other sequences on one timeline. A
 * frame lasts 0.1 s unless a test says otherwise, so frame 7 is 0.7 s. Callbacks append their name
 * and frame to a shared event list, and comparing that list checks timing, order and the number of
 * calls at once. Positions and scales are read between steps to check the motion itself. Later
 * tests cover killing, completing, destroyed targets and illegal nesting.
 */
using System.Numerics;
using Bellows.Tweening;

namespace Bellows.Tests.Tweening;

public sealed class SequenceTests : TweenFixture
{
    private readonly List<string> _events = new();

    /// <summary>
    /// Returns a callback that reads the frame when it runs, not when it is made, so a tween ending
    /// after one second logs "move@10".
    /// </summary>
    private Action Note(string what) => () => _events.Add($"{what}@{World.Frame}");

    [Fact]
    public void Three_joined_tweens_start_together_end_together_and_the_sequence_completes_once()
    {
        Target.localPosition = V(4f, 4f, 4f);
        var rotation = Quat.Euler(20f, 40f, 60f);
        Tweens.Sequence()
            .Join(Target.TweenLocalMove(Vector3.Zero, 1f).SetEase(Ease.OutBack).OnComplete(Note("move")))
            .Join(Target.TweenLocalScale(V(2f, 2f, 2f), 1f).OnComplete(Note("scale")))
            .Join(Target.TweenLocalRotate(rotation, 1f).OnComplete(Note("turn")))
            .OnComplete(Note("sequence"));

        Step(5);
        Assert.NotEqual(V(4f, 4f, 4f), Target.localPosition);
        Assert.NotEqual(Vector3.One, Target.localScale);
        Assert.Empty(_events);

        Step(5);
        Assert.Equal(Vector3.Zero, Target.localPosition);
        Assert.Equal(V(2f, 2f, 2f), Target.localScale);
        MathAssert.SameRotation(rotation, Target.localRotation, 1e-4f);
        // Parts ending on the same frame report in the order they were joined, and the sequence
        // reports after them.
        Assert.Equal(["move@10", "scale@10", "turn@10", "sequence@10"], _events);

        // Steps well past the end to show that nothing fires twice and that the finished sequence
        // is no longer counted as active.
        Step(10);
        Assert.Equal(4, _events.Count);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Back_out_overshoots_inside_a_sequence_before_it_settles()
    {
        Target.localPosition = V(10f, 0f, 0f);
        Tweens.Sequence().Join(Target.TweenLocalMove(Vector3.Zero, 1f).SetEase(Ease.OutBack));
        // The overshoot lies between the ends, so the lowest value has to be tracked frame by
        // frame. Moving from 10 to 0 with a tenth of overshoot dips to about -1.
        float lowest = float.MaxValue;
        for (int i = 0; i < 10; i++)
        {
            Step();
            lowest = MathF.Min(lowest, Target.localPosition.X);
        }
        Assert.True(lowest < -0.5f, $"lowest {lowest}");
        Assert.Equal(0f, Target.localPosition.X);
    }

    [Fact]
    public void Append_join_insert_intervals_and_callbacks_land_on_one_timeline()
    {
        var other = new GameObject("other").transform;
        var seq = Tweens.Sequence()
            .Append(Target.TweenLocalMove(V(1f, 0f, 0f), 0.5f).OnComplete(Note("a")))       // 0.0 – 0.5
            .Join(other.TweenLocalMove(V(0f, 1f, 0f), 0.3f).OnComplete(Note("b")))           // 0.0 – 0.3
            .AppendInterval(0.2f)                                                            // 0.5 – 0.7
            .AppendCallback(Note("callback"))                                                // 0.7
            .Append(Target.TweenLocalMove(V(1f, 2f, 0f), 0.3f).SetDelay(0.1f).OnComplete(Note("c"))) // 0.8 – 1.1
            .Insert(0.2f, other.TweenLocalScale(3f, 0.4f).OnComplete(Note("d")))             // 0.2 – 0.6
            .OnComplete(Note("sequence"));
        // The last appended move sets the length: 0.7 + 0.1 delay + 0.3 = 1.1. The inserted scale
        // ends at 0.6 and does not extend it.
        Assert.Equal(1.1f, seq.Duration(), 5);

        // At 0.8 s the final move has just used up its delay, so the target still rests where the
        // first move left it.
        Step(8);
        MathAssert.Near(V(1f, 0f, 0f), Target.localPosition);
        Step(3);
        Assert.Equal(V(1f, 2f, 0f), Target.localPosition);
        Assert.Equal(["b@3", "a@5", "d@6", "callback@7", "c@11", "sequence@11"], _events);
    }

    [Fact]
    public void A_big_frame_runs_every_part_it_passes_in_order()
    {
        Tweens.Sequence()
            .Append(Target.TweenLocalMove(V(1f, 0f, 0f), 0.2f).OnComplete(Note("first")))
            .AppendCallback(Note("between"))
            .Append(Target.TweenLocalMove(V(2f, 0f, 0f), 0.2f).OnComplete(Note("second")))
            .OnComplete(Note("sequence"));
        // Raises the frame time limit so the 5 s step is not cut down. The timeline is 0.4 s long,
        // so one frame passes all of it and every event is stamped 1, with order as the only thing
        // left to tell them apart.
        Time.maximumDeltaTime = 10f;
        World.Step(1, 5f);
        Assert.Equal(V(2f, 0f, 0f), Target.localPosition);
        Assert.Equal(["first@1", "between@1", "second@1", "sequence@1"], _events);
    }

    [Fact]
    public void Nested_sequences_play_as_one_part_of_their_parent()
    {
        var inner = Tweens.Sequence()
            .Append(Target.TweenLocalMove(V(1f, 0f, 0f), 0.2f))
            .Append(Target.TweenLocalMove(V(1f, 1f, 0f), 0.2f))
            .OnComplete(Note("inner"));
        Tweens.Sequence()
            .AppendInterval(0.3f)
            .Append(inner)
            .AppendCallback(Note("after"))
            .OnComplete(Note("outer"));
        // The inner sequence started out on its own; once appended it is driven by its parent and
        // no longer counts as a separate active tween.
        Assert.Equal(1, Tweens.ActiveCount);
        Step(4);
        // At 0.4 s the inner sequence is 0.1 s into its first move. Scaling the X axis by the
        // target's own X checks that Y and Z are still zero without depending on the default ease.
        Assert.Equal(V(1f, 0f, 0f) * Target.localPosition.X, Target.localPosition);
        Step(3);
        Assert.Equal(V(1f, 1f, 0f), Target.localPosition);
        // The inner sequence runs from 0.3 to 0.7 s, and all three callbacks fall on that last
        // frame, innermost first.
        Assert.Equal(["inner@7", "after@7", "outer@7"], _events);
    }

    [Fact]
    public void A_restarting_sequence_rewinds_its_parts_every_loop()
    {
        Target.localPosition = V(5f, 0f, 0f);
        Tweens.Sequence()
            .Append(Target.TweenLocalMove(V(0f, 0f, 0f), 0.2f).SetEase(Ease.Linear).OnComplete(Note("part")))
            .AppendInterval(0.2f)
            .SetLoops(3)
            .OnComplete(Note("sequence"));
        Step(5); // 0.5 s: second loop, a quarter into its move
        // A loop is 0.4 s long, so 0.5 s is 0.1 s into the second one. The 0.2 s move is then half
        // done, and 2.5 shows that it was rewound to start from 5 again.
        Assert.Equal(2.5f, Target.localPosition.X, 4);
        Step(7);
        Assert.Equal(0f, Target.localPosition.X);
        // The part completes once per loop, 0.2 s into each, while the sequence waits for the
        // pause that ends the third.
        Assert.Equal(["part@2", "part@6", "part@10", "sequence@12"], _events);
    }

    [Fact]
    public void A_sequence_delay_comes_once_before_all_its_loops()
    {
        Tweens.Sequence()
            .Append(Target.TweenLocalMove(V(1f, 0f, 0f), 0.2f).SetEase(Ease.Linear).OnComplete(Note("part")))
            .SetDelay(0.3f)
            .SetLoops(2)
            .OnComplete(Note("sequence"));
        Step(3);
        Assert.Equal(Vector3.Zero, Target.localPosition);
        Step(1);
        Assert.Equal(0.5f, Target.localPosition.X, 4);
        Step(3);
        // The loops run from 0.3 to 0.5 s and from 0.5 to 0.7 s. A delay repeated for each loop
        // would put the second part at frame 10.
        Assert.Equal(["part@5", "part@7", "sequence@7"], _events);
    }

    [Fact]
    public void A_yoyo_sequence_plays_its_parts_back_in_reverse()
    {
        Tweens.Sequence()
            .Append(Target.TweenLocalMove(V(1f, 0f, 0f), 0.5f).SetEase(Ease.Linear))
            .Append(Target.TweenLocalMove(V(1f, 1f, 0f), 0.5f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo)
            .OnComplete(Note("sequence"));
        // The way back mirrors the timeline: 1.3 s shows what 0.7 s showed going forward, 0.2 s
        // into the second move, so Y is 0.4. At 1.8 s it shows 0.2 s, so X is 0.4.
        Step(13); // 0.3 s into the way back: the second part is 0.2 s from its start
        MathAssert.Near(V(1f, 0.4f, 0f), Target.localPosition);
        Step(5);  // 0.8 s back: the first part plays backwards
        MathAssert.Near(V(0.4f, 0f, 0f), Target.localPosition);
        Step(2);
        Assert.Equal(Vector3.Zero, Target.localPosition);
        Assert.Equal(["sequence@20"], _events);
    }

    [Fact]
    public void A_part_that_loops_forever_keeps_its_sequence_running_until_it_is_completed()
    {
        var spinner = new GameObject("spinner").transform;
        var seq = Tweens.Sequence()
            .Append(Target.TweenLocalMove(V(1f, 0f, 0f), 0.3f).OnComplete(Note("move")))
            .Join(spinner.TweenLocalRotate(V(0f, 360f, 0f), 1f).SetEase(Ease.Linear).SetLoops(-1).OnComplete(Note("spin")))
            .OnComplete(Note("sequence"));
        // 4.5 s is four and a half turns, which leaves the spinner at 180 degrees. The finite move
        // was over at frame 3, so the endless part alone keeps the sequence active.
        Step(45);
        Assert.True(seq.IsActive());
        Assert.Equal(["move@3"], _events);
        MathAssert.SameRotation(Quat.Euler(0f, 180f, 0f), spinner.localRotation, 1e-2f);

        // An endless part has no last loop, so completing it settles on the end of a turn, and 360
        // degrees is the same as no rotation. The second call must change nothing, so each
        // callback appears once.
        seq.Complete();
        seq.Complete();
        Assert.False(seq.IsActive());
        MathAssert.SameRotation(Quaternion.Identity, spinner.localRotation, 1e-3f);
        Assert.Equal(["move@3", "spin@45", "sequence@45"], _events);
    }

    [Fact]
    public void Killing_a_sequence_kills_its_parts_without_callbacks()
    {
        var part = Target.TweenLocalMove(V(1f, 0f, 0f), 1f).OnComplete(Note("part"));
        var seq = Tweens.Sequence().Append(part).OnComplete(Note("sequence"));
        Step(3);
        // Calls made directly on a held part are ignored, because stopping it alone would upset
        // the timeline that its sequence controls.
        part.Kill();       // a part is driven by its sequence
        part.Complete();
        Assert.True(part.IsActive());
        seq.Kill();
        Assert.False(part.IsActive());
        Step(20);
        Assert.Empty(_events);
    }

    [Fact]
    public void Completing_a_sequence_runs_each_part_and_callback_once()
    {
        var seq = Tweens.Sequence()
            .Append(Target.TweenLocalMove(V(1f, 0f, 0f), 1f).OnComplete(Note("a")))
            .AppendCallback(Note("callback"))
            .Append(Target.TweenLocalScale(2f, 1f).SetLoops(2).OnComplete(Note("b")))
            .OnComplete(Note("sequence"));
        Step(12);
        // At 1.2 s the first move and the callback have already run, at frame 10. Completing has
        // to run just what remains, the looping scale and then the sequence itself, both stamped
        // 12.
        seq.Complete();
        Assert.Equal(V(1f, 0f, 0f), Target.localPosition);
        Assert.Equal(new Vector3(2f), Target.localScale);
        Assert.Equal(["a@10", "callback@10", "b@12", "sequence@12"], _events);
    }

    [Fact]
    public void Killing_a_target_silences_its_parts_and_the_sequence_plays_on()
    {
        var other = new GameObject("other").transform;
        Tweens.Sequence()
            .Join(Target.TweenLocalMove(V(1f, 0f, 0f), 1f).SetEase(Ease.Linear).OnComplete(Note("silenced")))
            .Join(other.TweenLocalMove(V(1f, 0f, 0f), 1f))
            .OnComplete(Note("sequence"));
        Step(3);
        // Returns the number of tweens stopped. The sequence survives with its length unchanged
        // because its other part belongs to a different target.
        Assert.Equal(1, Tweens.Kill(Target));
        Step(7);
        // The killed move stays where three linear frames left it, at 0.3, and is not pushed to
        // its end.
        Assert.Equal(0.3f, Target.localPosition.X, 4);
        Assert.Equal(V(1f, 0f, 0f), other.localPosition);
        Assert.Equal(["sequence@10"], _events);
    }

    [Fact]
    public void A_destroyed_target_stops_its_sequence_quietly()
    {
        Tweens.Sequence()
            .Append(Target.TweenLocalMove(V(1f, 0f, 0f), 1f))
            .OnComplete(Note("sequence"));
        float value = 0f;
        // This tween drives a local variable and has no object of its own, so SetTarget is what
        // ties the sequence's life to the target. The first sequence is tied through the target of
        // its part.
        Tweens.Sequence()
            .Append(Tweens.To(() => value, v => value = v, 1f, 1f))
            .SetTarget(Target.gameObject)
            .OnComplete(Note("tied sequence"));
        Step(2);
        EngineObject.Destroy(Target.gameObject);
        Step(20);
        Assert.Empty(_events);
        Assert.Equal(0, Tweens.ActiveCount);
        // Losing a target counts as a normal end, so nothing may be logged, not even a warning.
        Assert.Empty(World.LogCapture.Entries);
    }

    [Fact]
    public void A_tween_cannot_join_two_sequences_nor_the_sequence_that_holds_it()
    {
        var part = Target.TweenLocalMove(V(1f, 0f, 0f), 0.5f);
        var first = Tweens.Sequence().Append(part);
        // The part already belongs to the first sequence, so this append is refused. The second
        // sequence stays empty, has zero length and completes on the first step.
        var second = Tweens.Sequence().Append(part).OnComplete(Note("second"));
        var outer = Tweens.Sequence().Append(first);
        // The outer sequence already holds the first one, so accepting this would close a loop of
        // sequences containing each other.
        first.Append(outer);
        Step();
        Assert.Equal(0f, second.Duration());
        Assert.Equal(["second@1"], _events);
        Step(5);
        Assert.Equal(V(1f, 0f, 0f), Target.localPosition);
        Assert.False(outer.IsActive());
        // One warning for each refused append.
        Assert.Equal(2, World.LogCapture.Entries.Count(e => e.Level == LogLevel.Warning));
    }
}
