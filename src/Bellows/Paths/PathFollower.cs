using System.Numerics;

namespace Bellows.Paths;

/// <summary>
/// Moves its object along a <see cref="PathSpline"/> every frame, at <see cref="speed"/> path units per
/// second of scaled time. Speed may be changed at any time: 0 stops the follower where it is, and any
/// other value carries on from that spot, so pausing is setting 0 and resuming is setting the old value
/// again. The position is kept as a percent of the path, so it survives edits of the path and a switch
/// to another path (the follower then stands at that percent of the new one).
/// </summary>
public sealed class PathFollower : Behaviour
{
    [SerializeField] private PathSpline? _path;
    [SerializeField] private float _speed = 1f;
    [SerializeField] private PathDirection _direction = PathDirection.Forward;
    [SerializeField] private PathWrapMode _wrapMode = PathWrapMode.Loop;
    [SerializeField] private float _startPercent;
    [SerializeField] private bool _keepOffset;
    [SerializeField] private bool _followRotation;
    [SerializeField] private EngineEvent _onEndReached = new();

    private double _percent;
    private bool _placed;
    private bool _endReported;
    private bool _poseDirty = true;
    private bool _offsetCaptured;
    private Vector3 _positionOffset;
    private Quaternion _rotationOffset = Quaternion.Identity;
    private int _appliedVersion = -1;
    private Matrix4x4 _appliedMatrix;

    /// <summary>The path to follow; assigning one puts the object at the current percent of it.</summary>
    public PathSpline? path
    {
        get => _path;
        set
        {
            if (ReferenceEquals(_path, value)) return;
            _path = value;
            _endReported = false;
            _offsetCaptured = false;
            Place();
        }
    }

    /// <summary>Path units per second; 0 stops, a negative value runs against <see cref="direction"/>.</summary>
    public float speed
    {
        get => _speed;
        set => _speed = float.IsFinite(value) ? value : 0f;
    }

    public PathDirection direction
    {
        get => _direction;
        set => _direction = value;
    }

    public PathWrapMode wrapMode
    {
        get => _wrapMode;
        set
        {
            _wrapMode = value;
            _endReported = false;
        }
    }

    /// <summary>Where the follower stands when it starts, unless its position was set before.</summary>
    public float startPercent
    {
        get => _startPercent;
        set
        {
            _startPercent = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            // Before the start the object shows where it will start, whichever was set first.
            if (!_placed) Place();
        }
    }

    /// <summary>
    /// Keep the object's offset from the path as it was when it joined the path, in the path point's
    /// frame (turning with the tangent when <see cref="followRotation"/> is on), instead of sitting on it.
    /// </summary>
    public bool keepOffset
    {
        get => _keepOffset;
        set
        {
            _keepOffset = value;
            _offsetCaptured = false;
            _poseDirty = true;
        }
    }

    /// <summary>Turn the object so its forward runs along the path's tangent, with the path object's up.</summary>
    public bool followRotation
    {
        get => _followRotation;
        set
        {
            _followRotation = value;
            _offsetCaptured = false;
            _poseDirty = true;
        }
    }

    /// <summary>
    /// Raised when the follower reaches an end: each wrap of a loop, each turn of a ping-pong, and the
    /// arrival of a one-way run (once, until it moves away from that end again).
    /// </summary>
    public EngineEvent onEndReached => _onEndReached;

    /// <summary>Position on the path as a share of its length, 0..1; setting it moves the object there now.</summary>
    public float percent
    {
        get => _placed ? (float)_percent : Math.Clamp(_startPercent, 0f, 1f);
        set
        {
            _percent = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            _placed = true;
            _endReported = false;
            Place();
        }
    }

    /// <summary>Position on the path in path units from its start; setting it moves the object there now.</summary>
    public float distance
    {
        get => HasPath ? percent * _path!.length : 0f;
        set
        {
            if (!HasPath) return;
            float len = _path!.length;
            percent = len > 0f ? value / len : 0f;
        }
    }

    /// <summary>Whether the follower advances this frame: enabled, on a path, with a speed.</summary>
    public bool isMoving => isActiveAndEnabled && HasPath && _speed != 0f;

