using System.Numerics;
using System.Runtime.CompilerServices;
using Bellows.Animation;

namespace Bellows.Tweening;

/// <summary>
/// Runs the tweens of one world in the frame's tween phase. Tweens are pooled cores in one dense list;
/// ended ones leave the list in the compaction that every pass does, so starting, running and ending
/// tweens allocates nothing once the pool and the list have grown to the game's peak.
/// The list's entries also carry a copy of what a plain local move or scale needs per step, so the
/// common step reads one dense entry and the transform it writes instead of the pooled core; the copy
/// is made after a step of the general path and dropped whenever anything else touches the tween.
/// </summary>
internal sealed class TweenRunner
{
    // Elapsed time is summed from float frame times; this keeps an exact stepped clock (ten steps of
    // 0.1 s) from missing the end of a 1 s tween by a rounding hair.
    private const double Epsilon = 1e-5;

    private readonly World _world;
    private Slot[] _active = new Slot[64];
    private int _count;
    private TweenCore[] _pool = new TweenCore[64];
    private int _poolCount;
    private int _rebuildStamp;

    private TweenRunner(World world)
    {
        _world = world;
        world.AddSystem(FramePhase.Tweens, Update);
    }

    public static TweenRunner For(World world) => world.GetService(static w => new TweenRunner(w));

    public static TweenRunner Current => For(World.Require());

