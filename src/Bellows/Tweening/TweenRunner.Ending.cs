/*
 * Ends tweens by completing, killing or silencing them, and answers whether an object is being
 * tweened. Complete plays a tween to its end through JumpToEnd, then hands it to Finish, which
 * releases it and runs its completion callback; a plain kill goes straight to Release. Callbacks
 * may kill the very tween being ended, so its generation is compared after they could have run.
 * The bulk kills raise _walking, which stops Release from shortening the list under them.
 */
namespace Bellows.Tweening;

internal sealed partial class TweenRunner
{
    // ---- ending ------------------------------------------------------------------------------

    private void Finish(TweenCore c)
    {
        // Release empties both fields, so they are read first. The callback runs last, when the
        // tween's handles are already stale and it is free to start new tweens.
        var done = c.OnComplete;
        var target = c.Target;
        Release(c);
        if (done is not null) Call(done, "completion", target);
    }

    /// <summary>Ends a tween and, for a sequence, everything in it, without any callback.</summary>
    public void Release(TweenCore c)
    {
        // A repeated release stops here, so a core cannot enter the pool twice.
        if (!c.Live) return;
        Detach(c);
        if (c.ChildList is { } list)
        {
            // The parts go before Clear, which empties the list that leads to them.
            for (int i = 0; i < list.Count; i++) Release(list[i].Core);
        }
        c.Clear();
        // A core still listed has to wait: pooled now, it could become a new tween while its old
        // entry still points at it.
        if (!c.Listed) ReturnToPool(c);
        else if (_walking == 0 && c.Index == _count - 1 && _active[c.Index].Core == c)
        {
            // The last tween started, ended outside any walk of the list (a start killed at once):
            // it leaves the list now instead of waiting for the next pass to drop it.
            _active[--_count].Core = null!;
            c.Listed = false;
            ReturnToPool(c);
        }
    }

    public void Kill(TweenCore c, bool complete)
    {
        if (!c.Live || c.Parent is not null) return;
        if (complete) Complete(c);
        else Release(c);
    }

    /// <summary>Jumps to the end value and completes, once; a tween that loops forever ends its current loop.</summary>
    public void Complete(TweenCore c)
    {
        if (!c.Live || c.Parent is not null) return;
        Detach(c);
        // A callback run by the jump may kill this tween, and its core may even be reused; a
        // changed generation means there is nothing left to finish.
        int generation = c.Generation;
        var r = JumpToEnd(c, c.Position);
        if (c.Generation != generation) return;
        if (r == Progress.Gone) Release(c);
        else Finish(c);
    }

