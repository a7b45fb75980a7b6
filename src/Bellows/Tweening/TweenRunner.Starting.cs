using System.Numerics;
using System.Runtime.CompilerServices;

namespace Bellows.Tweening;

internal sealed partial class TweenRunner
{
    // ---- starting ----------------------------------------------------------------------------

    public TweenCore Create(TweenKind kind, EngineObject? target, float duration, Vector4 end = default)
    {
        var c = _poolCount > 0 ? _pool[--_poolCount] : GrowPool();
        c.Reset(kind, _world.Time.frameCount, duration, kind is TweenKind.PunchScale or TweenKind.PunchPosition ? Ease.Linear : DefaultEase, end);
        if (target is not null) c.Target = target;
        if (_count == _active.Length)
        {
            Array.Resize(ref _active, _count * 2);
            Array.Resize(ref _fast, _count * 2);
        }
        // Entries past the end of the list are always cleared, so only the tween is written; the fast
        // data counts only once the entry is armed.
        _active[_count].Core = c;
        c.Index = _count++;
        c.Listed = true;
        return c;
    }

    /// <summary>
    /// Makes cores a batch at a time, so that whatever callers allocate for their tweens (the closures of
    /// getters and setters) lies together instead of between cores; the steps that read those setters
    /// then walk through memory in order.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private TweenCore GrowPool()
    {
        int batch = Math.Clamp(_count / 4, 8, 256);
        if (_pool.Length < batch) Array.Resize(ref _pool, batch);
        // The pool hands out its last entry first: stacked from the top down, the cores go out in the order made.
        var first = new TweenCore(this);
        for (int i = batch - 2; i >= 0; i--) _pool[i] = new TweenCore(this);
        _poolCount = batch - 1;
        return first;
    }

    public TweenCore CreateTransform(TweenKind kind, Transform target, Vector3 end, float duration)
        => Create(kind, target, duration, new Vector4(end, 0f));

    public TweenCore CreateRotation(TweenKind kind, Transform target, Quaternion end, float duration)
        => Create(kind, target, duration, new Vector4(end.X, end.Y, end.Z, end.W));

    public TweenCore CreatePunch(TweenKind kind, Transform target, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        var c = Create(kind, target, duration, new Vector4(punch, 0f));
        c.Vibrato = Math.Max(1, vibrato);
        c.Elasticity = float.IsNaN(elasticity) ? 1f : Math.Clamp(elasticity, 0f, 1f);
        return c;
    }

    public TweenCore CreateValue(TweenKind kind, Delegate getter, Delegate setter, Vector4 end, float duration)
    {
        var c = Create(kind, null, duration, end);
        c.Getter = getter;
        c.Setter = setter;
        return c;
    }
}
