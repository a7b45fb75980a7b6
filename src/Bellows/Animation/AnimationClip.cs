namespace Bellows.Animation;

/// <summary>
/// Property curves and events over a stretch of time. Properties: <c>localPosition.x|y|z</c>,
/// <c>localEulerAngles.x|y|z</c>, <c>localScale.x|y|z</c>, <c>anchoredPosition.x|y</c> (UI),
/// <c>active</c> (above 0.5 is active), <c>color.r|g|b|a</c> (the UI graphic's colour, or else the renderer's own
/// material colour) and <c>canvasGroup.alpha</c>. A clip is shared by every animator that plays it.
/// </summary>
public sealed class AnimationClip : Asset
{
    /// <summary>Seconds; 0 means the time of the last key or event.</summary>
    [SerializeField] private float _length;
    public bool loop;
    public List<AnimationClipCurve> curves = new();
    public List<AnimationEvent> events = new();

    private AnimatedProperty[] _properties = [];
    private AnimationEvent[] _sortedEvents = [];
    private float _resolvedLength;
    private int _preparedCurves = -1;
    private int _preparedEvents = -1;
    private bool _dirty = true;

    public float length
    {
        get { Prepare(); return _resolvedLength; }
        set { _length = value; _dirty = true; }
    }

    public bool isLooping => loop;

    /// <summary>Adds or replaces the curve for one property of one object; a null curve removes it.</summary>
    public void SetCurve(string path, string property, AnimationCurve? curve)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!AnimatedProperties.TryParse(property, out _))
            throw new ArgumentException($"'{property}' is not an animatable property ({AnimatedProperties.Names})", nameof(property));
        int at = curves.FindIndex(c => c.path == path && c.property == property);
        if (curve is null)
        {
            if (at >= 0) curves.RemoveAt(at);
        }
        else if (at >= 0) curves[at].curve = curve;
        else curves.Add(new AnimationClipCurve { path = path, property = property, curve = curve });
        _dirty = true;
    }

    public void ClearCurves()
    {
        curves.Clear();
        _dirty = true;
    }

    public void AddEvent(AnimationEvent animationEvent)
    {
        ArgumentNullException.ThrowIfNull(animationEvent);
        events.Add(animationEvent);
        _dirty = true;
    }

    protected internal override void OnLoaded()
    {
        for (int i = 0; i < curves.Count; i++)
        {
            var c = curves[i] ?? throw new InvalidOperationException($"curves[{i}] is empty");
            if (!AnimatedProperties.TryParse(c.property, out _))
                throw new InvalidOperationException($"curves[{i}]: '{c.property}' is not an animatable property ({AnimatedProperties.Names})");
            if (c.curve is null) throw new InvalidOperationException($"curves[{i}] has no curve");
        }
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i] ?? throw new InvalidOperationException($"events[{i}] is empty");
            if (string.IsNullOrEmpty(e.functionName)) throw new InvalidOperationException($"events[{i}] names no function");
            if (!float.IsFinite(e.time) || e.time < 0) throw new InvalidOperationException($"events[{i}]: time {e.time} must be 0 or more");
        }
        if (!float.IsFinite(_length) || _length < 0) throw new InvalidOperationException($"length {_length} must be 0 or more");
        _dirty = true;
        Prepare();
    }

    internal AnimatedProperty PropertyOf(int curve) { Prepare(); return _properties[curve]; }

    internal AnimationEvent[] SortedEvents { get { Prepare(); return _sortedEvents; } }

    // Lists may be edited in code between plays; counts catch additions and removals cheaply.
    internal void Prepare()
    {
        if (!_dirty && _preparedCurves == curves.Count && _preparedEvents == events.Count) return;
        _properties = new AnimatedProperty[curves.Count];
        float last = 0f;
        for (int i = 0; i < curves.Count; i++)
        {
            _properties[i] = AnimatedProperties.TryParse(curves[i].property, out var p) ? p : AnimatedProperty.None;
            var curve = curves[i].curve;
            if (curve is { length: > 0 }) last = MathF.Max(last, curve[curve.length - 1].time);
        }
        _sortedEvents = events.Where(static e => e is not null).OrderBy(static e => e.time).ToArray();
        foreach (var e in _sortedEvents) last = MathF.Max(last, e.time);
        _resolvedLength = _length > 0 ? _length : last;
        _preparedCurves = curves.Count;
        _preparedEvents = events.Count;
        _dirty = false;
    }
}