    /// <summary>
    /// The time p includes the delay. Ended leaves the completion callback to the caller, Gone asks
    /// for a stop without it, and Stopped means a callback already ended the tween or its sequence.
    /// </summary>
    private Progress JumpToEnd(TweenCore c, double p)
    {
        if (c.Kind != TweenKind.Sequence)
        {
            if (!double.IsPositiveInfinity(c.Span)) return GotoTween(c, c.Span, forward: true);
            if (c.Target is { IsDestroyed: true }) return Progress.Gone;
            if (!c.Started)
            {
                c.Started = true;
                if (!Capture(c)) return Progress.Gone;
            }
            // With delay 1 and duration 2, p = 4 gives (4 - 1) * 0.5 = 1.5, so cycle 1, which a
            // yoyo ends on its start value. During the delay the clamp to 0 picks cycle 0.
            int cycle = (int)Math.Min(int.MaxValue - 1, Math.Floor(Math.Max(0, p - c.Delay) * c.InverseDuration));
            return Write(c, cycle, EndProgress(c, cycle)) ? Progress.Ended : Progress.Gone;
        }
        if (!double.IsPositiveInfinity(c.Span)) return GotoSequence(c, c.Span, forward: true);
        if (!c.Started)
        {
            c.Started = true;
            c.Cycle = 0;
        }
        double local = Math.Max(0, p - c.Delay);
        double loop = c.SequenceDuration;
        int generation = c.Generation;
        if (!double.IsPositiveInfinity(loop))
        {
            // Loops forever: play the current loop to its end.
            int cycle = loop > 0 ? (int)Math.Min(int.MaxValue - 1, Math.Floor(local / loop)) : 0;
            // With a loop of 3 seconds and 7 played, cycle is 2 and the parts play up to second 3
            // of it.
            var r = EnterCycle(c, cycle, true);
            if (r != Progress.Running) return r;
            r = PlayChildren(c, cycle, loop, true);
            return r == Progress.Running ? Progress.Ended : r;
        }
        // Holds something that loops forever: every child jumps to its own end, in order.
        double within = local;
        var list = c.Children;
        for (int i = 0; i < list.Count; i++)
        {
            var child = list[i];
            var core = child.Core;
            // Skipping completed parts keeps their callbacks from running twice.
            if (core.Silenced || core.Completed) continue;
            // Each part counts from its own start: 5 seconds in, a part placed at 2 gets 3. One
            // not yet reached gets a negative time, which an endless part clamps to its first
            // loop.
            var r = JumpToEnd(core, within - child.Start);
            // Killing the sequence also releases its parts and empties this list, so the
            // generation is checked before core is used again.
            if (c.Generation != generation) return Progress.Stopped;
            if (r == Progress.Gone) return r;
            core.Completed = true;
            if (core.OnComplete is { } done)
            {
                Call(done, "completion", core.Target);
                if (c.Generation != generation) return Progress.Stopped;
            }
        }
        return Progress.Ended;
    }

    public int KillAll(bool complete)
    {
        // Tweens started by completion callbacks land past this count and are spared.
        int n = _count, killed = 0;
        _walking++;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var c = _active[i].Core;
                if (!c.Live || c.Parent is not null) continue;
                killed++;
                Kill(c, complete);
            }
        }
        finally
        {
            _walking--;
        }
        return killed;
    }

    public int Kill(EngineObject target, bool complete)
    {
        int n = _count, killed = 0;
        _walking++;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var c = _active[i].Core;
                if (!c.Live || c.Parent is not null) continue;
                if (Matches(c.Target, target))
                {
                    killed++;
                    Kill(c, complete);
                }
                else if (c.Kind == TweenKind.Sequence)
                {
                    // Matching parts are silenced rather than completed, even when complete is
                    // true, and each adds one to the count.
                    killed += Silence(c, target);
                }
            }
        }
        finally
        {
            _walking--;
        }
        return killed;
    }

    private static int Silence(TweenCore s, EngineObject target)
    {
        int n = 0;
        var list = s.Children;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i].Core;
            if (c.Silenced) continue;
            if (Matches(c.Target, target))
            {
                c.Silenced = true;
                n++;
            }
            else if (c.Kind == TweenKind.Sequence)
            {
                n += Silence(c, target);
            }
        }
        return n;
    }

    public bool IsTweening(EngineObject target)
    {
        for (int i = 0; i < _count; i++)
        {
            var c = _active[i].Core;
            // A dead core can stay listed until a pass drops it, so being listed is not enough.
            if (c.Live && c.Parent is null && (Matches(c.Target, target) || Holds(c, target))) return true;
        }
        return false;
    }

    private static bool Holds(TweenCore s, EngineObject target)
    {
        // A tween that is no sequence has an empty list here, which ends the recursion.
        var list = s.Children;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i].Core;
            if (!c.Silenced && (Matches(c.Target, target) || Holds(c, target))) return true;
        }
        return false;
    }

    /// <summary>A tween matches its own target, and an object matches the tweens of its components.</summary>
    private static bool Matches(EngineObject? tweened, EngineObject target)
        => tweened is not null && (tweened == target || (target is GameObject go && tweened is Component { IsAttached: true } comp && comp.gameObject == go));

    private static void Call(Action action, string what, EngineObject? context)
    {
        // An exception is logged and goes no further, so the ending or pass that made the call
        // carries on.
        try
        {
            action();
        }
        catch (Exception ex)
        {
            Log.Error($"A tween's {what} callback threw {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}", context);
        }
    }
}
