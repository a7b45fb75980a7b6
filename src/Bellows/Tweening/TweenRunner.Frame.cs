using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics.X86;
using Bellows.Animation;

namespace Bellows.Tweening;

internal sealed partial class TweenRunner
{
    // ---- the frame ---------------------------------------------------------------------------

    private void Update()
    {
        // Callers' code is guarded where it is called; this only keeps the list whole if something
        // unforeseen throws. The guard stays outside the loop, where it costs the step nothing.
        _walking++;
        try
        {
            Pass();
        }
        catch (Exception ex)
        {
            Log.Error($"The tween pass broke off with {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
            Rebuild();
        }
        finally
        {
            _walking--;
        }
    }

    /// <summary>The tween phase on its own, outside a world frame (benchmarks of the step).</summary>
    internal void RunPass() => Update();

    /// <summary>
    /// One entry of the list: the tween and, while it is on a fast step, what that step writes to. A
    /// <see cref="Setter"/> marks the value step (<see cref="Watch"/> is then its linked object, if any);
    /// a <see cref="Watch"/> alone marks the transform step, the transform being the watched object.
    /// The numbers of the step sit apart in <see cref="FastData"/>, which holds no references.
    /// </summary>
    private struct Entry
    {
        public TweenCore Core;
        public EngineObject? Watch;
        public Action<float>? Setter;
        /// <summary>The object <see cref="Setter"/> is bound to, kept beside it so both can be fetched ahead.</summary>
        public object? SetterTarget;
    }

    /// <summary>
    /// What a fast step needs besides its references, with the tween's own <see cref="Position"/>;
    /// meaningful only while the entry at the same index is on a fast step.
    /// </summary>
    private struct FastData
    {
        public double Position;
        public double Delay;
        /// <summary>Where the fast step ends: every loop, less the rounding allowance.</summary>
        public double PlayEnd;
        public double InverseDuration;
        public Vector3 From;
        public Vector3 To;
        public Ease Ease;
        public bool Scale;
        /// <summary>1 for a yoyo, else 0: masks the loop count to tell a loop that runs backwards.</summary>
        public byte Backwards;
        public bool Incremental;
        public bool IgnoreTimeScale;
    }

    private void Pass()
    {
        var time = _world.Time;
        int frame = time.frameCount;
        float scaled = time.deltaTime;
        float unscaled = time.unscaledDeltaTime;
        int n = _count;
        int kept = 0;
        int fetchBefore = n >= PrefetchFrom ? n - PrefetchAhead : 0;
        for (int i = 0; i < n; i++)
        {
            ref var s = ref _active[i];
            if (i < fetchBefore) PrefetchTransform(ref _active[i + PrefetchAhead]);
            if (s.Setter is not null)
            {
                // A run of float tweens on the value step; it hands back the first entry it leaves alone,
                // taken off the value step if it was on it.
                (i, kept) = ValueRun(i, n, kept, scaled, unscaled);
                if (i >= n) break;
                s = ref _active[i];
            }
            if (s.Watch is { } watched)
            {
                // The same for a started local move or scale.
                var target = Unsafe.As<Transform>(watched);
                ref var f = ref _fast[i];
                double p = f.Position + (f.IgnoreTimeScale ? unscaled : scaled);
                double local = p - f.Delay;
                if (local >= 0 && local < f.PlayEnd && !target.IsDestroyed)
                {
                    f.Position = p;
                    FastStep(ref f, s.Core, target, local);
                    if (kept != i) MoveDown(ref s, ref f, kept);
                    kept++;
                    continue;
                }
                // Ending, or the target went away: the general path takes it from here.
                s.Core.Position = f.Position;
                s.Core.Fast = false;
                s.Watch = null;
            }
            var c = s.Core;
            // A tween started this frame takes its first step on the next one, so its duration
            // counts from the frame that started it.
            bool stepped = c.StepsAfter < frame;
            if (stepped)
            {
                Advance(c, c.IgnoreTimeScale ? unscaled : scaled);
            }
            if (c.Live && c.Parent is null)
            {
                // Callbacks may have grown the list, so the entry is found again.
                ref var d = ref _active[kept];
                if (kept != i)
                {
                    d.Core = c;
                    d.Watch = null;
                    d.Setter = null;
                    d.SetterTarget = null;
                    c.Index = kept;
                }
                if (stepped)
                {
                    if (CanStepFast(c, frame)) Arm(ref d, ref _fast[kept], c);
                    else if (CanStepValueFast(c, frame)) ArmValue(ref d, ref _fast[kept], c);
                }
                kept++;
            }
            else
            {
                Drop(c);
            }
        }
        // Tweens started by callbacks during the pass were appended after the snapshot.
        int added = _count - n;
        if (kept != n)
        {
            for (int j = 0; j < added; j++) MoveDown(ref _active[n + j], ref _fast[n + j], kept + j);
        }
        int end = kept + added;
        // Only the references need clearing; the fast data of an entry counts only while it is armed.
        if (end < _count) Array.Clear(_active, end, _count - end);
        _count = end;
    }

    /// <summary>The entry whose setter <see cref="ValueSteps"/> is calling.</summary>
    private int _valueAt;

    // How far ahead of the entry stepped its target is asked for. The list is dense, but each transform,
    // setter and closure lives wherever its maker put it, and the steps are short enough for those reads
    // to cost more than the step itself once the tweens outgrow the caches. A move's transform is fetched
    // 32 entries on; the value step is shorter, so its setters are asked for 64 on to arrive in time.
    private const int PrefetchAhead = 32;
    private const int ValuePrefetchAhead = 64;

    /// <summary>Lists shorter than this stay in the caches between frames and are not fetched ahead.</summary>
    private const int PrefetchFrom = 16_384;

    /// <summary>
    /// Asks for the setter of an entry <see cref="ValuePrefetchAhead"/> on, and the object it is bound to. Only
    /// a hint: nothing is read through the addresses, so a collection moving the objects in between does
    /// no harm.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static unsafe void Prefetch(ref Entry far)
    {
        // A hint never faults, so an empty reference (address 0) needs no test.
        if (!Sse.IsSupported) return;
        Sse.Prefetch0((void*)Unsafe.As<Action<float>?, nint>(ref far.Setter));
        Sse.Prefetch0((void*)Unsafe.As<object?, nint>(ref far.SetterTarget));
    }

    /// <summary>
    /// Asks for the transform a local move or scale <see cref="PrefetchAhead"/> entries on writes to. What
    /// a move reads and writes (the destroyed mark, the change marks and the local position) lies in the
    /// first 72 bytes, so two lines hold it wherever the object starts; a scale's reaches byte 96 and now
    /// and then a third line, which is left to be read when it is needed rather than making every move
    /// look up its kind. Asking for the whole object would spend the memory's bandwidth on its cached
    /// matrices. A hint like <see cref="Prefetch"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static unsafe void PrefetchTransform(ref Entry far)
    {
        if (!Sse.IsSupported || far.Setter is not null) return;
        byte* t = (byte*)Unsafe.As<EngineObject?, nint>(ref far.Watch);
        if (t == null) return;
        Sse.Prefetch0(t);
        Sse.Prefetch0(t + 64);
    }

    /// <summary>
    /// Steps the float tweens on the value step from entry <paramref name="i"/> on, for as long as they
    /// follow one another and stay mid-way, and returns the first entry left for the rest of the pass
    /// (taken off the value step if it was on it) with the count of entries kept so far. The sums are the
    /// general path's, so leaving this step changes nothing. One guard covers the run: a setter that
    /// throws stops its own tween, without completing, and the run goes on with the next entry.
    /// </summary>
    private (int Next, int Kept) ValueRun(int i, int n, int kept, float scaled, float unscaled)
    {
        while (true)
        {
            try
            {
                return ValueSteps(i, n, kept, scaled, unscaled);
            }
            catch (Exception ex)
            {
                // Every entry stepped before the failing one was kept, so the count moved with the index.
                int at = _valueAt;
                kept += at - i;
                ValueFailed(at, ex);
                i = at + 1;
            }
        }
    }

    /// <summary>The unguarded loop of <see cref="ValueRun"/>; <see cref="_valueAt"/> tells the guard which entry failed.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private (int Next, int Kept) ValueSteps(int i, int n, int kept, float scaled, float unscaled)
    {
        // Both arrays are at least n long (they grow together), so the loop indexes them unchecked; the
        // list is taken again whenever a setter has grown it. Few values live across the setter's call,
        // so that they all stay in registers.
        var active = _active;
        double scaledStep = scaled, unscaledStep = unscaled;
        // Each entry stepped is kept, so the entries dropped before the run stay a fixed distance behind.
        int behind = i - kept;
        // A short list stays in the caches, where asking ahead only costs time.
        int fetchBefore = n >= PrefetchFrom ? n - ValuePrefetchAhead : 0;
        for (; i < n; i++)
        {
            ref var s = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(active), i);
            var setter = s.Setter;
            if (setter is null) break;
            if (i < fetchBefore) Prefetch(ref Unsafe.Add(ref s, ValuePrefetchAhead));
            ref var f = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_fast), i);
            double p = f.Position + (f.IgnoreTimeScale ? unscaledStep : scaledStep);
            double local = p - f.Delay;
            if (!(local >= 0 && local < f.PlayEnd) || s.Watch is { IsDestroyed: true })
            {
                // Ending, or its object went away: the general path takes it from here.
                LeaveValueStep(ref s, ref f);
                break;
            }
            f.Position = p;
            double loops = local * f.InverseDuration;
            // The whole loops run so far; a position inside the first leaves both as they are.
            double k = Math.Floor(loops);
            loops -= k;
            // At least 0 and below the limit, so the plain conversion is exact.
            int cycle = k < int.MaxValue ? double.ConvertToIntegerNative<int>(k) : int.MaxValue;
            float t = (float)loops;
            // The odd loops of a yoyo run backwards.
            if ((cycle & f.Backwards) != 0) t = 1f - t;
            float e = f.Ease == Ease.OutQuad ? t * (2f - t) : f.Ease == Ease.Linear ? t : OtherEase(s.Core, f.Ease, t);
            float v = f.From.X * (1f - e) + f.To.X * e;
            if (f.Incremental && cycle != 0) v += (f.To.X - f.From.X) * cycle;
            _valueAt = i;
            setter(v);
            if (active != _active || behind != 0)
            {
                // The setter grew the list, or entries before this one were dropped.
                active = _active;
                MoveDownAfter(i, i - behind);
            }
        }
        return (i, i - behind);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void MoveDownAfter(int i, int kept)
    {
        if (kept != i) MoveDown(ref _active[i], ref _fast[i], kept);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void LeaveValueStep(ref Entry s, ref FastData f)
    {
        s.Core.Position = f.Position;
        s.Core.Fast = false;
        s.Setter = null;
        s.SetterTarget = null;
        s.Watch = null;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static float OtherEase(TweenCore c, Ease ease, float t) => Easing.Evaluate(ease, t, c.Overshoot, c.Amplitude, c.Period);

    /// <summary>The setter of a tween on the value step threw: the tween stops without completing, as on the general path.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void ValueFailed(int i, Exception ex)
    {
        ref var s = ref _active[i];
        var c = s.Core;
        SetterFailed(c, ex);
        c.Position = _fast[i].Position;
        c.Fast = false;
        s.Setter = null;
        s.SetterTarget = null;
        s.Watch = null;
        Release(c);
        Drop(c);
    }

    // Storing references costs write barriers; most passes move nothing.
    private void MoveDown(ref Entry s, ref FastData f, int to)
    {
        _active[to] = s;
        if (s.Watch is not null || s.Setter is not null) _fast[to] = f;
        s.Core.Index = to;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void FastStep(ref FastData s, TweenCore c, Transform target, double local)
    {
        double loops = local * s.InverseDuration;
        int cycle = 0;
        if (loops >= 1)
        {
            double k = Math.Floor(loops);
            cycle = k >= int.MaxValue ? int.MaxValue : (int)k;
            loops -= k;
        }
        float t = (float)loops;
        if ((cycle & s.Backwards) != 0) t = 1f - t;
        float e = s.Ease switch
        {
            Ease.Linear => t,
            Ease.OutQuad => t * (2f - t),
            _ => Easing.Evaluate(s.Ease, t, c.Overshoot, c.Amplitude, c.Period),
        };
        var v = s.From * (1f - e) + s.To * e;
        if (cycle != 0 && s.Incremental) v += (s.To - s.From) * cycle;
        if (s.Scale) target.localScale = v;
        else target.localPosition = v;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void SetterFailed(TweenCore c, Exception ex)
        => Log.Error($"A tween's setter threw {ex.GetType().Name}: {ex.Message}; the tween stops.", c.Target);

    /// <summary>Whether a float tween's next steps are plain enough for <see cref="ValueRun"/>.</summary>
    private static bool CanStepValueFast(TweenCore c, int frame)
        => c.Kind == TweenKind.Float && c.Live && c.Parent is null && c.Started && c.StepsAfter < frame
            && c.OnUpdate is null && c.CustomEase is null && c.Setter is Action<float> && c.Target is not { IsDestroyed: true };

    private static void ArmValue(ref Entry d, ref FastData s, TweenCore c)
    {
        var setter = Unsafe.As<Action<float>>(c.Setter)!;
        d.Setter = setter;
        d.SetterTarget = setter.Target;
        d.Watch = c.Target;
        s.Position = c.Position;
        s.Delay = c.Delay;
        s.PlayEnd = c.PlayLength - Epsilon;
        s.InverseDuration = c.InverseDuration;
        s.From = new Vector3(c.From.X, 0f, 0f);
        s.To = new Vector3(c.To.X, 0f, 0f);
        s.Ease = c.Ease;
        s.Scale = false;
        s.Backwards = c.LoopType == LoopType.Yoyo ? (byte)1 : (byte)0;
        s.Incremental = c.LoopType == LoopType.Incremental;
        s.IgnoreTimeScale = c.IgnoreTimeScale;
        c.Fast = true;
    }

    /// <summary>Whether the tween's next steps are plain enough for <see cref="FastStep"/>.</summary>
    private static bool CanStepFast(TweenCore c, int frame)
        => c.Kind is TweenKind.LocalPosition or TweenKind.LocalScale && c.Live && c.Parent is null && c.Started && c.StepsAfter < frame
            && c.OnUpdate is null && c.CustomEase is null && c.Target is Transform { IsDestroyed: false };

    private static void Arm(ref Entry d, ref FastData s, TweenCore c)
    {
        d.Setter = null;
        d.Watch = c.Target;
        s.Position = c.Position;
        s.Delay = c.Delay;
        s.PlayEnd = c.PlayLength - Epsilon;
        s.InverseDuration = c.InverseDuration;
        s.From = new Vector3(c.From.X, c.From.Y, c.From.Z);
        s.To = new Vector3(c.To.X, c.To.Y, c.To.Z);
        s.Ease = c.Ease;
        s.Scale = c.Kind == TweenKind.LocalScale;
        s.Backwards = c.LoopType == LoopType.Yoyo ? (byte)1 : (byte)0;
        s.Incremental = c.LoopType == LoopType.Incremental;
        s.IgnoreTimeScale = c.IgnoreTimeScale;
        c.Fast = true;
    }

    /// <summary>Takes a tween off the fast step, its time handed back, before anything reads or changes it.</summary>
    public void Detach(TweenCore c)
    {
        if (!c.Fast) return;
        ref var s = ref _active[c.Index];
        c.Position = _fast[c.Index].Position;
        c.Fast = false;
        s.Watch = null;
        s.Setter = null;
        s.SetterTarget = null;
    }

    public double PositionOf(TweenCore c) => c.Fast ? _fast[c.Index].Position : c.Position;

    /// <summary>
    /// Mends the list after a pass broke off half-way: survivors already moved down appear twice, and
    /// tweens dropped (and perhaps reused) during the pass still appear where they were.
    /// </summary>
    private void Rebuild()
    {
        for (int i = 0; i < _count; i++)
        {
            if (_active[i].Core is { Fast: true } f && f.Index == i) Detach(f);
        }
        int stamp = ++_rebuildStamp;
        int kept = 0;
        for (int i = 0; i < _count; i++)
        {
            var c = _active[i].Core;
            if (c is null || c.RebuildStamp == stamp) continue;
            c.RebuildStamp = stamp;
            if (!c.Listed) continue;
            if (c.Live && c.Parent is null)
            {
                _active[kept] = new Entry { Core = c };
                c.Index = kept++;
            }
            else Drop(c);
        }
        Array.Clear(_active, kept, _count - kept);
        _count = kept;
    }

    private void Drop(TweenCore c)
    {
        c.Listed = false;
        if (!c.Live) ReturnToPool(c);
    }

    private void ReturnToPool(TweenCore c)
    {
        if (_poolCount == _pool.Length) Array.Resize(ref _pool, _pool.Length * 2);
        _pool[_poolCount++] = c;
    }

    private void Advance(TweenCore c, float dt)
    {
        double p = c.Position += dt;
        if (c.Kind != TweenKind.Sequence && c.Started && c.OnUpdate is null)
        {
            // The common step, mid-way through a started tween, without the general path's checks.
            double local = p - c.Delay;
            if (local >= 0 && local < c.PlayLength - Epsilon && c.Target is not { IsDestroyed: true })
            {
                double loops = local * c.InverseDuration;
                int cycle = 0;
                if (loops >= 1)
                {
                    double k = Math.Floor(loops);
                    cycle = k >= int.MaxValue ? int.MaxValue : (int)k;
                    loops -= k;
                }
                if (!Write(c, cycle, Eased(c, cycle, (float)loops))) Release(c);
                return;
            }
        }
        var result = Goto(c, p, forward: true);
        if (result == Progress.Ended) Finish(c);
        else if (result == Progress.Gone) Release(c);
    }

    private enum Progress : byte
    {
        Running,
        Ended,
        /// <summary>The target went away or a callback failed: stop without completing.</summary>
        Gone,
        /// <summary>A callback killed the tween (or its sequence) while it was being played.</summary>
        Stopped,
    }

    private Progress Goto(TweenCore c, double p, bool forward)
        => c.Kind == TweenKind.Sequence ? GotoSequence(c, p, forward) : GotoTween(c, p, forward);

    private Progress GotoTween(TweenCore c, double p, bool forward)
    {
        double local = p - c.Delay;
        if (local < 0)
        {
            if (!forward && c.Started) Rewind(c);
            return Progress.Running;
        }
        if (c.Target is { IsDestroyed: true }) return Progress.Gone;
        if (!c.Started)
        {
            c.Started = true;
            if (!Capture(c)) return Progress.Gone;
        }
        int cycle = 0;
        float e;
        bool end = local >= c.PlayLength - Epsilon;
        if (end)
        {
            cycle = c.Loops > 1 ? c.Loops - 1 : 0;
            e = EndProgress(c, cycle);
        }
        else
        {
            double loops = local * c.InverseDuration;
            if (loops >= 1)
            {
                double k = Math.Floor(loops);
                cycle = k >= int.MaxValue ? int.MaxValue : (int)k;
                loops -= k;
            }
            e = Eased(c, cycle, (float)loops);
        }
        if (!Write(c, cycle, e)) return Progress.Gone;
        if (c.OnUpdate is { } update)
        {
            int generation = c.Generation;
            Call(update, "update", c.Target);
            if (c.Generation != generation) return Progress.Stopped;
        }
        return end ? Progress.Ended : Progress.Running;
    }

    private static bool Backwards(TweenCore c, int cycle) => c.LoopType == LoopType.Yoyo && (cycle & 1) == 1;

    private static float EndProgress(TweenCore c, int cycle) => Backwards(c, cycle) ? 0f : 1f;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Eased(TweenCore c, int cycle, float t)
    {
        if (Backwards(c, cycle)) t = 1f - t;
        if (c.CustomEase is not null) return CustomEased(c, t);
        return c.Ease switch
        {
            Ease.Linear => t,
            Ease.OutQuad => t * (2f - t),
            _ => Easing.Evaluate(c.Ease, t, c.Overshoot, c.Amplitude, c.Period),
        };
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static float CustomEased(TweenCore c, float t)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        try
        {
            return c.CustomEase is AnimationCurve curve ? curve.Evaluate(t) : Unsafe.As<Func<float, float>>(c.CustomEase!)(t);
        }
        catch (Exception ex)
        {
            Log.Error($"A tween's ease function threw {ex.GetType().Name}: {ex.Message}; it eases linearly from now on.", c.Target);
            c.CustomEase = null;
            c.Ease = Ease.Linear;
            return t;
        }
    }
}
