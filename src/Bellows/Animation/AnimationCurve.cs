namespace Bellows.Animation;

/// <summary>
/// A value over time through keyframes, cubic Hermite between neighbours. Keys are kept sorted by time and
/// no two share a time. Outside the keyed range <see cref="preWrapMode"/> and <see cref="postWrapMode"/>
/// decide: hold the end value, loop, or ping-pong. Evaluating allocates nothing.
/// </summary>
public sealed class AnimationCurve
{
    [SerializeField] private Keyframe[] _keys;
    [SerializeField] private WrapMode _preWrapMode;
    [SerializeField] private WrapMode _postWrapMode;

    public AnimationCurve()
    {
        _keys = [];
    }

    public AnimationCurve(params Keyframe[] keys)
    {
        _keys = Sorted(keys);
    }

    /// <summary>A copy of the keys; assigning sorts a copy of the given ones in.</summary>
    public Keyframe[] keys
    {
        get => (Keyframe[])_keys.Clone();
        set => _keys = Sorted(value ?? throw new ArgumentNullException(nameof(value)));
    }

    public int length => _keys.Length;

    public Keyframe this[int index] => _keys[index];

    public WrapMode preWrapMode
    {
        get => _preWrapMode;
        set => _preWrapMode = value;
    }

    public WrapMode postWrapMode
    {
        get => _postWrapMode;
        set => _postWrapMode = value;
    }

    /// <summary>Time of the first key to time of the last; 0 without keys.</summary>
    public float duration => _keys.Length == 0 ? 0f : _keys[^1].time - _keys[0].time;

    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        float slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value)
        => Linear(timeStart, value, timeEnd, value);

    /// <summary>Starts and ends with zero slope: the smoothstep shape.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        return new AnimationCurve(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));
    }

    /// <summary>Adds a key with flat tangents; returns its index, or -1 when a key already has that time.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>Returns the new key's index, or -1 (and changes nothing) when a key already has that time.</summary>
    public int AddKey(Keyframe key)
    {
        if (!float.IsFinite(key.time)) throw new ArgumentException("a key needs a finite time", nameof(key));
        int at = Find(key.time, out bool exists);
        if (exists) return -1;
        var grown = new Keyframe[_keys.Length + 1];
        Array.Copy(_keys, 0, grown, 0, at);
        grown[at] = key;
        Array.Copy(_keys, at, grown, at + 1, _keys.Length - at);
        _keys = grown;
        return at;
    }

    /// <summary>
    /// Replaces the key at <paramref name="index"/> and re-sorts; returns where it went. When another key already
    /// has the new time the curve is left as it was and <paramref name="index"/> is returned.
    /// </summary>
    public int MoveKey(int index, Keyframe key)
    {
        if ((uint)index >= (uint)_keys.Length) throw new ArgumentOutOfRangeException(nameof(index));
        if (!float.IsFinite(key.time)) throw new ArgumentException("a key needs a finite time", nameof(key));
        int other = Find(key.time, out bool exists);
        if (exists && other != index) return index;
        var old = _keys;
        RemoveKey(index);
        int at = AddKey(key);
        if (at < 0)
        {
            _keys = old;
            return index;
        }
        return at;
    }

    public void RemoveKey(int index)
    {
        if ((uint)index >= (uint)_keys.Length) throw new ArgumentOutOfRangeException(nameof(index));
        var shrunk = new Keyframe[_keys.Length - 1];
        Array.Copy(_keys, 0, shrunk, 0, index);
        Array.Copy(_keys, index + 1, shrunk, index, _keys.Length - index - 1);
        _keys = shrunk;
    }

    public float Evaluate(float time)
    {
        var keys = _keys;
        int n = keys.Length;
        if (n == 0) return 0f;
        if (n == 1 || float.IsNaN(time)) return keys[0].value;
        float first = keys[0].time, last = keys[n - 1].time;
        if (time < first)
        {
            time = Wrap(time, first, last, _preWrapMode);
            if (time <= first) return keys[0].value;
        }
        else if (time > last)
        {
            time = Wrap(time, first, last, _postWrapMode);
            if (time >= last) return keys[n - 1].value;
        }
        // The segment [hi - 1, hi] holding time.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >>> 1;
            if (keys[mid].time <= time) lo = mid;
            else hi = mid;
        }
        return Segment(in keys[lo], in keys[hi], time);
    }

    private static float Segment(in Keyframe a, in Keyframe b, float time)
    {
        if (time >= b.time) return b.value;
        float dt = b.time - a.time;
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value;
        float s = (time - a.time) / dt;
        float s2 = s * s, s3 = s2 * s;
        // h00·a + h01·b written as a + h01·(b − a), which is exact for flat segments.
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return a.value + h01 * (b.value - a.value) + h10 * dt * a.outTangent + h11 * dt * b.inTangent;
    }

    // Maps a time outside [first, last] into it; clamping modes leave it outside, which the caller reads as
    // "hold the end".
    private static float Wrap(float time, float first, float last, WrapMode mode)
    {
        float span = last - first;
        if (span <= 0f || float.IsInfinity(time)) return time;
        switch (mode)
        {
            case WrapMode.Loop:
                return first + Repeat(time - first, span);
            case WrapMode.PingPong:
                float t = Repeat(time - first, span * 2f);
                return first + (t <= span ? t : span * 2f - t);
            default:
                return time;
        }
    }

    private static float Repeat(float t, float span)
    {
        float r = t - MathF.Floor(t / span) * span;
        return r >= span || r < 0f ? 0f : r;
    }

    // Index of the first key whose time is not below 'time'.
    private int Find(float time, out bool exists)
    {
        int lo = 0, hi = _keys.Length;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (_keys[mid].time < time) lo = mid + 1;
            else hi = mid;
        }
        exists = lo < _keys.Length && _keys[lo].time == time;
        return lo;
    }

    // OrderBy is stable: of keys sharing a time the first one given is kept.
    private static Keyframe[] Sorted(Keyframe[] keys)
    {
        var result = new List<Keyframe>(keys.Length);
        foreach (var k in keys.OrderBy(static k => k.time))
        {
            if (!float.IsFinite(k.time)) throw new ArgumentException($"key {k} needs a finite time", nameof(keys));
            if (result.Count > 0 && result[^1].time == k.time) continue;
            result.Add(k);
        }
        return result.ToArray();
    }
}
