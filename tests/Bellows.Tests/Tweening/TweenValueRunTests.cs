using System.Numerics;
using Bellows.Tweening;

namespace Bellows.Tests.Tweening;

/// <summary>
/// Float tweens that follow one another in the runner's list are stepped as one guarded run. Each plain
/// tween here has a twin kept on the general step by an update callback; the two must agree bit for bit
/// on every frame while the run is broken up, shifted down over dropped entries, grown by its own setters
/// or cut by a setter that throws.
/// </summary>
public sealed class TweenValueRunTests : TweenFixture
{
    private sealed class Twins
    {
        public float Plain = 1f;
        public float General = 1f;
        public Tween PlainTween;
        public Tween GeneralTween;
        public bool Fail;
        public Action? OnPlainSet;
        public Action? OnGeneralSet;
    }

    private readonly List<Twins> _twins = [];

    private int _completions;

    private Twins[] StartPlain(int count, int loops = 3, LoopType loopType = LoopType.Yoyo)
    {
        // The plain tweens start one after another, so they lie together in the list and form one run;
        // their twins follow.
        var made = new Twins[count];
        for (int i = 0; i < count; i++)
        {
            var w = new Twins();
            made[i] = w;
            w.PlainTween = Tweens.To(() => w.Plain, v =>
            {
                if (w.Fail) throw new InvalidOperationException("boom");
                w.Plain = v;
                w.OnPlainSet?.Invoke();
            }, End(i), Duration(i)).SetLoops(loops, loopType).SetEase(EaseOf(i)).OnComplete(() => _completions++);
        }
        for (int i = 0; i < count; i++)
        {
            var w = made[i];
            w.GeneralTween = Tweens.To(() => w.General, v =>
            {
                w.General = v;
                w.OnGeneralSet?.Invoke();
            }, End(i), Duration(i)).SetLoops(loops, loopType).SetEase(EaseOf(i)).OnComplete(() => _completions++).OnUpdate(() => { });
            _twins.Add(w);
        }
        return made;

        static float End(int i) => -2f + i;
        static float Duration(int i) => 0.35f + 0.1f * i;
        static Ease EaseOf(int i) => i % 2 == 0 ? Ease.OutQuad : Ease.InOutSine;
    }

    private void StepAndCompare(int frames, params Twins[] skip)
    {
        for (int f = 0; f < frames; f++)
        {
            Step();
            foreach (var w in _twins)
            {
                if (Array.IndexOf(skip, w) >= 0) continue;
                Assert.Equal(w.General, w.Plain);
                Assert.Equal(w.GeneralTween.Elapsed(), w.PlainTween.Elapsed());
                Assert.Equal(w.GeneralTween.IsActive(), w.PlainTween.IsActive());
            }
        }
    }

    [Fact]
    public void A_run_shifted_down_over_dropped_entries_and_broken_by_other_tweens_matches_the_general_step()
    {
        // Entries that end early sit before and between the float tweens, so later passes move the run down.
        var early = Target.TweenLocalMove(V(1f, 0f, 0f), 0.25f);
        StartPlain(3);
        var move = new GameObject("mover").transform.TweenLocalMove(V(0f, 2f, 0f), 5f).SetLoops(-1, LoopType.Yoyo);
        var killed = Tweens.To(() => 0f, _ => { }, 1f, 5f);
        StartPlain(3, loops: 2, loopType: LoopType.Incremental);
        StepAndCompare(4);
        killed.Kill();
        StepAndCompare(30);
        Assert.False(early.IsActive());
        Assert.True(move.IsActive());
        Assert.All(_twins, w => Assert.False(w.PlainTween.IsActive()));
        Assert.Equal(2 * _twins.Count, _completions);
    }

    [Fact]
    public void A_setter_that_throws_mid_run_stops_only_its_tween_and_the_run_goes_on_after_it()
    {
        var link = new GameObject("linked");
        var run = StartPlain(5, loops: -1);
        run[2].PlainTween.SetTarget(link);
        StepAndCompare(3);
        run[2].Fail = true;
        StepAndCompare(1, run[2]);
        run[2].GeneralTween.Kill();
        Assert.False(run[2].PlainTween.IsActive());
        // The entries after the failed one move down over it on the next passes, still matching.
        StepAndCompare(12, run[2]);
        Assert.All(run.Where(w => w != run[2]), w => Assert.True(w.PlainTween.IsActive()));
        var error = Assert.Single(World.LogCapture.Errors);
        Assert.Contains("setter threw InvalidOperationException", error.Message);
        Assert.Equal(LogEntry.Describe(link), error.Context);
        Assert.Equal(0, _completions);
    }

