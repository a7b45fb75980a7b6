using System.Numerics;

namespace Bellows.Paths;

/// <summary>
/// A path through control points, evaluated in its object's space: moving, turning or scaling the
/// object moves the path with it. Distances are measured along the path in its local units; a percent
/// is a share of that arc length (0 the first point, 1 the end, or the first point again on a closed
/// path), so equal steps of percent cover equal stretches of path. The length table is rebuilt lazily,
/// once after any number of edits, and each rebuild raises <see cref="onRebuilt"/> (a rebuild a query
/// brought forward is announced in the frame's rebuild pass, before drawing).
/// </summary>
public sealed class PathSpline : Behaviour
{
    [SerializeField] private List<Vector3> _points = new();
    [SerializeField] private List<PathHandle> _handles = new();
    [SerializeField] private PathInterpolation _interpolation = PathInterpolation.Bezier;
    [SerializeField] private bool _closed;
    [SerializeField] private EngineEvent _onRebuilt = new();

    private readonly PathTable _table = new();
    private bool _dirty = true;
    private bool _announcing;
    private bool _announcePending;
    private int _version;
    private PathRebuildQueue? _queuedIn;

    // ---- creation ------------------------------------------------------------------------------

    /// <summary>
    /// Makes a new object holding a path through <paramref name="points"/>, given in the object's local
    /// space. The object sits at the world origin, so they are world positions as well.
    /// </summary>
    public static PathSpline Create(string name, IEnumerable<Vector3>? points = null, PathInterpolation interpolation = PathInterpolation.Bezier, bool closed = false)
    {
        var path = new GameObject(name).AddComponent<PathSpline>();
        path._interpolation = interpolation;
        path._closed = closed;
        if (points is not null) path.SetPoints(points);
        return path;
    }

    // ---- settings ------------------------------------------------------------------------------

    public PathInterpolation interpolation
    {
        get => _interpolation;
        set
        {
            if (_interpolation == value) return;
            _interpolation = value;
            MarkDirty();
        }
    }

    /// <summary>A closed path runs on from its last point back to the first.</summary>
    public bool closed
    {
        get => _closed;
        set
        {
            if (_closed == value) return;
            _closed = value;
            MarkDirty();
        }
    }

    /// <summary>
    /// Raised after every rebuild of the length table, that is once after each batch of edits, in the
    /// frame's rebuild pass before drawing (at once for <see cref="Rebuild"/>, and outside a running world).
    /// </summary>
    public EngineEvent onRebuilt => _onRebuilt;

    /// <summary>Goes up by one on each rebuild; followers compare it to notice a changed path.</summary>
    public int version
    {
        get { EnsureBuilt(); return _version; }
    }

    /// <summary>The length along the path, in its local units.</summary>
    public float length
    {
        get { EnsureBuilt(); return _table.Length; }
    }

    // ---- control points ------------------------------------------------------------------------

    public int pointCount => _points.Count;

    /// <summary>The control points in local space. Edit them through the methods below.</summary>
    public IReadOnlyList<Vector3> points => _points;

    public Vector3 GetPoint(int index, Space space = Space.Self)
    {
        var p = _points[index];
        return space == Space.World ? transform.TransformPoint(p) : p;
    }

    public void SetPoint(int index, Vector3 position, Space space = Space.Self)
    {
        CheckIndex(index, _points.Count);
        _points[index] = ToLocalPoint(position, space);
        MarkDirty();
    }

    /// <summary>Adds a point at the end and returns its index.</summary>
    public int AppendPoint(Vector3 position, Space space = Space.Self)
    {
        _points.Add(ToLocalPoint(position, space));
        MarkDirty();
        return _points.Count - 1;
    }

    /// <summary>Inserts a point before <paramref name="index"/> (the point count appends); hand-set handles move with their points.</summary>
    public void InsertPoint(int index, Vector3 position, Space space = Space.Self)
    {
        CheckIndex(index, _points.Count + 1);
        var local = ToLocalPoint(position, space);
        _points.Insert(index, local);
        foreach (var h in _handles)
        {
            if (h is not null && h.point >= index) h.point++;
        }
        MarkDirty();
    }

