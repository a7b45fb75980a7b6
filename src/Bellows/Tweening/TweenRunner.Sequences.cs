/*
 * Moves a sequence to a point in time by driving its children, and keeps the schedule they lie on.
 * GotoSequence turns a position into a cycle and a time within it, EnterCycle closes the recorded
 * cycle when that changes, and PlayChildren gives children their local time through PlayChild.
 * Callbacks run in the middle of this walk, so Generation is compared after them, and a stopped or
 * gone result ends the walk early. Insert and AppendInterval finish with TimingChanged, because
 * the walk relies on an up-to-date SequenceDuration.
 */
namespace Bellows.Tweening;

internal sealed partial class TweenRunner
{
    // ---- sequences ---------------------------------------------------------------------------

    private Progress GotoSequence(TweenCore s, double p, bool forward)
    {
        double local = p - s.Delay;
        if (local < 0)
        {
            if (!forward && s.Started) Rewind(s);
            return Progress.Running;
        }
        if (s.Target is { IsDestroyed: true }) return Progress.Gone;
        if (!s.Started)
        {
            s.Started = true;
            s.Cycle = 0;
        }
        double loop = s.SequenceDuration;
        int cycle;
        double within;
        bool end = false;
        if (double.IsPositiveInfinity(loop))
        {
            cycle = 0;
            within = local;
        }
        else if (s.Loops < 0 && loop > 0)
        {
            double k = Math.Floor(local / loop);
            // Clamped because a double beyond the int range has no usable cast; within still uses
            // the unclamped k.
            cycle = k >= int.MaxValue ? int.MaxValue : (int)k;
            within = local - k * loop;
        }
        else
        {
            // An endless sequence of zero length also lands here as one loop, so it ends at once
            // and never divides by zero. With a loop of 2 and 3 loops, local 5 gives cycle 2 and
            // within 1, while local 6 ends on cycle 2 at within 2, not on a cycle 3 at 0.
            int loops = s.Loops < 1 ? 1 : s.Loops;
            if (local >= loop * loops - Epsilon)
            {
                end = true;
                cycle = loops - 1;
                within = loop;
            }
            else
            {
                double k = Math.Floor(local / loop);
                cycle = (int)k;
                within = local - k * loop;
            }
        }
        var r = EnterCycle(s, cycle, forward);
        if (r != Progress.Running) return r;
        r = PlayChildren(s, cycle, within, forward);
        if (r != Progress.Running) return r;
        if (s.OnUpdate is { } update)
        {
            int generation = s.Generation;
            Call(update, "update", s.Target);
            if (s.Generation != generation) return Progress.Stopped;
        }
        return end ? Progress.Ended : Progress.Running;
    }

    /// <summary>Closes the loop that was playing and rewinds the children for the next one.</summary>
    private Progress EnterCycle(TweenCore s, int cycle, bool forward)
    {
        if (cycle == s.Cycle) return Progress.Running;
        // Only the recorded cycle is played out; cycles jumped over in one long step are not
        // played.
        var r = PlayChildren(s, s.Cycle, s.SequenceDuration, forward);
        if (r != Progress.Running) return r;
        // Has to follow the closing pass, which needs the old Completed marks so that finished
        // children do not complete twice.
        ResetChildren(s);
        // A yoyo goes on from where the last cycle left its values, so a rewind would make them
        // jump.
        if (s.LoopType != LoopType.Yoyo) Rewind(s);
        s.Cycle = cycle;
        return Progress.Running;
    }

