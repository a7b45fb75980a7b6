/*
 * Checks that the shortcut step of plain tweens gives the same results as the general step. Most
 * comparisons start two tweens with the same settings in one world, one plain and one with an
 * empty update callback, advance both by the same frames and compare values, elapsed time and
 * active state exactly. The transform tests share StartTwins and StepAndCompare; the float tests
 * tween local variables and so carry their own setup. They also cover a setter that throws and a
 * linked object that is destroyed.
 */
using System.Numerics;
using Bellows.Tweening;

namespace Bellows.Tests.Tweening;

/// <summary>
/// A running plain move or scale takes a shortcut step; an update callback keeps a tween on the
/// general step. Twin tweens, one of each, must agree bit for bit on every frame, whatever is done to
/// them mid-way.
/// </summary>
public sealed class TweenStepPathTests : TweenFixture
{
    private readonly Transform _twin = new GameObject("twin").transform;

    /// <summary>
    /// Runs the same recipe once for each transform, so whatever the delegate captures, such as a
    /// completion counter, is shared by both tweens. The empty callback holds the second one on the
    /// general step; without it both would take the shortcut and the comparison would prove
    /// nothing.
    /// </summary>
    private (Tween Plain, Tween General) StartTwins(Func<Transform, Tween> start)
    {
        var plain = start(Target);
        var general = start(_twin).OnUpdate(() => { });
        return (plain, general);
    }

    private void StepAndCompare(int frames, Tween plain, Tween general)
    {
        for (int i = 0; i < frames; i++)
        {
            Step();
            // Exact equality, without a tolerance: a rounding difference between the two paths
            // already fails here. Position and scale are both read, whichever one is tweened.
            Assert.Equal(_twin.localPosition, Target.localPosition);
            Assert.Equal(_twin.localScale, Target.localScale);
            Assert.Equal(general.Elapsed(), plain.Elapsed());
            Assert.Equal(general.IsActive(), plain.IsActive());
        }
    }

    public static TheoryData<bool, LoopType, Ease, float> Settings => new()
    {
        { false, LoopType.Yoyo, Ease.OutQuad, 0f },
        { false, LoopType.Restart, Ease.Linear, 0.25f },
        { true, LoopType.Incremental, Ease.OutBack, 0f },
        { true, LoopType.Yoyo, Ease.OutElastic, 0.3f },
        { false, LoopType.Incremental, Ease.InOutBounce, 0f },
    };

    [Theory]
    [MemberData(nameof(Settings))]
    public void The_shortcut_matches_the_general_step_through_loops_and_the_end(bool scale, LoopType loopType, Ease ease, float delay)
    {
        int completions = 0;
        var (plain, general) = StartTwins(t =>
        {
            var tween = scale ? t.TweenLocalScale(V(3f, -2f, 0.5f), 0.7f) : t.TweenLocalMove(V(3f, -2f, 0.5f), 0.7f);
            return tween.SetLoops(3, loopType).SetEase(ease, 2.5f).SetDelay(delay).OnComplete(() => completions++);
        });
        // Thirty frames are 3.0 s, while the longest case lasts 3 * 0.7 + 0.3 = 2.4 s, so the last
        // frames also compare the twins after their end. Both add to one counter, hence 2.
        StepAndCompare(30, plain, general);
        Assert.False(plain.IsActive());
        Assert.Equal(2, completions);
    }

    [Fact]
    public void Real_time_tweens_take_the_shortcut_unaffected_by_the_time_scale()
    {
        var (plain, general) = StartTwins(t => t.TweenLocalMove(V(5f, 0f, 0f), 1.3f).SetLoops(-1, LoopType.Yoyo).SetUpdate(true));
        Time.timeScale = 0.3f;
        // In real time 20 frames are 2.0 s, past the first turn at 1.3 s; at a scale of 0.3 they
        // would be 0.6 s.
        StepAndCompare(20, plain, general);
        Assert.True(plain.IsActive());
    }

    /// <summary>
    /// Names for the switch in the test below. One without a case of its own, such as "read only",
    /// lands in the default branch, which reads the tween and changes nothing.
    /// </summary>
    public static TheoryData<string> MidwayChanges => new()
    {
        "ease", "pause", "delay", "loops", "kill", "complete", "kill by target", "sequence", "destroy", "read only",
    };