    public void RemovePoint(int index)
    {
        CheckIndex(index, _points.Count);
        _points.RemoveAt(index);
        for (int i = _handles.Count - 1; i >= 0; i--)
        {
            var h = _handles[i];
            if (h is null) continue;
            if (h.point == index) _handles.RemoveAt(i);
            else if (h.point > index) h.point--;
        }
        MarkDirty();
    }

    /// <summary>Replaces every point (local space); all handles become automatic.</summary>
    public void SetPoints(IEnumerable<Vector3> positions)
    {
        ArgumentNullException.ThrowIfNull(positions);
        var list = new List<Vector3>();
        foreach (var p in positions) list.Add(Finite(p, nameof(positions)));
        _points = list;
        _handles.Clear();
        MarkDirty();
    }

    public void ClearPoints()
    {
        _points.Clear();
        _handles.Clear();
        MarkDirty();
    }

    // ---- handles -------------------------------------------------------------------------------

    /// <summary>Whether the point's handles are worked out from its neighbours (the default).</summary>
    public bool GetAutoHandles(int index)
    {
        CheckIndex(index, _points.Count);
        return FindHandle(index) is null;
    }

    /// <summary>
    /// Switching automatic handles off keeps the handles the point has now, so the curve does not
    /// change until a handle is set; switching them on drops the hand-set ones.
    /// </summary>
    public void SetAutoHandles(int index, bool automatic)
    {
        CheckIndex(index, _points.Count);
        if (automatic)
        {
            // Every entry for the point goes, so an authored duplicate cannot take over.
            if (_handles.RemoveAll(h => h is not null && h.point == index) > 0) MarkDirty();
            return;
        }
        if (FindHandle(index) is not null) return;
        EnsureBuilt();
        _handles.Add(new PathHandle { point = index, inHandle = _table.InHandle(index), outHandle = _table.OutHandle(index) });
        MarkDirty();
    }

    /// <summary>The handle the curve arrives through, as an offset from the point (automatic or hand-set).</summary>
    public Vector3 GetInHandle(int index, Space space = Space.Self)
    {
        CheckIndex(index, _points.Count);
        EnsureBuilt();
        return FromLocalVector(_table.InHandle(index), space);
    }

    /// <summary>The handle the curve leaves through, as an offset from the point (automatic or hand-set).</summary>
    public Vector3 GetOutHandle(int index, Space space = Space.Self)
    {
        CheckIndex(index, _points.Count);
        EnsureBuilt();
        return FromLocalVector(_table.OutHandle(index), space);
    }

    /// <summary>Sets the incoming handle and switches the point's automatic handles off; the other handle keeps its current value.</summary>
    public void SetInHandle(int index, Vector3 offset, Space space = Space.Self)
    {
        var local = ToLocalVector(offset, space);
        ManualHandle(index).inHandle = local;
        MarkDirty();
    }

    /// <summary>Sets the outgoing handle and switches the point's automatic handles off; the other handle keeps its current value.</summary>
    public void SetOutHandle(int index, Vector3 offset, Space space = Space.Self)
    {
        var local = ToLocalVector(offset, space);
        ManualHandle(index).outHandle = local;
        MarkDirty();
    }

    public void SetHandles(int index, Vector3 inOffset, Vector3 outOffset, Space space = Space.Self)
    {
        var localIn = ToLocalVector(inOffset, space);
        var localOut = ToLocalVector(outOffset, space);
        var h = ManualHandle(index);
        h.inHandle = localIn;
        h.outHandle = localOut;
        MarkDirty();
    }

