using System.Numerics;
using Bellows;
using Bellows.Paths;

/// <summary>
/// Moves its object onto a path smoothly: a short connecting path runs from where it stands (leaving
/// along its forward) to the nearest point of the target (arriving along the target's direction), and
/// at the end of it the path follower is handed over to the target path at that point.
/// </summary>
public class SplineFollower : Behaviour
{
    public const string BRIDGE_NAME_FORMAT = "- Bridge Spline to [{0}]";
    public const float DEFAULT_CONTROLLER_SPEED = 5f;

    [SerializeField] private PathSpline? m_spline = null;
    [SerializeField] private float m_smoothness = 5f;
    [SerializeField] private PathFollower? m_controller;
    [SerializeField] private PathSpline? m_originalSpline;
    private Action? m_onSwitched;
    [SerializeField] private float m_targetPosition;
    [SerializeField] private bool m_isOriginallyBackward;
    [SerializeField] private bool m_isOnBridge;

    private Action? m_reached;

    public bool IsOnBridge => m_isOnBridge;

    public PathFollower? Controller => m_controller;

    public float TargetPosition => m_targetPosition;

    protected override void Start()
    {
        var spline = m_spline;
        if (spline is null)
        {
            m_controller ??= GetComponent<PathFollower>();
            if (m_controller is null || m_controller.path is null) return;
            spline = m_controller.path;
        }
        JoinSpline(spline, -1f);
    }

    public void JoinSpline(PathSpline spline, Action? onSwitched = null) => JoinSpline(spline, -1f, onSwitched);

    public void JoinSpline(PathSpline spline, float minPointTF, float maxPointTF, Action? onSwitched = null)
    {
        float nearest = spline.GetNearestPercent(transform.position);
        JoinSpline(spline, Math.Clamp(nearest, MathF.Min(minPointTF, maxPointTF), MathF.Max(minPointTF, maxPointTF)), onSwitched);
    }

    public void JoinSpline(PathSpline spline, float pointTF, Action? onSwitched = null)
    {
        m_onSwitched = onSwitched;
        m_reached ??= ReachedToSpline;
        if (m_isOnBridge && m_controller is not null && IsAlive(m_controller))
        {
            if (m_controller.path is { } bridge) Destroy(bridge.gameObject);
            m_controller.onEndReached.RemoveListener(m_reached);
            m_controller.direction = m_isOriginallyBackward ? PathDirection.Backward : PathDirection.Forward;
            m_isOnBridge = false;
        }
        // The flag says how the controller ran before this join only.
        m_isOriginallyBackward = false;
        if (m_controller is null || !IsAlive(m_controller))
        {
            m_controller = GetComponent<PathFollower>();
            if (m_controller is null)
            {
                m_controller = gameObject.AddComponent<PathFollower>();
                m_controller.speed = DEFAULT_CONTROLLER_SPEED;
            }
        }
        var controller = m_controller;
        controller.enabled = false;
        controller.path = null;
        m_originalSpline = spline;
        if (!(pointTF >= 0f)) pointTF = spline.GetNearestPercent(transform.position);
        var target = spline.GetPositionAtPercent(pointTF);
        var tangent = spline.GetTangentAtPercent(pointTF);
        if (controller.direction == PathDirection.Backward)
        {
            controller.direction = PathDirection.Forward;
            m_isOriginallyBackward = true;
            tangent = -tangent;
        }
        m_targetPosition = pointTF;
        var start = transform.position;
        if (Vector3.DistanceSquared(start, target) < 1e-8f)
        {
            // Already on the spot: a connecting path of no length would never reach its end.
            m_isOnBridge = true;
            controller.enabled = true;
            ReachedToSpline();
            return;
        }
        var path = PathSpline.Create(string.Format(BRIDGE_NAME_FORMAT, spline.name), [start, target], PathInterpolation.Bezier);
        path.SetOutHandle(0, transform.forward * m_smoothness, Space.World);
        path.SetInHandle(1, -tangent * m_smoothness, Space.World);
        controller.percent = 0f;
        controller.path = path;
        controller.onEndReached.AddListener(m_reached);
        controller.enabled = true;
        m_isOnBridge = true;
    }

    /// <summary>The end of the connecting path: the controller moves over to the target path.</summary>
    public void ReachedToSpline()
    {
        if (!m_isOnBridge || m_controller is null) return;
        var controller = m_controller;
        if (controller.path is { } bridge && !ReferenceEquals(bridge, m_originalSpline)) Destroy(bridge.gameObject);
        controller.percent = m_targetPosition;
        controller.path = m_originalSpline;
        if (m_isOriginallyBackward) controller.direction = PathDirection.Backward;
        if (m_reached is not null) controller.onEndReached.RemoveListener(m_reached);
        m_isOnBridge = false;
        m_onSwitched?.Invoke();
    }
}