    /// <summary>
    /// Clears the done marks down through nested sequences. Started and From stay untouched, since
    /// Rewind depends on both.
    /// </summary>
    private static void ResetChildren(TweenCore s)
    {
        var list = s.Children;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i].Core;
            c.Completed = false;
            if (c.Kind == TweenKind.Sequence)
            {
                c.Cycle = 0;
                ResetChildren(c);
            }
        }
    }

    private Progress PlayChildren(TweenCore s, int cycle, double within, bool forward)
    {
        bool back = Backwards(s, cycle);
        // A backwards cycle is mirrored: with a duration of 3, within 1 plays the children at 2.
        double t = back ? s.SequenceDuration - within : within;
        // Later children win where two write the same value, so a backwards pass runs them in reverse.
        bool timeForward = forward != back;
        var list = s.Children;
        int generation = s.Generation;
        if (timeForward)
        {
            for (int i = 0; i < list.Count; i++)
            {
                var r = PlayChild(s, generation, list[i], t, true);
                if (r != Progress.Running) return r;
            }
        }
        else
        {
            for (int i = list.Count - 1; i >= 0; i--)
            {
                var r = PlayChild(s, generation, list[i], t, false);
                if (r != Progress.Running) return r;
            }
        }
        return Progress.Running;
    }

    private Progress PlayChild(TweenCore s, int generation, TweenChild child, double t, bool forward)
    {
        var c = child.Core;
        // Completed means done for this pass's direction: ended going forwards, rewound going back.
        if (c.Silenced || c.Completed) return Progress.Running;
        double local = t - child.Start;
        // With Start 1, Delay 0.5 and Span 2, t 3 gives local 2 and is skipped, t 2 reaches Goto
        // at local 1, and t 1.5 gives local 0.5, which rewinds the child and marks it done.
        if (!forward)
        {
            // Going back, a part that lies wholly ahead has not been reached yet, and one wholly
            // behind has been passed: it rests on its start value.
            if (local >= c.Span - Epsilon) return Progress.Running;
            if (local <= c.Delay)
            {
                Rewind(c);
                c.Completed = true;
                return Progress.Running;
            }
        }
        var r = Goto(c, local, forward);
        if (s.Generation != generation) return Progress.Stopped;
        if (r == Progress.Ended)
        {
            // Going back, the done mark comes from the rewind above, and no completion is called.
            if (!forward) return Progress.Running;
            c.Completed = true;
            if (c.OnComplete is { } done)
            {
                Call(done, "completion", c.Target);
                if (s.Generation != generation) return Progress.Stopped;
            }
            return Progress.Running;
        }
        // A tween of a destroyed target stops its whole sequence: the sequence's completion most
        // likely belongs to the same object.
        return r;
    }

    public void Insert(TweenCore s, double at, TweenCore c)
    {
        // A sequence placed inside itself, directly or through its parents, would make the walks
        // up the Parent chain run forever.
        if (c == s || c.Runner != this || c.Parent is not null || Contains(c, s))
        {
            Log.Warning("A tween that is already in a sequence (or holds this one) cannot be added to it.", c.Target);
            return;
        }
        // Negated so that NaN becomes 0 along with negative times.
        if (!(at > 0)) at = 0;
        if (double.IsPositiveInfinity(at))
        {
            Log.Warning("A tween appended after a part that loops forever never plays.", c.Target);
        }
        c.Parent = s;
        c.Position = 0;
        c.Paused = false;
        c.StepsAfter = int.MaxValue;
        (s.ChildList ??= new List<TweenChild>(4)).Add(new TweenChild(c, at));
        s.LastStart = at;
        TimingChanged(s);
    }

    public void AppendInterval(TweenCore s, float seconds)
    {
        if (!(seconds > 0f)) return;
        // An interval has no child, so it is kept as a floor on the length: 2 seconds plus 0.5
        // gives 2.5, even if a child gets shorter later.
        s.MinimumLength = s.SequenceDuration + seconds;
        TimingChanged(s);
    }

    private static bool Contains(TweenCore outer, TweenCore inner)
    {
        for (var p = inner.Parent; p is not null; p = p.Parent)
        {
            if (p == outer) return true;
        }
        return false;
    }

    /// <summary>A nested tween's delay, loops or duration changed: its sequences measure themselves again.</summary>
    public static void TimingChanged(TweenCore? s)
    {
        // Goes from the inside out, because a parent's length reads the Span of the sequence just
        // measured. An infinite Start makes the length infinite, which GotoSequence plays as a
        // single cycle.
        for (; s is not null; s = s.Parent)
        {
            double length = s.MinimumLength;
            var list = s.Children;
            for (int i = 0; i < list.Count; i++) length = Math.Max(length, list[i].Start + list[i].Core.Span);
            s.SequenceDuration = length;
        }
    }
}