    private PathHandle ManualHandle(int index)
    {
        CheckIndex(index, _points.Count);
        SetAutoHandles(index, false);
        var h = FindHandle(index)!;
        // An authored entry may leave a side to mirror the other; pin it before one side is changed.
        if (!PathHandle.IsSet(h.inHandle) || !PathHandle.IsSet(h.outHandle))
        {
            EnsureBuilt();
            h.inHandle = _table.InHandle(index);
            h.outHandle = _table.OutHandle(index);
        }
        return h;
    }

    private PathHandle? FindHandle(int index)
    {
        // The last entry for a point wins, as it does when the table is built.
        for (int i = _handles.Count - 1; i >= 0; i--)
        {
            var h = _handles[i];
            if (h is not null && h.point == index && (PathHandle.IsSet(h.inHandle) || PathHandle.IsSet(h.outHandle))) return h;
        }
        return null;
    }

    // ---- distance and percent ------------------------------------------------------------------

    /// <summary>The percent of a distance along the path, clamped to the path.</summary>
    public float DistanceToPercent(float distance)
    {
        float len = length;
        if (len <= 0f || float.IsNaN(distance)) return 0f;
        return Math.Clamp(distance / len, 0f, 1f);
    }

    /// <summary>The distance along the path of a percent, clamped to the path.</summary>
    public float PercentToDistance(float percent)
    {
        if (float.IsNaN(percent)) return 0f;
        return Math.Clamp(percent, 0f, 1f) * length;
    }

    // ---- evaluation ----------------------------------------------------------------------------
    // Beyond the ends an open path holds its end points and a closed one wraps round.

    public Vector3 GetPositionAtDistance(float distance, Space space = Space.World)
    {
        Evaluate(distance, out var position, out _, space);
        return position;
    }

    /// <summary>The unit direction of travel at a distance (zero on a path of fewer than two distinct points).</summary>
    public Vector3 GetTangentAtDistance(float distance, Space space = Space.World)
    {
        Evaluate(distance, out _, out var tangent, space);
        return tangent;
    }

    public Vector3 GetPositionAtPercent(float percent, Space space = Space.World)
    {
        Evaluate(PercentDistance(percent), out var position, out _, space);
        return position;
    }

    public Vector3 GetTangentAtPercent(float percent, Space space = Space.World)
    {
        Evaluate(PercentDistance(percent), out _, out var tangent, space);
        return tangent;
    }

    public void EvaluateAtPercent(float percent, out Vector3 position, out Vector3 tangent, Space space = Space.World)
        => Evaluate(PercentDistance(percent), out position, out tangent, space);

    /// <summary>Position and unit tangent at a distance along the path, with one table look-up.</summary>
    public void Evaluate(float distance, out Vector3 position, out Vector3 tangent, Space space = Space.World)
    {
        EnsureBuilt();
        _table.Evaluate(WrapDistance(distance), out position, out var derivative);
        if (space == Space.World)
        {
            var m = transform.localToWorldMatrix;
            position = Vector3.Transform(position, m);
            derivative = Vector3.TransformNormal(derivative, m);
        }
        float len = derivative.Length();
        tangent = len > 1e-12f ? derivative / len : Vector3.Zero;
    }

    // ---- nearest point -------------------------------------------------------------------------

    /// <summary>The distance along the path of the point nearest to <paramref name="position"/>.</summary>
    public float GetNearestDistance(Vector3 position, Space space = Space.World)
    {
        EnsureBuilt();
        var local = space == Space.World ? transform.InverseTransformPoint(position) : position;
        return _table.NearestDistance(local);
    }

    public float GetNearestPercent(Vector3 position, Space space = Space.World)
        => DistanceToPercent(GetNearestDistance(position, space));

    /// <summary>The point of the path nearest to <paramref name="position"/>, in the same space, and its percent.</summary>
    public Vector3 GetNearestPoint(Vector3 position, out float percent, Space space = Space.World)
    {
        float distance = GetNearestDistance(position, space);
        percent = DistanceToPercent(distance);
        return GetPositionAtDistance(distance, space);
    }

    // ---- space ---------------------------------------------------------------------------------