    public static TweenRunner? Find() => World.Current?.FindService<TweenRunner>();

    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _count; i++)
            {
                if (_active[i].Core is { Live: true, Parent: null }) n++;
            }
            return n;
        }
    }

    // ---- starting ----------------------------------------------------------------------------

    public TweenCore Create(TweenKind kind, EngineObject? target, float duration)
    {
        var c = _poolCount > 0 ? _pool[--_poolCount] : new TweenCore(this);
        c.Reset(kind, _world.Time.frameCount);
        c.Target = target;
        c.Duration = duration > 0f ? duration : 0f;
        c.InverseDuration = duration > 0f ? 1.0 / duration : 0;
        c.PlayLength = c.Duration;
        c.Ease = kind is TweenKind.PunchScale or TweenKind.PunchPosition ? Ease.Linear : DefaultEase;
        if (_count == _active.Length) Array.Resize(ref _active, _count * 2);
        // Only the tween and the fast flag count until the entry is armed; the rest is left as it was.
        ref var slot = ref _active[_count];
        slot.Core = c;
        slot.Fast = null;
        c.Index = _count++;
        c.Listed = true;
        return c;
    }

    public TweenCore CreateTransform(TweenKind kind, Transform target, Vector3 end, float duration)
    {
        var c = Create(kind, target, duration);
        c.To = new Vector4(end, 0f);
        return c;
    }

    public TweenCore CreateRotation(TweenKind kind, Transform target, Quaternion end, float duration)
    {
        var c = Create(kind, target, duration);
        c.To = new Vector4(end.X, end.Y, end.Z, end.W);
        return c;
    }

    public TweenCore CreatePunch(TweenKind kind, Transform target, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        var c = Create(kind, target, duration);
        c.To = new Vector4(punch, 0f);
        c.Vibrato = Math.Max(1, vibrato);
        c.Elasticity = float.IsNaN(elasticity) ? 1f : Math.Clamp(elasticity, 0f, 1f);
        return c;
    }

    public TweenCore CreateValue(TweenKind kind, Delegate getter, Delegate setter, Vector4 end, float duration)
    {
        var c = Create(kind, null, duration);
        c.Getter = getter;
        c.Setter = setter;
        c.To = end;
        return c;
    }

    // ---- the frame ---------------------------------------------------------------------------

    private void Update()
    {
        // Callers' code is guarded where it is called; this only keeps the list whole if something
        // unforeseen throws. The guard stays outside the loop, where it costs the step nothing.
        try
        {
            Pass();
        }
        catch (Exception ex)
        {
            Log.Error($"The tween pass broke off with {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
            Rebuild();
        }
    }

    /// <summary>
    /// One entry of the list: the tween, and while <see cref="Fast"/> is set a copy of what its fast
    /// step needs, with the tween's own <see cref="Position"/>.
    /// </summary>
    private struct Slot
    {
        public TweenCore Core;
        public Transform? Fast;
        public double Position;
        public double Delay;
        /// <summary>Where the fast step ends: every loop, less the rounding allowance.</summary>
        public double PlayEnd;
        public double InverseDuration;
        public Vector3 From;
        public Vector3 To;
        public float Overshoot;
        public float Amplitude;
        public float Period;
        public Ease Ease;
        public bool Scale;
        public bool Yoyo;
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
        for (int i = 0; i < n; i++)
        {
            ref var s = ref _active[i];
            if (s.Fast is { } target)
            {
                // The common step: a started local move or scale, mid-way, with no callbacks to run.
                // The same sums as the general path's, so leaving the fast step changes nothing.
                double p = s.Position + (s.IgnoreTimeScale ? unscaled : scaled);
                double local = p - s.Delay;
                if (local >= 0 && local < s.PlayEnd && !target.IsDestroyed)
                {
                    s.Position = p;
                    FastStep(ref s, target, local);
                    if (kept != i) MoveDown(ref s, kept);
                    kept++;
                    continue;
                }
                // Ending, or the target went away: the general path takes it from here.
                s.Core.Position = s.Position;
                s.Core.Fast = false;
                s.Fast = null;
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
                    d.Fast = null;
                    c.Index = kept;
                }
                if (stepped && CanStepFast(c, frame)) Arm(ref d, c);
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
            for (int j = 0; j < added; j++) MoveDown(ref _active[n + j], kept + j);
        }
        int end = kept + added;
        if (end < _count) Array.Clear(_active, end, _count - end);
        _count = end;
    }

    // Storing references costs write barriers; most passes move nothing.
    private void MoveDown(ref Slot s, int to)
    {
        _active[to] = s;
        s.Core.Index = to;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void FastStep(ref Slot s, Transform target, double local)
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
        if (s.Yoyo && (cycle & 1) == 1) t = 1f - t;
        float e = s.Ease switch
        {
            Ease.Linear => t,
            Ease.OutQuad => t * (2f - t),
            _ => Easing.Evaluate(s.Ease, t, s.Overshoot, s.Amplitude, s.Period),
        };
        var v = s.From * (1f - e) + s.To * e;
        if (cycle != 0 && s.Incremental) v += (s.To - s.From) * cycle;
        if (s.Scale) target.localScale = v;
        else target.localPosition = v;
    }

    /// <summary>Whether the tween's next steps are plain enough for <see cref="FastStep"/>.</summary>
    private static bool CanStepFast(TweenCore c, int frame)
        => c.Kind is TweenKind.LocalPosition or TweenKind.LocalScale && c.Live && c.Parent is null && c.Started && c.StepsAfter < frame
            && c.OnUpdate is null && c.CustomEase is null && c.Target is Transform { IsDestroyed: false };

    private static void Arm(ref Slot s, TweenCore c)
    {
        s.Fast = Unsafe.As<Transform>(c.Target);
        s.Position = c.Position;
        s.Delay = c.Delay;
        s.PlayEnd = c.PlayLength - Epsilon;
        s.InverseDuration = c.InverseDuration;
        s.From = new Vector3(c.From.X, c.From.Y, c.From.Z);
        s.To = new Vector3(c.To.X, c.To.Y, c.To.Z);
        s.Overshoot = c.Overshoot;
        s.Amplitude = c.Amplitude;
        s.Period = c.Period;
        s.Ease = c.Ease;
        s.Scale = c.Kind == TweenKind.LocalScale;
        s.Yoyo = c.LoopType == LoopType.Yoyo;
        s.Incremental = c.LoopType == LoopType.Incremental;
        s.IgnoreTimeScale = c.IgnoreTimeScale;
        c.Fast = true;
    }

    /// <summary>Takes a tween off the fast step, its time handed back, before anything reads or changes it.</summary>
    public void Detach(TweenCore c)
    {
        if (!c.Fast) return;
        ref var s = ref _active[c.Index];
        c.Position = s.Position;
        c.Fast = false;
        s.Fast = null;
    }

    public double PositionOf(TweenCore c) => c.Fast ? _active[c.Index].Position : c.Position;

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
                _active[kept] = new Slot { Core = c };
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

    // ---- reading and writing values ----------------------------------------------------------

    private bool Capture(TweenCore c)
    {
        switch (c.Kind)
        {
            case TweenKind.LocalPosition: c.From = new Vector4(AsTransform(c).localPosition, 0f); break;
            case TweenKind.Position: c.From = new Vector4(AsTransform(c).position, 0f); break;
            case TweenKind.LocalScale: c.From = new Vector4(AsTransform(c).localScale, 0f); break;
            case TweenKind.LocalRotation: c.From = FromQuaternion(AsTransform(c).localRotation); break;
            case TweenKind.Rotation: c.From = FromQuaternion(AsTransform(c).rotation); break;
            case TweenKind.LocalEuler: c.From = new Vector4(AsTransform(c).localEulerAngles, 0f); break;
            case TweenKind.Euler: c.From = new Vector4(AsTransform(c).eulerAngles, 0f); break;
            case TweenKind.PunchScale:
                c.From = new Vector4(AsTransform(c).localScale, 0f);
                TakeOverPunch(c);
                break;
            case TweenKind.PunchPosition:
                c.From = new Vector4(AsTransform(c).localPosition, 0f);
                TakeOverPunch(c);
                break;
            case TweenKind.Float:
            case TweenKind.Vector3:
            case TweenKind.Color:
                try
                {
                    c.From = c.Kind switch
                    {
                        TweenKind.Float => new Vector4(Unsafe.As<Func<float>>(c.Getter!)(), 0f, 0f, 0f),
                        TweenKind.Vector3 => new Vector4(Unsafe.As<Func<Vector3>>(c.Getter!)(), 0f),
                        _ => Unsafe.As<Func<Color>>(c.Getter!)().ToVector4(),
                    };
                }
                catch (Exception ex)
                {
                    Log.Error($"A tween's getter threw {ex.GetType().Name}: {ex.Message}; the tween stops.", c.Target);
                    return false;
                }
                break;
        }
        return true;
    }

    /// <summary>
    /// A punch started while another punch shakes the same transform would take the shaken value as its
    /// rest value and never return to the real one; it inherits the rest value and the old punch stops.
    /// </summary>
    private void TakeOverPunch(TweenCore c)
    {
        if (c.Parent is not null) return;
        for (int i = 0; i < _count; i++)
        {
            var other = _active[i].Core;
            if (other != c && other.Live && other.Started && other.Parent is null && other.Kind == c.Kind && other.Target == c.Target)
            {
                c.From = other.From;
                Release(other);
            }
        }
    }

    // The plain moves and scales are written in line; the other kinds are a call away, so the
    // common step stays small.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Write(TweenCore c, int cycle, float e)
    {
        var kind = c.Kind;
        if (kind == TweenKind.LocalPosition) AsTransform(c).localPosition = Lerp3(c, cycle, e);
        else if (kind == TweenKind.LocalScale) AsTransform(c).localScale = Lerp3(c, cycle, e);
        else return WriteOther(c, cycle, e);
        return true;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static bool WriteOther(TweenCore c, int cycle, float e)
    {
        switch (c.Kind)
        {
            case TweenKind.Position: AsTransform(c).position = Lerp3(c, cycle, e); return true;
            case TweenKind.LocalRotation: AsTransform(c).localRotation = Slerp(c, cycle, e); return true;
            case TweenKind.Rotation: AsTransform(c).rotation = Slerp(c, cycle, e); return true;
            case TweenKind.LocalEuler: AsTransform(c).localEulerAngles = Lerp3(c, cycle, e); return true;
            case TweenKind.Euler: AsTransform(c).eulerAngles = Lerp3(c, cycle, e); return true;
            case TweenKind.PunchScale: AsTransform(c).localScale = Punch(c, e); return true;
            case TweenKind.PunchPosition: AsTransform(c).localPosition = Punch(c, e); return true;
            case TweenKind.Float:
            case TweenKind.Vector3:
            case TweenKind.Color:
                return WriteValue(c, cycle, e);
            default:
                return true;
        }
    }

    // Kept apart so that the guard around the caller's setter does not weigh on the transform kinds.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static bool WriteValue(TweenCore c, int cycle, float e)
    {
        try
        {
            var v = Lerp4(c, cycle, e);
            switch (c.Kind)
            {
                case TweenKind.Float: Unsafe.As<Action<float>>(c.Setter!)(v.X); break;
                case TweenKind.Vector3: Unsafe.As<Action<Vector3>>(c.Setter!)(new Vector3(v.X, v.Y, v.Z)); break;
                default: Unsafe.As<Action<Color>>(c.Setter!)(v); break;
            }
            return true;
        }
        catch (Exception ex)
        {
            Log.Error($"A tween's setter threw {ex.GetType().Name}: {ex.Message}; the tween stops.", c.Target);
            return false;
        }
    }

    /// <summary>Puts a started tween back on its start value (a sequence loop restarting).</summary>
    private static void Rewind(TweenCore c)
    {
        if (c.Silenced || c.Target is { IsDestroyed: true }) return;
        if (c.Kind == TweenKind.Sequence)
        {
            var list = c.Children;
            for (int i = list.Count - 1; i >= 0; i--)
            {
                if (list[i].Core.Started) Rewind(list[i].Core);
            }
            return;
        }
        if (c.Started) Write(c, 0, 0f);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Transform AsTransform(TweenCore c) => Unsafe.As<Transform>(c.Target!);

    private static Vector4 FromQuaternion(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    private static Quaternion ToQuaternion(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector4 Lerp4(TweenCore c, int cycle, float e)
    {
        // Weighted this way the ends are exact: at 1 the result is the end value bit for bit.
        var v = c.From * (1f - e) + c.To * e;
        if (cycle != 0 && c.LoopType == LoopType.Incremental) v += (c.To - c.From) * cycle;
        return v;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector3 Lerp3(TweenCore c, int cycle, float e)
    {
        var v = Lerp4(c, cycle, e);
        return new Vector3(v.X, v.Y, v.Z);
    }

    private static Quaternion Slerp(TweenCore c, int cycle, float e)
    {
        var from = ToQuaternion(c.From);
        var to = ToQuaternion(c.To);
        var q = e == 0f ? from : e == 1f ? to : Quat.SlerpUnclamped(from, to, e);
        if (cycle != 0 && c.LoopType == LoopType.Incremental)
        {
            q = Power(to * Quaternion.Inverse(from), cycle) * q;
        }
        return q;
    }

    /// <summary>The rotation applied <paramref name="n"/> times, through its axis and angle.</summary>
    private static Quaternion Power(Quaternion q, int n)
    {
        q = Quaternion.Normalize(q);
        if (q.W < 0f) q = Quaternion.Negate(q);
        float half = MathF.Acos(Math.Clamp(q.W, -1f, 1f));
        float sin = MathF.Sin(half);
        if (sin < 1e-6f) return Quaternion.Identity;
        var axis = new Vector3(q.X, q.Y, q.Z) / sin;
        float angle = (float)(half * (double)n % (2 * Math.PI));
        return new Quaternion(axis * MathF.Sin(angle), MathF.Cos(angle));
    }

    /// <summary>
    /// Swings around the start value, <see cref="TweenCore.Vibrato"/> half-swings fading to nothing;
    /// the swings past the start to the other side are scaled by the elasticity.
    /// </summary>
    private static Vector3 Punch(TweenCore c, float e)
    {
        var rest = new Vector3(c.From.X, c.From.Y, c.From.Z);
        if (e <= 0f || e >= 1f) return rest;
        float swing = MathF.Sin(MathF.PI * c.Vibrato * e);
        if (swing < 0f) swing *= c.Elasticity;
        return rest + new Vector3(c.To.X, c.To.Y, c.To.Z) * ((1f - e) * swing);
    }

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
            cycle = k >= int.MaxValue ? int.MaxValue : (int)k;
            within = local - k * loop;
        }
        else
        {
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
        var r = PlayChildren(s, s.Cycle, s.SequenceDuration, forward);
        if (r != Progress.Running) return r;
        ResetChildren(s);
        if (s.LoopType != LoopType.Yoyo) Rewind(s);
        s.Cycle = cycle;
        return Progress.Running;
    }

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
        if (c == s || c.Runner != this || c.Parent is not null || Contains(c, s))
        {
            Log.Warning("A tween that is already in a sequence (or holds this one) cannot be added to it.", c.Target);
            return;
        }
        if (!(at > 0)) at = 0;
        if (double.IsPositiveInfinity(at))
        {
            Log.Warning("A tween appended after a part that loops forever never plays.", c.Target);
        }
        c.Parent = s;
        c.Position = 0;
        c.Paused = false;
        c.StepsAfter = int.MaxValue;
        s.Children.Add(new TweenChild(c, at));
        s.LastStart = at;
        TimingChanged(s);
    }

    public void AppendInterval(TweenCore s, float seconds)
    {
        if (!(seconds > 0f)) return;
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
        for (; s is not null; s = s.Parent)
        {
            double length = s.MinimumLength;
            var list = s.Children;
            for (int i = 0; i < list.Count; i++) length = Math.Max(length, list[i].Start + list[i].Core.Span);
            s.SequenceDuration = length;
        }
    }

    // ---- ending ------------------------------------------------------------------------------

    private void Finish(TweenCore c)
    {
        var done = c.OnComplete;
        var target = c.Target;
        Release(c);
        if (done is not null) Call(done, "completion", target);
    }

    /// <summary>Ends a tween and, for a sequence, everything in it, without any callback.</summary>
    public void Release(TweenCore c)
    {
        if (!c.Live) return;
        Detach(c);
        var list = c.Children;
        for (int i = 0; i < list.Count; i++) Release(list[i].Core);
        c.Clear();
        if (!c.Listed) ReturnToPool(c);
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
        int generation = c.Generation;
        var r = JumpToEnd(c, c.Position);
        if (c.Generation != generation) return;
        if (r == Progress.Gone) Release(c);
        else Finish(c);
    }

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
            if (core.Silenced || core.Completed) continue;
            var r = JumpToEnd(core, within - child.Start);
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
        int n = _count, killed = 0;
        for (int i = 0; i < n; i++)
        {
            var c = _active[i].Core;
            if (!c.Live || c.Parent is not null) continue;
            killed++;
            Kill(c, complete);
        }
        return killed;
    }

    public int Kill(EngineObject target, bool complete)
    {
        int n = _count, killed = 0;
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
                killed += Silence(c, target);
            }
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
            if (c.Live && c.Parent is null && (Matches(c.Target, target) || Holds(c, target))) return true;
        }
        return false;
    }

    private static bool Holds(TweenCore s, EngineObject target)
    {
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