    private bool HasPath => _path is not null && IsAlive(_path) && !_path.DestroyPending;

    protected override void OnEnable() => _poseDirty = true;

    protected override void Start()
    {
        if (HasPath) EnsurePlaced();
        Place();
    }

    protected override void Update()
    {
        if (!HasPath) return;
        EnsurePlaced();
        float delta = _speed * (_direction == PathDirection.Backward ? -1f : 1f) * Time.deltaTime;
        bool reached = false, moved = false;
        if (delta != 0f)
        {
            reached = Advance(delta, _path!.length);
            moved = true;
        }
        if (moved || NeedsPose()) ApplyPose();
        if (reached) _onEndReached.Invoke();
    }

    /// <summary>Moves by <paramref name="delta"/> path units and reports whether an end was reached.</summary>
    private bool Advance(float delta, float length)
    {
        if (length <= 1e-6f)
        {
            // A path of no length: a one-way run is already at its end; a loop has nowhere to go.
            if (_wrapMode != PathWrapMode.Once) return false;
            _percent = delta > 0f ? 1.0 : 0.0;
            return ReportOnce();
        }
        double p = _percent + (double)delta / length;
        switch (_wrapMode)
        {
            case PathWrapMode.Loop:
                if (p >= 0.0 && p < 1.0)
                {
                    _percent = p;
                    return false;
                }
                _percent = p - Math.Floor(p);
                return true;

            case PathWrapMode.PingPong:
                if (p >= 0.0 && p < 1.0)
                {
                    _percent = p;
                    return false;
                }
                {
                    // Unfold the bounces: an even number of turns keeps the heading, an odd one reverses it.
                    double phase = p - 2.0 * Math.Floor(p / 2.0);
                    bool reversed = phase >= 1.0;
                    _percent = reversed ? 2.0 - phase : phase;
                    if (reversed) _direction = _direction == PathDirection.Forward ? PathDirection.Backward : PathDirection.Forward;
                    return true;
                }

            default:
                if (p >= 1.0) { _percent = 1.0; return ReportOnce(); }
                if (p <= 0.0) { _percent = 0.0; return ReportOnce(); }
                _percent = p;
                _endReported = false;
                return false;
        }
    }

    private bool ReportOnce()
    {
        if (_endReported) return false;
        _endReported = true;
        return true;
    }

    private void EnsurePlaced()
    {
        if (_placed) return;
        _percent = StartValue;
        _placed = true;
    }

    /// <summary>Puts the object at its percent now; before the start that is the start percent, not yet fixed.</summary>
    private void Place()
    {
        if (!HasPath || !IsAttached) return;
        if (!_placed) _percent = StartValue;
        ApplyPose();
    }

    private double StartValue => float.IsFinite(_startPercent) ? Math.Clamp(_startPercent, 0f, 1f) : 0f;

    private bool NeedsPose()
        => _poseDirty || _path!.version != _appliedVersion || _path.transform.localToWorldMatrix != _appliedMatrix;

    private void ApplyPose()
    {
        var path = _path!;
        path.EvaluateAtPercent((float)_percent, out var position, out var tangent);
        // Without a tangent (a path of one point) the object keeps its own rotation.
        bool turn = _followRotation && tangent != Vector3.Zero;
        var frame = turn ? Quat.LookRotation(tangent, path.transform.up) : path.transform.rotation;
        var t = transform;
        if (_keepOffset && !_offsetCaptured)
        {
            var inverse = Quaternion.Inverse(frame);
            _positionOffset = Vector3.Transform(t.position - position, inverse);
            _rotationOffset = inverse * t.rotation;
            _offsetCaptured = true;
        }
        if (_keepOffset) position += Vector3.Transform(_positionOffset, frame);
        if (turn) t.SetPositionAndRotation(position, _keepOffset ? frame * _rotationOffset : frame);
        else t.position = position;
        _poseDirty = false;
        _appliedVersion = path.version;
        _appliedMatrix = path.transform.localToWorldMatrix;
    }
}