    public Vector3 LocalToWorld(Vector3 localPosition) => transform.TransformPoint(localPosition);

    public Vector3 WorldToLocal(Vector3 worldPosition) => transform.InverseTransformPoint(worldPosition);

    // ---- building ------------------------------------------------------------------------------

    /// <summary>Rebuilds the length table now, whether or not anything changed, and tells the listeners.</summary>
    public void Rebuild()
    {
        Build();
        Announce();
    }

    private void Build()
    {
        _dirty = false;
        _table.Build(_points, _handles, _interpolation, _closed);
        _version++;
    }

    private void EnsureBuilt()
    {
        if (!_dirty) return;
        Build();
        // A rebuild that a query asked for is announced when the frame's edits are done, never from
        // inside the query: the code reading the path (or a listener editing and reading it) is not
        // re-entered by the listeners halfway through.
        // With nobody listening yet there is nothing to tell, and a listener added later hears only later rebuilds.
        if (!HasListeners) return;
        if (Queue()) _announcePending = true;
        else Announce();
    }

    private bool HasListeners => _onRebuilt.RuntimeListenerCount > 0 || _onRebuilt.GetPersistentEventCount() > 0;

    private void Announce()
    {
        if (_announcing)
        {
            _announcePending = true;
            Queue();
            return;
        }
        _announcePending = false;
        _announcing = true;
        try
        {
            _onRebuilt.Invoke();
        }
        finally
        {
            _announcing = false;
        }
    }

    private void MarkDirty()
    {
        _dirty = true;
        Queue();
    }

    /// <summary>Queues the path for the frame's rebuild pass; false when there is none (no world, or a template).</summary>
    private bool Queue()
    {
        if (!IsAttached || gameObject.IsTemplate) return false;
        var queue = PathRebuildQueue.ForCurrent();
        if (queue is null) return false;
        if (ReferenceEquals(queue, _queuedIn)) return true;
        _queuedIn = queue;
        queue.Add(this);
        return true;
    }

    internal void RebuildQueued(PathRebuildQueue queue)
    {
        if (ReferenceEquals(_queuedIn, queue)) _queuedIn = null;
        if (IsDestroyed) return;
        if (_dirty) Rebuild();
        else if (_announcePending) Announce();
    }

    protected override void OnValidate()
    {
        _dirty = true;
        foreach (var h in _handles)
        {
            if (h is not null && (uint)h.point >= (uint)_points.Count)
            {
                Log.Warning($"Path '{gameObject.GetPath()}' has handles for point {h.point} but only {_points.Count} points; they are ignored.", this);
            }
        }
    }

    internal override void AfterClone() => _dirty = true;

    private float PercentDistance(float percent) => float.IsNaN(percent) ? 0f : percent * length;

    private float WrapDistance(float distance)
    {
        float len = _table.Length;
        if (float.IsNaN(distance) || len <= 0f) return 0f;
        if (distance >= 0f && distance <= len) return distance;
        if (!_closed) return distance < 0f ? 0f : len;
        return float.IsInfinity(distance) ? 0f : Maths.Repeat(distance, len);
    }

    private Vector3 ToLocalPoint(Vector3 position, Space space)
    {
        Finite(position, nameof(position));
        return space == Space.World ? transform.InverseTransformPoint(position) : position;
    }

    private Vector3 ToLocalVector(Vector3 vector, Space space)
    {
        Finite(vector, nameof(vector));
        return space == Space.World ? transform.InverseTransformVector(vector) : vector;
    }

    private Vector3 FromLocalVector(Vector3 vector, Space space) => space == Space.World ? transform.TransformVector(vector) : vector;

    private static Vector3 Finite(Vector3 v, string name)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z)) throw new ArgumentException($"Path positions and handles must be finite, got {v}.", name);
        return v;
    }

    private static void CheckIndex(int index, int count)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), index, $"Expected an index from 0 to {count - 1}.");
    }
}