    [Theory]
    [MemberData(nameof(MidwayChanges))]
    public void A_change_made_mid_way_is_seen_by_the_next_step(string change)
    {
        int completions = 0;
        var (plain, general) = StartTwins(t => t.TweenLocalMove(V(4f, 1f, 0f), 0.9f).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completions++));
        // Six frames are 0.6 s of a 0.9 s pass, so the change arrives in mid-flight, and it
        // reaches both twins between the same two frames.
        StepAndCompare(6, plain, general);
        foreach (var (tween, target) in new[] { (plain, Target), (general, _twin) })
        {
            switch (change)
            {
                case "ease": tween.SetEase(Ease.InOutSine); break;
                case "pause": tween.Pause(); break;
                case "delay": tween.SetDelay(2f); break;
                case "loops": tween.SetLoops(2, LoopType.Incremental); break;
                case "kill": tween.Kill(); break;
                case "complete": tween.Complete(); break;
                case "kill by target": Tweens.Kill(target.gameObject); break;
                case "sequence": Tweens.Sequence().AppendInterval(0.3f).Append(tween); break;
                case "destroy": EngineObject.Destroy(target.gameObject); break;
                default: _ = tween.Elapsed() + tween.Duration(); break;
            }
        }
        // Once the objects are destroyed their transforms are no longer compared; the world just
        // runs on and the active flags are checked at the end.
        if (change != "destroy") StepAndCompare(8, plain, general);
        else Step(3);
        if (change == "pause")
        {
            plain.Play();
            general.Play();
            StepAndCompare(8, plain, general);
        }
        Assert.Equal(general.IsActive(), plain.IsActive());
        Assert.True(completions % 2 == 0, "both twins complete, or neither");
    }

    public static TheoryData<LoopType, Ease, float> ValueSettings => new()
    {
        { LoopType.Yoyo, Ease.OutQuad, 0f },
        { LoopType.Restart, Ease.Linear, 0.25f },
        { LoopType.Incremental, Ease.OutBack, 0f },
        { LoopType.Yoyo, Ease.InOutElastic, 0.3f },
    };

    [Theory]
    [MemberData(nameof(ValueSettings))]
    public void The_float_shortcut_matches_the_general_step_through_loops_and_the_end(LoopType loopType, Ease ease, float delay)
    {
        // Each twin has a variable of its own, read by its getter and written by its setter, so
        // one cannot cover for the other. Both run from 1 to -4.5.
        float plainValue = 1f, generalValue = 1f;
        int completions = 0;
        Tween Start(Func<float> get, Action<float> set)
            => Tweens.To(get, set, -4.5f, 0.7f).SetLoops(3, loopType).SetEase(ease).SetDelay(delay).OnComplete(() => completions++);
        var plain = Start(() => plainValue, v => plainValue = v);
        var general = Start(() => generalValue, v => generalValue = v).OnUpdate(() => { });
        for (int i = 0; i < 30; i++)
        {
            Step();
            Assert.Equal(generalValue, plainValue);
            Assert.Equal(general.Elapsed(), plain.Elapsed());
            Assert.Equal(general.IsActive(), plain.IsActive());
        }
        Assert.False(plain.IsActive());
        Assert.Equal(2, completions);
    }

    [Fact]
    public void A_float_setter_that_throws_on_the_shortcut_stops_only_its_tween_and_logs_its_object()
    {
        float a = 0f, b = 0f;
        bool fail = false;
        var link = new GameObject("linked");
        var failing = Tweens.To(() => a, v => { if (fail) throw new InvalidOperationException("boom"); a = v; }, 1f, 2f).SetTarget(link).OnComplete(CountCompletion);
        var other = Tweens.To(() => b, v => b = v, 1f, 2f);
        Step(4);
        fail = true;
        Step();
        Assert.False(failing.IsActive());
        Assert.True(other.IsActive());
        float before = b;
        Step();
        Assert.True(b > before);
        // Two frames ran with the throwing setter, yet a single error is expected, because the
        // failed tween is not stepped again.
        var error = Assert.Single(World.LogCapture.Errors);
        Assert.Contains("setter threw InvalidOperationException", error.Message);
        Assert.Equal(LogEntry.Describe(link), error.Context);
        Assert.Equal(0, Completions);
    }

    [Fact]
    public void A_float_tween_tied_to_a_destroyed_object_stops_on_the_shortcut_as_on_the_general_step()
    {
        float plainValue = 0f, generalValue = 0f;
        var plainLink = new GameObject("plain");
        var generalLink = new GameObject("general");
        var plain = Tweens.To(() => plainValue, v => plainValue = v, 1f, 2f).SetTarget(plainLink).OnComplete(CountCompletion);
        var general = Tweens.To(() => generalValue, v => generalValue = v, 1f, 2f).SetTarget(generalLink).OnUpdate(() => { }).OnComplete(CountCompletion);
        Step(4);
        // Both links go between the same two frames; the loop then requires the twins to stop on
        // the same frame, and neither may complete or log an error.
        EngineObject.Destroy(plainLink);
        EngineObject.Destroy(generalLink);
        for (int i = 0; i < 3; i++)
        {
            Step();
            Assert.Equal(generalValue, plainValue);
            Assert.Equal(general.IsActive(), plain.IsActive());
        }
        Assert.False(plain.IsActive());
        Assert.Equal(0, Completions);
        Assert.Empty(World.LogCapture.Errors);
    }
}