    [Fact]
    public void Setters_that_grow_the_list_and_kill_later_tweens_of_the_run_match_the_general_step()
    {
        var run = StartPlain(4, loops: -1);
        StepAndCompare(2);
        var started = new List<Tween>();
        float sink = 0f;
        void Grow()
        {
            // Enough new tweens to make the list grow while the run is stepping it.
            for (int i = 0; i < 150; i++) started.Add(Tweens.To(() => sink, v => sink = v, 1f, 0.5f));
        }
        bool once = true;
        run[0].OnPlainSet = () =>
        {
            if (!once) return;
            once = false;
            Grow();
            run[2].PlainTween.Kill();
        };
        bool generalOnce = true;
        run[0].OnGeneralSet = () =>
        {
            if (!generalOnce) return;
            generalOnce = false;
            Grow();
            run[2].GeneralTween.Kill();
        };
        // Killed by a setter earlier in the run, before its own step, it never writes again.
        float killedAt = run[2].Plain;
        StepAndCompare(15, run[2]);
        Assert.Equal(killedAt, run[2].Plain);
        Assert.False(run[2].PlainTween.IsActive());
        Assert.False(run[2].GeneralTween.IsActive());
        Assert.Equal(300, started.Count);
        Assert.All(started, t => Assert.False(t.IsActive()));
        Assert.Equal(0, _completions);
    }
}

/// <summary>
/// A tween killed straight after it starts leaves the list at once instead of on the next pass; it must
/// behave as one killed later: stale handles, counts and the tweens that reuse its state.
/// </summary>
public sealed class TweenRecycleTests : TweenFixture
{
    public static TheoryData<bool> KilledAtOnce => new() { true, false };

    [Theory]
    [MemberData(nameof(KilledAtOnce))]
    public void A_killed_start_leaves_nothing_behind_whether_killed_at_once_or_after_a_frame(bool atOnce)
    {
        var other = new GameObject("other").transform;
        var keep = other.TweenLocalMove(V(2f, 0f, 0f), 1f).SetEase(Ease.Linear);
        var old = Target.TweenLocalScale(V(2f, 2f, 2f), 0.5f).SetEase(Ease.OutBack).SetDelay(0.1f).OnComplete(CountCompletion);
        if (!atOnce) Step();
        old.Kill();
        var reuse = Target.TweenLocalMove(V(4f, 0f, 0f), 0.4f).SetEase(Ease.Linear).OnComplete(CountCompletion);
        Assert.False(old.IsActive());
        Assert.True(reuse.IsActive());
        Assert.Equal(2, Tweens.ActiveCount);
        // The old handle is stale: it neither kills nor completes the tween now using its state.
        old.Kill();
        old.Complete();
        Assert.True(reuse.IsActive());
        Assert.Equal(0, Completions);
        Step(5);
        Assert.Equal(V(4f, 0f, 0f), Target.localPosition);
        Assert.Equal(V(1f, 1f, 1f), Target.localScale);
        Assert.Equal(1, Completions);
        Assert.True(keep.IsActive());
        Assert.Equal(1, Tweens.ActiveCount);
    }

    [Fact]
    public void Starts_killed_at_once_inside_callbacks_of_a_kill_all_leave_the_walk_whole()
    {
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        Tween survivor = default;
        a.TweenLocalMove(V(1f, 0f, 0f), 1f).OnComplete(() =>
        {
            CountCompletion();
            a.TweenLocalScale(V(3f, 3f, 3f), 1f).Kill();
            survivor = a.TweenLocalScale(V(2f, 2f, 2f), 0.2f).SetEase(Ease.Linear);
        });
        b.TweenLocalMove(V(0f, 1f, 0f), 1f).OnComplete(CountCompletion);
        Assert.Equal(2, Tweens.KillAll(complete: true));
        Assert.Equal(2, Completions);
        Assert.Equal(V(1f, 0f, 0f), a.localPosition);
        Assert.Equal(V(0f, 1f, 0f), b.localPosition);
        Assert.True(survivor.IsActive());
        Step(3);
        Assert.Equal(V(2f, 2f, 2f), a.localScale);
        Assert.False(survivor.IsActive());
        Assert.Equal(0, Tweens.ActiveCount);
        Assert.Empty(World.LogCapture.Errors);
    }
}
