using System.Numerics;

namespace Bellows.Cameras;

/// <summary>
/// A camera position the brain can show: its own transform's pose and a lens. With a follow target it
/// keeps at an offset from it, and with a look-at target it turns towards it, each damped if asked.
/// The enabled camera of highest priority is the one shown.
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    [SerializeField] private int _priority = 10;
    [SerializeField] private LensSettings _lens = new();
    [SerializeField] private Transform? _follow;
    /// <summary>World-space offset from the follow target.</summary>
    [SerializeField] private Vector3 _followOffset = new(0f, 2f, -8f);
    /// <summary>Roughly the seconds it takes to catch up with the follow target; 0 keeps up exactly.</summary>
    [SerializeField] private float _followDamping;
    [SerializeField] private Transform? _lookAt;
    [SerializeField] private Vector3 _lookAtOffset;
    [SerializeField] private float _lookAtDamping;

    private Vector3 _followVelocity;
    private bool _placed;
    private VirtualCameraRegistry? _registry;

    internal long EnableOrder;

    public int priority
    {
        get => _priority;
        set => _priority = value;
    }

    public LensSettings lens
    {
        get => _lens;
        set => _lens = value;
    }

    public Transform? follow
    {
        get => _follow;
        set { _follow = value; _placed = false; }
    }

    public Vector3 followOffset
    {
        get => _followOffset;
        set => _followOffset = value;
    }

    public float followDamping
    {
        get => _followDamping;
        set => _followDamping = Math.Max(0f, value);
    }

    public Transform? lookAt
    {
        get => _lookAt;
        set { _lookAt = value; _placed = false; }
    }

    public Vector3 lookAtOffset
    {
        get => _lookAtOffset;
        set => _lookAtOffset = value;
    }

    public float lookAtDamping
    {
        get => _lookAtDamping;
        set => _lookAtDamping = Math.Max(0f, value);
    }

    /// <summary>What this camera shows now.</summary>
    public CameraState State => new(transform.position, transform.rotation, _lens);

    /// <summary>Whether a brain shows this camera or is blending to it.</summary>
    public bool IsLive => _registry?.IsLive(this) ?? false;

    /// <summary>Jumps to the targets at once, without damping (after a teleport, say).</summary>
    public void SnapToTargets()
    {
        _placed = false;
        UpdateState(0f);
    }

    /// <summary>Moves the camera's transform after its targets; the brain calls it once a frame.</summary>
    internal void UpdateState(float deltaTime)
    {
        var t = transform;
        bool snap = !_placed;
        // With the game paused a damped camera holds where it is rather than jumping to its goal.
        bool hold = !snap && deltaTime <= 0f;
        if (EngineObject.IsAlive(_follow))
        {
            var goal = _follow.position + _followOffset;
            if (snap || _followDamping <= 0f)
            {
                t.position = goal;
                _followVelocity = Vector3.Zero;
            }
            else if (!hold)
            {
                t.position = Maths.SmoothDamp(t.position, goal, ref _followVelocity, _followDamping, float.PositiveInfinity, deltaTime);
            }
        }
        if (EngineObject.IsAlive(_lookAt))
        {
            var toTarget = _lookAt.position + _lookAtOffset - t.position;
            if (toTarget.LengthSquared() > 1e-10f && !(hold && _lookAtDamping > 0f))
            {
                var goal = Quat.LookRotation(toTarget, Vector3.UnitY);
                t.rotation = snap || _lookAtDamping <= 0f ? goal : Quat.Slerp(t.rotation, goal, 1f - MathF.Exp(-4f * deltaTime / _lookAtDamping));
            }
        }
        _placed = true;
    }

    protected override void OnEnable()
    {
        _registry = VirtualCameraRegistry.ForCurrent();
        _registry?.Add(this);
        _placed = false;
    }

    protected override void OnDisable()
    {
        _registry?.Remove(this);
        _registry = null;
    }
}
